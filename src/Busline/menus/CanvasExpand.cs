using Busline.Engine;

namespace Busline;

/// <summary>
/// Keeps a menu canvas at least 1280x720 reference pixels whatever the window's shape: windows wider than
/// 16:9 scale the layout by their height, narrower ones by their width, so nothing anchored to an edge
/// ever runs into something anchored to the opposite edge.
/// </summary>
public sealed class CanvasExpand : Component
{
    private Canvas? canvas;

    protected override void OnCreate()
    {
        canvas = GetComponent<Canvas>();
        Fit();
    }

    protected override void OnFrame() => Fit();

    private void Fit()
    {
        if (canvas is null)
        {
            return;
        }

        var app = Engine.App;
        var reference = canvas.ReferenceResolution;
        var wide = app.ScreenWidth * reference.Y >= app.ScreenHeight * reference.X;
        canvas.MatchWidthOrHeight = wide ? 1f : 0f;
    }
}
