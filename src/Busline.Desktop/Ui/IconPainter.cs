/*
 * Turns an icon name into filled shapes inside a pixel rectangle. Draw rejects unknown names and
 * empty rectangles, then makes two passes, each a Begin that stores the placement and three
 * colours, followed by a Shape that picks the icon's method. Those methods give unit-square
 * coordinates to small helpers, which convert them through P and L and hand pixels to Shapes or,
 * for letters, to the font set. The placement and colours live in fields, so Begin must come
 * before Shape and one instance cannot draw two icons at once.
 */
using System.Numerics;
using Raylib_cs;

namespace Busline.Desktop.Ui;

/// <summary>
/// Draws the game's button pictograms from simple shapes. Every icon is laid out in a unit square
/// (0..1 both ways, y down) centred in its rectangle, drawn once as a soft drop shadow and once in its
/// colour, with details cut in a darker shade of the same colour so it reads on light and dark buttons.
/// </summary>
internal sealed class IconPainter
{
    private readonly FontSet fonts;
    private Vector2 origin;
    private float size;
    /// <summary>
    /// In the shadow pass all three colours hold the same translucent black, so details drawn in
    /// dark or light bring no other colour into the shadow.
    /// </summary>
    private Raylib_cs.Color main;
    private Raylib_cs.Color dark;
    private Raylib_cs.Color light;

    public IconPainter(FontSet fonts) => this.fonts = fonts;

    /// <summary>Whether <paramref name="name"/> is an icon this painter knows.</summary>
    public static bool IsKnown(string name) => name switch
    {
        "arrow-left" or "arrow-right" or "pedal" or "brake" or "horn" or "indicator-left" or "indicator-right"
            or "hazard" or "camera" or "music" or "door" or "fuel" or "pause" or "map" or "star" or "lock"
            or "wheel" or "settings" or "play" or "home" or "restart" or "next" or "close" or "video" or "cash"
            or "bus" or "check" or "handbrake" or "gear-d" or "gear-r" or "speed-up" or "wiper" => true,
        _ => false,
    };

