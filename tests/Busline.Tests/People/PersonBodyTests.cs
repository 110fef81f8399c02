/*
 * Drives a bus body sideways into two person figures, one on each side, and records which of them
 * its trigger callback reports. The seated figure has its collider switched off before the bus
 * moves, so only the standing one may appear.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.People;

public class PersonBodyTests
{
    /// <summary>
    /// Keeps repeats as well, so comparing the whole list also shows that a person is reported only
    /// once.
    /// </summary>
    private sealed class Touches : Component
    {
        public List<string> Names { get; } = new();

        protected override void OnTriggerBegin(Collider other) => Names.Add(other.SceneObject.Name);
    }

    [Fact]
    public void TheBusSolidBodyReportsAPersonItTouchesAndNotOneWhoseBodyIsOff()
    {
        using var host = new HeadlessHost(e => e.Scenes.Register("touch", s =>
        {
            var bus = s.CreateObject("bus");
            bus.AddComponent(new RigidBody { UseGravity = false });
            var box = bus.AddComponent<BoxCollider>();
            box.Size = new Vector3(2.5f, 2.8f, 12f);
            box.Center = new Vector3(0f, 1.65f, 0f);
            bus.AddComponent<Touches>();
            foreach (var (name, x) in new[] { ("standing", 3f), ("seated", -3f) })
            {
                var person = PersonFigure.Default.Build(s.CreateObject("holder" + name), name, 0, 1f);
                person.Transform.Position = new Vector3(x, 0.15f, 0f);
                PersonFigure.AddBody(person, 1f);
            }
        }));
        host.Load(0);
        host.RunFrame();
        host.Get("holderseated/seated").GetComponent<Collider>()!.Enabled = false;
        var body = host.Get("bus").GetComponent<RigidBody>()!;
        var touches = host.Get("bus").GetComponent<Touches>()!;

        // At 4 m/s for 0.5 s the bus centre reaches x = 2 and its side, 1.25 m further out, 3.25:
        // past the standing figure's centre at 3.
        body.Velocity = new Vector3(4f, 0f, 0f);
        host.RunSeconds(0.5);
        Assert.Equal(new[] { "standing" }, touches.Names);

        // From x = 2 this takes the centre to about -4, right across the seated figure at -3, and
        // the list must not grow.
        body.Velocity = new Vector3(-4f, 0f, 0f);
        host.RunSeconds(1.5);
        Assert.Equal(new[] { "standing" }, touches.Names);
    }
}
