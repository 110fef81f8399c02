/*
 * Builds five clips once, when the class is first used, and hands out the same instances to every
 * figure. Each Build method fills a clip through Track, one call per joint and property. The
 * sitting clips are made to meet the idle and seated poses at their ends, which lets
 * PersonFigure's state machine chain sitdown, seated and standup. A joint property animated in one
 * clip needs a track in the others too, or it would keep the value the previous clip left.
 */
using Busline.Engine;

namespace Busline;

/// <summary>
/// The people's animation clips, shared by every person (a clip poses any number of figures): standing
/// idle, the walk cycle, sitting down, seated and standing up. Every clip drives the same joints, so any
/// state can follow any other without leftovers of the last pose.
/// </summary>
internal static class PersonClips
{
    /// <summary>
    /// These paths start below the person's root and must match the child names that
    /// PersonFigure.Build creates; renaming a part there means changing its path here.
    /// </summary>
    public const string Hips = "model/hips";
    public const string Torso = "model/hips/torso";
    public const string ArmL = "model/hips/torso/armL";
    public const string ArmR = "model/hips/torso/armR";
    public const string LegL = "model/hips/legL";
    public const string LegR = "model/hips/legR";
    public const string ShinL = "model/hips/legL/shinL";
    public const string ShinR = "model/hips/legR/shinR";

    public const string IdleClip = "Idle";

    /// <summary>Length of one walk cycle (two steps), seconds.</summary>
    public const float WalkCycle = 1f;

    /// <summary>Seconds to sit down or stand up.</summary>
    public const float SitTime = 0.7f;

    /// <summary>Height of the hip joints when seated (a bus seat or a bench).</summary>
    public const float SeatedHips = 0.565f;

    /// <summary>
    /// Static fields are initialised from top to bottom, so a static field that a Build method
    /// reads must stand above these; the constants they use now have no such order.
    /// </summary>
    public static readonly AnimationClip Idle = BuildIdle();
    public static readonly AnimationClip Walk = BuildWalk();
    /// <summary>
    /// Sitting down and standing up are one motion with its ends swapped, so a change in BuildSit
    /// alters both.
    /// </summary>
    public static readonly AnimationClip SitDown = BuildSit("sitdown", 0f, 1f);
    public static readonly AnimationClip Seated = BuildSeated();
    public static readonly AnimationClip StandUp = BuildSit("standup", 1f, 0f);

    /// <summary>
    /// A slow sway of 3.2 seconds. Each moving track ends on its first value, so the loop closes
    /// without a jump.
    /// </summary>
    private static AnimationClip BuildIdle()
    {
        var c = new AnimationClip(IdleClip) { Loop = true, Length = 3.2f };
        // Heights are local to "model", which PersonFigure.Build scales by the person's height, so
        // the same clip fits tall and short people.
        Track(c, Hips, AnimatedProperty.LocalPositionY, (0f, PersonMeshes.HipHeight), (1.6f, PersonMeshes.HipHeight - 0.004f), (3.2f, PersonMeshes.HipHeight));
        Track(c, Torso, AnimatedProperty.LocalEulerX, (0f, 0.5f), (1.6f, 2f), (3.2f, 0.5f));
        Track(c, ArmL, AnimatedProperty.LocalEulerX, (0f, 2f), (1.6f, -2f), (3.2f, 2f));
        Track(c, ArmR, AnimatedProperty.LocalEulerX, (0f, -1f), (1.6f, 3f), (3.2f, -1f));
        // A single key holds the joint at a constant angle for the whole clip.
        Track(c, ArmL, AnimatedProperty.LocalEulerZ, (0f, -5f));
        Track(c, ArmR, AnimatedProperty.LocalEulerZ, (0f, 5f));
        Legs(c, 0f, 0f, 0f, 0f);
        return c;
    }

    /// <summary>
    /// One cycle is two steps, with the right side doing what the left does half a cycle later. The
    /// key times are written for a cycle of 1 second, so changing WalkCycle alone would not stretch
    /// them.
    /// </summary>
    private static AnimationClip BuildWalk()
    {
        var c = new AnimationClip(PersonStep.WalkClip) { Loop = true, Length = WalkCycle };
        const float swing = 24f;
        const float arm = 20f;
        var h = PersonMeshes.HipHeight;
        // The hips are lowest at 0, 0.5 and 1, when the legs are furthest apart, and highest in
        // between, as the legs pass each other.
        Track(c, Hips, AnimatedProperty.LocalPositionY, (0f, h - 0.025f), (0.25f, h + 0.005f), (0.5f, h - 0.025f), (0.75f, h + 0.005f), (1f, h - 0.025f));
        Track(c, Torso, AnimatedProperty.LocalEulerX, (0f, 4f));

        // Positive x turns a hanging limb backwards: a leg forward is negative, a bent knee positive.
        Track(c, LegL, AnimatedProperty.LocalEulerX, (0f, -swing), (0.5f, swing), (1f, -swing));
        Track(c, LegR, AnimatedProperty.LocalEulerX, (0f, swing), (0.5f, -swing), (1f, swing));
        // The left knee bends to 42 degrees at 0.72, while its leg swings forward from 24 to -24
        // between 0.5 and 1. The right shin has the same keys moved by half a cycle, so 0.72
        // becomes 0.22.
        Track(c, ShinL, AnimatedProperty.LocalEulerX, (0f, 4f), (0.5f, 8f), (0.72f, 42f), (0.95f, 6f), (1f, 4f));
        Track(c, ShinR, AnimatedProperty.LocalEulerX, (0f, 8f), (0.22f, 42f), (0.45f, 6f), (0.5f, 4f), (1f, 8f));
        // Each arm swings against the leg on its own side: at time 0 the left leg is forward and
        // the left arm is back.
        Track(c, ArmL, AnimatedProperty.LocalEulerX, (0f, arm), (0.5f, -arm), (1f, arm));
        Track(c, ArmR, AnimatedProperty.LocalEulerX, (0f, -arm), (0.5f, arm), (1f, -arm));
        Track(c, ArmL, AnimatedProperty.LocalEulerZ, (0f, -4f));
        Track(c, ArmR, AnimatedProperty.LocalEulerZ, (0f, 4f));
        return c;
    }

