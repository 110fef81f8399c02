using Busline.Engine;

namespace Busline;

public sealed partial class VehicleManager
{
    /// <summary>The navigation line, which starts from the placed bus.</summary>
    public GPSSystem? gps;

    partial void HandToNavigation(SceneObject bus)
    {
        if (gps is not null)
        {
            gps.Player = bus;
        }
    }
}
