using Busline.Engine;

namespace Busline;

/// <summary>Opens and closes the ad test panel with F9, over any screen.</summary>
public sealed class TestAdsHotkey : Component
{
    /// <summary>The key that toggles the panel.</summary>
    public const Key ToggleKey = Key.F9;

    public SceneObject? Panel { get; set; }

    protected override void OnFrame()
    {
        if (Panel is not null && Engine.Input.GetKeyDown(ToggleKey))
        {
            Panel.SetActive(!Panel.ActiveSelf);
        }
    }
}