    /// <summary>Between standing (0) and seated (1) over <see cref="SitTime"/>.</summary>
    private static AnimationClip BuildSit(string name, float from, float to)
    {
        var c = new AnimationClip(name) { Length = SitTime };
        var t = SitTime;
        // Each end value is the seated value times from or to, so 0 gives the standing pose and 1
        // the seated one. For the left thigh, sitting down runs from 0 to -90 degrees and standing
        // up from -90 to 0.
        Track(c, Hips, AnimatedProperty.LocalPositionY, (0f, HipsAt(from)), (t, HipsAt(to)));
        // The torso leans forward to 14 degrees halfway in both directions, whatever the end poses
        // are.
        Track(c, Torso, AnimatedProperty.LocalEulerX, (0f, from * -4f), (t * 0.5f, 14f), (t, to * -4f));
        Track(c, LegL, AnimatedProperty.LocalEulerX, (0f, from * -90f), (t, to * -90f));
        Track(c, LegR, AnimatedProperty.LocalEulerX, (0f, from * -88f), (t, to * -88f));
        Track(c, ShinL, AnimatedProperty.LocalEulerX, (0f, from * 90f), (t, to * 90f));
        Track(c, ShinR, AnimatedProperty.LocalEulerX, (0f, from * 86f), (t, to * 86f));
        Track(c, ArmL, AnimatedProperty.LocalEulerX, (0f, from * -40f), (t, to * -40f));
        Track(c, ArmR, AnimatedProperty.LocalEulerX, (0f, from * -36f), (t, to * -36f));
        Track(c, ArmL, AnimatedProperty.LocalEulerZ, (0f, -4f));
        Track(c, ArmR, AnimatedProperty.LocalEulerZ, (0f, 4f));
        return c;
    }

    /// <summary>
    /// The angles and hip height at time 0 equal those of BuildSit at 1; change them together, or
    /// the figure will jump when it finishes sitting down or starts to stand up. Only the torso
    /// moves here.
    /// </summary>
    private static AnimationClip BuildSeated()
    {
        var c = new AnimationClip("seated") { Loop = true, Length = 4f };
        Track(c, Hips, AnimatedProperty.LocalPositionY, (0f, SeatedHips));
        Track(c, Torso, AnimatedProperty.LocalEulerX, (0f, -4f), (2f, -2.5f), (4f, -4f));
        Track(c, LegL, AnimatedProperty.LocalEulerX, (0f, -90f));
        Track(c, LegR, AnimatedProperty.LocalEulerX, (0f, -88f));
        Track(c, ShinL, AnimatedProperty.LocalEulerX, (0f, 90f));
        Track(c, ShinR, AnimatedProperty.LocalEulerX, (0f, 86f));
        Track(c, ArmL, AnimatedProperty.LocalEulerX, (0f, -40f));
        Track(c, ArmR, AnimatedProperty.LocalEulerX, (0f, -36f));
        Track(c, ArmL, AnimatedProperty.LocalEulerZ, (0f, -4f));
        Track(c, ArmR, AnimatedProperty.LocalEulerZ, (0f, 4f));
        return c;
    }

    /// <summary>
    /// Linear between HipHeight at 0 and SeatedHips at 1; values outside that range are not
    /// clamped.
    /// </summary>
    private static float HipsAt(float seated) => PersonMeshes.HipHeight + ((SeatedHips - PersonMeshes.HipHeight) * seated);

    private static void Legs(AnimationClip c, float legL, float legR, float shinL, float shinR)
    {
        Track(c, LegL, AnimatedProperty.LocalEulerX, (0f, legL));
        Track(c, LegR, AnimatedProperty.LocalEulerX, (0f, legR));
        Track(c, ShinL, AnimatedProperty.LocalEulerX, (0f, shinL));
        Track(c, ShinR, AnimatedProperty.LocalEulerX, (0f, shinR));
    }

    /// <summary>
    /// Times are in seconds and values in the property's own unit, degrees for angles; the callers
    /// list their keys in rising time.
    /// </summary>
    private static void Track(AnimationClip clip, string path, AnimatedProperty property, params (float Time, float Value)[] keys)
    {
        var frames = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            frames[i] = new Keyframe(keys[i].Time, keys[i].Value);
        }

        clip.AddTrack(path, property, frames);
    }
}
