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

    /// <summary>
    /// Puts the map icon component on <paramref name="holder"/> and makes its marker at once (the holder may
    /// be switched off until play reaches it); <paramref name="shape"/> is a disc shared by many markers.
    /// </summary>
    public static MapItem Attach(SceneObject holder, Kind kind, Mesh? shape = null)
    {
        var item = holder.AddComponent(new MapItem
        {
            Color = kind == Kind.BusStop ? new Color(1f, 0.78f, 0.1f) : new Color(0.9f, 0.2f, 0.2f),
            Size = kind == Kind.BusStop ? 5f : 4.5f,
            Shape = shape,
        });
        item.BuildIcon();
        return item;
    }
}
