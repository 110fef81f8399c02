using Busline.Desktop;

namespace Busline.Tests.Render;

/// <summary>A fact that needs a real window: skipped, with the reason, where there is no display.</summary>
public sealed class RenderFactAttribute : FactAttribute
{
    public RenderFactAttribute()
    {
        if (!DisplayProbe.HasDisplay())
        {
            Skip = "No display (DISPLAY / WAYLAND_DISPLAY unset): render tests need a window; run under xvfb-run.";
        }
    }
}
