using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>The walkers' direct step: a fixed distance per frame straight towards a point.</summary>
public static class PersonStep
{
    /// <summary>Distance covered in one frame, whatever the frame time or the time scale.</summary>
    public const float Length = 0.06f;

    /// <summary>The walking clip of the walkers' clip players.</summary>
    public const string WalkClip = "Move_Walk225";

    /// <summary>Moves <paramref name="person"/> at most one step towards <paramref name="point"/>; a point within a step is landed on.</summary>
    public static void Towards(Transform person, Vector3 point)
    {
        var from = person.Position;
        var d = point - from;
        var squared = d.LengthSquared();

        // A hair of slack: 50 steps of 0.06 add up to a little under 3 in single precision, and a walker
        // 3 units away must land on the point with its 50th step, not creep the last micrometre after it.
        person.Position = squared <= Snap * Snap ? point : from + (d * (Length / MathF.Sqrt(squared)));
    }

    private const float Snap = Length + 1e-5f;
}
