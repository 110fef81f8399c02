using System.Globalization;
using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>The on-screen speedometer: a needle and a number, fed from the bus's rigid body 20 times a second.</summary>
public sealed class SpeedoMeterWorking : Component
{
    public UiImage? needleSprite;
    public UiText? sppedText;

    private float kph;
    private int speed = int.MinValue;
    private RigidBody? body;

    /// <summary>Last speed in km/h.</summary>
    public float Kph => kph;

    protected override void OnStart()
    {
        body = GetComponent<RigidBody>();
        StartRoutine(Run());
    }

    private IEnumerator<Wait> Run()
    {
        while (true)
        {
            kph = (body?.Velocity.Length() ?? 0f) * 3.6f;
            if (needleSprite is not null)
            {
                needleSprite.Transform.LocalEulerAngles = new Vector3(0f, 0f, -kph);
            }

            var shown = (int)kph;
            if (sppedText is not null && shown != speed)
            {
                // PERF: the label only changes when the whole number does, so no string per tick.
                sppedText.Text = shown.ToString(CultureInfo.InvariantCulture);
            }

            speed = shown;
            yield return Wait.Scaled(0.05f);
        }
    }
}
