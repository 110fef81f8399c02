namespace Busline.Engine;

/// <summary>
/// Plays named clips on its object, one at a time, in scaled time: the simple way to run an effect or a
/// walk cycle without a state machine. A non-looping clip stops at its end (not before a cross-fade into
/// it is complete), holding its last pose.
/// </summary>
public sealed class ClipPlayer : Component
{
    private readonly List<AnimationClip> clips = new(2);
    private HashSet<string>? reportedMissing;
    private AnimationClip? current;
    private AnimationClip? fadingFrom;
    private float time;
    private float fadeFromTime;
    private float fadeElapsed;
    private float fadeLength;
    private bool playing;
    private bool poseDirty;

    /// <summary>Plays the default clip (the first one added) when the component starts.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>The clips, in the order added.</summary>
    public IReadOnlyList<AnimationClip> Clips => clips;

    /// <summary>Name of the clip that plays, or null.</summary>
    public string? CurrentClip => playing ? current!.Name : null;

    /// <summary>Whether any clip plays.</summary>
    public bool IsPlayingAny => playing;

    /// <summary>Seconds of playback of the current clip (not wrapped for looping clips).</summary>
    public float CurrentTime => playing ? time : 0f;

    /// <summary>
    /// Finds now the parts every clip poses (the model must be built), so that the first time a clip
    /// plays looks nothing up. Works on a switched-off object too.
    /// </summary>
    public void PrepareClips()
    {
        foreach (var clip in clips)
        {
            clip.Prepare(Transform);
        }
    }

    /// <summary>Adds a clip; a clip of the same name is replaced.</summary>
    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var i = IndexOf(clip.Name);
        if (i >= 0)
        {
            if (current == clips[i])
            {
                current = clip;
            }

            clips[i] = clip;
        }
        else
        {
            clips.Add(clip);
        }
    }

    /// <summary>The clip of a name, or null.</summary>
    public AnimationClip? GetClip(string name)
    {
        var i = IndexOf(name);
        return i >= 0 ? clips[i] : null;
    }

    /// <summary>Whether the clip of this name plays.</summary>
    public bool IsPlaying(string name) => playing && current!.Name == name;

    /// <summary>Plays the default clip (the first one added); false when there is none.</summary>
    public bool Play() => clips.Count > 0 && Start(clips[0], 0f);

    /// <summary>
    /// Plays a clip from its beginning, stopping any other at once. Asking for the clip that already plays
    /// changes nothing, so calling this every frame keeps a walk cycle going. An unknown name logs one line
    /// (once per name) and returns false.
    /// </summary>
    public bool Play(string name) => Start(Find(name), 0f);

    /// <summary>
    /// Like <see cref="Play(string)"/>, but blends from the pose of the clip that plays over
    /// <paramref name="fadeLength"/> seconds.
    /// </summary>
    public bool CrossFade(string name, float fadeLength = 0.3f) => Start(Find(name), fadeLength);

    /// <summary>Stops playback; the pose stays as it is.</summary>
    public void Stop()
    {
        playing = false;
        fadingFrom = null;
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart && !playing)
        {
            Play();
        }
    }

    protected internal override void OnFrame() => Advance(Time.DeltaTime);

    internal void Advance(float dt)
    {
        if (!playing || (dt <= 0f && !poseDirty))
        {
            return;
        }

        dt = MathF.Max(dt, 0f);
        poseDirty = false;
        time += dt;
        var clip = current!;
        if (fadingFrom is not null)
        {
            fadeFromTime += dt;
            fadeElapsed += dt;
            fadingFrom.Sample(Transform, fadeFromTime);
            var weight = fadeLength > 0f ? fadeElapsed / fadeLength : 1f;
            clip.Sample(Transform, time, weight);
            if (weight >= 1f)
            {
                fadingFrom = null;
            }
        }
        else
        {
            clip.Sample(Transform, time);
        }

        // A short clip still plays until its fade-in is complete.
        if (!clip.Loop && time >= clip.Length && fadingFrom is null)
        {
            playing = false;
        }
    }

    private bool Start(AnimationClip? clip, float fade)
    {
        if (clip is null)
        {
            return false;
        }

        if (playing && current == clip)
        {
            return true;
        }

        fadingFrom = playing && fade > 0f ? current : null;
        fadeFromTime = time;
        fadeElapsed = 0f;
        fadeLength = fade;
        current = clip;
        time = 0f;
        playing = true;
        poseDirty = true;
        return true;
    }

    private AnimationClip? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var i = IndexOf(name);
        if (i >= 0)
        {
            return clips[i];
        }

        reportedMissing ??= new HashSet<string>(StringComparer.Ordinal);
        if (reportedMissing.Add(name) && SceneObject is not null)
        {
            Engine.Log.Log($"ClipPlayer on '{SceneObject.Path}' has no clip '{name}'");
        }

        return null;
    }

    private int IndexOf(string name)
    {
        for (var i = 0; i < clips.Count; i++)
        {
            if (clips[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }
}
