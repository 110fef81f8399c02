/*
 * Checks generated and merged meshes for size, winding, normals, texture coordinates and colours,
 * and that malformed index lists are refused. AssertFrontFacesOutward is the shared check: it
 * compares each triangle's winding with its stored normals, so it finds the two disagreeing but
 * can't tell which one is wrong. Sizes and counts are compared with values worked out by hand.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// The last value is the expected size of the bounds; the flat shapes have zero along one axis.
    /// </summary>
    public static TheoryData<string, Mesh, Vector3> Shapes => new()
    {
        { "box", Primitives.Box(new Vector3(2, 3, 4)), new Vector3(2, 3, 4) },
        { "sphere", Primitives.Sphere(1.5f, 12), new Vector3(3, 3, 3) },
        { "cylinder", Primitives.Cylinder(0.5f, 2f, 8), new Vector3(1, 2, 1) },
        { "cone", Primitives.Cone(1f, 3f, 8), new Vector3(2, 3, 2) },
        { "plane", Primitives.Plane(new Vector2(10, 20)), new Vector3(10, 0, 20) },
        { "quad", Primitives.Quad(new Vector2(2, 1)), new Vector3(2, 1, 0) },
    };

    /// <summary>Every triangle winds clockwise seen from the side its vertex normals face.</summary>
    private static void AssertFrontFacesOutward(Mesh mesh)
    {
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            // The order of the corners sets the sign: (0,0,0), (0,0,1), (1,0,0) gives +Y, which is
            // clockwise seen from above.
            var face = Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]);
            Assert.True(face.LengthSquared() > 0f, $"{mesh.Name}: triangle {i / 3} has no area");
            // The sum is left unnormalised because only the sign of the dot product is used.
            var n = mesh.Normals[idx[i]] + mesh.Normals[idx[i + 1]] + mesh.Normals[idx[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{mesh.Name}: triangle {i / 3} faces inward");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void PrimitivesAreWellFormedFaceOutwardAndHaveTheirSize(string name, Mesh mesh, Vector3 size)
    {
        mesh.Validate();
        AssertFrontFacesOutward(mesh);
        Assert.True(Vector3.Distance(size, mesh.LocalBounds.Size) < 1e-4f, $"{name}: {mesh.LocalBounds}");
        Assert.True(mesh.LocalBounds.Center.Length() < 1e-4f, name);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 4));
    }

    [Fact]
    public void BoxFacesAreFlatWithUvsInMetres()
    {
        var box = Primitives.Box(new Vector3(2, 3, 4));
        // Six faces with four vertices each: corners aren't shared between faces, so each face can
        // keep its own flat normal.
        Assert.Equal((24, 12), (box.VertexCount, box.TriangleCount));
        var top = Enumerable.Range(0, 24).Where(i => box.Normals[i] == Vector3.UnitY).ToArray();
        Assert.Equal(4, top.Length);
        // Takes the largest U and V separately. The top face is 2 by 4, so one unit of texture
        // equals one unit of length.
        Assert.Equal(new Vector2(2, 4), top.Select(i => box.Uvs[i]).Aggregate(Vector2.Max));
    }

    [Fact]
    public void MergingKeepsEveryPartsVerticesBoundsAndColours()
    {
        var builder = new MeshBuilder()
            .AddBox(new Vector3(10, 30, 10), MeshBuilder.Trs(new Vector3(0, 15, 0)), Color.Red)
            .AddBox(new Vector3(10, 20, 10), MeshBuilder.Trs(new Vector3(20, 10, 0), MathUtil.Euler(0, 45, 0)), uvScale: new Vector2(0.5f, 0.5f))
            .AddCylinder(1f, 4f, 8, MeshBuilder.Trs(new Vector3(-10, 2, 0)));
        var cylinder = Primitives.Cylinder(1f, 4f, 8);
        var mesh = builder.Build("block");

        // Two boxes give 48 vertices and 24 triangles; the cylinder's share is taken from the
        // primitive built with the same arguments.
        Assert.Equal(48 + cylinder.VertexCount, mesh.VertexCount);
        Assert.Equal(24 + cylinder.TriangleCount, mesh.TriangleCount);
        mesh.Validate();
        AssertFrontFacesOutward(mesh);

        // A square 10 wide turned by 45 degrees reaches half its diagonal, about 7.07, from its
        // centre.
        var half = 5f * MathF.Sqrt(2f);
        // The lowest X comes from the cylinder (-10 - 1), the lowest Z from the turned box.
        Assert.True(Vector3.Distance(new Vector3(-11, 0, -half), mesh.LocalBounds.Min) < 1e-4f, mesh.LocalBounds.ToString());
        Assert.True(Vector3.Distance(new Vector3(20 + half, 30, half), mesh.LocalBounds.Max) < 1e-4f, mesh.LocalBounds.ToString());

        Assert.NotNull(mesh.Colors);
        // Parts keep the order in which they were added, so the first 24 vertices are the red box.
        // Parts added without a colour become white once the mesh has colours.
        Assert.All(mesh.Colors[..24], c => Assert.Equal(Color.Red, c));
        Assert.All(mesh.Colors[24..], c => Assert.Equal(Color.White, c));
        // The second box has sides 10 wide and 20 high; the scale of 0.5 makes that 5 by 10.
        Assert.Equal(new Vector2(5, 10), mesh.Uvs[24..48].Aggregate(Vector2.Max));
    }

    [Fact]
    public void MirroringAndStretchingTransformsKeepFacesOutward()
    {
        // A negative scale on one axis reverses the winding, so the builder has to turn those
        // triangles back. Uneven scales would also leave normals at the wrong length unless they
        // are normalised again.
        var mesh = new MeshBuilder()
            .AddSphere(1f, 10, Matrix4x4.CreateScale(-1f, 1f, 1f))
            .AddCone(1f, 2f, 6, Matrix4x4.CreateScale(3f, 0.5f, 1f))
            .AddMesh(Primitives.Box(Vector3.One), Matrix4x4.CreateScale(1f, -2f, 1f))
            .Build();
        AssertFrontFacesOutward(mesh);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 4));
    }

    [Fact]
    public void CustomTrianglesAndRecalculatedNormalsFollowTheWinding()
    {
        // Clockwise seen from above, so it faces up.
        var mesh = new MeshBuilder().AddTriangle(Vector3.Zero, new Vector3(0, 0, 1), new Vector3(1, 0, 0)).Build();
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));

        var sphere = Primitives.Sphere(2f, 16);
        var version = sphere.Version;
        sphere.RecalculateNormals();
        Assert.True(sphere.Version > version);
        for (var i = 0; i < sphere.VertexCount; i++)
        {
            // Normals averaged from flat triangles only approximate the true radial direction;
            // 0.95 allows about 18 degrees of difference.
            Assert.True(Vector3.Dot(sphere.Normals[i], Vector3.Normalize(sphere.Positions[i])) > 0.95f);
        }
    }

    [Fact]
    public void MalformedMeshesAreRefused()
    {
        // Two indices don't make a whole triangle, though both are in range.
        Assert.Throws<InvalidOperationException>(() => new Mesh([Vector3.Zero, Vector3.One], [0, 1]));
        // Three vertices allow indices 0 to 2, so 3 is one too far.
        Assert.Throws<InvalidOperationException>(() => new Mesh([Vector3.Zero, Vector3.One, Vector3.UnitX], [0, 1, 3]));
    }
}
