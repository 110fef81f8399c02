using Busline.Engine;

namespace Busline;

/// <summary>
/// The pause key of the level: Escape, or the pad's Start once the objective is confirmed, closes the map,
/// resumes from the pause dialog or presses the pause button, whichever is on offer.
/// </summary>
public sealed class PauseKey : Component
{
    public GameControl? controls;
    public MapManager? map;

    protected override void OnFrame()
    {
        var input = Engine.Input;
        var pressed = input.GetKeyDown(Key.Escape)
            || (input.Gamepad.Connected && input.GetButtonDown(GamepadButtons.Start) && controls?.ObjectiveDialoge is not { ActiveSelf: true });
        // A dialog's own back button (Resume, No thanks) has taken the key already.
        if (!pressed || controls is null || Engine.Ui.BackTaken)
        {
            return;
        }

        if (map is { IsOpen: true })
        {
            map.Cancle();
        }
        else if (controls.IsGamePause)
        {
            controls.ResumeButtonClicked(null);
        }
        else
        {
            Engine.Ui.Click("PauseButtonClicked");
        }
    }
}
