namespace Busline.Desktop;

/// <summary>Facts about the desktop backend.</summary>
public static class DesktopInfo
{
    /// <summary>The window title.</summary>
    public const string WindowTitle = "Busline";
}
