using System.Runtime.InteropServices;

namespace Busline.Tests.Render;

/// <summary>Presses real keys on the X display through the XTest extension, as a player's keyboard would.</summary>
internal static class XKeyboard
{
    public const ulong F2 = 0xFFBF;
    public const ulong F12 = 0xFFC9;
    public const ulong ControlLeft = 0xFFE3;

    /// <summary>Presses (or lets go of) a key; false where there is no X display or no XTest.</summary>
    /// <remarks>Press and release with frames between: raylib reads the keyboard once a frame, and a key
    /// that went down and up between two reads never counts as pressed.</remarks>
    public static bool Send(ulong key, bool down)
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libXtst.so.6", out _))
        {
            return false;
        }

        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            return false;
        }

        try
        {
            XTestFakeKeyEvent(display, XKeysymToKeycode(display, key), down ? 1 : 0, 0);
            XSync(display, 0);
            return true;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>Moves the pointer, so the window under it gets the keyboard where no window manager gives focus.</summary>
    public static void MovePointer(int x, int y)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display != IntPtr.Zero)
        {
            XTestFakeMotionEvent(display, -1, x, y, 0);
            XSync(display, 0);
            XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport("libX11.so.6")]
    private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
}
