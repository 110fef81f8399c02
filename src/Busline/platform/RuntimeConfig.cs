using System.Text.Json;

namespace Busline;

/// <summary>The remote configuration's current values, as the last settled fetch left them.</summary>
public sealed class RuntimeConfig
{
    private readonly Dictionary<string, JsonElement> values;

    internal RuntimeConfig(Dictionary<string, JsonElement> values) => this.values = values;

    /// <summary>An empty configuration.</summary>
    public static RuntimeConfig Empty { get; } = new(new Dictionary<string, JsonElement>(StringComparer.Ordinal));

    /// <summary>Keys the configuration holds.</summary>
    public IReadOnlyCollection<string> Keys => values.Keys;

    /// <summary>The value of a key that holds true or false; <paramref name="fallback"/> for a missing key or any other value.</summary>
    public bool GetBool(string key, bool fallback = false) =>
        values.TryGetValue(key, out var e) && e.ValueKind is JsonValueKind.True or JsonValueKind.False
            ? e.GetBoolean()
            : fallback;
}
