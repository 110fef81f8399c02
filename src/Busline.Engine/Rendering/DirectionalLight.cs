using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// The sun: parallel light along the object's forward axis, plus the ambient light of the scene.
/// The first active one is <see cref="RenderWorld.Light"/>.
/// </summary>
public sealed class DirectionalLight : Component
{
    private float shadowStrength = 1f;
    private float intensity = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplier of <see cref="Color"/>, at least 0.</summary>
    public float Intensity
    {
        get => intensity;
        set => intensity = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Light that reaches every surface from all sides.</summary>
    public Color AmbientColor { get; set; } = new(0.35f, 0.38f, 0.45f);

    /// <summary>Darkness of shadows 0..1 (clamped); shadows are drawn only when <see cref="RenderWorld.ShadowsEnabled"/>.</summary>
    public float ShadowStrength
    {
        get => shadowStrength;
        set => shadowStrength = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Direction the light travels in (the object's forward axis), unit length.</summary>
    public Vector3 Direction => Transform.Forward;

    internal override void EngineEnabled() => Engine.Rendering.AddLight(this);

    internal override void EngineDisabled() => Engine.Rendering.RemoveLight(this);

    internal override void EngineDestroyed() => Engine.Rendering.RemoveLight(this);
}
