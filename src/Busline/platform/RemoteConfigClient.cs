using System.Reflection;
using System.Text;
using System.Text.Json;
using Busline.Engine;

namespace Busline;

/// <summary>
/// The remote configuration service. Its source is the settings' <c>remoteConfigSource</c>: a JSON file or an
/// http(s) address holding one object of keys and values. A fetch reads it and answers with origin Remote, and
/// keeps a copy in the data folder; when the source cannot be read, or what it holds is not a configuration
/// (not JSON, not an object, over <see cref="MaxSourceBytes"/>, or later than <see cref="TimeoutSeconds"/>), the
/// copy answers with origin Cached, and without a copy the answer is Default. A bad answer never replaces the
/// copy. Fetch results reach the game on the game thread.
/// </summary>
public sealed class RemoteConfigClient
{
    /// <summary>The configuration file shipped with the game, next to its executable.</summary>
    public const string ShippedFileName = "remote-config.json";

    /// <summary>The copy of the last good configuration, in the data folder.</summary>
    public const string CacheFileName = "remote-config-cache.json";

    /// <summary>The anonymous player's id, in the data folder.</summary>
    public const string PlayerIdFileName = "player-id";

    /// <summary>Largest configuration that is read.</summary>
    public const int MaxSourceBytes = 64 * 1024;

    private static readonly HttpClient Http = new() { Timeout = Timeout.InfiniteTimeSpan };

    private readonly PlatformServices platform;
    private string? playerId;
    private bool servicesInitialized;

    internal RemoteConfigClient(PlatformServices platform) => this.platform = platform;

    /// <summary>Raised on the game thread when a fetch has settled, for every subscribed handler.</summary>
    public event Action<ConfigResponse>? FetchCompleted;

    /// <summary>Seconds a source may take before it counts as unreadable; 5 unless set.</summary>
    public double TimeoutSeconds { get; set; } = 5;

    /// <summary>The values of the last settled fetch.</summary>
    public RuntimeConfig appConfig { get; private set; } = RuntimeConfig.Empty;

    /// <summary>Whether an anonymous player is signed in.</summary>
    public bool IsSignedIn => playerId is not null;

    /// <summary>The signed-in player's id.</summary>
    public string? PlayerId => playerId;

    /// <summary>Whether the services have been initialised.</summary>
    public bool ServicesInitialized => servicesInitialized;

    /// <summary>Fetches asked for so far.</summary>
    public int FetchCount { get; private set; }

    /// <summary>The attribute fields sent with the last fetch, by name (null values as null).</summary>
    public IReadOnlyDictionary<string, string?> LastAttributes { get; private set; } = new Dictionary<string, string?>();

    /// <summary>The source the settings name, as the fetch will read it.</summary>
    public string Source => platform.Settings.remoteConfigSource ?? string.Empty;

    /// <summary>Whether the device can reach the network (answers at once).</summary>
    public bool CheckForInternetConnection() => platform.Engine.App.Reachability != NetworkReachability.NotReachable;

    /// <summary>Initialises the services; completes at the end of the next frame.</summary>
    public Task InitializeServicesAsync()
    {
        var done = new TaskCompletionSource();
        platform.MainThread.Post(() =>
        {
            servicesInitialized = true;
            done.SetResult();
        });
        return done.Task;
    }

    /// <summary>
    /// Signs in anonymously: the id kept in the data folder, or a new one kept there from now on. Completes at
    /// the end of the frame.
    /// </summary>
    public Task SignInAnonymouslyAsync()
    {
        var id = ReadOrMakePlayerId(platform.Engine.App.DataDirectory);
        var done = new TaskCompletionSource();
        platform.MainThread.Post(() =>
        {
            playerId = id;
            done.SetResult();
        });
        return done.Task;
    }

