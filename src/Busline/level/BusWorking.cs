using Busline.Engine;

namespace Busline;

/// <summary>The bus stop service on every bus: bays, boarding, doors, pumps and what ends a run.</summary>
public sealed class BusWorking : Component
{
    /// <summary>Passengers of the current stop who have sat down.</summary>
    public static int passengerSittingCount;

    internal static void ResetStatics() => passengerSittingCount = 0;

    protected override void OnStart() => passengerSittingCount = 0;
}
