using System.Numerics;
using Busline.Desktop;
using Busline.Desktop.Diagnostics;
using Busline.Engine;

namespace Busline.Tests.Render;

/// <summary>How the window tests look at the screen: a settled frame, where a world point lands on it, and how bright the road is there.</summary>
internal static class FixtureShots
{
    /// <summary>Two frames, so a change made before the call has reached the screen, then a copy of it.</summary>
    public static ScreenCapture Frames(DesktopHost host)
    {
        host.RunOneFrame(1.0 / 60.0);
        host.RunOneFrame(1.0 / 60.0);
        return host.CaptureScreen();
    }

    /// <summary>Where <paramref name="world"/> lands on the screen, seen from the fixture's main camera.</summary>
    public static Vector2 Screen(GameEngine engine, Vector3 world)
    {
        var camera = engine.Scenes.Find(RenderFixture.MainCameraPath)!.GetComponent<Camera>()!;
        return camera.WorldToScreen(world, new Vector2(engine.App.ScreenWidth, engine.App.ScreenHeight));
    }

    /// <summary>Mean brightness of the 8×8 pixels around <paramref name="p"/>.</summary>
    public static double Patch(ScreenCapture s, Vector2 p) => s.MeanBrightness((int)p.X - 4, (int)p.Y - 4, 8, 8);
}
