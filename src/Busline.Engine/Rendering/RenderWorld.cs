namespace Busline.Engine;

/// <summary>Placeholder: the rendering model.</summary>
public sealed class RenderWorld
{
    private readonly GameEngine engine;

    internal RenderWorld(GameEngine engine) => this.engine = engine;

    internal void UpdateVisibility() => _ = engine;
}
