using System.Globalization;
using System.Text;
using System.Text.Json;
using Busline.Engine;

namespace Busline;

/// <summary>
/// The configuration a player or an operator may edit: the ad network's key, ad unit ids and positions,
/// the start-up timings and switches of the ad manager, the links, the remote-configuration source, the
/// simulated ad network's fill rate, load time and seed, and the render scale. Kept in <c>settings.json</c>
/// in the data folder, written with commented defaults on the first run, and written again (same comments,
/// current values) when the settings dialog changes the render scale.
/// </summary>
/// <remarks>
/// A missing file is written with the defaults. An unreadable or malformed one is moved aside (so the player's
/// edits are not lost), the run uses the defaults, and one line says so. A file that is valid but leaves keys
/// out (an older version) takes the defaults for those keys.
/// </remarks>
public sealed record AppSettings
{
    /// <summary>Name of the file in the data folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>The game's own key on the ad network: letters, digits and hyphens, 86 characters.</summary>
    public const string DefaultSdkKey =
        "bsl-hA7kQ2xV9mN4pR6tY1wE3uI5oP8aS0dF2gH4jK6lZ8xC1vB3nM5qW7eR9tY2uI4oP6aS8dF0gH3jK5lZ7x";

    private const int MaxFileBytes = 256 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 8,
    };

    /// <summary>The ad network's key; without a valid key the network never initialises.</summary>
    public string adnet_SDK_key { get; init; } = DefaultSdkKey;

    public string adnet_AppopenAd_Id { get; init; } = "busline-app-open";

    public IReadOnlyList<string> adnet_Banner_Id { get; init; } = ["busline-banner-bottom"];

    public string adnet_mRecBanner_Id { get; init; } = "busline-mrec";

    public IReadOnlyList<string> adnet_Interstitial_Id { get; init; } = ["busline-interstitial"];

    public string adnet_RewardedVideo_Id { get; init; } = "busline-rewarded";

    /// <summary>One position per banner id, same index.</summary>
    public IReadOnlyList<AdViewPosition> adnet_BannerPosition { get; init; } = [AdViewPosition.BottomCenter];

    public AdViewPosition adnet_mRecBanner_Position { get; init; } = AdViewPosition.CenterLeft;

    /// <summary>Scaled seconds from the start of the ad set-up to the main menu.</summary>
    public float sceneLoadDelayTime { get; init; } = 3f;

    public bool isTestingAds { get; init; }

    public bool debugLogEnable { get; init; }

    public bool checkInternetConnection { get; init; }

    public bool isShowLoadingAdSplash { get; init; } = true;

    public bool isShowBanner_mRec_BG { get; init; } = true;

    public string rateUsLink { get; init; } = "https://busline.example.com/rate";

    public string moreAppsLink { get; init; } = "https://busline.example.com/more-games";

    public string PrivacyPolicyURL { get; init; } = "https://busline.example.com/privacy";

    /// <summary>
    /// Where the remote switches come from: a JSON file (a relative path is taken from the game's own
    /// folder), an http(s) address, or empty for none.
    /// </summary>
    public string remoteConfigSource { get; init; } = RemoteConfigClient.ShippedFileName;

    /// <summary>Share of ad loads that fill, 0 to 1.</summary>
    public float adNetworkFillRate { get; init; } = 1f;

    /// <summary>Real seconds an ad takes to load.</summary>
    public float adNetworkLoadSeconds { get; init; } = 1.5f;

    /// <summary>Seed of the ad network's choices (fills, load times, which house ad runs).</summary>
    public int adNetworkSeed { get; init; } = 1;

    /// <summary>
    /// Share of the screen's resolution the 3D view is drawn at, percent: 50 to 100, a number outside taken
    /// as the nearest end, a fraction rounded to the nearest whole percent.
    /// </summary>
    public int renderScale { get; init; } = RenderScaleController.MaxPercent;

    /// <summary>Whether the game lowers the render scale itself when frames run long, and raises it again.</summary>
    public bool renderScaleAuto { get; init; }

    /// <summary>The defaults, as written to a new file.</summary>
    public static AppSettings Defaults { get; } = new();

    /// <summary>
    /// Reads the settings of <paramref name="dataDirectory"/>, writing the defaults there when there is no
    /// file, and moving a bad file aside. Never throws for file trouble.
    /// </summary>
    public static AppSettings Load(string dataDirectory, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (string.IsNullOrEmpty(dataDirectory))
        {
            return Defaults;
        }

        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path))
        {
            TryWriteDefaults(path, log);
            return Defaults;
        }

        string problem;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes)
            {
                problem = $"it is larger than {MaxFileBytes / 1024} KB";
            }
            else
            {
                // Strict UTF-8: a file with bytes that are not text is bad, not quietly read with stand-ins.
                var text = File.ReadAllText(path, StrictUtf8);
                var parsed = Parse(text, out problem);
                if (parsed is not null)
                {
                    return parsed;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "it cannot be read: " + e.Message;
        }
        catch (DecoderFallbackException)
        {
            problem = "it is not UTF-8 text";
        }

        var kept = KeepAside(path);
        log.Log($"Settings: {FileName} is not usable ({problem}); using the defaults for this run"
            + (kept is null ? string.Empty : $", the file is kept as {Path.GetFileName(kept)}"));
        if (kept is not null)
        {
            TryWriteDefaults(path, log);
        }

        return Defaults;
    }

    /// <summary>Reads settings from JSON text; null with the reason when the text is not valid settings.</summary>
    public static AppSettings? Parse(string text, out string problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            using var document = JsonDocument.Parse(text, ReadOptions);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the top level is not an object";
                return null;
            }

            var reader = new SettingsReader(document.RootElement);
            var d = Defaults;
            var settings = new AppSettings
            {
                adnet_SDK_key = reader.String(nameof(adnet_SDK_key), d.adnet_SDK_key),
                adnet_AppopenAd_Id = reader.String(nameof(adnet_AppopenAd_Id), d.adnet_AppopenAd_Id),
                adnet_Banner_Id = reader.Strings(nameof(adnet_Banner_Id), d.adnet_Banner_Id),
                adnet_mRecBanner_Id = reader.String(nameof(adnet_mRecBanner_Id), d.adnet_mRecBanner_Id),
                adnet_Interstitial_Id = reader.Strings(nameof(adnet_Interstitial_Id), d.adnet_Interstitial_Id),
                adnet_RewardedVideo_Id = reader.String(nameof(adnet_RewardedVideo_Id), d.adnet_RewardedVideo_Id),
                adnet_BannerPosition = reader.Positions(nameof(adnet_BannerPosition), d.adnet_BannerPosition),
                adnet_mRecBanner_Position = reader.Position(nameof(adnet_mRecBanner_Position), d.adnet_mRecBanner_Position),
                sceneLoadDelayTime = reader.Number(nameof(sceneLoadDelayTime), d.sceneLoadDelayTime, 0f, 600f),
                isTestingAds = reader.Bool(nameof(isTestingAds), d.isTestingAds),
                debugLogEnable = reader.Bool(nameof(debugLogEnable), d.debugLogEnable),
                checkInternetConnection = reader.Bool(nameof(checkInternetConnection), d.checkInternetConnection),
                isShowLoadingAdSplash = reader.Bool(nameof(isShowLoadingAdSplash), d.isShowLoadingAdSplash),
                isShowBanner_mRec_BG = reader.Bool(nameof(isShowBanner_mRec_BG), d.isShowBanner_mRec_BG),
                rateUsLink = reader.String(nameof(rateUsLink), d.rateUsLink),
                moreAppsLink = reader.String(nameof(moreAppsLink), d.moreAppsLink),
                PrivacyPolicyURL = reader.String(nameof(PrivacyPolicyURL), d.PrivacyPolicyURL),
                remoteConfigSource = reader.String(nameof(remoteConfigSource), d.remoteConfigSource),
                adNetworkFillRate = reader.Number(nameof(adNetworkFillRate), d.adNetworkFillRate, 0f, 1f),
                adNetworkLoadSeconds = reader.Number(nameof(adNetworkLoadSeconds), d.adNetworkLoadSeconds, 0f, 120f),
                adNetworkSeed = reader.Int(nameof(adNetworkSeed), d.adNetworkSeed),
                renderScale = reader.Percent(nameof(renderScale), d.renderScale, RenderScaleController.MinPercent, RenderScaleController.MaxPercent),
                renderScaleAuto = reader.Bool(nameof(renderScaleAuto), d.renderScaleAuto),
            };

            if (reader.Problem is null && settings.adnet_Banner_Id.Count == 0)
            {
                reader.Problem = nameof(adnet_Banner_Id) + " needs at least one id";
            }

            if (reader.Problem is null && settings.adnet_Interstitial_Id.Count == 0)
            {
                reader.Problem = nameof(adnet_Interstitial_Id) + " needs at least one id";
            }

            if (reader.Problem is null && settings.adnet_BannerPosition.Count < settings.adnet_Banner_Id.Count)
            {
                reader.Problem = nameof(adnet_BannerPosition) + " needs one position per banner id";
            }

            problem = reader.Problem ?? string.Empty;
            return reader.Problem is null ? settings : null;
        }
        catch (JsonException e)
        {
            problem = "it is not valid JSON: " + e.Message;
            return null;
        }
        catch (InvalidOperationException e)
        {
            // A string that no .NET string can hold (an escaped lone surrogate): as bad as broken JSON.
            problem = "it holds text that is not valid: " + e.Message;
            return null;
        }
    }

    /// <summary>The settings as the commented JSON text that a new file gets.</summary>
    public string ToCommentedJson()
    {
        var b = new StringBuilder();
        b.Append("// Busline settings. Edit with care; a file that cannot be read is moved aside and the defaults are used.\n");
        b.Append("// Delete this file to get the defaults back.\n{\n");
        Entry(b, "Key of the game on its ad network (letters, digits and hyphens). Empty: no ads at all.", nameof(adnet_SDK_key), Quote(adnet_SDK_key));
        Entry(b, "Ad unit ids of the app-open ad, the banners, the medium rectangle, the interstitials and the rewarded video.", nameof(adnet_AppopenAd_Id), Quote(adnet_AppopenAd_Id));
        Entry(b, null, nameof(adnet_Banner_Id), QuoteAll(adnet_Banner_Id));
        Entry(b, null, nameof(adnet_mRecBanner_Id), Quote(adnet_mRecBanner_Id));
        Entry(b, null, nameof(adnet_Interstitial_Id), QuoteAll(adnet_Interstitial_Id));
        Entry(b, null, nameof(adnet_RewardedVideo_Id), Quote(adnet_RewardedVideo_Id));
        Entry(b, "Screen position of each banner, one per banner id: TopLeft, TopCenter, TopRight, Centered, CenterLeft, CenterRight, BottomLeft, BottomCenter, BottomRight.", nameof(adnet_BannerPosition), QuoteAll(PositionNames(adnet_BannerPosition)));
        Entry(b, "Screen position of the medium rectangle.", nameof(adnet_mRecBanner_Position), Quote(adnet_mRecBanner_Position.ToString()));
        Entry(b, "Seconds the start-up screen shows before the main menu.", nameof(sceneLoadDelayTime), Number(sceneLoadDelayTime));
        Entry(b, "Open the ad network's debugger panel when it starts.", nameof(isTestingAds), Bool(isTestingAds));
        Entry(b, "Write the ad manager's lines to the log.", nameof(debugLogEnable), Bool(debugLogEnable));
        Entry(b, "Look at the network before starting the ads, and show a dialog while there is none.", nameof(checkInternetConnection), Bool(checkInternetConnection));
        Entry(b, "Show \"loading ad\" for a second before an interstitial.", nameof(isShowLoadingAdSplash), Bool(isShowLoadingAdSplash));
        Entry(b, "Show a backing image behind the banner and the medium rectangle.", nameof(isShowBanner_mRec_BG), Bool(isShowBanner_mRec_BG));
        Entry(b, "Links of the rate-us, more-games and privacy-policy buttons (http, https or mailto only).", nameof(rateUsLink), Quote(rateUsLink));
        Entry(b, null, nameof(moreAppsLink), Quote(moreAppsLink));
        Entry(b, null, nameof(PrivacyPolicyURL), Quote(PrivacyPolicyURL));
        Entry(b, "Where the remote switches are read: a JSON file (relative paths start in the game's folder), an http(s) address, or \"\" for none.", nameof(remoteConfigSource), Quote(remoteConfigSource));
        Entry(b, "The ad network: share of loads that fill (0 to 1), seconds a load takes, and the seed of its choices.", nameof(adNetworkFillRate), Number(adNetworkFillRate));
        Entry(b, null, nameof(adNetworkLoadSeconds), Number(adNetworkLoadSeconds));
        Entry(b, null, nameof(adNetworkSeed), adNetworkSeed.ToString(CultureInfo.InvariantCulture));
        Entry(b, "Share of the screen's resolution the city is drawn at, 50 to 100 percent: lower is faster on a slow machine, the interface stays sharp.", nameof(renderScale), renderScale.ToString(CultureInfo.InvariantCulture));
        Entry(b, "Lower the render scale by itself when frames run long, and raise it again when there is room.", nameof(renderScaleAuto), Bool(renderScaleAuto), last: true);
        b.Append("}\n");
        return b.ToString();
    }

    /// <summary>
    /// Writes these settings to <c>settings.json</c> in <paramref name="dataDirectory"/> (commented, as a new
    /// file), replacing the file whole or not at all.
    /// </summary>
    /// <returns>False, with one log line, when the file could not be written.</returns>
    public bool Save(string dataDirectory, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (string.IsNullOrEmpty(dataDirectory))
        {
            return false;
        }

        try
        {
            var text = StrictUtf8.GetBytes(ToCommentedJson());
            AtomicFile.Write(Path.Combine(dataDirectory, FileName), stream => stream.Write(text));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"Settings: cannot write {FileName} ({e.Message}); the change holds for this run only");
            return false;
        }
    }

    /// <summary>Names the settings without their values (the ad network's key among them).</summary>
    public override string ToString() => FileName;

    private static void TryWriteDefaults(string path, DebugLog log)
    {
        try
        {
            var temp = path + ".tmp";
            File.WriteAllText(temp, Defaults.ToCommentedJson());
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"Settings: cannot write {FileName} ({e.Message}); using the defaults");
        }
    }

    private static string? KeepAside(string path)
    {
        for (var n = 1; n < 1000; n++)
        {
            var aside = path + ".bad" + (n == 1 ? string.Empty : "-" + n.ToString(CultureInfo.InvariantCulture));
            if (File.Exists(aside))
            {
                continue;
            }

            try
            {
                File.Move(path, aside);
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }

        return null;
    }

    private static void Entry(StringBuilder b, string? comment, string key, string value, bool last = false)
    {
        if (comment is not null)
        {
            b.Append("  // ").Append(comment).Append('\n');
        }

        b.Append("  \"").Append(key).Append("\": ").Append(value).Append(last ? "\n" : ",\n");
    }

    private static string Quote(string value) => JsonSerializer.Serialize(value);

    private static string QuoteAll(IReadOnlyList<string> values)
    {
        var parts = new string[values.Count];
        for (var i = 0; i < values.Count; i++)
        {
            parts[i] = Quote(values[i]);
        }

        return "[" + string.Join(", ", parts) + "]";
    }

    private static string[] PositionNames(IReadOnlyList<AdViewPosition> positions)
    {
        var names = new string[positions.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = positions[i].ToString();
        }

        return names;
    }

    private static string Number(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    private static string Bool(bool value) => value ? "true" : "false";

    /// <summary>Reads typed values out of the settings object; the first wrong one is the problem.</summary>
    private sealed class SettingsReader(JsonElement root)
    {
        public string? Problem { get; set; }

        public string String(string key, string fallback) =>
            Get(key, JsonValueKind.String, "a string") is { } e ? e.GetString() ?? fallback : fallback;

        public bool Bool(string key, bool fallback)
        {
            if (!root.TryGetProperty(key, out var e))
            {
                return fallback;
            }

            if (e.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                return e.GetBoolean();
            }

            Fail(key, "true or false");
            return fallback;
        }

        public float Number(string key, float fallback, float min, float max)
        {
            if (Get(key, JsonValueKind.Number, "a number") is not { } e)
            {
                return fallback;
            }

            var value = e.GetDouble();
            if (!double.IsFinite(value) || value < min || value > max)
            {
                Fail(key, $"a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
                return fallback;
            }

            return (float)value;
        }

        /// <summary>A number taken to the nearest whole value from <paramref name="min"/> to <paramref name="max"/>.</summary>
        public int Percent(string key, int fallback, int min, int max)
        {
            if (Get(key, JsonValueKind.Number, "a number") is not { } e)
            {
                return fallback;
            }

            if (!e.TryGetDouble(out var value) || double.IsNaN(value))
            {
                Fail(key, "a number");
                return fallback;
            }

            return (int)Math.Clamp(Math.Round(value, MidpointRounding.AwayFromZero), min, max);
        }

        public int Int(string key, int fallback)
        {
            if (Get(key, JsonValueKind.Number, "a whole number") is not { } e)
            {
                return fallback;
            }

            if (e.TryGetInt32(out var value))
            {
                return value;
            }

            Fail(key, "a whole number");
            return fallback;
        }

        public IReadOnlyList<string> Strings(string key, IReadOnlyList<string> fallback)
        {
            if (Get(key, JsonValueKind.Array, "a list of strings") is not { } e)
            {
                return fallback;
            }

            var list = new List<string>();
            foreach (var item in e.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String)
                {
                    Fail(key, "a list of strings");
                    return fallback;
                }

                list.Add(item.GetString()!);
            }

            return list;
        }

        public AdViewPosition Position(string key, AdViewPosition fallback)
        {
            if (Get(key, JsonValueKind.String, "a position name") is not { } e)
            {
                return fallback;
            }

            if (TryPosition(e.GetString(), out var position))
            {
                return position;
            }

            Fail(key, "a position name");
            return fallback;
        }

        public IReadOnlyList<AdViewPosition> Positions(string key, IReadOnlyList<AdViewPosition> fallback)
        {
            var names = Strings(key, []);
            if (!root.TryGetProperty(key, out _) || Problem is not null)
            {
                return fallback;
            }

            var list = new List<AdViewPosition>(names.Count);
            foreach (var name in names)
            {
                if (!TryPosition(name, out var position))
                {
                    Fail(key, "a list of position names");
                    return fallback;
                }

                list.Add(position);
            }

            return list;
        }

        private static bool TryPosition(string? name, out AdViewPosition position) =>
            Enum.TryParse(name, ignoreCase: true, out position) && Enum.IsDefined(position) && !char.IsAsciiDigit(name![0]);

        private JsonElement? Get(string key, JsonValueKind kind, string what)
        {
            if (!root.TryGetProperty(key, out var e))
            {
                return null;
            }

            if (e.ValueKind == kind)
            {
                return e;
            }

            Fail(key, what);
            return null;
        }

        private void Fail(string key, string what) => Problem ??= $"\"{key}\" must be {what}";
    }
}
