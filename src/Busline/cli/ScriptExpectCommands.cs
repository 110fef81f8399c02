/*
 * Checks game state against what a script expects. A handler returns quietly on a match and
 * otherwise throws the exception built by c.Fail, with what was found. Text and tags compare
 * exactly, while floating-point numbers get a small tolerance. The log check also keeps a cursor
 * in the script's run state, so the order of log checks matters. The float formatting is shared
 * with the preference dump, so both print a value the same way.
 */
using System.Globalization;
using Busline.Engine;

namespace Busline;

/// <summary>Script checks of scenes, preferences, objects, texts and the log; each fails the script with what it found.</summary>
internal static class ScriptExpectCommands
{
    /// <summary>
    /// Text and log checks have no upper argument limit, because unquoted free text arrives as many
    /// words that Rest joins again. The extra delegate on some entries only parses arguments;
    /// parsing throws when they are malformed.
    /// </summary>
    public static void Register(ScriptCommandTable table)
    {
        table.Add(new("expect scene", "N|NAME", "the active scene is that one", 1, 1, ExpectScene));
        table.Add(new("expect pref", "KEY VALUE", "the preference holds that value, of that type (a float is written with a point)", 2, 2,
            ExpectPref, c => ScriptControlCommands.CheckPrefValue(c, c.Arg(1))));
        table.Add(new("expect nopref", "KEY", "the preference is not stored", 1, 1, ExpectNoPref));
        table.Add(new("expect active", "PATH", "the object is active in the hierarchy", 1, 1, ExpectActive));
        table.Add(new("expect inactive", "PATH", "the object is inactive, itself or through a parent", 1, 1, ExpectInactive));
        table.Add(new("expect tag", "PATH TAG", "the object carries that tag", 2, 2, ExpectTag));
        table.Add(new("expect text", "PATH [TEXT]", "the object's text label shows TEXT (line breaks read as spaces); without TEXT, the label is empty", 1, int.MaxValue, ExpectText));
        table.Add(new("expect log", "TEXT", "a line containing TEXT was logged since the previous expect log matched", 1, int.MaxValue, ExpectLog));
        table.Add(new("expect timescale", "X", "the game's time scale is X", 1, 1, ExpectTimeScale, c => c.Number(c.Arg(0), "X")));
    }

    private static void ExpectScene(ScriptContext c)
    {
        // A number or a name both become a build index, and only the indexes are compared.
        var wanted = c.SceneIndex(c.Arg(0));
        var active = c.Engine.Scenes.Active;
        if (active.BuildIndex != wanted)
        {
            throw c.Fail(active.BuildIndex < 0 ? "no scene is loaded" : $"scene is {active.BuildIndex} {active.Name}");
        }
    }

    private static void ExpectPref(ScriptContext c)
    {
        var value = c.Arg(1);
        // Both i and f are filled in, but only the one that isFloat selects holds the preference's
        // value.
        if (!c.Engine.Prefs.TryGetRaw(c.Arg(0), out var isFloat, out var i, out var f))
        {
            throw c.Fail("the key is not set");
        }

        // The type is part of the value: the game reads an int key with GetInt, and a float stored there
        // would read as the default.
        var wantFloat = ScriptControlCommands.IsFloatText(value);
        // The type is compared before the value, so expecting 2 when the float 2.0 is stored fails
        // here.
        if (wantFloat != isFloat)
        {
            throw c.Fail($"the key holds {(isFloat ? "a float" : "an int")}, {FormatPref(isFloat, i, f)}");
        }

        // The float tolerance grows with the stored value above 1 and is fixed below it: 200
        // allows a difference of 0.002, 0.5 allows 0.00001. Ints must be equal.
        var same = isFloat
            ? Math.Abs(f - c.FloatValue(value)) <= 1e-5f * Math.Max(1f, Math.Abs(f))
            : i == c.IntValue(value);
        if (!same)
        {
            throw c.Fail("the key is " + FormatPref(isFloat, i, f));
        }
    }

    private static void ExpectNoPref(ScriptContext c)
    {
        if (c.Engine.Prefs.TryGetRaw(c.Arg(0), out var isFloat, out var i, out var f))
        {
            throw c.Fail("the key is set to " + FormatPref(isFloat, i, f));
        }
    }

