/*
 * Follows a run through its stops: parking in a bay, serving the stop, door and passenger
 * handling, and the ways a run is won or lost. LevelRunFixture builds the level, StartRun gets it
 * going, and DriveInto or ServeStop brings the bus to a target; after that the tests advance
 * simulated time and read the outcome. Delays are pinned by checking shortly before and shortly
 * after the expected moment. The run state sits partly in statics such as Constants.LevelOver and
 * LevelManager.parkingTaskCounter, so a run is disposed before the next one is built.
 */
using Busline.Engine;

namespace Busline.Tests.Level;

[Collection("GameStatics")]
public class StopServiceTests
{
    [Fact]
    public void TheBayBarFillsEighteenStepsThenServesTheStop()
    {
        using var run = new LevelRunFixture();
        run.StartRun();
        var bay = run.Stop(0).Find("bay/park1")!;
        run.DriveInto(bay);

        // The bus was put exactly into the bay and the trigger counts once.
        Assert.True((run.Bus.Transform.Position - bay.Transform.Position).Length() < 1e-4f);
        Assert.Equal("Untagged", bay.Tag);
        Assert.True(run.Service.ParkingCompletedCheck);

        // The first addition is made on the frame of the contact.
        var additions = run.Bar > 0f ? 1 : 0;
        var last = run.Bar;
        // The limit of 40 ends the loop if the bar never completes. When the stop is served the
        // bar drops to zero, which is no rise and so is not counted.
        while (run.Service.TaskTotal == 0 && additions < 40)
        {
            run.Host.RunFrame();
            if (run.Bar > last)
            {
                additions++;
                last = run.Bar;
            }
        }

        Assert.Equal(18, additions);
        Assert.Equal(1, run.Service.TaskTotal);
        Assert.Equal(0f, run.Bar);
        Assert.False(run.Host.Get("Ui/ParkingBar").ActiveSelf);
    }

    [Fact]
    public void ServingAStopLightsTheNextOneAndHoldsTheBusAtTheDoor()
    {
        using var run = new LevelRunFixture(stops: 3);
        run.StartRun();
        var gps = run.Host.Get("GPS").GetComponent<GPSSystem>()!;
        Assert.Same(run.Stop(0), gps.Target);

        run.ServeStop(0);
        // Serving the stop retires it (tag removed, both children off, map item gone) before the
        // next one lights up. Stop 2 has to stay dark, since stops are lit one at a time.
        Assert.Equal(1, LevelManager.parkingTaskCounter);
        Assert.Equal("Untagged", run.Stop(0).Tag);
        Assert.False(run.Stop(0).GetChild(0).ActiveSelf);
        Assert.False(run.Stop(0).GetChild(1).ActiveSelf);
        Assert.Null(run.Stop(0).GetChild(0).GetComponent<MapItem>());
        Assert.True(run.Stop(1).ActiveSelf);
        Assert.False(run.Stop(2).ActiveSelf);
        Assert.Same(run.Stop(1), gps.Target);
        Assert.False(run.Host.Get("Ui/VehicleControls").ActiveSelf);
        Assert.True(run.Host.Get("Ui/BusDoor").ActiveSelf);
        Assert.Equal(RigidbodyConstraints.FreezeAll, run.Body.Constraints);
        Assert.False(Constants.LevelOver);

        // The map is still up at 1.4 seconds and gone at 1.6, so it is hidden about a second and a
        // half after the stop is served.
        run.Host.RunSeconds(1.4);
        Assert.True(run.Host.Get("Ui/MiniMap").ActiveSelf);
        run.Host.RunSeconds(0.2);
        Assert.False(run.Host.Get("Ui/MiniMap").ActiveSelf);
    }

    [Fact]
    public void AtAStopWhereNobodyCanBoardTheDoorsCloseAndTheControlsComeBack()
    {
        using var run = new LevelRunFixture(groupSize: 0);
        run.StartRun();
        run.ServeStop(0);
        var leaf = run.Bus.Find("doors/door0/leaf")!.GetComponent<Animator>()!;

        // Without the door the bus waits.
        run.Host.RunSeconds(6);
        Assert.False(run.Host.Get("Ui/VehicleControls").ActiveSelf);

        run.Panel.BusDoor();
        Assert.True(leaf.GetBool("dooropen"));
        run.Host.RunSeconds(1.1);
        Assert.True(leaf.GetBool("doorclose"));
        Assert.False(leaf.GetBool("dooropen"));
        // 1.1 + 3.8 = 4.9 seconds after the door was pressed the controls are still away, and at
        // 5.2 they are back.
        run.Host.RunSeconds(3.8);
        Assert.False(run.Host.Get("Ui/VehicleControls").ActiveSelf);
        run.Host.RunSeconds(0.3);
        Assert.True(run.Host.Get("Ui/VehicleControls").ActiveSelf);
        Assert.True(run.Host.Get("Ui/MiniMap").ActiveSelf);
        // The mask looks at the position bits alone, so the bus may keep rotation constraints and
        // still count as free to drive.
        Assert.Equal(RigidbodyConstraints.None, run.Body.Constraints & RigidbodyConstraints.FreezePosition);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
    }

