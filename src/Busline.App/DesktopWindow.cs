using Busline.Desktop;

namespace Busline.App;

/// <summary>
/// The game in the real window. Script and screenshot frames each advance exactly 1/60 s of game time,
/// whatever the machine's real frame rate, so a script behaves the same windowed and headless.
/// </summary>
public sealed class DesktopWindow : IGameWindow
{
    private readonly DesktopHost host;

    /// <summary>Takes over <paramref name="host"/>: disposing this window closes it.</summary>
    public DesktopWindow(DesktopHost host) => this.host = host ?? throw new ArgumentNullException(nameof(host));

    /// <inheritdoc/>
    public bool HasWindow => true;

    /// <inheritdoc/>
    public bool RunFrame() => host.RunOneFrame(HeadlessRunner.FrameTime);

    /// <inheritdoc/>
    public void SaveScreenshot(string path) => host.SaveScreenshot(path);

    /// <inheritdoc/>
    public int Run() => host.Run();

    /// <inheritdoc/>
    public void Dispose() => host.Dispose();
}
