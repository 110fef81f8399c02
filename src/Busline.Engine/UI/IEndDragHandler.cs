namespace Busline.Engine;

/// <summary>
/// Hears the end of a drag that began on its object, after the up and click events of the release.
/// </summary>
/// <remarks>Any enabled component of an active UI object may implement it; <see cref="UiSystem"/> says which object an event goes to.</remarks>
public interface IEndDragHandler
{
    /// <param name="e">The pointer's state, valid only during the call (the same instance is reused).</param>
    void OnEndDrag(PointerEventData e);
}
