/*
 * Composes side-view pictures from flat, rounded UI images, with no bitmap involved. Bus and
 * StopSign each create a parent element, then add pieces in unscaled reference coordinates from
 * its top-left corner; Part applies the scale and Wheel assembles each wheel from several parts.
 * Pieces are added from back to front, so the order of the calls matters as much as their numbers.
 * The parent is returned so that the caller can move the whole picture.
 */
using System.Globalization;
using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>Draws the pictures of the house ads out of UI images: a bus from the side, a bus-stop sign.</summary>
public static class HouseAdArt
{
    private static readonly Vector2 TopLeft = Vector2.Zero;
    private static readonly Color Glass = Color.FromHex("#1D3B5C");
    private static readonly Color Shine = new(0.75f, 0.92f, 1f, 0.22f);
    private static readonly Color Dark = Color.FromHex("#1E2A3A");

    /// <summary>
    /// A bus of <paramref name="style"/> facing right, 600 by 210 reference pixels at scale 1 (a double decker
    /// rises 80 more above that), with its top-left corner at <paramref name="position"/> of
    /// <paramref name="parent"/>.
    /// </summary>
    public static SceneObject Bus(SceneObject parent, string name, Vector2 position, float scale, Color paint, Color accent, BusStyle style = BusStyle.City)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var bus = UiFactory.Element(parent, name, TopLeft, position, new Vector2(600f, 210f) * scale).SceneObject;
        // Roof and skirt are mixed from the paint, so a new paint colour needs no matching shades.
        var roof = Color.Lerp(paint, Color.White, 0.55f);
        Part(bus, "Shadow", 10f, 190f, 590f, 16f, new Color(0f, 0f, 0f, 0.35f), 8f, scale);
        if (style == BusStyle.DoubleDecker)
        {
            // The upper deck: a second row of windows over the first, the roof on top of it.
            Part(bus, "UpperDeck", 0f, -66f, 600f, 100f, paint, 26f, scale);
            // Six windows, 92 apart; the last spans 482 to 560. The deck uses negative y, which
            // leaves the lower body's coordinates the same for all styles.
            for (var i = 0; i < 6; i++)
            {
                Part(bus, "UpperWindow" + i.ToString(CultureInfo.InvariantCulture), 22f + (i * 92f), -48f, 78f, 52f, Glass, 8f, scale);
            }

            Part(bus, "Roof", 30f, -74f, 540f, 14f, roof, 6f, scale);
        }
        else
        {
            Part(bus, "Roof", 110f, 0f, 260f, 18f, roof, 6f, scale);
        }

        Part(bus, "Body", 0f, 14f, 600f, 162f, paint, style == BusStyle.Retro ? 48f : 22f, scale);
        Part(bus, "Stripe", 0f, 118f, 600f, 14f, accent, 0f, scale);
        Part(bus, "Skirt", 6f, 150f, 588f, 24f, Color.Lerp(paint, Color.Black, 0.22f), 10f, scale);
        // Five windows, 84 apart; the last ends at 430, short of the door at 452.
        for (var i = 0; i < 5; i++)
        {
            var x = 22f + (i * 84f);
            var n = i.ToString(CultureInfo.InvariantCulture);
            Part(bus, "Window" + n, x, 34f, 72f, 64f, Glass, 8f, scale);
            Part(bus, "Shine" + n, x + 6f, 40f, 22f, 52f, Shine, 5f, scale);
        }

