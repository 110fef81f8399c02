using System.Globalization;
using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>Press feedback and cash labels shared by the menu screens.</summary>
public static class MenuButtons
{
    private static readonly Vector3 Shrunk = new(0.8f, 0.8f, 0.8f);

    /// <summary>Shrinks a pressed button to 0.8.</summary>
    public static void Shrink(SceneObject? obj)
    {
        if (obj is not null)
        {
            obj.Transform.LocalScale = Shrunk;
        }
    }

    /// <summary>Restores a button's scale to 1.</summary>
    public static void Restore(SceneObject? obj)
    {
        if (obj is not null)
        {
            obj.Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>Shows the stored cash (0 when absent) as a plain decimal number.</summary>
    public static void ShowCash(GameEngine engine, UiText? label)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (label is not null)
        {
            label.Text = engine.Prefs.GetInt(PrefKeys.Cash).ToString(CultureInfo.InvariantCulture);
        }
    }
}
