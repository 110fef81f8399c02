using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>Turns and bobs a stop's floating arrow so the next stop catches the eye from far away.</summary>
public sealed class LevelContentMarkerMotion : Component
{
    /// <summary>Turn rate, degrees per second.</summary>
    public float DegreesPerSecond = 90f;

    /// <summary>How far the arrow rises and sinks, metres.</summary>
    public float Bob = 0.5f;

    /// <summary>Bobs per second.</summary>
    public float BobRate = 0.6f;

    private Vector3 rest;
    private float phase;

    protected override void OnStart() => rest = Transform.LocalPosition;

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        phase = (phase + dt * BobRate) % 1f;
        Transform.LocalPosition = rest + new Vector3(0f, MathF.Sin(phase * MathF.Tau) * Bob, 0f);
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * dt * MathUtil.Deg2Rad);
    }
}
