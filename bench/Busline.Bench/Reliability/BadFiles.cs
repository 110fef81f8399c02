/*
 * Writes damaged preference and settings files into a fresh temporary folder each, loads them
 * through PreferenceStore or AppSettings, then runs the game on the same bytes. The preference
 * table says how many entries must survive, the settings table whether the file must be read at
 * all. Both paths compare the copy kept aside byte for byte with the input, and put the input back
 * before the game starts, since the first load may have moved or rewritten it. An exception
 * becomes a failed check, so one bad row does not end the run.
 */
using System.Text;
using Busline.Engine;

namespace Busline.Bench.Reliability;

/// <summary>
/// Starts the game on preference files that went bad in the ways files do, and reports what was kept: every
/// good entry must survive, the original must be kept aside, and the game must start and play.
/// </summary>
public static class BadFiles
{
    // Each holds the good entries cash 11500, levelno 4 and tiltsens 1.5 unless it is unreadable whole.
    private static readonly (string Name, byte[] Content, int Kept)[] Preferences =
    [
        ("a good file", Prefs("\"bus\":1"), 4),
        ("a byte-order mark", [0xEF, 0xBB, 0xBF, .. Prefs("\"bus\":1")], 4),
        ("a key of invalid UTF-8", Latin1Prefs("\"\u00FF\u00FEkey\":1"), 3),
        ("an escaped lone surrogate key", Prefs("\"\\ud800\":1"), 3),
        ("a float written as a lone surrogate", Prefs("", "\"zoom\":\"\\udc00\""), 3),
        ("a float of 1e99", Prefs("", "\"zoom\":1e99"), 3),
        ("an int of 3.5", Prefs("\"bus\":3.5"), 3),
        ("an int of \"abc\"", Prefs("\"bus\":\"abc\""), 3),
        ("an int of 2147483648", Prefs("\"bus\":2147483648"), 3),
        ("a key both int and float", Prefs("\"bus\":1", "\"bus\":2"), 3),
        ("half a file", Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"cash\":11500,\"lev"), 0),
        ("an empty file", [], 0),
        ("a JSON array", Encoding.UTF8.GetBytes("[1,2,3]"), 0),
        ("a newer version", Encoding.UTF8.GetBytes("{\"version\":2,\"ints\":{\"cash\":11500}}"), 0),
        ("random bytes", [0x00, 0xFF, 0x13, 0x80, 0x7B, 0x22], 0),
    ];

    // Settings are all or nothing: a file that is not entirely good is kept aside whole and the defaults run.
    private static (string Name, byte[] Content, bool Read)[] Settings()
    {
        // The cases built from this text damage one spot in an otherwise good file, so a refusal
        // can be put down to that spot.
        var good = AppSettings.Defaults.ToCommentedJson();
        // Has to match what ToCommentedJson writes, spacing included: Replace returns the text
        // unchanged when nothing matches, and the case would then be a good file that is expected
        // to be refused.
        var sdk = "\"adnet_SDK_key\": \"" + AppSettings.DefaultSdkKey + "\"";
        return
        [
            ("the shipped defaults", Encoding.UTF8.GetBytes(good), true),
            ("a byte-order mark", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(good)], true),
            ("half a file", Encoding.UTF8.GetBytes(good[..(good.Length / 2)]), false),
            ("a link of invalid UTF-8", Encoding.Latin1.GetBytes(good.Replace("https://busline.example.com/rate", "https://busline.example.com/r\u00FFte", StringComparison.Ordinal)), false),
            ("an escaped lone surrogate", Encoding.UTF8.GetBytes(good.Replace(sdk, "\"adnet_SDK_key\": \"\\ud800\"", StringComparison.Ordinal)), false),
            ("a delay of \"soon\"", Encoding.UTF8.GetBytes("{\"sceneLoadDelayTime\": \"soon\"}"), false),
            ("a JSON array", Encoding.UTF8.GetBytes("[1, 2]"), false),
            ("half a megabyte of spaces", Encoding.UTF8.GetBytes("{" + new string(' ', 512 * 1024) + "}"), false),
        ];
    }

    public static IEnumerable<ReliabilityCheck> Run()
    {
        foreach (var (name, content, kept) in Preferences)
        {
            yield return Try(name, content, kept);
        }

        foreach (var (name, content, read) in Settings())
        {
            yield return TrySettings(name, content, read);
        }
    }

    /// <summary>
    /// Loads the settings directly to see whether they were read and what was kept aside, then
    /// starts the game on the same bytes. The finally block removes the folder whichever way the
    /// check ends.
    /// </summary>
    private static ReliabilityCheck TrySettings(string name, byte[] content, bool read)
    {
        var folder = Path.Combine(Path.GetTempPath(), "busline-badfile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, AppSettings.FileName);
        File.WriteAllBytes(file, content);
        try
        {
            var settings = AppSettings.Load(folder, new DebugLog());
            // Told by reference and not by value: a file whose content equals the defaults still
            // counts as read, as long as Load returns an object other than the shared Defaults.
            var wasRead = !ReferenceEquals(settings, AppSettings.Defaults);
            var aside = File.Exists(file + ".bad") && File.ReadAllBytes(file + ".bad").AsSpan().SequenceEqual(content);

            // File.Delete does nothing when the file is missing, so this also works for a good
            // file. Without the two lines the game would meet the leftovers of the first load and
            // not the damaged bytes.
            File.Delete(file + ".bad");
            File.WriteAllBytes(file, content);
            var exceptions = StartGame(folder);
            // The copy is checked both ways: a refused file must have an identical one beside it,
            // and a file that was read must have none.
            var sound = wasRead == read && aside == !read && exceptions == 0;
            var what = wasRead ? "read" : aside ? "kept aside whole, defaults used" : "defaults used, ORIGINAL NOT KEPT";
            return new ReliabilityCheck(sound, $"reliability: settings with {name}: {what}, game started{(exceptions > 0 ? $" with {exceptions} exceptions" : "")}");
        }
        catch (Exception e)
        {
            return new ReliabilityCheck(false, $"reliability: settings with {name}: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Starts the game on the folder and plays the start-up and the main menu for a while; returns how many
    // exceptions were logged.
    private static int StartGame(string folder)
    {
        var engine = new GameEngine(new EngineOptions { DataDirectory = folder });
        BuslineGame.Setup(engine);
        engine.Scenes.Load(BuslineGame.StartupScene);
        // 300 frames of 1/60 second make 5 seconds of game time.
        for (var i = 0; i < 300; i++)
        {
            engine.RunFrame(1.0 / 60.0);
        }

        engine.Log.Dispose();
        // Read after Dispose, so this relies on the log keeping its lines in memory once it is
        // closed. The match is on text: a line counts when it contains the word, whatever its
        // level.
        return engine.Log.Lines.Count(l => l.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>
    /// The expected count is 4 for a wholly good file (cash, levelno, tiltsens and one extra), 3
    /// when the extra entry must be dropped and 0 when the file is refused whole. A key given both
    /// as int and as float must leave 3 of its 5 entries.
    /// </summary>
    private static ReliabilityCheck Try(string name, byte[] content, int expected)
    {
        var folder = Path.Combine(Path.GetTempPath(), "busline-badfile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "preferences.json");
        File.WriteAllBytes(file, content);
        try
        {
            var log = new DebugLog();
            var store = new PreferenceStore(file, log);
            var kept = store.Count;
            var aside = File.Exists(file + ".corrupt-1") && File.ReadAllBytes(file + ".corrupt-1").AsSpan().SequenceEqual(content);
            var cleanAfter = true;
            var again = new DebugLog();
            // Opens what the first store left behind. A line logged here means that the damage
            // would be reported again at the next start, which fails the check.
            _ = new PreferenceStore(file, again);
            cleanAfter = again.Count == 0;

            // Then the whole game on it, as a player would meet it.
            File.Delete(file);
            File.Delete(file + ".corrupt-1");
            File.WriteAllBytes(file, content);
            var engine = new GameEngine(new EngineOptions { DataDirectory = folder });
            BuslineGame.Setup(engine);
            engine.Scenes.Load(BuslineGame.MainMenuScene);
            for (var i = 0; i < 60; i++)
            {
                engine.RunFrame(1.0 / 60.0);
            }

            var cash = engine.Prefs.GetInt("cash");
            engine.Log.Dispose();
            var exceptions = engine.Log.Lines.Count(l => l.Contains("Exception", StringComparison.Ordinal));

            // Below 4 something was dropped, and then an identical copy of the input must exist; a
            // good file must not leave one.
            var bad = expected < 4;
            // Cash is read from the running game after its 60 frames, which shows that the kept
            // value also reached play. It is not compared when nothing was to be kept.
            var sound = kept == expected && aside == bad && cleanAfter && exceptions == 0 && (expected == 0 || cash == 11500);
            var what = expected == 0 ? "nothing kept (not a preferences file)" : $"kept {kept} of {expected} good entries";
            return new ReliabilityCheck(sound, $"reliability: preferences with {name}: {what}{(bad ? aside ? ", original kept aside" : ", ORIGINAL NOT KEPT" : "")}, game started{(exceptions > 0 ? $" with {exceptions} exceptions" : "")}");
        }
        catch (Exception e)
        {
            return new ReliabilityCheck(false, $"reliability: preferences with {name}: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static byte[] Prefs(string ints, string floats = "") => Encoding.UTF8.GetBytes(Text(ints, floats));

    private static byte[] Latin1Prefs(string ints) => Encoding.Latin1.GetBytes(Text(ints, ""));

    /// <summary>
    /// Extra entries go behind the good ones, and an empty string adds no comma, which keeps the
    /// JSON well formed. Passing "bus":1 as ints gives ints of cash, levelno and bus and floats of
    /// tiltsens, four entries in all.
    /// </summary>
    private static string Text(string ints, string floats) =>
        "{\"version\":1,\"ints\":{\"cash\":11500,\"levelno\":4" + (ints.Length > 0 ? "," + ints : "") + "},"
        + "\"floats\":{\"tiltsens\":1.5" + (floats.Length > 0 ? "," + floats : "") + "}}";
}
