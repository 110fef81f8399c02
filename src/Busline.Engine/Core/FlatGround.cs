namespace Busline.Engine;

/// <summary>Level ground at y = 0 everywhere: what a scene stands on until its content lays out another.</summary>
public sealed class FlatGround : IGroundSurface
{
    private FlatGround()
    {
    }

    /// <summary>The one flat ground.</summary>
    public static FlatGround Instance { get; } = new();

    /// <inheritdoc />
    public float HeightAt(float x, float z) => 0f;
}
