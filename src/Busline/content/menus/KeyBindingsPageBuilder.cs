/*
 * Builds a hidden dialog that lists the entries of KeyBindingActions.All in a grid, with a key
 * button and a gamepad hint beside each. Build makes the widgets, hands the key captions and the
 * message label to a KeyBindingsPage component on the page, and sends clicks to that component.
 * The page comes back inactive, so the caller has to show it; the close button hides it again.
 */
using System.Globalization;
using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>The key bindings page opened from the settings dialog.</summary>
public static class KeyBindingsPageBuilder
{
    /// <summary>Builds the hidden page on <paramref name="canvas"/>; returns it.</summary>
    public static SceneObject Build(SceneObject canvas, SoundManager? sound)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var (page, card) = MenuKit.Dialog(canvas, "KeyBindings", "Keys and gamepad", null, new Vector2(1040f, 600f));
        var close = MenuKit.IconButton(card, "Close", MenuKit.TopRight, new Vector2(-18f, 18f), 56f, MenuKit.Grey, "CloseKeyBindings", UiIcons.Close);
        close.Clicked += () =>
        {
            sound?.ButtonClickSound();
            page.SetActive(false);
        };

        var actions = KeyBindingActions.All;
        var texts = new UiText[actions.Length];
        var component = page.AddComponent(new KeyBindingsPage { sound = sound });
        UiButton? first = null;
        for (var i = 0; i < actions.Length; i++)
        {
            // A for loop shares one variable between its closures, so without this copy each
            // button would rebind index actions.Length.
            var index = i;
            // Six rows fill a column before the next one starts: i = 7 gives column 1, row 1, so x
            // = 540 and y = 146. The card is 1040 wide, so two columns, or twelve actions, fit.
            var column = i / 6;
            var row = i % 6;
            var x = 40f + (column * 500f);
            var y = 90f + (row * 56f);
            MenuKit.Label(card, "Label" + i.ToString(CultureInfo.InvariantCulture), actions[i].Label, MenuKit.TopLeft, new Vector2(x, y), new Vector2(250f, 48f), 23f, TextAlign.Left);
            var button = MenuKit.Button(card, "Key" + i.ToString(CultureInfo.InvariantCulture), MenuKit.TopLeft, new Vector2(x + 256f, y + 2f), new Vector2(120f, 44f), MenuKit.Blue, nameof(KeyBindingsPage.RebindKey), "-", fontSize: 22f, argument: i.ToString(CultureInfo.InvariantCulture));
            button.Clicked += () => component.RebindKey(index);
            // MenuKit.Button creates the "Text" child only for a non-empty caption, so the "-"
            // passed above is what keeps this lookup from returning null.
            texts[i] = button.SceneObject.FindChild("Text")!.GetComponent<UiText>()!;
            first ??= button;
            MenuKit.Label(card, "Pad" + i.ToString(CultureInfo.InvariantCulture), PadName(actions[i].Operations[0]), MenuKit.TopLeft, new Vector2(x + 386f, y), new Vector2(90f, 48f), 20f, TextAlign.Left, MenuKit.Soft);
        }

        MenuKit.Label(card, "Fixed", "Steering: A / D or Left / Right, or the left stick. Forward and reverse also on Up / Down.\nDialogs: arrows or Tab, Enter, Esc; on the pad the d-pad, A and B.", MenuKit.TopLeft, new Vector2(40f, 432f), new Vector2(960f, 56f), 19f, TextAlign.Left, MenuKit.Soft);
        component.message = MenuKit.Label(card, "Message", string.Empty, MenuKit.BottomLeft, new Vector2(40f, -30f), new Vector2(600f, 40f), 22f, TextAlign.Left, MenuKit.Yellow);
        component.keyTexts = texts;
        var reset = MenuKit.Button(card, "Reset", MenuKit.BottomRight, new Vector2(-36f, -24f), new Vector2(250f, 60f), MenuKit.Grey, nameof(KeyBindingsPage.ResetKeys), "Default keys", UiIcons.Restart, 24f);
        reset.Clicked += component.ResetKeys;
        MenuKit.Focus(page, first, close);
        return page;
    }

    private static string PadName(string operation)
    {
        // The first binding of the operation that has a pad input wins; RightTrigger, for example,
        // becomes "pad RT". Keyboard-only bindings are skipped, and an operation without a pad
        // input gets an empty label.
        foreach (var b in KeyboardControls.Bindings)
        {
            if (b.Operation == operation && b.Pad != PadInput.None)
            {
                return "pad " + b.Pad switch
                {
                    PadInput.RightTrigger => "RT",
                    PadInput.LeftTrigger => "LT",
                    _ => b.Pad.ToString(),
                };
            }
        }

        return string.Empty;
    }
}
