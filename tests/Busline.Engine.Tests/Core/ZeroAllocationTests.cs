/*
 * Guards the promise that a running scene allocates no managed memory per frame. A scene of 300
 * objects with scripts, bodies, colliders and triggers is loaded into a headless host, warmed up
 * and then measured over 600 frames.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Core;

public class ZeroAllocationTests
{
    /// <summary>
    /// Works in the frame, physics and late-frame callbacks, a routine and a repeating call, so an
    /// allocation in any of these paths shows up in the measurement.
    /// </summary>
    private sealed class Busy : Component
    {
        public int Ticks;
        public float Accumulated;

        protected internal override void OnStart()
        {
            StartRoutine(Blink());
            CallRepeating(nameof(Tick), 0.1f, 0.25f);
        }

        protected internal override void OnFrame() => Accumulated += Time.DeltaTime;

        protected internal override void OnPhysicsStep()
        {
            var body = GetComponent<RigidBody>();
            if (body is not null)
            {
                body.AddForce(new Vector3(MathF.Sin(Accumulated), 0, 1), ForceMode.Acceleration);
            }
        }

        protected internal override void OnLateFrame() => Transform.LocalScale = Vector3.One;

        public void Tick() => Ticks++;

        /// <summary>
        /// Loops inside one iterator, created once at start, and passes through three kinds of
        /// wait.
        /// </summary>
        private IEnumerator<Wait> Blink()
        {
            while (true)
            {
                yield return Wait.Scaled(0.3f);
                yield return Wait.Frame;
                yield return Wait.Realtime(0.1f);
            }
        }
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        using var host = new HeadlessHost(e => e.Scenes.Register("busy", scene =>
        {
            for (var i = 0; i < 300; i++)
            {
                // Every third object gets a body with a box, the next a trigger sphere, the last
                // neither. They stand 5 m apart in rows of 20: number 45 is at x = 25, z = 10.
                var o = scene.CreateObject("o" + i);
                o.Transform.Position = new Vector3(i % 20 * 5f, 0, i / 20 * 5f);
                o.AddComponent<Busy>();
                if (i % 3 == 0)
                {
                    o.AddComponent<RigidBody>().Drag = 0.5f;
                    o.AddComponent<BoxCollider>();
                }
                else if (i % 3 == 1)
                {
                    o.AddComponent<SphereCollider>().IsTrigger = true;
                }
            }
        }));
        host.Load(0);
        // Start-up work and growing buffers may allocate, so they must be over before the counter
        // is first read.
        host.RunFrames(120);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Proves the scene was not idle: the first tick is due at 0.1 s and the rest every 0.25 s,
        // so the 41st needs about 10.1 s.
        Assert.True(host.Scene.Find("o0")!.GetComponent<Busy>()!.Ticks > 40);
    }
}
