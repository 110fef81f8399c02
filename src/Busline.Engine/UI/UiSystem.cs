namespace Busline.Engine;

/// <summary>Placeholder: the UI system.</summary>
public sealed class UiSystem
{
    private readonly GameEngine engine;

    internal UiSystem(GameEngine engine) => this.engine = engine;

    internal void ProcessInput() => _ = engine;
}
