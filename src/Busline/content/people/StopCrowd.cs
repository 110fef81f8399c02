using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// A station group's (or a stop's walkers') people, built when the level starts (or, at the latest, the
/// first time the group is switched on). Only the driven bus's groups of the played level are built, so
/// the other buses' and levels' crowds cost nothing but their plans.
/// </summary>
public sealed class StopCrowd : Component
{
    /// <summary>Walking people farther than this from the camera hold their pose.</summary>
    public const float AnimateDistance = 70f;

    /// <summary>Standing or sitting people farther than this hold their pose: their sway does not show.</summary>
    public const float IdleAnimateDistance = 25f;

    /// <summary>Waiting people carry their bodies only while the bus is this near the stop.</summary>
    public const float BodyDistance = 45f;

    private readonly List<CrowdMember> members = new();
    private readonly List<Sleeper> sleepers = new();
    private bool bodiesOn = true;

    // The first frames pose everybody once (a bench sitter must not stand on the bench from afar).
    private int warmFrames = 3;

    /// <summary>The stop whose frame the members' places are given in.</summary>
    public SceneObject? Stop { get; set; }

    /// <summary>The money effect the walkers play when they pay.</summary>
    public SceneObject? Dollar { get; set; }

    /// <summary>The cash label the walkers update.</summary>
    public UiText? CashText { get; set; }

    /// <summary>How many people the group gets.</summary>
    public int PlannedCount => members.Count;

    /// <summary>How many of them may board.</summary>
    public int PlannedBoarders
    {
        get
        {
            var n = 0;
            foreach (var m in members)
            {
                n += m.Role == CrowdRole.Boarder ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Whether the people have been built.</summary>
    public bool IsBuilt { get; private set; }

    internal void Add(CrowdMember member) => members.Add(member);

    internal IReadOnlyList<CrowdMember> Members => members;

    protected override void OnCreate() => Build();

    /// <summary>
    /// Puts the planned people into the scene, once; they stay switched off with the group until it is
    /// shown. The level builds its route's groups of the driven bus when it starts, so a stop coming up
    /// creates nothing.
    /// </summary>
    public void Build()
    {
        if (IsBuilt)
        {
            return;
        }

        IsBuilt = true;
        var frame = (Stop ?? SceneObject).Transform;
        var figure = PersonFigure.Default;
        for (var i = 0; i < members.Count; i++)
        {
            var person = StopPeople.Spawn(figure, SceneObject, "p" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), members[i], frame, Dollar, CashText);
            person.GetComponent<Animator>()?.PrepareClips();
            person.GetComponent<ClipPlayer>()?.PrepareClips();
            sleepers.Add(new Sleeper(
                person.Transform,
                person.GetComponent<Animator>(),
                person.GetComponent<ClipPlayer>(),
                person.Find("model/hips/torso")?.GetComponent<MeshRenderer>(),
                person.GetComponent<Collider>(),
                person.GetComponent<RigidBody>()));
        }
    }

    // PERF: a crowd of eight at every stop would otherwise pose and carry bodies every frame wherever the
    // bus is. People out of sight or far from the camera hold their pose; people still waiting carry their
    // trigger bodies only while the bus is near. Those who have left the group (boarded, alighted) are
    // no longer the crowd's business.
    protected override void OnFrame()
    {
        var cameras = Engine.Rendering.DrawnCameras;
        var eye = cameras.Count > 0 ? cameras[0].Transform.Position : new Vector3(float.MaxValue);
        var bus = Engine.FindWithTag(characterMovement.PlayerTag);
        var centre = (Stop ?? SceneObject).Transform.Position;
        var near = bus is not null && Vector3.DistanceSquared(bus.Transform.Position, centre) < BodyDistance * BodyDistance;
        var switchBodies = near != bodiesOn;
        bodiesOn = near;
        var warm = warmFrames > 0;
        warmFrames--;
        for (var i = 0; i < sleepers.Count; i++)
        {
            var p = sleepers[i];
            if (p.Transform.Parent != Transform)
            {
                continue;
            }

            var moving = p.Clips is not null
                ? p.Clips.IsPlaying(PersonStep.WalkClip)
                : p.Animator is not null && p.Animator.GetBool(PassengerController.WalkParameter);
            var reach = moving ? AnimateDistance : IdleAnimateDistance;
            var awake = warm || p.Torso is null
                || (p.Torso.IsVisible && Vector3.DistanceSquared(p.Transform.Position, eye) < reach * reach);
            if (p.Animator is not null)
            {
                p.Animator.Enabled = awake;
            }

            if (p.Clips is not null)
            {
                p.Clips.Enabled = awake;
            }

            if (switchBodies)
            {
                if (p.Body is not null)
                {
                    p.Body.Enabled = near;
                }

                if (p.RigidBody is not null)
                {
                    p.RigidBody.Enabled = near;
                }
            }
        }
    }

    private readonly record struct Sleeper(Transform Transform, Animator? Animator, ClipPlayer? Clips, MeshRenderer? Torso, Collider? Body, RigidBody? RigidBody);
}
