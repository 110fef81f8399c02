using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// What a scene's static content knows about what hides what: from a perspective eye in the street,
/// which boxes of the world the buildings around it may leave in sight. A drawing aid for the renderer
/// only: <see cref="MeshRenderer.IsVisible"/> (which game logic reads) stays a frustum test and never
/// consults it. The first active map is <see cref="RenderWorld.Occlusion"/>.
/// </summary>
public abstract class OcclusionMap : Component
{
    /// <summary>
    /// Starts a view from <paramref name="eye"/>. False when the map cannot tell from there (above the
    /// roofs, away from the streets): the view is then drawn without it.
    /// </summary>
    public abstract bool BeginView(Vector3 eye);

    /// <summary>
    /// Whether any part of a world box may be seen from the eye of the last <see cref="BeginView"/> that
    /// returned true. Errs on the side of true.
    /// </summary>
    public abstract bool MaySee(in Bounds worldBounds);

    internal override void EngineEnabled() => Engine.Rendering.AddOcclusion(this);

    internal override void EngineDisabled() => Engine.Rendering.RemoveOcclusion(this);

    internal override void EngineDestroyed() => Engine.Rendering.RemoveOcclusion(this);
}
