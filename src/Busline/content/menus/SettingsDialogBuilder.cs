using Busline.Engine;

namespace Busline;

/// <summary>The settings dialog of the main menu and the level's pause dialog.</summary>
public static class SettingsDialogBuilder
{
    /// <summary>Binds the dialog's widgets to their settings operations, as the dialog's content does.</summary>
    public static void Bind(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.soundToggle is { } sound)
        {
            sound.ValueChanged += settings.Btn_Sound_Click;
        }

        if (settings.musicToggle is { } music)
        {
            music.ValueChanged += settings.Btn_Music_Click;
        }

        if (settings.TransmissionToggle is { } transmission)
        {
            transmission.ValueChanged += settings.Btn_Transmission_Click;
        }

        if (settings.tiltslider is { } tilt)
        {
            tilt.ValueChanged += _ => settings.TiltSensitivity();
        }
    }
}
