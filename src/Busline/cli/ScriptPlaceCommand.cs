using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// The <c>place</c> script command: puts an object (the bus, say) on the ground at a point and heading,
/// at rest, so a script can start a situation far from a level's start point without a long drive to it.
/// </summary>
internal static class ScriptPlaceCommand
{
    public static void Register(ScriptCommandTable table) =>
        table.Add(new("place", "PATH X Z YAW", "put an object on the ground at X, Z facing YAW degrees (0 is +z, 90 is +x), at rest", 4, 4,
            Run, Check));

    private static void Check(ScriptContext c)
    {
        c.Number(c.Arg(1), "X");
        c.Number(c.Arg(2), "Z");
        c.Number(c.Arg(3), "YAW");
    }

    private static void Run(ScriptContext c)
    {
        var target = c.Object(c.Arg(0));
        var x = (float)c.Number(c.Arg(1), "X");
        var z = (float)c.Number(c.Arg(2), "Z");
        var yaw = (float)c.Number(c.Arg(3), "YAW") * MathF.PI / 180f;
        var transform = target.Transform;
        transform.SetPositionAndRotation(new Vector3(x, c.Engine.Ground.HeightAt(x, z), z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        if (target.GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}
