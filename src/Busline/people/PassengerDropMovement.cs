using Busline.Engine;

namespace Busline;

/// <summary>
/// A person who walks straight to the final parking bay's drop point (child 2 of
/// <see cref="LevelManager.lastparking"/>). Nothing in the game sets that bay, so such a person stays put.
/// </summary>
public sealed class PassengerDropMovement : Component
{
    private const float StepWait = 0.01f;

    protected override void OnStart() => StartRoutine(Walk());

    private IEnumerator<Wait> Walk()
    {
        yield return Wait.Scaled(StepWait);
        var clips = GetComponent<ClipPlayer>() ?? GetComponentInChildren<ClipPlayer>();
        while (true)
        {
            var bay = LevelManager.lastparking;
            if (bay is null)
            {
                yield break;
            }

            if (bay.Transform.ChildCount < 3)
            {
                Engine.Log.Error($"Parking bay '{bay.Path}' has no drop point (child 2).");
                yield break;
            }

            var point = bay.GetChild(2).Transform.Position;
            Transform.LookAt(point);
            clips?.Play(PersonStep.WalkClip);
            PersonStep.Towards(Transform, point);
            yield return Wait.Scaled(StepWait);
        }
    }
}
