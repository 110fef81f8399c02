namespace Busline.Engine;

/// <summary>
/// Textures the desktop renderer generates itself (no image files ship with the game). Each is tinted by
/// <see cref="Material.Color"/> and repeats every <see cref="Material.TextureScale"/> metres.
/// </summary>
public enum ProceduralTexture
{
    /// <summary>Flat colour.</summary>
    None,
    Asphalt,
    /// <summary>Asphalt with dashed centre and solid edge lines along the texture's v axis.</summary>
    AsphaltLaneMarkings,
    Pavement,
    Grass,
    Water,
    /// <summary>Facade with a grid of windows, one window per repeat.</summary>
    BuildingWindows,
    Brick,
    Wood,
    Metal,
}
