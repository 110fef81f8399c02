using System.Globalization;

namespace Busline;

/// <summary>A scene named on the command line or in a script: a build index or a scene name.</summary>
public static class SceneRef
{
    /// <summary>
    /// The build index that <paramref name="text"/> names among <paramref name="sceneNames"/> (in build
    /// order), or -1. Digits are an index; anything else must match a name exactly.
    /// </summary>
    public static int Resolve(string text, IReadOnlyList<string> sceneNames)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
        {
            return index < sceneNames.Count ? index : -1;
        }

        for (var i = 0; i < sceneNames.Count; i++)
        {
            if (string.Equals(sceneNames[i], text, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>"0 0-Startup, 1 1-MainMenu, ..." for messages that must say what would have been accepted.</summary>
    public static string Describe(IReadOnlyList<string> sceneNames)
    {
        var parts = new string[sceneNames.Count];
        for (var i = 0; i < parts.Length; i++)
        {
            parts[i] = i.ToString(CultureInfo.InvariantCulture) + " " + sceneNames[i];
        }

        return string.Join(", ", parts);
    }
}
