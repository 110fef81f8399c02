using Busline.Engine;

namespace Busline;

public sealed partial class LevelManager
{
    /// <summary>The navigation line, pointed at the first stop.</summary>
    public GPSSystem? gps;

    partial void PointNavigationAt(SceneObject stop)
    {
        if (gps is not null)
        {
            gps.Target = stop;
        }
    }
}
