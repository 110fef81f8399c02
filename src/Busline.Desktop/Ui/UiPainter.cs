/*
 * Paints one frame of UI from the engine's canvases. Draw visits the active ones, and DrawObject
 * walks each tree, passing every object its parent's rectangle and scale, which the element's
 * Layout turns into its own. DrawWidgets then sends each enabled widget to a method that converts
 * colours and calls Shapes, IconPainter or the font set, and the children follow. Elements are
 * laid out unrotated; rotation sits on Rlgl's matrix stack, so a push must be popped after the
 * children. Draw flushes what is still queued at the end.
 */
using System.Numerics;
using Busline.Engine;
using Raylib_cs;
using EColor = Busline.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Busline.Desktop.Ui;

/// <summary>
/// Draws every canvas of the engine's UI over the 3D view: canvases by sort order, each one's objects in
/// hierarchy order, so later siblings and children draw on top exactly as the hit tests see them.
/// </summary>
internal sealed class UiPainter
{
    private readonly GameEngine engine;
    private readonly FontSet fonts;
    private readonly IconPainter icons;

    public UiPainter(GameEngine engine, FontSet fonts)
    {
        this.engine = engine;
        this.fonts = fonts;
        icons = new IconPainter(fonts);
    }

    /// <summary>Number of elements drawn in the last frame.</summary>
    public int ElementsDrawn { get; private set; }

    public void Draw()
    {
        ElementsDrawn = 0;
        var canvases = engine.Ui.Canvases;
        var focused = engine.Ui.FocusedButton;
        // Null when nothing is focused or the button has no element, and then no canvas in the
        // loop matches; a match therefore guarantees the element that DrawFocusRing needs.
        var focusCanvas = focused?.Element?.Canvas;
        var screen = new RectF(0f, 0f, engine.App.ScreenWidth, engine.App.ScreenHeight);
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            var obj = canvas.SceneObject;
            var scale = new Vector2(canvas.ScaleFactor);
            DrawObject(obj, screen, scale, true);

            // Over its own canvas and under any canvas above it, as the pointer would see the button.
            if (canvas == focusCanvas)
            {
                DrawFocusRing(focused!);
            }
        }

