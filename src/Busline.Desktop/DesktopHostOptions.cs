namespace Busline.Desktop;

/// <summary>How the desktop host opens its window and what it does around each frame.</summary>
public sealed class DesktopHostOptions
{
    /// <summary>Window width in pixels when not full screen.</summary>
    public int Width = 1280;

    /// <summary>Window height in pixels when not full screen.</summary>
    public int Height = 720;

    /// <summary>Start in borderless full screen.</summary>
    public bool Fullscreen;

    /// <summary>When set, a screenshot is written here after <see cref="ScreenshotAfterFrames"/> frames.</summary>
    public string? ScreenshotFile;

    /// <summary>Frames to draw before <see cref="ScreenshotFile"/> is written.</summary>
    public int ScreenshotAfterFrames;

    /// <summary>The data folder: the screenshot key saves into its "screenshots" subfolder.</summary>
    public string DataDirectory = "";

    /// <summary>4x multisampling: true or false, or null to use it unless rendering is in software.</summary>
    public bool? Antialiasing;

    /// <summary>Wait for the display's vertical blank (on unless a benchmark wants every frame it can get).</summary>
    public bool VSync = true;

    /// <summary>Called once per frame after the engine frame and before drawing; return false to close.</summary>
    public Func<bool>? PerFrame;
}
