/*
 * Adds two commands to the script table, each with a check and a run step. ScriptRunner calls the
 * check for the whole script before any line runs, so the run steps rely on argument shapes
 * already tested there. The event command searches the analytics events written so far and
 * succeeds on the first match, while the focus command changes the app's focus state and then
 * steps the script context.
 */
using Busline.Engine;

namespace Busline;

/// <summary>Script commands of the platform services: the analytics event log of the run, and the window's focus.</summary>
internal static class ScriptServiceCommands
{
    public static void Register(ScriptCommandTable table)
    {
        table.Add(new("expect event", "NAME [PARAM=VALUE ...]", "an analytics event of that name, with those parameters, is in this run's event log", 1, int.MaxValue,
            ExpectEvent, CheckEvent));
        table.Add(new("focus", "lose|gain", "the window loses or regains the input focus", 1, 1, Focus, CheckFocus));
    }

    private static void CheckEvent(ScriptContext c)
    {
        for (var i = 1; i < c.ArgumentCount; i++)
        {
            var pair = c.Arg(i);
            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            // Rejects both a missing "=" (-1) and an empty name (0), so Matches can slice without
            // testing again. "a=" passes with an empty value, and "k=a=b" splits at the first "="
            // into k and a=b.
            if (eq <= 0)
            {
                throw c.Fail($"\"{pair}\" is not PARAM=VALUE");
            }
        }
    }

    private static void ExpectEvent(ScriptContext c)
    {
        var name = c.Arg(0);
        // Without a started analytics service the list is empty, so the command fails with "no
        // event" rather than on a null.
        var events = PlatformServices.Of(c.Engine).AnalyticsIfStarted?.Written ?? [];
        var sameName = 0;
        foreach (var e in events)
        {
            if (e.Name != name)
            {
                continue;
            }

            // Counted before the parameters are compared, so the failure can tell an absent event
            // from one whose parameters differ.
            sameName++;
            if (Matches(c, e))
            {
                return;
            }
        }

        throw c.Fail(sameName == 0
            ? $"no {name} event in this run; events: {Describe(events)}"
            : $"{sameName} {name} event(s), none with those parameters; events: {Describe(events)}");
    }

    /// <summary>
    /// True when each wanted parameter is present with exactly the same text, so 1 does not match
    /// 1.0. Extra parameters on the event are ignored, and a bare NAME matches on the name alone.
    /// </summary>
    private static bool Matches(ScriptContext c, AnalyticsEvent e)
    {
        for (var i = 1; i < c.ArgumentCount; i++)
        {
            var pair = c.Arg(i);
            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            if (e.Find(pair[..eq]) is not { } parameter || parameter.ValueText != pair[(eq + 1)..])
            {
                return false;
            }
        }

        return true;
    }

    private static string Describe(IReadOnlyList<AnalyticsEvent> events)
    {
        if (events.Count == 0)
        {
            return "(none)";
        }

        var parts = new List<string>();
        // Shows the last six events: with 8 written it starts at index 2, and the leading ellipsis
        // marks the two left out.
        for (var i = Math.Max(0, events.Count - 6); i < events.Count; i++)
        {
            var e = events[i];
            var text = e.Name;
            foreach (var p in e.Parameters)
            {
                text += " " + p.Name + "=" + p.ValueText;
            }

            parts.Add(text);
        }

        return (events.Count > 6 ? "…, " : string.Empty) + string.Join(", ", parts);
    }

    private static void CheckFocus(ScriptContext c)
    {
        if (c.Arg(0) is not ("lose" or "gain"))
        {
            throw c.Fail("focus takes lose or gain");
        }
    }

    private static void Focus(ScriptContext c)
    {
        // Anything but "gain" would mean lose here; CheckFocus has already limited the word to
        // those two.
        c.Engine.App.SetFocus(c.Arg(0) == "gain");
        c.Step();
    }
}
