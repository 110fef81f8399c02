namespace Busline.Engine;

/// <summary>World axes along which a rigid body may not move or about which it may not turn.</summary>
[Flags]
public enum RigidbodyConstraints
{
    /// <summary>Free to move and turn.</summary>
    None = 0,

    /// <summary>Keeps the world x position.</summary>
    FreezePositionX = 1 << 1,

    /// <summary>Keeps the world height.</summary>
    FreezePositionY = 1 << 2,

    /// <summary>Keeps the world z position.</summary>
    FreezePositionZ = 1 << 3,

    /// <summary>No turning about the world x axis (no pitching).</summary>
    FreezeRotationX = 1 << 4,

    /// <summary>No turning about the world y axis (no steering).</summary>
    FreezeRotationY = 1 << 5,

    /// <summary>No turning about the world z axis (no rolling).</summary>
    FreezeRotationZ = 1 << 6,

    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}
