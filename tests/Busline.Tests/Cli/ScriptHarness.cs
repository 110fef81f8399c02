using Busline.Engine;

namespace Busline.Tests.Cli;

/// <summary>The real game, headless, on a temporary data folder, with scripts run against it.</summary>
internal sealed class ScriptHarness : IDisposable
{
    /// <summary>
    /// Settings without an ad key: the ad network stays off, so no app-open ad or interstitial takes the screen
    /// and the focus in the middle of a test about something else.
    /// </summary>
    public const string NoAdsSettings = "{ \"adnet_SDK_key\": \"\" }";

    /// <param name="setup">Puts the game into the engine; the real game unless given.</param>
    /// <param name="startScene">Scene loaded before the script runs; a negative one loads none.</param>
    /// <param name="settingsJson">The settings file the game starts with; null for none (the shipped defaults).</param>
    /// <param name="prepare">Puts more files into the data folder before the game starts.</param>
    /// <param name="rethrow">A hook's exception fails the test rather than being logged and survived.</param>
    public ScriptHarness(Action<GameEngine>? setup = null, int startScene = 0, string? settingsJson = NoAdsSettings, Action<string>? prepare = null, bool rethrow = true)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "busline-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        if (settingsJson is not null)
        {
            File.WriteAllText(Path.Combine(DataDirectory, AppSettings.FileName), settingsJson);
        }

        prepare?.Invoke(DataDirectory);
        GameStatics.ResetAll();
        Host = new HeadlessHost(setup ?? BuslineGame.Setup, DataDirectory, rethrowHookExceptions: rethrow);
        if (startScene >= 0)
        {
            Host.Load(startScene);
        }
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    /// <summary>The game's own data folder, removed again on dispose.</summary>
    public string DataDirectory { get; }

    public ScriptResult Run(string script)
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
            // A file still open elsewhere; the temp folder is cleaned by the OS later.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
