namespace Busline.Engine;

/// <summary>Render layers of scene objects.</summary>
public static class RenderLayers
{
    /// <summary>Drawn by every camera.</summary>
    public const int World = 0;

    /// <summary>Drawn only by map cameras (the navigation line, map icons).</summary>
    public const int MapOnly = 1;

    /// <summary>Drawn by the main cameras but not by map cameras.</summary>
    public const int NoMap = 2;
}
