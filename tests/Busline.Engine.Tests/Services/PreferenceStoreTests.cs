/*
 * Checks PreferenceStore, which keeps int and float values under string keys in a JSON file. A
 * typical test writes through one store, opens another on the same path and compares, which stands
 * for a restart; setters and deletes are expected to write the file themselves, without a save
 * call. Other tests plant a broken or hand-written file first and check what is loaded, logged and
 * moved aside. The later ones block the path with a file or folder so that saving fails, then see
 * whether it recovers. Stores made by Open share one log, so a line count covers all those opened
 * so far.
 */
using System.Text;
using System.Text.Json;

namespace Busline.Engine.Tests.Services;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the random name gives every
    /// case its own folder. Nothing creates the folder here: a test that plants a file must create
    /// it first.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "busline-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly DebugLog log = new();

    /// <summary>
    /// The "sub" level does not exist at the start, so a first save succeeds only if the store
    /// creates the missing parent folders.
    /// </summary>
    private string PrefsPath => Path.Combine(dir, "sub", "prefs.json");

    public void Dispose()
    {
        // The in-memory case never creates the folder, and deleting a missing folder would throw.
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Every call builds a new store that reads the file again. A null path falls back to
    /// PrefsPath, so an in-memory store has to be made with the constructor instead.
    /// </summary>
    private PreferenceStore Open(string? path = null) => new(path ?? PrefsPath, log);

    /// <summary>
    /// Keys that a careless writer would spoil: characters JSON must escape, a NUL, multi-byte
    /// letters, a surrogate pair, and text that itself looks like markup or like a preferences
    /// file.
    /// </summary>
    private static readonly string[] OddKeys =
    [
        "", " ", "with space", "quote\"d", "back\\slash", "line\nbreak", "nul\0char", "ünïcödé", "bus 🚌", "<tag>&amp;", "{\"version\":2}",
    ];

    [Fact]
    public void Ints_and_odd_keys_survive_a_restart()
    {
        int[] values = [0, -1, 1, int.MinValue, int.MaxValue];
        var store = Open();
        for (var i = 0; i < OddKeys.Length; i++)
        {
            // There are fewer values than keys, so they are used in rotation: index 5 gets 0 again
            // and index 9 gets int.MaxValue.
            store.SetInt(OddKeys[i], values[i % values.Length]);
        }

        var reloaded = Open();
        Assert.Equal(OddKeys.Length, reloaded.Count);
        for (var i = 0; i < OddKeys.Length; i++)
        {
            // The fallback 12345 is not among the values, so a lost key cannot pass by accident.
            Assert.Equal(values[i % values.Length], reloaded.GetInt(OddKeys[i], 12345));
        }

        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Floats_survive_a_restart_bit_for_bit()
    {
        var floats = new List<float>
        {
            0f, -0f, 0.1f, 1f / 3f, -2.5e-7f, float.Epsilon, -float.Epsilon, float.MaxValue, float.MinValue,
            BitConverter.Int32BitsToSingle(0x007FFFFF), // largest subnormal
            float.NaN, float.PositiveInfinity, float.NegativeInfinity,
        };
        // The fixed seed gives the same values on every run, so a failure can be repeated. The 13
        // chosen values come first and random ones fill the list up to 300.
        var random = new Random(20240611);
        while (floats.Count < 300)
        {
            // Random bit patterns spread over all exponents, very small and very large, which
            // random decimals would not. Patterns that are NaN or infinite are skipped because
            // those are already in the list.
            var f = BitConverter.Int32BitsToSingle(random.Next(int.MinValue, int.MaxValue));
            if (float.IsFinite(f))
            {
                floats.Add(f);
            }
        }

        var store = Open();
        for (var i = 0; i < floats.Count; i++)
        {
            // Batch the writes through one key per value, then check them all after one reload.
            store.SetFloat("f" + i, floats[i]);
        }

        var reloaded = Open();
        for (var i = 0; i < floats.Count; i++)
        {
            var back = reloaded.GetFloat("f" + i, 42f);
            // NaN has many bit patterns and equals nothing, itself included, so the test asks only
            // that it is still NaN.
            if (float.IsNaN(floats[i]))
            {
                Assert.True(float.IsNaN(back));
            }
            else
            {
                // Compares bits because 0f == -0f is true: a lost minus sign would pass an
                // ordinary comparison, but the patterns 0x00000000 and 0x80000000 differ.
                Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(back));
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_key_has_the_type_of_its_last_write(bool inMemory)
    {
        // A null path gives a store without a file, and both kinds must follow the same typing
        // rule.
        var path = inMemory ? null : PrefsPath;
        var store = new PreferenceStore(path, log);

        store.SetFloat("volume", 0.75f);
        // Reading with the wrong type returns the caller's fallback; 0.75 is not rounded or
        // converted to an int.
        Assert.Equal(7, store.GetInt("volume", 7));
        Assert.Equal(0.75f, store.GetFloat("volume", 7f));

        store.SetInt("volume", 3);
        // An in-memory store has nothing to reload, so the same instance is checked; the other
        // case reads the file back.
        var current = inMemory ? store : new PreferenceStore(path, log);
        Assert.Equal(3, current.GetInt("volume", 7));
        // The int write replaced the float entry. Had the old 0.75 stayed beside it, this read
        // would return it instead of the fallback 7.
        Assert.Equal(7f, current.GetFloat("volume", 7f));
        Assert.True(current.TryGetRaw("volume", out var isFloat, out var i, out _));
        Assert.False(isFloat);
        Assert.Equal(3, i);
        Assert.False(current.TryGetRaw("missing", out _, out _, out _));
        Assert.Equal(-1, current.GetInt("missing", -1));
    }

    [Fact]
    public void Deletes_are_saved()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetInt("c", 3);

        store.DeleteKey("a");
        // Deleting a key that was never set must neither throw nor disturb the other entries.
        store.DeleteKey("never-set");
        var afterDelete = Open();
        Assert.False(afterDelete.HasKey("a"));
        Assert.True(afterDelete.HasKey("b"));
        Assert.True(afterDelete.HasKey("c"));

        // Deletes from the reloaded store, so clearing must also work on entries that came from
        // the file and must reach the file at once.
        afterDelete.DeleteAll();
        Assert.Equal(0, Open().Count);
    }

    [Fact]
    public void Each_save_writes_the_whole_store_as_it_is_then()
    {
        // Saves reuse their text buffer and the sorted keys: a longer file before, a key that came or
        // went or changed type since, must leave nothing of the last save behind.
        var store = Open();
        store.SetInt("long-key-written-first-" + new string('x', 200), 1);
        store.SetInt("b", 2);
        store.SetInt("b", 20);
        store.DeleteKey("long-key-written-first-" + new string('x', 200));
        store.SetFloat("a", 0.5f);
        // "a" goes from float to int, so it must leave the floats section as well as enter the
        // ints section.
        store.SetInt("a", 7);
        store.SetInt("c", 3);

        var other = Path.Combine(dir, "fresh", "prefs.json");
        // This store only ever knew the final values. Equal text in both files shows that the
        // output depends on the present content and not on the writes that led to it.
        var fresh = Open(other);
        fresh.SetInt("a", 7);
        fresh.SetInt("b", 20);
        fresh.SetInt("c", 3);
        Assert.Equal(File.ReadAllText(other), File.ReadAllText(PrefsPath));
        var reloaded = Open();
        Assert.Equal(3, reloaded.Count);
        Assert.Equal(7, reloaded.GetInt("a"));
    }

    [Fact]
    public void Entries_are_sorted_ordinally_with_their_own_types()
    {
        var store = Open();
        store.SetInt("b", 2);
        store.SetFloat("a", 1.5f);
        store.SetInt("B", 3);

        var entries = store.Entries.ToList();

        // Ordinal order goes by character code, so "B" (66) comes before "a" (97) and "b" (98).
        // Ints and floats are merged into one sequence rather than listed by type.
        Assert.Equal(new[] { "B", "a", "b" }, entries.Select(e => e.Key));
        // The values are boxed, so the comparison also checks their type: an int 3 does not equal
        // a float 3.
        Assert.Equal(new object[] { 3, 1.5f, 2 }, entries.Select(e => e.Value));
    }

    [Fact]
    public void Saves_go_through_a_temporary_file_that_never_stays_behind()
    {
        var store = Open();
        store.SetInt("laps", 4);
        store.SetFloat("zoom", 1.25f);
        store.DeleteKey("laps");
        store.SetInt("seats", 40);

        var files = Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!);
        // After four saves the preferences file must be the only file in its folder; a temporary
        // file left by any of them would show up here.
        Assert.Equal(new[] { PrefsPath }, files);

        // Pins the layout on disk: a numeric version 1, with ints and floats in separate objects.
        // Files already saved depend on these names.
        using var doc = JsonDocument.Parse(File.ReadAllText(PrefsPath));
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
        Assert.Equal(40, doc.RootElement.GetProperty("ints").GetProperty("seats").GetInt32());
        Assert.Equal(1.25f, doc.RootElement.GetProperty("floats").GetProperty("zoom").GetSingle());
    }

    /// <summary>
    /// The cases are, in order: binary bytes, an empty file, JSON cut off before its last brace,
    /// valid JSON that is not an object (twice), no version, an unknown version, and a version
    /// given as text. Each condemns the whole file, even where "a" could be read.
    /// </summary>
    [Theory]
    [InlineData("\u00FF\u00FE\u0000\u0001garbage\u0080")]
    [InlineData("")]
    [InlineData("{\"version\":1,\"ints\":{\"a\":1}")]
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"a\":1}}")]
    [InlineData("{\"version\":2,\"ints\":{\"a\":1}}")]
    [InlineData("{\"version\":\"1\",\"ints\":{\"a\":1}}")]
    public void A_file_that_is_not_a_preferences_file_is_moved_aside_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        // Latin-1 turns each character up to U+00FF into one byte, so the first case reaches the
        // disk as raw bytes and not as their UTF-8 encoding.
        var bytes = Encoding.Latin1.GetBytes(content);
        File.WriteAllBytes(PrefsPath, bytes);

        var store = Open();

        var aside = PrefsPath + ".corrupt-1";
        Assert.Equal(0, store.Count);
        // The file is moved and not copied, so its path stays free until the next save.
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        var line = Assert.Single(log.Lines);
        Assert.Contains(aside, line);

        // The store is usable straight away and its next save is a clean file.
        store.SetInt("a", 9);
        Assert.Equal(9, Open().GetInt("a"));
        // Still the one line from the first opening: reading the newly saved file reported
        // nothing.
        Assert.Single(log.Lines);
    }

    // Each file holds the good entries "levelno" 4, "cash" 11500 and "tiltsens" 1.5 beside bad ones.
    [Theory]
    [InlineData("\"ints\":{\"cash\":11500,\"levelno\":4,\"bad\":3.5},\"floats\":{\"tiltsens\":1.5}", "bad")]
    [InlineData("\"ints\":{\"cash\":11500,\"levelno\":4,\"bad\":2147483648},\"floats\":{\"tiltsens\":1.5}", "bad")]
    [InlineData("\"ints\":{\"cash\":11500,\"levelno\":4,\"bad\":\"abc\",\"worse\":true},\"floats\":{\"tiltsens\":1.5}", "bad,worse")]
    [InlineData("\"ints\":{\"cash\":11500,\"levelno\":4},\"floats\":{\"tiltsens\":1.5,\"bad\":1e99,\"worse\":\"fast\"}", "bad,worse")]
    [InlineData("\"ints\":{\"cash\":11500,\"levelno\":4,\"both\":1},\"floats\":{\"tiltsens\":1.5,\"both\":2}", "both")]
    [InlineData("\"ints\":{\"cash\":11500,\"levelno\":4,\"twice\":1,\"twice\":2},\"floats\":{\"tiltsens\":1.5}", "twice")]
    [InlineData("\"ints\":{\"cash\":11500,\"levelno\":4,\"\\ud800\":1},\"floats\":{\"tiltsens\":1.5}", "\\ud800")]
    [InlineData("\"ints\":{\"cash\":11500,\"levelno\":4},\"floats\":{\"tiltsens\":1.5,\"bad\":\"\\udc00\"}", "bad")]
    [InlineData("\"ints\":{\"cash\":11500,\"levelno\":4,\"\u00FFkey\":1},\"floats\":{\"tiltsens\":1.5}", "not even valid UTF-8")]
    public void Bad_entries_are_dropped_one_by_one_and_the_rest_is_kept(string body, string badKeys)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);

        // Latin-1 keeps \u00FF a single 0xFF byte: a key that is not valid UTF-8.
        var bytes = Encoding.Latin1.GetBytes("{\"version\":1," + body + "}");
        File.WriteAllBytes(PrefsPath, bytes);

        var store = Open();

        // The order is that of the sorted keys: cash, levelno, tiltsens. The bad entries around
        // them must not affect these three.
        Assert.Equal(new object[] { 11500, 4, 1.5f }, store.Entries.Select(e => e.Value));
        var aside = PrefsPath + ".corrupt-1";
        // The copy set aside holds the bytes as they were, so the dropped entries can still be
        // recovered by hand.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        var bad = badKeys.Split(',');
        // One line for each dropped entry and a last one that names the copy: "bad,worse" makes
        // three lines.
        Assert.Equal(bad.Length + 1, log.Count);
        foreach (var key in bad)
        {
            // Read past the file's path: the test folder's random hex name can spell a key such as "bad".
            Assert.Single(log.Lines, l =>
            {
                var said = l.Replace(PrefsPath, string.Empty, StringComparison.Ordinal);
                return said.Contains(key, StringComparison.Ordinal) && said.Contains("dropped", StringComparison.Ordinal);
            });
        }

        Assert.Contains(aside, log.Lines[^1]);

        // The cleaned file is written at once: the next start finds no bad entry and logs nothing.
        var logged = log.Count;
        Assert.Equal(3, Open().Count);
        Assert.Equal(logged, log.Count);
    }

    [Fact]
    public void A_byte_order_mark_is_valid()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        // The first three bytes are the UTF-8 byte order mark, which some editors put at the start
        // of a file. It must not make the file count as damaged.
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. "{\"version\":1,\"ints\":{\"cash\":5}}"u8]);

        Assert.Equal(5, Open().GetInt("cash"));
        Assert.Empty(log.Lines);
        Assert.False(File.Exists(PrefsPath + ".corrupt-1"));
    }

    [Fact]
    public void Moving_aside_takes_the_first_free_number()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath + ".corrupt-1", "older");
        // Number 3 is taken but 2 is free, which tells "first free" apart from "highest plus one".
        File.WriteAllText(PrefsPath + ".corrupt-3", "oldest");
        File.WriteAllText(PrefsPath, "newest garbage");

        // Opening is enough to move the file, so the store itself is not needed.
        Open();

        Assert.Equal("older", File.ReadAllText(PrefsPath + ".corrupt-1"));
        Assert.Equal("newest garbage", File.ReadAllText(PrefsPath + ".corrupt-2"));
        Assert.Equal("oldest", File.ReadAllText(PrefsPath + ".corrupt-3"));
    }

    [Fact]
    public void Hand_written_file_with_a_missing_section_and_extra_fields_loads()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        // There is no ints section, "note" is unknown, 2 is written without a decimal point, and
        // infinity is a string since JSON has no number for it. All of this must load without a
        // log line.
        File.WriteAllText(PrefsPath, "{\"version\":1,\"note\":\"edited by hand\",\"floats\":{\"speed\":2,\"fov\":\"Infinity\"}}");

        var store = Open();

        Assert.Equal(2f, store.GetFloat("speed"));
        Assert.Equal(float.PositiveInfinity, store.GetFloat("fov"));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("parent-is-a-file")]
    [InlineData("path-is-a-directory")]
    public void Failing_saves_are_reported_once_and_the_values_kept(string setup)
    {
        Directory.CreateDirectory(dir);
        string path;
        if (setup == "parent-is-a-file")
        {
            var blocker = Path.Combine(dir, "blocker");
            File.WriteAllText(blocker, "");
            // The parent of this path is a file, so the folder for the preferences cannot be
            // created.
            path = Path.Combine(blocker, "prefs.json");
        }
        else
        {
            path = Path.Combine(dir, "prefs.json");
            // A folder sits where the file should go, so the folder above can be written but the
            // final step of the save cannot succeed.
            Directory.CreateDirectory(path);
        }

        var store = Open(path);
        var reported = new List<string>();
        store.SaveFailed += reported.Add;
        // These 200 writes and the float after them each leave the store unsaved, yet together
        // they may cause one log line and one event.
        for (var i = 0; i < 200; i++)
        {
            store.SetInt("gear", i);
        }

        store.SetFloat("throttle", 0.5f);

        Assert.Equal(199, store.GetInt("gear"));
        Assert.Equal(0.5f, store.GetFloat("throttle"));
        Assert.Contains(path, Assert.Single(log.Lines));
        Assert.Equal(store.SaveProblem, Assert.Single(reported));
        Assert.True(store.HasUnsavedChanges);
        // A retry that fails again returns false and stays silent, because the same trouble has
        // already been reported.
        Assert.False(store.SaveIfPending());
        Assert.Single(log.Lines);
        Assert.DoesNotContain(Directory.GetFiles(dir), f => f.Contains(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void Saving_resumes_when_writing_works_again_and_a_new_failure_is_reported_again()
    {
        // A folder at the file's own path makes every save fail until it is deleted, which lets
        // the test switch the failure on and off.
        Directory.CreateDirectory(PrefsPath);
        var store = Open();
        var reported = new List<string>();
        store.SaveFailed += reported.Add;
        store.SetInt("cash", 100);
        store.SetInt("levelno", 3);
        Assert.Single(reported);

        // Room again: the retry writes everything changed while it failed, with no new write needed.
        Directory.Delete(PrefsPath);
        Assert.True(store.SaveIfPending());
        Assert.Null(store.SaveProblem);
        var reloaded = Open();
        Assert.Equal(100, reloaded.GetInt("cash"));
        Assert.Equal(3, reloaded.GetInt("levelno"));
        Assert.Contains("saved again", log.Lines[^1]);

        // Breaks saving a second time. The success in between ended the first failure, so this one
        // counts as new and raises the event again.
        File.Delete(PrefsPath);
        Directory.CreateDirectory(PrefsPath);
        store.SetInt("cash", 200);
        Assert.Equal(2, reported.Count);
    }

    [Fact]
    public void The_engine_tells_the_player_once_and_saves_by_itself_when_the_disk_has_room()
    {
        var data = Path.Combine(dir, "data");
        // The engine keeps its preferences in preferences.json in the data folder, so a folder of
        // that name blocks its saves.
        Directory.CreateDirectory(Path.Combine(data, "preferences.json"));
        var engine = new GameEngine(new EngineOptions { DataDirectory = data });
        var notices = new List<string>();
        engine.App.NoticeRaised += notices.Add;

        // Fifty failed saves, one per frame, must lead to a single notice for the player.
        for (var i = 1; i <= 50; i++)
        {
            engine.Prefs.SetInt("cash", i * 1000);
            engine.RunFrame(1.0 / 60.0);
        }

        Assert.StartsWith("progress cannot be saved: ", Assert.Single(notices));
        Directory.Delete(Path.Combine(data, "preferences.json"));
        // Runs one second of frames beyond the retry interval without setting a value, so the save
        // can come only from the engine's own retry.
        for (var i = 0; i < (GameEngine.SaveRetrySeconds + 1) * 60; i++)
        {
            engine.RunFrame(1.0 / 60.0);
        }

        engine.Log.Dispose();
        // The last value set was 50 * 1000, while saving was still blocked.
        Assert.Equal(50_000, new PreferenceStore(Path.Combine(data, "preferences.json"), log).GetInt("cash"));
        Assert.Single(notices);
    }

    [Fact]
    public void A_leftover_folder_under_the_temporary_name_does_not_block_saving()
    {
        Directory.CreateDirectory(PrefsPath + ".tmp");
        var store = Open();
        store.SetInt("cash", 7);
        // A second write makes sure that saving keeps working, not just the first time after the
        // leftover folder was met.
        store.SetInt("cash", 8);

        Assert.Equal(8, Open().GetInt("cash"));
        Assert.Null(store.SaveProblem);
        Assert.Empty(log.Lines);
        // GetFiles lists files and not folders, so this rules out a stray temporary file and says
        // nothing of the folder.
        Assert.Equal(new[] { PrefsPath }, Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!));
    }

    [Fact]
    public void Keys_that_cannot_be_saved_faithfully_are_refused()
    {
        var store = Open();

        // Half a surrogate pair has no UTF-8 form. A writer would have to replace it, and the key
        // read back would be a different one.
        Assert.Throws<ArgumentException>(() => store.SetInt("lone \uD800 surrogate", 1));
        Assert.Throws<ArgumentException>(() => store.SetFloat("\uDC00", 1f));
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        // A refused key must not stay in memory either, or later saves would meet it again.
        Assert.Equal(0, store.Count);
    }
}
