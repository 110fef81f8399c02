namespace Busline.Engine;

/// <summary>
/// An object of a loaded scene: a name, a tag, an active flag, a transform and components.
/// Create objects through <see cref="Scene.CreateObject"/> or <see cref="CreateChild"/>.
/// </summary>
public sealed class SceneObject
{
    /// <summary>The tag of objects that nobody tagged.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Component> components = new(2);
    private string tag = Untagged;

    internal SceneObject(GameEngine engine, Scene scene, string name, SceneObject? parent)
    {
        Engine = engine;
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        Transform.AttachInitial(parent?.Transform);
        if (parent is null)
        {
            scene.AddRoot(this);
        }

        ActiveInHierarchy = parent?.ActiveInHierarchy ?? true;
        engine.Tags.Add(this, tag);
    }

    public GameEngine Engine { get; }

    /// <summary>The scene that holds the object (the persistent scene once it survives loads).</summary>
    public Scene Scene { get; internal set; }

    public string Name { get; set; }

    /// <summary>Short label by which contact and ray handlers recognise what they touched.</summary>
    public string Tag
    {
        get => tag;
        set
        {
            value = string.IsNullOrEmpty(value) ? Untagged : value;
            if (value == tag)
            {
                return;
            }

            Engine.Tags.Move(this, tag, value);
            tag = value;
        }
    }

    /// <summary>Render layer (see <see cref="RenderLayers"/>).</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active itself and all its ancestors; only such objects run hooks.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Set when destruction was requested and is waiting for the end of the current phase.</summary>
    public bool IsDestroyPending { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    internal List<Component> ComponentList => components;

    /// <summary>The '/'-separated path of names from the scene root.</summary>
    public string Path
    {
        get
        {
            var parent = Transform.Parent;
            return parent is null ? Name : parent.SceneObject.Path + "/" + Name;
        }
    }

    public bool CompareTag(string value) => tag == value;

    /// <summary>Switches the object on or off; children follow in the hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (ActiveSelf == value || IsDestroyed)
        {
            return;
        }

        ActiveSelf = value;
        Engine.Lifecycle.OnActiveSelfChanged(this);
    }

    /// <summary>Creates a child object.</summary>
    public SceneObject CreateChild(string name) => new(Engine, Scene, name, this);

    /// <summary>Adds a component of a type; its hooks start as the object's state allows.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component instance whose fields the caller has already set.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        }

        if (component.SceneObject is not null)
        {
            throw new InvalidOperationException("A component belongs to one object only.");
        }

        component.SceneObject = this;
        component.Hooks = HookInspector.For(component.GetType());
        components.Add(component);
        Engine.Lifecycle.ComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component component)
    {
        if (component.SceneObject != this || component.IsDestroyed)
        {
            return;
        }

        Engine.Lifecycle.DestroyComponent(component);
    }

    internal void ForgetComponent(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>First component of a type on this object or below it (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>All components of a type on this object and below it, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>First component of a type on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The child with a name, or null.</summary>
    public SceneObject? FindChild(string name) => Transform.FindChild(name)?.SceneObject;

    /// <summary>A descendant by a '/'-separated path of names, or null.</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.SceneObject;

    /// <summary>The child at an index.</summary>
    public SceneObject GetChild(int index) => Transform.GetChild(index).SceneObject;

    /// <summary>Destroys the object and its children (at the end of the current phase when a frame runs).</summary>
    public void Destroy() => Engine.Lifecycle.RequestDestroy(this);

    internal void BeforeReparent()
    {
        if (Transform.Parent is null)
        {
            Scene.RemoveRoot(this);
        }
    }

    internal void AfterReparent()
    {
        if (Transform.Parent is null)
        {
            Scene.AddRoot(this);
        }
        else if (Transform.Parent.SceneObject.Scene != Scene)
        {
            SetSceneRecursive(Transform.Parent.SceneObject.Scene);
        }

        // Before the hooks of activation run, so colliders already know they may have a new body.
        Engine.Physics.HierarchyChanged(Transform);
        Engine.Lifecycle.OnParentChanged(this);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.SetSceneRecursive(scene);
        }
    }

    /// <summary>Sends a trigger-begin contact to every enabled component of this object.</summary>
    internal void SendTriggerBegin(Collider other) => SendContact(ContactKind.TriggerBegin, other, null);

    /// <summary>Sends a trigger-stay contact (every physics step of an overlap).</summary>
    internal void SendTriggerStay(Collider other) => SendContact(ContactKind.TriggerStay, other, null);

    /// <summary>Sends a trigger-end contact.</summary>
    internal void SendTriggerEnd(Collider other) => SendContact(ContactKind.TriggerEnd, other, null);

    /// <summary>Sends a solid collision.</summary>
    internal void SendCollision(Collision collision) => SendContact(ContactKind.Collision, null, collision);

    private void SendContact(ContactKind kind, Collider? other, Collision? collision)
    {
        if (IsDestroyed || !ActiveInHierarchy)
        {
            return;
        }

        // Walk by index over a list that a handler may grow; handlers added now also hear this contact.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.Hooks & HookMask.Contacts) == 0 || !c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case ContactKind.TriggerBegin:
                        c.OnTriggerBegin(other!);
                        break;
                    case ContactKind.TriggerStay:
                        c.OnTriggerStay(other!);
                        break;
                    case ContactKind.TriggerEnd:
                        c.OnTriggerEnd(other!);
                        break;
                    default:
                        c.OnCollision(collision!);
                        break;
                }
            }
            catch (Exception e) when (e is not HookException)
            {
                Engine.ReportHookException(c, e);
            }
        }
    }

    private enum ContactKind
    {
        TriggerBegin,
        TriggerStay,
        TriggerEnd,
        Collision,
    }

    public override string ToString() => Path;
}
