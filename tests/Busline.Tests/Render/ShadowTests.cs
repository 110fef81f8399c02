using System.Numerics;
using Busline.Desktop;
using Busline.Desktop.Diagnostics;
using Busline.Engine;
using static Busline.Tests.Render.FixtureShots;

namespace Busline.Tests.Render;

/// <summary>The sun's shadows come from two maps: one of what stands still, drawn again only when needed, and one of what moves.</summary>
[Collection(RenderCollection.Name)]
public sealed class ShadowTests(RenderWindow window)
{
    [RenderFact]
    public void A_caster_shades_the_road_standing_still_or_moving_and_its_shadow_goes_where_it_goes()
    {
        var (still, moving, movedAway, probe, lit) = window.Run((host, engine) =>
        {
            var box = engine.Scenes.Find(RenderFixture.ShadowBoxPath)!;
            var renderer = box.GetComponent<MeshRenderer>()!;
            var home = box.Transform.Position;
            var quality = engine.Rendering.QualityLevel;
            try
            {
                engine.Rendering.QualityLevel = 4;

                // Standing still, it is drawn into the still map only.
                renderer.IsStatic = true;
                var a = Frames(host);

                // Moving: the still map is drawn again without it, and the moving map carries it.
                renderer.IsStatic = false;
                var b = Frames(host);
                box.Transform.Position = home - new Vector3(6f, 0f, 0f);
                var c = Frames(host);
                return (a, b, c, Screen(engine, RenderFixture.ShadowProbe), Screen(engine, RenderFixture.LitProbe));
            }
            finally
            {
                box.Transform.Position = home;
                renderer.IsStatic = false;
                engine.Rendering.QualityLevel = quality;
            }
        });

        var sunlit = Patch(still, lit);
        Assert.True(Patch(still, probe) < sunlit * 0.8, $"still caster: probe {Patch(still, probe):0} vs sunlit {sunlit:0}");
        Assert.True(Patch(moving, probe) < sunlit * 0.8, $"moving caster: probe {Patch(moving, probe):0} vs sunlit {sunlit:0}");
        Assert.True(Patch(movedAway, probe) > Patch(movedAway, lit) * 0.9, $"moved away: probe {Patch(movedAway, probe):0} vs sunlit {Patch(movedAway, lit):0}");
    }
}
