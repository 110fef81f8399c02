using System.Text.Json;
using Busline.Engine;

namespace Busline.Desktop;

/// <summary>
/// Where the window was and how it was shown when the game last closed, kept in <c>window.json</c> of the
/// data folder and restored at the next start.
/// </summary>
/// <param name="X">Left edge of the window's client area on the desktop, in screen pixels.</param>
/// <param name="Y">Top edge of the window's client area.</param>
/// <param name="Width">Width of the window when neither maximised nor full screen.</param>
/// <param name="Height">Height of the window when neither maximised nor full screen.</param>
/// <param name="Maximized">Whether the window was maximised.</param>
/// <param name="Fullscreen">Whether the game was full screen.</param>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Maximized, bool Fullscreen)
{
    /// <summary>File name inside the data folder.</summary>
    public const string FileName = "window.json";

    /// <summary>Room kept above a restored window for its title bar, so it can still be dragged.</summary>
    public const int TitleBarAllowance = 32;

    /// <summary>Smallest window the game opens.</summary>
    public const int MinWidth = 320;

    /// <summary>Smallest window the game opens.</summary>
    public const int MinHeight = 180;

    /// <summary>
    /// Reads <paramref name="path"/>; null when there is none or it is not a placement (a line is logged
    /// then and the game opens its window the usual way, since nothing of value is lost).
    /// </summary>
    public static WindowPlacement? Load(string path, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Window placement '{path}' could not be read ({e.Message}); opening the window as usual");
            return null;
        }

        try
        {
            var json = bytes.AsSpan();
            if (json.StartsWith("\uFEFF"u8))
            {
                json = json[3..];
            }

            using var document = JsonDocument.Parse(json.ToArray());
            var root = document.RootElement;
            return new WindowPlacement(
                root.GetProperty("x").GetInt32(),
                root.GetProperty("y").GetInt32(),
                root.GetProperty("width").GetInt32(),
                root.GetProperty("height").GetInt32(),
                root.GetProperty("maximized").GetBoolean(),
                root.GetProperty("fullscreen").GetBoolean());
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            log.Warning($"Window placement '{path}' is not readable ({e.Message}); opening the window as usual");
            return null;
        }
    }

    /// <summary>Writes the placement the way the preferences are written: whole or not at all. A failure is
    /// logged; the window's place is not worth more.</summary>
    public void Save(string path, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var placement = this;
        try
        {
            AtomicFile.Write(path, stream =>
            {
                using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                writer.WriteStartObject();
                writer.WriteNumber("x", placement.X);
                writer.WriteNumber("y", placement.Y);
                writer.WriteNumber("width", placement.Width);
                writer.WriteNumber("height", placement.Height);
                writer.WriteBoolean("maximized", placement.Maximized);
                writer.WriteBoolean("fullscreen", placement.Fullscreen);
                writer.WriteEndObject();
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Window placement could not be saved to '{path}' ({e.Message})");
        }
    }

    /// <summary>
    /// The placement moved and shrunk onto a monitor: the one it overlaps most, or the first when it is on
    /// none (a monitor unplugged since, a laptop off its dock). The whole window fits on that monitor, with
    /// room for its title bar above where there is any.
    /// </summary>
    /// <param name="monitors">The monitors' work areas, first the primary; an empty list leaves it as it is.</param>
    public WindowPlacement ClampTo(IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        if (monitors.Count == 0)
        {
            return this;
        }

        var best = 0;
        long bestArea = -1;
        for (var i = 0; i < monitors.Count; i++)
        {
            var m = monitors[i];
            long w = Math.Min((long)X + Width, (long)m.X + m.Width) - Math.Max(X, m.X);
            long h = Math.Min((long)Y + Height, (long)m.Y + m.Height) - Math.Max(Y, m.Y);
            var area = w > 0 && h > 0 ? w * h : 0;
            if (area > bestArea)
            {
                bestArea = area;
                best = i;
            }
        }

        var monitor = monitors[best];
        var width = Math.Clamp(Width, Math.Min(MinWidth, monitor.Width), Math.Max(1, monitor.Width));
        var height = Math.Clamp(Height, Math.Min(MinHeight, monitor.Height), Math.Max(1, monitor.Height));
        var x = bestArea > 0 ? Math.Clamp(X, monitor.X, monitor.X + monitor.Width - width) : monitor.X + ((monitor.Width - width) / 2);
        var top = monitor.Y + Math.Clamp(monitor.Height - height, 0, TitleBarAllowance);
        var y = bestArea > 0 ? Math.Clamp(Y, top, Math.Max(top, monitor.Y + monitor.Height - height)) : monitor.Y + ((monitor.Height - height) / 2);
        return this with { X = x, Y = y, Width = width, Height = height };
    }
}
