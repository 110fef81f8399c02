namespace Busline.Engine;

/// <summary>
/// Hears the pointer that went down on its object going up again, wherever the pointer is by then.
/// </summary>
/// <remarks>Any enabled component of an active UI object may implement it; <see cref="UiSystem"/> says which object an event goes to.</remarks>
public interface IPointerUpHandler
{
    /// <param name="e">The pointer's state, valid only during the call (the same instance is reused).</param>
    void OnPointerUp(PointerEventData e);
}
