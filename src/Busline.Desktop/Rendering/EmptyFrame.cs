using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// The cheapest frame the window can show: clear and swap, nothing else. The render benchmark measures it
/// in the same run as the game's frames and states their cost as a number of empty frames, which holds
/// still across machines and across a loaded machine far better than frames per second.
/// </summary>
public static class EmptyFrame
{
    /// <summary>Clears the window to the sky colour and presents it. Call with a desktop host open, between its frames.</summary>
    public static void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(135, 181, 230, 255));
        Raylib.EndDrawing();
    }
}
