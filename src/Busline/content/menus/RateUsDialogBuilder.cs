/*
 * Builds the rating dialog as a tree of widgets and wires it to a RateUsScript added to the dialog
 * object itself. Each star is a faint button with a hidden lit image over it, and a click passes
 * that star's number to SetStars. The script is created first so the handlers can capture it, but
 * it gets the lit stars, the continue button and the thank-you line only at the end, once they
 * exist.
 */
using System.Globalization;
using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>The star-rating dialog: five stars, a thank-you line and a continue button that wakes up with
/// the first rating.</summary>
public static class RateUsDialogBuilder
{
    public const int Stars = 5;

    /// <summary>Builds the hidden dialog on <paramref name="canvas"/> with its <see cref="RateUsScript"/>.</summary>
    public static SceneObject Build(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var (dialog, card) = MenuKit.Dialog(canvas, "RateUsDialoge", "Enjoying Busline?", null, new Vector2(700f, 420f));
        MenuKit.Label(card, "Message", "Tap a star to rate the game.", MenuKit.TopCentre, new Vector2(0f, 84f), new Vector2(620f, 34f), 26f, TextAlign.Center, MenuKit.Soft);
        var rate = dialog.AddComponent(new RateUsScript { RateUsDialoge = dialog });
        var lit = new SceneObject[Stars];
        for (var i = 0; i < Stars; i++)
        {
            // The click handler needs its own copy: the loop has one shared i, which every handler
            // would read as 5 after the loop.
            var stars = i + 1;
            // Puts the third star in the middle: i from 0 to 4 gives x of -200, -100, 0, 100 and
            // 200. The 2 fits a count of five only.
            var x = (i - 2) * 100f;
            var button = UiFactory.Button(card, "Star" + stars.ToString(CultureInfo.InvariantCulture), MenuKit.Centre, new Vector2(x, 10f), new Vector2(84f, 84f), new Color(1f, 1f, 1f, 0.18f), nameof(RateUsScript.SetStars), stars.ToString(CultureInfo.InvariantCulture), UiIcons.Star);
            var on = UiFactory.Image(button.SceneObject, "Lit", MenuKit.Centre, Vector2.Zero, new Vector2(84f, 84f), MenuKit.Yellow, UiIcons.Star);
            // The lit image covers its whole button, so it must not catch the pointer itself.
            on.Element!.RaycastTarget = false;
            on.SceneObject.SetActive(false);
            lit[i] = on.SceneObject;
            button.Clicked += () => rate.SetStars(stars);
        }

        var thanks = MenuKit.Label(card, "FeedBackText", "Thank you for your rating!", MenuKit.Centre, new Vector2(0f, 82f), new Vector2(600f, 34f), 26f, TextAlign.Center, MenuKit.Yellow);
        thanks.SceneObject.SetActive(false);

        var next = MenuKit.Button(card, "ContinueBtn", MenuKit.BottomCentre, new Vector2(0f, -28f), new Vector2(260f, 70f), MenuKit.Yellow, nameof(RateUsScript.Continue), "Continue");
        next.Interactable = false;
        next.Clicked += rate.Continue;
        var attention = new AnimationClip("continue-attention") { Loop = true };
        // Starts and ends at scale 1, so the loop repeats without a jump; the next track uses the
        // same keys to keep the proportions.
        attention.AddTrack(string.Empty, AnimatedProperty.LocalScaleX, new Keyframe(0f, 1f), new Keyframe(0.4f, 1.08f), new Keyframe(0.8f, 1f));
        attention.AddTrack(string.Empty, AnimatedProperty.LocalScaleY, new Keyframe(0f, 1f), new Keyframe(0.4f, 1.08f), new Keyframe(0.8f, 1f));
        next.SceneObject.AddComponent<ClipPlayer>().AddClip(attention);

        MenuKit.Focus(dialog, null, null);
        rate.starsObj = lit;
        rate.ContinueBtn = next;
        rate.FeedBackText = thanks.SceneObject;
        return dialog;
    }
}
