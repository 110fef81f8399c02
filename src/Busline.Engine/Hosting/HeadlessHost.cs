using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// Runs an engine without a window on a fixed frame time of game-controlled clock, for tests, scripts
/// and the benchmark. Owns a temporary data folder unless given one.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool ownsDirectory;

    /// <param name="setup">Registers scenes and templates before anything runs.</param>
    /// <param name="dataDirectory">Where preferences and logs go; null makes a temporary folder.</param>
    /// <param name="frameTime">Real seconds per frame (default 1/60).</param>
    /// <param name="rethrowHookExceptions">Let exceptions from hooks fail the caller (tests) instead of logging them.</param>
    public HeadlessHost(
        Action<GameEngine>? setup = null,
        string? dataDirectory = null,
        double frameTime = 1.0 / 60.0,
        bool rethrowHookExceptions = true)
    {
        if (dataDirectory is null)
        {
            dataDirectory = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "busline-test-" + Guid.NewGuid().ToString("N"));
            ownsDirectory = true;
        }

        DataDirectory = dataDirectory;
        FrameTime = frameTime;
        Engine = new GameEngine(new EngineOptions
        {
            DataDirectory = dataDirectory,
            RethrowHookExceptions = rethrowHookExceptions,
        });
        setup?.Invoke(Engine);
    }

    public GameEngine Engine { get; }

    public string DataDirectory { get; }

    /// <summary>Real seconds each frame advances.</summary>
    public double FrameTime { get; set; }

    /// <summary>The active scene.</summary>
    public Scene Scene => Engine.Scenes.Active;

    public void RunFrame() => Engine.RunFrame(FrameTime);

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Engine.RunFrame(FrameTime);
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time passed.</summary>
    public void RunSeconds(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameTime - 1e-9);
        RunFrames(frames);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Engine.RunFrame(FrameTime);
        }

        return condition();
    }

    /// <summary>Loads a scene now.</summary>
    public void Load(int buildIndex) => Engine.Scenes.Load(buildIndex);

    public void Load(string name) => Engine.Scenes.Load(name);

    /// <summary>An object by path in the active scene, then the persistent one.</summary>
    public SceneObject? Find(string path) => Engine.Scenes.Find(path);

    /// <summary>An object by path that must exist.</summary>
    public SceneObject Get(string path) =>
        Find(path) ?? throw new InvalidOperationException($"No object at '{path}' in scene '{Scene.Name}'.");

    /// <summary>
    /// Clicks the first active, interactable button bound to an operation (and argument, when given): presses
    /// it, runs a frame, releases it, runs a frame. False, running no frame, when there is no such button.
    /// </summary>
    public bool Click(string operation, string? argument = null)
    {
        var session = Engine.Ui.PressButton(operation, argument);
        if (session is null)
        {
            return false;
        }

        RunFrame();
        Engine.Ui.ReleaseHeld(session);
        RunFrame();
        return true;
    }

    /// <summary>Presses and holds a button by operation (a pedal), then runs a frame. False, running no frame,
    /// when there is no such button.</summary>
    public bool Press(string operation, string? argument = null)
    {
        if (!Engine.Ui.Press(operation, argument))
        {
            return false;
        }

        RunFrame();
        return true;
    }

    /// <summary>Releases a button held by <see cref="Press"/>, then runs a frame. False, running no frame,
    /// when no such button is held.</summary>
    public bool Release(string operation, string? argument = null)
    {
        if (!Engine.Ui.Release(operation, argument))
        {
            return false;
        }

        RunFrame();
        return true;
    }

    /// <summary>
    /// Presses the real pointer at <paramref name="from"/> for a frame, moves it in a straight line to
    /// <paramref name="to"/> over the frames that <paramref name="seconds"/> take (at least one), and
    /// releases it there for a frame. Screen pixels.
    /// </summary>
    public void PointerDrag(Vector2 from, Vector2 to, double seconds)
    {
        var frames = Math.Max(1, (int)Math.Ceiling((seconds / FrameTime) - 1e-9));
        Engine.Input.SetPointer(from, true);
        RunFrame();
        for (var i = 1; i <= frames; i++)
        {
            Engine.Input.SetPointer(Vector2.Lerp(from, to, (float)i / frames), true);
            RunFrame();
        }

        Engine.Input.SetPointer(to, false);
        RunFrame();
    }

    /// <summary>
    /// Drags the widget at a scene path with the real pointer from the centre of its rectangle by
    /// <paramref name="screenDelta"/> pixels over <paramref name="seconds"/> (see <see cref="PointerDrag"/>).
    /// False when there is no active object with a <see cref="UiElement"/> at that path.
    /// </summary>
    public bool DragWidget(string path, Vector2 screenDelta, double seconds)
    {
        var element = Find(path)?.GetComponent<UiElement>();
        if (element is null || !element.SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        var start = element.ScreenRect.Center;
        PointerDrag(start, start + screenDelta, seconds);
        return true;
    }

    /// <summary>Presses the real pointer at a screen point for a frame and releases it there for a frame.</summary>
    public void Tap(Vector2 screenPoint)
    {
        Engine.Input.SetPointer(screenPoint, true);
        RunFrame();
        Engine.Input.SetPointer(screenPoint, false);
        RunFrame();
    }

    public void Dispose()
    {
        if (ownsDirectory)
        {
            try
            {
                Directory.Delete(DataDirectory, recursive: true);
            }
            catch (IOException)
            {
                // A log file still open elsewhere; the temp folder is cleaned by the OS later.
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
