using Busline.Engine;

namespace Busline;

/// <summary>A stand-alone control-scheme picker: the three scheme buttons and a marker on the current one.</summary>
public sealed class Controls : Component
{
    public Transform? T_Steering;
    public Transform? T_Arrows;
    public Transform? T_Tilt;
    public SceneObject? i_SelectedControl;

    protected override void OnStart() => ControlScheme.MarkCurrent(i_SelectedControl, T_Arrows, T_Tilt, T_Steering);

    public void TiltControl(Transform obj) => ControlScheme.Choose(i_SelectedControl, obj, ControlScheme.Tilt);

    public void SteeringControl(Transform obj) => ControlScheme.Choose(i_SelectedControl, obj, ControlScheme.Wheel);

    public void ButtonControl(Transform obj) => ControlScheme.Choose(i_SelectedControl, obj, ControlScheme.Buttons);
}
