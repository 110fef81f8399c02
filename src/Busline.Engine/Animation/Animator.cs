using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// A small state machine that poses a model from clips: states on layers, transitions on bool, float
/// and trigger parameters or on exit time. Content sets it up; game logic sets parameters. Runs in scaled
/// time in the frame hook, so it stands still at time scale 0; parameter changes take effect in the
/// next update, not at once. Layers are applied in order, a higher layer overriding what a lower one
/// poses. Disabling the animator holds its state, time and parameters.
/// </summary>
public sealed class Animator : Component
{
    private readonly List<Layer> layers = new(1);
    private readonly List<AnimatorTransition> transitions = new();
    private readonly Dictionary<string, AnimatorState> statesByName = new(StringComparer.Ordinal);
    // Room for a model's parameters from the start: a first SetBool in play grows nothing.
    private readonly Dictionary<string, float> values = new(8, StringComparer.Ordinal);
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    private float speed = 1f;

    /// <summary>How far, metres, a clip may carry a part beyond where it stood when the model was measured.</summary>
    private const float CullMargin = 0.5f;

    // The model's reach, layers and drawing distance for culling; measured when first needed after enabling.
    private float cullReach = -1f;
    private int cullLayers;
    private float cullDistance;

    /// <summary>Whether the model is posed while no camera sees it (default: always).</summary>
    public AnimatorCullingMode CullingMode { get; set; }

