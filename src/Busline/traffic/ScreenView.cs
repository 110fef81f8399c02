using Busline.Engine;

namespace Busline;

/// <summary>
/// Whether the player could see something: its renderer's bounds inside the view of the full-screen
/// camera that is drawn (the driving, follow or door camera). The minimap does not count, so traffic halts
/// out of sight even where the map shows it. Worked out the same way headless and in the window.
/// </summary>
public static class ScreenView
{
    // The frustum is worked out once per frame and engine; thread-local, because tests run engines side by side.
    [ThreadStatic]
    private static GameEngine? engine;

    [ThreadStatic]
    private static long frame;

    [ThreadStatic]
    private static Frustum frustum;

    [ThreadStatic]
    private static bool hasCamera;

    /// <summary>Whether the full-screen camera drawn this frame sees the renderer (false when disabled or without a mesh).</summary>
    public static bool Sees(MeshRenderer renderer)
    {
        if (!renderer.IsActiveAndEnabled || renderer.Mesh is null)
        {
            return false;
        }

        var e = renderer.Engine;
        if (!ReferenceEquals(e, engine) || e.Time.FrameCount != frame)
        {
            Refresh(e);
        }

        return hasCamera && frustum.Intersects(renderer.WorldBounds);
    }

    /// <summary>
    /// Keeps only the turn about the vertical axis. PERF: the pose is written only when it was tilted, so an
    /// upright car's or animal's pose (and the bounds worked out from it) stays as it is.
    /// </summary>
    public static void KeepUpright(Transform t)
    {
        var q = t.Rotation;
        if (q.X != 0f || q.Z != 0f)
        {
            t.Rotation = System.Numerics.Quaternion.Normalize(new System.Numerics.Quaternion(0f, q.Y, 0f, q.W));
        }
    }

    private static void Refresh(GameEngine e)
    {
        engine = e;
        frame = e.Time.FrameCount;
        hasCamera = false;
        var drawn = e.Rendering.DrawnCameras;
        for (var i = 0; i < drawn.Count; i++)
        {
            var cam = drawn[i];
            if (cam.Viewport.IsFullScreen && !cam.ClearDepthOnly && !cam.IsMapCamera)
            {
                frustum = Frustum.FromViewProjection(cam.ViewProjectionMatrix(cam.Aspect));
                hasCamera = true;
                return;
            }
        }
    }
}
