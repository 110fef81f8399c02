using Busline.Engine;

namespace Busline;

/// <summary>
/// A three-part marker (the chevrons leading into a bay) lit in a running pattern: one part dark at a
/// time, moving 0, 1, 2, 1, 0, ... every half second.
/// </summary>
public sealed class ParkingAnimScript : Component
{
    /// <summary>Seconds each step of the pattern holds.</summary>
    public const float StepTime = 0.5f;

    protected override void OnStart()
    {
        if (Transform.ChildCount < 3)
        {
            Engine.Log.Error($"Marker '{SceneObject.Path}' needs three parts, has {Transform.ChildCount}.");
            return;
        }

        StartRoutine(Run());
    }

    private IEnumerator<Wait> Run()
    {
        // One endless loop rather than a fresh routine per round: the same pattern, step 1 again in the
        // frame after step 4's wait, without allocating a routine every two seconds.
        while (true)
        {
            yield return Show(1);
            yield return Show(2);
            yield return Show(3);
            yield return Show(4);
        }
    }

    private Wait Show(int step)
    {
        // The dark part of each step: 0, 1, 2, then 1 on the way back.
        var dark = step == 4 ? 1 : step - 1;
        for (var i = 0; i < 3; i++)
        {
            SceneObject.GetChild(i).SetActive(i != dark);
        }

        return Wait.Scaled(StepTime);
    }
}
