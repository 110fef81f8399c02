namespace Busline;

/// <summary>The desktop operating systems the game knows the per-user data folder of.</summary>
public enum HostOs
{
    /// <summary>Linux and other Unix-likes that follow the XDG base directory layout.</summary>
    Linux,

    /// <summary>Windows.</summary>
    Windows,

    /// <summary>macOS.</summary>
    MacOS,
}
