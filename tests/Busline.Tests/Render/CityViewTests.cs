using System.Numerics;
using Busline.Desktop;
using Busline.Desktop.Diagnostics;
using Busline.Engine;
using static Busline.Tests.Render.FixtureShots;

namespace Busline.Tests.Render;

/// <summary>The real city in the window: what the renderer leaves out as hidden must not change the picture.</summary>
[Collection(RenderCollection.Name)]
public sealed class CityViewTests(RenderWindow window)
{
    private const string SceneName = "CityView";

    /// <summary>Eyes at driving-camera height on the streets (x, z, height) and the way they look (yaw).</summary>
    private static readonly (float X, float Z, float Height, float Yaw)[] Views =
    [
        (0f, -150f, 6f, 0f), // up avenue 3, the downtown towers ahead
        (-200f, 120f, 5f, 90f), // east along street 5 through the old town
        (-160f, 150f, 6f, 40f), // across the old town's blocks
        (160f, -200f, 4f, 300f), // west out of the market district
    ];

    [RenderFact]
    public void Hidden_blocks_left_out_leave_the_picture_as_it_was()
    {
        var shots = window.Run((host, engine) =>
        {
            try
            {
                var result = new List<(ScreenCapture Culled, ScreenCapture Full, int CulledTriangles, int FullTriangles)>();
                foreach (var (x, z, height, yaw) in Views)
                {
                    LoadCity(engine, new Vector3(x, height, z), yaw);
                    var map = engine.FindFirst<OcclusionMap>()!;
                    var on = Frames(host);
                    var onTriangles = host.Triangles;
                    map.Enabled = false;
                    result.Add((on, Frames(host), onTriangles, host.Triangles));
                }

                return result;
            }
            finally
            {
                RenderFixture.Load(engine);
            }
        });

        var faults = new List<string>();
        var culledSum = 0;
        var fullSum = 0;
        for (var i = 0; i < Views.Length; i++)
        {
            var (culled, full, culledTriangles, fullTriangles) = shots[i];
            var changed = Changed(culled, full);
            if (changed >= 150)
            {
                faults.Add($"view {i}: {changed} pixels changed when hidden blocks were left out");
            }

            culledSum += culledTriangles;
            fullSum += fullTriangles;
        }

        // Views down a long avenue hide little; over all of them, a good share of the city drops out.
        Assert.True(faults.Count == 0, string.Join("; ", faults));
        Assert.True(culledSum < fullSum * 0.9, $"{culledSum} triangles drawn with the occlusion map, {fullSum} without");
    }

    [RenderFact]
    public void A_frame_sent_on_in_parts_is_the_picture_drawn_in_one()
    {
        var (x, z, height, yaw) = Views[2];
        var r = window.Run((host, engine) =>
        {
            var was = host.PipelinedFrames;
            try
            {
                LoadCity(engine, new Vector3(x, height, z), yaw);
                host.PipelinedFrames = true;
                var parts = Frames(host);
                var triangles = host.Triangles;
                host.PipelinedFrames = false;
                return (Parts: parts, Whole: Frames(host), Triangles: triangles);
            }
            finally
            {
                host.PipelinedFrames = was;
                RenderFixture.Load(engine);
            }
        });

        // Enough of the city to be sent on within the view, not only after it.
        Assert.True(r.Triangles > Busline.Desktop.Rendering.SceneRenderer.PipelineTriangles, $"only {r.Triangles} triangles in view");
        Assert.Equal(0, Changed(r.Parts, r.Whole));
    }

    private static int Changed(ScreenCapture culled, ScreenCapture full)
    {
        var changed = 0;
        for (var py = 0; py < full.Height; py++)
        {
            for (var px = 0; px < full.Width; px++)
            {
                var a = culled[px, py];
                var b = full[px, py];
                if (Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))) > 40)
                {
                    changed++;
                }
            }
        }

        return changed;
    }

    private static void LoadCity(GameEngine engine, Vector3 eye, float yaw)
    {
        if (engine.Scenes.IndexOf(SceneName) < 0)
        {
            engine.Scenes.Register(SceneName, scene =>
            {
                var sun = scene.CreateObject("Sun");
                sun.Transform.Rotation = MathUtil.Euler(50f, -35f, 0f);
                sun.AddComponent(new DirectionalLight { Color = new Color(1f, 0.96f, 0.88f), Intensity = 1.1f });
                CityBuilder.Build(scene);
                scene.CreateObject("Eye").AddComponent(new Camera { FieldOfView = 58f, Far = 900f });
            });
        }

        engine.Scenes.Load(SceneName);
        var camera = engine.FindFirst<Camera>()!;
        camera.Transform.SetPositionAndRotation(eye, MathUtil.Euler(8f, yaw, 0f));
    }
}
