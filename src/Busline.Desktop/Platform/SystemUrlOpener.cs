using System.Diagnostics;

namespace Busline.Desktop.Platform;

/// <summary>Hands a URL to the desktop's own opener. The URL is one argument, never a shell command line.</summary>
internal static class SystemUrlOpener
{
    /// <summary>The opener program for this OS: xdg-open, open or explorer.</summary>
    public static string Program =>
        OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>The process start info that opens <paramref name="url"/>.</summary>
    public static ProcessStartInfo StartInfo(string url)
    {
        var psi = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(url);
        return psi;
    }

    public static bool Open(string url)
    {
        using var process = Process.Start(StartInfo(url));
        return process is not null;
    }
}
