using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// Makes its object the root of a screen-space UI: the object's rectangle is the whole screen, and every
/// UI object below it is laid out in reference pixels that <see cref="ScaleFactor"/> turns into screen
/// pixels. Enabled canvases on active objects are listed in <see cref="UiSystem.Canvases"/>.
/// </summary>
/// <remarks>
/// A canvas below another canvas starts a UI of its own: the outer canvas neither draws nor hits its
/// objects.
/// </remarks>
public sealed class Canvas : Component
{
    /// <summary>The screen size the UI is designed for.</summary>
    public static readonly Vector2 DefaultReferenceResolution = new(1280f, 720f);

    private int sortOrder;

    internal bool Registered;
    internal long RegistrationOrder;

    /// <summary>Canvases with a higher sort order draw on top of lower ones and are hit first; equal orders
    /// go by when they were enabled, later on top.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value)
            {
                return;
            }

            sortOrder = value;
            if (Registered)
            {
                Engine.Ui.Resort();
            }
        }
    }

    /// <summary>The screen size in pixels the layout is designed for; 1280x720 unless set.</summary>
    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>0 scales with the screen width only, 1 with the height only; between them the two ratios
    /// are blended logarithmically. Default 0.5.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Screen pixels per reference pixel at the current screen size.</summary>
    public float ScaleFactor =>
        ComputeScaleFactor(Engine.App.ScreenWidth, Engine.App.ScreenHeight, ReferenceResolution, MatchWidthOrHeight);

    /// <summary>
    /// The scale factor for a screen size: the width and height ratios to the reference blended in log
    /// space, so 0.5 gives the geometric mean and halving one side counts as much as doubling the other.
    /// </summary>
    public static float ComputeScaleFactor(int screenWidth, int screenHeight, Vector2 referenceResolution, float match)
    {
        if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f || screenWidth <= 0 || screenHeight <= 0)
        {
            return 1f;
        }

        var m = Math.Clamp(float.IsNaN(match) ? 0.5f : match, 0f, 1f);
        var logWidth = MathF.Log2(screenWidth / referenceResolution.X);
        var logHeight = MathF.Log2(screenHeight / referenceResolution.Y);
        return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * m));
    }

    /// <summary>
    /// Adds this canvas's enabled elements on active objects to <paramref name="results"/> in draw order
    /// (back to front), leaving out nested canvases. The desktop draws from this.
    /// </summary>
    public void CollectElements(List<UiElement> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        UiSystem.Collect(SceneObject, true, results);
    }

    internal override void EngineEnabled() => Engine.Ui.Register(this);

    internal override void EngineDisabled() => Engine.Ui.Unregister(this);

    internal override void EngineDestroyed() => Engine.Ui.Unregister(this);
}
