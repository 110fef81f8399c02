/*
 * Checks who gets a seat at a stop, when the doors shut and when the controls return. Each test
 * builds a LevelRunFixture, starts the run and parks at stop 0 through ServeStop, then reads the
 * state left on the people and the bus. Boarding itself is played by hand: StepIn makes the
 * contact and SitNow ends the walk, so timings can be measured from the last passenger to sit.
 */
using Busline.Engine;

namespace Busline.Tests.Level;

/// <summary>
/// xUnit runs the classes of one collection one after another; the fixture resets and writes
/// statics, so parallel runs would disturb each other.
/// </summary>
[Collection("GameStatics")]
public class BoardingTests
{
    [Fact]
    public void SeatsGoInChildOrderAndABusNeverHandsOutMoreThanItHas()
    {
        // Six people for four seats: indexes 0 to 3 get seats 0 to 3, while 4 and 5 stay inactive
        // with a null path.
        using var run = new LevelRunFixture(seats: 4, groupSize: 6);
        run.StartRun();
        run.ServeStop(0);

        var seats = run.Bus.Find("seats")!;
        for (var i = 0; i < 6; i++)
        {
            var chosen = i < 4;
            Assert.Equal(chosen, run.Passenger(0, i).ActiveNow);
            var path = run.Person(0, i).GetComponent<SplineMover>()!.Path;
            Assert.Same(chosen ? seats.GetChild(i) : null, path);
        }

        Assert.Equal(4, run.Service.SitPassengerCounter);

        // At the next stop every seat is taken: nobody is chosen, and the controls come back after the doors.
        run.Stop(1).SetActive(true);
        // The fixture builds stops after the first switched off, so this one is switched on before
        // the bus parks there.
        run.ServeStop(1);
        for (var i = 0; i < 6; i++)
        {
            Assert.False(run.Passenger(1, i).ActiveNow);
        }

        run.Panel.BusDoor();
        // 5.2 s lies just past the moment, between 4.85 and 5.15 s, at which the door test below
        // sees the controls return.
        run.Host.RunSeconds(5.2);
        Assert.True(run.Host.Get("Ui/VehicleControls").ActiveSelf);
    }

    [Fact]
    public void BystandersAreSkippedAndTheNextPassengerTakesTheFreeSeat()
    {
        // Person 1 is the bystander, so persons 0, 2 and 3 take seats 0, 1 and 2, and the count
        // ends at 3 with one seat free.
        using var run = new LevelRunFixture(seats: 4, groupSize: 4, bystanders: new[] { 1 });
        run.StartRun();
        run.ServeStop(0);
        var seats = run.Bus.Find("seats")!;
        Assert.Same(seats.GetChild(0), run.Person(0, 0).GetComponent<SplineMover>()!.Path);
        Assert.False(run.Passenger(0, 1).ActiveNow);
        Assert.Same(seats.GetChild(1), run.Person(0, 2).GetComponent<SplineMover>()!.Path);
        Assert.Same(seats.GetChild(2), run.Person(0, 3).GetComponent<SplineMover>()!.Path);
        Assert.Equal(3, run.Service.SitPassengerCounter);
    }

    [Fact]
    public void TheDoorsCloseOnlyWhenEveryBoarderSitsAndNobodyBoardsForTenSecondsAfter()
    {
        using var run = new LevelRunFixture(seats: 4, groupSize: 3);
        run.StartRun();
        run.ServeStop(0);
        run.Panel.BusDoor();
        var leaf = run.Bus.Find("doors/door0/leaf")!.GetComponent<Animator>()!;
        var people = new[] { run.Person(0, 0), run.Person(0, 1), run.Person(0, 2) };
        foreach (var person in people)
        {
            run.StepIn(person);
            Assert.Equal("inbuspassenger", person.Tag);
            Assert.True(person.GetComponent<PassengerController>()!.isInBus);
            Assert.Same(run.Bus.Find("BusPassengers")!.Transform, person.Transform.Parent);
        }

        Assert.Equal(3, run.Service.passengersTotalCount);
        // Calling SitNow directly keeps the test independent of how long the walk along a seat
        // path takes.
        people[0].GetComponent<PassengerController>()!.SitNow();
        people[1].GetComponent<PassengerController>()!.SitNow();
        // Two of three are seated, so even 3 s later the doors must still be open.
        run.Host.RunSeconds(3);
        Assert.True(leaf.GetBool("dooropen"));
        Assert.False(run.Host.Get("Ui/VehicleControls").ActiveSelf);

        people[2].GetComponent<PassengerController>()!.SitNow();
        run.Host.RunSeconds(1.05);
        Assert.True(leaf.GetBool("doorclose"));
        Assert.True(run.Service.PassengerLoaded);
        // The sitting count is static and is expected back at zero once loading ends, ready for
        // the next stop.
        Assert.Equal(0, BusWorking.passengerSittingCount);
        // 1.05 + 3.8 = 4.85 s after the last passenger sat the controls are still hidden; 0.3 s
        // more makes 5.15 s and they are back.
        run.Host.RunSeconds(3.8);
        Assert.False(run.Host.Get("Ui/VehicleControls").ActiveSelf);
        run.Host.RunSeconds(0.3);
        Assert.True(run.Host.Get("Ui/VehicleControls").ActiveSelf);

        // Inside the window a person who touches the bus does not board.
        var late = run.Host.Scene.CreateObject("Late");
        late.Tag = "passenger";
        late.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        late.AddComponent(new BoxCollider { IsTrigger = true, Size = new System.Numerics.Vector3(0.6f, 1.8f, 0.6f) });
        late.Transform.Position = run.Bus.Transform.Position + new System.Numerics.Vector3(0f, 0f, 40f);
        run.Host.RunFrame();
        run.StepIn(late);
        Assert.Equal("passenger", late.Tag);
        // Moving away first makes the second StepIn a new contact, about 11.2 s after the last
        // passenger sat and so outside the window.
        late.Transform.Position += new System.Numerics.Vector3(0f, 0f, 40f);
        run.Host.RunSeconds(6);
        run.StepIn(late);
        Assert.Equal("inbuspassenger", late.Tag);
        Assert.False(late.ActiveSelf);
    }
}
