/*
 * Registers four script expectations that read game state and fail the script line when it differs
 * from what was asked. Each has a check that validates types, operators and numbers before the
 * script starts, and a run step that parses the same arguments again, since nothing is kept
 * between the two. The value and static commands split a dotted name into a type and a member
 * chain, read it through ScriptMembers and finish in Expect. The count command walks the object
 * trees of both scenes and shares ScriptValues.Compare with them, while the near command measures
 * distance itself.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Script checks of numbers the game keeps: a component's fields and properties, statics, a position on
/// the ground, how many objects carry a component. Members are read by name, public or not.
/// </summary>
internal static class ScriptValueCommands
{
    public static void Register(ScriptCommandTable table)
    {
        table.Add(new("expect value", "PATH Component.member OP NUMBER", "a member of the object's component (public or not; member.member follows a chain) compares so with the number, or true/false", 4, 4,
            ExpectValue, CheckValue));
        table.Add(new("expect static", "Type.member OP VALUE", "a static the game keeps compares so with VALUE (a number, true or false)", 3, 3,
            ExpectStatic, CheckStatic));
        // The lambda drops the tuple CheckNear returns, because a check returns nothing; the count
        // command does the same.
        table.Add(new("expect near", "PATH X Z RADIUS", "the object stands within RADIUS metres of (X, Z) on the ground, height left out", 4, 4,
            ExpectNear, c => CheckNear(c)));
        table.Add(new("expect count", "Component OP N", "the number of active objects that carry such a component compares so with N", 3, 3,
            ExpectCount, c => CheckCount(c)));
    }

    // ---- expect value -------------------------------------------------------------------------------

    private static void CheckValue(ScriptContext c)
    {
        // Tests the chain against the declared type only. PATH is not looked up, because at check
        // time no earlier line has run and the object may not exist yet.
        var (type, chain) = ComponentChain(c, c.Arg(1));
        ScriptValues.CheckOperator(c, c.Arg(2));
        // Accepts a bare name as well as a number, for enum members. Whether the enum has that
        // name is decided only in ScriptValues.Compare, once the value is read.
        ScriptValues.CheckValue(c, c.Arg(3));
        if (!ScriptMembers.CheckChain(type, chain, isStatic: false, out var problem))
        {
            throw c.Fail(problem);
        }
    }

    private static void ExpectValue(ScriptContext c)
    {
        var obj = c.Object(c.Arg(0));
        var (type, chain) = ComponentChain(c, c.Arg(1));
        var component = ScriptMembers.ComponentOf(obj, type)
            ?? throw c.Fail($"{obj.Path} has no {type.Name}; its components: {ScriptMembers.ComponentNames(obj)}");
        if (!ScriptMembers.TryRead(component, type, chain, isStatic: false, out var value, out var problem))
        {
            throw c.Fail(problem);
        }

        Expect(c, c.Arg(1), value, c.Arg(2), c.Arg(3));
    }

    /// <summary>
    /// "RigidBody.Velocity.X" gives the type RigidBody and the chain Velocity, X. SplitChain
    /// ensures at least two parts, so the chain still has a member after the type is removed.
    /// </summary>
    private static (Type Type, List<string> Chain) ComponentChain(ScriptContext c, string text)
    {
        var parts = SplitChain(c, text, "Component.member");
        var type = ScriptMembers.FindComponentType(parts[0], out var problem) ?? throw c.Fail(problem);
        parts.RemoveAt(0);
        return (type, parts);
    }

    // ---- expect static ------------------------------------------------------------------------------

    private static void CheckStatic(ScriptContext c)
    {
        var (type, chain) = StaticChain(c);
        ScriptValues.CheckOperator(c, c.Arg(1));
        ScriptValues.CheckValue(c, c.Arg(2));
        if (!ScriptMembers.CheckChain(type, chain, isStatic: true, out var problem))
        {
            throw c.Fail(problem);
        }
    }

    private static void ExpectStatic(ScriptContext c)
    {
        var (type, chain) = StaticChain(c);
        // There is no instance to start from, hence the null; the chain's first member is read
        // from the type itself.
        if (!ScriptMembers.TryRead(null, type, chain, isStatic: true, out var value, out var problem))
        {
            throw c.Fail(problem);
        }

        Expect(c, c.Arg(0), value, c.Arg(1), c.Arg(2));
    }

    private static (Type Type, List<string> Chain) StaticChain(ScriptContext c)
    {
        var parts = SplitChain(c, c.Arg(0), "Type.member");
        // Only the text before the first dot names the type, so a namespace-qualified name would
        // have its namespace taken for the type.
        var type = ScriptMembers.FindStaticType(parts[0], out var problem) ?? throw c.Fail(problem);
        parts.RemoveAt(0);
        return (type, parts);
    }

    // ---- expect near --------------------------------------------------------------------------------

    private static (float X, float Z, float Radius) CheckNear(ScriptContext c)
    {
        var x = (float)c.Number(c.Arg(1), "X");
        var z = (float)c.Number(c.Arg(2), "Z");
        var radius = (float)c.Number(c.Arg(3), "RADIUS");
        // Zero is allowed and demands an exact hit on the point.
        if (radius < 0)
        {
            throw c.Fail("RADIUS cannot be negative");
        }

        return (x, z, radius);
    }

    private static void ExpectNear(ScriptContext c)
    {
        var obj = c.Object(c.Arg(0));
        var (x, z, radius) = CheckNear(c);
        var at = obj.Transform.Position;
        // Only X and Z count: an object at (3, 50, 4) is 5 from the point (0, 0), so a RADIUS of 5
        // passes.
        var distance = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(x, z));
        // Written as a negated "<=" so that a NaN distance, from a broken position, fails;
        // "distance > radius" would let it pass.
        if (!(distance <= radius))
        {
            throw c.Fail($"object is at {ScriptValues.Format(at)}, {ScriptContext.FormatNumber(Math.Round(distance, 2))} m from ({c.Arg(1)}, {c.Arg(2)})");
        }
    }

    // ---- expect count -------------------------------------------------------------------------------

    private static (Type Type, int N) CheckCount(ScriptContext c)
    {
        var type = ScriptMembers.FindComponentType(c.Arg(0), out var problem) ?? throw c.Fail(problem);
        ScriptValues.CheckOperator(c, c.Arg(1));
        return (type, c.Count(c.Arg(2)));
    }

    private static void ExpectCount(ScriptContext c)
    {
        var (type, wanted) = CheckCount(c);
        var count = 0;
        // Objects in the persistent scene count too, so a script's N must include them.
        foreach (var scene in new[] { c.Engine.Scenes.Active, c.Engine.Scenes.Persistent })
        {
            foreach (var root in scene.Roots)
            {
                count += CountActive(root, type);
            }
        }

        // The count is an int, so "=" compares exactly, without the tolerance floats get.
        if (!ScriptValues.Compare(c, "count", count, c.Arg(1), c.Arg(2)))
        {
            throw c.Fail($"{count} active object(s) carry {type.Name}");
        }
    }

    /// <summary>
    /// Counts the object and its descendants, each at most once however many such components it
    /// carries. An inactive object ends the walk there, as nothing below it can be active in the
    /// hierarchy.
    /// </summary>
    private static int CountActive(SceneObject obj, Type type)
    {
        if (!obj.ActiveInHierarchy)
        {
            return 0;
        }

        var count = ScriptMembers.ComponentOf(obj, type) is null ? 0 : 1;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            count += CountActive(obj.GetChild(i), type);
        }

        return count;
    }

    // ---- shared -------------------------------------------------------------------------------------

    private static void Expect(ScriptContext c, string what, object? value, string op, string wanted)
    {
        // False means only that the relation does not hold; values that cannot be compared, such
        // as a bool with "<", already fail inside Compare with their own message. A float member
        // holding 0.1f equals a wanted 0.1 thanks to the tolerance there.
        if (!ScriptValues.Compare(c, what, value, op, wanted))
        {
            throw c.Fail($"{what} is {ScriptValues.Format(value)}");
        }
    }

    private static List<string> SplitChain(ScriptContext c, string text, string shape)
    {
        var parts = new List<string>(text.Split('.'));
        // Refuses a lone "Speed" as well as empty segments such as "A..b", ".b" or "A.", so
        // callers can take the first part as the type without testing it.
        if (parts.Count < 2 || parts.Exists(p => p.Length == 0))
        {
            throw c.Fail($"name the member as {shape}, not \"{text}\"");
        }

        return parts;
    }
}
