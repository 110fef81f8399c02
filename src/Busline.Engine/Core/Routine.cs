namespace Busline.Engine;

/// <summary>A running timed routine; keep it to stop the routine later.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    internal Component Owner { get; }

    internal IEnumerator<Wait> Body { get; }

    internal WaitKind WaitKind;
    internal double ResumeAt;
    internal long EarliestFrame;
    internal bool Running;

    /// <summary>True once the routine has finished or was stopped.</summary>
    public bool Stopped { get; internal set; }
}