    private static void ExpectActive(ScriptContext c)
    {
        var obj = c.Object(c.Arg(0));
        if (!obj.ActiveInHierarchy)
        {
            throw c.Fail(ScriptContext.InactiveReason(obj));
        }
    }

    private static void ExpectInactive(ScriptContext c)
    {
        if (c.Object(c.Arg(0)).ActiveInHierarchy)
        {
            throw c.Fail("object is active");
        }
    }

    private static void ExpectTag(ScriptContext c)
    {
        var obj = c.Object(c.Arg(0));
        if (obj.Tag != c.Arg(1))
        {
            throw c.Fail($"tag is \"{obj.Tag}\"");
        }
    }

    private static void ExpectText(ScriptContext c)
    {
        var obj = c.Object(c.Arg(0));
        var label = obj.GetComponent<UiText>() ?? throw c.Fail("object has no text label");

        // A script line cannot hold a line break, so breaks in a wrapped label compare as spaces.
        var shown = label.Text.Replace("\r\n", " ", StringComparison.Ordinal).Replace('\n', ' ');
        // Without a TEXT argument this is empty, so the check then passes only for an empty label.
        var text = c.Rest(1);
        if (!string.Equals(shown, text, StringComparison.Ordinal))
        {
            throw c.Fail($"text is \"{shown}\"");
        }
    }

    private static void ExpectLog(ScriptContext c)
    {
        var text = c.Rest(0);
        // The argument minimum does not cover this case: a quoted empty argument counts as one
        // argument yet leaves no text to look for.
        if (text.Length == 0)
        {
            throw c.Fail("usage: expect log TEXT");
        }

        var log = c.Engine.Log;
        var cursor = c.State<LogCursor>();
        // Kept before the search, which takes the cursor by reference and may move it. The failure
        // message needs the old position.
        var from = cursor.Line;
        if (log.ContainsSince(ref cursor.Line, text))
        {
            return;
        }

        var lines = log.Lines;
        var first = Math.Max(0, from - log.FirstRetainedLine);
        var recent = new List<string>();
        // Lists at most the three newest lines, and none from before the cursor. With 25 lines and
        // first at 20 it starts at 22; with first at 25 nothing is added, which selects the
        // "nothing was logged" message.
        for (var n = Math.Max(first, lines.Count - 3); n < lines.Count; n++)
        {
            recent.Add("\"" + lines[n] + "\"");
        }

        throw c.Fail(recent.Count == 0
            ? "nothing was logged since the previous expect log"
            : $"no such line since the previous expect log; newest: {string.Join(", ", recent)}");
    }

    private static void ExpectTimeScale(ScriptContext c)
    {
        var wanted = c.Number(c.Arg(0), "X");
        var scale = c.Engine.Time.TimeScale;
        // Allows for rounding between the script's decimal number and the engine's value: 0.50005
        // passes for 0.5, 0.5002 does not.
        if (Math.Abs(scale - wanted) > 1e-4)
        {
            throw c.Fail("time scale is " + scale.ToString("R", CultureInfo.InvariantCulture));
        }
    }

    /// <summary>A preference as the script would write it back.</summary>
    public static string FormatPref(bool isFloat, int i, float f) =>
        isFloat ? FormatFloat(f) : i.ToString(CultureInfo.InvariantCulture);

    // Always with a point, so a dumped value pasted back into `pref` stays a float.
    public static string FormatFloat(float f)
    {
        var s = f.ToString("R", CultureInfo.InvariantCulture);
        // 2 becomes "2.0", while 0.5 and 1E+20 already read as floats. NaN and the infinities stay
        // as they are, since a added ".0" would spoil them.
        return s.Contains('.') || s.Contains('E') || !float.IsFinite(f) ? s : s + ".0";
    }

    /// <summary>Where the previous <c>expect log</c> matched; the next one looks only past it.</summary>
    private sealed class LogCursor
    {
        /// <summary>
        /// A field and not a property, because it is passed by reference. The holder is a class, so
        /// the moved position lasts until the next check.
        /// </summary>
        public int Line;
    }
}
