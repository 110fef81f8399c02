using Busline.Desktop;
using Busline.Engine;

namespace Busline.Bench;

/// <summary>
/// The real game in a real window on a fresh data folder, set up for taking pictures of a level: manual
/// gearbox, shadows on, no ads over the picture, and the level scene loaded with its objective and control
/// dialogs answered. Frames run at a fixed 60 a second of game time, so the pictures come out the same each run.
/// </summary>
internal sealed class ShotWindow : IDisposable
{
    private const double Frame = 1.0 / 60.0;

    private readonly DesktopHost window;

    /// <param name="folder">Where the pictures go; made when missing.</param>
    /// <param name="level">Career level the level scene starts.</param>
    /// <param name="bus">The bus driven; it is unlocked for the run.</param>
    public ShotWindow(string folder, int level = 1, int bus = 0)
    {
        Folder = folder;
        Directory.CreateDirectory(folder);
        var dataDir = Path.Combine(Path.GetTempPath(), "busline-shots-" + Guid.NewGuid().ToString("N"));

        // No ad may cover a picture.
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, AppSettings.FileName), "{ \"adNetworkFillRate\": 0 }");
        Engine = new GameEngine(new EngineOptions { DataDirectory = dataDir });
        BuslineGame.Setup(Engine);
        Engine.Prefs.SetInt("levelno", level);
        Engine.Prefs.SetInt("vehicle", bus);
        Engine.Prefs.SetInt(PrefKeys.VehicleLock(bus), 1);
        Engine.Prefs.SetInt("transmission", 1);

        // The pictures show the city with shadows, whatever a fresh install would choose.
        Engine.Prefs.SetInt("shadows", 1);
        Engine.Rendering.QualityLevel = RenderWorld.ShadowQualityLevel;
        window = new DesktopHost(Engine, new DesktopHostOptions { DataDirectory = dataDir });
    }

    public GameEngine Engine { get; }

    public string Folder { get; }

    /// <summary>Runs <paramref name="n"/> frames in the window.</summary>
    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            window.RunOneFrame(Frame);
        }
    }

    /// <summary>
    /// Runs <paramref name="n"/> frames of the game without drawing them, for waiting on something in the
    /// game much faster than the window would draw it; what the cameras see is worked out all the same.
    /// </summary>
    public void Simulate(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Engine.RunFrame(Frame);
        }
    }

    /// <summary>Loads the level scene, lets it settle <paramref name="settle"/> frames, confirms the objective
    /// and picks the steering buttons.</summary>
    public void StartLevel(int settle, Action? beforeObjective = null)
    {
        Engine.Scenes.Load(BuslineGame.LevelScene);
        Frames(settle);
        beforeObjective?.Invoke();
        Engine.Ui.Click("objectiveok");
        Frames(2);
        Engine.Ui.Click("ButtonControl");
        Frames(2);
    }

    /// <summary>Saves the window's picture as <paramref name="name"/> in the folder and says where.</summary>
    public void Shot(string name)
    {
        var path = Path.Combine(Folder, name);
        window.SaveScreenshot(path);
        Console.WriteLine($"{name}: {Path.GetFullPath(path)}");
    }

    public void Dispose() => window.Dispose();
}
