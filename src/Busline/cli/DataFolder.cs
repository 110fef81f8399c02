namespace Busline;

/// <summary>
/// Where the game keeps preferences, logs, caches, the event log and screenshots when no
/// <c>--data-dir</c> is given: the per-user application data folder of the operating system.
/// </summary>
public static class DataFolder
{
    /// <summary>
    /// The default data folder for <paramref name="os"/>, read from the given environment only, so the
    /// rule for every OS can be checked on any OS.
    /// </summary>
    /// <param name="os">The operating system whose layout applies.</param>
    /// <param name="environment">Looks up an environment variable; null or empty means unset.</param>
    /// <remarks>
    /// Linux: <c>$XDG_DATA_HOME/busline</c>, else <c>$HOME/.local/share/busline</c>. A relative
    /// XDG_DATA_HOME is ignored, as the XDG rules ask. Windows: <c>%APPDATA%\Busline</c>, else
    /// <c>%USERPROFILE%\AppData\Roaming\Busline</c>. macOS: <c>$HOME/Library/Application Support/Busline</c>.
    /// Paths are joined with the separator of <paramref name="os"/>, not of the machine running this.
    /// </remarks>
    /// <exception cref="InvalidOperationException">The environment names no home folder at all.</exception>
    public static string Default(HostOs os, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        switch (os)
        {
            case HostOs.Windows:
                var appData = Get(environment, "APPDATA");
                if (appData is not null)
                {
                    return Join('\\', appData, "Busline");
                }

                var profile = Get(environment, "USERPROFILE") ?? Home(environment, os);
                return Join('\\', profile, "AppData", "Roaming", "Busline");

            case HostOs.MacOS:
                return Join('/', Home(environment, os), "Library", "Application Support", "Busline");

            default:
                var xdg = Get(environment, "XDG_DATA_HOME");
                if (xdg is not null && xdg.StartsWith('/'))
                {
                    return Join('/', xdg, "busline");
                }

                return Join('/', Home(environment, os), ".local", "share", "busline");
        }
    }

    /// <summary>The default data folder of the machine this runs on, from the process environment.</summary>
    public static string ForThisMachine() => Default(CurrentOs(), Environment.GetEnvironmentVariable);

    /// <summary>The operating system this process runs on.</summary>
    public static HostOs CurrentOs() =>
        OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Linux;

    private static string Home(Func<string, string?> environment, HostOs os)
    {
        var home = Get(environment, "HOME");
        if (home is not null)
        {
            return home;
        }

        // A service account or a stripped-down container may run without HOME; the runtime still knows
        // the profile folder when the OS in question is the one we run on.
        if (os == CurrentOs())
        {
            var profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (!string.IsNullOrEmpty(profile))
            {
                return profile;
            }
        }

        throw new InvalidOperationException("no home folder is known (HOME is not set); pass --data-dir DIR");
    }

    private static string? Get(Func<string, string?> environment, string name)
    {
        var value = environment(name);
        return string.IsNullOrWhiteSpace(value) ? null : value;
    }

    private static string Join(char separator, string first, params string[] rest)
    {
        // A trailing separator ("/home/ana/") must not double up; a bare root "/" becomes "" + "/busline".
        var path = first.TrimEnd('/', separator);
        foreach (var part in rest)
        {
            path += separator + part;
        }

        return path;
    }
}