    /// <summary>
    /// Fetches the configuration, sending the public fields of <paramref name="userAttributes"/> and
    /// <paramref name="appAttributes"/> by name. The task completes after <see cref="FetchCompleted"/> was raised.
    /// </summary>
    public Task FetchConfigsAsync(object userAttributes, object appAttributes)
    {
        ArgumentNullException.ThrowIfNull(userAttributes);
        ArgumentNullException.ThrowIfNull(appAttributes);
        FetchCount++;
        var attributes = new Dictionary<string, string?>(StringComparer.Ordinal);
        AddFields(attributes, userAttributes);
        AddFields(attributes, appAttributes);
        LastAttributes = attributes;

        var source = Source;
        var cache = CachePath();
        var timeout = TimeSpan.FromSeconds(TimeoutSeconds);
        var done = new TaskCompletionSource();

        // A file is small (capped) and local: read now, so the answer arrives at the end of this very frame
        // however fast the frames run. Only a web source reads in the background, under its time-out.
        var read = IsWeb(source, out var uri)
            ? Task.Run(() => ReadHttpAsync(uri!, attributes)).WaitAsync(timeout)
            : ReadFileNow(source);
        read.ContinueWith(
            t => platform.MainThread.Post(() =>
            {
                try
                {
                    Settle(t, source, cache);
                }
                finally
                {
                    done.TrySetResult();
                }
            }),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return done.Task;
    }

    private void Settle(Task<string> read, string source, string? cache)
    {
        string? problem;
        Dictionary<string, JsonElement>? values = null;
        string? text = null;
        if (read.IsCompletedSuccessfully)
        {
            text = read.Result;
            values = Parse(text, out problem);
        }
        else
        {
            var error = read.Exception?.GetBaseException();
            problem = error switch
            {
                TimeoutException => $"no answer within {TimeoutSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} s",
                null => "the read was cancelled",
                _ => error.Message,
            };
        }

        ConfigResponse response;
        if (values is not null)
        {
            appConfig = new RuntimeConfig(values);
            WriteCache(cache, text!);
            response = new ConfigResponse(ConfigOrigin.Remote, null);
        }
        else
        {
            platform.Engine.Log.Log($"Remote config: cannot use the source {Describe(source)} ({problem})");
            var cached = ReadCache(cache);
            appConfig = cached ?? RuntimeConfig.Empty;
            response = new ConfigResponse(cached is null ? ConfigOrigin.Default : ConfigOrigin.Cached, problem);
        }

        FetchCompleted?.Invoke(response);
    }

    private static bool IsWeb(string source, out Uri? uri) =>
        Uri.TryCreate(source, UriKind.Absolute, out uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static Task<string> ReadFileNow(string source)
    {
        try
        {
            if (string.IsNullOrWhiteSpace(source))
            {
                throw new InvalidOperationException("no source is set");
            }

            var path = Uri.TryCreate(source, UriKind.Absolute, out var fileUri) && fileUri.IsFile
                ? fileUri.LocalPath
                : Path.IsPathRooted(source) ? source : Path.Combine(AppContext.BaseDirectory, source);
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxSourceBytes)
            {
                throw new InvalidDataException($"it is larger than {MaxSourceBytes / 1024} KB");
            }

            var buffer = new byte[MaxSourceBytes + 1];
            var total = 0;
            int n;
            while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0)
            {
                total += n;
            }

            if (total > MaxSourceBytes)
            {
                throw new InvalidDataException($"it is larger than {MaxSourceBytes / 1024} KB");
            }

            return Task.FromResult(Encoding.UTF8.GetString(buffer, 0, total));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            return Task.FromException<string>(e);
        }
    }

