/*
 * Gives the service tests one handle on a headless game: a ScriptHarness does the work, and the
 * members here forward to its host, engine and platform services or search what the run left in
 * the log and the event list. Tests run frames first and query afterwards, since the searches see
 * only what has been written so far. Disposing it disposes the harness, so each test holds it in a
 * using declaration.
 */
using Busline.Engine;
using Busline.Tests.Cli;

namespace Busline.Tests.Services;

/// <summary>
/// The real game headless on its own data folder, where a settings file (and other files) can be put before
/// the game starts. Starts on the start-up screen unless told otherwise.
/// </summary>
internal sealed class ServicesGame : IDisposable
{
    private readonly ScriptHarness game;

    public ServicesGame(string? settingsJson = null, int startScene = 0, Action<string>? prepare = null, bool rethrow = true) =>
        game = new ScriptHarness(startScene: startScene, settingsJson: settingsJson, prepare: prepare, rethrow: rethrow);

    public HeadlessHost Host => game.Host;

    public GameEngine Engine => game.Engine;

    public string DataDirectory => game.DataDirectory;

    public PlatformServices Platform => PlatformServices.Of(Engine);

    public AdNetwork Network => Platform.Ads;

    public IReadOnlyList<AnalyticsEvent> Events => Platform.Analytics.Written;

    /// <summary>Settings with the ad manager's log on, and the given JSON members added.</summary>
    public static string Settings(string members = "") =>
        "{ \"debugLogEnable\": true" + (members.Length > 0 ? ", " + members : string.Empty) + " }";

    public void Run(double seconds) => Host.RunSeconds(seconds);

    /// <summary>
    /// The limit is turned into frames at 60 per second, with fractions dropped: 5 seconds allow
    /// 300 frames. The result tells whether the condition was met.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 30) =>
        Host.RunUntil(condition, (int)(maxSeconds * 60));

    /// <summary>
    /// Finds the text anywhere in a line, case-sensitively, so a fragment of a message is enough.
    /// </summary>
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

    /// <summary>
    /// Counts only lines equal to the whole text; a fragment that Logged would find counts as 0
    /// here.
    /// </summary>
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

    /// <summary>
    /// Counts by the beginning of the line, for messages whose tail varies.
    /// </summary>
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

    /// <summary>
    /// Without a parameter name the event name alone decides. With one, its text must equal the
    /// value; an event lacking that parameter yields null and so matches only a null value.
    /// </summary>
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

    public ScriptResult Script(string script) => game.Run(script);

    public void Dispose() => game.Dispose();
}
