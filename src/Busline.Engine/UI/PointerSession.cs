namespace Busline.Engine;

/// <summary>
/// One press from down to up: the objects chosen at the press to hear each kind of event, and the event
/// data handed to them. The real pointer has one; each button pressed by operation name has its own.
/// </summary>
internal sealed class PointerSession
{
    public PointerEventData Data { get; } = new();

    public bool Active;

    public SceneObject? Down;

    public SceneObject? Up;

    public SceneObject? Click;

    public SceneObject? BeginDrag;

    public SceneObject? Drag;

    public SceneObject? EndDrag;

    /// <summary>The button a press by operation name acts on; null for the real pointer.</summary>
    public UiButton? Button;

    public void Clear()
    {
        Active = false;
        Down = Up = Click = BeginDrag = Drag = EndDrag = null;
        Button = null;
        Data.PressTarget = null;
        Data.Dragging = false;
        Data.Delta = default;
    }
}
