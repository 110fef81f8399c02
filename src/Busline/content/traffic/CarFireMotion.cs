/*
 * Animates two child objects from the global clock: OnStart looks up flames and smoke by name, and
 * OnFrame moves whichever were found.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>Keeps a burning car's flames flickering and its smoke rising and swelling, while the fire is lit.</summary>
internal sealed class CarFireMotion : Component
{
    private Transform? flames;
    private Transform? smoke;

    protected override void OnStart()
    {
        flames = SceneObject.FindChild("flames")?.Transform;
        smoke = SceneObject.FindChild("smoke")?.Transform;
    }

    protected override void OnFrame()
    {
        var t = (float)Time.Time;
        if (flames is not null)
        {
            var f = 1f + 0.18f * MathF.Sin(t * 17f) + 0.1f * MathF.Sin(t * 29f);
            flames.LocalScale = new Vector3(1f + 0.08f * MathF.Sin(t * 13f), f, 1f);
        }

        if (smoke is not null)
        {
            // Runs from 0 to 1 every 1.67 s; the smoke climbs from 1.2 to 2.0 and grows from 0.9
            // to 1.3, then starts again.
            var rise = t * 0.6f % 1f;
            smoke.LocalPosition = new Vector3(0.2f * MathF.Sin(t), 1.2f + rise * 0.8f, -0.4f);
            smoke.LocalScale = new Vector3(0.9f + rise * 0.4f);
        }
    }
}
