namespace Busline.Engine;

/// <summary>Gamepad buttons, as flags so a whole pad fits in one value.</summary>
[Flags]
public enum GamepadButtons
{
    /// <summary>No button.</summary>
    None = 0,

    /// <summary>Bottom face button.</summary>
    A = 1 << 0,

    /// <summary>Right face button.</summary>
    B = 1 << 1,

    /// <summary>Left face button.</summary>
    X = 1 << 2,

    /// <summary>Top face button.</summary>
    Y = 1 << 3,

    /// <summary>Left shoulder button.</summary>
    LeftBumper = 1 << 4,

    /// <summary>Right shoulder button.</summary>
    RightBumper = 1 << 5,

    /// <summary>Back (View, Select).</summary>
    Back = 1 << 6,

    /// <summary>Start (Menu).</summary>
    Start = 1 << 7,

    /// <summary>D-pad up.</summary>
    DPadUp = 1 << 8,

    /// <summary>D-pad down.</summary>
    DPadDown = 1 << 9,

    /// <summary>D-pad left.</summary>
    DPadLeft = 1 << 10,

    /// <summary>D-pad right.</summary>
    DPadRight = 1 << 11,
}
