using System.Globalization;
using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// An axis-aligned rectangle in screen pixels: <see cref="X"/>, <see cref="Y"/> is the top-left corner,
/// y grows downwards.
/// </summary>
/// <param name="X">Left edge.</param>
/// <param name="Y">Top edge.</param>
/// <param name="Width">Width.</param>
/// <param name="Height">Height.</param>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    /// <summary>Left edge (same as <see cref="X"/>).</summary>
    public float Left => X;

    /// <summary>Top edge (same as <see cref="Y"/>).</summary>
    public float Top => Y;

    /// <summary>Right edge, X + Width.</summary>
    public float Right => X + Width;

    /// <summary>Bottom edge, Y + Height.</summary>
    public float Bottom => Y + Height;

    /// <summary>The top-left corner.</summary>
    public Vector2 Position => new(X, Y);

    /// <summary>Width and height.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>The middle of the rectangle.</summary>
    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>
    /// Whether a point lies inside. The left and top edges belong to the rectangle, the right and bottom
    /// edges do not, so two rectangles sharing an edge never both contain a point on it.
    /// </summary>
    public bool Contains(Vector2 point) =>
        point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    /// <inheritdoc />
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"({X:0.##}, {Y:0.##}, {Width:0.##}, {Height:0.##})");
}
