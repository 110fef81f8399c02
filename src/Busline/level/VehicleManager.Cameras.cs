using Busline.Engine;

namespace Busline;

public sealed partial class VehicleManager
{
    /// <summary>The camera controller, which learns each bus's camera positions.</summary>
    public CameraController? campos;

    partial void HandToCameras(SceneObject bus) => campos?.SetDefaultCam(bus);
}
