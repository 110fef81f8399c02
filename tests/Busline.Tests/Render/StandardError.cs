/*
 * Points file descriptor 2 at a pipe while an action runs, then reads back what arrived as UTF-8
 * text, which also catches output that native libraries write without going through Console.
 * AlsaProbe opens a sound device by a made-up name and returns the library's result code. Both
 * call libc or libasound directly, so they need a system that has those libraries.
 */
using System.Runtime.InteropServices;

namespace Busline.Tests.Render;

/// <summary>Captures what native code writes to the process's standard error (file descriptor 2).</summary>
internal static class StandardError
{
    public static string Capture(Action action)
    {
        Console.Error.Flush();
        var pipe = new int[2];
        if (Pipe(pipe) != 0)
        {
            throw new InvalidOperationException("pipe failed");
        }

        // The duplicate keeps the real standard error reachable, so the finally block can put it
        // back even when the action throws.
        var saved = Dup(2);
        Dup2(pipe[1], 2);
        try
        {
            action();
        }
        finally
        {
            Dup2(saved, 2);
            Close(saved);
            // Restoring descriptor 2 dropped one write end and this drops the other; while either
            // stayed open, the read loop would wait for more instead of reaching end of file.
            Close(pipe[1]);
        }

        var buffer = new byte[65536];
        var total = 0;
        int n;
        // Stops at end of file (0), on an error (negative) or once the buffer is full, so at most
        // 65536 bytes are returned.
        while (total < buffer.Length && (n = (int)Read(pipe[0], buffer, total, buffer.Length - total)) > 0)
        {
            total += n;
        }

        Close(pipe[0]);
        return System.Text.Encoding.UTF8.GetString(buffer, 0, total);
    }

    private static nint Read(int fd, byte[] buffer, int offset, int count) => ReadBytes(fd, ref buffer[offset], count);

    [DllImport("libc", EntryPoint = "pipe")]
    private static extern int Pipe([Out] int[] fds);

    [DllImport("libc", EntryPoint = "dup")]
    private static extern int Dup(int fd);

    [DllImport("libc", EntryPoint = "dup2")]
    private static extern int Dup2(int from, int to);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);

    [DllImport("libc", EntryPoint = "read")]
    private static extern nint ReadBytes(int fd, ref byte buffer, nint count);
}

/// <summary>Asks the Linux sound library for a device that does not exist.</summary>
internal static class AlsaProbe
{
    /// <returns>The library's (negative) error code.</returns>
    public static int OpenMissingDevice()
    {
        var result = Open(out var handle, "busline_no_such_device", 0, 0);
        if (result >= 0)
        {
            Close(handle);
        }

        return result;
    }

    [DllImport("libasound.so.2", EntryPoint = "snd_pcm_open", CharSet = CharSet.Ansi)]
    private static extern int Open(out IntPtr handle, string name, int stream, int mode);

    [DllImport("libasound.so.2", EntryPoint = "snd_pcm_close")]
    private static extern int Close(IntPtr handle);
}