    /// <summary>Draws the icon; returns false (drawing nothing) for an unknown name.</summary>
    public bool Draw(string name, Engine.RectF rect, Raylib_cs.Color color)
    {
        if (!IsKnown(name) || rect.Width <= 0f || rect.Height <= 0f)
        {
            return false;
        }

        var side = MathF.Min(rect.Width, rect.Height);

        // The pedals fill their whole rectangle: they are tall plates, not square pictograms.
        var stretch = name is "pedal" or "brake";
        var box = stretch ? new Vector2(rect.Width, rect.Height) : new Vector2(side, side);
        var topLeft = rect.Center - (box * 0.5f);

        // Drop shadow first, a few percent down and right.
        var shadowOffset = MathF.Max(1f, side * 0.035f);
        // The shadow takes 35% of the icon's own alpha, 89 for an opaque one, so a faded icon
        // fades together with its shadow.
        var shadow = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.35f));
        // At a side of 100 the shadow moves 3.5 pixels down and 2.1 right; the floor of one pixel
        // keeps some offset under tiny icons.
        Begin(topLeft + new Vector2(shadowOffset * 0.6f, shadowOffset), box, shadow, shadow, shadow);
        Shape(name);

        Begin(topLeft, box, color, Shade(color, 0.55f), Shade(color, 1.25f));
        Shape(name);
        return true;
    }

    /// <summary>
    /// Scales brightness and keeps alpha. The clamp comes before the byte cast because a factor
    /// above 1 can pass 255: 220 times 1.25 is 275 and becomes 255.
    /// </summary>
    private static Raylib_cs.Color Shade(Raylib_cs.Color c, float k) => new(
        (byte)Math.Clamp(c.R * k, 0f, 255f),
        (byte)Math.Clamp(c.G * k, 0f, 255f),
        (byte)Math.Clamp(c.B * k, 0f, 255f),
        c.A);

    private void Begin(Vector2 topLeft, Vector2 box, Raylib_cs.Color mainColor, Raylib_cs.Color darkColor, Raylib_cs.Color lightColor)
    {
        origin = topLeft;
        scaleX = box.X;
        scaleY = box.Y;
        // Radii and stroke widths follow the shorter side, so discs stay round when a pedal plate
        // is stretched to a tall rectangle.
        size = MathF.Min(box.X, box.Y);
        main = mainColor;
        dark = darkColor;
        light = lightColor;
    }

    private float scaleX;
    private float scaleY;

    /// <summary>
    /// Maps unit coordinates to pixels per axis: with an origin of (10, 20) and both scales 100,
    /// P(0.5, 0.25) is (60, 45).
    /// </summary>
    private Vector2 P(float u, float v) => new(origin.X + (u * scaleX), origin.Y + (v * scaleY));

    private float L(float units) => units * size;

    private void Shape(string name)
    {
        // These cases must match the names in IsKnown: one listed there but missing here would
        // make Draw return true with nothing drawn, and one added only here would never be
        // reached.
        switch (name)
        {
            case "arrow-left": Arrow(-1f); break;
            case "arrow-right": Arrow(1f); break;
            case "pedal": Pedal(false); break;
            case "brake": Pedal(true); break;
            case "horn": Horn(); break;
            case "indicator-left": Indicator(-1f); break;
            case "indicator-right": Indicator(1f); break;
            case "hazard": Hazard(); break;
            case "camera": Camera(); break;
            case "music": Music(); break;
            case "door": Door(); break;
            case "fuel": Fuel(); break;
            case "pause": Pause(); break;
            case "map": Map(); break;
            // The centre sits a little below the middle because the top tip reaches 0.44 up while
            // the two lower tips reach just 0.36 down.
            case "star": Star(0.5f, 0.52f, 0.44f, main); break;
            case "lock": Lock(); break;
            case "wheel": Wheel(); break;
            case "settings": Gear(); break;
            case "play": Tri(0.3f, 0.18f, 0.3f, 0.82f, 0.82f, 0.5f, main); break;
            case "home": Home(); break;
            case "restart": Restart(); break;
            case "next": Next(); break;
            case "close": Close(); break;
            case "video": Video(); break;
            case "cash": Cash(); break;
            case "bus": Bus(); break;
            case "check": Check(0.5f, 0.5f, 1f, main); break;
            case "handbrake": Handbrake(); break;
            case "gear-d": GearLetter("D"); break;
            case "gear-r": GearLetter("R"); break;
            case "speed-up": SpeedUp(); break;
            case "wiper": Wiper(); break;
        }
    }

    // ---- building blocks ------------------------------------------------------------------------

    private void Tri(float u1, float v1, float u2, float v2, float u3, float v3, Raylib_cs.Color c) =>
        Shapes.Triangle(P(u1, v1), P(u2, v2), P(u3, v3), c);

    /// <summary>
    /// Corners must run in order round the outline, since the shape is split into two triangles
    /// along the line from the first to the third.
    /// </summary>
    private void Quad(float u1, float v1, float u2, float v2, float u3, float v3, float u4, float v4, Raylib_cs.Color c) =>
        Shapes.Quad(P(u1, v1), P(u2, v2), P(u3, v3), P(u4, v4), c);

    private void Box(float u, float v, float w, float h, Raylib_cs.Color c)
    {
        var at = P(u, v);
        Shapes.Rect(new Engine.RectF(at.X, at.Y, w * scaleX, h * scaleY), c);
    }

    private void RoundBox(float u, float v, float w, float h, float radius, Raylib_cs.Color c)
    {
        var at = P(u, v);
        Shapes.RoundRect(new Engine.RectF(at.X, at.Y, w * scaleX, h * scaleY), L(radius), c);
    }

    private void Disc(float u, float v, float r, Raylib_cs.Color c) => Shapes.Circle(P(u, v), L(r), c);

    /// <summary>
    /// Angles pass through unchanged in degrees, 0 to the right and growing clockwise, so 180 to
    /// 360 is the upper half.
    /// </summary>
    private void Ring(float u, float v, float inner, float outer, float from, float to, Raylib_cs.Color c) =>
        Shapes.Ring(P(u, v), L(inner), L(outer), from, to, c);

    private void Line(float u1, float v1, float u2, float v2, float thick, Raylib_cs.Color c)
    {
        // The caps add half the thickness beyond each end: a 0.16 stroke ending at 0.22 reaches
        // out to 0.14.
        Shapes.Line(P(u1, v1), P(u2, v2), L(thick), c);

        // Round caps, so thick strokes meet cleanly at joints.
        Shapes.Circle(P(u1, v1), L(thick) * 0.5f, c);
        Shapes.Circle(P(u2, v2), L(thick) * 0.5f, c);
    }

    private void Letter(string text, float u, float v, float height, Raylib_cs.Color c)
    {
        var px = L(height);
        var extent = fonts.Measure(text, px, true);
        // Centres the text on (u, v) by its measured width, but vertically by the font size, not
        // the measured height.
        var at = P(u, v) - new Vector2(extent.X * 0.5f, px * 0.5f);
        fonts.DrawLine(text, at, px, true, c);
    }

    // ---- the icons -------------------------------------------------------------------------------

    private void Arrow(float dir)
    {
        // A chunky arrow: head plus shaft, like the steering buttons of touch driving games.
        float U(float u) => dir > 0f ? u : 1f - u;
        // U mirrors the layout for a left arrow, turning the tip at 0.92 into 0.08. Mirroring also
        // flips the corner order, which Shapes.Triangle sorts out itself.
        Tri(U(0.92f), 0.5f, U(0.48f), 0.12f, U(0.48f), 0.88f, main);
        // A box needs its left edge, which after mirroring comes from the other end: the shaft
        // covers 0.1 to 0.5 pointing right and 0.5 to 0.9 pointing left, hence the minimum.
        Box(MathF.Min(U(0.1f), U(0.5f)), 0.34f, 0.4f, 0.32f, main);
        Tri(U(0.8f), 0.5f, U(0.54f), 0.28f, U(0.54f), 0.5f, light);
    }

    private void Pedal(bool brake)
    {
        // A rubber-ridged foot plate; the brake is broader than the accelerator.
        var inset = brake ? 0.06f : 0.12f;
        RoundBox(inset, 0.04f, 1f - (2f * inset), 0.92f, 0.12f, main);
        RoundBox(inset + 0.08f, 0.1f, 1f - (2f * inset) - 0.16f, 0.8f, 0.08f, dark);
        var ridges = brake ? 5 : 7;
        // Dividing a fixed 0.74 keeps the ridges inside the dark panel, which ends at 0.9: five
        // ridges are 0.148 apart and the last ends near 0.81.
        var step = 0.74f / ridges;
        for (var i = 0; i < ridges; i++)
        {
            Box(inset + 0.14f, 0.15f + (i * step), 1f - (2f * inset) - 0.28f, step * 0.45f, main);
        }
    }

    private void Horn()
    {
        // A squeeze horn: rubber bulb, a short pipe and a wide flared bell. No sound waves: with waves it
        // reads as the volume button.
        Disc(0.2f, 0.5f, 0.14f, main);
        Box(0.3f, 0.45f, 0.2f, 0.1f, main);
        Quad(0.48f, 0.44f, 0.86f, 0.2f, 0.86f, 0.8f, 0.48f, 0.56f, main);
        Box(0.84f, 0.2f, 0.06f, 0.6f, main);
        Line(0.56f, 0.46f, 0.8f, 0.32f, 0.03f, dark);
    }

    private void Indicator(float dir)
    {
        float U(float u) => dir > 0f ? u : 1f - u;
        Tri(U(0.95f), 0.5f, U(0.55f), 0.15f, U(0.55f), 0.85f, main);
        Box(MathF.Min(U(0.2f), U(0.57f)), 0.36f, 0.37f, 0.28f, main);
        Box(MathF.Min(U(0.05f), U(0.15f)), 0.36f, 0.1f, 0.28f, main);
    }

    private void Hazard()
    {
        // Two nested warning triangles.
        const float T = 0.1f;
        Line(0.5f, 0.12f, 0.9f, 0.84f, T, main);
        Line(0.9f, 0.84f, 0.1f, 0.84f, T, main);
        Line(0.1f, 0.84f, 0.5f, 0.12f, T, main);
        Line(0.5f, 0.4f, 0.68f, 0.72f, 0.06f, main);
        Line(0.68f, 0.72f, 0.32f, 0.72f, 0.06f, main);
        Line(0.32f, 0.72f, 0.5f, 0.4f, 0.06f, main);
    }

    private void Camera()
    {
        RoundBox(0.08f, 0.28f, 0.84f, 0.56f, 0.1f, main);
        RoundBox(0.32f, 0.18f, 0.3f, 0.16f, 0.04f, main);
        // Order makes the lens: the main disc covers the middle of the dark one and leaves a ring
        // 0.07 wide, with the glint on top.
        Disc(0.5f, 0.56f, 0.2f, dark);
        Disc(0.5f, 0.56f, 0.13f, main);
        Disc(0.45f, 0.51f, 0.04f, light);
        Disc(0.8f, 0.38f, 0.04f, dark);
    }

    private void Music()
    {
        // Two beamed quavers.
        Disc(0.3f, 0.76f, 0.12f, main);
        Disc(0.72f, 0.68f, 0.12f, main);
        Box(0.38f, 0.2f, 0.07f, 0.56f, main);
        Box(0.8f, 0.12f, 0.07f, 0.56f, main);
        Quad(0.38f, 0.2f, 0.87f, 0.12f, 0.87f, 0.26f, 0.38f, 0.34f, main);
    }

    private void Door()
    {
        // A folding bus door: frame, two glazed leaves, a grab handle.
        RoundBox(0.18f, 0.08f, 0.64f, 0.86f, 0.06f, main);
        // The order is back to front: dark leaves over the frame, light glass over the leaves,
        // then the handles, mirrored 0.04 either side of the middle.
        Box(0.25f, 0.15f, 0.23f, 0.72f, dark);
        Box(0.52f, 0.15f, 0.23f, 0.72f, dark);
        Box(0.28f, 0.18f, 0.17f, 0.36f, light);
        Box(0.55f, 0.18f, 0.17f, 0.36f, light);
        Box(0.48f, 0.15f, 0.04f, 0.72f, main);
        Box(0.43f, 0.6f, 0.03f, 0.14f, main);
        Box(0.54f, 0.6f, 0.03f, 0.14f, main);
    }

    private void Fuel()
    {
        // A petrol pump with its hose and nozzle.
        RoundBox(0.16f, 0.1f, 0.46f, 0.8f, 0.06f, main);
        Box(0.22f, 0.18f, 0.34f, 0.22f, dark);
        Box(0.1f, 0.86f, 0.58f, 0.08f, main);
        Line(0.62f, 0.3f, 0.78f, 0.3f, 0.06f, main);
        Line(0.78f, 0.3f, 0.84f, 0.4f, 0.06f, main);
        Line(0.84f, 0.4f, 0.84f, 0.7f, 0.06f, main);
        Line(0.84f, 0.7f, 0.72f, 0.74f, 0.06f, main);
        Box(0.28f, 0.5f, 0.22f, 0.04f, dark);
    }

    private void Pause()
    {
        RoundBox(0.24f, 0.16f, 0.18f, 0.68f, 0.04f, main);
        RoundBox(0.58f, 0.16f, 0.18f, 0.68f, 0.04f, main);
    }

    private void Map()
    {
        // A folded map with a location pin.
        Quad(0.08f, 0.24f, 0.36f, 0.14f, 0.36f, 0.8f, 0.08f, 0.9f, main);
        Quad(0.36f, 0.14f, 0.64f, 0.24f, 0.64f, 0.9f, 0.36f, 0.8f, dark);
        Quad(0.64f, 0.24f, 0.92f, 0.14f, 0.92f, 0.8f, 0.64f, 0.9f, main);
        Disc(0.5f, 0.4f, 0.14f, light);
        // The base is 0.12 either side of the middle, just inside the disc's half-width of about
        // 0.126 at that height, so the pin has no shoulders.
        Tri(0.38f, 0.46f, 0.62f, 0.46f, 0.5f, 0.68f, light);
        Disc(0.5f, 0.4f, 0.06f, dark);
    }

    private void Star(float cu, float cv, float outer, Raylib_cs.Color c)
    {
        var inner = outer * 0.45f;
        for (var i = 0; i < 5; i++)
        {
            // Tips are 72 degrees apart starting at -90, which is up because y grows downwards;
            // the notches lie halfway, 36 degrees to each side.
            var a0 = (-90f + (i * 72f)) * MathF.PI / 180f;
            var aL = a0 - (36f * MathF.PI / 180f);
            var aR = a0 + (36f * MathF.PI / 180f);
            // A star is concave, so it is built as ten triangles from the centre, two per tip,
            // rather than as one outline.
            Tri(cu, cv,
                cu + (MathF.Cos(aL) * inner), cv + (MathF.Sin(aL) * inner),
                cu + (MathF.Cos(a0) * outer), cv + (MathF.Sin(a0) * outer), c);
            Tri(cu, cv,
                cu + (MathF.Cos(a0) * outer), cv + (MathF.Sin(a0) * outer),
                cu + (MathF.Cos(aR) * inner), cv + (MathF.Sin(aR) * inner), c);
        }
    }

    private void Lock()
    {
        // An upper half ring forms the shackle. The two boxes continue its band, 0.14 to 0.23 from
        // the middle, down into the body, which starts at 0.44.
        Ring(0.5f, 0.42f, 0.14f, 0.23f, 180f, 360f, main);
        Box(0.27f, 0.4f, 0.09f, 0.08f, main);
        Box(0.64f, 0.4f, 0.09f, 0.08f, main);
        RoundBox(0.18f, 0.44f, 0.64f, 0.48f, 0.08f, main);
        Disc(0.5f, 0.62f, 0.07f, dark);
        Box(0.47f, 0.62f, 0.06f, 0.16f, dark);
    }

    private void Wheel()
    {
        // A steering wheel: rim, three spokes, hub with a horn pad.
        Ring(0.5f, 0.5f, 0.36f, 0.48f, 0f, 360f, main);
        Ring(0.5f, 0.5f, 0.4f, 0.44f, 200f, 340f, light);
        Line(0.14f, 0.48f, 0.5f, 0.5f, 0.1f, main);
        Line(0.86f, 0.48f, 0.5f, 0.5f, 0.1f, main);
        Line(0.5f, 0.5f, 0.5f, 0.88f, 0.12f, main);
        Disc(0.5f, 0.52f, 0.16f, main);
        Disc(0.5f, 0.52f, 0.1f, dark);
    }

    private void Gear()
    {
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            var c = MathF.Cos(a);
            var s = MathF.Sin(a);
            // Pu and Pv turn a point given outwards and sideways from the centre by the tooth's
            // angle. For i = 2, pointing down, (0.46, -0.06) lands at (0.56, 0.96).
            float Pu(float along, float across) => 0.5f + (c * along) - (s * across);
            float Pv(float along, float across) => 0.5f + (s * along) + (c * across);
            Quad(Pu(0.28f, -0.08f), Pv(0.28f, -0.08f), Pu(0.46f, -0.06f), Pv(0.46f, -0.06f),
                Pu(0.46f, 0.06f), Pv(0.46f, 0.06f), Pu(0.28f, 0.08f), Pv(0.28f, 0.08f), main);
        }

        Disc(0.5f, 0.5f, 0.33f, main);
        Disc(0.5f, 0.5f, 0.13f, dark);
    }

    private void Home()
    {
        Tri(0.5f, 0.1f, 0.92f, 0.5f, 0.08f, 0.5f, main);
        Box(0.2f, 0.46f, 0.6f, 0.44f, main);
        Box(0.42f, 0.6f, 0.16f, 0.3f, dark);
        Box(0.66f, 0.16f, 0.1f, 0.2f, main);
    }

    private void Restart()
    {
        // A circular arrow, three quarters round, head at the top.
        Ring(0.5f, 0.54f, 0.24f, 0.36f, -60f, 220f, main);
        Tri(0.64f, 0.02f, 0.66f, 0.44f, 0.9f, 0.24f, main);
    }

    private void Next()
    {
        Tri(0.14f, 0.16f, 0.14f, 0.84f, 0.6f, 0.5f, main);
        Tri(0.42f, 0.16f, 0.42f, 0.84f, 0.88f, 0.5f, main);
    }

    private void SpeedUp()
    {
        // Fast-forward with an end bar: "skip ahead faster".
        Tri(0.1f, 0.2f, 0.1f, 0.8f, 0.46f, 0.5f, main);
        Tri(0.42f, 0.2f, 0.42f, 0.8f, 0.78f, 0.5f, main);
        Box(0.78f, 0.2f, 0.1f, 0.6f, main);
    }

    private void Close()
    {
        Line(0.22f, 0.22f, 0.78f, 0.78f, 0.16f, main);
        Line(0.78f, 0.22f, 0.22f, 0.78f, 0.16f, main);
    }

    private void Video()
    {
        // A film camera: body and lens hood.
        RoundBox(0.06f, 0.26f, 0.6f, 0.48f, 0.08f, main);
        Tri(0.64f, 0.5f, 0.94f, 0.24f, 0.94f, 0.76f, main);
        Tri(0.26f, 0.36f, 0.26f, 0.64f, 0.48f, 0.5f, dark);
    }

    private void Cash()
    {
        // A banknote over another one.
        RoundBox(0.12f, 0.2f, 0.8f, 0.48f, 0.06f, dark);
        RoundBox(0.06f, 0.3f, 0.8f, 0.48f, 0.06f, main);
        RoundBox(0.12f, 0.36f, 0.68f, 0.36f, 0.04f, dark);
        Disc(0.46f, 0.54f, 0.13f, main);
        Letter("$", 0.46f, 0.55f, 0.22f, dark);
    }

    private void Bus()
    {
        // A city bus seen from the side, facing right.
        RoundBox(0.04f, 0.22f, 0.92f, 0.52f, 0.08f, main);
        for (var i = 0; i < 4; i++)
        {
            // A pitch of 0.17 leaves 0.04 between windows; the fourth ends at 0.74, just short of
            // the tall pane at 0.78.
            Box(0.1f + (i * 0.17f), 0.3f, 0.13f, 0.18f, dark);
        }

        Box(0.78f, 0.3f, 0.12f, 0.34f, dark);
        Box(0.04f, 0.56f, 0.72f, 0.04f, light);
        Disc(0.26f, 0.76f, 0.1f, dark);
        Disc(0.7f, 0.76f, 0.1f, dark);
        Disc(0.26f, 0.76f, 0.04f, main);
        Disc(0.7f, 0.76f, 0.04f, main);
    }

    private void Check(float cu, float cv, float scale, Raylib_cs.Color c)
    {
        // Offsets and thickness all take the scale, so the mark shrinks about its centre. At scale
        // 1 it runs (0.2, 0.52), (0.42, 0.74), (0.82, 0.28).
        var t = 0.16f * scale;
        Line(cu - (0.3f * scale), cv + (0.02f * scale), cu - (0.08f * scale), cv + (0.24f * scale), t, c);
        Line(cu - (0.08f * scale), cv + (0.24f * scale), cu + (0.32f * scale), cv - (0.22f * scale), t, c);
    }

    private void Handbrake()
    {
        // The dashboard parking-brake lamp: (( P )).
        Ring(0.5f, 0.5f, 0.25f, 0.32f, 0f, 360f, main);
        // The arcs each span 120 degrees, left and right, leaving gaps of 60 at top and bottom.
        Ring(0.5f, 0.5f, 0.38f, 0.44f, 120f, 240f, main);
        Ring(0.5f, 0.5f, 0.38f, 0.44f, -60f, 60f, main);
        Letter("P", 0.5f, 0.51f, 0.36f, main);
    }

    private void Wiper()
    {
        // A windscreen with its swept arc and the wiper arm standing in it.
        Ring(0.5f, 0.8f, 0.34f, 0.42f, 180f, 360f, main);
        Ring(0.5f, 0.8f, 0.14f, 0.2f, 180f, 360f, main);
        Line(0.5f, 0.8f, 0.72f, 0.34f, 0.07f, main);
        Line(0.62f, 0.55f, 0.8f, 0.2f, 0.09f, light);
        Disc(0.5f, 0.8f, 0.08f, main);
    }

    private void GearLetter(string letter)
    {
        RoundBox(0.12f, 0.12f, 0.76f, 0.76f, 0.14f, main);
        // The inset dark plate leaves a frame 0.08 wide, in the same colour as the letter.
        RoundBox(0.2f, 0.2f, 0.6f, 0.6f, 0.1f, dark);
        Letter(letter, 0.5f, 0.51f, 0.5f, main);
    }
}
