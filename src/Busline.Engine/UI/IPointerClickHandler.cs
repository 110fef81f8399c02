namespace Busline.Engine;

/// <summary>
/// Hears a click: the pointer went down on its object and came up over it again.
/// </summary>
/// <remarks>Any enabled component of an active UI object may implement it; <see cref="UiSystem"/> says which object an event goes to.</remarks>
public interface IPointerClickHandler
{
    /// <param name="e">The pointer's state, valid only during the call (the same instance is reused).</param>
    void OnPointerClick(PointerEventData e);
}
