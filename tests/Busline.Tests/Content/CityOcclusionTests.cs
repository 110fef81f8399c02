using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.Content;

/// <summary>What a wall of building across an avenue hides from an eye in the street before it.</summary>
public sealed class CityOcclusionTests
{
    // Avenue 3 runs along x = 0; the eye stands on it 25 m short of a 20 m high block that closes it.
    private static readonly Vector3 Eye = new(0f, 6f, -130f);

    private static CityOcclusion Wall()
    {
        var map = new CityOcclusion([(new Vector2(-40f, -110f), new Vector2(40f, -100f), 20f)]);
        Assert.True(map.BeginView(Eye));
        return map;
    }

    private static Bounds Box(float x, float z, float height) =>
        Bounds.FromMinMax(new Vector3(x - 2f, 0f, z - 2f), new Vector3(x + 2f, height, z + 2f));

    [Theory]
    [InlineData(0f, -55f, 5f, false)] // behind the wall, low
    [InlineData(0f, -55f, 90f, true)] // behind the wall, towering over it
    [InlineData(0f, -118f, 2f, true)] // between the eye and the wall
    [InlineData(0f, -170f, 2f, true)] // behind the eye
    [InlineData(60f, -130f, 3f, true)] // down the cross street
    [InlineData(0f, -131f, 0.5f, true)] // at the eye's feet
    [InlineData(300f, -55f, 2f, true)] // reaching out of the city: nothing is known there
    public void A_box_is_in_sight_unless_the_wall_stands_between_it_and_the_eye(float x, float z, float height, bool seen)
    {
        var box = x > 250f ? Bounds.FromMinMax(new Vector3(240f, 0f, z - 2f), new Vector3(x, height, z + 2f)) : Box(x, z, height);
        Assert.Equal(seen, Wall().MaySee(box));
    }

    [Fact]
    public void Without_buildings_everything_is_in_sight()
    {
        var map = new CityOcclusion([]);
        Assert.True(map.BeginView(Eye));
        Assert.True(map.MaySee(Box(0f, 250f, 1f)));
        Assert.True(map.MaySee(Box(-200f, -280f, 1f)));
    }

    [Theory]
    [InlineData(0f, 9f, -130f)] // above the eye height answered for
    [InlineData(40f, 6f, -160f)] // in the middle of a block
    [InlineData(0f, 6f, -400f)] // beyond the city
    [InlineData(0f, float.NaN, -130f)]
    public void Eyes_it_cannot_answer_for_draw_everything(float x, float y, float z)
    {
        var map = new CityOcclusion([(new Vector2(-40f, -110f), new Vector2(40f, -100f), 20f)]);
        Assert.False(map.BeginView(new Vector3(x, y, z)));
    }

    [Fact]
    public void Moving_on_to_another_street_cell_answers_from_there()
    {
        var map = Wall();
        var behind = Box(0f, -55f, 5f);
        Assert.False(map.MaySee(behind));

        // Past the wall, the same box is in plain sight.
        Assert.True(map.BeginView(new Vector3(0f, 6f, -80f)));
        Assert.True(map.MaySee(behind));
        Assert.True(map.BeginView(Eye));
        Assert.False(map.MaySee(behind));
    }
}
