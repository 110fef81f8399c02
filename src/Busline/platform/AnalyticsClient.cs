using System.Text;
using System.Text.Json;
using Busline.Engine;

namespace Busline;

/// <summary>
/// The game's analytics service: events go as JSON lines (time, name, parameters) into <c>events.jsonl</c>
/// in the data folder. It rotates like every log of the game: at <see cref="MaxFileBytes"/> it becomes
/// <c>events.jsonl.1</c>, and only the last few set-aside files are kept, so the log never grows without bound.
/// </summary>
/// <remarks>
/// Until collection is switched on or off, events are held in memory (the first <see cref="MaxHeldEvents"/>);
/// switching it on writes them, switching it off drops them. Used from the game thread.
/// </remarks>
public sealed class AnalyticsClient
{
    /// <summary>Name of the event log in the data folder.</summary>
    public const string FileName = "events.jsonl";

    /// <summary>Events kept while collection is undecided.</summary>
    public const int MaxHeldEvents = 1000;

    private readonly PlatformServices platform;
    private readonly List<AnalyticsEvent> written = new();
    private readonly List<AnalyticsEvent> held = new();
    private bool? collection;
    private string session = NewSession();
    private bool reportedWriteFailure;

    internal AnalyticsClient(PlatformServices platform) => this.platform = platform;

    /// <summary>Size at which the event log is rotated; 4 MB unless set.</summary>
    public long MaxFileBytes { get; set; } = RotatingLogFile.MaxBytes;

    /// <summary>True once collection was switched on; false when switched off; null before either.</summary>
    public bool? CollectionEnabled => collection;

    /// <summary>Every event written to the event log in this run, in order.</summary>
    public IReadOnlyList<AnalyticsEvent> Written => written;

    /// <summary>The event log's path, or null when the game has no data folder.</summary>
    public string? FilePath => string.IsNullOrEmpty(platform.Engine.App.DataDirectory)
        ? null
        : Path.Combine(platform.Engine.App.DataDirectory, FileName);

    /// <summary>
    /// Checks that the event log can be written (the data folder exists and takes a file); the answer comes at
    /// the end of the frame.
    /// </summary>
    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync()
    {
        var status = Check(platform.Engine.App.DataDirectory);
        var done = new TaskCompletionSource<AnalyticsDependencyStatus>();
        platform.MainThread.Post(() => done.SetResult(status));
        return done.Task;
    }

    /// <summary>Switches collection on (writing what was held) or off (dropping it).</summary>
    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        collection = enabled;
        if (enabled)
        {
            foreach (var e in held)
            {
                Write(e);
            }
        }

        held.Clear();
    }

    public void LogEvent(string name) => Log(name, []);

    public void LogEvent(string name, string parameterName, double value) => Log(name, [AnalyticsParameter.Of(parameterName, value)]);

    public void LogEvent(string name, params AnalyticsParameter[] parameters) => Log(name, parameters);

    /// <summary>Forgets the data of this installation: the event logs go and a new session starts.</summary>
    public void ResetAnalyticsData()
    {
        held.Clear();
        session = NewSession();
        var path = FilePath;
        if (path is null)
        {
            return;
        }

        for (var n = 0; n <= RotatingLogFile.KeptFiles; n++)
        {
            var file = n == 0 ? path : path + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                platform.Engine.Log.Log($"Analytics: cannot remove {Path.GetFileName(file)} ({e.Message})");
            }
        }
    }

    private static AnalyticsDependencyStatus Check(string folder)
    {
        if (string.IsNullOrEmpty(folder))
        {
            return AnalyticsDependencyStatus.UnavailableNoDataFolder;
        }

        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, ".analytics-probe");
            File.WriteAllText(probe, string.Empty);
            File.Delete(probe);
            return AnalyticsDependencyStatus.Available;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return AnalyticsDependencyStatus.UnavailableNotWritable;
        }
    }

    private static string NewSession() => Guid.NewGuid().ToString("N")[..12];

    private void Log(string name, AnalyticsParameter[] parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var e = new AnalyticsEvent(name, parameters, platform.Engine.Time.RealTime);
        switch (collection)
        {
            case true:
                Write(e);
                break;
            case null when held.Count < MaxHeldEvents:
                held.Add(e);
                break;
        }
    }

    private void Write(AnalyticsEvent e)
    {
        written.Add(e);
        var path = FilePath;
        if (path is null)
        {
            return;
        }

        try
        {
            // Events are rare (level starts, ad impressions): opening the file for each keeps nothing open
            // between them.
            using var file = new RotatingLogFile(path, MaxFileBytes);
            file.WriteLine(ToJson(e));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!reportedWriteFailure)
            {
                reportedWriteFailure = true;
                platform.Engine.Log.Log($"Analytics: cannot write {FileName} ({ex.Message}); events of this run stay in memory");
            }
        }
    }

    private string ToJson(AnalyticsEvent e)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();

            // A timestamp for whoever reads the log later; the game itself never reads the wall clock.
            json.WriteString("time", TimeProvider.System.GetUtcNow().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteNumber("t", Math.Round(e.RunSeconds, 3));
            json.WriteString("session", session);
            json.WriteString("name", e.Name);
            json.WriteStartObject("params");
            foreach (var p in e.Parameters)
            {
                switch (p.Value)
                {
                    case long l:
                        json.WriteNumber(p.Name, l);
                        break;
                    case double d when double.IsFinite(d):
                        json.WriteNumber(p.Name, d);
                        break;
                    case double d:
                        json.WriteString(p.Name, d.ToString(System.Globalization.CultureInfo.InvariantCulture));
                        break;
                    default:
                        json.WriteString(p.Name, (string)p.Value);
                        break;
                }
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
