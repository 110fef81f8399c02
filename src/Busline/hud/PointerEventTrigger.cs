using Busline.Engine;

namespace Busline;

/// <summary>
/// Forwards pointer events of the widget it sits on to handlers that other components install, so a
/// component can listen to a widget it does not sit on (the steering wheel listens to its image).
/// </summary>
public sealed class PointerEventTrigger : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public event Action<PointerEventData>? PointerDown;

    public event Action<PointerEventData>? Drag;

    public event Action<PointerEventData>? PointerUp;

    public void OnPointerDown(PointerEventData e) => PointerDown?.Invoke(e);

    public void OnDrag(PointerEventData e) => Drag?.Invoke(e);

    public void OnPointerUp(PointerEventData e) => PointerUp?.Invoke(e);
}
