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

    private readonly string dataDirectory;

    /// <param name="setup">Puts the game into the engine; the real game unless given.</param>
    /// <param name="startScene">Scene loaded before the script runs.</param>
    /// <param name="settingsJson">The settings file the game starts with; null for none (the shipped defaults).</param>
    public ScriptHarness(Action<GameEngine>? setup = null, int startScene = 0, string? settingsJson = NoAdsSettings)
    {
        dataDirectory = Path.Combine(Path.GetTempPath(), "busline-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDirectory);
        if (settingsJson is not null)
        {
            File.WriteAllText(Path.Combine(dataDirectory, AppSettings.FileName), settingsJson);
        }

        GameStatics.ResetAll();
        Host = new HeadlessHost(setup ?? BuslineGame.Setup, dataDirectory);
        Host.Load(startScene);
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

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
            Directory.Delete(dataDirectory, recursive: true);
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
