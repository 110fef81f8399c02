namespace Busline.Desktop;

/// <summary>A copy of the window's pixels, top row first, four bytes (RGBA) per pixel.</summary>
public sealed class ScreenCapture
{
    private readonly byte[] rgba;

    /// <summary>Wraps pixel data; <paramref name="rgba"/> must hold width × height × 4 bytes.</summary>
    public ScreenCapture(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Expected {width * height * 4} bytes for {width}x{height}, got {rgba.Length}.", nameof(rgba));
        }

        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at column <paramref name="x"/>, row <paramref name="y"/> from the top.</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)x, (uint)Width, nameof(x));
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)y, (uint)Height, nameof(y));
            var i = ((y * Width) + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
    }

    /// <summary>Mean brightness (0..255, plain average of R, G and B) of a rectangle, clipped to the image.</summary>
    public double MeanBrightness(int x, int y, int width, int height)
    {
        var x0 = Math.Max(0, x);
        var y0 = Math.Max(0, y);
        var x1 = Math.Min(Width, x + width);
        var y1 = Math.Min(Height, y + height);
        long sum = 0;
        long n = 0;
        for (var row = y0; row < y1; row++)
        {
            for (var col = x0; col < x1; col++)
            {
                var i = ((row * Width) + col) * 4;
                sum += rgba[i] + rgba[i + 1] + rgba[i + 2];
                n++;
            }
        }

        return n == 0 ? 0 : sum / (3.0 * n);
    }

    /// <summary>How many distinct colours a rectangle holds (capped at <paramref name="cap"/>).</summary>
    public int DistinctColors(int x, int y, int width, int height, int cap = 4096)
    {
        var seen = new HashSet<int>();
        for (var row = Math.Max(0, y); row < Math.Min(Height, y + height); row++)
        {
            for (var col = Math.Max(0, x); col < Math.Min(Width, x + width); col++)
            {
                var i = ((row * Width) + col) * 4;
                seen.Add(rgba[i] | (rgba[i + 1] << 8) | (rgba[i + 2] << 16));
                if (seen.Count >= cap)
                {
                    return cap;
                }
            }
        }

        return seen.Count;
    }

    /// <summary>Pixels of a rectangle within <paramref name="tolerance"/> (per channel) of a colour.</summary>
    public int CountNear(int x, int y, int width, int height, byte r, byte g, byte b, int tolerance)
    {
        var count = 0;
        for (var row = Math.Max(0, y); row < Math.Min(Height, y + height); row++)
        {
            for (var col = Math.Max(0, x); col < Math.Min(Width, x + width); col++)
            {
                var i = ((row * Width) + col) * 4;
                if (Math.Abs(rgba[i] - r) <= tolerance && Math.Abs(rgba[i + 1] - g) <= tolerance && Math.Abs(rgba[i + 2] - b) <= tolerance)
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>Mean absolute difference per channel (0..255) between two captures of the same size over a rectangle.</summary>
    public double MeanDifference(ScreenCapture other, int x, int y, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Width != Width || other.Height != Height)
        {
            throw new ArgumentException("Captures differ in size.", nameof(other));
        }

        long sum = 0;
        long n = 0;
        for (var row = Math.Max(0, y); row < Math.Min(Height, y + height); row++)
        {
            for (var col = Math.Max(0, x); col < Math.Min(Width, x + width); col++)
            {
                var i = ((row * Width) + col) * 4;
                sum += Math.Abs(rgba[i] - other.rgba[i]) + Math.Abs(rgba[i + 1] - other.rgba[i + 1]) + Math.Abs(rgba[i + 2] - other.rgba[i + 2]);
                n++;
            }
        }

        return n == 0 ? 0 : sum / (3.0 * n);
    }
}
