namespace Busline.Engine;

/// <summary>
/// Hears every move of the pointer that went down on its object, once per frame in which it moved, after the drag began.
/// </summary>
/// <remarks>Any enabled component of an active UI object may implement it; <see cref="UiSystem"/> says which object an event goes to.</remarks>
public interface IDragHandler
{
    /// <param name="e">The pointer's state, valid only during the call (the same instance is reused).</param>
    void OnDrag(PointerEventData e);
}
