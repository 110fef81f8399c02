/*
 * Checks, for each kind of traffic car, that distance swaps its separate body and wheel draws for
 * a single draw, and that this cheaper look matches the detailed one on screen. The scene work
 * runs on the window's thread: a car is built, its draws are recorded near and far, then three
 * pictures are taken from the same spot, with the full look, the far look and no car. The
 * assertions run afterwards on the returned results, comparing the pictures pixel by pixel against
 * the empty street. The window is shared with other render tests, so the changed quality and scene
 * are put back even when a step throws.
 */
using System.Numerics;
using Busline.Desktop;
using Busline.Desktop.Diagnostics;
using Busline.Engine;
using static Busline.Tests.Render.FixtureShots;

namespace Busline.Tests.Render;

/// <summary>Far from the camera a traffic car is drawn in its cheaper far look: one mesh for body and wheels.</summary>
[Collection(RenderCollection.Name)]
public sealed class TrafficLookTests(RenderWindow window)
{
    [RenderFact]
    public void A_far_car_is_one_draw_whose_look_covers_the_pixels_of_the_full_one()
    {
        var kinds = Enum.GetValues<TrafficCarKind>();
        var r = window.Run((host, engine) =>
        {
            var quality = engine.Rendering.QualityLevel;
            try
            {
                // Without shadows: the far look throws the full look's shadow, and only the look is compared here.
                engine.Rendering.QualityLevel = 3;
                var models = new TrafficCarModels();
                var parent = engine.Scenes.Active.CreateObject("Cars");
                var results = new List<(TrafficCarKind Kind, int NearDraws, bool FarOneDraw, ScreenCapture Empty, ScreenCapture Full, ScreenCapture FarLook)>();
                foreach (var kind in kinds)
                {
                    var car = TrafficCarBuilder.Car(parent, "car", kind, TrafficCarModels.Paints[1], models, turningWheels: true);
                    car.Transform.Rotation = MathUtil.Euler(0f, 75f, 0f);
                    var body = car.FindChild("body")!.GetComponent<MeshRenderer>()!;
                    var renderers = new List<MeshRenderer>();
                    car.GetComponentsInChildren(renderers);
                    var wheels = renderers.Where(w => w.SceneObject.Name.StartsWith("wheel", StringComparison.Ordinal)).ToList();

                    // What is drawn of the car close by and past the far distance.
                    car.Transform.Position = new Vector3(0f, 0f, 9f);
                    var near = DrawnOf(host, car);
                    car.Transform.Position = new Vector3(0f, 0f, 9f + TrafficCarModels.FarDistance);
                    var far = DrawnOf(host, car);
                    // Counting one draw is not enough: it must come from the body's renderer and
                    // use its far mesh, so a lone wheel or the full body mesh fails.
                    var farOneDraw = far.Count == 1 && far[0].Renderer == body && far[0].Mesh == body.FarMesh;

                    // Both looks close by, where a misplaced part shows.
                    car.Transform.Position = new Vector3(0f, 0f, 9f);
                    var full = Frames(host);
                    // A far distance of zero puts the body in its far look even here. The wheels
                    // are switched off by hand, or they would be drawn over those already in the
                    // far mesh.
                    body.FarDistance = 0f;
                    wheels.ForEach(w => w.Enabled = false);
                    var farLook = Frames(host);
                    car.SetActive(false);
                    // The empty street is captured inside this call, after the car is hidden and
                    // before the next one is built.
                    results.Add((kind, near.Count, farOneDraw, Frames(host), full, farLook));
                    car.Destroy();
                }

                return results;
            }
            finally
            {
                engine.Rendering.QualityLevel = quality;
                RenderFixture.Load(engine);
            }
        });

        foreach (var (kind, nearDraws, farOneDraw, empty, full, farLook) in r)
        {
            Assert.True(nearDraws == 5, $"{kind}: {nearDraws} draws close by, not the body and four wheels");
            Assert.True(farOneDraw, $"{kind}: past the far distance not drawn as its far look alone");
            var (fullArea, farArea, both, colour) = Overlap(empty, full, farLook);
            Assert.True(fullArea > 2000, $"{kind}: the car covers only {fullArea} pixels");
            // Pixels in both looks are counted once. With 3000 full, 2950 far and 2900 shared, the
            // union is 3050 and the share must exceed 2897.5, so that passes.
            var union = fullArea + farArea - both;
            Assert.True(both > union * 0.95, $"{kind}: the looks share {both} of {union} pixels (full {fullArea}, far {farArea})");
            Assert.True(colour < 20.0, $"{kind}: where both looks are, their colours differ by {colour:0.0} on average");
        }
    }

    /// <summary>
    /// Draws one frame unobserved after the caller's move, then records the next one.
    /// </summary>
    private static List<(MeshRenderer Renderer, Mesh Mesh)> DrawnOf(DesktopHost host, SceneObject car)
    {
        var drawn = new List<(MeshRenderer, Mesh)>();
        host.RunOneFrame(1.0 / 60.0);
        host.DrawObserver = (renderer, mesh) =>
        {
            // The meshes sit on the car's children, so a draw is matched by climbing its parents.
            // Draws from the rest of the street reach the root and are dropped.
            for (var t = renderer.Transform; t is not null; t = t.Parent)
            {
                if (t.SceneObject == car)
                {
                    drawn.Add((renderer, mesh));
                    return;
                }
            }
        };
        try
        {
            host.RunOneFrame(1.0 / 60.0);
        }
        finally
        {
            // Left in place, the observer would go on recording in later frames of the shared
            // window.
            host.DrawObserver = null;
        }

        return drawn;
    }

    /// <summary>
    /// Pixels each look changes against the empty street, those both change, and the looks' mean difference
    /// there (the largest of red, green and blue).
    /// </summary>
    private static (int Full, int Far, int Both, double Colour) Overlap(ScreenCapture empty, ScreenCapture full, ScreenCapture far)
    {
        int a = 0, b = 0, both = 0;
        double colour = 0;
        for (var y = 0; y < empty.Height; y++)
        {
            for (var x = 0; x < empty.Width; x++)
            {
                var inFull = Differs(empty[x, y], full[x, y]);
                var inFar = Differs(empty[x, y], far[x, y]);
                a += inFull ? 1 : 0;
                b += inFar ? 1 : 0;
                if (inFull && inFar)
                {
                    both++;
                    colour += Difference(full[x, y], far[x, y]);
                }
            }
        }

        // With no shared pixels the colour is 0, which would pass the colour limit; the check on
        // shared area comes first and fails.
        return (a, b, both, both == 0 ? 0 : colour / both);
    }

    /// <summary>
    /// A difference of exactly 30 still counts as unchanged.
    /// </summary>
    private static bool Differs((byte R, byte G, byte B, byte A) p, (byte R, byte G, byte B, byte A) q) => Difference(p, q) > 30;

    /// <summary>
    /// Alpha is ignored. For (100, 100, 100) and (110, 95, 140) the result is 40, from blue.
    /// </summary>
    private static int Difference((byte R, byte G, byte B, byte A) p, (byte R, byte G, byte B, byte A) q) =>
        Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
}
