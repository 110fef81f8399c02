namespace Busline.Desktop;

/// <summary>Tells whether a window can be opened at all, without touching the windowing system.</summary>
public static class DisplayProbe
{
    /// <summary>On Linux, true when DISPLAY or WAYLAND_DISPLAY is set; always true on Windows and macOS.</summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
