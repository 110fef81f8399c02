/*
 * Runs each .bs file in the scripts folder as its own test case through a fresh ScriptHarness,
 * where exit code 0 means a pass and the error text becomes the failure message. One further test
 * starts a level with an inline script, then goes on with the same harness to hold the pedal and
 * measure the bus.
 */
using Busline.Engine;
using Busline.Tests.Cli;

namespace Busline.Tests.Scripts;

/// <summary>The scripts in the repository's scripts folder play through the real game headless.</summary>
[Collection("GameStatics")]
public class PlayScriptTests
{
    private static string ScriptsFolder()
    {
        // Climbs from the test binaries' folder to the nearest ancestor that holds a scripts
        // folder, so the build output's depth doesn't matter; running out of parents throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !Directory.Exists(Path.Combine(dir.FullName, "scripts")))
        {
            dir = dir.Parent;
        }

        return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("scripts folder"), "scripts");
    }

    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(ScriptsFolder(), "*.bs").Order())
        {
            data.Add(Path.GetFileName(file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void ScriptPasses(string name)
    {
        using var harness = new ScriptHarness();
        var result = harness.Run(File.ReadAllText(Path.Combine(ScriptsFolder(), name)));
        Assert.True(result.Code == 0, result.Error);
    }

    [Fact]
    public void HoldingTheForwardPedalDrivesTheBusAlongTheRoad()
    {
        using var harness = new ScriptHarness();
        var result = harness.Run("""
            pref levelno 1
            pref vehicle 0
            pref transmission 1
            load 5
            wait 1
            click objectiveok
            click ButtonControl
            """);
        Assert.Equal(0, result.Code);
        var bus = harness.Host.Get("Vehicles/Bus0");
        // Position and heading are taken before the pedal goes down, because the distance is
        // measured along the starting direction: the dot product counts only forward travel, so
        // sliding sideways or rolling back can't pass.
        var start = bus.Transform.Position;
        var forward = bus.Transform.Forward;
        Assert.True(harness.Host.Press("RaceButtonPressed"));
        harness.Host.RunSeconds(5);
        var moved = bus.Transform.Position - start;
        Assert.True(System.Numerics.Vector3.Dot(moved, forward) > 10f, $"moved {moved}");
        Assert.True(bus.GetComponent<VehicleController>()!.Speed > 15f);
    }
}