        // Draws what is still queued, so the whole UI has been sent off when this method returns.
        Rlgl.DrawRenderBatchActive();
    }

    private void DrawObject(SceneObject obj, in RectF rect, Vector2 scale, bool isRoot)
    {
        // An object without an element draws nothing itself and hands its parent's rectangle and
        // scale on to its children.
        var element = obj.GetComponent<UiElement>();
        var ownRect = rect;
        var ownScale = scale;
        var rotated = false;

        // The canvas object's own rectangle is the screen (a full-screen backdrop may sit on it).
        if (element is not null && !isRoot)
        {
            // Layout runs even for a disabled element, because its children are still placed
            // inside its rectangle and may be drawn.
            ownRect = element.Layout(rect, scale, out ownScale);
        }

        if (element is { IsActiveAndEnabled: true })
        {
            var rotation = isRoot ? 0f : element.Rotation;
            // The finite check matters because NaN also differs from 0, and one NaN in the matrix
            // would spoil the position of this element and all below it.
            if (rotation != 0f && float.IsFinite(rotation))
            {
                // Rotation turns the element and everything below it about its pivot. Rlgl transforms
                // batch vertices as they are added, so no flush is needed around this.
                var pivot = new Vector2(
                    ownRect.X + (element.Pivot.X * ownRect.Width),
                    ownRect.Y + (element.Pivot.Y * ownRect.Height));
                // The last call applies to a vertex first: move the pivot to the origin, rotate,
                // move back. A pivot of (0.5, 0.5) on a 40 by 20 rectangle at (100, 100) turns
                // about (120, 110).
                Rlgl.PushMatrix();
                Rlgl.Translatef(pivot.X, pivot.Y, 0f);
                Rlgl.Rotatef(rotation, 0f, 0f, 1f);
                Rlgl.Translatef(-pivot.X, -pivot.Y, 0f);
                rotated = true;
            }

            DrawWidgets(obj, ownRect, ownScale);
            ElementsDrawn++;
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;

            // A nested canvas is a UI of its own and is drawn from the canvas list.
            if (!child.ActiveInHierarchy || child.GetComponent<Canvas>() is not null)
            {
                continue;
            }

            DrawObject(child, ownRect, ownScale, false);
        }

        // Popped only after the children, so they turn with their parent; leaving the matrix
        // pushed would rotate later siblings too.
        if (rotated)
        {
            Rlgl.PopMatrix();
        }
    }

    /// <summary>A white rounded ring just outside the focused button, breathing gently so it catches the eye.
    /// White, so it never reads as the yellow marks of a chosen option or a lit indicator.</summary>
    private void DrawFocusRing(UiButton button)
    {
        var element = button.Element!;
        var rect = element.ScreenRect;
        var scale = element.PixelScale;
        var k = MathF.Min(scale.X, scale.Y);
        var gap = 7f * k;
        var thickness = MathF.Max(2f, 4f * k);
        var ring = new RectF(rect.X - gap, rect.Y - gap, rect.Width + (2f * gap), rect.Height + (2f * gap));
        // Adding the gap keeps the ring's corners concentric with the button's: a radius of 8 at
        // scale 1 gives 15. Buttons without an image count as having 8.
        var radius = ((button.GetComponent<UiImage>()?.CornerRadius ?? 8f) * k) + gap;
        var pulse = 0.8f + (0.2f * MathF.Sin((float)engine.Time.RealTime * 5f));
        // The outline is drawn inward from its edge, so a halo grown by one thickness and two
        // thick shows as a dark rim just outside the white ring, which covers its inner half.
        var halo = new RectF(ring.X - thickness, ring.Y - thickness, ring.Width + (2f * thickness), ring.Height + (2f * thickness));
        Shapes.RoundRectOutline(halo, radius + thickness, thickness * 2f, new RColor((byte)0, (byte)0, (byte)0, (byte)90));
        Shapes.RoundRectOutline(ring, radius, thickness, new RColor((byte)255, (byte)255, (byte)255, (byte)(255 * pulse)));
    }

    private void DrawWidgets(SceneObject obj, in RectF rect, Vector2 scale)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiImage { Enabled: true } image:
                    DrawImage(image, rect, scale);
                    break;
                case UiSlider { Enabled: true } slider:
                    DrawSlider(slider, rect, scale);
                    break;
                case UiToggle { Enabled: true } toggle:
                    DrawToggle(toggle, rect, scale);
                    break;
                case UiText { Enabled: true } text:
                    DrawText(text, rect, scale);
                    break;
            }
        }
    }

    private void DrawImage(UiImage image, in RectF rect, Vector2 scale)
    {
        var color = ToRaylib(image.DrawColor);
        if (color.A == 0 || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var fill = image.FillMethod;
        var amount = image.FillAmount;
        if (fill != FillMethod.None && amount <= 0f)
        {
            return;
        }

        var radius = image.CornerRadius * MathF.Min(scale.X, scale.Y);
        if (fill == FillMethod.Radial360 && amount < 1f)
        {
            // A partial radial fill is a bare pie: it returns before the icon and the button lip.
            // At an amount of 1 or more the image goes on as a normal full shape.
            DrawRadial(image, rect, radius, color, amount);
            return;
        }

        // A partial bar is drawn as the shorter rounded shape it is, like a gauge filling up; cheaper
        // than a scissor, which would cost a batch flush per bar.
        var shown = fill is FillMethod.Horizontal or FillMethod.Vertical && amount < 1f
            ? FillClip(rect, fill, image.FillOrigin, amount)
            : rect;

        if (image.Icon is { } icon && icons.Draw(icon, shown, color))
        {
            return;
        }

        // Buttons get a darker lip under them, the pressable look of touch-game buttons.
        if (image.SceneObject.GetComponent<UiButton>() is { Enabled: true } button && radius > 0f && color.A > 200)
        {
            // The lip lies behind the face and would show through it, so nearly opaque buttons
            // alone get one. Its height is 6% of the button's, at least 2 pixels.
            var lip = MathF.Max(2f, shown.Height * 0.06f);
            var r = shown;
            if (button.IsPressed)
            {
                // Pressing drops the face by 0.6 of the lip and shortens it by as much, so its
                // lower edge stays put. With a lip of 5 the face sinks 3 and the visible lip
                // shrinks from 5 to 2.
                Shapes.RoundRect(new RectF(r.X, r.Y + (lip * 0.4f), r.Width, r.Height), radius, Shade(color, 0.6f));
                Shapes.RoundRect(new RectF(r.X, r.Y + (lip * 0.6f), r.Width, r.Height - (lip * 0.6f)), radius, color);
            }
            else
            {
                Shapes.RoundRect(new RectF(r.X, r.Y + lip, r.Width, r.Height), radius, Shade(color, 0.6f));
                Shapes.RoundRect(r, radius, color);
                var shine = new RectF(r.X + (r.Width * 0.06f), r.Y + (r.Height * 0.08f), r.Width * 0.88f, r.Height * 0.3f);
                Shapes.RoundRect(shine, MathF.Min(radius, shine.Height * 0.5f), new RColor((byte)255, (byte)255, (byte)255, (byte)(color.A * 0.12f)));
            }

            return;
        }

        Shapes.RoundRect(shown, radius, color);
    }

    /// <summary>The part of <paramref name="rect"/> that a horizontal or vertical fill shows.</summary>
    internal static RectF FillClip(in RectF rect, FillMethod method, int origin, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (method == FillMethod.Horizontal)
        {
            var w = rect.Width * amount;
            // Origin 1 anchors the bar at the right. A width of 200 at x = 10 with amount 0.25
            // gives 50 pixels, starting at 160 there and at 10 otherwise.
            return origin == 1 ? new RectF(rect.Right - w, rect.Y, w, rect.Height) : new RectF(rect.X, rect.Y, w, rect.Height);
        }

        if (method == FillMethod.Vertical)
        {
            // Origin 0 is the bottom: a fuel bar grows upwards.
            var h = rect.Height * amount;
            // Height 100 at y = 20 with amount 0.3 gives a bar from 90 to 120, or from 20 to 50
            // for origin 1, which hangs from the top.
            return origin == 1 ? new RectF(rect.X, rect.Y, rect.Width, h) : new RectF(rect.X, rect.Bottom - h, rect.Width, h);
        }

        return rect;
    }

    /// <summary>Start angle in Raylib's degrees (0 = right, growing clockwise on screen) of a radial fill origin.</summary>
    internal static float RadialStartAngle(int origin) => origin switch
    {
        1 => 0f,
        2 => 270f,
        3 => 180f,
        _ => 90f,
    };

    private void DrawRadial(UiImage image, in RectF rect, float radius, RColor color, float amount)
    {
        var start = RadialStartAngle(image.FillOrigin);
        var sweep = 360f * amount;
        // Shapes draws nothing unless the first angle is the smaller, so an anticlockwise fill
        // ends at the start angle. A quarter from 270 runs to 360 clockwise, or from 180 to 270
        // the other way.
        var from = image.FillClockwise ? start : start - sweep;
        var to = image.FillClockwise ? start + sweep : start;
        // A radius that reaches half the short side, within half a pixel, means a circle. Anything
        // less is cut from the full rectangle, without rounded corners.
        if (radius * 2f >= MathF.Min(rect.Width, rect.Height) - 0.5f)
        {
            var r = MathF.Min(rect.Width, rect.Height) * 0.5f;
            Shapes.Sector(rect.Center, r, from, to, color);
        }
        else
        {
            Shapes.RectPie(rect, from, to, color);
        }
    }

    private void DrawSlider(UiSlider slider, in RectF rect, Vector2 scale)
    {
        var h = rect.Height;
        var trackH = MathF.Max(4f, h * 0.34f);
        var knobR = h * 0.5f;
        // The track is inset by half a knob radius at each end. A 200 by 40 slider has a radius of
        // 20, so the track starts 10 in and is 180 wide; the maximum stops a very narrow slider
        // from going negative.
        var track = new RectF(rect.X + knobR * 0.5f, rect.Center.Y - (trackH * 0.5f), MathF.Max(0f, rect.Width - knobR), trackH);
        var t = slider.NormalizedValue;
        var dim = slider.Interactable ? 1f : 0.5f;
        Shapes.RoundRect(track, trackH * 0.5f, ToRaylib(slider.TrackColor, dim));
        if (t > 0f)
        {
            Shapes.RoundRect(new RectF(track.X, track.Y, track.Width * t, track.Height), trackH * 0.5f, ToRaylib(slider.FillColor, dim));
        }

        var knob = new Vector2(track.X + (track.Width * t), rect.Center.Y);
        Shapes.Circle(knob + new Vector2(0f, knobR * 0.12f), knobR * 0.92f, new RColor(0, 0, 0, 70));
        Shapes.Circle(knob, knobR * 0.88f, ToRaylib(slider.HandleColor, dim));
        Shapes.Circle(knob, knobR * 0.4f, ToRaylib(slider.FillColor, dim * 0.9f));
    }

    private void DrawToggle(UiToggle toggle, in RectF rect, Vector2 scale)
    {
        var dim = toggle.Interactable ? 1f : 0.5f;
        if (rect.Width >= rect.Height * 1.6f)
        {
            // A wide toggle is a switch: pill track, knob left (off) or right (on).
            var h = rect.Height;
            // Width is capped and the switch stays at the left: a 300 by 40 rectangle gives a pill
            // 84 wide.
            var w = MathF.Min(rect.Width, h * 2.1f);
            var pill = new RectF(rect.X, rect.Y, w, h);
            var track = toggle.IsOn ? ToRaylib(toggle.CheckColor, dim) : new RColor((byte)120, (byte)128, (byte)140, (byte)(255 * dim));
            Shapes.RoundRect(pill, h * 0.5f, track);
            var knobX = toggle.IsOn ? pill.Right - (h * 0.5f) : pill.X + (h * 0.5f);
            Shapes.Circle(new Vector2(knobX, rect.Center.Y + (h * 0.04f)), h * 0.42f, new RColor(0, 0, 0, 60));
            Shapes.Circle(new Vector2(knobX, rect.Center.Y), h * 0.4f, ToRaylib(toggle.BackgroundColor, dim));
        }
        else
        {
            var side = MathF.Min(rect.Width, rect.Height);
            var box = new RectF(rect.X, rect.Center.Y - (side * 0.5f), side, side);
            Shapes.RoundRect(box, side * 0.2f, ToRaylib(toggle.BackgroundColor, dim));
            if (toggle.IsOn)
            {
                icons.Draw("check", box, ToRaylib(toggle.CheckColor, dim));
            }
        }

    }

    private void DrawText(UiText label, in RectF rect, Vector2 scale)
    {
        var text = label.Text;
        if (text.Length == 0)
        {
            return;
        }

        var color = ToRaylib(label.Color);
        if (color.A == 0)
        {
            return;
        }

        var size = label.FontSize * scale.Y;
        // Written as a negated test so that a NaN size is refused along with sizes below one
        // pixel.
        if (!(size >= 1f))
        {
            return;
        }

        var lineHeight = size * FontSet.LineHeight;
        var lineCount = 1;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                lineCount++;
            }
        }

        var blockHeight = (lineCount * lineHeight) - (lineHeight - size);
        var align = label.Alignment;
        var y = align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => rect.Y,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => rect.Bottom - blockHeight,
            _ => rect.Y + ((rect.Height - blockHeight) * 0.5f),
        };

        // Light text gets a soft shadow so it stays readable over the 3D view.
        var shadow = Luminance(label.Color) > 0.6f;
        var shadowOffset = MathF.Max(1f, size * 0.05f);
        var shadowColor = new RColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.45f));

        var span = text.AsSpan();
        while (true)
        {
            var end = span.IndexOf('\n');
            var line = end < 0 ? span : span[..end];
            var width = fonts.Measure(line, size, label.Bold).X;
            var x = align switch
            {
                TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => rect.X,
                TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => rect.Right - width,
                _ => rect.X + ((rect.Width - width) * 0.5f),
            };

            if (line.Length > 0)
            {
                if (shadow)
                {
                    fonts.DrawLine(line, new Vector2(x + (shadowOffset * 0.5f), y + shadowOffset), size, label.Bold, shadowColor);
                }

                fonts.DrawLine(line, new Vector2(x, y), size, label.Bold, color);
            }

            if (end < 0)
            {
                break;
            }

            // Text ending in a newline leaves an empty span, which takes one more pass and then
            // stops; this agrees with the line count above.
            span = span[(end + 1)..];
            y += lineHeight;
        }
    }

    private static float Luminance(EColor c) => (0.3f * c.R) + (0.59f * c.G) + (0.11f * c.B);

    private static RColor Shade(RColor c, float k) => new(
        (byte)Math.Clamp(c.R * k, 0f, 255f), (byte)Math.Clamp(c.G * k, 0f, 255f), (byte)Math.Clamp(c.B * k, 0f, 255f), c.A);

    internal static RColor ToRaylib(EColor c, float alphaScale = 1f) => new(
        ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alphaScale));

    /// <summary>
    /// Clamp lets NaN through, so it is turned into 0 first. Adding 0.5 rounds to nearest: 0.5
    /// becomes 128, and 1 gives 255.5, which the cast cuts to 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f + 0.5f);
}
