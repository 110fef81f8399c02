using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>A follow camera that trails a target at a distance and height, turning and rising smoothly.</summary>
public sealed class SmoothFollow1 : Component
{
    public Transform? target;
    public float distance = 15f;
    public float height = 5f;
    public float heightDamping = 3f;
    public float rotationDamping = 3f;
    public bool cameraSwitch;
    public Transform[] cameraSwitchView = Array.Empty<Transform>();

    private int Switch;

    /// <summary>Index of the current entry of the switch views.</summary>
    public int SwitchIndex => Switch;

    /// <summary>Asks for the next of the switch views on the next frame.</summary>
    public void CamBtn() => cameraSwitch = true;

    protected override void OnLateFrame()
    {
        if (target is null)
        {
            return;
        }

        if (cameraSwitch)
        {
            cameraSwitch = false;
            Switch++;
            if (Switch > cameraSwitchView.Length - 1)
            {
                Switch = 0;
            }

            if (cameraSwitchView.Length > 0)
            {
                target = cameraSwitchView[Switch];
            }
        }

        var wantedHeading = target.EulerAngles.Y;
        var wantedHeight = target.Position.Y + height;
        var dt = Time.DeltaTime;
        var heading = MathUtil.LerpAngle(Transform.EulerAngles.Y, wantedHeading, rotationDamping * dt);
        var currentHeight = MathUtil.Lerp(Transform.Position.Y, wantedHeight, heightDamping * dt);

        var back = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, heading, 0f)) * distance;
        var position = target.Position - back;
        position.Y = currentHeight;
        Transform.Position = position;
        Transform.LookAt(target.Position);
    }
}
