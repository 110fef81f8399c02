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
/// Disk trouble never reaches game code: a failed save is logged and the value stays in memory.</para>
/// <para>Used from the game thread only.</para>
/// </remarks>
public sealed class PreferenceStore
{
    private const int FileVersion = 1;

    private readonly string? path;
    private readonly DebugLog log;
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    /// <summary>Opens the store, loading <paramref name="filePath"/> if it exists.</summary>
    /// <param name="filePath">
    /// The preferences file, or null to keep everything in memory. A file that cannot be read or parsed
    /// is moved aside to <c>filePath + ".corrupt-N"</c> (first free N) and the store starts empty.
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
        entries[key] = new Entry(false, value, 0f);
        Save();
    }

    /// <summary>Stores a float (replacing an int under the same key) and saves. Finite floats (including -0) come
    /// back exactly; NaN and the infinities come back as NaN and the infinities.</summary>
    /// <exception cref="ArgumentException">The key is not well-formed UTF-16 (it could not be saved faithfully).</exception>
    public void SetFloat(string key, float value)
    {
        CheckKey(key);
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

    /// <summary>Removes a key and saves.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        entries.Remove(key);
        Save();
    }

    /// <summary>Removes every key and saves.</summary>
    public void DeleteAll()
    {
        entries.Clear();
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

        string? problem;
        try
        {
            using var document = JsonDocument.Parse(bytes);
            problem = Parse(document.RootElement);
        }
        catch (JsonException e)
        {
            problem = "is not valid JSON (" + e.Message + ")";
        }

        if (problem is not null)
        {
            entries.Clear();
            MoveAside(filePath, problem);
        }
    }

    // Fills the store from the file's root element; returns why the file is unusable, or null.
    private string? Parse(JsonElement root)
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

        if (root.TryGetProperty("ints", out var ints))
        {
            if (ints.ValueKind != JsonValueKind.Object)
            {
                return "has 'ints' that is not an object";
            }

            foreach (var property in ints.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out var value))
                {
                    return $"has a non-int value under ints key '{property.Name}'";
                }

                entries[property.Name] = new Entry(false, value, 0f);
            }
        }

        if (root.TryGetProperty("floats", out var floats))
        {
            if (floats.ValueKind != JsonValueKind.Object)
            {
                return "has 'floats' that is not an object";
            }

            foreach (var property in floats.EnumerateObject())
            {
                if (!TryReadFloat(property.Value, out var value))
                {
                    return $"has a non-float value under floats key '{property.Name}'";
                }

                if (entries.TryGetValue(property.Name, out var existing) && !existing.IsFloat)
                {
                    return $"has key '{property.Name}' as both int and float";
                }

                entries[property.Name] = new Entry(true, 0, value);
            }
        }

        return null;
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
            switch (element.GetString())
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

        var tmp = path + ".tmp";
        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    Write(writer);
                }

                // Without this the move below can reach the disk before the data does, and a power cut
                // leaves an empty file under the real name.
                stream.Flush(flushToDisk: true);
            }

            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            TryDelete(tmp);
            log.Warning($"Could not save preferences to '{path}' ({e.Message}); the change is kept for this session only");
        }
    }

    private void Write(Utf8JsonWriter writer)
    {
        var keys = SortedKeys();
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

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Best effort: the next successful save overwrites the temporary file anyway.
        }
    }

    private readonly record struct Entry(bool IsFloat, int Int, float Float);
}
