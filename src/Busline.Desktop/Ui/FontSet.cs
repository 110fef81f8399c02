using System.Diagnostics;
using System.Numerics;
using Busline.Engine;
using Raylib_cs;

namespace Busline.Desktop.Ui;

/// <summary>
/// The game's two typefaces (regular and bold), rasterised once at 64 px and drawn smaller with bilinear
/// filtering. Text is laid out glyph by glyph from a char lookup table, so drawing a label allocates
/// nothing (Raylib's string entry points marshal a copy of every string).
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    /// <summary>Pixel size the atlases are rasterised at.</summary>
    public const int AtlasSize = 64;

    // Latin-1 covers every string the game shows (prices, accents in names, the degree sign).
    private const int FirstCodepoint = 32;
    private const int LastCodepoint = 255;

    private readonly Face regular;
    private readonly Face bold;

    public FontSet(DebugLog log)
    {
        regular = Load("DejaVu Sans", log);
        bold = Load("DejaVu Sans:bold", log);
    }

    public bool UsingFallback => regular.Fallback || bold.Fallback;

    /// <summary>Width and height of one line of text at <paramref name="size"/> pixels.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size, bool isBold)
    {
        var face = isBold ? bold : regular;
        var scale = size / face.Font.BaseSize;
        float width = 0f, widest = 0f;
        var lines = 1;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                widest = Math.Max(widest, width);
                width = 0f;
                lines++;
                continue;
            }

            width += Advance(face, c) * scale + Spacing(size);
        }

        widest = Math.Max(widest, width);
        return new Vector2(widest, lines * size * LineHeight);
    }

    /// <summary>Line advance as a multiple of the font size.</summary>
    public const float LineHeight = 1.15f;

    /// <summary>Draws one line of text with its top-left corner at <paramref name="position"/>.</summary>
    public void DrawLine(ReadOnlySpan<char> text, Vector2 position, float size, bool isBold, Raylib_cs.Color tint)
    {
        var face = isBold ? bold : regular;
        var font = face.Font;
        var scale = size / font.BaseSize;
        var x = position.X;
        var pad = font.GlyphPadding;

        // One quad per glyph; keep the line in one batch.
        Shapes.Room(text.Length * 4);
        foreach (var c in text)
        {
            var index = face.Index(c);
            var glyph = font.Glyphs[index];
            if (c != ' ' && c != '\t')
            {
                var rec = font.Recs[index];
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + (2 * pad), rec.Height + (2 * pad));
                var dst = new Rectangle(
                    x + ((glyph.OffsetX - pad) * scale),
                    position.Y + ((glyph.OffsetY - pad) * scale),
                    src.Width * scale,
                    src.Height * scale);
                Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, tint);
            }

            x += (glyph.AdvanceX != 0 ? glyph.AdvanceX : GlyphWidth(font, index)) * scale + Spacing(size);
        }
    }

    public void Dispose()
    {
        Unload(regular);
        if (!ReferenceEquals(bold, regular))
        {
            Unload(bold);
        }
    }

    private static float Spacing(float size) => size / 64f;

    private static float Advance(Face face, char c)
    {
        var index = face.Index(c);
        var glyph = face.Font.Glyphs[index];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : GlyphWidth(face.Font, index);
    }

    private static float GlyphWidth(Font font, int index) => font.Recs[index].Width;

    private static void Unload(Face face)
    {
        if (!face.Fallback)
        {
            Raylib.UnloadFont(face.Font);
        }
    }

    private static Face Load(string pattern, DebugLog log)
    {
        var path = FindFontFile(pattern);
        if (path is not null)
        {
            var codepoints = new int[LastCodepoint - FirstCodepoint + 1];
            for (var i = 0; i < codepoints.Length; i++)
            {
                codepoints[i] = FirstCodepoint + i;
            }

            var font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0 && font.Texture.Id != 0)
            {
                Raylib.GenTextureMipmaps(&font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new Face(font, false);
            }
        }

        log.Log($"Fonts: '{pattern}' not found, using the built-in font");
        var fallback = Raylib.GetFontDefault();
        return new Face(fallback, true);
    }

    /// <summary>Asks fontconfig for the file of a font pattern; null when it is not installed.</summary>
    private static string? FindFontFile(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var process = Process.Start(psi);
            if (process is null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(5000);

            // fc-match always answers with something; only a TrueType/OpenType file will load.
            if (output.Length > 0 && File.Exists(output)
                && (output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
            {
                return output;
            }
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No fontconfig on this system (Windows, bare containers).
        }

        return null;
    }

    private sealed class Face
    {
        private readonly int[] lookup = new int[LastCodepoint + 1];

        public Face(Font font, bool fallback)
        {
            Font = font;
            Fallback = fallback;
            var question = 0;
            for (var i = 0; i < font.GlyphCount; i++)
            {
                if (font.Glyphs[i].Value == '?')
                {
                    question = i;
                }
            }

            Array.Fill(lookup, question);
            for (var i = 0; i < font.GlyphCount; i++)
            {
                var value = font.Glyphs[i].Value;
                if (value >= 0 && value <= LastCodepoint)
                {
                    lookup[value] = i;
                }
            }
        }

        public Font Font { get; }

        public bool Fallback { get; }

        public int Index(char c) => c <= LastCodepoint ? lookup[c] : lookup['?'];
    }
}
