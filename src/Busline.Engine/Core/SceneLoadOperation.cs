namespace Busline.Engine;

/// <summary>A scene load waiting for the end of the frame.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }

    /// <summary>0 while waiting, 1 once the new scene replaced the old one.</summary>
    public float Progress => IsDone ? 1f : 0f;

    public bool IsDone { get; internal set; }
}
