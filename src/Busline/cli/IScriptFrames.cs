namespace Busline;

/// <summary>How a script advances the game: headless frames, or frames of the real window.</summary>
public interface IScriptFrames
{
    /// <summary>Whether <see cref="SaveScreenshot"/> can work (only with a window).</summary>
    bool HasWindow { get; }

    /// <summary>Runs one frame of 1/60 s; false when no more frames can run (the window was closed).</summary>
    bool RunFrame();

    /// <summary>Saves a picture of the window as PNG.</summary>
    /// <exception cref="IOException">The picture could not be saved; the message names the file.</exception>
    void SaveScreenshot(string path);
}
