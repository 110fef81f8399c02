using Busline.Engine;

namespace Busline;

/// <summary>The materials every bus is drawn with, made once per roster and shared by all six buses.</summary>
internal sealed class BusMaterials
{
    /// <summary>Body paint in vertex colours (paint, accent and roof of each bus in one mesh).</summary>
    public Material Paint { get; } = new("bus-paint", Color.White) { VertexColors = true };

    /// <summary>Bumpers, frames, mirrors, grilles, rubber: vertex colours.</summary>
    public Material Trim { get; } = new("bus-trim", Color.White) { VertexColors = true };

    /// <summary>Tinted see-through glass, so seats and passengers show inside.</summary>
    public Material Glass { get; } = new("bus-glass", new Color(0.14f, 0.2f, 0.26f, 0.42f)) { Transparent = true };

    /// <summary>Head lamps and the lit interior strip.</summary>
    public Material HeadLamp { get; } = new("bus-headlamp", new Color(1f, 0.97f, 0.86f)) { Emission = new Color(1f, 0.94f, 0.78f) };

    /// <summary>LED destination sign dots.</summary>
    public Material Sign { get; } = new("bus-sign", new Color(1f, 0.62f, 0.1f)) { Emission = new Color(1f, 0.55f, 0.05f), Unlit = true };

    /// <summary>Brake lamps, shown by the control panel.</summary>
    public Material BrakeLamp { get; } = new("bus-brake", new Color(1f, 0.08f, 0.05f)) { Emission = new Color(1f, 0.05f, 0.02f) };

    /// <summary>Indicator lamps.</summary>
    public Material Indicator { get; } = new("bus-indicator", new Color(1f, 0.6f, 0.05f)) { Emission = new Color(1f, 0.55f, 0f) };

    /// <summary>Floor, seats, poles, stairs: vertex colours.</summary>
    public Material Interior { get; } = new("bus-interior", Color.White) { VertexColors = true };

    /// <summary>Tyres and hubs: vertex colours.</summary>
    public Material Wheel { get; } = new("bus-wheel", Color.White) { VertexColors = true };

    /// <summary>Driver, hands: vertex colours.</summary>
    public Material Figure { get; } = new("bus-figure", Color.White) { VertexColors = true };

    /// <summary>Instrument dial faces.</summary>
    public Material Dial { get; } = new("bus-dial", new Color(0.93f, 0.94f, 0.96f)) { Emission = new Color(0.25f, 0.27f, 0.3f) };

    /// <summary>Instrument needles.</summary>
    public Material Needle { get; } = new("bus-needle", new Color(1f, 0.2f, 0.1f)) { Emission = new Color(0.6f, 0.08f, 0.02f) };
}
