namespace Busline.Engine;

/// <summary>
/// Makes a dialog or menu panel walkable without a pointer: while it is the top-most active scope, its
/// interactable buttons take keyboard and pad focus. Arrows and the d-pad move to the nearest button in
/// that direction, Tab and Shift+Tab to the next and previous in hierarchy order, Enter or pad A presses
/// the focused button (released, and so clicked, when the key comes up), Escape or pad B clicks
/// <see cref="BackButton"/>.
/// </summary>
/// <remarks>
/// <para>Put it on the object that is shown and hidden as the dialog (the one whose active flag opens it):
/// the scope is live exactly while that object is active. Of several live scopes the one drawn on top
/// wins: the higher canvas, then the later element in hierarchy order, as the pointer sees them.</para>
/// <para>A key presses a button only when the pointer pressed at its centre would reach it
/// (<see cref="UiSystem.IsReachable"/>), so an ad or another canvas over the dialog blocks keys too.</para>
/// </remarks>
public sealed class FocusScope : Component
{
    internal bool Registered;
    internal long RegistrationOrder;

    /// <summary>The button focused when the scope opens; the first interactable one in hierarchy order when
    /// unset or not available.</summary>
    public UiButton? DefaultButton { get; set; }

    /// <summary>The button Escape and pad B click (Back, Cancel, Resume); null leaves the back key to others.</summary>
    public UiButton? BackButton { get; set; }

    /// <summary>The focused button of this scope as last chosen; null until the scope is first asked or moved,
    /// and again each time it opens. <see cref="UiSystem.FocusedButton"/> resolves it.</summary>
    public UiButton? Focused { get; internal set; }

    internal override void EngineEnabled() => Engine.Ui.Focus.Register(this);

    internal override void EngineDisabled() => Engine.Ui.Focus.Unregister(this);

    internal override void EngineDestroyed() => Engine.Ui.Focus.Unregister(this);
}
