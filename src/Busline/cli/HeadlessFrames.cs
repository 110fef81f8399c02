using Busline.Engine;

namespace Busline;

/// <summary>Script frames without a window: the engine alone, 1/60 s of game time per frame, as fast as it goes.</summary>
public sealed class HeadlessFrames : IScriptFrames
{
    private readonly GameEngine engine;

    public HeadlessFrames(GameEngine engine) => this.engine = engine ?? throw new ArgumentNullException(nameof(engine));

    /// <inheritdoc/>
    public bool HasWindow => false;

    /// <inheritdoc/>
    public bool RunFrame()
    {
        engine.RunFrame(HeadlessRunner.FrameTime);
        return true;
    }

    /// <inheritdoc/>
    public void SaveScreenshot(string path) => throw new InvalidOperationException("screenshot needs a window");
}
