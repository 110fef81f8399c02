using System.Runtime.InteropServices;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Entry points of the system's GL library (the one GLFW made the context with) that Rlgl does not
/// wrap. Each is null where the library or the export cannot be found, and its callers fall back to
/// what Rlgl offers.
/// </summary>
internal static unsafe class SystemGl
{
    private const int DepthBufferBit = 0x00000100;
    private const int StencilBufferBit = 0x00000400;
    private const int ColorBufferBit = 0x00004000;
    private const int RendererName = 0x1F01;

    private static readonly nint Library = Load();

    /// <summary><c>glTexParameteri(target, name, value)</c>.</summary>
    public static readonly delegate* unmanaged<int, int, int, void> TexParameteri = (delegate* unmanaged<int, int, int, void>)Export("glTexParameteri");

    /// <summary><c>glClear(mask)</c>.</summary>
    private static readonly delegate* unmanaged<int, void> Clear = (delegate* unmanaged<int, void>)Export("glClear");

    /// <summary><c>glFlush()</c>.</summary>
    private static readonly delegate* unmanaged<void> FlushGl = (delegate* unmanaged<void>)Export("glFlush");

    /// <summary><c>glGetString(name)</c>.</summary>
    private static readonly delegate* unmanaged<int, byte*> GetString = (delegate* unmanaged<int, byte*>)Export("glGetString");

    /// <summary>Whether <see cref="Flush"/> reaches the GL.</summary>
    public static bool CanFlush => FlushGl is not null;

    /// <summary>Sends what has been drawn so far on to be rasterised, without waiting for it.</summary>
    public static void Flush()
    {
        if (FlushGl is not null)
        {
            FlushGl();
        }
    }

    /// <summary>The current context's renderer (<c>GL_RENDERER</c>), or null without a context or the library.</summary>
    public static string? Renderer()
    {
        if (GetString is null)
        {
            return null;
        }

        var name = GetString(RendererName);
        return name is null ? null : Marshal.PtrToStringUTF8((nint)name);
    }

    /// <summary>
    /// Whether <paramref name="renderer"/> names a GL that rasterises on the CPU: Mesa's llvmpipe, softpipe
    /// and swrast, Google's SwiftShader, Windows' own.
    /// </summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null &&
        (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
         renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
         renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) ||
         renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase) ||
         renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase) ||
         renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Clears the bound surface's colour to <paramref name="color"/>, and its depth and stencil, where
    /// raylib's ClearBackground clears colour and depth.
    /// </summary>
    /// <remarks>PERF: the window's depth buffer shares its words with the stencil; a clear of the depth
    /// alone makes software GL keep the stencil bits of every pixel, word by word, where a clear of both is
    /// a plain fill, some 0.2 ms sooner at 1280x720.</remarks>
    public static void ClearAll(Color color)
    {
        if (Clear is null)
        {
            Raylib.ClearBackground(color);
            return;
        }

        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        Clear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
    }

    private static nint Export(string name) =>
        Library != 0 && NativeLibrary.TryGetExport(Library, name, out var address) ? address : 0;

    private static nint Load()
    {
        string[] names = OperatingSystem.IsWindows()
            ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS()
                ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
                : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library))
            {
                return library;
            }
        }

        return 0;
    }
}
