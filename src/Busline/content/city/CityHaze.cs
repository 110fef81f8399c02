using Busline.Engine;

namespace Busline;

/// <summary>
/// The air over the city at street level: a light haze that leaves the streets near the bus clear and
/// swallows the far end of the long avenues into the sky's own pale blue at the horizon. On while its
/// scene is loaded; the fog it found is put back when it goes, so the menu's view over the city stays clear.
/// </summary>
public sealed class CityHaze : Component
{
    /// <summary>The sky's colour at the horizon: the level cameras' clear colour, paled.</summary>
    public static readonly Color Haze = new(0.71f, 0.83f, 0.95f);

    /// <summary>Where the haze begins, metres from the camera.</summary>
    public const float HazeStart = 160f;

    /// <summary>
    /// Where it is full; nothing farther is drawn. PERF: the end of an avenue is many small, far triangles.
    /// </summary>
    public const float HazeEnd = 360f;

    private (Color Color, float Start, float End, float Density) before;

    protected override void OnEnabled()
    {
        var r = Engine.Rendering;
        before = (r.FogColor, r.FogStart, r.FogEnd, r.FogDensity);
        r.FogColor = Haze;
        r.FogStart = HazeStart;
        r.FogEnd = HazeEnd;
        r.FogDensity = 1f;
    }

    protected override void OnDisabled()
    {
        var r = Engine.Rendering;
        (r.FogColor, r.FogStart, r.FogEnd, r.FogDensity) = before;
    }
}
