using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// A top-down orthographic map view in a corner of the screen that follows its target and turns with
/// it, drawing the map-only layer (the navigation line, stop and pump icons) over the city. The still city
/// is a picture drawn once (<see cref="Camera.StaticBackdrop"/>); what moves is drawn over it every frame,
/// all but what is too small to read on the map (people, wheels, signal lamps).
/// </summary>
public sealed class MiniMap : Component
{
    /// <summary>What the map follows (the player's bus).</summary>
    public Transform? Target;

    /// <summary>The map camera; created on a child when not set.</summary>
    public Camera? MapCamera;

    /// <summary>Height of the map camera above the target, metres.</summary>
    public float Height = 150f;

    /// <summary>Half the height of the area shown, metres.</summary>
    public float ViewRadius = 70f;

    /// <summary>Turn the map with the target's heading (heading up) instead of north up.</summary>
    public bool RotateWithTarget = true;

    /// <summary>What the map shows beyond the city's edge: open grass, as the city's own lawns.</summary>
    public static readonly Color GroundColor = Color.FromRgb(112, 160, 80);

    /// <summary>Screen area of the map, as fractions of the screen, origin top left.</summary>
    public ViewportRect Viewport = new(16f / 1280f, 16f / 720f, 230f / 1280f, 230f / 720f);

    protected override void OnCreate()
    {
        if (MapCamera is null)
        {
            var obj = SceneObject.CreateChild("MapCamera");
            MapCamera = obj.AddComponent(new Camera
            {
                Orthographic = true,
                OrthographicSize = ViewRadius,
                Near = 1f,
                Far = Height + 50f,
                Viewport = Viewport,
                Depth = 10,
                CullingMask = (1 << RenderLayers.World) | (1 << RenderLayers.MapOnly),
                ClearColor = GroundColor,
                StaticBackdrop = true,
            });
        }
    }

    protected override void OnLateFrame()
    {
        if (Target is null || MapCamera is null)
        {
            return;
        }

        var p = Target.Position;
        var heading = RotateWithTarget ? Target.EulerAngles.Y : 0f;
        MapCamera.Transform.Position = new Vector3(p.X, p.Y + Height, p.Z);
        // Looking straight down with the target's heading as screen up.
        MapCamera.Transform.Rotation = MathUtil.Euler(90f, heading, 0f);
    }
}
