namespace Busline.Engine;

/// <summary>
/// One running game: clock, scenes, preferences, log, input, physics, UI, audio and rendering model.
/// The engine holds no static state, so any number of engines can run side by side (tests do).
/// A host calls <see cref="RunFrame"/> once per frame with the real time that passed.
/// </summary>
public sealed class GameEngine
{
    private readonly List<(SceneObject Obj, double At)> timedDestroys = new();
    private double nextSaveRetry;
    private IGroundSurface ground = FlatGround.Instance;

    public GameEngine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        var dir = Options.DataDirectory;
        if (dir is not null)
        {
            Directory.CreateDirectory(dir);
        }

        Log = new DebugLog(dir is null ? null : System.IO.Path.Combine(dir, Options.LogFileName), Options.LogToStdout);
        Prefs = new PreferenceStore(dir is null ? null : System.IO.Path.Combine(dir, Options.PreferencesFileName), Log);
        App = new AppServices(Log) { DataDirectory = dir ?? string.Empty };
        Input = new InputState();
        Time = new Clock();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Calls = new CallScheduler(this);
        Tags = new TagIndex();
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
        Rendering = new RenderWorld(this);
        App.FocusChanged += DispatchFocus;
        Prefs.SaveFailed += problem => App.Notify("progress cannot be saved: " + problem);
        if (Prefs.SaveProblem is { } early)
        {
            // Loading rewrote a cleaned file and that already failed.
            App.Notify("progress cannot be saved: " + early);
        }
    }

    /// <summary>Real seconds between attempts to write preferences that an earlier save could not.</summary>
    public const double SaveRetrySeconds = 5.0;

    public EngineOptions Options { get; }

    public Clock Time { get; }

    public SceneManager Scenes { get; }

    public DebugLog Log { get; }

    public PreferenceStore Prefs { get; }

    public AppServices App { get; }

    public InputState Input { get; }

    public PhysicsWorld Physics { get; }

    public UiSystem Ui { get; }

    public AudioSystem Audio { get; }

    public RenderWorld Rendering { get; }

    /// <summary>The navigation mesh of the loaded scene, set by the scene's content.</summary>
    public NavMesh? Navigation { get; set; }

    /// <summary>
    /// The ground the loaded scene stands on (flat at y = 0 unless the scene's content lays out another):
    /// bus wheels, walkers and movers that keep to the ground read their heights from it.
    /// </summary>
    public IGroundSurface Ground
    {
        get => ground;
        set => ground = value ?? FlatGround.Instance;
    }

    /// <summary>True while <see cref="RunFrame"/> runs.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Raised at the end of every frame, after visibility, before drawing.</summary>
    public event Action? FrameEnded;

    internal Lifecycle Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    internal CallScheduler Calls { get; }

    internal TagIndex Tags { get; }

    /// <summary>Runs one frame: scene load, input, physics steps, starts, frame hooks, calls and routines, late hooks, visibility.</summary>
    public void RunFrame(double realSeconds)
    {
        if (InFrame)
        {
            throw new InvalidOperationException("RunFrame is not re-entrant.");
        }

        InFrame = true;
        try
        {
            Scenes.RunPendingLoad();
            var steps = Time.BeginFrame(realSeconds);
            Input.BeginFrame(Time.UnscaledDeltaTime);
            Lifecycle.InPhase = true;
            Ui.ProcessInput();
            Lifecycle.FlushDestroys();

            for (var s = 0; s < steps; s++)
            {
                Time.EnterPhysicsStep();
                try
                {
                    RunPhysicsHooks();
                    Lifecycle.FlushDestroys();
                    Physics.Step(Time.FixedDeltaTime);
                    Lifecycle.FlushDestroys();
                }
                finally
                {
                    Time.ExitPhysicsStep();
                }
            }

            Lifecycle.RunStarts();
            Lifecycle.FlushDestroys();
            RunFrameHooks();
            Lifecycle.FlushDestroys();
            Calls.RunDue();
            Routines.ResumeDue();
            RunTimedDestroys();
            Lifecycle.FlushDestroys();
            RunLateHooks();
            Lifecycle.FlushDestroys();
            Lifecycle.InPhase = false;
            Audio.Update(Time.UnscaledDeltaTime);
            Rendering.UpdateVisibility();
            Lifecycle.CompactLists();
            RetryUnsavedPreferences();
            FrameEnded?.Invoke();
        }
        finally
        {
            Lifecycle.InPhase = false;
            InFrame = false;
        }
    }

    // A full disk may have room again a moment later; the game plays on meanwhile, so try now and then
    // rather than only at the next change (which may be the level's last).
    private void RetryUnsavedPreferences()
    {
        if (!Prefs.HasUnsavedChanges)
        {
            return;
        }

        if (Time.RealTime >= nextSaveRetry)
        {
            nextSaveRetry = Time.RealTime + SaveRetrySeconds;
            Prefs.SaveIfPending();
        }
    }

    private void RunPhysicsHooks()
    {
        var list = Lifecycle.Physics;
        var step = Time.PhysicsStepCount;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is null || c.LastStepRun == step)
            {
                continue;
            }

            c.LastStepRun = step;
            Invoke(c, static x => x.OnPhysicsStep());
        }
    }

    private void RunFrameHooks()
    {
        var list = Lifecycle.Frame;
        var frame = Time.FrameCount;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is null || c.LastFrameRun == frame)
            {
                continue;
            }

            c.LastFrameRun = frame;
            Invoke(c, static x => x.OnFrame());
        }
    }

    private void RunLateHooks()
    {
        var list = Lifecycle.Late;
        var frame = Time.FrameCount;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is null || c.LastLateRun == frame)
            {
                continue;
            }

            c.LastLateRun = frame;
            Invoke(c, static x => x.OnLateFrame());
        }
    }

    /// <summary>First active object with a tag.</summary>
    public SceneObject? FindWithTag(string tag) => Tags.FirstActive(tag);

    /// <summary>First component of a type on an active object of the active or persistent scene.</summary>
    public T? FindFirst<T>() where T : class
    {
        var found = FindIn<T>(Scenes.Active);
        return found ?? FindIn<T>(Scenes.Persistent);
    }

    /// <summary>Every component of a type on active objects of the active and persistent scenes.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var root in Scenes.Active.Roots)
        {
            root.GetComponentsInChildren(results, includeInactive);
        }

        foreach (var root in Scenes.Persistent.Roots)
        {
            root.GetComponentsInChildren(results, includeInactive);
        }
    }

    private static T? FindIn<T>(Scene scene) where T : class
    {
        var roots = scene.RootList;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal void DestroyLater(SceneObject obj, float delay) => timedDestroys.Add((obj, Time.Time + delay));

    private void RunTimedDestroys()
    {
        for (var i = timedDestroys.Count - 1; i >= 0; i--)
        {
            if (Time.Time + 1e-5 >= timedDestroys[i].At)
            {
                var obj = timedDestroys[i].Obj;
                timedDestroys.RemoveAt(i);
                obj.Destroy();
            }
        }
    }

    private void DispatchFocus(bool focused)
    {
        var results = new List<Component>();
        FindAll(results);
        foreach (var c in results)
        {
            if ((c.Hooks & HookMask.Focus) != 0 && c.IsActiveAndEnabled)
            {
                c.OnFocusChanged(focused);
            }
        }
    }

    internal void Invoke(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception e) when (e is not HookException)
        {
            ReportHookException(c, e);
        }
    }

    internal void InvokeAction(Component owner, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e) when (e is not HookException)
        {
            ReportHookException(owner, e);
        }
    }

    internal void ReportHookException(Component c, Exception e)
    {
        if (Options.RethrowHookExceptions)
        {
            throw new HookException(c, e);
        }

        Log.Error($"{e.GetType().Name} in {c.GetType().Name} on '{c.SceneObject.Path}': {e.Message}\n{e.StackTrace}");
    }
}
