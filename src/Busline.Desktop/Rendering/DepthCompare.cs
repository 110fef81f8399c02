using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Turns on the depth-compare mode of a depth texture, so that a shadow lookup is one
/// <c>texture(sampler2DShadow, ...)</c> that the GL compares and filters bilinearly itself. Rlgl sets
/// only wrap and filter parameters, so <c>glTexParameteri</c> is called from the system's GL library,
/// the one GLFW made the context with; where that cannot be found, shadows fall back to four taps of
/// their own (<see cref="Available"/> false).
/// </summary>
internal static unsafe class DepthCompare
{
    private const int Texture2D = 0x0DE1;
    private const int TextureCompareMode = 0x884C;
    private const int TextureCompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int Lequal = 0x0203;
    private const int Linear = 0x2601;
    private const int ClampToEdge = 0x812F;

    private static readonly delegate* unmanaged<int, int, int, void> TexParameteri = SystemGl.TexParameteri;

    /// <summary>Whether the GL's own depth compare can be turned on here.</summary>
    public static bool Available => TexParameteri is not null;

    /// <summary>Sets compare mode, bilinear filtering and clamped edges on <paramref name="texture"/>; false when unavailable.</summary>
    public static bool Enable(uint texture)
    {
        if (TexParameteri is null)
        {
            return false;
        }

        Rlgl.EnableTexture(texture);
        TexParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        TexParameteri(Texture2D, TextureCompareFunc, Lequal);
        Rlgl.DisableTexture();
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_MAG_FILTER, Linear);
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_MIN_FILTER, Linear);
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_WRAP_S, ClampToEdge);
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_WRAP_T, ClampToEdge);
        return true;
    }
}
