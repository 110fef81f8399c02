namespace Busline.Engine;

/// <summary>The two movement axes; <see cref="InputState.GetAxis(string)"/> knows them as "Horizontal" and "Vertical".</summary>
public enum Axis
{
    /// <summary>Left (-1) to right (+1): A/D, Left/Right arrows, left stick X.</summary>
    Horizontal,

    /// <summary>Back (-1) to forward (+1): S/W, Down/Up arrows, left stick Y.</summary>
    Vertical,
}
