/*
 * Makes the box meshes and animation clips for each kind of animal and keeps them for reuse. Of
 * looks a kind up and, on a miss, has Build pick FourLegs or Bird with that kind's measurements.
 * Those two shape the parts in metres-like local units with the ground at zero, then call Walk,
 * Idle, Eat and Die for the clips. The clips find their targets by paths such as "model/leg0", so
 * those names and the leg counts must match the objects AnimalBuilder creates.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// The animals' looks and motions in the low-poly style of the city: each kind is a body, a head and legs
/// (and a tail) of boxes in vertex colours, the parts on their own objects under "model" so the clips can
/// swing legs and nod heads. Meshes and clips are made once per kind and shared by every animal of it.
/// </summary>
internal sealed class AnimalModels
{
    /// <summary>
    /// Filled by Of on the first request for a kind; entries are not removed afterwards.
    /// </summary>
    private readonly Dictionary<AnimalKind, Parts> parts = new();

    /// <summary>
    /// AnimalBuilder gives this one instance to each part's renderer, so a change to it shows on
    /// all animals built from this object.
    /// </summary>
    public Material Material { get; } = new("animal", Color.White) { VertexColors = true };

    /// <summary>
    /// The first call for a kind builds and stores its parts, and later calls return the same
    /// instance. Treat the result as read-only, since a change would reach the other animals of
    /// that kind.
    /// </summary>
    public Parts Of(AnimalKind kind)
    {
        if (!parts.TryGetValue(kind, out var p))
        {
            p = Build(kind);
            parts[kind] = p;
        }

        return p;
    }

    /// <summary>The meshes of one kind, where they sit, and its four clips.</summary>
    internal sealed class Parts
    {
        public required Mesh Body { get; init; }

        public required Mesh Head { get; init; }

        public required Mesh Leg { get; init; }

        /// <summary>
        /// Null for birds, whose tail is a box in the body mesh. AnimalBuilder then creates no tail
        /// object, and TailAt goes unread.
        /// </summary>
        public Mesh? Tail { get; init; }

        public required Vector3 BodyAt { get; init; }

        public required Vector3 HeadAt { get; init; }

        /// <summary>
        /// One entry per leg, and the index becomes the number in the object's name. The length
        /// must equal the leg count passed to the clips: four for FourLegs, two for Bird.
        /// </summary>
        public required Vector3[] Hips { get; init; }

        public Vector3 TailAt { get; init; }

        /// <summary>Half the body's width: how far it sinks to lie on its side.</summary>
        public required float LieHeight { get; init; }

        public required AnimationClip Walk { get; init; }

        public required AnimationClip Idle { get; init; }

        public required AnimationClip Eat { get; init; }

        public required AnimationClip Die { get; init; }

        /// <summary>Size of the animal's trigger box.</summary>
        public required Vector3 Size { get; init; }
    }

    /// <summary>
    /// Adds one coloured box to a mesh under construction, with the centre measured from the part's
    /// own origin, which is also the point the part turns about.
    /// </summary>
    private static void Box(MeshBuilder b, Vector3 centre, Vector3 size, Color c) => b.AddBox(size, MeshBuilder.Trs(centre), c);

    /// <summary>
    /// The last arm serves the pigeon and would also catch a kind added to the enum without an arm
    /// of its own.
    /// </summary>
    private static Parts Build(AnimalKind kind) => kind switch
    {
        AnimalKind.Dog => FourLegs(kind, 0.9f, 0.34f, 0.34f, 0.42f, Color.FromRgb(176, 120, 62), Color.FromRgb(235, 215, 180), true),
        AnimalKind.Cat => FourLegs(kind, 0.55f, 0.22f, 0.22f, 0.26f, Color.FromRgb(225, 140, 55), Color.FromRgb(250, 240, 225), false),
        AnimalKind.Duck => Bird(kind, 0.42f, 0.26f, Color.FromRgb(140, 110, 80), Color.FromRgb(30, 110, 60), Color.FromRgb(240, 150, 30)),
        _ => Bird(kind, 0.3f, 0.2f, Color.FromRgb(130, 135, 150), Color.FromRgb(90, 120, 120), Color.FromRgb(200, 90, 90)),
    };

    private static Parts FourLegs(AnimalKind kind, float length, float width, float height, float legLength, Color coat, Color light, bool dog)
    {
        // Puts the underside of the body at the top of the legs. For the dog that is 0.42 + 0.34 /
        // 2 = 0.59.
        var bodyY = legLength + height / 2f;
        var body = new MeshBuilder();
        Box(body, Vector3.Zero, new Vector3(width, height, length), coat);
        // The light belly reaches 0.35 + 0.16 = 0.51 of the height below the centre, just past the
        // coat's 0.5, so the two undersides do not share a plane.
        Box(body, new Vector3(0f, -height * 0.35f, 0.05f), new Vector3(width * 0.9f, height * 0.32f, length * 0.7f), light);

        var head = new MeshBuilder();
        var hs = height * 0.95f;
        Box(head, Vector3.Zero, new Vector3(hs * 0.9f, hs, hs), coat);
        Box(head, new Vector3(0f, -hs * 0.18f, hs * 0.55f), new Vector3(hs * 0.5f, hs * 0.42f, hs * 0.45f), light);
        Box(head, new Vector3(0f, -hs * 0.05f, hs * 0.8f), new Vector3(hs * 0.16f, hs * 0.14f, hs * 0.06f), Color.FromRgb(25, 20, 20));
        foreach (var side in new[] { -1f, 1f })
        {
            Box(head, new Vector3(side * hs * 0.28f, hs * 0.12f, hs * 0.5f), new Vector3(hs * 0.1f, hs * 0.1f, hs * 0.04f), Color.FromRgb(20, 20, 20));
            // A dog's ears straddle the sides of the head and hang below its top. A cat's are
            // centred at 0.6 of the head size, above the top face at 0.5, with their lower edge
            // sunk in at 0.45.
            var ear = dog
                ? new Vector3(side * hs * 0.45f, hs * 0.2f, -hs * 0.1f)
                : new Vector3(side * hs * 0.28f, hs * 0.6f, -hs * 0.05f);
            Box(head, ear, dog ? new Vector3(hs * 0.12f, hs * 0.55f, hs * 0.3f) : new Vector3(hs * 0.2f, hs * 0.3f, hs * 0.1f), dog ? Darker(coat) : coat);
        }

        var leg = new MeshBuilder();
        // The leg hangs down from its origin, so turning the part about X swings it from the hip.
        // The paw below ends exactly at -legLength, which is ground level.
        Box(leg, new Vector3(0f, -legLength / 2f, 0f), new Vector3(width * 0.28f, legLength, width * 0.28f), coat);
        Box(leg, new Vector3(0f, -legLength + 0.03f, 0.02f), new Vector3(width * 0.3f, 0.06f, width * 0.36f), light);

        var tail = new MeshBuilder();
        var tailLength = dog ? length * 0.4f : length * 0.75f;
        // The box starts at the origin and runs backwards, so the tail wags from its root.
        Box(tail, new Vector3(0f, 0f, -tailLength / 2f), new Vector3(width * 0.16f, width * 0.16f, tailLength), coat);

        var hipX = width / 2f - width * 0.16f;
        var hipZ = length / 2f - width * 0.2f;
        // The order matters to Walk: 0 and 1 are the front pair, 2 and 3 the rear, with even
        // numbers on the -X side. That makes 0 and 3 a diagonal.
        Vector3[] hips =
        [
            new(-hipX, legLength, hipZ), new(hipX, legLength, hipZ), new(-hipX, legLength, -hipZ), new(hipX, legLength, -hipZ),
        ];
        // Idle and Eat write the head's height as a position rather than an offset, so they must
        // get this same point.
        var headAt = new Vector3(0f, bodyY + height * 0.55f, length / 2f + hs * 0.3f);
        return new Parts
        {
            Body = body.Build($"animal-{kind}-body"),
            Head = head.Build($"animal-{kind}-head"),
            Leg = leg.Build($"animal-{kind}-leg"),
            Tail = tail.Build($"animal-{kind}-tail"),
            BodyAt = new Vector3(0f, bodyY, 0f),
            HeadAt = headAt,
            Hips = hips,
            TailAt = new Vector3(0f, bodyY + height * 0.3f, -length / 2f),
            LieHeight = width / 2f,
            Size = new Vector3(width + 0.1f, bodyY + height, length + hs),
            Walk = Walk(kind, 4, 0.45f, 28f, tailWag: dog ? 25f : 8f, tailLift: dog ? -35f : -60f),
            Idle = Idle(kind, 4, headAt, tailLift: dog ? -35f : -60f),
            Eat = Eat(kind, 4, headAt, height),
            Die = Die(kind, 4, width / 2f - (legLength * 0.2f)),
        };
    }

    private static Parts Bird(AnimalKind kind, float length, float height, Color body, Color head, Color beak)
    {
        var legLength = height * 0.5f;
        var bodyY = legLength + height / 2f;
        var b = new MeshBuilder();
        Box(b, Vector3.Zero, new Vector3(height * 0.9f, height, length), body);
        // The tail feathers and the wings go into the body mesh, so no clip can move them
        // separately.
        Box(b, new Vector3(0f, height * 0.15f, -length * 0.55f), new Vector3(height * 0.6f, height * 0.35f, length * 0.3f), Darker(body));
        foreach (var side in new[] { -1f, 1f })
        {
            Box(b, new Vector3(side * height * 0.47f, height * 0.08f, -length * 0.05f), new Vector3(height * 0.08f, height * 0.55f, length * 0.7f), Darker(body));
        }

        var h = new MeshBuilder();
        var hs = height * 0.55f;
        // The neck hangs from the head's origin and ends 1.25 * hs below it. As hs is 0.55 of the
        // body height and the head sits 0.75 above the body's centre, the neck's foot stays buried
        // in the body at about 0.06.
        Box(h, new Vector3(0f, -hs * 0.7f, 0f), new Vector3(hs * 0.6f, hs * 1.1f, hs * 0.6f), head);
        Box(h, Vector3.Zero, new Vector3(hs * 0.8f, hs * 0.8f, hs * 0.9f), head);
        Box(h, new Vector3(0f, -hs * 0.1f, hs * 0.65f), new Vector3(hs * 0.4f, hs * 0.2f, hs * 0.5f), beak);
        foreach (var side in new[] { -1f, 1f })
        {
            Box(h, new Vector3(side * hs * 0.41f, hs * 0.1f, hs * 0.15f), new Vector3(0.02f, hs * 0.16f, hs * 0.16f), Color.FromRgb(15, 15, 15));
        }

        var leg = new MeshBuilder();
        Box(leg, new Vector3(0f, -legLength / 2f, 0f), new Vector3(0.03f, legLength, 0.03f), beak);
        Box(leg, new Vector3(0f, -legLength + 0.01f, 0.03f), new Vector3(0.07f, 0.02f, 0.09f), beak);
        var hipX = height * 0.2f;
        // With two legs, Walk gives index 0 and index 1 opposite signs, so the feet alternate.
        Vector3[] hips = [new(-hipX, legLength, 0.02f), new(hipX, legLength, 0.02f)];
        var headAt = new Vector3(0f, bodyY + height * 0.75f, length * 0.45f);
        return new Parts
        {
            Body = b.Build($"animal-{kind}-body"),
            Head = h.Build($"animal-{kind}-head"),
            Leg = leg.Build($"animal-{kind}-leg"),
            BodyAt = new Vector3(0f, bodyY, 0f),
            HeadAt = headAt,
            Hips = hips,
            LieHeight = height * 0.45f,
            Size = new Vector3(height + 0.1f, bodyY + height, length + hs),
            Walk = Walk(kind, 2, 0.3f, 30f, tailWag: 0f, tailLift: 0f, headBob: 12f),
            Idle = Idle(kind, 2, headAt, tailLift: 0f),
            Eat = Eat(kind, 2, headAt, height * 1.6f),
            Die = Die(kind, 2, height * 0.45f - legLength * 0.5f),
        };
    }

    /// <summary>
    /// One loop is a full stride of the given period in which each leg swings out and back. The
    /// last key repeats the first, so the loop closes without a jump. For the dog, leg 0 goes from
    /// 28 to -28 degrees at 0.225 and back at 0.45.
    /// </summary>
    private static AnimationClip Walk(AnimalKind kind, int legs, float period, float swing, float tailWag, float tailLift, float headBob = 6f)
    {
        var clip = new AnimationClip($"{kind}-walk") { Loop = true };
        for (var i = 0; i < legs; i++)
        {
            // Diagonal pairs swing together, as animals trot.
            var sign = (i == 0 || i == 3) ? 1f : -1f;
            clip.AddTrack("model/leg" + i, AnimatedProperty.LocalEulerX,
                new Keyframe(0f, sign * swing), new Keyframe(period / 2f, -sign * swing), new Keyframe(period, sign * swing));
        }

        // The head dips twice per stride, once for each swing of the legs.
        clip.AddTrack("model/head", AnimatedProperty.LocalEulerX,
            new Keyframe(0f, 0f), new Keyframe(period / 4f, headBob), new Keyframe(period / 2f, 0f), new Keyframe(period * 0.75f, headBob), new Keyframe(period, 0f));
        // Four legs stands for having a tail object here; for birds both tail arguments go unused.
        if (legs == 4)
        {
            clip.AddTrack("model/tail", AnimatedProperty.LocalEulerY,
                new Keyframe(0f, -tailWag), new Keyframe(period / 2f, tailWag), new Keyframe(period, -tailWag));
            clip.AddTrack("model/tail", AnimatedProperty.LocalEulerX, new Keyframe(0f, tailLift));
        }

        // Die rolls and lowers the whole model, so these single keys hold it upright and at its
        // normal height while walking.
        clip.AddTrack("model", AnimatedProperty.LocalEulerZ, new Keyframe(0f, 0f));
        clip.AddTrack("model", AnimatedProperty.LocalPositionY, new Keyframe(0f, 0f));
        return clip;
    }

    private static AnimationClip Idle(AnimalKind kind, int legs, Vector3 headAt, float tailLift)
    {
        var clip = new AnimationClip($"{kind}-idle") { Loop = true };
        // A four-second look around: turn to 25 degrees, hold for a second, swing to -20, then
        // return to the start so the loop joins.
        clip.AddTrack("model/head", AnimatedProperty.LocalEulerY,
            new Keyframe(0f, 0f), new Keyframe(1f, 25f), new Keyframe(2f, 25f), new Keyframe(3f, -20f), new Keyframe(4f, 0f));
        clip.AddTrack("model/head", AnimatedProperty.LocalEulerX, new Keyframe(0f, 0f));
        // Eat lowers the head, and this key puts it back at its built height.
        clip.AddTrack("model/head", AnimatedProperty.LocalPositionY, new Keyframe(0f, headAt.Y));
        if (kind is AnimalKind.Dog or AnimalKind.Cat)
        {
            clip.AddTrack("model/tail", AnimatedProperty.LocalEulerX, new Keyframe(0f, tailLift));
            clip.AddTrack("model/tail", AnimatedProperty.LocalEulerY, new Keyframe(0f, -10f), new Keyframe(2f, 10f), new Keyframe(4f, -10f));
        }

        for (var i = 0; i < legs; i++)
        {
            // Straightens legs that Walk may have left in mid-swing.
            clip.AddTrack("model/leg" + i, AnimatedProperty.LocalEulerX, new Keyframe(0f, 0f));
        }

        clip.AddTrack("model", AnimatedProperty.LocalEulerZ, new Keyframe(0f, 0f));
        clip.AddTrack("model", AnimatedProperty.LocalPositionY, new Keyframe(0f, 0f));
        return clip;
    }

    private static AnimationClip Eat(AnimalKind kind, int legs, Vector3 headAt, float drop)
    {
        var clip = new AnimationClip($"{kind}-eat") { Loop = true };
        // The head drops by four fifths of the given distance. For the dog that is 0.777 - 0.34 *
        // 0.8 = 0.505. Birds pass 1.6 times their body height, which takes the duck's head from
        // 0.455 to about 0.122, near the ground.
        var low = headAt.Y - drop * 0.8f;
        clip.AddTrack("model/head", AnimatedProperty.LocalEulerX,
            new Keyframe(0f, 50f), new Keyframe(0.3f, 62f), new Keyframe(0.6f, 50f), new Keyframe(0.9f, 62f), new Keyframe(1.2f, 50f));
        clip.AddTrack("model/head", AnimatedProperty.LocalPositionY, new Keyframe(0f, low));
        clip.AddTrack("model/head", AnimatedProperty.LocalEulerY, new Keyframe(0f, 0f));
        for (var i = 0; i < legs; i++)
        {
            clip.AddTrack("model/leg" + i, AnimatedProperty.LocalEulerX, new Keyframe(0f, 0f));
        }

        clip.AddTrack("model", AnimatedProperty.LocalEulerZ, new Keyframe(0f, 0f));
        clip.AddTrack("model", AnimatedProperty.LocalPositionY, new Keyframe(0f, 0f));
        return clip;
    }

    private static AnimationClip Die(AnimalKind kind, int legs, float sink)
    {
        // Not looped, because the fall should play once instead of the animal rising to fall
        // again.
        var clip = new AnimationClip($"{kind}-die") { Loop = false };
        clip.AddTrack("model", AnimatedProperty.LocalEulerZ, new Keyframe(0f, 0f), new Keyframe(0.5f, 90f));
        clip.AddTrack("model", AnimatedProperty.LocalPositionY, new Keyframe(0f, 0f), new Keyframe(0.5f, -sink));
        for (var i = 0; i < legs; i++)
        {
            // Even legs turn to 15 degrees and odd ones to -15, so the legs end up splayed rather
            // than in line.
            clip.AddTrack("model/leg" + i, AnimatedProperty.LocalEulerX, new Keyframe(0f, 0f), new Keyframe(0.5f, 15f * (i % 2 == 0 ? 1 : -1)));
        }

        clip.AddTrack("model/head", AnimatedProperty.LocalEulerX, new Keyframe(0f, 0f), new Keyframe(0.5f, -20f));
        return clip;
    }

    /// <summary>
    /// Scales the three colour channels to three quarters and keeps alpha, giving ears, wings and
    /// tail feathers a shade that follows the main colour.
    /// </summary>
    private static Color Darker(Color c) => new(c.R * 0.75f, c.G * 0.75f, c.B * 0.75f, c.A);
}