    private static async Task<string> ReadHttpAsync(Uri uri, Dictionary<string, string?> attributes)
    {
        var query = new StringBuilder(uri.Query.Length > 1 ? uri.Query[1..] + "&" : string.Empty);
        foreach (var (name, value) in attributes)
        {
            if (value is not null)
            {
                query.Append(Uri.EscapeDataString(name)).Append('=').Append(Uri.EscapeDataString(value)).Append('&');
            }
        }

        var builder = new UriBuilder(uri) { Query = query.ToString().TrimEnd('&') };
        using var response = await Http.GetAsync(builder.Uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            throw new HttpRequestException($"the server answered {(int)response.StatusCode}");
        }

        if (response.Content.Headers.ContentLength > MaxSourceBytes)
        {
            throw new InvalidDataException($"it is larger than {MaxSourceBytes / 1024} KB");
        }

        await using var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
        return await ReadCapped(stream).ConfigureAwait(false);
    }

    private static async Task<string> ReadCapped(Stream stream)
    {
        // Read one byte past the cap, so a source that does not say its length still cannot grow without bound.
        var buffer = new byte[MaxSourceBytes + 1];
        var total = 0;
        int n;
        while (total < buffer.Length && (n = await stream.ReadAsync(buffer.AsMemory(total)).ConfigureAwait(false)) > 0)
        {
            total += n;
        }

        if (total > MaxSourceBytes)
        {
            throw new InvalidDataException($"it is larger than {MaxSourceBytes / 1024} KB");
        }

        return Encoding.UTF8.GetString(buffer, 0, total);
    }

    /// <summary>The keys and values of a configuration text; null with the reason when it is not one.</summary>
    internal static Dictionary<string, JsonElement>? Parse(string text, out string? problem)
    {
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "it is not a JSON object";
                return null;
            }

            var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                values[property.Name] = property.Value.Clone();
            }

            problem = null;
            return values;
        }
        catch (JsonException e)
        {
            problem = "it is not valid JSON: " + e.Message;
            return null;
        }
    }

    private RuntimeConfig? ReadCache(string? cache)
    {
        if (cache is null || !File.Exists(cache))
        {
            return null;
        }

        try
        {
            if (new FileInfo(cache).Length > MaxSourceBytes)
            {
                return null;
            }

            var values = Parse(File.ReadAllText(cache), out var problem);
            if (values is null)
            {
                platform.Engine.Log.Log($"Remote config: the cached copy is not usable ({problem})");
                return null;
            }

            return new RuntimeConfig(values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            platform.Engine.Log.Log($"Remote config: cannot read the cached copy ({e.Message})");
            return null;
        }
    }

    private void WriteCache(string? cache, string text)
    {
        if (cache is null)
        {
            return;
        }

        try
        {
            var temp = cache + ".tmp";
            File.WriteAllText(temp, text);
            File.Move(temp, cache, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            platform.Engine.Log.Log($"Remote config: cannot keep a copy ({e.Message})");
        }
    }

    private string? CachePath() => string.IsNullOrEmpty(platform.Engine.App.DataDirectory)
        ? null
        : Path.Combine(platform.Engine.App.DataDirectory, CacheFileName);

    private static string ReadOrMakePlayerId(string folder)
    {
        if (string.IsNullOrEmpty(folder))
        {
            return Guid.NewGuid().ToString("N");
        }

        var path = Path.Combine(folder, PlayerIdFileName);
        try
        {
            if (File.Exists(path))
            {
                var kept = File.ReadAllText(path).Trim();
                if (kept.Length is > 0 and <= 64)
                {
                    return kept;
                }
            }

            var id = Guid.NewGuid().ToString("N");
            File.WriteAllText(path, id);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Signed in for this run only; the next run gets another id.
            return Guid.NewGuid().ToString("N");
        }
    }

    private static void AddFields(Dictionary<string, string?> into, object record)
    {
        foreach (var field in record.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            var value = field.GetValue(record);
            into[field.Name] = value switch
            {
                null => null,
                bool b => b ? "true" : "false",
                IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
                _ => value.ToString(),
            };
        }
    }

    private static string Describe(string source)
    {
        if (string.IsNullOrEmpty(source))
        {
            return "(none)";
        }

        return source.Length > 120 ? source[..120] + "…" : source;
    }
}
