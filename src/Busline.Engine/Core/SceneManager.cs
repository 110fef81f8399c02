namespace Busline.Engine;

/// <summary>
/// The build list of scene builders, the active scene, the persistent scene of objects that survive
/// loads, and resource templates.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine engine;
    private readonly List<(string Name, Action<Scene> Build)> buildList = new();
    private readonly Dictionary<string, Func<Scene, SceneObject?, SceneObject>> templates = new(StringComparer.Ordinal);
    private SceneLoadOperation? pending;

    internal SceneManager(GameEngine engine)
    {
        this.engine = engine;
        Persistent = new Scene(engine, "DontDestroyOnLoad", -1);
        Active = new Scene(engine, "Empty", -1);
    }

    /// <summary>The scene loaded last.</summary>
    public Scene Active { get; private set; }

    /// <summary>Holds objects that survive scene loads.</summary>
    public Scene Persistent { get; }

    public int BuildCount => buildList.Count;

    /// <summary>Raised after a scene was built and its objects created.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Adds a scene builder to the end of the build list and returns its index.</summary>
    public int Register(string name, Action<Scene> build)
    {
        buildList.Add((name, build));
        return buildList.Count - 1;
    }

    public string NameOf(int buildIndex) => buildList[buildIndex].Name;

    /// <summary>Build index of a scene name, or -1.</summary>
    public int IndexOf(string name)
    {
        for (var i = 0; i < buildList.Count; i++)
        {
            if (buildList[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Replaces the active scene now.</summary>
    public void Load(int buildIndex)
    {
        if ((uint)buildIndex >= (uint)buildList.Count)
        {
            engine.Log.Log($"Scene with build index {buildIndex} is not in the build list");
            return;
        }

        pending = null;
        var lc = engine.Lifecycle;
        lc.FlushDestroys();
        lc.UnloadScene(Active);
        Active.IsLoaded = false;

        var scene = new Scene(engine, buildList[buildIndex].Name, buildIndex);
        Active = scene;
        lc.BeginDefer();
        try
        {
            buildList[buildIndex].Build(scene);
        }
        finally
        {
            lc.EndDefer();
        }

        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Replaces the active scene now, by name.</summary>
    public void Load(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            engine.Log.Log($"Scene '{name}' is not in the build list");
            return;
        }

        Load(index);
    }

    /// <summary>Replaces the active scene at the end of this frame (before the next one runs).</summary>
    public SceneLoadOperation LoadLater(int buildIndex)
    {
        pending = new SceneLoadOperation(buildIndex);
        return pending;
    }

    public SceneLoadOperation LoadLater(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            engine.Log.Log($"Scene '{name}' is not in the build list");
            return new SceneLoadOperation(-1) { IsDone = true };
        }

        return LoadLater(index);
    }

    internal void RunPendingLoad()
    {
        if (pending is null)
        {
            return;
        }

        var op = pending;
        pending = null;
        Load(op.BuildIndex);
        op.IsDone = true;
    }

    /// <summary>Moves a root object and its children to the persistent scene.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.Scene == Persistent)
        {
            return;
        }

        root.Scene.RemoveRoot(root);
        root.SetSceneRecursive(Persistent);
        Persistent.AddRoot(root);
    }

    /// <summary>Registers a named builder that makes a scene object on demand.</summary>
    public void RegisterTemplate(string name, Func<Scene, SceneObject?, SceneObject> build) => templates[name] = build;

    public bool HasTemplate(string name) => templates.ContainsKey(name);

    /// <summary>
    /// Makes an object from a template in the active scene (under <paramref name="parent"/> when given).
    /// Its hooks run after the template has set every field. Null when no such template exists.
    /// </summary>
    public SceneObject? Instantiate(string name, SceneObject? parent = null)
    {
        if (!templates.TryGetValue(name, out var build))
        {
            engine.Log.Log($"Resource template '{name}' not found");
            return null;
        }

        var lc = engine.Lifecycle;
        lc.BeginDefer();
        try
        {
            return build(parent?.Scene ?? Active, parent);
        }
        finally
        {
            lc.EndDefer();
        }
    }

    /// <summary>Runs a builder with hooks held back until it returns, so fields are set first.</summary>
    public T Build<T>(Func<T> build)
    {
        var lc = engine.Lifecycle;
        lc.BeginDefer();
        try
        {
            return build();
        }
        finally
        {
            lc.EndDefer();
        }
    }

    /// <summary>First active object with a tag, in the active or the persistent scene.</summary>
    public SceneObject? FindWithTag(string tag) => engine.Tags.FirstActive(tag);

    /// <summary>Adds every active object with a tag to <paramref name="results"/>.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results) => engine.Tags.AllActive(tag, results);

    /// <summary>An object by path in the active scene, then the persistent one.</summary>
    public SceneObject? Find(string path) => Active.Find(path) ?? Persistent.Find(path);
}
