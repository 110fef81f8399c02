/*
 * Drives a headless engine one command at a time and compares the saved progress after each
 * command with that before it. Run owns the loop: it takes a scheduled scene load or a command
 * from NextCommand, lets ScriptRunner play it, and hands the engine to Check, whose snapshot
 * becomes the baseline of the next round. The commands are also collected as script text, so that
 * a failure can be written out and replayed. When the game asks to quit, the engine is replaced
 * but the data folder and the baseline carry on.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Busline.Engine;

namespace Busline.Bench.Reliability;

/// <summary>
/// Plays the real game headless with random script commands for a given game time: clicks on whatever
/// buttons are clickable, held keys, scene loads, and a restart whenever the game quits. After every game
/// second it checks what must always hold; the first seed that breaks it is written out as a script.
/// </summary>
public static class ScriptFuzz
{
    /// <summary>
    /// Arrays by level have one slot more than this, so that the level number is the index and slot
    /// 0 stays unused.
    /// </summary>
    private const int Levels = 10;

    /// <summary>
    /// Picked by random index, so adding, removing or moving a key changes what a given seed plays.
    /// </summary>
    private static readonly string[] Keys =
    [
        "W", "A", "S", "D", "Up", "Down", "Left", "Right", "Space", "Enter", "Escape", "F", "H", "C", "V", "G",
        "Q", "E", "X", "R", "F3", "Tab", "M", "P",
    ];

    public static ReliabilityCheck Run(int seed, int gameSeconds, string failureFolder, TextWriter progress)
    {
        var folder = Path.Combine(Path.GetTempPath(), "busline-fuzz-" + Guid.NewGuid().ToString("N"));
        var played = new StringBuilder();
        played.Append("# Random play, seed ").Append(seed).Append('\n');
        var scenes = new HashSet<int>();
        var restarts = 0;
        var unlocks = 0;
        string? failure = null;
        var second = 0;
        try
        {
            var random = new Random(seed);
            var engine = Start(folder);
            var state = Snapshot(engine);
            for (second = 1; second <= gameSeconds && failure is null; second++)
            {
                // Every scene gets its share of the run: the next one is loaded at each sixth of it.
                var share = Math.Max(1, gameSeconds / 6);
                // With 600 seconds a share is 100, and scenes 0 to 5 are loaded at seconds 1, 101,
                // 201, 301, 401 and 501. The test against 6 matters when the division leaves a
                // remainder: with 605 seconds, second 601 would otherwise ask for scene 6. The
                // lower bound of 1 on the share prevents a division by zero in runs under six
                // seconds.
                var command = (second - 1) % share == 0 && (second - 1) / share < 6
                    ? "load " + ((second - 1) / share).ToString(CultureInfo.InvariantCulture)
                    : NextCommand(engine, random);
                // A key command carries its own duration of 0.1 to 1.0 seconds and gets no wait,
                // so a round can be shorter than a full game second.
                var script = command + "\n" + (command.StartsWith("key ", StringComparison.Ordinal) ? "" : "wait 1\n");
                played.Append(script);
                // Taken before the command runs, so that Check looks only at the lines this
                // command added.
                var logStart = engine.Log.Count;
                try
                {
                    new ScriptRunner(engine, new HeadlessFrames(engine), TextWriter.Null, TextWriter.Null).Run(script, "fuzz");
                }
                catch (Exception e)
                {
                    failure = $"second {second}: {command}: {e.GetType().Name}: {e.Message}";
                    break;
                }

                scenes.Add(engine.Scenes.Active.BuildIndex);
                failure = Check(engine, logStart, state, command, out var next, ref unlocks);
                failure = failure is null ? null : $"second {second}: {failure}";
                // Not taken afresh after a restart, so the next Check also compares what the new
                // engine loaded with what the old one had.
                state = next;
                if (engine.App.QuitRequested)
                {
                    // The player starts the game again: the next start reads what this run saved.
                    engine.Log.Dispose();
                    // The old log is closed first because the new engine opens the same folder.
                    engine = Start(folder);
                    restarts++;
                    // Only recorded for the replay; here the new engine has already loaded the
                    // start-up scene.
                    played.Append("# the game quit here and was started again\nload 0\n");
                }
            }

            engine.Log.Dispose();
        }
        finally
        {
            // A failed clean-up must not replace the result, or an exception already on its way
            // out.
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        if (failure is not null)
        {
            Directory.CreateDirectory(failureFolder);
            var file = Path.Combine(failureFolder, $"reliability-seed-{seed}.bs");
            File.WriteAllText(file, played + "# failed: " + failure + "\n");
            return new ReliabilityCheck(false, $"reliability: fuzz seed {seed}: failed at {failure}; replay with dotnet run --project src/Busline.App -- --headless --script {file}");
        }

        var visited = string.Join(",", scenes.Order());
        // A run without a failure still does not pass unless six different scenes were active at
        // the end of some command.
        return new ReliabilityCheck(
            scenes.Count == 6,
            $"reliability: fuzz seed {seed}, {gameSeconds} game seconds: 0 exceptions, invariants held every second, scenes {visited} visited, {restarts} restarts, {unlocks} levels unlocked");
    }

    private static GameEngine Start(string folder)
    {
        var engine = new GameEngine(new EngineOptions { DataDirectory = folder });
        BuslineGame.Setup(engine);
        engine.Scenes.Load(BuslineGame.StartupScene);
        return engine;
    }

    /// <summary>
    /// One draw decides the kind of command: 4 percent scene loads, 31 percent keys (0.35 less the
    /// 0.04 before it) and the remaining 65 percent clicks.
    /// </summary>
    private static string NextCommand(GameEngine engine, Random random)
    {
        var roll = random.NextDouble();
        if (roll < 0.04)
        {
            return "load " + random.Next(0, 6).ToString(CultureInfo.InvariantCulture);
        }

        if (roll < 0.35)
        {
            // Invariant formatting keeps the decimal point a dot on every machine, so a script
            // recorded on one can be replayed on another.
            var seconds = (0.1 + (random.NextDouble() * 0.9)).ToString("0.0", CultureInfo.InvariantCulture);
            return $"key {Keys[random.Next(Keys.Length)]} {seconds}";
        }

        var buttons = new List<UiButton>();
        engine.FindAll(buttons);
        // Leaves the buttons that can be pressed now. One without an operation is dropped too,
        // since the click command names its target by operation.
        buttons.RemoveAll(b => b.Operation is null || !b.Interactable || !b.Enabled || b.Element?.Canvas is not { IsActiveAndEnabled: true });
        if (buttons.Count == 0)
        {
            return "frames 1";
        }

        var button = buttons[random.Next(buttons.Count)];
        return button.Argument is null ? "click " + button.Operation : $"click {button.Operation} {button.Argument}";
    }

    /// <summary>
    /// Unlocked is an array, which record equality compares by reference; two snapshots must be
    /// compared slot by slot, as Check does.
    /// </summary>
    private readonly record struct State(int LevelNo, int Cash, bool[] Unlocked);

    private static State Snapshot(GameEngine engine)
    {
        var unlocked = new bool[Levels + 1];
        for (var n = 1; n <= Levels; n++)
        {
            unlocked[n] = engine.Prefs.GetInt("unlocklevelno" + n.ToString(CultureInfo.InvariantCulture)) == 1;
        }

        return new State(engine.Prefs.GetInt("levelno"), engine.Prefs.GetInt("cash"), unlocked);
    }

    // Why the second just played broke the game, or null.
    private static string? Check(GameEngine engine, int logStart, State before, string command, out State after, ref int unlocks)
    {
        // Set before anything else because the out value is needed on the early returns as well.
        after = Snapshot(engine);
        var lines = engine.Log.Lines;
        var byVideo = new bool[Levels + 1];
        for (var n = Math.Max(logStart, engine.Log.FirstRetainedLine); n < engine.Log.Count; n++)
        {
            var line = lines[n - engine.Log.FirstRetainedLine];
            if (line.StartsWith("Error: ", StringComparison.Ordinal) && line.Contains("Exception", StringComparison.Ordinal))
            {
                return $"{command}: an exception was logged: {FirstLine(line)}";
            }

            for (var level = 2; level <= Levels; level++)
            {
                byVideo[level] |= line == $"level {level} unlocked by a video";
            }
        }

        if (after.Cash < 0)
        {
            return $"{command}: cash is {after.Cash}";
        }

        // A missing key is allowed, as in a new data folder; only a stored value has to lie in
        // range.
        if (engine.Prefs.HasKey("levelno") && after.LevelNo is < 1 or > Levels)
        {
            return $"{command}: levelno is {after.LevelNo}";
        }

        for (var n = 2; n <= Levels; n++)
        {
            // Only a change from locked to unlocked is judged. Going from levelno 3 with cash 500
            // to levelno 4 with cash 11500 accounts for level 4; with cash 11499 it would take a
            // video line from the same round.
            if (after.Unlocked[n] && !before.Unlocked[n])
            {
                // Earned by winning level n-1 (which moves "levelno" on to n and pays 11000), or by a video.
                var won = before.LevelNo == n - 1 && after.LevelNo == n && after.Cash >= before.Cash + 11000;
                unlocks++;
                if (!won && !byVideo[n])
                {
                    return $"{command}: level {n} was unlocked without winning level {n - 1} (levelno {before.LevelNo} -> {after.LevelNo}, cash {before.Cash} -> {after.Cash})";
                }
            }
        }

        return FileProblem(engine.Prefs.FilePath);
    }

    /// <summary>
    /// Gives the reason the file is unsound, or null. A file that does not exist is accepted, since
    /// nothing may have been saved yet.
    /// </summary>
    private static string? FileProblem(string? path)
    {
        if (path is null || !File.Exists(path))
        {
            return null;
        }

        try
        {
            // Parsed directly and not through PreferenceStore, which drops bad entries and carries
            // on, and so could hide a damaged file.
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            return document.RootElement.TryGetProperty("version", out _) ? null : "the preference file has no version";
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            return "the preference file does not parse: " + e.Message;
        }
    }

    /// <summary>
    /// Keeps the lines after the first, such as a stack trace, out of the failure text, which goes
    /// into the script as a single comment line.
    /// </summary>
    private static string FirstLine(string text)
    {
        var end = text.IndexOf('\n', StringComparison.Ordinal);
        return end < 0 ? text : text[..end];
    }
}
