using Busline.Engine;

namespace Busline;

/// <summary>One ad unit of the network: its id, format, state and, for banners, where it sits.</summary>
public sealed class AdUnit
{
    internal AdUnit(string id, AdFormat format)
    {
        Id = id;
        Format = format;
    }

    public string Id { get; }

    public AdFormat Format { get; }

    public AdUnitState State { get; internal set; }

    /// <summary>Banners and the medium rectangle: the anchor they were created at.</summary>
    public AdViewPosition Position { get; internal set; }

    /// <summary>Banners and the medium rectangle: the game asked to show it (it appears once loaded).</summary>
    public bool WantVisible { get; internal set; }

    /// <summary>Banners: sized to the screen's width class rather than the fixed 320 by 50.</summary>
    public bool Adaptive { get; internal set; }

    /// <summary>Banners: colour behind the ad.</summary>
    public Color Background { get; internal set; } = Color.Black;

    /// <summary>The house ad loaded into the unit, once one is.</summary>
    public HouseAd? Creative { get; internal set; }

    /// <summary>The last load error, for the debugger.</summary>
    public AdNetworkErrorCode? LastError { get; internal set; }

    /// <summary>Real time at which the running load settles.</summary>
    internal double LoadDoneAt { get; set; }

    /// <summary>True when a banner or rectangle is on screen now.</summary>
    public bool OnScreen => WantVisible && State is AdUnitState.Ready or AdUnitState.Showing;
}
