/*
 * Prints live game state as plain text for scripts. Each handler takes a ScriptContext, reads the
 * engine or one named object, writes lines to the script's output and flushes it last. The tree
 * and object dumps mark inactive, tagged and disabled things with the same words, while member
 * values come through ScriptMembers and ScriptValues. No handler sets game state itself, but
 * dumping an object runs its property getters.
 */
using System.Reflection;
using System.Text;
using Busline.Engine;

namespace Busline;

/// <summary>Script commands that print what the game holds: the UI, the scene tree, preferences, an object's values.</summary>
internal static class ScriptDumpCommands
{
    /// <summary>
    /// The two numbers in each entry are the fewest and the most arguments the command takes, so
    /// "dump tree" works with or without a path.
    /// </summary>
    public static void Register(ScriptCommandTable table)
    {
        table.Add(new("dump ui", string.Empty, "list the active UI elements with their paths and the operations their buttons are bound to", 0, 0, DumpUi));
        table.Add(new("dump tree", "[PATH]", "list the objects of both scenes (or under PATH) with their flags, tags and components", 0, 1, DumpTree));
        table.Add(new("dump prefs", string.Empty, "list the stored preferences", 0, 0, DumpPrefs));
        table.Add(new("dump object", "PATH", "list the public fields and properties of the object's transform and components with their values", 1, 1, DumpObject));
    }

    private static void DumpUi(ScriptContext c)
    {
        // Plain coloured rectangles (backdrops, decoration) say nothing a script can act on; leave them out
        // so the buttons and texts stand out, and say how many went.
        var all = new StringWriter();
        // Written to a string first, because the lines have to be filtered before they reach the
        // script's output.
        c.Engine.Ui.DumpActive(all);
        var plain = 0;
        // Line endings are unified so the split works on every platform. The final line break
        // leaves an empty last piece, which the length test below drops.
        foreach (var line in all.ToString().ReplaceLineEndings("\n").Split('\n'))
        {
            // This depends on the exact line ending that DumpActive writes. A line with anything
            // after "[image]" is kept, and if that format changes, the filter stops matching
            // without an error.
            if (line.EndsWith(") [image]", StringComparison.Ordinal))
            {
                plain++;
            }
            else if (line.Length > 0)
            {
                c.Output.WriteLine(line);
            }
        }

        if (plain > 0)
        {
            c.Output.WriteLine($"({plain} plain images left out)");
        }

        c.Output.Flush();
    }

    private static void DumpTree(ScriptContext c)
    {
        var path = c.OptionalArg(0);
        if (path is not null)
        {
            // A named object starts at depth 0, unindented. Scene roots start at depth 1 because
            // they stand under a scene heading.
            WriteTree(c.Output, c.Object(path), 0);
        }
        else
        {
            WriteScene(c, c.Engine.Scenes.Active);
            WriteScene(c, c.Engine.Scenes.Persistent);
        }

        c.Output.Flush();
    }

    private static void DumpPrefs(ScriptContext c)
    {
        var any = false;
        foreach (var entry in c.Engine.Prefs.Entries)
        {
            any = true;
            // FormatFloat keeps a decimal point, so a stored float 2 prints as 2.0 and can be told
            // from the int 2. The invariant culture keeps the output the same whatever the
            // machine's locale.
            var value = entry.Value is float f
                ? ScriptExpectCommands.FormatFloat(f)
                : Convert.ToString(entry.Value, System.Globalization.CultureInfo.InvariantCulture);
            c.Output.WriteLine($"{entry.Key} = {value}");
        }

        if (!any)
        {
            c.Output.WriteLine("(no preferences)");
        }

        c.Output.Flush();
    }

    private static void DumpObject(ScriptContext c)
    {
        var obj = c.Object(c.Arg(0));
        var output = c.Output;
        var head = new StringBuilder(obj.Path);
        if (!obj.ActiveInHierarchy)
        {
            // ActiveSelf is still true here when the object itself is on and something above it is
            // off.
            head.Append(obj.ActiveSelf ? " (inactive parent)" : " (inactive)");
        }

        if (obj.Tag != SceneObject.Untagged)
        {
            head.Append(" tag=").Append(obj.Tag);
        }

        output.WriteLine(head.ToString());
        WriteMembers(output, obj, nameof(Transform), obj.Transform);
        foreach (var component in obj.Components)
        {
            // The title is the runtime type's name. Disabled components are listed too, since
            // their values can still be read.
            WriteMembers(output, obj, component.Enabled ? component.GetType().Name : component.GetType().Name + " (disabled)", component);
        }

        output.Flush();
    }

    private static void WriteMembers(TextWriter output, SceneObject owner, string title, object target)
    {
        output.WriteLine("  " + title);
        foreach (var member in ScriptMembers.PublicMembers(target.GetType()))
        {
            // A getter that throws gives null and the exception's name here, so one failing
            // property costs one line and not the rest of the dump.
            var value = ScriptMembers.ReadMember(member, target, out var threw);
            if (ReferenceEquals(value, owner))
            {
                // The transform's way back to its object: the heading already names it.
                continue;
            }

            var shown = threw is null ? ScriptValues.Format(value) : $"(reading it threw {threw})";
            output.WriteLine($"    {member.Name} = {shown}");
        }
    }

    private static void WriteScene(ScriptContext c, Scene scene)
    {
        // Only the persistent scene is skipped when empty. An empty active scene still gets its
        // heading, so the output shows which scene is current.
        if (scene.Roots.Count == 0 && scene == c.Engine.Scenes.Persistent)
        {
            return;
        }

        // A negative build index is no usable number, so only the name is printed.
        c.Output.WriteLine(scene.BuildIndex < 0 ? $"scene {scene.Name}" : $"scene {scene.BuildIndex} {scene.Name}");
        foreach (var root in scene.Roots)
        {
            WriteTree(c.Output, root, 1);
        }
    }

    /// <summary>
    /// Writes the object and then calls itself for each child, so a parent comes right before its
    /// subtree. The indent is two spaces per level: depth 2 gives four spaces.
    /// </summary>
    private static void WriteTree(TextWriter output, SceneObject obj, int depth)
    {
        var line = new StringBuilder();
        line.Append(' ', depth * 2).Append(obj.Name);
        // The object's own switch is tested first. One that is off itself reads "(inactive)" even
        // when its parent is off too.
        if (!obj.ActiveSelf)
        {
            line.Append(" (inactive)");
        }
        else if (!obj.ActiveInHierarchy)
        {
            line.Append(" (inactive parent)");
        }

        if (obj.Tag != SceneObject.Untagged)
        {
            line.Append(" tag=").Append(obj.Tag);
        }

        if (obj.Components.Count > 0)
        {
            line.Append(" [");
            for (var i = 0; i < obj.Components.Count; i++)
            {
                var component = obj.Components[i];
                line.Append(i > 0 ? ", " : string.Empty).Append(component.GetType().Name);
                if (!component.Enabled)
                {
                    line.Append(" (disabled)");
                }
            }

            line.Append(']');
        }

        output.WriteLine(line.ToString());
        // Children are visited whether or not they are active, so switched-off branches show up as
        // well.
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            WriteTree(output, obj.GetChild(i), depth + 1);
        }
    }
}
