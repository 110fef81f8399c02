namespace Busline.Engine;

/// <summary>What an <see cref="Animator"/> does while no camera sees its model.</summary>
public enum AnimatorCullingMode
{
    /// <summary>Poses the model every update, seen or not (the default).</summary>
    AlwaysAnimate,

    /// <summary>
    /// States, transitions, triggers and time go on as always, but the model's parts are posed only while a
    /// camera could see the model at the end of the last frame (a box round the object that holds the
    /// renderers on and below it, on their layers and within their drawing distance); the first update it
    /// is seen again poses it where its clip has got to. For models whose posed parts carry no colliders and
    /// that game logic does not read back (animals, passers-by).
    /// </summary>
    CullUpdateTransforms,
}
