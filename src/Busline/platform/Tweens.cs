using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Starting and killing tweens of the active scene: endless back-and-forth scale loops under an id (the
/// pulsing current level) and one-shot scales (dialogs popping open).
/// </summary>
public static class Tweens
{
    private const string PlayerObjectName = "Tweens";

    /// <summary>Scales <paramref name="target"/> uniformly from its scale now to <paramref name="to"/> over
    /// <paramref name="duration"/> seconds and back, without end, under <paramref name="id"/>.</summary>
    public static Tween ScaleLoop(Transform target, float to, float duration, string id)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tween = new Tween(target, target.LocalScale, new Vector3(to), duration, loop: true, id);
        PlayerFor(target.SceneObject).Add(tween);
        return tween;
    }

    /// <summary>Scales <paramref name="target"/> from <paramref name="from"/> to <paramref name="to"/> once.</summary>
    public static Tween Scale(Transform target, float from, float to, float duration, string? id = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.LocalScale = new Vector3(from);
        var tween = new Tween(target, new Vector3(from), new Vector3(to), duration, loop: false, id);
        PlayerFor(target.SceneObject).Add(tween);
        return tween;
    }

    /// <summary>Stops every tween of the active scene with <paramref name="id"/> where it is; the number
    /// stopped.</summary>
    public static int Kill(GameEngine engine, string id)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(id);
        var player = engine.Scenes.Active.Find(PlayerObjectName)?.GetComponent<TweenPlayer>();
        return player?.Kill(id) ?? 0;
    }

    private static TweenPlayer PlayerFor(SceneObject obj)
    {
        var scene = obj.Scene;
        var holder = scene.Find(PlayerObjectName) ?? scene.CreateObject(PlayerObjectName);
        return holder.GetComponent<TweenPlayer>() ?? holder.AddComponent<TweenPlayer>();
    }
}
