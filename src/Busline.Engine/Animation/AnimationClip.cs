using System.Runtime.CompilerServices;

namespace Busline.Engine;

/// <summary>
/// A named, timed pose change: tracks of keyframes that drive local position, rotation (Euler degrees)
/// and scale of a model's parts, addressed by '/'-separated child paths from the model's root
/// ("" is the root itself). One clip can pose any number of models; the parts found under each root
/// are remembered per root.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<TrackGroup> groups = new();
    private readonly ConditionalWeakTable<Transform, Transform?[]> bindings = new();
    private float length = -1f;
    private float lastKeyTime;

    public AnimationClip(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    /// <summary>Name by which clip players and logs refer to the clip.</summary>
    public string Name { get; }

    /// <summary>
    /// Length in seconds. Unless set, the time of the last key of any track. Non-looping playback stops
    /// here; looping playback wraps here.
    /// </summary>
    public float Length
    {
        get => length >= 0f ? length : lastKeyTime;
        set => length = float.IsFinite(value) && value >= 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A clip length is a finite number of seconds, at least 0.");
    }

    /// <summary>Whether playback wraps around at <see cref="Length"/>.</summary>
    public bool Loop { get; set; }

    /// <summary>Number of tracks.</summary>
    public int TrackCount { get; private set; }

    /// <summary>
    /// Adds a track of linearly interpolated keys (any order; they are sorted by time). Before the first
    /// key the track holds the first value, after the last key the last value.
    /// </summary>
    /// <returns>This clip, to chain further tracks.</returns>
    /// <exception cref="ArgumentException">No keys, a key time that is not finite, or the same property
    /// of the same path twice.</exception>
    public AnimationClip AddTrack(string childPath, AnimatedProperty property, params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(childPath);
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
        {
            throw new ArgumentException("A track needs at least one key.", nameof(keys));
        }

        var sorted = (Keyframe[])keys.Clone();
        foreach (var k in sorted)
        {
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value))
            {
                throw new ArgumentException($"Key ({k.Time}, {k.Value}) of '{childPath}' is not finite.", nameof(keys));
            }
        }

        // A stable sort, so that two keys at one time make a step in the order they were given.
        var order = new int[sorted.Length];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }

        Array.Sort(order, (a, b) => sorted[a].Time != sorted[b].Time ? sorted[a].Time.CompareTo(sorted[b].Time) : a.CompareTo(b));
        var ordered = new Keyframe[sorted.Length];
        for (var i = 0; i < order.Length; i++)
        {
            ordered[i] = sorted[order[i]];
        }

        var group = FindGroup(childPath);
        if (group is null)
        {
            group = new TrackGroup(childPath, groups.Count);
            groups.Add(group);
        }

        foreach (var t in group.Tracks)
        {
            if (t.Property == property)
            {
                throw new ArgumentException($"Clip '{Name}' already has a {property} track for '{childPath}'.", nameof(property));
            }
        }

        group.Tracks.Add(new Track(property, ordered));
        group.Channels |= ChannelOf(property);
        TrackCount++;
        lastKeyTime = MathF.Max(lastKeyTime, ordered[^1].Time);
        return this;
    }

    /// <summary>
    /// Poses the parts under <paramref name="root"/> as they are at <paramref name="time"/> seconds.
    /// Values the clip does not drive are left as they are. With <paramref name="weight"/> below 1 the pose
    /// is blended from the current values towards the clip's (for cross-fades).
    /// </summary>
    public void Sample(Transform root, float time, float weight = 1f)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!(weight > 0f))
        {
            return;
        }

        weight = MathF.Min(weight, 1f);
        var t = WrapTime(time);
        var targets = Bind(root);
        for (var g = 0; g < groups.Count; g++)
        {
            var target = Resolve(root, targets, groups[g]);
            if (target is not null)
            {
                groups[g].Apply(target, t, weight);
            }
        }
    }

    /// <summary>
    /// Finds the parts under <paramref name="root"/> that the clip poses, without posing them: an animator
    /// that leaves an unseen model unposed still binds a clip when it enters its state, as posing would have.
    /// </summary>
    internal void Prepare(Transform root)
    {
        var targets = Bind(root);
        for (var g = 0; g < groups.Count; g++)
        {
            Resolve(root, targets, groups[g]);
        }
    }

    /// <summary>The clip-local time that <paramref name="time"/> seconds of playback reach.</summary>
    public float WrapTime(float time)
    {
        var len = Length;
        if (!(time > 0f) || len <= 0f)
        {
            return 0f;
        }

        if (!Loop)
        {
            return MathF.Min(time, len);
        }

        var t = time % len;
        return t < 0f ? t + len : t;
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Length:0.###} s{(Loop ? ", loop" : string.Empty)})";

    private TrackGroup? FindGroup(string path)
    {
        foreach (var g in groups)
        {
            if (g.Path == path)
            {
                return g;
            }
        }

        return null;
    }

    private Transform?[] Bind(Transform root)
    {
        if (!bindings.TryGetValue(root, out var targets) || targets.Length != groups.Count)
        {
            // New root, or tracks were added after this root was last posed.
            var fresh = new Transform?[groups.Count];
            if (targets is not null)
            {
                Array.Copy(targets, fresh, Math.Min(targets.Length, fresh.Length));
            }

            targets = fresh;
            bindings.AddOrUpdate(root, targets);
        }

        return targets;
    }

    private static Transform? Resolve(Transform root, Transform?[] targets, TrackGroup group)
    {
        var t = targets[group.Index];
        if (t is not null && !t.SceneObject.IsDestroyed && t.IsChildOf(root))
        {
            return t;
        }

        // Not found yet, destroyed or moved away: look again (the part may be built later).
        t = group.Path.Length == 0 ? root : root.Find(group.Path);
        targets[group.Index] = t;
        return t;
    }

    private static Channels ChannelOf(AnimatedProperty p) => p switch
    {
        <= AnimatedProperty.LocalPositionZ => Channels.Position,
        <= AnimatedProperty.LocalEulerZ => Channels.Euler,
        _ => Channels.Scale,
    };

    [Flags]
    private enum Channels
    {
        None = 0,
        Position = 1,
        Euler = 2,
        Scale = 4,
    }

    private sealed record Track(AnimatedProperty Property, Keyframe[] Keys)
    {
        public float Evaluate(float time)
        {
            var keys = Keys;
            if (time <= keys[0].Time)
            {
                return keys[0].Value;
            }

            var last = keys.Length - 1;
            if (time >= keys[last].Time)
            {
                return keys[last].Value;
            }

            // The last key at or before the time.
            int lo = 0, hi = last;
            while (hi - lo > 1)
            {
                var mid = (lo + hi) >> 1;
                if (keys[mid].Time <= time)
                {
                    lo = mid;
                }
                else
                {
                    hi = mid;
                }
            }

            var a = keys[lo];
            var b = keys[hi];
            var span = b.Time - a.Time;
            return span <= 0f ? b.Value : a.Value + ((b.Value - a.Value) * ((time - a.Time) / span));
        }
    }

    private sealed class TrackGroup(string path, int index)
    {
        public string Path { get; } = path;

        public int Index { get; } = index;

        public List<Track> Tracks { get; } = new(3);

        public Channels Channels { get; set; }

        public void Apply(Transform target, float time, float weight)
        {
            var pos = (Channels & Channels.Position) != 0 ? target.LocalPosition : default;
            var euler = (Channels & Channels.Euler) != 0 ? target.LocalEulerAngles : default;
            var scale = (Channels & Channels.Scale) != 0 ? target.LocalScale : default;
            for (var i = 0; i < Tracks.Count; i++)
            {
                var track = Tracks[i];
                var v = track.Evaluate(time);
                switch (track.Property)
                {
                    case AnimatedProperty.LocalPositionX: pos.X = Blend(pos.X, v, weight); break;
                    case AnimatedProperty.LocalPositionY: pos.Y = Blend(pos.Y, v, weight); break;
                    case AnimatedProperty.LocalPositionZ: pos.Z = Blend(pos.Z, v, weight); break;
                    case AnimatedProperty.LocalEulerX: euler.X = BlendAngle(euler.X, v, weight); break;
                    case AnimatedProperty.LocalEulerY: euler.Y = BlendAngle(euler.Y, v, weight); break;
                    case AnimatedProperty.LocalEulerZ: euler.Z = BlendAngle(euler.Z, v, weight); break;
                    case AnimatedProperty.LocalScaleX: scale.X = Blend(scale.X, v, weight); break;
                    case AnimatedProperty.LocalScaleY: scale.Y = Blend(scale.Y, v, weight); break;
                    default: scale.Z = Blend(scale.Z, v, weight); break;
                }
            }

            if ((Channels & Channels.Position) != 0)
            {
                target.LocalPosition = pos;
            }

            if ((Channels & Channels.Euler) != 0)
            {
                target.LocalEulerAngles = euler;
            }

            if ((Channels & Channels.Scale) != 0)
            {
                target.LocalScale = scale;
            }
        }

        private static float Blend(float current, float value, float weight) =>
            weight >= 1f ? value : current + ((value - current) * weight);

        private static float BlendAngle(float current, float value, float weight) =>
            weight >= 1f ? value : MathUtil.LerpAngle(current, value, weight);
    }
}
