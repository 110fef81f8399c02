using System.Globalization;
using Busline.Tests.Cli;
using Xunit.Abstractions;

namespace Busline.Tests.Autopilot;

/// <summary>Every career level can be driven to its end on the first bus, well inside its fuel allowance.</summary>
[Collection("GameStatics")]
public class CareerByAutopilotTests(ITestOutputHelper output)
{
    /// <summary>The share of a level's fuel the autopilot may use: a careful player needs room to spare.</summary>
    private const float MostOfTheTank = 0.75f;

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (var level = 1; level <= LevelRoutes.LevelCount; level++)
        {
            data.Add(level);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheAutopilotFinishesTheLevelWithFuelToSpare(int level)
    {
        using var harness = new ScriptHarness();
        var result = harness.Run($"""
            pref levelno {level}
            pref vehicle 0
            pref cash 0
            pref transmission 1
            load 5
            wait 0.5
            autopilot level
            """);
        Assert.Equal(0, result.Code);
        var outcome = harness.Engine.FindFirst<GameCompleteScript>()!;
        var autopilot = harness.Engine.FindFirst<Busline.Autopilot>()!;
        var suspension = harness.Host.Get("Vehicles/Bus0").GetComponent<VehicleSuspension>()!;
        var thudsBefore = suspension.BumpCount;
        Assert.True(harness.Host.RunUntil(() => outcome.Done, 60 * 60 * 20), "no outcome after 20 minutes");
        Assert.True(harness.Host.Get("Canvas/LevelCompleteDialoge").ActiveSelf, "the level failed");

        var stops = LevelRoutes.Stops(level).Count;
        Assert.Equal(stops, autopilot.Records.Count);
        var tank = LevelRoutes.Allowance(level) * 60f;
        var last = autopilot.Records[^1];
        var used = tank - last.FuelLeft;
        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "level {0}: {1} stops, last served at {2:0.0} s, {3:0} of {4:0} s of fuel used ({5:0}%), margin {6:0} s",
            level, stops, last.GameTime, used, tank, 100f * used / tank, last.FuelLeft));
        foreach (var record in autopilot.Records)
        {
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "  stop {0}: {1:0.0} s, {2:0} s of fuel left", record.Stop, record.GameTime, record.FuelLeft));
        }

        Assert.True(used <= tank * MostOfTheTank, $"used {used} of {tank}");

        // The turns keep every wheel on the road: no tyre thuds on a kerb. Known exceptions: one right
        // turn in level 3, taken late, puts a rear wheel on the corner, and in level 10 the bus turns
        // round in a street narrower than its turning circle.
        var thuds = suspension.BumpCount - thudsBefore;
        output.WriteLine($"kerb thuds: {thuds}");
        if (level is not 3 and not 10)
        {
            Assert.Equal(0, thuds);
        }

        // The level's reward and the fare of every walker who paid at the door.
        var prefs = harness.Engine.Prefs;
        Assert.Equal(GameCompleteScript.LevelReward + characterMovement.Fare * checkparking.passengerloadcount, prefs.GetInt("cash"));
        Assert.Equal(level == 10 ? 1 : level + 1, prefs.GetInt("levelno"));
    }

    [Fact]
    public void ToTheNextStopTheAutopilotServesOneStopAndHandsTheBusBackWithEveryControlLetGo()
    {
        using var harness = new ScriptHarness();
        var result = harness.Run("""
            pref levelno 2
            pref vehicle 0
            pref transmission 1
            load 5
            wait 0.5
            autopilot stop
            """);
        Assert.Equal(0, result.Code);
        var autopilot = harness.Engine.FindFirst<Busline.Autopilot>()!;
        Assert.Equal(AutopilotMode.Stop, autopilot.Mode);
        Assert.True(harness.Host.RunUntil(() => autopilot.Mode == AutopilotMode.Off, 60 * 120));

        Assert.Equal(1, LevelManager.parkingTaskCounter);
        Assert.Single(autopilot.Records);
        Assert.True(harness.Host.Get("Canvas/VehicleControls").ActiveSelf);
        var input = harness.Host.Get("Vehicles/Bus0").GetComponent<VehicleInput>()!;
        Assert.Equal(0f, input.throttleInput);
        Assert.Equal(0f, input.reverseInput);
        Assert.Equal(0f, input.handbrakeInput);
        Assert.Equal(0f, input.steerInput);
        harness.Host.RunSeconds(5);
        Assert.Equal(1, LevelManager.parkingTaskCounter);
    }
}
