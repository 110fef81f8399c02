using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// The materials the city is drawn with. Most surfaces share a few textured materials and take their
/// individual colours from vertex colours, so a whole chunk of the city draws in about a dozen calls.
/// </summary>
internal sealed class CityMaterials
{
    public Material Grass { get; } = new("CityGrass", Color.FromRgb(104, 150, 72), ProceduralTexture.Grass)
    {
        TextureScale = new Vector2(6f, 6f),
    };

    /// <summary>Road spans: u across the whole 10 m road, v along it (one dash cycle every 9 m).</summary>
    public Material Road { get; } = new("CityRoad", Color.FromRgb(88, 88, 92), ProceduralTexture.AsphaltLaneMarkings)
    {
        TextureScale = new Vector2(CityGrid.RoadWidth, 9f),
    };

    public Material Asphalt { get; } = new("CityAsphalt", Color.FromRgb(84, 84, 88), ProceduralTexture.Asphalt)
    {
        TextureScale = new Vector2(4f, 4f),
    };

    public Material Pavement { get; } = new("CityPavement", Color.FromRgb(196, 192, 184), ProceduralTexture.Pavement)
    {
        TextureScale = new Vector2(1.5f, 1.5f),
        VertexColors = true,
    };

    /// <summary>Flat-coloured props: kerbs, roofs, poles, benches, awnings, tree crowns, paint.</summary>
    public Material Plain { get; } = new("CityPlain", Color.White) { VertexColors = true };

    /// <summary>Low and mid-rise facades: one window every 2.6 m, a floor every 3.2 m.</summary>
    public Material FacadeSmall { get; } = new("CityFacadeSmall", Color.White, ProceduralTexture.BuildingWindows)
    {
        TextureScale = new Vector2(2.6f, 3.2f),
        VertexColors = true,
    };

    /// <summary>Wide-windowed facades for shops, offices and warehouses.</summary>
    public Material FacadeWide { get; } = new("CityFacadeWide", Color.White, ProceduralTexture.BuildingWindows)
    {
        TextureScale = new Vector2(4.5f, 3.6f),
        VertexColors = true,
    };

    /// <summary>Curtain-wall towers: narrow windows, tall floors.</summary>
    public Material FacadeTower { get; } = new("CityFacadeTower", Color.White, ProceduralTexture.BuildingWindows)
    {
        TextureScale = new Vector2(2f, 3.8f),
        VertexColors = true,
    };

    public Material Brick { get; } = new("CityBrick", Color.White, ProceduralTexture.Brick)
    {
        TextureScale = new Vector2(2f, 1f),
        VertexColors = true,
    };

    public Material Metal { get; } = new("CityMetal", Color.White, ProceduralTexture.Metal)
    {
        TextureScale = new Vector2(2f, 2f),
        VertexColors = true,
    };

    public Material Wood { get; } = new("CityWood", Color.FromRgb(150, 104, 62), ProceduralTexture.Wood)
    {
        TextureScale = new Vector2(1f, 1f),
    };

    public Material Water { get; } = new("CityWater", Color.FromRgb(58, 110, 140), ProceduralTexture.Water)
    {
        TextureScale = new Vector2(8f, 8f),
    };

    /// <summary>Street-lamp heads and lit signs.</summary>
    public Material Glow { get; } = new("CityGlow", Color.FromRgb(255, 244, 214))
    {
        Emission = Color.FromRgb(255, 230, 170),
    };
}
