using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Builds people: a root on the ground with the logic's components, a "model" scaled to the person's
/// height, and jointed parts under it ("hips" → "torso" → "armL"/"armR", "hips" → "legL"/"legR" →
/// "shinL"/"shinR") that the clips of <see cref="PersonClips"/> pose.
/// </summary>
internal sealed class PersonFigure
{
    /// <summary>Different looks a stop's crowd is drawn from.</summary>
    public const int LookCount = 32;

    /// <summary>Beyond this distance from the camera people are not drawn (a person is a few pixels tall there).</summary>
    public const float DrawDistance = 100f;

    /// <summary>The person's trigger box: about a standing adult.</summary>
    public static readonly Vector3 BodySize = new(0.5f, 1.7f, 0.4f);

    private static readonly Lazy<PersonFigure> Shared = new(() => new PersonFigure(LookCount, 7919));

    private readonly PersonMeshes[] looks;
    private readonly Material material = new("Person", Color.White) { VertexColors = true };

    public PersonFigure(int lookCount, int seed)
    {
        var palette = PersonLook.Palette(lookCount, seed);
        looks = new PersonMeshes[palette.Length];
        for (var i = 0; i < palette.Length; i++)
        {
            looks[i] = new PersonMeshes(palette[i], "person" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The looks and meshes every scene shares.</summary>
    public static PersonFigure Default => Shared.Value;

    public int Looks => looks.Length;

    /// <summary>
    /// A person under <paramref name="parent"/>: the jointed model only, with a trigger box and a
    /// kinematic body so the bus's contacts see it. Its animation component is the caller's choice.
    /// </summary>
    public SceneObject Build(SceneObject parent, string name, int look, float height)
    {
        var meshes = looks[((look % looks.Length) + looks.Length) % looks.Length];
        var person = parent.CreateChild(name);
        var model = person.CreateChild("model");
        model.Transform.LocalScale = new Vector3(height);
        var hips = model.CreateChild("hips");
        hips.Transform.LocalPosition = new Vector3(0f, PersonMeshes.HipHeight, 0f);
        // PERF: only the torso and the legs throw shadows; the arms' would hardly show and cost a draw each.
        var torso = Part(hips, "torso", Vector3.Zero, meshes.Torso, shadows: true);
        Part(torso, "armL", new Vector3(-meshes.ShoulderX, PersonMeshes.ShoulderHeight, 0f), meshes.Arm, shadows: false);
        Part(torso, "armR", new Vector3(meshes.ShoulderX, PersonMeshes.ShoulderHeight, 0f), meshes.Arm, shadows: false);
        var legL = Part(hips, "legL", new Vector3(-meshes.HipX, 0f, 0f), meshes.Thigh, shadows: true);
        var legR = Part(hips, "legR", new Vector3(meshes.HipX, 0f, 0f), meshes.Thigh, shadows: true);
        Part(legL, "shinL", new Vector3(0f, -PersonMeshes.ThighLength, 0f), meshes.Shin, shadows: true);
        Part(legR, "shinR", new Vector3(0f, -PersonMeshes.ThighLength, 0f), meshes.Shin, shadows: true);
        return person;
    }

    /// <summary>Gives a person a trigger box and a kinematic body, so it can be touched and carried.</summary>
    public static void AddBody(SceneObject person, float height)
    {
        var body = person.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = person.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = BodySize * new Vector3(1f, height, 1f);
        box.Center = new Vector3(0f, box.Size.Y * 0.5f, 0f);
    }

    /// <summary>The state machine of the boarding people, on the four bool parameters of their controller.</summary>
    public static Animator AddAnimator(SceneObject person, bool seated)
    {
        var a = person.AddComponent<Animator>();
        a.AddState("idle", PersonClips.Idle);
        a.AddState("walk", PersonClips.Walk);
        a.AddState("sitdown", PersonClips.SitDown);
        a.AddState("seated", PersonClips.Seated);
        a.AddState("standup", PersonClips.StandUp);
        if (seated)
        {
            a.SetDefaultState("seated");
        }

        var walk = AnimatorCondition.Bool(PassengerController.WalkParameter, true);
        var noWalk = AnimatorCondition.Bool(PassengerController.WalkParameter, false);
        var sit = AnimatorCondition.Bool(PassengerController.SitParameter, true);
        var noSit = AnimatorCondition.Bool(PassengerController.SitParameter, false);

        // Sitting wins over walking: a rider who reaches the seat keeps "iswalk" on while "issit" is set.
        a.AddTransition("walk", "sitdown", sit);
        a.AddTransition("idle", "sitdown", sit);
        a.AddTransition("sitdown", "seated").WithExitTime();
        a.AddTransition("seated", "standup", noSit);
        a.AddTransition("standup", "idle").WithExitTime();
        a.AddTransition("idle", "walk", walk, noSit);
        a.AddTransition("walk", "idle", noWalk, noSit);
        return a;
    }

    /// <summary>The clip player of the walkers: standing idle first, and the walking clip.</summary>
    public static ClipPlayer AddClipPlayer(SceneObject person)
    {
        var clips = person.AddComponent(new ClipPlayer { PlayOnStart = true });
        clips.AddClip(PersonClips.Idle);
        clips.AddClip(PersonClips.Walk);
        return clips;
    }

    private SceneObject Part(SceneObject parent, string name, Vector3 at, Mesh mesh, bool shadows)
    {
        var part = parent.CreateChild(name);
        part.Transform.LocalPosition = at;
        part.AddComponent(new MeshRenderer { Mesh = mesh, Material = material, MaxDrawDistance = DrawDistance, CastShadows = shadows });
        return part;
    }
}
