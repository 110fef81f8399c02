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

    /// <summary>
    /// Whether OpenGL will most likely run in software: on Linux, when Mesa is told to
    /// (LIBGL_ALWAYS_SOFTWARE) or when there is no GPU render node (/dev/dri/renderD*), as in containers,
    /// virtual machines and CI. Always false on Windows and macOS.
    /// </summary>
    public static bool IsSoftwareRendering()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return false;
        }

        var forced = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE");
        if (!string.IsNullOrEmpty(forced) && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        try
        {
            return !Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri", "renderD*").Length == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }
}
