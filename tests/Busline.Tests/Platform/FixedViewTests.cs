/*
 * Loads each level in a headless host, runs it for a second, then follows straight segments from
 * two cameras on the bus to eleven points of its body and fails if a drawn triangle crosses one.
 * The test collects the active renderers for each camera, Corners supplies the points, and
 * FirstDrawnOnSegment narrows the renderers by layer, ownership and bounding box before it tries
 * single triangles. It works on meshes, not colliders, so scenery that nothing can bump into
 * counts as well.
 */
using System.Numerics;
using Busline.Engine;
using Xunit.Abstractions;

namespace Busline.Tests.Platform;

/// <summary>The cameras fixed to the bus see it whole at the start of every level, whatever stands around.</summary>
[Collection("GameStatics")]
public class FixedViewTests
{
    private readonly ITestOutputHelper output;

    public FixedViewTests(ITestOutputHelper output) => this.output = output;

    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void NothingDrawnStandsBetweenAFixedCameraAndTheBusAtTheStartOfTheLevel(int level)
    {
        GameStatics.ResetAll();
        using var host = new HeadlessHost(BuslineGame.Setup);
        // The scene is built from these stored values, so they are written before Load; vehicle 0
        // goes with the Bus0 looked up below.
        host.Engine.Prefs.SetInt("levelno", level);
        host.Engine.Prefs.SetInt("vehicle", 0);
        host.Load(5);
        host.RunSeconds(1);
        var bus = host.Scene.Find("Vehicles/Bus0")!;
        var campos = bus.FindChild("campos")!;
        var renderers = new List<MeshRenderer>();

        for (var c = 0; c < 2; c++)
        {
            var cam = campos.GetChild(c);
            cam.SetActive(true);
            // The view may move to its mirrored spot once it is switched on, so a frame has to run
            // before its position is read.
            host.RunFrame();
            var camera = cam.GetComponent<Camera>()!;
            renderers.Clear();
            foreach (var r in host.Engine.Rendering.Renderers)
            {
                if (r.SceneObject.ActiveInHierarchy)
                {
                    renderers.Add(r);
                }
            }

            var from = cam.Transform.Position;
            foreach (var corner in Corners(bus))
            {
                var blocker = FirstDrawnOnSegment(renderers, camera, bus, from, corner);
                Assert.True(blocker is null, $"level {level}, {cam.Name}: {blocker?.SceneObject.Path} hides the bus corner {corner} from {from}");
            }

            output.WriteLine($"level {level} {cam.Name}: {Vector3.Distance(from, bus.Transform.Position):0.0} m from the bus{(cam.GetComponent<VehicleCameraFixedView>()!.Mirrored ? ", on the mirrored side" : string.Empty)}");
            cam.SetActive(false);
        }
    }

    /// <summary>The bus body's eight corners, a little inside it, and points along its middle.</summary>
    private static IEnumerable<Vector3> Corners(SceneObject bus)
    {
        var c = bus.GetComponent<VehicleController>()!;
        var t = bus.Transform;
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i each choose one side: i = 5 (binary 101) gives x = -1.1, y =
            // 0.5 and the rear end, 0.2 m inside it.
            var local = new Vector3((i & 1) == 0 ? 1.1f : -1.1f, (i & 2) == 0 ? 0.5f : c.BodyHeight - 0.2f, (i & 4) == 0 ? c.BodyLength * 0.5f - 0.2f : -c.BodyLength * 0.5f + 0.2f);
            yield return t.Position + Vector3.Transform(local, t.Rotation);
        }

        for (var k = -1; k <= 1; k++)
        {
            // Three points at 60 % of the height, at -30 %, 0 and 30 % of the length, catch a
            // narrow thing that passes between the corner lines.
            yield return t.Position + Vector3.Transform(new Vector3(0f, c.BodyHeight * 0.6f, k * c.BodyLength * 0.3f), t.Rotation);
        }
    }

    /// <summary>The first renderer the camera sees (not the bus's own) with a triangle crossing the segment.</summary>
    private static MeshRenderer? FirstDrawnOnSegment(List<MeshRenderer> renderers, Camera camera, SceneObject bus, Vector3 from, Vector3 to)
    {
        var dir = to - from;
        var length = dir.Length();
        // With a unit direction, t in both hit tests is a distance, comparable with length.
        dir /= length;
        foreach (var r in renderers)
        {
            // The bus is left out because the target points lie within its body, behind its own
            // panels.
            if (!r.Enabled || r.Mesh is null || !camera.SeesLayer(r.SceneObject.Layer) || IsUnder(r.Transform, bus.Transform))
            {
                continue;
            }

            var b = r.WorldBounds;
            if (!SlabHit(b.Min, b.Max, from, dir, length))
            {
                continue;
            }

            var m = r.Transform.LocalToWorld;
            var p = r.Mesh.Positions;
            var idx = r.Mesh.Indices;
            for (var i = 0; i < idx.Length; i += 3)
            {
                var a = Vector3.Transform(p[idx[i]], m);
                var bb = Vector3.Transform(p[idx[i + 1]], m);
                var cc = Vector3.Transform(p[idx[i + 2]], m);
                // RayTriangle does not bound t, so hits behind the camera or beyond the point are
                // dropped here, along with anything within 5 cm of either end.
                if (RayTriangle(from, dir, a, bb, cc, out var t) && t > 0.05f && t < length - 0.05f)
                {
                    // The first hit in list order, not the nearest one; a single culprit is enough
                    // to fail the test.
                    return r;
                }
            }
        }

        return null;
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var x = t; x is not null; x = x.Parent)
        {
            if (x == root)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Narrows the stretch 0..length to the part inside the box, axis by axis. Looking along +Z
    /// from 0 over 10 m, a box at z 4 to 6 leaves 4..6, while one at 12 to 14 leaves 12..10, which
    /// is empty and so a miss.
    /// </summary>
    private static bool SlabHit(Vector3 min, Vector3 max, Vector3 o, Vector3 d, float length)
    {
        float t0 = 0f, t1 = length;
        for (var k = 0; k < 3; k++)
        {
            var ok = k == 0 ? o.X : k == 1 ? o.Y : o.Z;
            var dk = k == 0 ? d.X : k == 1 ? d.Y : d.Z;
            var lo = k == 0 ? min.X : k == 1 ? min.Y : min.Z;
            var hi = k == 0 ? max.X : k == 1 ? max.Y : max.Z;
            // Parallel to this pair of faces the division would blow up; the segment is then
            // between them all the way or not at all.
            if (MathF.Abs(dk) < 1e-9f)
            {
                if (ok < lo || ok > hi)
                {
                    return false;
                }

                continue;
            }

            var a = (lo - ok) / dk;
            var b = (hi - ok) / dk;
            t0 = MathF.Max(t0, MathF.Min(a, b));
            t1 = MathF.Min(t1, MathF.Max(a, b));
            if (t0 > t1)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Möller–Trumbore intersection. Only the size of det is tested, not its sign, so a triangle is
    /// hit from either side.
    /// </summary>
    private static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-9f)
        {
            return false;
        }

        var inv = 1f / det;
        var s = o - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f)
        {
            return false;
        }

        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f)
        {
            return false;
        }

        t = Vector3.Dot(e2, q) * inv;
        return true;
    }
}
