using System.Runtime.CompilerServices;
using System.Text.Json;
using Busline.Engine;

namespace Busline;

/// <summary>
/// The keys the player chose for the driving actions, kept in "bindings.json" in the data folder. Only the
/// main key of an action can be changed; the second keys (arrows), the pad buttons and steering stay as
/// they are. The file is written whole to a temporary file and renamed over the old one, so a crash never
/// leaves half a file; a file that cannot be read is moved aside and the defaults are used, with one log
/// line.
/// </summary>
public sealed class PlayerKeyBindings
{
    /// <summary>Name of the file in the data folder.</summary>
    public const string FileName = "bindings.json";

    // Keys the game keeps for itself: dialogs, steering, the readout, full screen and screenshots.
    private static readonly Key[] Reserved =
    {
        Key.Escape, Key.Enter, Key.Tab, Key.Left, Key.Right, Key.Up, Key.Down, Key.A, Key.D, Key.F2, Key.F3, Key.F9, Key.F11, Key.F12,
    };

    private static readonly ConditionalWeakTable<GameEngine, PlayerKeyBindings> PerEngine = new();

    private readonly GameEngine engine;
    private readonly string path;
    private KeyBinding[] current;

    private PlayerKeyBindings(GameEngine engine)
    {
        this.engine = engine;
        path = Path.Combine(engine.App.DataDirectory, FileName);
        current = Load();
    }

    /// <summary>Raised after a change, with the new table.</summary>
    public event Action? Changed;

    /// <summary>The bindings in force, in the order of <see cref="KeyboardControls.Bindings"/>.</summary>
    public IReadOnlyList<KeyBinding> Current => current;

    /// <summary>The bindings of <paramref name="engine"/>'s player, read from the data folder the first time.</summary>
    public static PlayerKeyBindings For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return PerEngine.GetValue(engine, e => new PlayerKeyBindings(e));
    }

    /// <summary>The main key of <paramref name="operation"/>, or null when it has none.</summary>
    public Key? KeyOf(string operation)
    {
        foreach (var b in current)
        {
            if (b.Operation == operation)
            {
                return b.Key;
            }
        }

        return null;
    }

    /// <summary>
    /// Gives the action made of <paramref name="operations"/> the main key <paramref name="key"/> and stores
    /// it. Refused, with the reason, when the key is kept by the game or used by another action.
    /// </summary>
    public bool TryRebind(IReadOnlyList<string> operations, Key key, out string message)
    {
        ArgumentNullException.ThrowIfNull(operations);
        if (Array.IndexOf(Reserved, key) >= 0)
        {
            message = key + " is kept by the game (steering, dialogs, full screen); choose another key.";
            return false;
        }

        foreach (var b in current)
        {
            if (!Contains(operations, b.Operation) && (b.Key == key || b.AltKey == key))
            {
                message = key + " is already used by " + KeyBindingActions.LabelOf(b.Operation) + ".";
                return false;
            }
        }

        var next = (KeyBinding[])current.Clone();
        for (var i = 0; i < next.Length; i++)
        {
            if (Contains(operations, next[i].Operation))
            {
                next[i] = next[i] with { Key = key };
            }
        }

        Apply(next);
        message = KeyBindingActions.LabelOf(operations[0]) + ": " + key + ".";
        return true;
    }

    /// <summary>Back to the game's own keys, stored at once.</summary>
    public void ResetToDefaults()
    {
        Apply(Defaults());
    }

    private static KeyBinding[] Defaults() => [.. KeyboardControls.Bindings];

    private static bool Contains(IReadOnlyList<string> operations, string operation)
    {
        for (var i = 0; i < operations.Count; i++)
        {
            if (operations[i] == operation)
            {
                return true;
            }
        }

        return false;
    }

    private void Apply(KeyBinding[] next)
    {
        current = next;
        Save();
        Changed?.Invoke();
    }

    private KeyBinding[] Load()
    {
        var table = Defaults();
        if (!File.Exists(path))
        {
            return table;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("no \"keys\" object");
            }

            for (var i = 0; i < table.Length; i++)
            {
                if (keys.TryGetProperty(table[i].Operation, out var value))
                {
                    if (value.ValueKind != JsonValueKind.String || !Enum.TryParse<Key>(value.GetString(), ignoreCase: false, out var key) || !Enum.IsDefined(key))
                    {
                        throw new JsonException("\"" + table[i].Operation + "\" is not a key name");
                    }

                    table[i] = table[i] with { Key = key };
                }
            }

            return table;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            MoveAside(e.Message);
            return Defaults();
        }
    }

    private void MoveAside(string problem)
    {
        for (var n = 1; n < 1000; n++)
        {
            var aside = path + ".corrupt-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (File.Exists(aside))
            {
                continue;
            }

            try
            {
                File.Move(path, aside, overwrite: false);
                engine.Log.Warning($"Key bindings '{path}' could not be read ({problem}); moved it to '{aside}' and using the default keys");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                engine.Log.Warning($"Key bindings '{path}' could not be read ({problem}) nor moved aside ({e.Message}); using the default keys");
            }

            return;
        }
    }

    private void Save()
    {
        try
        {
            var keys = new SortedDictionary<string, string>(StringComparer.Ordinal);
            foreach (var b in current)
            {
                if (b.Key is { } key)
                {
                    keys[b.Operation] = key.ToString();
                }
            }

            var json = new Dictionary<string, object> { ["version"] = 1, ["keys"] = keys };
            AtomicFile.Write(path, stream => JsonSerializer.Serialize(stream, json, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning($"Key bindings '{path}' could not be written ({e.Message}); the new keys last until the game closes");
        }
    }
}
