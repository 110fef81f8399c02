/*
 * Files each scene object in a list under its exact, case-sensitive tag from construction on and
 * moves it when the tag changes; inactive objects stay listed, so look-ups test the state as they
 * scan.
 */
namespace Busline.Engine;

/// <summary>Objects by tag, in creation order, so tag look-ups do not walk the scene.</summary>
internal sealed class TagIndex
{
    private readonly Dictionary<string, List<SceneObject>> byTag = new(StringComparer.Ordinal);

    public void Add(SceneObject obj, string tag)
    {
        if (!byTag.TryGetValue(tag, out var list))
        {
            list = new List<SceneObject>();
            byTag[tag] = list;
        }

        list.Add(obj);
    }

    /// <summary>
    /// The tag must be the one the object is filed under; with another, its entry stays.
    /// </summary>
    public void Remove(SceneObject obj, string tag)
    {
        if (byTag.TryGetValue(tag, out var list))
        {
            list.Remove(obj);
        }
    }

    public void Move(SceneObject obj, string from, string to)
    {
        Remove(obj, from);
        // Appending puts a retagged object last, even behind objects created after it.
        Add(obj, to);
    }

    public SceneObject? FirstActive(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list))
        {
            return null;
        }

        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].ActiveInHierarchy && !list[i].IsDestroyed)
            {
                return list[i];
            }
        }

        return null;
    }

    /// <summary>
    /// Appends matches without clearing the results, so a reused list keeps its earlier entries.
    /// </summary>
    public void AllActive(string tag, List<SceneObject> results)
    {
        if (!byTag.TryGetValue(tag, out var list))
        {
            return;
        }

        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].ActiveInHierarchy && !list[i].IsDestroyed)
            {
                results.Add(list[i]);
            }
        }
    }
}
