using Busline.Engine;

namespace Busline;

/// <summary>Keeps another object shown exactly while this one is (the minimap's camera with its panel).</summary>
public sealed class FollowActive : Component
{
    public SceneObject? target;

    protected override void OnEnabled() => target?.SetActive(true);

    protected override void OnDisabled() => target?.SetActive(false);
}
