namespace Busline.Engine;

/// <summary>
/// The height of the ground a scene stands on: roads, pavements, ramps. Wheels, walkers and movers that keep
/// to the ground read it from <see cref="GameEngine.Ground"/>, which the scene's content sets when it lays the
/// ground out, so what is drawn and what is driven on come from one place.
/// </summary>
public interface IGroundSurface
{
    /// <summary>Height of the ground at a point of the ground plane, metres.</summary>
    /// <param name="x">World x.</param>
    /// <param name="z">World z.</param>
    float HeightAt(float x, float z);
}
