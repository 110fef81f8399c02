using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// The settings button of the level's pause dialog and the settings dialog it opens, so the player can
/// change sound, transmission, shadows or the control scheme mid-level.
/// </summary>
public static class PauseSettingsBuilder
{
    /// <summary>Adds the button under the pause dialog's panel and the dialog on top of the level's
    /// canvas; does nothing when the level has no pause dialog.</summary>
    public static void Add(SceneObject canvas, SoundManager? sound)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var panel = canvas.Find("PauseDialoge/Panel");
        if (panel is null)
        {
            return;
        }

        var (dialog, settings, close) = SettingsDialogBuilder.Build(canvas, canvas, sound, "SettingsClose");
        close.Clicked += () =>
        {
            sound?.ButtonClickSound();
            dialog.SetActive(false);
        };
        MenuKit.Focus(dialog, close, close);

        var open = MenuKit.IconButton(panel, "Settings", MenuKit.TopRight, new Vector2(-16f, 16f), 56f, MenuKit.Blue, "SettingsOpen", UiIcons.Settings);
        open.Clicked += () =>
        {
            sound?.ButtonClickSound();
            settings.onClickSettingButton();
            dialog.SetActive(true);
        };
        open.Pressed += () => MenuButtons.Shrink(open.SceneObject);
        MenuKit.RestoreOnRelease(open);
    }
}
