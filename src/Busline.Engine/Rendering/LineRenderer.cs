using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// A polyline of constant width drawn through its positions (the navigation line on the map).
/// Changing positions allocates nothing unless the count grows past what it held before.
/// </summary>
public sealed class LineRenderer : Component
{
    private Vector3[] positions = new Vector3[4];
    private int count;

    /// <summary>Line width in world units.</summary>
    public float Width { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Positions are world points (true, default) or points in the object's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Number of positions in use. Growing keeps the existing positions and adds zeros.</summary>
    public int PositionCount
    {
        get => count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            EnsureCapacity(value);
            if (value > count)
            {
                Array.Clear(positions, count, value - count);
            }

            count = value;
        }
    }

    /// <summary>The positions in use, as set.</summary>
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, count);

    public Vector3 GetPosition(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)count, nameof(index));
        return positions[index];
    }

    public void SetPosition(int index, Vector3 position)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)count, nameof(index));
        positions[index] = position;
    }

    /// <summary>Replaces all positions; <see cref="PositionCount"/> becomes the span's length.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> newPositions)
    {
        EnsureCapacity(newPositions.Length);
        newPositions.CopyTo(positions);
        count = newPositions.Length;
    }

    /// <summary>A position in world space, whichever space the line uses.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    internal override void EngineEnabled() => Engine.Rendering.AddLine(this);

    internal override void EngineDisabled() => Engine.Rendering.RemoveLine(this);

    internal override void EngineDestroyed() => Engine.Rendering.RemoveLine(this);

    private void EnsureCapacity(int needed)
    {
        if (needed > positions.Length)
        {
            Array.Resize(ref positions, Math.Max(needed, positions.Length * 2));
        }
    }
}
