using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// An icon on the map: a flat coloured marker on the map-only layer above its object, so only the map
/// cameras see it. It can be hidden, shown again and removed.
/// </summary>
public sealed class MapItem : Component
{
    /// <summary>Colour of the marker.</summary>
    public Color Color = new(0.2f, 0.6f, 1f);

    /// <summary>Radius of the marker, metres (the map shows about 140 m across).</summary>
    public float Size = 4f;

    /// <summary>Height above the object, so the marker is drawn above roads and roofs.</summary>
    public float Lift = 40f;

    private SceneObject? icon;

    /// <summary>Whether the marker shows on the map.</summary>
    public bool IsShown => icon is { ActiveSelf: true };

    protected override void OnCreate()
    {
        icon = SceneObject.CreateChild("mapicon");
        icon.Layer = RenderLayers.MapOnly;
        icon.Transform.LocalPosition = new Vector3(0f, Lift, 0f);
        icon.Transform.LocalScale = new Vector3(Size, 1f, Size);
        icon.AddComponent(new MeshRenderer
        {
            Mesh = Primitives.Cylinder(1f, 0.2f, 20),
            Material = new Material("mapitem", Color) { Unlit = true },
            CastShadows = false,
        });
    }

    public void Show() => icon?.SetActive(true);

    public void Hide() => icon?.SetActive(false);

    /// <summary>Takes the marker off the map for good.</summary>
    public void Remove()
    {
        icon?.Destroy();
        icon = null;
        Destroy(this);
    }
}
