using System.Buffers;
using System.Text.Json;

namespace Busline.Engine;

/// <summary>
/// Player preferences: int and float values by string key, saved to one small JSON file.
/// </summary>
/// <remarks>
/// <para>A key holds one type at a time, the type of its last write. Reading it as the other type gives
/// the default, so a float setting read as an int never turns into a silent truncation.</para>
/// <para>Every change rewrites the whole file through a temporary file that is flushed to disk and then
/// moved over the old one, so a crash leaves either the old file or the new one, never half of either.
/// Disk trouble never reaches game code: the first failed save is logged and raises
/// <see cref="SaveFailed"/>, values stay in memory, and the next save that works writes them all.</para>
/// <para>A file that is not a preferences file at all is moved aside whole and the store starts empty;
/// in a readable file only the bad entries are dropped, each logged, and the original is copied aside.</para>
/// <para>Used from the game thread only.</para>
/// </remarks>
public sealed class PreferenceStore
{
    private const int FileVersion = 1;

    private readonly string? path;
    private readonly DebugLog log;
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    // A save rewrites the file at every change (a fare paid, a level won): its text is made in a buffer
    // kept for the next one, from the keys sorted when they last changed.
    private readonly ArrayBufferWriter<byte> text = new(1024);
    private Utf8JsonWriter? json;
    private string[] keysInOrder = [];
    private bool keysChanged = true;
    private bool unsaved;

    /// <summary>Opens the store, loading <paramref name="filePath"/> if it exists.</summary>
    /// <param name="filePath">
    /// The preferences file, or null to keep everything in memory. A file that cannot be read or parsed
    /// is moved aside to <c>filePath + ".corrupt-N"</c> (first free N) and the store starts empty; a file
    /// with some bad entries is copied there, and rewritten at once with the good ones.
    /// </param>
    /// <param name="log">Where load and save problems are reported.</param>
    public PreferenceStore(string? filePath, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        path = filePath;
        this.log = log;
        if (path is not null)
        {
            Load(path);
        }
    }

    /// <summary>The preferences file, or null when the store lives in memory only.</summary>
    public string? FilePath => path;

    /// <summary>
    /// Why saving fails at the moment, in words for the player ("the disk is full"), or null while saves
    /// work. Set by the first failed save and cleared by the next one that succeeds.
    /// </summary>
    public string? SaveProblem { get; private set; }

    /// <summary>True when the last change could not be written and waits for <see cref="SaveIfPending"/>.</summary>
    public bool HasUnsavedChanges => unsaved;

    /// <summary>
    /// Raised with <see cref="SaveProblem"/> when saving starts to fail: once, not on every failed save,
    /// and again only after a save has worked in between.
    /// </summary>
    public event Action<string>? SaveFailed;

    /// <summary>Number of keys held.</summary>
    public int Count => entries.Count;

