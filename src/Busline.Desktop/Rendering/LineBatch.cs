/*
 * Build turns the enabled lines into triangles in one CPU array, uploads it, and records a Range
 * per line. A caller then walks Get from 0 to Count - 1 and passes each range to Draw, which
 * issues only that slice of the shared buffer. The ranges hold until the next Build, which
 * overwrites them. Vertices use the layout of GpuMesh, so both must change together.
 */
using System.Numerics;
using Busline.Engine;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Turns every line renderer into a flat ribbon on the ground plane (the navigation line is seen from
/// above on the map), all in one dynamic vertex buffer rebuilt once per frame.
/// </summary>
internal sealed unsafe class LineBatch : IDisposable
{
    private float[] data = new float[GpuMesh.Stride * 6 * 256];
    private Range[] ranges = new Range[8];
    private uint vao;
    private uint vbo;
    private int capacityFloats;

    public int Count { get; private set; }

    /// <summary>Rebuilds the ribbons of all enabled lines.</summary>
    public void Build(IReadOnlyList<LineRenderer> lines)
    {
        Count = 0;
        var used = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var n = line.PositionCount;
            // Written as a negated comparison so that a NaN width is skipped too.
            if (!line.IsActiveAndEnabled || n < 2 || !(line.Width > 0f))
            {
                continue;
            }

            var start = used / GpuMesh.Stride;
            // Each segment takes two triangles: 3 points give 2 segments, 12 vertices and 108
            // floats.
            EnsureData(used + ((n - 1) * 6 * GpuMesh.Stride));
            var half = line.Width * 0.5f;
            var prevLeft = Vector3.Zero;
            var prevRight = Vector3.Zero;
            for (var p = 0; p < n; p++)
            {
                var point = line.GetWorldPosition(p);
                var offset = Side(line, p, n) * half;
                var left = point - offset;
                var right = point + offset;
                if (p > 0)
                {
                    // Neighbouring segments share the left and right points at their joint, so the
                    // ribbon has no gaps there.
                    used = Put(used, prevLeft);
                    used = Put(used, prevRight);
                    used = Put(used, right);
                    used = Put(used, prevLeft);
                    used = Put(used, right);
                    used = Put(used, left);
                }

                prevLeft = left;
                prevRight = right;
            }

            if (Count == ranges.Length)
            {
                Array.Resize(ref ranges, ranges.Length * 2);
            }

            // Start and length count vertices, not floats, as DrawVertexArray expects.
            ranges[Count++] = new Range(start, (used / GpuMesh.Stride) - start, line.SceneObject.Layer, line.Color);
        }

        if (used == 0)
        {
            return;
        }

        // A new buffer takes the whole length of the array, not just the used part, so later
        // frames can grow up to that size with a plain update.
        if (vao == 0 || capacityFloats < used)
        {
            Release();
            capacityFloats = data.Length;
            vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            fixed (float* d = data)
            {
                vbo = Rlgl.LoadVertexBuffer(d, capacityFloats * sizeof(float), true);
            }

            GpuMesh.DescribeVertexLayout();
            Rlgl.DisableVertexArray();
        }
        else
        {
            fixed (float* d = data)
            {
                Rlgl.UpdateVertexBuffer(vbo, d, used * sizeof(float), 0);
            }
        }
    }

    /// <summary>
    /// An index at or past Count may return a stale range from an earlier Build.
    /// </summary>
    public Range Get(int index) => ranges[index];

    public void Draw(in Range range)
    {
        if (vao == 0 || range.VertexCount == 0)
        {
            return;
        }

        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArray(range.Start, range.VertexCount);
        Rlgl.DisableVertexArray();
    }

    public void Dispose() => Release();

    /// <summary>Unit vector across the ribbon at point <paramref name="p"/>, mitred at the joints.</summary>
    private static Vector3 Side(LineRenderer line, int p, int n)
    {
        var here = line.GetWorldPosition(p);
        var before = p > 0 ? Across(line.GetWorldPosition(p - 1), here) : Vector3.Zero;
        var after = p < n - 1 ? Across(here, line.GetWorldPosition(p + 1)) : Vector3.Zero;
        // A zero vector means there is no usable neighbour on that side: the line's end, or a
        // point that coincides on the ground.
        if (before == Vector3.Zero)
        {
            return after;
        }

        if (after == Vector3.Zero)
        {
            return before;
        }

        var miter = before + after;
        var length = miter.Length();
        // The two sides cancel out where the line doubles straight back, leaving no direction to
        // normalise.
        if (length < 1e-4f)
        {
            return after;
        }

        miter /= length;

        // Longer at sharp corners so the width holds, but never more than twice (hairpins).
        var cos = Vector3.Dot(miter, after);
        // At a right-angle turn cos is about 0.707, so the offset grows to about 1.41 half widths.
        return miter * Math.Min(1f / MathF.Max(cos, 0.5f), 2f);
    }

    private static Vector3 Across(Vector3 a, Vector3 b)
    {
        // Height is ignored, so a vertical step counts as no direction; a segment along +X gives
        // +Z.
        var d = new Vector3(b.X - a.X, 0f, b.Z - a.Z);
        var length = d.Length();
        return length < 1e-5f ? Vector3.Zero : new Vector3(-d.Z / length, 0f, d.X / length);
    }

    private int Put(int at, Vector3 p)
    {
        // Position, an upward normal, zero uv and opaque white; the line's own colour travels in
        // its Range instead.
        data[at] = p.X;
        data[at + 1] = p.Y;
        data[at + 2] = p.Z;
        data[at + 3] = 0f;
        data[at + 4] = 1f;
        data[at + 5] = 0f;
        data[at + 6] = 0f;
        data[at + 7] = 0f;
        data[at + 8] = BitConverter.UInt32BitsToSingle(0xFFFFFFFFu);
        return at + GpuMesh.Stride;
    }

    private void EnsureData(int floats)
    {
        if (floats > data.Length)
        {
            Array.Resize(ref data, Math.Max(floats, data.Length * 2));
        }
    }

    private void Release()
    {
        // Zeroing the handles makes a second call harmless and has the next non-empty Build create
        // a new buffer.
        if (vao != 0)
        {
            Rlgl.UnloadVertexArray(vao);
            Rlgl.UnloadVertexBuffer(vbo);
            vao = 0;
            vbo = 0;
        }
    }

    public readonly record struct Range(int Start, int VertexCount, int Layer, Engine.Color Color);
}
