/*
 * Checks the render settings shared by a whole engine: quality with its shadow switch and change
 * event, aspect ratio, fog, and the current light. Each test creates its own engine and reads the
 * results through its Rendering property.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Rendering;

public class RenderWorldTests
{
    [Fact]
    public void ShadowsNeedQualityFourAndChangesAreAnnouncedOnce()
    {
        var world = new GameEngine().Rendering;
        var heard = new List<int>();
        world.QualityChanged += heard.Add;
        Assert.Equal((4, true), (world.QualityLevel, world.ShadowsEnabled));

        world.QualityLevel = 3;
        world.QualityLevel = 3;
        Assert.False(world.ShadowsEnabled);
        // Levels are clamped to 0 to 5, and the event carries the clamped value: 9 is heard as 5
        // and -2 as 0.
        world.QualityLevel = 9;
        Assert.True(world.ShadowsEnabled);
        world.QualityLevel = -2;

        Assert.Equal(new[] { 3, 5, 0 }, heard);
        Assert.Equal(0, world.QualityLevel);
    }

    [Fact]
    public void AspectRatioFollowsTheScreen()
    {
        var engine = new GameEngine();
        engine.App.ScreenWidth = 800;
        engine.App.ScreenHeight = 600;
        Assert.Equal(4f / 3f, engine.Rendering.AspectRatio);
    }

    [Theory]
    [InlineData(100f, 0f)]
    [InlineData(375f, 0.4f)]
    [InlineData(900f, 0.8f)]
    public void FogRisesLinearlyFromStartToEnd(float distance, float expected)
    {
        var world = new GameEngine().Rendering;
        world.FogStart = 150f;
        world.FogEnd = 600f;
        world.FogDensity = 0.8f;
        // At 375 the fog is halfway, (375 - 150) / (600 - 150) = 0.5, times the density 0.8 = 0.4.
        // Before the start it is 0, past the end it stays at 0.8.
        Assert.Equal(expected, world.FogAt(distance), 4);
    }

    [Fact]
    public void TheFirstActiveLightLightsTheWorldAlongItsForwardAxis()
    {
        var engine = new GameEngine();
        Assert.Null(engine.Rendering.Light);
        var sun = engine.Scenes.Active.CreateObject("sun").AddComponent(new DirectionalLight());
        // A pitch of 90 degrees turns the forward axis from +Z to straight down.
        sun.Transform.Rotation = MathUtil.Euler(90, 0, 0);
        Assert.Same(sun, engine.Rendering.Light);
        Assert.True(Vector3.Distance(-Vector3.UnitY, sun.Direction) < 1e-5f);

        sun.Enabled = false;
        Assert.Null(engine.Rendering.Light);
    }
}
