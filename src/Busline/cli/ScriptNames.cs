namespace Busline;

/// <summary>Picks the names nearest to a misspelt one, so a failure can say what was probably meant.</summary>
internal static class ScriptNames
{
    /// <summary>
    /// Up to <paramref name="count"/> of <paramref name="names"/>, nearest first: by edit distance ignoring
    /// case, a name that starts with or contains the wanted one counting as near. Empty when there are no names.
    /// </summary>
    public static List<string> Nearest(string wanted, IEnumerable<string> names, int count)
    {
        var scored = new List<(int Score, int Order, string Name)>();
        var order = 0;
        foreach (var name in names)
        {
            if (!scored.Exists(s => s.Name == name))
            {
                scored.Add((Score(wanted, name), order++, name));
            }
        }

        scored.Sort((a, b) => a.Score != b.Score ? a.Score.CompareTo(b.Score) : a.Order.CompareTo(b.Order));
        var result = new List<string>();
        for (var i = 0; i < scored.Count && i < count; i++)
        {
            result.Add(scored[i].Name);
        }

        return result;
    }

    /// <summary>Names joined for a message, the first <paramref name="max"/> of them and how many more.</summary>
    public static string List(IReadOnlyList<string> names, int max = 12)
    {
        if (names.Count == 0)
        {
            return "none";
        }

        if (names.Count <= max)
        {
            return string.Join(", ", names);
        }

        var shown = new List<string>();
        for (var i = 0; i < max; i++)
        {
            shown.Add(names[i]);
        }

        return string.Join(", ", shown) + $", and {names.Count - max} more";
    }

    private static int Score(string wanted, string name)
    {
        var a = wanted.ToLowerInvariant();
        var b = name.ToLowerInvariant();
        if (a == b)
        {
            return 0;
        }

        // "speed" for "currentSpeed" or "Speedometer": as near as one typo.
        if (a.Length >= 3 && b.Contains(a, StringComparison.Ordinal))
        {
            return 1;
        }

        return Distance(a, b);
    }

    private static int Distance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var row = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++)
        {
            previous[j] = j;
        }

        for (var i = 1; i <= a.Length; i++)
        {
            row[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                row[j] = Math.Min(Math.Min(row[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
            }

            (previous, row) = (row, previous);
        }

        return previous[b.Length];
    }
}
