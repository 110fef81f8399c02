using Busline.Engine;
using Busline.Tests.Cli;

namespace Busline.Tests.Services;

/// <summary>
/// The real game headless on its own data folder, where a settings file (and other files) can be put before
/// the game starts. Starts on the start-up screen unless told otherwise.
/// </summary>
internal sealed class ServicesGame : IDisposable
{
    public ServicesGame(string? settingsJson = null, int startScene = 0, Action<string>? prepare = null, bool rethrow = true)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "busline-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        if (settingsJson is not null)
        {
            File.WriteAllText(Path.Combine(DataDirectory, AppSettings.FileName), settingsJson);
        }

        prepare?.Invoke(DataDirectory);
        GameStatics.ResetAll();
        Host = new HeadlessHost(BuslineGame.Setup, DataDirectory, rethrowHookExceptions: rethrow);
        if (startScene >= 0)
        {
            Host.Load(startScene);
        }
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public string DataDirectory { get; }

    public PlatformServices Platform => PlatformServices.Of(Engine);

    public AdNetwork Network => Platform.Ads;

    public IReadOnlyList<AnalyticsEvent> Events => Platform.Analytics.Written;

    /// <summary>Settings with the ad manager's log on, and the given JSON members added.</summary>
    public static string Settings(string members = "") =>
        "{ \"debugLogEnable\": true" + (members.Length > 0 ? ", " + members : string.Empty) + " }";

    public void Run(double seconds) => Host.RunSeconds(seconds);

    public bool RunUntil(Func<bool> condition, double maxSeconds = 30) =>
        Host.RunUntil(condition, (int)(maxSeconds * 60));

    public bool Logged(string text)
    {
        foreach (var line in Engine.Log.Lines)
        {
            if (line.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public int CountLogged(string text)
    {
        var n = 0;
        foreach (var line in Engine.Log.Lines)
        {
            if (line == text)
            {
                n++;
            }
        }

        return n;
    }

    public int CountLoggedStart(string text)
    {
        var n = 0;
        foreach (var line in Engine.Log.Lines)
        {
            if (line.StartsWith(text, StringComparison.Ordinal))
            {
                n++;
            }
        }

        return n;
    }

    public int CountEvents(string name, string? parameter = null, string? value = null)
    {
        var n = 0;
        foreach (var e in Events)
        {
            if (e.Name == name && (parameter is null || e.Find(parameter)?.ValueText == value))
            {
                n++;
            }
        }

        return n;
    }

    public ScriptResult Script(string script)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var runner = new ScriptRunner(Engine, new HeadlessFrames(Engine), output, error);
        var code = runner.Run(script);
        return new ScriptResult(code, output.ToString(), error.ToString().TrimEnd('\n', '\r'), runner.FramesRun);
    }

    public void Dispose()
    {
        Host.Dispose();
        Engine.Log.Dispose();
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
