namespace Busline.Engine;

/// <summary>
/// Hears the pointer going down on its object, or on a child that has no down handler of its own.
/// </summary>
/// <remarks>Any enabled component of an active UI object may implement it; <see cref="UiSystem"/> says which object an event goes to.</remarks>
public interface IPointerDownHandler
{
    /// <param name="e">The pointer's state, valid only during the call (the same instance is reused).</param>
    void OnPointerDown(PointerEventData e);
}
