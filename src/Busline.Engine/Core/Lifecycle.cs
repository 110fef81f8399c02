/*
 * Takes components through create, enable, start, disable and destroy, running their hooks through
 * the engine. A component added to an active object is created and enabled at once, or at the
 * outermost EndDefer while deferring. Enable queues it in pendingStart; RunStarts then calls
 * OnStart and puts it in the hook lists, which it leaves when disabled and rejoins when enabled
 * again. Hooks can call back into these methods, so state flags are set before hooks such as
 * OnCreate and OnStart and checked again afterwards. Destruction disables an object's tree before
 * finishing it, and waits in destroyQueue for FlushDestroys while InPhase is true.
 */
namespace Busline.Engine;

/// <summary>
/// Runs the component hooks in the engine's fixed order and keeps the per-frame hook lists. All the
/// rules about what is created, enabled, started, disabled and destroyed, and when, live here.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameEngine engine;
    /// <summary>
    /// An entry counts only while its component's PendingStart is true; destruction clears that
    /// flag and leaves the entry for RunStarts to skip.
    /// </summary>
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> deferred = new();
    private readonly List<SceneObject> destroyQueue = new();
    private int deferDepth;

    public Lifecycle(GameEngine engine) => this.engine = engine;

    public HookList Frame { get; } = new(HookMask.Frame);

    public HookList Physics { get; } = new(HookMask.PhysicsStep);

    public HookList Late { get; } = new(HookMask.LateFrame);

    /// <summary>True while hooks of a frame phase run; destruction then waits for the phase's end.</summary>
    public bool InPhase { get; set; }

    // ---- deferral: content sets fields before any hook runs -------------------------------------------

    public void BeginDefer() => deferDepth++;

    public void EndDefer()
    {
        if (deferDepth == 0)
        {
            throw new InvalidOperationException("EndDefer without BeginDefer.");
        }

        // Nested pairs only lower the depth; the outermost EndDefer does the work.
        if (--deferDepth > 0)
        {
            return;
        }

        // Components added while deferring get created now, in the order they were added. New components
        // added by these hooks join the end of the list and are handled in the same pass.
        for (var i = 0; i < deferred.Count; i++)
        {
            var c = deferred[i];
            // A component may be listed twice, by ComponentAdded and by Activate; IsCreated stops
            // the second creation. One on an inactive object is dropped here and created when
            // Activate reaches it.
            if (!c.IsCreated && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
            {
                Create(c);
                if (c.Enabled && c.SceneObject.ActiveInHierarchy && !c.IsDestroyed)
                {
                    Enable(c);
                }
            }
        }

        deferred.Clear();
    }

    public bool Deferring => deferDepth > 0;

    // ---- creation -------------------------------------------------------------------------------------

    public void ComponentAdded(Component c)
    {
        if (deferDepth > 0)
        {
            deferred.Add(c);
            return;
        }

        if (!c.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        Create(c);
        // OnCreate may have disabled the component, deactivated its object or destroyed it, so all
        // three are read again.
        if (c.Enabled && c.SceneObject.ActiveInHierarchy && !c.IsDestroyed)
        {
            Enable(c);
        }
    }

    private void Create(Component c)
    {
        // Set before the hook, so that activation triggered from inside OnCreate does not create c
        // a second time.
        c.IsCreated = true;
        engine.Invoke(c, static x => x.OnCreate());
    }

    // ---- enabling -------------------------------------------------------------------------------------

    public void OnComponentEnabledChanged(Component c)
    {
        // Before creation only the Enabled value matters; it is read when the component is created
        // or its object activated.
        if (!c.IsCreated || !c.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (c.Enabled)
        {
            Enable(c);
        }
        else
        {
            Disable(c);
        }
    }

    private void Enable(Component c)
    {
        if (c.Live)
        {
            // Already enabled, e.g. added by another component's create hook during activation.
            return;
        }

        c.Live = true;
        c.EngineEnabled();
        // OnStart runs once, so a component that has had it goes straight back to the lists.
        // PendingStart keeps one that is switched off and on before its start from being queued
        // twice.
        if (c.IsStarted)
        {
            JoinHookLists(c);
        }
        else if (!c.PendingStart)
        {
            c.PendingStart = true;
            pendingStart.Add(c);
        }

        engine.Invoke(c, static x => x.OnEnabled());
    }

    private void Disable(Component c)
    {
        if (!c.Live)
        {
            return;
        }

        // Cleared before the hook, so a nested Disable returns at the check above. EngineDisabled
        // comes after OnDisabled, mirroring Enable, where EngineEnabled comes before OnEnabled.
        c.Live = false;
        LeaveHookLists(c);
        engine.Invoke(c, static x => x.OnDisabled());
        c.EngineDisabled();
    }

    private void JoinHookLists(Component c)
    {
        if ((c.Hooks & HookMask.Frame) != 0)
        {
            Frame.Add(c);
        }

        if ((c.Hooks & HookMask.PhysicsStep) != 0)
        {
            Physics.Add(c);
        }

        if ((c.Hooks & HookMask.LateFrame) != 0)
        {
            Late.Add(c);
        }
    }

    private void LeaveHookLists(Component c)
    {
        // No mask test is needed, because Remove ignores a component that is not in the list.
        Frame.Remove(c);
        Physics.Remove(c);
        Late.Remove(c);
    }

    // ---- activation -----------------------------------------------------------------------------------

    public void OnActiveSelfChanged(SceneObject obj) => Reconcile(obj);

    public void OnParentChanged(SceneObject obj) => Reconcile(obj);

    /// <summary>Brings an object's active-in-hierarchy state in line with its own flag and its parent's.</summary>
    private void Reconcile(SceneObject obj)
    {
        // A root has no parent and counts as having an active one. Setting ActiveSelf on a child
        // of an inactive parent gives false on both sides below, so no hook runs.
        var parentActive = obj.Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        var nowActive = parentActive && obj.ActiveSelf;
        if (nowActive == obj.ActiveInHierarchy)
        {
            return;
        }

        if (nowActive)
        {
            Activate(obj);
        }
        else
        {
            Deactivate(obj);
        }
    }

    private void Activate(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        obj.ActiveInHierarchy = true;
        var list = obj.ComponentList;
        // First pass: the object's components are created before the next pass enables any, so
        // OnEnabled can rely on its siblings' OnCreate having run. Count is read each turn, which
        // takes in components that hooks append.
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsCreated || c.IsDestroyed)
            {
                continue;
            }

            if (deferDepth > 0)
            {
                deferred.Add(c);
            }
            else
            {
                Create(c);
            }
        }

        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Components deferred above are not created yet and are skipped; EndDefer enables
            // them.
            if (c.IsCreated && c.Enabled && !c.IsDestroyed && obj.ActiveInHierarchy)
            {
                Enable(c);
            }
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            // Hooks of this object may have activated the child already or switched this object
            // off again, so both flags are checked for each child.
            if (child.ActiveSelf && !child.ActiveInHierarchy && obj.ActiveInHierarchy)
            {
                Activate(child);
            }
        }
    }

    private void Deactivate(SceneObject obj)
    {
        // Cleared first, so OnDisabled already sees its own object as inactive; children follow
        // after this object's components.
        obj.ActiveInHierarchy = false;
        var list = obj.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsCreated && c.Enabled && !c.IsDestroyed)
            {
                Disable(c);
            }

            // Routines belong to an active object; they end here and do not come back.
            c.StopAllRoutines();
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveInHierarchy)
            {
                Deactivate(child);
            }
        }
    }

    // ---- start phase ----------------------------------------------------------------------------------

    public void RunStarts()
    {
        // Components created by OnStart hooks are appended and started in the same pass.
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (!c.PendingStart)
            {
                continue;
            }

            // Cleared even if the start is skipped, so that the next Enable can queue the
            // component again.
            c.PendingStart = false;
            if (!c.IsActiveAndEnabled || c.IsStarted)
            {
                // Started later, the first time it is enabled on an active object.
                continue;
            }

            // Set before OnStart, so a component that disables and re-enables itself there joins
            // the lists instead of the queue. The join below is then a repeat, which HookList.Add
            // ignores.
            c.IsStarted = true;
            engine.Invoke(c, static x => x.OnStart());
            if (c.IsActiveAndEnabled)
            {
                JoinHookLists(c);
            }
        }

        pendingStart.Clear();
    }

    // ---- destruction ----------------------------------------------------------------------------------

    public void RequestDestroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyPending)
        {
            return;
        }

        if (InPhase)
        {
            obj.IsDestroyPending = true;
            destroyQueue.Add(obj);
            return;
        }

        DestroyNow(obj);
    }

    public void FlushDestroys()
    {
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            // If a parent and its child are both queued, the parent's turn destroys the child too,
            // and the child's own turn returns at once.
            DestroyNow(destroyQueue[i]);
        }

        destroyQueue.Clear();
    }

    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        if (obj.ActiveInHierarchy)
        {
            Deactivate(obj);
        }

        DestroyTree(obj);
        // Only the top object is unlinked, and only after the hooks, so OnDestroyed still finds
        // the tree in place.
        if (obj.Transform.Parent is null)
        {
            obj.Scene.RemoveRoot(obj);
        }
        else
        {
            obj.Transform.DetachFromParent();
        }
    }

    private void DestroyTree(SceneObject obj)
    {
        // Set before the component hooks, so that they can neither reactivate this object nor
        // destroy it again.
        obj.IsDestroyed = true;
        var list = obj.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            FinishComponent(list[i]);
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            DestroyTree(t.GetChild(i).SceneObject);
        }

        engine.Tags.Remove(obj, obj.Tag);
    }

    public void DestroyComponent(Component c)
    {
        // An inactive or disabled component has already had its OnDisabled, or was never enabled,
        // and goes straight to FinishComponent.
        if (c.IsCreated && c.Enabled && c.SceneObject.ActiveInHierarchy)
        {
            Disable(c);
        }

        c.StopAllRoutines();
        FinishComponent(c);
        c.SceneObject.ForgetComponent(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        LeaveHookLists(c);
        c.StopAllRoutines();
        engine.Calls.Cancel(c, null);
        c.PendingStart = false;
        // OnDestroyed pairs with OnCreate: a component whose object was never active gets neither.
        // IsDestroyed is still false while the hook runs.
        if (c.IsCreated)
        {
            engine.Invoke(c, static x => x.OnDestroyed());
        }

        c.IsDestroyed = true;
        c.EngineDestroyed();
    }

    /// <summary>Unloads a whole scene: every disable hook of it first, then every destroy hook.</summary>
    public void UnloadScene(Scene scene)
    {
        var roots = scene.RootList;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].ActiveInHierarchy)
            {
                Deactivate(roots[i]);
            }
        }

        // DestroyTree does not touch the root list, so the indices hold during the loop and the
        // list is emptied in one go afterwards.
        for (var i = 0; i < roots.Count; i++)
        {
            DestroyTree(roots[i]);
        }

        roots.Clear();
    }

    /// <summary>
    /// Moves entries to lower slots, so call it only when none of the three lists is being walked.
    /// </summary>
    public void CompactLists()
    {
        Frame.Compact();
        Physics.Compact();
        Late.Compact();
    }
}
