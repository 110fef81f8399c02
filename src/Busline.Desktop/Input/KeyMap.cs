/*
 * Builds a lookup table once, indexed by engine key value, which InputBridge walks from 0 to Count
 * - 1 on each pump to poll Raylib for the key's state.
 */
using Busline.Engine;
using Raylib_cs;

namespace Busline.Desktop.Input;

/// <summary>The Raylib key code for each of the engine's keys.</summary>
internal static class KeyMap
{
    private static readonly KeyboardKey[] Table = Build();

    /// <summary>Number of engine keys (the enum is dense from 0).</summary>
    public static int Count => Table.Length;

    /// <summary>
    /// The key's value indexes the table directly, so one past RightControl throws
    /// IndexOutOfRangeException.
    /// </summary>
    public static KeyboardKey ToRaylib(Key key) => Table[(int)key];

    private static KeyboardKey[] Build()
    {
        // RightControl has to stay the highest engine key, because its value sets the table
        // length; a slot not filled below keeps the value 0.
        var count = (int)Key.RightControl + 1;
        var table = new KeyboardKey[count];
        for (var i = 0; i < 26; i++)
        {
            // Relies on both enums running from A to Z without gaps; the digit and function key
            // loops need the same.
            table[(int)Key.A + i] = KeyboardKey.A + i;
        }

        for (var i = 0; i < 10; i++)
        {
            table[(int)Key.Digit0 + i] = KeyboardKey.Zero + i;
        }

        for (var i = 0; i < 12; i++)
        {
            table[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        }

        table[(int)Key.Space] = KeyboardKey.Space;
        table[(int)Key.Enter] = KeyboardKey.Enter;
        table[(int)Key.Escape] = KeyboardKey.Escape;
        table[(int)Key.Backspace] = KeyboardKey.Backspace;
        table[(int)Key.Tab] = KeyboardKey.Tab;
        table[(int)Key.Left] = KeyboardKey.Left;
        table[(int)Key.Right] = KeyboardKey.Right;
        table[(int)Key.Up] = KeyboardKey.Up;
        table[(int)Key.Down] = KeyboardKey.Down;
        table[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        table[(int)Key.RightShift] = KeyboardKey.RightShift;
        table[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        table[(int)Key.RightControl] = KeyboardKey.RightControl;
        return table;
    }
}
