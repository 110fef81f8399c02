namespace Busline;

/// <summary>What the command line asked for, after parsing and checking.</summary>
public sealed class GameOptions
{
    /// <summary>Frames run before the picture is taken when <c>--screenshot</c> comes without <c>--frames</c>.</summary>
    public const int DefaultScreenshotFrames = 60;

    /// <summary>Folder for preferences, logs, caches, the event log and screenshots; null for the per-user default.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The start scene as given: a build index or a scene name.</summary>
    public string Scene { get; init; } = "0";

    /// <summary>Open the window full screen.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Run without a window on fixed 1/60 s frames.</summary>
    public bool Headless { get; init; }

    /// <summary>A script to run instead of handing control to the player; null for none.</summary>
    public string? ScriptFile { get; init; }

    /// <summary>Take a picture of the window after <see cref="Frames"/> frames and exit; null for none.</summary>
    public string? ScreenshotFile { get; init; }

    /// <summary>Frames to run before the screenshot.</summary>
    public int Frames { get; init; } = DefaultScreenshotFrames;

    /// <summary>The autopilot drives every level run from its objective to its outcome.</summary>
    public bool Autopilot { get; init; }
}
