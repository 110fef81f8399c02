/*
 * Drives one animal through its walk, idle, eat and die states and checks the animator state, the
 * position along its path and the delayed return to walking. Each test builds a Park, which sets
 * up a small scene in a headless host, and then calls the controller or lets time, a waypoint or a
 * bus act on the animal. Pauses end by timers in scaled time, so the tests depend on exact run
 * lengths. The animal moves at 3 m/s, which gives the distances used below.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.Traffic;

[Collection("GameStatics")]
public class AnimalTests
{
    private sealed class Park : IDisposable
    {
        public Park(bool walking = true, bool idle = false, bool eating = false, bool path = true)
        {
            // The callback runs while the fixture loads the scene, so Animal and Controller are
            // filled before this constructor returns. The fixture also resets the game's statics
            // first.
            Host = SignalFixture.Host(scene =>
            {
                var root = scene.CreateObject("animals");
                var models = new AnimalModels();
                Animal = AnimalBuilder.Animal(root, "dog", AnimalKind.Dog, models, Vector3.Zero, 0f);
                if (path)
                {
                    var p = scene.CreateObject("path");
                    // The three points lie at z = 0, 40 and 80. The second entry in the event list
                    // passed to the walker below belongs to the point at 40, which is where the
                    // animal stops to eat.
                    for (var k = 0; k < 3; k++)
                    {
                        p.CreateChild("p" + k).Transform.Position = new Vector3(0f, 0f, 40f * k);
                    }

                    AnimalBuilder.Walker(Animal, p, 0, SplineLoopMode.Once, [AnimalWaypointEvents.Act.None, AnimalWaypointEvents.Act.Eat]);
                }

                Controller = AnimalBuilder.Behaviour(Animal, walking, idle, eating);
            });
            // Lets the animator enter its start state, because tests read State straight after
            // construction.
            Host.RunFrames(2);
        }

        public HeadlessHost Host { get; }

        public SceneObject Animal { get; private set; } = null!;

        public AnimalController Controller { get; private set; } = null!;

        public Animator Anim => Animal.GetComponent<Animator>()!;

        public SplineMover? Mover => Animal.GetComponent<SplineMover>();

        public string State => Anim.GetCurrentStateName();

        public float Z => Animal.Transform.Position.Z;

        /// <summary>Runs until the given scaled time.</summary>
        public void RunTo(double seconds) => Host.RunUntil(() => Host.Engine.Time.Time >= seconds, 100000);

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(true, true, true, "walk")]
    [InlineData(false, true, true, "idle")]
    [InlineData(false, false, true, "eat")]
    [InlineData(false, false, false, "idle")]
    public void The_start_flags_pick_one_start_state(bool walking, bool idle, bool eating, string expected)
    {
        // When several flags are set, walking wins over idle and idle over eating; with none set
        // the animal idles. The mover's speed is 3 in each case, so it does not tell whether the
        // animal is walking.
        using var park = new Park(walking, idle, eating);
        Assert.Equal(expected, park.State);
        Assert.Equal(3f, park.Mover!.Speed);
    }

    [Fact]
    public void Eating_stops_the_walk_for_eight_seconds_and_a_second_pause_fires_walk_again_when_its_time_is_up()
    {
        using var park = new Park();
        park.Controller.Eat();
        park.Host.RunFrames(2);
        Assert.Equal("eat", park.State);
        var z = park.Z;
        // RunTo takes a time on the host's clock, not a duration, so this is three seconds from
        // the start of the run.
        park.RunTo(3.0);
        Assert.Equal(z, park.Z, 3);
        park.Controller.Idle();
        park.Host.RunFrames(2);
        Assert.Equal("idle", park.State);

        // The first Eat call came near time 0, so its walk is due just after 8 s. The later Idle
        // call did not cancel it.
        park.RunTo(8.1);
        Assert.Equal("walk", park.State);
        Assert.True(park.Z > z);

        // On its own this meal would last until about 16.1 s, but the Idle call made at 3.0 s
        // still has its walk due at about 11 s, which cuts the meal short.
        park.Controller.Eat();
        park.Host.RunFrames(2);
        Assert.Equal("eat", park.State);
        park.RunTo(11.1);
        Assert.Equal("walk", park.State);
    }

    [Fact]
    public void A_waypoint_event_makes_the_walker_stop_and_eat()
    {
        using var park = new Park();
        // At 3 m/s the point at z = 40 is reached after about 13.3 s, so the meal has just begun.
        // It ends near 21.3 s, and at 22 s the animal has walked about 2 m further.
        park.Host.RunSeconds(14);
        Assert.Equal("eat", park.State);
        Assert.Equal(40f, park.Z, 1);
        park.Host.RunSeconds(8);
        Assert.Equal("walk", park.State);
        Assert.True(park.Z > 41f);
    }

    [Fact]
    public void A_hit_animal_dies_once_and_stays_where_it_fell()
    {
        using var park = new Park();
        // Leaves a walk pending at about 8 s, which falls inside the ten-second run at the end and
        // so tests that death outlasts it.
        park.Controller.Idle();
        park.Host.RunSeconds(1);
        park.Controller.Damaged();
        park.Host.RunFrames(2);
        Assert.Equal("die", park.State);
        park.Controller.Damaged();
        // The first hit's trigger was used up on entering "die"; finding it unset shows that the
        // second hit did not raise it again.
        Assert.False(park.Anim.IsTriggerSet("die"));

        // Neither the pending walk nor later calls bring it back.
        var z = park.Z;
        park.Controller.Walk();
        park.Controller.Eat();
        park.Host.RunSeconds(10);
        Assert.Equal("die", park.State);
        Assert.Equal(z, park.Z, 3);
        Assert.True(park.Controller.isDead);
    }

    [Fact]
    public void An_animal_without_a_path_still_animates_and_walks_on_by_its_animator()
    {
        using var park = new Park(walking: false, idle: true, path: false);
        park.Controller.Eat();
        park.Host.RunFrames(2);
        Assert.Equal("eat", park.State);
        park.Host.RunSeconds(8.1);
        Assert.Equal("walk", park.State);
    }

    [Fact]
    public void The_bus_touching_an_animal_kills_it()
    {
        using var park = new Park();
        var bus = park.Host.Scene.CreateObject("bus");
        bus.Tag = "Player";
        bus.AddComponent(new RigidBody());
        bus.CreateChild("body").AddComponent<BoxCollider>().Size = new Vector3(2.5f, 3f, 10f);
        // The box is 2.5 m wide, so with its centre 1 m to the side it still reaches 0.25 m past
        // the animal's position.
        bus.Transform.Position = park.Animal.Transform.Position + new Vector3(1f, 0f, 0f);
        // The bus was moved by its transform, so physics is told of the new place before frames
        // run.
        park.Host.Engine.Physics.SyncTransforms();
        park.Host.RunFrames(3);
        Assert.True(park.Controller.isDead);
    }
}
