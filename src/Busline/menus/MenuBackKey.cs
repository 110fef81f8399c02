using Busline.Engine;

namespace Busline;

/// <summary>
/// Escape and the pad's B button go back on a menu screen: they click the first of the screen's back
/// operations that has a button on show, so an open dialog closes before the screen is left.
/// </summary>
public sealed class MenuBackKey : Component
{
    /// <summary>Operations to try in order: the dialogs' close buttons first, the screen's back last.</summary>
    public string[] operations = Array.Empty<string>();

    protected override void OnFrame()
    {
        var input = Engine.Input;
        if (!input.BackPressed && !input.GetButtonDown(GamepadButtons.B))
        {
            return;
        }

        var ui = Engine.Ui;
        for (var i = 0; i < operations.Length; i++)
        {
            if (ui.Click(operations[i]))
            {
                return;
            }
        }
    }
}
