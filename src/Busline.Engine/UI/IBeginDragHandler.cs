namespace Busline.Engine;

/// <summary>
/// Hears the pointer that went down on its object start to move (by at least <see cref="UiSystem.DragThreshold"/>).
/// </summary>
/// <remarks>Any enabled component of an active UI object may implement it; <see cref="UiSystem"/> says which object an event goes to.</remarks>
public interface IBeginDragHandler
{
    /// <param name="e">The pointer's state, valid only during the call (the same instance is reused).</param>
    void OnBeginDrag(PointerEventData e);
}
