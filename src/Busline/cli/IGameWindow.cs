namespace Busline;

/// <summary>
/// The window a windowed run plays in. Scripts and <c>--screenshot</c> step it one fixed 1/60 s frame at
/// a time; a plain windowed run hands it the loop until the player closes it.
/// </summary>
public interface IGameWindow : IScriptFrames, IDisposable
{
    /// <summary>Runs frames in real time until the window closes or the game quits.</summary>
    /// <returns>The process exit code.</returns>
    int Run();
}
