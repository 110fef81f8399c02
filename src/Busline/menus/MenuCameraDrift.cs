using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>Circles the camera slowly around a point, looking at it: the main menu's view of the city.</summary>
public sealed class MenuCameraDrift : Component
{
    public Vector3 centre;
    public float radius = 260f;
    public float height = 120f;

    /// <summary>Degrees per second.</summary>
    public float speed = 2.5f;

    /// <summary>Where on the circle it starts, in degrees.</summary>
    public float angle = 35f;

    protected override void OnStart() => Place();

    protected override void OnFrame()
    {
        angle += speed * Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        var rad = angle * (MathF.PI / 180f);
        Transform.Position = centre + new Vector3(MathF.Cos(rad) * radius, height, MathF.Sin(rad) * radius);
        Transform.LookAt(centre);
    }
}
