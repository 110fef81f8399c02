using Busline.Engine;

namespace Busline;

/// <summary>
/// Runs one signalled intersection's lamps: the arms (children 0..2, or 0..3) get green one after the
/// other, with a yellow phase between two greens in which the arm whose green ends and the arm whose green
/// comes next both show yellow. Each arm's children 0, 1, 2 are its red, yellow and green lamps; a phase
/// switches exactly one of them on per arm. Nothing else is stored: others read an arm's state from which
/// lamp object is active.
/// </summary>
public sealed class ChowkSignalManager : Component
{
    private const int Red = 0;
    private const int Yellow = 1;
    private const int Green = 2;

    // Which delay a phase waits: the green of arms 0 and 2, a yellow, or the green of arms 1 and 3.
    private const int GreenWait = 0;
    private const int YellowWait = 1;
    private const int RedWait = 2;

    private static readonly int[][] ThreeArms =
    [
        [Green, Red, Red, GreenWait],
        [Yellow, Yellow, Red, YellowWait],
        [Red, Green, Red, RedWait],
        [Red, Yellow, Yellow, YellowWait],
        [Red, Red, Green, GreenWait],
        [Yellow, Red, Yellow, YellowWait],
    ];

    private static readonly int[][] FourArms =
    [
        [Green, Red, Red, Red, GreenWait],
        [Yellow, Yellow, Red, Red, YellowWait],
        [Red, Green, Red, Red, RedWait],
        [Red, Yellow, Yellow, Red, YellowWait],
        [Red, Red, Green, Red, GreenWait],
        [Red, Red, Yellow, Yellow, YellowWait],
        [Red, Red, Red, Green, RedWait],
        [Yellow, Red, Red, Yellow, YellowWait],
    ];

    /// <summary>3 selects the three-arm cycle; any other value the four-arm cycle.</summary>
    public int signalChowkType = 3;

    /// <summary>Seconds of green for arms 0 and 2.</summary>
    public float greenLightDelay;

    /// <summary>Seconds of every yellow phase.</summary>
    public float YellowLightDelay;

    /// <summary>Seconds of green for arms 1 and 3 (the name is the content's; it is not a red phase).</summary>
    public float RedLightDelay;

    /// <summary>Length of one whole cycle in seconds, for the delays as they stand.</summary>
    public float CycleLength => signalChowkType == 3
        ? 2f * greenLightDelay + RedLightDelay + 3f * YellowLightDelay
        : 2f * greenLightDelay + 2f * RedLightDelay + 4f * YellowLightDelay;

    protected override void OnStart() => StartRoutine(Cycle());

    // The cycle repeats with no gap: after the last phase's wait the first phase is set in the same frame.
    // It ends with the object (an inactive intersection keeps its last pattern) and never restarts itself.
    private IEnumerator<Wait> Cycle()
    {
        var table = signalChowkType == 3 ? ThreeArms : FourArms;
        var arms = table[0].Length - 1;
        while (true)
        {
            for (var p = 0; p < table.Length; p++)
            {
                var phase = table[p];
                for (var a = 0; a < arms; a++)
                {
                    var arm = SceneObject.GetChild(a);
                    var lit = phase[a];
                    arm.GetChild(Red).SetActive(lit == Red);
                    arm.GetChild(Yellow).SetActive(lit == Yellow);
                    arm.GetChild(Green).SetActive(lit == Green);
                }

                yield return Wait.Scaled(phase[arms] switch
                {
                    GreenWait => greenLightDelay,
                    YellowWait => YellowLightDelay,
                    _ => RedLightDelay,
                });
            }
        }
    }
}
