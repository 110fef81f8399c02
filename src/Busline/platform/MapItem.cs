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
    private bool removed;

    /// <summary>Whether the marker shows on the map.</summary>
    public bool IsShown => icon is { ActiveSelf: true };

    /// <summary>The marker's shape (a flat unit disc, scaled by <see cref="Size"/>); one is made when none is given.</summary>
    public Mesh? Shape;

    protected override void OnCreate() => BuildIcon();

    /// <summary>The flat disc every marker is drawn with: a unit radius, scaled per marker.</summary>
    public static Mesh DiscShape() => Primitives.Cylinder(1f, 0.2f, 20);

    /// <summary>
    /// Makes the marker now, once, even while its object is switched off: content built at load puts its
    /// markers in place then, so nothing is made when a stop comes up during play.
    /// </summary>
    public void BuildIcon()
    {
        if (icon is not null || removed)
        {
            return;
        }

        icon = SceneObject.CreateChild("mapicon");
        icon.Layer = RenderLayers.MapOnly;
        icon.Transform.LocalPosition = new Vector3(0f, Lift, 0f);
        icon.Transform.LocalScale = new Vector3(Size, 1f, Size);
        icon.AddComponent(new MeshRenderer
        {
            Mesh = Shape ??= DiscShape(),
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
        removed = true;
        Destroy(this);
    }
}
