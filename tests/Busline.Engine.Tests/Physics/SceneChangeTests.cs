/*
 * Loads a small scene and then a much larger one in the same headless host, and checks that
 * physics still steps and still stops a moving body at a wall.
 */
using System.Numerics;
namespace Busline.Engine.Tests.Physics;

public class SceneChangeTests
{
    [Fact]
    public void LoadingABiggerSceneAfterASmallOneKeepsStepping()
    {
        static void Walls(Scene scene, int count)
        {
            for (var i = 0; i < count; i++)
            {
                var wall = scene.CreateObject("wall" + i);
                wall.Transform.Position = new System.Numerics.Vector3(i * 3f, 0f, 20f);
                wall.AddComponent<BoxCollider>();
            }

            var body = scene.CreateObject("body");
            body.AddComponent<RigidBody>().Velocity = new System.Numerics.Vector3(0f, 0f, 5f);
            body.AddComponent<BoxCollider>();
        }

        using var host = new HeadlessHost(e =>
        {
            e.Scenes.Register("small", s => Walls(s, 3));
            e.Scenes.Register("big", s => Walls(s, 500));
        });
        // Running the small scene first matters: the step from 4 colliders to 501 must happen in a
        // host that has already simulated.
        host.Load("small");
        host.RunFrames(10);
        host.Load("big");
        host.RunFrames(300);

        // The body drove into the first wall and stopped there.
        var z = host.Get("body").Transform.Position.Z;
        Assert.InRange(z, 18f, 19.5f);
    }
}
