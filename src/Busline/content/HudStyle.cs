/*
 * Gives the interface's screens one shared set of read-only colours, so editing a value here
 * recolours everything that uses it.
 */
using Busline.Engine;

namespace Busline;

/// <summary>The colours of the driving interface, in one place so every screen matches.</summary>
public static class HudStyle
{
    /// <summary>
    /// Channels run from 0 to 1, and the fourth is opacity: 0.82 lets 18 percent of the scene
    /// behind show through.
    /// </summary>
    public static readonly Color Panel = new(0.06f, 0.09f, 0.16f, 0.82f);
    public static readonly Color PanelLight = new(0.13f, 0.18f, 0.29f, 0.92f);
    public static readonly Color Button = new(0.12f, 0.16f, 0.26f, 0.78f);
    public static readonly Color Accent = new(1f, 0.72f, 0.1f);
    public static readonly Color Go = new(0.18f, 0.72f, 0.36f);
    public static readonly Color Stop = new(0.86f, 0.2f, 0.2f);
    public static readonly Color Info = new(0.2f, 0.56f, 0.95f);
    public static readonly Color Text = new(0.96f, 0.97f, 1f);
    public static readonly Color Muted = new(0.7f, 0.76f, 0.86f);
    public static readonly Color Highlight = new(1f, 0.78f, 0.18f, 0.95f);
}