        Part(bus, "Door", 452f, 34f, 62f, 132f, Glass, 6f, scale);
        Part(bus, "DoorSplit", 482f, 34f, 3f, 132f, Dark, 0f, scale);
        Part(bus, "Windscreen", 526f, 28f, 64f, 92f, Glass, 12f, scale);
        Part(bus, "WindscreenShine", 534f, 34f, 16f, 78f, Shine, 5f, scale);
        Part(bus, "Sign", 140f, 20f, 180f, 12f, Dark, 3f, scale);
        // Details that only some styles have, added after the body so that they lie on it. City
        // and DoubleDecker match no case and get nothing here.
        switch (style)
        {
            case BusStyle.Articulated:
                // The bellows of the joint, with its own axle under the rear half.
                Part(bus, "Joint", 257f, 20f, 22f, 150f, Dark, 4f, scale);
                for (var i = 0; i < 4; i++)
                {
                    Part(bus, "Fold" + i.ToString(CultureInfo.InvariantCulture), 260f + (i * 5f), 24f, 2f, 142f, Color.FromHex("#3A4658"), 0f, scale);
                }

                break;
            case BusStyle.Electric:
                var plug = Part(bus, "Badge", 200f, 104f, 40f, 40f, Color.FromHex("#7BE0A8"), 20f, scale);
                // A child of the badge, so its offset is zero and its box matches the badge's.
                // Texts do not go through Part and must multiply position, size and font size by
                // the scale themselves.
                var e = UiFactory.Text(plug.SceneObject, "E", "E", TopLeft, Vector2.Zero, new Vector2(40f, 40f) * scale, 28f * scale);
                e.Bold = true;
                e.Color = Dark;
                break;
            case BusStyle.School:
                // The box is taller than the dark sign board but shares its centre at y 26.
                var sign = UiFactory.Text(bus, "SchoolSign", "SCHOOL BUS", TopLeft, new Vector2(140f, 14f) * scale, new Vector2(180f, 24f) * scale, 16f * scale);
                sign.Bold = true;
                sign.Color = Color.FromHex("#F6B92F");
                break;
            case BusStyle.Retro:
                Part(bus, "Chrome", 0f, 106f, 600f, 6f, Color.FromHex("#D9DEE6"), 0f, scale);
                break;
        }
        Part(bus, "Headlight", 580f, 132f, 18f, 14f, Color.FromHex("#FFF4C2"), 5f, scale);
        Part(bus, "Taillight", 2f, 132f, 12f, 16f, Color.FromHex("#E33B2E"), 4f, scale);
        Part(bus, "Bumper", 560f, 162f, 42f, 12f, Dark, 5f, scale);
        // Wheels come last, over the body's lower edge. The middle arch spans 285 to 375, clear of
        // the joint and of the front arch, which starts at 417.
        Wheel(bus, "WheelBack", 110f, scale);
        if (style == BusStyle.Articulated)
        {
            Wheel(bus, "WheelMiddle", 330f, scale);
        }

        Wheel(bus, "WheelFront", 462f, scale);
        return bus;
    }

    /// <summary>A bus-stop sign on its pole, 70 by 260 reference pixels at scale 1.</summary>
    public static SceneObject StopSign(SceneObject parent, string name, Vector2 position, float scale, Color accent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var sign = UiFactory.Element(parent, name, TopLeft, position, new Vector2(70f, 260f) * scale).SceneObject;
        Part(sign, "Pole", 31f, 40f, 8f, 220f, Color.FromHex("#A9B4C2"), 3f, scale);
        // A radius of half the size makes the plate a disc. It is added after the pole and hides
        // its top 30 units; both are centred on x 35.
        Part(sign, "Plate", 0f, 0f, 70f, 70f, accent, 35f, scale);
        var letter = UiFactory.Text(sign, "Letter", "H", TopLeft, Vector2.Zero, new Vector2(70f, 70f) * scale, 44f * scale);
        letter.Bold = true;
        letter.Color = Dark;
        return sign;
    }

    /// <summary>
    /// Takes the wheel's centre; the height is fixed at 176, the bottom edge of the body (14 +
    /// 162).
    /// </summary>
    private static void Wheel(SceneObject bus, string name, float centreX, float scale)
    {
        const float size = 74f;
        const float arch = 90f;
        var wheelArch = Part(bus, name + "Arch", centreX - (arch / 2f), 176f - (arch / 2f), arch, arch, Color.FromHex("#2A2F38"), arch / 2f, scale);
        // Only half of the arch disc is filled, divided at its centre height, so it does not show
        // as a full circle around the tyre.
        wheelArch.FillMethod = FillMethod.Vertical;
        wheelArch.FillOrigin = 1;
        wheelArch.FillAmount = 0.5f;
        var tyre = Part(bus, name, centreX - (size / 2f), 176f - (size / 2f), size, size, Color.FromHex("#12161D"), size / 2f, scale);
        // Rim and hub are placed in the tyre's own coordinates: 19 + 36 + 19 and 31 + 12 + 31 both
        // make 74, which centres them. A new tyre size needs new numbers here.
        Part(tyre.SceneObject, "Rim", 19f, 19f, 36f, 36f, Color.FromHex("#A9B4C2"), 18f, scale);
        Part(tyre.SceneObject, "Hub", 31f, 31f, 12f, 12f, Color.FromHex("#4A5566"), 6f, scale);
    }

    /// <summary>
    /// Scales position, size and corner radius alike, so callers pass plain reference units and
    /// must not scale them first. At 0.8 the door's x of 452 becomes 361.6. Parts ignore the
    /// pointer, leaving clicks to whatever the picture is drawn over.
    /// </summary>
    private static UiImage Part(SceneObject parent, string name, float x, float y, float width, float height, Color color, float radius, float scale)
    {
        var image = UiFactory.Image(parent, name, TopLeft, new Vector2(x, y) * scale, new Vector2(width, height) * scale, color);
        image.CornerRadius = radius * scale;
        image.Element!.RaycastTarget = false;
        return image;
    }
}
