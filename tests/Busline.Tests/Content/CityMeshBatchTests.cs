/*
 * Checks the triangles that CityMeshBatch builds and how CityMeshFactory cuts a large batch into
 * meshes. The winding theory builds one shape per run, compares each face with its stored normals,
 * and then adds geometric checks for the parapet and for some closed shapes. The splitting test
 * fills a batch with boxes and follows the counts and the last box through the cut.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.Content;

/// <summary>The city's geometry helpers: front faces outward, and meshes split to fit 16-bit indices.</summary>
public sealed class CityMeshBatchTests
{
    /// <summary>
    /// Each name needs a case in the switch below; one without a case leaves the batch empty and
    /// fails the triangle count check.
    /// </summary>
    public static TheoryData<string> Shapes => new("box", "cylinder", "cone", "sphere", "ring", "floor", "road", "wall", "triangle", "parapet");

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_winds_clockwise_seen_from_outside(string shape)
    {
        var batch = new CityMeshBatch();
        var centre = new Vector3(3f, 0f, -2f);
        switch (shape)
        {
            case "box": batch.AddBox(centre, new Vector3(2f, 3f, 4f), 30f, Color.White, bottom: true); break;
            case "cylinder": batch.AddCylinder(centre, 1f, 2f, 8, Color.White); break;
            case "cone": batch.AddCone(centre, 1f, 2f, 8, Color.White); break;
            case "sphere": batch.AddSphere(centre, 1f, 5, 8, Color.White); break;
            case "ring": batch.AddRing(centre, 1f, 2f, 12, Color.White); break;
            case "floor": batch.AddFloor(0f, 0f, 4f, 2f, 0f, Color.White); break;
            case "road": batch.AddRoadStrip(Vector3.Zero, new Vector3(10f, 0f, 5f), 6f, 0f, Color.White); break;
            case "wall": batch.AddWall(new Vector3(0f, 0f, 0f), new Vector3(4f, 0f, 0f), 0f, 3f, Vector2.Zero, Vector2.One, Color.White); break;
            case "triangle": batch.AddTriangle(Vector3.Zero, new Vector3(0f, 1f, 0f), new Vector3(1f, 0f, 0f), Color.White); break;
            case "parapet": batch.AddParapet(new Vector2(-4f, 1f), new Vector2(6f, 9f), 12f, 0.7f, 0.3f, Color.White); break;
        }

        Assert.True(batch.TriangleCount > 0);
        var faces = new List<Vector3>();
        for (var t = 0; t < batch.TriangleCount; t++)
        {
            var a = batch.Indices[t * 3];
            var b = batch.Indices[t * 3 + 1];
            var c = batch.Indices[t * 3 + 2];
            var face = Vector3.Cross(batch.Positions[b] - batch.Positions[a], batch.Positions[c] - batch.Positions[a]);
            if (face.LengthSquared() < 1e-10f)
            {
                continue; // the poles of a sphere collapse to a point
            }

            // The engine's front face: normal = (b - a) x (c - a), which must agree with the stored normals.
            var stored = batch.Normals[a] + batch.Normals[b] + batch.Normals[c];
            // The three corner normals are added, so smoothly shaded shapes pass too: their
            // normals need not equal the face's, only lie on the same side of it.
            Assert.True(Vector3.Dot(face, stored) > 0f, $"{shape} triangle {t} faces inward");
            faces.Add(Vector3.Normalize(face));
        }

        // The parapet's ring of wall: a step off every face along its normal leaves the solid, and a step
        // back into it lands inside, so no face is missing its side or turned the wrong way.
        if (shape == "parapet")
        {
            // The solid is the outer box less the inner one, with figures taken from the
            // AddParapet call: 12 + 0.7 = 12.7 for the top and -4 + 0.3 = -3.7 for an inner side.
            // Change both together.
            static bool Inside(Vector3 p) =>
                p.Y > 12f && p.Y < 12.7f && p.X > -4f && p.X < 6f && p.Z > 1f && p.Z < 9f &&
                !(p.X > -3.7f && p.X < 5.7f && p.Z > 1.3f && p.Z < 8.7f);
            for (var t = 0; t < batch.TriangleCount; t++)
            {
                var a = batch.Positions[batch.Indices[t * 3]];
                var b = batch.Positions[batch.Indices[t * 3 + 1]];
                var c = batch.Positions[batch.Indices[t * 3 + 2]];
                var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                var centroid = (a + b + c) / 3f;
                // The 0.05 step is well below the wall's thickness of 0.3, so a step inward cannot
                // come out on the other side.
                Assert.False(Inside(centroid + n * 0.05f), $"parapet triangle {t} faces into the wall");
                Assert.True(Inside(centroid - n * 0.05f), $"parapet triangle {t} is not on the wall");
            }

            // 24 triangles make 12 quads, three for each of the four sides.
            Assert.Equal(24, batch.TriangleCount);

            // Split as the city draws it: the outside the street sees, and the rest, which goes with distance.
            var outside = new CityMeshBatch();
            outside.AddParapet(new Vector2(-4f, 1f), new Vector2(6f, 9f), 12f, 0.7f, 0.3f, Color.White, inside: false);
            var rest = new CityMeshBatch();
            rest.AddParapet(new Vector2(-4f, 1f), new Vector2(6f, 9f), 12f, 0.7f, 0.3f, Color.White, outside: false);
            // The two halves must add up to the whole, so no face is dropped or drawn twice when
            // the parapet is split.
            Assert.Equal(batch.TriangleCount, outside.TriangleCount + rest.TriangleCount);
            // The middle of the ring: halfway between -4 and 6, between 12 and 12.7, and between 1
            // and 9.
            var middle = new Vector3(1f, 12.35f, 5f);
            for (var t = 0; t < outside.TriangleCount; t++)
            {
                var a = outside.Positions[outside.Indices[t * 3]];
                var n = outside.Normals[outside.Indices[t * 3]];
                // A top face fails on its upright normal, and an inner wall fails because its
                // normal points towards the middle.
                Assert.True(MathF.Abs(n.Y) < 1e-4f && Vector3.Dot(n, a - middle) > 0f, $"outer parapet triangle {t} is not an outer wall");
            }
        }

        // Closed shapes: faces point away from the centre (solids seen from outside).
        if (shape is "box" or "cylinder" or "sphere")
        {
            // Stored normals play no part here, so a shape whose normals and winding are both
            // reversed, which passes the earlier comparison, is caught.
            for (var t = 0; t < batch.TriangleCount; t++)
            {
                var p = batch.Positions[batch.Indices[t * 3]];
                // The box and the cylinder stand on the given point, so their middle is half their
                // height above it: 1.5 of 3 and 1 of 2. The sphere is centred on the point.
                var mid = centre + new Vector3(0f, shape switch { "box" => 1.5f, "cylinder" => 1f, _ => 0f }, 0f);
                var area = Vector3.Cross(batch.Positions[batch.Indices[t * 3 + 1]] - p, batch.Positions[batch.Indices[t * 3 + 2]] - p);
                if (area.LengthSquared() > 1e-10f)
                {
                    var centroid = (p + batch.Positions[batch.Indices[t * 3 + 1]] + batch.Positions[batch.Indices[t * 3 + 2]]) / 3f;
                    Assert.True(Vector3.Dot(area, centroid - mid) > 0f, $"{shape} triangle {t} points inward");
                }
            }
        }
    }

    [Fact]
    public void A_batch_too_big_for_one_mesh_splits_into_whole_triangles()
    {
        var batch = new CityMeshBatch();
        for (var i = 0; i < 300; i++)
        {
            // The red value wraps after 255, so box 299 gets 299 - 256 = 43, the colour looked for
            // at the end.
            batch.AddBox(new Vector3(i * 3f, 0f, 0f), Vector3.One, 0f, Color.FromRgb((byte)i, 0, 0));
        }

        var meshes = CityMeshFactory.ToMeshes(batch, "test", 1000).ToList();
        Assert.True(meshes.Count > 1);
        // At least 3 vertices, because a mesh holds whole triangles, and at most the 1000 asked
        // for.
        Assert.All(meshes, m => Assert.InRange(m.VertexCount, 3, 1000));
        Assert.Equal(batch.TriangleCount, meshes.Sum(m => m.TriangleCount));
        // The sum may exceed the batch's count, since a vertex used on both sides of a cut has to
        // be in both meshes.
        Assert.True(meshes.Sum(m => m.VertexCount) >= batch.VertexCount);

        // The last box keeps its own colour and place.
        var last = meshes[^1];
        Assert.Equal(Color.FromRgb(43, 0, 0), last.Colors![^1]);
        // The box is centred at x = 897 and its corners lie 0.5 away, so 0.6 takes in any corner
        // of the last box but none of the box before, 3 m back.
        Assert.Equal(299 * 3f, last.Positions[^1].X, 0.6f);
    }
}
