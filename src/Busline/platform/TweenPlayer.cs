using Busline.Engine;

namespace Busline;

/// <summary>
/// Runs the tweens of a scene every frame in scaled time. It lives on an object of the scene it serves,
/// so a scene's tweens end with it; <see cref="Tweens"/> makes one when the first tween starts.
/// </summary>
public sealed class TweenPlayer : Component
{
    private readonly List<Tween> running = new();

    /// <summary>Tweens still running.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < running.Count; i++)
            {
                if (running[i].IsActive)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal void Add(Tween tween) => running.Add(tween);

    internal int Kill(string id)
    {
        var killed = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var tween = running[i];
            if (tween.IsActive && tween.Id == id)
            {
                tween.Kill();
                killed++;
            }
        }

        return killed;
    }

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        for (var i = running.Count - 1; i >= 0; i--)
        {
            var tween = running[i];
            tween.Step(dt);
            if (!tween.IsActive)
            {
                running.RemoveAt(i);
            }
        }
    }
}
