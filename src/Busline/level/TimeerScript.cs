using Busline.Engine;

namespace Busline;

/// <summary>The level clock, which is also the fuel gauge.</summary>
public sealed partial class TimeerScript : Component
{
    /// <summary>Fills the gauge for the level and starts the one-second clock.</summary>
    public void settime() => SetTimeCore();

    /// <summary>The clock proper arrives with the fuel gauge.</summary>
    partial void SetTimeCore();
}
