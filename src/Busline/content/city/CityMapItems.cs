using Busline.Engine;

namespace Busline;

/// <summary>Map icons for the places the player drives to, coloured by kind.</summary>
internal static class CityMapItems
{
    public enum Kind
    {
        BusStop,
        FuelPump,
    }

    /// <summary>Puts the map icon component on <paramref name="holder"/>.</summary>
    public static MapItem Attach(SceneObject holder, Kind kind) => holder.AddComponent(new MapItem
    {
        Color = kind == Kind.BusStop ? new Color(1f, 0.78f, 0.1f) : new Color(0.9f, 0.2f, 0.2f),
        Size = kind == Kind.BusStop ? 5f : 4.5f,
    });
}
