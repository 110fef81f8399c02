using Busline.Engine;

namespace Busline;

/// <summary>
/// Where windows come from. The game itself never opens one: the executable that can draw supplies this,
/// so a headless build or a test runs the same launcher without any window code.
/// </summary>
public interface IGameDisplay
{
    /// <summary>Whether a window can open here (false with no display to show it on).</summary>
    bool IsAvailable { get; }

    /// <summary>Opens the game's window on <paramref name="engine"/>.</summary>
    /// <param name="engine">The engine the window runs and draws.</param>
    /// <param name="fullscreen">Start in borderless full screen.</param>
    /// <param name="dataDirectory">The data folder; screenshots taken in play go below it.</param>
    IGameWindow Open(GameEngine engine, bool fullscreen, string dataDirectory);
}
