using Busline.Engine;

namespace Busline;

/// <summary>
/// A forward-looking probe on the player's bus: two rays along the probe's forward axis look for an
/// intersection arm's stop line (tag "sigstop") and report, once per approach and range, what the arm's
/// lamps show. It only writes the log; nothing in play depends on it.
/// </summary>
public sealed class checkSignalForPlayer : Component
{
    private RaycastHit hit;

    /// <summary>Range of the first (warning) probe.</summary>
    public float distance = 30f;

    /// <summary>Range of the second (stop-line) probe.</summary>
    public float distance1 = 6f;

    private bool detctSignal;
    private bool detctSignal1;

    /// <summary>The first probe has reported the stop line it sees now.</summary>
    public bool DetectedFar => detctSignal;

    /// <summary>The second probe has reported the stop line it sees now.</summary>
    public bool DetectedNear => detctSignal1;

    // Runs in the frame hook, which also runs while the time scale is 0, as a probe that only looks should.
    protected override void OnFrame()
    {
        var origin = Transform.Position;
        var forward = Transform.Forward;
        var log = Engine.Log;

        if (!Engine.Physics.Raycast(origin, forward, out hit, distance, hitTriggers: true))
        {
            TrafficLog.Frame(log, "chalta reh");
            detctSignal = false;
        }
        else if (hit.Collider.CompareTag(TrafficTags.StopLine) && !detctSignal)
        {
            detctSignal = true;
            log.Log("stop now");
            var arm = hit.Collider.Transform.Parent!;
            if (arm.GetChild(0).SceneObject.ActiveSelf)
            {
                log.Log("ruk jao");
            }
            else if (arm.GetChild(1).SceneObject.ActiveSelf)
            {
                log.Log("ready to go");
            }
            else
            {
                log.Log("gooooooooo");
            }
        }

        if (Engine.Physics.Raycast(origin, forward, out hit, distance1, hitTriggers: true))
        {
            if (hit.Collider.CompareTag(TrafficTags.StopLine) && !detctSignal1)
            {
                detctSignal1 = true;
                var arm = hit.Collider.Transform.Parent!;
                log.Log(arm.GetChild(0).SceneObject.ActiveSelf ? "gameover" : "gameover not");
            }
        }
        else if (!detctSignal)
        {
            TrafficLog.Frame(log, "chalta reh");
            detctSignal1 = false;
        }
    }
}
