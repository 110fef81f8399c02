using Busline.Engine;

namespace Busline.Tests.Cli;

/// <summary>The real game, headless, on a temporary data folder, with scripts run against it.</summary>
internal sealed class ScriptHarness : IDisposable
{
    public ScriptHarness(Action<GameEngine>? setup = null, int startScene = 0)
    {
        GameStatics.ResetAll();
        Host = new HeadlessHost(setup ?? BuslineGame.Setup);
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

    public void Dispose() => Host.Dispose();
}
