using Busline.Engine;

namespace Busline;

/// <summary>
/// A station group's (or a stop's walkers') people, built the first time the group is switched on. Only
/// the driven bus's groups of the played level ever come alive, so the other buses' and levels' crowds
/// cost nothing but their plans.
/// </summary>
public sealed class StopCrowd : Component
{
    private readonly List<CrowdMember> members = new();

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

    protected override void OnCreate()
    {
        IsBuilt = true;
        var frame = (Stop ?? SceneObject).Transform;
        var figure = PersonFigure.Default;
        for (var i = 0; i < members.Count; i++)
        {
            StopPeople.Spawn(figure, SceneObject, "p" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), members[i], frame, Dollar, CashText);
        }
    }
}
