using Busline.Engine;

namespace Busline;

/// <summary>The four-corner parking evaluation.</summary>
public sealed class checkparking : Component
{
    /// <summary>Passengers who walked into the bus during the parking evaluation.</summary>
    public static int passengerloadcount;

    internal static void ResetStatics() => passengerloadcount = 0;

    protected override void OnStart() => passengerloadcount = 0;
}
