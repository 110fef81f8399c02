using System.Numerics;

namespace Busline.Engine;

/// <summary>How a mesh's surface looks. Shared between renderers; the renderer reads it every frame.</summary>
public sealed class Material
{
    public Material()
    {
    }

    public Material(string name, Color color, ProceduralTexture texture = ProceduralTexture.None)
    {
        Name = name;
        Color = color;
        Texture = texture;
    }

    /// <summary>Name for logs and debugging.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>Base colour (tints the texture and the vertex colours). Alpha is used when <see cref="Transparent"/>.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Procedural texture, or <see cref="ProceduralTexture.None"/>.</summary>
    public ProceduralTexture Texture { get; set; }

    /// <summary>
    /// World metres per texture repeat along u and v. Mesh uvs are in metres, so the renderer samples the
    /// texture at uv / TextureScale.
    /// </summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Light the surface gives off itself (lamps, lit windows); black for none.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Drawn in its colour without lighting or shadows (sky, map icons, lines).</summary>
    public bool Unlit { get; set; }

    /// <summary>Alpha-blended and drawn after opaque surfaces.</summary>
    public bool Transparent { get; set; }

    /// <summary>Multiplies the mesh's vertex colours into the colour (merged scenery of many colours).</summary>
    public bool VertexColors { get; set; }

    /// <summary>Whether <see cref="Emission"/> is not black.</summary>
    public bool IsEmissive => Emission.R > 0f || Emission.G > 0f || Emission.B > 0f;

    /// <inheritdoc />
    public override string ToString() => Name.Length > 0 ? Name : $"Material({Color})";
}
