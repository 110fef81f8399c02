using Busline.Engine;

namespace Busline;

/// <summary>
/// The vehicle controller's on-screen steering controls: steering buttons for the touch scheme, a tilt
/// hint for tilt, the wheel for the steering-wheel scheme. Follows the controller type as it changes.
/// </summary>
public sealed class MobileControlsView : Component
{
    public SceneObject? buttons;
    public SceneObject? tilt;
    public SceneObject? wheel;

    protected override void OnEnabled()
    {
        VehicleControllerSettings.MobileControllerTypeChanged += Show;
        Show(VehicleControllerSettings.MobileControllerType);
    }

    protected override void OnDisabled() => VehicleControllerSettings.MobileControllerTypeChanged -= Show;

    private void Show(int type)
    {
        buttons?.SetActive(type == 0);
        tilt?.SetActive(type == 1);
        wheel?.SetActive(type == 2);
    }
}
