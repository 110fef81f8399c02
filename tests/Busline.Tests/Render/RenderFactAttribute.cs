using Busline.Desktop;
using Xunit.Sdk;

namespace Busline.Tests.Render;

/// <summary>
/// A fact that needs a real window: skipped, with the reason, where there is no display. A test that finds
/// out only in the window that something else it needs is missing (a sound device) throws
/// <see cref="NotOnThisMachineException"/> and is reported skipped with that reason too.
/// </summary>
[XunitTestCaseDiscoverer("Busline.Tests.Render.RenderFactDiscoverer", "Busline.Tests")]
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
