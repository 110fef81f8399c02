/*
 * Follows passengers through boarding, riding and leaving, on a StopFixture that supplies the
 * stop, its people and the seat path. A test chooses people, sets the stop counter where it
 * matters, raises the door event and lets game time run. It then checks position, parent, animator
 * flags, log lines and the count of seated passengers. What the door does to a rider depends on
 * how many stops have been served compared with the total.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.People;

/// <summary>
/// The door event, the stop counter and the seated count are reached through static members, so
/// these tests must not overlap with others that use them.
/// </summary>
[Collection("GameStatics")]
public class PassengerControllerTests
{
    [Fact]
    public void AtAnIntermediateStopTheChosenWalkInAndSitWhileRidersStaySeated()
    {
        using var stop = new StopFixture(totalStops: 3, served: 1);
        var person = stop.Person(0, 0);
        var waitingAt = person.Transform.Position;

        // Nobody walks before the door opens.
        stop.Choose(0, 0);
        stop.Host.RunSeconds(2);
        // Exact equality is meant: being chosen alone must not move a person by even a fraction.
        Assert.Equal(waitingAt, person.Transform.Position);
        Assert.True(stop.Animator(0, 0).GetBool("isidle"));

        var animator = stop.Animator(0, 0);
        stop.WalkIn(person);
        Assert.Equal(1, stop.LogCount("Move now active now temp"));
        Assert.Equal(1, BusWorking.passengerSittingCount);
        Assert.Same(stop.Riders.Transform, person.Transform.Parent);
        // Waypoint 5 is the seat, the end of the path walked in; the tolerance is 1 mm.
        Assert.True(Vector3.Distance(person.Transform.Position, stop.Path.GetChild(5).Transform.Position) < 1e-3f);

        // Seated facing the way the bus faces, body out of the way, posed as sitting.
        Assert.Equal(Quaternion.Identity, person.Transform.LocalRotation);
        Assert.False(person.GetComponent<SplineMover>()!.Enabled);
        stop.Host.RunSeconds(1);
        Assert.Equal("seated", animator.GetCurrentStateName());

        // The next stop's door: the rider stays in its seat and is not counted again.
        LevelManager.parkingTaskCounter = 2;
        var seatedAt = person.Transform.Position;
        // The counter is already 2 of 3 here, so the rider stays. With 3 of 3 the same call makes
        // riders get up, as the next test shows, so the counter has to be set before the door is
        // raised.
        GameControl.RaiseDoor(false);
        stop.Host.RunSeconds(5);
        Assert.Same(stop.Riders.Transform, person.Transform.Parent);
        Assert.Equal(seatedAt, person.Transform.Position);
        Assert.Equal(1, BusWorking.passengerSittingCount);
        Assert.True(person.GetComponent<PassengerController>()!.isInBus);
    }

    [Fact]
    public void AtTheLastStopRidersStandUpAndThreeSecondsLaterWalkOutBackwards()
    {
        using var stop = new StopFixture(totalStops: 3, served: 2);
        stop.Choose(0, 0);
        var pc = stop.Controller(0, 0);
        var person = stop.Person(0, 0);
        var animator = stop.Animator(0, 0);
        stop.WalkIn(person);
        Assert.Equal(5, pc.LastIndex);

        LevelManager.parkingTaskCounter = 3;
        var seat = person.Transform.Position;
        GameControl.RaiseDoor(false);
        // No frame has run since the door was raised, so leaving the parent, changing the pose and
        // logging all happen inside that call. The world position must survive the change of
        // parent.
        Assert.Null(person.Transform.Parent);
        Assert.Equal(seat, person.Transform.Position);
        Assert.False(pc.isInBus);
        Assert.Equal(1, stop.LogCount("Move now active now  false"));
        Assert.True(animator.GetBool("isstand"));
        Assert.False(animator.GetBool("issit"));

        // Standing for 3 s of game time, not longer.
        stop.Host.RunSeconds(2.9);
        // The two runs bracket the delay: at 2.9 s the rider still stands, and at 3.1 s the walk
        // has begun.
        Assert.Equal(seat, person.Transform.Position);
        Assert.False(pc.ExitedPerson);
        stop.Host.RunSeconds(0.2);
        Assert.True(pc.ExitedPerson);
        Assert.True(animator.GetBool("iswalk"));
        var mover = person.GetComponent<SplineMover>()!;
        Assert.True(mover.Reverse);
        // The rider is already at waypoint 5 (LastIndex), so the walk back starts at the one
        // before it, 5 - 1 = 4.
        Assert.Equal(4, mover.StartPoint);

        // Out along the seat path to its kerb point, where the content's event stops it, turned to -90.
        Assert.True(stop.Host.RunUntil(() => !mover.IsRunning, 1200));
        Assert.True(Vector3.Distance(person.Transform.Position, stop.Path.GetChild(0).Transform.Position) < 1e-3f);
        Assert.Equal(0, mover.CurrentPoint);
        Assert.True(animator.GetBool("isidle"));
        Assert.False(animator.GetBool("iswalk"));
        // A turn to -90 degrees reads back as 270.
        Assert.Equal(270f, person.Transform.EulerAngles.Y, 2);
        // Walking out does not lower the count; it stays at the one who sat down.
        Assert.Equal(1, BusWorking.passengerSittingCount);
    }

    [Fact]
    public void SitNowTwiceCountsOnceAndTurnAroundIgnoresPeopleWhoNeverWalkedOut()
    {
        using var stop = new StopFixture();
        var pc = stop.Controller(0, 0);
        var person = stop.Person(0, 0);
        var rotation = person.Transform.Rotation;
        // Called while ExitedPerson has not been set by a walk out, so the person must keep its
        // rotation.
        pc.StopAndTurnArround();
        Assert.Equal(rotation, person.Transform.Rotation);
        Assert.True(stop.Animator(0, 0).GetBool("isidle"));

        // The second call must add nothing: a person is counted once, however often it is told to
        // sit.
        pc.SitNow();
        pc.SitNow();
        Assert.Equal(1, BusWorking.passengerSittingCount);
    }

    [Fact]
    public void TheUnchosenAndThoseWithoutAMoverOnlyLogTheDoor()
    {
        using var stop = new StopFixture();
        var bystander = stop.Controller(0, 1);
        // Sets the flag directly on the person who has no mover, so the door handler gets past the
        // check for being chosen with nothing to walk with.
        bystander.ActiveNow = true;
        var at = stop.Person(0, 1).Transform.Position;
        var waiting = stop.Person(0, 0).Transform.Position;
        GameControl.RaiseDoor(true);
        stop.Host.RunSeconds(3);

        // Both heard it; the unchosen one did nothing more, the one without a mover only set its pose.
        Assert.Equal(2, stop.LogCount("Move now"));
        // The two counts tell the stages apart: both people hear the door, but only the active one
        // gets as far as the second message.
        Assert.Equal(1, stop.LogCount("Move now active now"));
        Assert.Equal(waiting, stop.Person(0, 0).Transform.Position);
        Assert.Equal(at, stop.Person(0, 1).Transform.Position);
        Assert.Equal(0, BusWorking.passengerSittingCount);
    }

    [Fact]
    public void WithBusTwoOnlyStationGroupTwoShowsAndHearsTheDoor()
    {
        using var stop = new StopFixture(bus: 2);
        Assert.True(stop.Host.Get("Stop/passengers/group2").ActiveSelf);
        Assert.False(stop.Host.Get("Stop/passengers/group0").ActiveSelf);
        Assert.False(stop.Host.Get("Stop/passengers/group1").ActiveSelf);

        stop.Choose(2, 0);
        // Someone in a hidden group is chosen too, to show that being chosen is not enough. The
        // two door messages counted below come from group 2 alone.
        stop.Choose(0, 0);
        GameControl.RaiseDoor(true);
        Assert.Equal(2, stop.LogCount("Move now"));
        Assert.Equal(1, stop.LogCount("Move now active now temp"));
        stop.Host.RunSeconds(1);
        Assert.True(stop.Person(2, 0).GetComponent<SplineMover>()!.IsMoving);
        Assert.False(stop.Person(0, 0).GetComponent<SplineMover>()!.IsMoving);
    }
}
