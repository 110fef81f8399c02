namespace Busline.Engine;

/// <summary>
/// Base of every behaviour attached to a scene object. The engine calls the hooks; an inactive object
/// runs none of them. Hooks are called only when a subclass overrides them.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private List<Routine>? routines;
    private Dictionary<string, Action>? namedMethods;

    internal int FrameSlot = -1;
    internal int PhysicsSlot = -1;
    internal int LateSlot = -1;
    internal long LastFrameRun = -1;
    internal long LastLateRun = -1;
    internal long LastStepRun = -1;
    internal bool PendingStart;
    internal bool Live;
    internal HookMask Hooks;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>The engine that runs this component.</summary>
    public GameEngine Engine => SceneObject.Engine;

    /// <summary>The object's transform.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The engine clock.</summary>
    public Clock Time => SceneObject.Engine.Time;

    /// <summary>Whether <see cref="OnCreate"/> has run.</summary>
    public bool IsCreated { get; internal set; }

    /// <summary>Whether <see cref="OnStart"/> has run.</summary>
    public bool IsStarted { get; internal set; }

    /// <summary>Whether the component was destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// The component's own switch. A disabled component gets no frame, step or contact hooks; its timed
    /// routines and delayed calls still run.
    /// </summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || IsDestroyed)
            {
                return;
            }

            enabled = value;
            SceneObject?.Engine.Lifecycle.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && SceneObject.ActiveInHierarchy && IsCreated;

    /// <summary>Name of the object.</summary>
    public string Name => SceneObject.Name;

    /// <summary>Tag of the object.</summary>
    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    // ---- hooks -------------------------------------------------------------------------------------

    /// <summary>Once, when the object is first active after the component was added, even if disabled.</summary>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>Each time the component becomes enabled and its object active.</summary>
    protected internal virtual void OnEnabled()
    {
    }

    /// <summary>Once, before the component's first frame.</summary>
    protected internal virtual void OnStart()
    {
    }

    /// <summary>Every frame.</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>Every physics step (0.02 s of scaled time).</summary>
    protected internal virtual void OnPhysicsStep()
    {
    }

    /// <summary>Every frame, after all frame hooks, routines and delayed calls.</summary>
    protected internal virtual void OnLateFrame()
    {
    }

    /// <summary>Each time the component stops being enabled and active.</summary>
    protected internal virtual void OnDisabled()
    {
    }

    /// <summary>Once, when the component or its object is destroyed (only if it was created).</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    protected internal virtual void OnTriggerBegin(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerEnd(Collider other)
    {
    }

    protected internal virtual void OnCollision(Collision collision)
    {
    }

    /// <summary>When the application gains or loses focus.</summary>
    protected internal virtual void OnFocusChanged(bool focused)
    {
    }

    // Engine-side hooks for built-in components (registration with physics, rendering, UI, audio).
    // They run before the user hook on the way in and after it on the way out.
    internal virtual void EngineEnabled()
    {
    }

    internal virtual void EngineDisabled()
    {
    }

    internal virtual void EngineDestroyed()
    {
    }

    // ---- timed routines ----------------------------------------------------------------------------

    /// <summary>
    /// Starts a timed routine. Its first step runs at once, up to its first wait. The routine ends when it
    /// finishes, is stopped, the component is destroyed or the object becomes inactive.
    /// </summary>
    public Routine StartRoutine(IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(this, routine);
        routines ??= new List<Routine>(2);
        if (!SceneObject.ActiveInHierarchy || IsDestroyed)
        {
            // Like starting a routine on an inactive object: nothing runs.
            Engine.Log.Log($"Routine not started on inactive object '{SceneObject.Name}'");
            r.Stopped = true;
            return r;
        }

        routines.Add(r);
        Engine.Routines.Start(r);
        return r;
    }

    /// <summary>Stops one routine of this component.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this)
        {
            return;
        }

        routine.Stopped = true;
        routines?.Remove(routine);
    }

    /// <summary>Stops every routine of this component, including the one that is running now.</summary>
    public void StopAllRoutines()
    {
        if (routines is null)
        {
            return;
        }

        for (var i = 0; i < routines.Count; i++)
        {
            routines[i].Stopped = true;
        }

        routines.Clear();
    }

    internal void ForgetRoutine(Routine r) => routines?.Remove(r);

    // ---- delayed and repeating calls ---------------------------------------------------------------

    /// <summary>Calls one of this component's own parameterless methods after a delay in scaled seconds.</summary>
    public void CallLater(string methodName, float delay) =>
        Engine.Calls.Schedule(this, methodName, ResolveMethod(methodName), delay, -1f);

    /// <summary>Calls one of this component's own methods after a delay in scaled seconds.</summary>
    public void CallLater(Action method, float delay) =>
        Engine.Calls.Schedule(this, method.Method.Name, method, delay, -1f);

    /// <summary>Calls a method first after <paramref name="first"/> seconds, then every <paramref name="every"/> seconds.</summary>
    public void CallRepeating(string methodName, float first, float every) =>
        Engine.Calls.Schedule(this, methodName, ResolveMethod(methodName), first, MathF.Max(every, 0.0001f));

    /// <summary>Calls a method first after <paramref name="first"/> seconds, then every <paramref name="every"/> seconds.</summary>
    public void CallRepeating(Action method, float first, float every) =>
        Engine.Calls.Schedule(this, method.Method.Name, method, first, MathF.Max(every, 0.0001f));

    /// <summary>Cancels this component's pending calls of a method.</summary>
    public void CancelCalls(string methodName) => Engine.Calls.Cancel(this, methodName);

    /// <summary>Cancels all of this component's pending calls.</summary>
    public void CancelCalls() => Engine.Calls.Cancel(this, null);

    /// <summary>Whether a call of the method is pending.</summary>
    public bool IsCallPending(string methodName) => Engine.Calls.IsPending(this, methodName);

    /// <summary>Whether any call of this component is pending.</summary>
    public bool IsCallPending() => Engine.Calls.IsPending(this, null);

    private Action ResolveMethod(string name)
    {
        namedMethods ??= new Dictionary<string, Action>(StringComparer.Ordinal);
        if (namedMethods.TryGetValue(name, out var action))
        {
            return action;
        }

        var method = GetType().GetMethod(
            name,
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
            System.Reflection.BindingFlags.NonPublic,
            Type.EmptyTypes);
        if (method is null || method.ReturnType != typeof(void))
        {
            throw new ArgumentException($"{GetType().Name} has no parameterless method '{name}'.", nameof(name));
        }

        action = (Action)Delegate.CreateDelegate(typeof(Action), this, method);
        namedMethods[name] = action;
        return action;
    }

    // ---- object helpers ----------------------------------------------------------------------------

    /// <summary>Destroys an object (and its children) now.</summary>
    public void Destroy(SceneObject obj) => obj.Destroy();

    /// <summary>Destroys a component now.</summary>
    public void Destroy(Component component) => component.SceneObject.RemoveComponent(component);

    /// <summary>Destroys an object after a delay in scaled seconds.</summary>
    public void Destroy(SceneObject obj, float delay) => Engine.DestroyLater(obj, delay);

    internal void StopRoutinesBecauseInactive() => StopAllRoutines();
}
