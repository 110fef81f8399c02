/*
 * Turns hook calls into text entries of the form label.hook, so that tests can compare whole
 * sequences. Frame and late entries also carry the frame number. OnPhysicsStep is not overridden,
 * so physics steps leave no entry.
 */
namespace Busline.Engine.Tests.Core;

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
internal class Recorder : Component
{
    /// <summary>
    /// Starts as a private list; recorders share a journal only when given the same one.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "?";

    public Action<Recorder>? OnCreateAction { get; set; }

    public Action<Recorder>? OnStartAction { get; set; }

    public Action<Recorder>? OnFrameAction { get; set; }

    protected internal override void OnCreate()
    {
        Journal.Add($"{Label}.create");
        // Runs after the entry is written, so whatever the action causes is journalled behind it.
        OnCreateAction?.Invoke(this);
    }

    protected internal override void OnEnabled() => Journal.Add($"{Label}.enable");

    protected internal override void OnStart()
    {
        Journal.Add($"{Label}.start");
        OnStartAction?.Invoke(this);
    }

    protected internal override void OnFrame()
    {
        Journal.Add($"{Label}.frame{Time.FrameCount}");
        OnFrameAction?.Invoke(this);
    }

    protected internal override void OnLateFrame() => Journal.Add($"{Label}.late{Time.FrameCount}");

    protected internal override void OnDisabled() => Journal.Add($"{Label}.disable");

    protected internal override void OnDestroyed() => Journal.Add($"{Label}.destroy");
}
