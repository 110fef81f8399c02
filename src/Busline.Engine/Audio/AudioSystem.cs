namespace Busline.Engine;

/// <summary>Placeholder: the audio system.</summary>
public sealed class AudioSystem
{
    private readonly GameEngine engine;

    internal AudioSystem(GameEngine engine) => this.engine = engine;

    internal void Update(float dt)
    {
        _ = engine;
        _ = dt;
    }
}