    /// <summary>
    /// Every key with its value (a boxed <see cref="int"/> or <see cref="float"/>), sorted by key in
    /// ordinal order. A snapshot: changing the store afterwards does not change it.
    /// </summary>
    public IEnumerable<KeyValuePair<string, object>> Entries
    {
        get
        {
            var keys = SortedKeys();
            var result = new KeyValuePair<string, object>[keys.Length];
            for (var i = 0; i < keys.Length; i++)
            {
                var entry = entries[keys[i]];
                // Box each branch separately: a plain ?: would widen the int to float first.
                var value = entry.IsFloat ? (object)entry.Float : (object)entry.Int;
                result[i] = new KeyValuePair<string, object>(keys[i], value);
            }

            return result;
        }
    }

    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key
    /// is missing or holds a float.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.TryGetValue(key, out var entry) && !entry.IsFloat ? entry.Int : defaultValue;
    }

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key
    /// is missing or holds an int.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.TryGetValue(key, out var entry) && entry.IsFloat ? entry.Float : defaultValue;
    }

    /// <summary>Stores an int (replacing a float under the same key) and saves.</summary>
    /// <exception cref="ArgumentException">The key is not well-formed UTF-16 (it could not be saved faithfully).</exception>
    public void SetInt(string key, int value)
    {
        CheckKey(key);
        keysChanged |= !entries.ContainsKey(key);
        entries[key] = new Entry(false, value, 0f);
        Save();
    }

    /// <summary>Stores a float (replacing an int under the same key) and saves. Finite floats (including -0) come
    /// back exactly; NaN and the infinities come back as NaN and the infinities.</summary>
    /// <exception cref="ArgumentException">The key is not well-formed UTF-16 (it could not be saved faithfully).</exception>
    public void SetFloat(string key, float value)
    {
        CheckKey(key);
        keysChanged |= !entries.ContainsKey(key);
        entries[key] = new Entry(true, 0, value);
        Save();
    }

    /// <summary>True if <paramref name="key"/> holds a value of either type.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.ContainsKey(key);
    }

    /// <summary>
    /// Reads a key without knowing its type, for scripts and console commands.
    /// </summary>
    /// <param name="key">The key.</param>
    /// <param name="isFloat">True when the key holds a float.</param>
    /// <param name="intValue">The int held, or 0 when the key holds a float.</param>
    /// <param name="floatValue">The float held, or 0 when the key holds an int.</param>
    /// <returns>False when the key is missing.</returns>
    public bool TryGetRaw(string key, out bool isFloat, out int intValue, out float floatValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        var found = entries.TryGetValue(key, out var entry);
        isFloat = entry.IsFloat;
        intValue = entry.Int;
        floatValue = entry.Float;
        return found;
    }

    /// <summary>Tries again to write changes an earlier save could not (the disk had no room, say).</summary>
    /// <returns>True when nothing is left unsaved.</returns>
    public bool SaveIfPending()
    {
        if (unsaved)
        {
            Save();
        }

        return !unsaved;
    }

    /// <summary>
    /// Writes the file now, so a data folder that cannot take it is reported when the game starts rather
    /// than when the player first wins something.
    /// </summary>
    /// <returns>True when the file was written (or the store lives in memory).</returns>
    public bool SaveNow()
    {
        Save();
        return !unsaved;
    }

    /// <summary>Removes a key and saves.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        keysChanged |= entries.Remove(key);
        Save();
    }

    /// <summary>Removes every key and saves.</summary>
    public void DeleteAll()
    {
        entries.Clear();
        keysChanged = true;
        Save();
    }

    private static void CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);

        // JSON text is UTF-8, so a lone surrogate would come back as U+FFFD: a different key, and two such
        // keys would collide in the file. Refuse them up front rather than lose the value on the next start.
        for (var i = 0; i < key.Length; i++)
        {
            if (char.IsHighSurrogate(key[i]) && i + 1 < key.Length && char.IsLowSurrogate(key[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(key[i]))
            {
                throw new ArgumentException("Preference keys must be well-formed UTF-16 (lone surrogate found).", nameof(key));
            }
        }
    }

    private string[] SortedKeys()
    {
        var keys = new string[entries.Count];
        entries.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        return keys;
    }

    private void Load(string filePath)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(filePath))
            {
                return;
            }

            bytes = File.ReadAllBytes(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside(filePath, "could not be read (" + e.Message + ")");
            return;
        }

        // Editors on Windows like to start a UTF-8 file with a byte-order mark; the JSON reader does not.
        var json = bytes.AsMemory();
        if (json.Span.StartsWith("\uFEFF"u8))
        {
            json = json[3..];
        }

        var dropped = new List<string>();
        string? problem;
        try
        {
            using var document = JsonDocument.Parse(json);
            problem = Parse(document.RootElement, dropped);
        }
        catch (JsonException e)
        {
            problem = "is not valid JSON (" + e.Message + ")";
        }

        if (problem is not null)
        {
            entries.Clear();
            keysChanged = true;
            MoveAside(filePath, problem);
            return;
        }

        if (dropped.Count == 0)
        {
            return;
        }

        // One bad entry must not cost the player every unlock and all their cash: keep the rest, keep the
        // original beside it for a bug report, and write the cleaned file at once so the bad entries are not
        // met again on every start.
        foreach (var why in dropped)
        {
            log.Warning($"Preferences file '{filePath}': {why}; dropped it");
        }

        var aside = CopyAside(filePath);
        if (aside is not null)
        {
            log.Warning($"Preferences file '{filePath}' had {dropped.Count} bad {(dropped.Count == 1 ? "entry" : "entries")}; kept the other {entries.Count}, the original is in '{aside}'");
            Save();
        }
    }

    // Fills the store from the file's root element, putting why each dropped entry was bad into
    // <paramref name="dropped"/>; returns why the whole file is unusable, or null.
    private string? Parse(JsonElement root, List<string> dropped)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            return "is not a JSON object";
        }

        if (!root.TryGetProperty("version", out var version)
            || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out var versionNumber)
            || versionNumber != FileVersion)
        {
            return "has no version " + FileVersion;
        }

        // Keys met more than once (in one section or in both) are ambiguous: neither value can be trusted.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var ambiguous = new HashSet<string>(StringComparer.Ordinal);
        ReadSection(root, "ints", isFloat: false, seen, ambiguous, dropped);
        ReadSection(root, "floats", isFloat: true, seen, ambiguous, dropped);
        foreach (var key in ambiguous)
        {
            entries.Remove(key);
            keysChanged = true;
            dropped.Add($"key '{Printable(key)}' has more than one value");
        }

        return null;
    }

    private void ReadSection(JsonElement root, string section, bool isFloat, HashSet<string> seen, HashSet<string> ambiguous, List<string> dropped)
    {
        if (!root.TryGetProperty(section, out var values))
        {
            return;
        }

        if (values.ValueKind != JsonValueKind.Object)
        {
            dropped.Add($"'{section}' is not an object");
            return;
        }

        foreach (var property in values.EnumerateObject())
        {
            string key;
            try
            {
                key = property.Name;
            }
            catch (InvalidOperationException)
            {
                // Invalid UTF-8 or an escaped lone surrogate: no string can hold this key faithfully.
                dropped.Add($"a key under '{section}' is not valid text ({RawName(property)})");
                continue;
            }

            if (!seen.Add(key))
            {
                ambiguous.Add(key);
                continue;
            }

            if (isFloat)
            {
                if (TryReadFloat(property.Value, out var f))
                {
                    entries[key] = new Entry(true, 0, f);
                    continue;
                }
            }
            else if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out var i))
            {
                entries[key] = new Entry(false, i, 0f);
                continue;
            }

            dropped.Add($"key '{Printable(key)}' has {Describe(property.Value)}, not {(isFloat ? "a float" : "a 32-bit int")}");
        }
    }

    private static bool TryReadFloat(JsonElement element, out float value)
    {
        if (element.ValueKind == JsonValueKind.Number)
        {
            // TryGetSingle turns out-of-range numbers into infinity; only the named strings may mean that.
            return element.TryGetSingle(out value) && float.IsFinite(value);
        }

        if (element.ValueKind == JsonValueKind.String)
        {
            string? text;
            try
            {
                text = element.GetString();
            }
            catch (InvalidOperationException)
            {
                text = null;
            }

            switch (text)
            {
                case "NaN":
                    value = float.NaN;
                    return true;
                case "Infinity":
                    value = float.PositiveInfinity;
                    return true;
                case "-Infinity":
                    value = float.NegativeInfinity;
                    return true;
            }
        }

        value = 0f;
        return false;
    }

    private static string Describe(JsonElement value)
    {
        string raw;
        try
        {
            raw = value.GetRawText();
        }
        catch (InvalidOperationException)
        {
            return "a value that is not valid text";
        }

        return Printable(raw.Length > 40 ? raw[..40] + "…" : raw);
    }

    private static string RawName(JsonProperty property)
    {
        try
        {
            var raw = property.ToString();
            var colon = raw.LastIndexOf(':');
            return Printable(colon > 0 ? raw[..colon] : raw);
        }
        catch (InvalidOperationException)
        {
            return "not even valid UTF-8";
        }
    }

    // Keys come from a file anyone could have edited: keep log lines on one line and short.
    private static string Printable(string text)
    {
        var builder = new System.Text.StringBuilder(Math.Min(text.Length, 80));
        foreach (var c in text)
        {
            if (builder.Length >= 80)
            {
                builder.Append('…');
                break;
            }

            if (char.IsControl(c) || char.IsSurrogate(c))
            {
                builder.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                builder.Append(c);
            }
        }

        return builder.ToString();
    }

    private string? CopyAside(string filePath)
    {
        for (var n = 1; n < 10_000; n++)
        {
            var aside = filePath + ".corrupt-" + n;
            if (File.Exists(aside) || Directory.Exists(aside))
            {
                continue;
            }

            try
            {
                File.Copy(filePath, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Someone took this name between the check and the copy; try the next one.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Without a copy the original stays where it is; the next save replaces it with the good entries.
                log.Warning($"Preferences file '{filePath}' could not be copied to '{aside}' ({e.Message}); it is left as it is until the next save");
                return null;
            }
        }

        log.Warning($"Preferences file '{filePath}': no free '.corrupt-N' name was left; it is left as it is until the next save");
        return null;
    }

    private void MoveAside(string filePath, string problem)
    {
        // Keep the player's old file for a bug report instead of overwriting it on the next save.
        for (var n = 1; n < 10_000; n++)
        {
            var aside = filePath + ".corrupt-" + n;
            if (File.Exists(aside) || Directory.Exists(aside))
            {
                continue;
            }

            try
            {
                File.Move(filePath, aside, overwrite: false);
                log.Warning($"Preferences file '{filePath}' {problem}; moved it to '{aside}' and started with empty preferences");
                return;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Someone took this name between the check and the move; try the next one.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Preferences file '{filePath}' {problem} and could not be moved to '{aside}' ({e.Message}); started with empty preferences");
                return;
            }
        }

        log.Warning($"Preferences file '{filePath}' {problem} and no free '.corrupt-N' name was left; started with empty preferences");
    }

    private void Save()
    {
        if (path is null)
        {
            return;
        }

        try
        {
            text.ResetWrittenCount();
            if (json is null)
            {
                json = new Utf8JsonWriter(text, new JsonWriterOptions { Indented = true });
            }
            else
            {
                json.Reset(text);
            }

            Write(json);
            json.Flush();
            AtomicFile.Write(path, text.WrittenMemory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            unsaved = true;
            if (SaveProblem is null)
            {
                // Said once, not on every one of the hundreds of writes a level makes: the player can do
                // nothing about it mid-level, and a log full of the same line hides everything else.
                SaveProblem = DescribeFailure(e);
                log.Warning($"Could not save preferences to '{path}' ({e.Message}); changes are kept in memory and saved when writing works again");
                SaveFailed?.Invoke(SaveProblem);
            }

            return;
        }

        unsaved = false;
        if (SaveProblem is not null)
        {
            SaveProblem = null;
            log.Log($"Preferences saved again to '{path}'");
        }
    }

    private string DescribeFailure(Exception e)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path!)) ?? path!;

        if (AtomicFile.IsDiskFull(e))
        {
            return "the disk is full";
        }

        if (e is UnauthorizedAccessException || AtomicFile.IsReadOnlyFileSystem(e))
        {
            return $"the data folder {folder} cannot be written to";
        }

        return e.Message;
    }

    private void Write(Utf8JsonWriter writer)
    {
        if (keysChanged)
        {
            keysInOrder = SortedKeys();
            keysChanged = false;
        }

        var keys = keysInOrder;
        writer.WriteStartObject();
        writer.WriteNumber("version", FileVersion);

        writer.WriteStartObject("ints");
        foreach (var key in keys)
        {
            var entry = entries[key];
            if (!entry.IsFloat)
            {
                writer.WriteNumber(key, entry.Int);
            }
        }

        writer.WriteEndObject();

        writer.WriteStartObject("floats");
        foreach (var key in keys)
        {
            var entry = entries[key];
            if (!entry.IsFloat)
            {
                continue;
            }

            // System.Text.Json writes the shortest text that parses back to the same float. JSON has no
            // NaN or infinity, so those go as the usual named strings.
            if (float.IsFinite(entry.Float))
            {
                writer.WriteNumber(key, entry.Float);
            }
            else
            {
                writer.WriteString(key, float.IsNaN(entry.Float) ? "NaN" : entry.Float > 0 ? "Infinity" : "-Infinity");
            }
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private readonly record struct Entry(bool IsFloat, int Int, float Float);
}