    /// <summary>Playback rate of every layer, at least 0 (default 1).</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) && value >= 0f ? value : 0f;
    }

    /// <summary>Number of layers (one more than the highest layer a state was added to).</summary>
    public int LayerCount => layers.Count;

    /// <summary>
    /// Finds now the parts every state's clip poses (the model must be built), so that entering a state
    /// for the first time during play looks nothing up. Works on a switched-off object too.
    /// </summary>
    public void PrepareClips()
    {
        foreach (var state in statesByName.Values)
        {
            state.Clip?.Prepare(Transform);
        }
    }

    /// <summary>
    /// Adds a state. The first state of a layer is its default state, where the layer starts.
    /// </summary>
    /// <exception cref="ArgumentException">The animator already has a state of this name.</exception>
    public AnimatorState AddState(string name, AnimationClip? clip, int layer = 0, float speed = 1f)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        if (statesByName.ContainsKey(name))
        {
            throw new ArgumentException($"Animator on '{SceneObject?.Path}' already has a state '{name}'.", nameof(name));
        }

        var state = new AnimatorState(name, clip, layer, speed);
        while (layers.Count <= layer)
        {
            layers.Add(new Layer());
        }

        var l = layers[layer];
        l.Default ??= state;
        statesByName.Add(name, state);
        return state;
    }

    /// <summary>The state of a name, or null.</summary>
    public AnimatorState? GetState(string name) => statesByName.GetValueOrDefault(name);

    /// <summary>Makes a state the one its layer starts in (and returns to on <see cref="ResetToDefaultStates"/>).</summary>
    public void SetDefaultState(string name)
    {
        var state = Require(name);
        layers[state.Layer].Default = state;
    }

    /// <summary>
    /// Adds a transition from the state <paramref name="from"/> (null: from any state of the target's layer)
    /// to <paramref name="to"/>. Transitions are tried in the order added, any-state ones first; at most one
    /// is taken per layer and update. A transition without conditions and without exit time is taken at once.
    /// </summary>
    /// <exception cref="ArgumentException">A state does not exist, or the two are on different layers.</exception>
    public AnimatorTransition AddTransition(string? from, string to, params AnimatorCondition[] conditions)
    {
        ArgumentNullException.ThrowIfNull(conditions);
        var target = Require(to);
        var source = from is null ? null : Require(from);
        if (source is not null && source.Layer != target.Layer)
        {
            throw new ArgumentException($"States '{from}' and '{to}' are on different layers.", nameof(to));
        }

        var t = new AnimatorTransition(source, target, (AnimatorCondition[])conditions.Clone());
        // Any-state transitions go before the others so that they win, whatever the order of adding.
        if (source is null)
        {
            var at = 0;
            while (at < transitions.Count && transitions[at].From is null)
            {
                at++;
            }

            transitions.Insert(at, t);
        }
        else
        {
            transitions.Add(t);
        }

        return t;
    }

    // ---- parameters -------------------------------------------------------------------------------

    public void SetBool(string name, bool value) => values[name] = value ? 1f : 0f;

    /// <summary>A bool parameter; false when never set.</summary>
    public bool GetBool(string name) => values.TryGetValue(name, out var v) && v != 0f;

    public void SetFloat(string name, float value) => values[name] = value;

    /// <summary>A float parameter; 0 when never set.</summary>
    public float GetFloat(string name) => values.GetValueOrDefault(name);

    /// <summary>Sets a trigger. It stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) => triggers.Add(name);

    public void ResetTrigger(string name) => triggers.Remove(name);

    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => triggers.Contains(name);

    // ---- state queries ----------------------------------------------------------------------------

    /// <summary>The current state of a layer (its default state before the first update), or null.</summary>
    public AnimatorState? GetCurrentState(int layer = 0) =>
        (uint)layer < (uint)layers.Count ? layers[layer].CurrentOrDefault : null;

    /// <summary>Name of the current state of a layer; "" when the layer has no states.</summary>
    public string GetCurrentStateName(int layer = 0) => GetCurrentState(layer)?.Name ?? string.Empty;

    public bool IsInState(string name, int layer = 0) => GetCurrentState(layer)?.Name == name;

    /// <summary>Seconds the current state of a layer takes to play its clip once (clip length / state speed).</summary>
    public float GetCurrentStateLength(int layer = 0) => GetCurrentState(layer)?.Length ?? 0f;

    /// <summary>
    /// How many times the current state of a layer has played its clip: 0 on entering, 1 at the end of
    /// the first play, going on past 1 for looping clips. A state without a clip counts as played (1).
    /// </summary>
    public float GetCurrentStateNormalizedTime(int layer = 0)
    {
        if ((uint)layer >= (uint)layers.Count || layers[layer].CurrentOrDefault is null)
        {
            return 0f;
        }

        return layers[layer].NormalizedTime;
    }

    /// <summary>Jumps a layer to a state, starting its clip from the beginning (the pose follows in the next update).</summary>
    public void Play(string stateName)
    {
        var state = Require(stateName);
        layers[state.Layer].Enter(state);
    }

    /// <summary>Puts every layer back to its default state at time 0.</summary>
    public void ResetToDefaultStates()
    {
        foreach (var l in layers)
        {
            l.Current = null;
            l.Time = 0f;
        }
    }

    /// <summary>Advances the layers by <paramref name="dt"/> scaled seconds, takes transitions and applies the pose.</summary>
    internal void Evaluate(float dt)
    {
        dt *= speed;
        var pose = CullingMode == AnimatorCullingMode.AlwaysAnimate || Seen();
        for (var i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            if (layer.Current is null)
            {
                if (layer.Default is null)
                {
                    continue;
                }

                layer.Enter(layer.Default);
            }

            if (dt <= 0f && !layer.PoseDirty)
            {
                if (pose && layer.PoseSkipped)
                {
                    // Seen again while time stands still: the pose catches up, nothing else moves on.
                    layer.Current!.Clip?.Sample(Transform, layer.Time);
                    layer.PoseSkipped = false;
                }

                continue;
            }

            layer.Time += dt * layer.Current!.Speed;
            var taken = FindTransition(layer, i);
            if (taken is not null)
            {
                Consume(taken);
                layer.Enter(taken.To);
            }

            if (pose)
            {
                layer.Current!.Clip?.Sample(Transform, layer.Time);
            }
            else if (layer.PoseDirty)
            {
                layer.Current!.Clip?.Prepare(Transform);
            }

            layer.PoseSkipped = !pose;
            layer.PoseDirty = false;
        }
    }

    protected internal override void OnFrame() => Evaluate(Time.DeltaTime);

    protected internal override void OnEnabled() => cullReach = -1f;

    /// <summary>
    /// Whether a camera saw the model at the end of the last frame: a cube round the object that holds every
    /// renderer on or below it however the clips turn the parts, on their layers and within their drawing
    /// distance. A model without renderers counts as seen, since nothing could tell it apart.
    /// PERF: one box test a camera, where asking each part would place every part's bounds every frame.
    /// </summary>
    private bool Seen()
    {
        if (cullReach < 0f)
        {
            cullReach = 0f;
            cullLayers = 0;
            cullDistance = 0f;
            var unlimited = false;
            MeasureModel(Transform, Transform.Position, ref unlimited);
            if (unlimited)
            {
                cullDistance = 0f;
            }
        }

        return cullLayers == 0 || Engine.Rendering.SeesCube(Transform.Position, cullReach, cullLayers, cullDistance);
    }

    /// <summary>
    /// Takes in the renderers on and below <paramref name="t"/>: how far from the object's origin their
    /// boxes reach (a sphere, so turning the parts about the origin keeps them inside; with a margin for
    /// clips that move parts), their layers and the farthest they are drawn.
    /// </summary>
    private void MeasureModel(Transform t, Vector3 origin, ref bool unlimited)
    {
        var list = t.SceneObject.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not MeshRenderer { Mesh: not null } r || (uint)r.SceneObject.Layer >= 32u)
            {
                continue;
            }

            var b = r.WorldBounds;
            cullReach = MathF.Max(cullReach, Vector3.Distance(origin, b.Center) + b.Extents.Length() + CullMargin);
            cullLayers |= 1 << r.SceneObject.Layer;
            unlimited |= r.MaxDrawDistance <= 0f;
            cullDistance = MathF.Max(cullDistance, r.MaxDrawDistance);
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            MeasureModel(t.GetChild(i), origin, ref unlimited);
        }
    }

    private AnimatorTransition? FindTransition(Layer layer, int index)
    {
        var current = layer.Current;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.Layer != index || (t.From is null ? t.To == current : t.From != current))
            {
                continue;
            }

            if (t.HasExitTime && layer.NormalizedTime < t.ExitTime)
            {
                continue;
            }

            if (Passes(t.ConditionArray))
            {
                return t;
            }
        }

        return null;
    }

    private bool Passes(AnimatorCondition[] conditions)
    {
        for (var i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            var ok = c.Kind switch
            {
                AnimatorConditionKind.If => GetBool(c.Parameter),
                AnimatorConditionKind.IfNot => !GetBool(c.Parameter),
                AnimatorConditionKind.Trigger => triggers.Contains(c.Parameter),
                AnimatorConditionKind.Greater => GetFloat(c.Parameter) > c.Threshold,
                _ => GetFloat(c.Parameter) < c.Threshold,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    private void Consume(AnimatorTransition t)
    {
        var conditions = t.ConditionArray;
        for (var i = 0; i < conditions.Length; i++)
        {
            if (conditions[i].Kind == AnimatorConditionKind.Trigger)
            {
                triggers.Remove(conditions[i].Parameter);
            }
        }
    }

    private AnimatorState Require(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return statesByName.TryGetValue(name, out var s)
            ? s
            : throw new ArgumentException($"Animator on '{SceneObject?.Path}' has no state '{name}'.", nameof(name));
    }

    private sealed class Layer
    {
        public AnimatorState? Default { get; set; }

        public AnimatorState? Current { get; set; }

        /// <summary>Seconds into the current state's clip.</summary>
        public float Time { get; set; }

        public bool PoseDirty { get; set; }

        /// <summary>Set while the layer's pose was left out because no camera saw the model.</summary>
        public bool PoseSkipped { get; set; }

        public AnimatorState? CurrentOrDefault => Current ?? Default;

        public float NormalizedTime
        {
            get
            {
                var length = CurrentOrDefault?.Clip?.Length ?? 0f;
                return length > 0f ? Time / length : 1f;
            }
        }

        public void Enter(AnimatorState state)
        {
            Current = state;
            Time = 0f;
            PoseDirty = true;
        }
    }
}
