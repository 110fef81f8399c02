/*
 * Loads a scene with a CityHaze and then one without, running a frame after each load, to check
 * that the haze's fog settings replace the earlier ones and later give way to them.
 */
using Busline.Engine;

namespace Busline.Tests.Content;

public sealed class CityHazeTests
{
    [Fact]
    public void The_haze_holds_while_its_scene_is_loaded_and_the_fog_before_it_comes_back()
    {
        using var host = new HeadlessHost(e =>
        {
            e.Scenes.Register("street", s => s.CreateObject("Haze").AddComponent<CityHaze>());
            e.Scenes.Register("menu", s => s.CreateObject("Nothing"));
        });
        var rendering = host.Engine.Rendering;
        // Set before the first load, because these are the values that must return.
        rendering.FogDensity = 0.3f;
        rendering.FogEnd = 500f;

        host.Engine.Scenes.Load("street");
        host.RunFrame();
        Assert.Equal(1f, rendering.FogDensity);
        Assert.Equal(CityHaze.HazeEnd, rendering.FogEnd);
        Assert.Equal(CityHaze.Haze, rendering.FogColor);

        host.Engine.Scenes.Load("menu");
        host.RunFrame();
        Assert.Equal(0.3f, rendering.FogDensity);
        Assert.Equal(500f, rendering.FogEnd);
    }
}
