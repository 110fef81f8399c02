using Busline.Desktop;

namespace Busline;

/// <summary>
/// Script frames in the real window, so the player watches the script play. Every frame still advances
/// exactly 1/60 s of game time, whatever the machine's real frame rate, so a script behaves the same
/// windowed and headless.
/// </summary>
public sealed class WindowFrames : IScriptFrames
{
    private readonly DesktopHost host;

    public WindowFrames(DesktopHost host) => this.host = host ?? throw new ArgumentNullException(nameof(host));

    /// <inheritdoc/>
    public bool HasWindow => true;

    /// <inheritdoc/>
    public bool RunFrame() => host.RunOneFrame(HeadlessRunner.FrameTime);

    /// <inheritdoc/>
    public void SaveScreenshot(string path) => host.SaveScreenshot(path);
}
