using Busline.Desktop;
using Busline.Engine;

namespace Busline.App;

/// <summary>The desktop's windows for the launcher: a Raylib window where a display is found.</summary>
public sealed class DesktopDisplay : IGameDisplay
{
    /// <inheritdoc/>
    public bool IsAvailable => DisplayProbe.HasDisplay();

    /// <inheritdoc/>
    public IGameWindow Open(GameEngine engine, bool fullscreen, string dataDirectory) =>
        new DesktopWindow(new DesktopHost(engine, new DesktopHostOptions
        {
            Fullscreen = fullscreen,
            DataDirectory = dataDirectory,
        }));
}
