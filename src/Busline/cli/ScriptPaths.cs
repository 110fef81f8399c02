using Busline.Engine;

namespace Busline;

/// <summary>Explains why a script's object path found nothing: how far the path got and what is there instead.</summary>
internal static class ScriptPaths
{
    private const int MaxNamesListed = 12;
    private const int NearestListed = 3;

    /// <summary>
    /// "no object at A/B/C: A/B has no child 'C' (children: X, Y)", or the root names when even the
    /// first name is unknown, looking in the active scene and then the persistent one.
    /// </summary>
    public static string Missing(GameEngine engine, string path)
    {
        var parts = path.Split('/');
        SceneObject? deepest = null;
        var matched = 0;
        foreach (var scene in new[] { engine.Scenes.Active, engine.Scenes.Persistent })
        {
            foreach (var root in scene.Roots)
            {
                if (root.Name != parts[0])
                {
                    continue;
                }

                var obj = root;
                var depth = 1;
                while (depth < parts.Length)
                {
                    var next = obj.FindChild(parts[depth]);
                    if (next is null)
                    {
                        break;
                    }

                    obj = next;
                    depth++;
                }

                if (depth > matched)
                {
                    matched = depth;
                    deepest = obj;
                }
            }
        }

        if (deepest is null)
        {
            var roots = new List<string>();
            foreach (var root in engine.Scenes.Active.Roots)
            {
                roots.Add(root.Name);
            }

            foreach (var root in engine.Scenes.Persistent.Roots)
            {
                roots.Add(root.Name);
            }

            return $"no object at {path}: no root object '{parts[0]}'{Nearest(parts[0], roots)} (roots: {List(roots)})";
        }

        var children = new List<string>();
        for (var i = 0; i < deepest.Transform.ChildCount; i++)
        {
            children.Add(deepest.GetChild(i).Name);
        }

        return children.Count == 0
            ? $"no object at {path}: {deepest.Path} has no children"
            : $"no object at {path}: {deepest.Path} has no child '{parts[matched]}'{Nearest(parts[matched], children)} (children: {List(children)})";
    }

    // With more names than fit on a line, the likely ones first.
    private static string Nearest(string wanted, List<string> names) =>
        names.Count <= NearestListed ? string.Empty : "; nearest: " + string.Join(", ", ScriptNames.Nearest(wanted, names, NearestListed));

    private static string List(List<string> names)
    {
        if (names.Count == 0)
        {
            return "none";
        }

        if (names.Count <= MaxNamesListed)
        {
            return string.Join(", ", names);
        }

        return string.Join(", ", names.GetRange(0, MaxNamesListed)) + $", and {names.Count - MaxNamesListed} more";
    }
}
