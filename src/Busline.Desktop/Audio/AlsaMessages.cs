using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Busline.Desktop.Audio;

/// <summary>
/// Keeps the Linux sound library from printing its own lines to standard error. On a machine without a
/// sound card it prints some thirty "ALSA lib ..." lines while the device is probed, burying the game's
/// one line that it runs silent. Its error handler is process-wide and the sound backend loads the same
/// library, so installing ours first is enough.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static bool installed;

    /// <summary>Installs the quiet handler once; does nothing off Linux or where the library is missing.</summary>
    /// <returns>True when the handler is in place.</returns>
    public static bool Silence()
    {
        if (installed)
        {
            return true;
        }

        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library))
        {
            return false;
        }

        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
        {
            return false;
        }

        // The handler's C type is variadic; the fixed arguments come first in registers, so a callee that
        // reads only those and ignores the rest is called correctly.
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler;
        installed = set(&Quiet) == 0;
        return installed;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Quiet(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
