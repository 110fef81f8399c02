using System.Globalization;
using Busline.Engine;

namespace Busline;

/// <summary>A smoothed frame-time and frame-rate readout; F3 shows and hides it.</summary>
public sealed class FPSDisplay : Component
{
    public float deltaTime;
    public float msec;
    public float fps;
    public UiText? fpsText;

    /// <summary>The object F3 shows and hides (the readout's panel); defaults to the label's object.</summary>
    public SceneObject? panel;

    private int shownTenths = -1;
    private int shownFps = -1;

    protected override void OnFrame()
    {
        if (Engine.Input.GetKeyDown(Key.F3))
        {
            var target = panel ?? fpsText?.SceneObject;
            target?.SetActive(!target.ActiveSelf);
        }

        deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;
        msec = deltaTime * 1000f;
        fps = deltaTime > 0f ? 1f / deltaTime : 0f;
        if (fpsText is null || !fpsText.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        // PERF: rebuild the string only when what it shows changes. Both figures count: at high frame
        // rates one tenth of a millisecond spans many whole frames per second.
        var tenths = (int)MathF.Round(msec * 10f, MidpointRounding.AwayFromZero);
        var wholeFps = (int)MathF.Round(fps, MidpointRounding.AwayFromZero);
        if (tenths != shownTenths || wholeFps != shownFps)
        {
            shownTenths = tenths;
            shownFps = wholeFps;
            fpsText.Text = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", msec, fps);
        }
    }
}