    [Fact]
    public void TheLastStopStopsTheClockAtOnceAndCompletesTheLevelTenSecondsLater()
    {
        using var run = new LevelRunFixture(stops: 2);
        run.StartRun();
        run.ServeStop(0);
        run.Stop(1).SetActive(true);
        run.ServeStop(1);
        Assert.True(Constants.LevelOver);
        // Read right after the last stop, then compared 9.8 seconds later: the clock may not run
        // on while the completion is pending.
        var fuel = run.Clock.sec;

        run.Host.RunSeconds(9.8);
        Assert.False(run.Completed);
        Assert.Equal(fuel, run.Clock.sec);
        run.Host.RunSeconds(0.3);
        Assert.True(run.Completed);
        Assert.Equal(2, run.Engine.Prefs.GetInt("levelno"));
    }

    /// <summary>
    /// The two speeds bracket the limit, which lies between 2.9 and 3.1.
    /// </summary>
    [Theory]
    [InlineData(2.9f, false)]
    [InlineData(3.1f, true)]
    public void AWaitingPassengerTouchedTooFastFailsTheRunOnce(float speed, bool fails)
    {
        using var run = new LevelRunFixture(groupSize: 1);
        run.StartRun();
        var person = run.Person(0, 0);
        run.Stop(0).Find("passengers")!.SetActive(true);
        run.DriveInto(person, speed);
        run.Host.RunSeconds(0.5);
        Assert.Equal(fails, run.Failed);
        // A hit that fails the run also takes the person's tag away, while a slow touch leaves it
        // as it was.
        Assert.Equal(fails ? "Untagged" : "passenger", person.Tag);
        if (fails)
        {
            Assert.Equal(BusWorking.HitReason, run.Reason);
        }
    }

    [Fact]
    public void AWinThatArrivesBeforeAPendingHitFailureWins()
    {
        using var run = new LevelRunFixture(groupSize: 1);
        run.StartRun();
        run.DriveInto(run.Person(0, 0), 5f);
        run.Outcome.LevelComplete();
        // A full second is longer than the half second in which the speed test above sees its
        // failure, so a failure that was still pending would have shown by now.
        run.Host.RunSeconds(1.0);
        Assert.True(run.Completed);
        Assert.False(run.Failed);
    }

    [Fact]
    public void AfterTheFirstStopAPersonWhoWasNotChosenRidesOutOfSightAndIsNotWaitedFor()
    {
        // Person 1 of the group of two is the bystander, so person 0 is the one chosen to board.
        using var run = new LevelRunFixture(groupSize: 2, bystanders: new[] { 1 });
        run.StartRun();
        run.ServeStop(0);
        var bystander = run.Person(0, 1);
        // A speed of 6 is well over the limit for waiting passengers. After the first stop the
        // same contact takes the person aboard instead of failing the run.
        run.DriveInto(bystander, 6f);

        Assert.Equal("inbuspassenger", bystander.Tag);
        Assert.Same(run.Bus.Find("BusPassengers")!.Transform, bystander.Transform.Parent);
        Assert.False(bystander.ActiveSelf);
        // The bystander is carried but not counted, otherwise the service would wait for somebody
        // who is not boarding.
        Assert.Equal(0, run.Service.passengersTotalCount);
        run.Host.RunSeconds(1.0);
        Assert.False(run.Failed);
    }

    [Fact]
    public void WaterFailsAtOnceWithAnEmptyReasonAndOverWaitsWithTheStoredOne()
    {
        using (var run = new LevelRunFixture())
        {
            run.StartRun();
            run.DriveInto(run.PlaceHazard("Water", "water"));
            // No time is run in between: the failure has to be there when DriveInto returns, and
            // it freezes the game by setting the time scale to zero.
            Assert.True(run.Failed);
            Assert.Equal(string.Empty, run.Reason);
            Assert.Equal(0f, run.Engine.Time.TimeScale);
        }

        using (var run = new LevelRunFixture())
        {
            run.StartRun();
            run.DriveInto(run.PlaceHazard("Works", "over"));
            // Here the failure is delayed. It must be absent on contact and present 0.45 seconds
            // later, with the reason taken from the stored text.
            Assert.False(run.Failed);
            run.Host.RunSeconds(0.45);
            Assert.True(run.Failed);
            Assert.Equal("stored reason", run.Reason);
        }
    }
}
