/*
 * Checks that the height from CityGround.Height agrees with the engine's ground, the drawn
 * triangles, the navigation mesh and the objects standing in the city. The theory takes its points
 * from Places, reads the city shared through CityTestScene, and finds the drawn surface with
 * DrawnFloor, which tries triangles one by one through HeightOver. The ramp test samples only the
 * static height function along each bridge avenue. The last test runs the simulation in a host of
 * its own, so the shared scene is not moved on by it.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.Content;

/// <summary>The city's ground heights: what is drawn, what is walked and what is driven on agree.</summary>
[Collection(CityTestScene.Collection)]
public sealed class CityGroundTests
{
    private static CityContent City => CityTestScene.Value.City;

    private static GameEngine Engine => CityTestScene.Value.Host.Engine;

    /// <summary>Places of every kind of ground, by what they are: x, z and the height they must have.</summary>
    public static TheoryData<string, float, float, float> Places()
    {
        var data = new TheoryData<string, float, float, float>();
        var a2 = CityGrid.AvenueX(2);
        var s5 = CityGrid.StreetZ(5);
        var bridge = CityGrid.AvenueX(3);
        data.Add("avenue", a2 + 1f, s5 + 30f, 0f);
        data.Add("square of a crossing", a2 + 2f, s5 - 2f, 0f);
        data.Add("pavement by an avenue", a2 + 6.5f, s5 + 33f, CityGround.KerbHeight);
        data.Add("pavement by a street", a2 + 27f, s5 - 6.5f, CityGround.KerbHeight);
        // The rows built on BridgeDeck test agreement with the deck's own formula, while the
        // halfway row expects BridgeRise / 2 and so pins that formula to a figure from outside it.
        data.Add("foot of a bridge's ramp", bridge - 1f, -34f, CityGround.BridgeDeck(-34f));
        data.Add("a bridge's ramp halfway up", bridge + 1f, -17.5f, CityGround.BridgeRise / 2f);
        data.Add("a bridge's crest", bridge - 1f, 0.5f, CityGround.BridgeDeck(0.5f));
        // The walkway lies one kerb above the deck. The word "walkway" in the name is also what
        // makes the theory skip the navigation mesh, so renaming this row changes what is checked.
        data.Add("a bridge's walkway", bridge + 5.7f, 12f, CityGround.BridgeDeck(12f) + CityGround.KerbHeight);
        var station = CityFuelStations.Spots[0];
        // The point lies 1.5 m beyond half a road's width from the centre line, yet the expected
        // height is 0 and not the kerb's, because the pavement is lowered for the driveway.
        var drive = station.CentreLine + station.Right * (CityGrid.HalfRoad + 1.5f) + station.Forward * 3f;
        data.Add("a fuel station's driveway", drive.X, drive.Z, 0f);
        return data;
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void The_drawn_ground_the_navigation_mesh_and_the_wheels_see_the_same_height(string place, float x, float z, float height)
    {
        Assert.Equal(height, CityGround.Height(x, z), 3);
        Assert.Equal(height, Engine.Ground.HeightAt(x, z), 3);

        // The highest upward face drawn there, under anything a metre above the ground (lamps, awnings).
        var drawn = DrawnFloor(x, z, height + 1f);
        // DrawnFloor returns null when no upward face lies over the point, so this must come
        // before the value is used in the next check.
        Assert.True(drawn.HasValue, $"nothing drawn under {place}");
        Assert.True(MathF.Abs(drawn!.Value - height) < 0.035f, $"{place}: drawn at {drawn:0.000}, the ground is {height:0.000}");

        // The bridges' walkways are not on the walkers' mesh.
        if (place.Contains("walkway"))
        {
            return;
        }

        // The query point has y = 0 even on a bridge, and the search distance is 0. The check
        // therefore relies on SamplePosition matching by x and z and giving the surface's own
        // height in the hit.
        Assert.True(Engine.Navigation!.SamplePosition(new Vector3(x, 0f, z), out var hit, 0f, NavMesh.AllAreas), $"{place} is off the navigation mesh");
        Assert.True(MathF.Abs(hit.Position.Y - height) < 0.01f, $"{place}: walked at {hit.Position.Y:0.000}, the ground is {height:0.000}");
    }

    [Fact]
    public void The_bridge_ramps_are_gentle_and_leave_the_crossings_level()
    {
        Assert.InRange(CityGround.MaxRampGrade, 0.03f, 0.07f);
        foreach (var avenue in CityGrid.BridgeAvenues)
        {
            var x = CityGrid.AvenueX(avenue);
            var last = CityGround.Height(x, CityGrid.StreetZ(CityGrid.RiverRow));
            Assert.Equal(0f, last);
            var top = 0f;
            // Steps of 0.5 m run from one river-side street line to the other. The far line itself
            // is sampled only if the distance between them is a multiple of the step.
            for (var z = CityGrid.StreetZ(CityGrid.RiverRow) + 0.5f; z <= CityGrid.StreetZ(CityGrid.RiverRow + 1); z += 0.5f)
            {
                var h = CityGround.Height(x, z);
                // Over half a metre the height may change by half the steepest grade, plus a
                // little for rounding. At a grade of 0.06 that is 0.03 m, so a sudden step in the
                // ramp fails here.
                Assert.True(MathF.Abs(h - last) <= CityGround.MaxRampGrade * 0.5f + 1e-4f, $"a step at z = {z}");
                top = MathF.Max(top, h);
                last = h;
            }

            // The crest must fall on or very near a sample, since the highest height met has to
            // equal the rise to three decimals.
            Assert.Equal(CityGround.BridgeRise, top, 3);
            Assert.Equal(0f, last);
        }
    }

    [Fact]
    public void Traffic_animals_and_waiting_people_stand_on_the_ground_where_they_are()
    {
        using var host = new HeadlessHost(BuslineGame.Setup);
        host.Engine.Prefs.SetInt("levelno", 10);
        host.Engine.Prefs.SetInt("vehicle", 0);
        host.Load(BuslineGame.LevelScene);
        // Cars are checked after each ten simulated seconds, six times in all, so they are caught
        // at different places along their routes.
        for (var round = 0; round < 6; round++)
        {
            host.RunSeconds(10f);
            var cars = host.Get("Traffic/Cars").Transform;
            for (var i = 0; i < cars.ChildCount; i++)
            {
                var p = cars.GetChild(i).Position;
                Assert.True(MathF.Abs(p.Y - CityGround.Height(p.X, p.Z)) < 0.03f, $"{cars.GetChild(i).SceneObject.Name} at {p}, the ground at {CityGround.Height(p.X, p.Z):0.00}");
            }
        }

        var animals = new List<AnimalController>();
        host.Engine.FindAll(animals);
        // Without this an empty list would let the loop below pass without checking an animal; the
        // same holds for the people.
        Assert.NotEmpty(animals);
        var people = new List<PassengerController>();
        host.Engine.FindAll(people);
        Assert.NotEmpty(people);
        foreach (var t in animals.Select(a => a.Transform).Concat(people.Select(p => p.Transform)))
        {
            // Parks' paths are drawn a hair above their grass.
            var p = t.Position;
            Assert.True(MathF.Abs(p.Y - CityGround.Height(p.X, p.Z)) < 0.05f, $"{t.SceneObject.Path} at {p}, the ground at {CityGround.Height(p.X, p.Z):0.00}");
        }
    }

    /// <summary>
    /// Gives the highest upward-facing surface over a point that is not above the given limit, or
    /// null if there is none. Renderers are first ruled out by their world bounds, then the
    /// triangles of the rest are moved to world space and tested.
    /// </summary>
    private static float? DrawnFloor(float x, float z, float below)
    {
        var renderers = new List<MeshRenderer>();
        City.Root.GetComponentsInChildren(renderers, includeInactive: false);
        float? best = null;
        foreach (var r in renderers)
        {
            var b = r.WorldBounds;
            if (r.Mesh is null || x < b.Min.X || x > b.Max.X || z < b.Min.Z || z > b.Max.Z || b.Min.Y > below)
            {
                continue;
            }

            var m = r.Transform.LocalToWorld;
            var p = r.Mesh.Positions;
            var idx = r.Mesh.Indices;
            for (var i = 0; i < idx.Length; i += 3)
            {
                var a = Vector3.Transform(p[idx[i]], m);
                var c = Vector3.Transform(p[idx[i + 1]], m);
                var d = Vector3.Transform(p[idx[i + 2]], m);
                // A positive Y of the cross product means the front face looks up: (0,0,0),
                // (0,0,1), (1,0,0) gives (0,1,0). Undersides and upright walls are skipped, as are
                // surfaces above the limit.
                if (Vector3.Cross(c - a, d - a).Y <= 0f || !HeightOver(a, c, d, x, z, out var y) || y > below)
                {
                    continue;
                }

                best = best is { } h ? MathF.Max(h, y) : y;
            }
        }

        return best;
    }

    /// <summary>The height of a triangle over a point of the ground plane, if it lies over it.</summary>
    private static bool HeightOver(Vector3 a, Vector3 b, Vector3 c, float x, float z, out float y)
    {
        y = 0f;
        // Twice the signed area of the triangle seen from above. Near zero the triangle is edge-on
        // and has no single height over a point, and dividing by it would give useless weights.
        var det = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
        if (MathF.Abs(det) < 1e-9f)
        {
            return false;
        }

        // The weights say how much each corner counts at the point. For corners (0,0), (0,1),
        // (1,0) in x and z and the point (0.25, 0.25), they are 0.5, 0.25 and 0.25; corner heights
        // 0, 1 and 2 then give 0.75.
        var l1 = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / det;
        var l2 = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / det;
        var l3 = 1f - l1 - l2;
        // A weight of exactly 0 is accepted, so a point on an edge shared by two triangles is not
        // lost between them.
        if (l1 < 0f || l2 < 0f || l3 < 0f)
        {
            return false;
        }

        y = l1 * a.Y + l2 * b.Y + l3 * c.Y;
        return true;
    }
}
