using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// Single shapes as new meshes, centred on the origin (see <see cref="MeshBuilder"/> for the layout of
/// each). Every call builds a new mesh; share the result between renderers rather than calling per object.
/// </summary>
public static class Primitives
{
    public static Mesh Box(Vector3 size) => new MeshBuilder().AddBox(size).Build("Box");

    /// <summary>A unit cube (1 m on each side).</summary>
    public static Mesh Cube() => Box(Vector3.One);

    public static Mesh Sphere(float radius = 0.5f, int segments = 16) =>
        new MeshBuilder().AddSphere(radius, segments).Build("Sphere");

    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 16) =>
        new MeshBuilder().AddCylinder(radius, height, segments).Build("Cylinder");

    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 16) =>
        new MeshBuilder().AddCone(radius, height, segments).Build("Cone");

    /// <summary>A horizontal rectangle facing up (ground, roads, water).</summary>
    public static Mesh Plane(Vector2 size) => new MeshBuilder().AddPlane(size).Build("Plane");

    /// <summary>An upright rectangle facing -z (signs, billboards).</summary>
    public static Mesh Quad(Vector2 size) => new MeshBuilder().AddQuad(size).Build("Quad");

    /// <summary>A 1 m square quad facing -z.</summary>
    public static Mesh Quad() => Quad(Vector2.One);
}
