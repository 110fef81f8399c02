using System.Globalization;
using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Scene 0, the start-up screen: a night-to-teal sky over a city skyline, a city bus on the road, the title,
/// and a loading bar that fills over the start-up time. It holds the services that live for the whole run
/// (remote configuration first, so the ad switch exists before anyone reads it; analytics; the ad manager with
/// its event handlers), and the ad manager moves on to the main menu when the start-up time is over.
/// </summary>
public static class StartupSceneBuilder
{

    /// <summary>Top of the game's sky gradient: deep night blue.</summary>
    public static readonly Color SkyTop = Color.FromHex("#0A1A46");

    /// <summary>Bottom of the game's sky gradient: teal.</summary>
    public static readonly Color SkyBottom = Color.FromHex("#18A4A2");

    /// <summary>The bus yellow used for the bus and highlights.</summary>
    public static readonly Color BusYellow = Color.FromHex("#F6B92F");

    private const int GradientBands = 72;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = Vector2.Zero;

    /// <summary>Registers the resource templates of the services that are made on first use.</summary>
    public static void RegisterTemplates(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.RegisterTemplate(AdsManager.TemplateName, static (scene, parent) => AdsManagerBuilder.Build(scene, parent));
        engine.Scenes.RegisterTemplate(InAppReviewManager.TemplateName, static (scene, parent) => BuildReviewManager(scene, parent));
    }

    /// <summary>Builds the start-up screen into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var settings = PlatformServices.Of(scene.Engine).Settings;
        AddCamera(scene);

        // Remote configuration before the ad manager, so the ad switch has its manager when the ads ask.
        scene.CreateObject("RemoteConfigManager").AddComponent(new RemoteConfigManager());
        scene.CreateObject("AnalyticsManager").AddComponent(new AnalyticsManager());
        AdsManagerBuilder.Build(scene, null);
        BuildReviewManager(scene, null);

        var canvas = UiFactory.Canvas(scene, "Canvas").SceneObject;
        AddBackdrop(canvas);
        AddMoon(canvas);
        AddSkyline(canvas);
        AddRoad(canvas);
        AddBus(canvas);

        // A soft dark plate behind the title keeps it readable over the lit skyline.
        var shadow = UiFactory.Text(canvas, "TitleShadow", "Busline", TopLeft, new Vector2(4f, 70f), new Vector2(1280f, 140f), 120f);
        StretchWide(shadow.Element!, 74f, 140f, 4f);
        shadow.Bold = true;
        shadow.Color = new Color(0f, 0.02f, 0.1f, 0.55f);

        var title = UiFactory.Text(canvas, "Title", "Busline", TopLeft, new Vector2(0f, 66f), new Vector2(1280f, 140f), 120f);
        StretchWide(title.Element!, 66f, 140f, 0f);
        title.Bold = true;
        title.Color = Color.White;

        var subtitle = UiFactory.Text(canvas, "Subtitle", "City bus driving: ten routes, one city, every stop on time", TopLeft, new Vector2(0f, 206f), new Vector2(1280f, 40f), 28f);
        StretchWide(subtitle.Element!, 206f, 40f, 0f);
        subtitle.Color = Color.FromHex("#BFEFF0");

        AddLoadingBar(canvas, settings.sceneLoadDelayTime);
    }

    private static SceneObject BuildReviewManager(Scene scene, SceneObject? parent)
    {
        var obj = parent is null ? scene.CreateObject(InAppReviewManager.TemplateName) : parent.CreateChild(InAppReviewManager.TemplateName);
        obj.AddComponent(new InAppReviewManager { isEnable = true });
        return obj;
    }

    /// <summary>
    /// The game's sky gradient as a stack of full-width bands behind everything else on
    /// <paramref name="canvas"/>, shared by the screens that come before the real menus.
    /// </summary>
    public static void AddBackdrop(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var sky = UiFactory.Group(canvas, "Background").SceneObject;
        for (var i = 0; i < GradientBands; i++)
        {
            var t = i / (float)(GradientBands - 1);

            // Eased: the deep blue holds a little longer over the upper sky, the teal comes in towards the horizon.
            var band = UiFactory.Panel(sky, "Band" + i.ToString(CultureInfo.InvariantCulture), Color.Lerp(SkyTop, SkyBottom, MathF.Pow(t, 1.3f)));
            band.Element!.SetRect(
                new Vector2(0f, i / (float)GradientBands),
                new Vector2(1f, (i + 1) / (float)GradientBands),
                Vector2.Zero,
                new Vector2(0f, 2f)); // a pixel of overlap so no seam shows between bands at odd sizes
            band.Element.RaycastTarget = false;
        }

        // A few stars in the upper, darker part of the sky.
        var random = new Random(5318);
        for (var i = 0; i < 46; i++)
        {
            var x = (float)random.NextDouble();
            var y = (float)(random.NextDouble() * random.NextDouble()) * 0.42f;
            var size = 2f + (float)random.NextDouble() * 2.5f;
            var star = UiFactory.Image(sky, "Star" + i.ToString(CultureInfo.InvariantCulture), new Vector2(x, y), Vector2.Zero, new Vector2(size), new Color(1f, 1f, 0.95f, 0.35f + ((float)random.NextDouble() * 0.45f)));
            star.Element!.Pivot = Centre;
            star.CornerRadius = size / 2f;
            star.Element.RaycastTarget = false;
        }
    }

    private static void AddCamera(Scene scene)
    {
        var obj = scene.CreateObject("Main Camera");
        obj.AddComponent(new Camera { ClearColor = SkyTop });
    }

    private static void AddMoon(SceneObject canvas)
    {
        var halo = UiFactory.Image(canvas, "MoonHalo", TopLeft, new Vector2(1046f, 36f), new Vector2(132f, 132f), new Color(0.8f, 0.95f, 1f, 0.07f));
        halo.CornerRadius = 66f;
        halo.Element!.RaycastTarget = false;
        var moon = UiFactory.Image(halo.SceneObject, "Moon", TopLeft, new Vector2(36f, 36f), new Vector2(60f, 60f), Color.FromHex("#F3F0DA"));
        moon.CornerRadius = 30f;
        moon.Element!.RaycastTarget = false;
    }

    private static void AddSkyline(SceneObject canvas)
    {
        var skyline = UiFactory.Group(canvas, "Skyline").SceneObject;
        var random = new Random(20240611);
        var far = new Color(0.05f, 0.22f, 0.33f, 0.75f);
        var near = new Color(0.03f, 0.13f, 0.22f, 0.95f);
        var lit = Color.FromHex("#FFD873");

        // Two rows of blocks: a faint far row, then a darker near row with lit windows.
        AddBlocks(skyline, "Far", random, far, 250f, 150f, 60f, 110f, null);
        AddBlocks(skyline, "Near", random, near, 190f, 90f, 80f, 150f, lit);
    }

    private static void AddBlocks(SceneObject parent, string row, Random random, Color color, float maxHeight, float minHeight, float minWidth, float maxWidth, Color? windowColor)
    {
        const float groundY = 532f;
        var x = -20f;
        var n = 0;
        while (x < 1300f)
        {
            var width = minWidth + ((float)random.NextDouble() * (maxWidth - minWidth));
            var height = minHeight + ((float)random.NextDouble() * (maxHeight - minHeight));
            var name = row + n.ToString(CultureInfo.InvariantCulture);
            var block = UiFactory.Image(parent, name, TopLeft, new Vector2(x, groundY - height), new Vector2(width, height), color);
            block.CornerRadius = 3f;
            block.Element!.RaycastTarget = false;

            if (windowColor is { } lit)
            {
                AddWindows(block.SceneObject, random, width, height, lit);
            }

            x += width + 6f + ((float)random.NextDouble() * 18f);
            n++;
        }
    }

    private static void AddWindows(SceneObject block, Random random, float width, float height, Color lit)
    {
        const float cell = 16f;
        var columns = (int)((width - 12f) / cell);
        var rows = (int)((height - 20f) / (cell + 6f));
        var w = 0;
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                // A city at dusk: roughly one window in four is lit.
                if (random.NextDouble() > 0.26)
                {
                    continue;
                }

                var warm = Color.Lerp(lit, Color.White, (float)random.NextDouble() * 0.4f).WithAlpha(0.55f + ((float)random.NextDouble() * 0.35f));
                var window = UiFactory.Image(block, "W" + w.ToString(CultureInfo.InvariantCulture), TopLeft, new Vector2(8f + (c * cell), 12f + (r * (cell + 6f))), new Vector2(9f, 12f), warm);
                window.Element!.RaycastTarget = false;
                w++;
            }
        }
    }

    private static void AddRoad(SceneObject canvas)
    {
        var road = UiFactory.Panel(canvas, "Road", Color.FromHex("#1B222E"));
        road.Element!.SetRect(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 532f), new Vector2(0f, 118f), new Vector2(0.5f, 0f));
        road.Element.RaycastTarget = false;
        var obj = road.SceneObject;

        var kerb = UiFactory.Panel(obj, "Kerb", Color.FromHex("#5B6B7E"));
        kerb.Element!.SetRect(new Vector2(0f, 0f), new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, 8f), new Vector2(0.5f, 0f));
        kerb.Element.RaycastTarget = false;

        for (var i = 0; i < 12; i++)
        {
            var dash = UiFactory.Image(obj, "Dash" + i.ToString(CultureInfo.InvariantCulture), TopLeft, new Vector2(20f + (i * 112f), 84f), new Vector2(62f, 7f), new Color(0.92f, 0.92f, 0.88f, 0.85f));
            dash.CornerRadius = 2f;
            dash.Element!.RaycastTarget = false;
        }

        // The strip under the road carries the loading bar.
        var ground = UiFactory.Panel(canvas, "Ground", Color.FromHex("#081433"));
        ground.Element!.SetRect(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 650f), new Vector2(0f, 70f), new Vector2(0.5f, 0f));
        ground.Element.RaycastTarget = false;
    }

    private static void AddBus(SceneObject canvas)
    {
        // Drawn facing right, in reference pixels relative to the bus's top-left corner.
        var bus = UiFactory.Element(canvas, "Bus", TopLeft, new Vector2(330f, 382f), new Vector2(600f, 210f)).SceneObject;
        var body = BusYellow;
        var dark = Color.FromHex("#1E2A3A");
        var glass = Color.FromHex("#1D3B5C");
        var shine = new Color(0.75f, 0.92f, 1f, 0.22f);

        // Shadow on the road first, then the body on top of it.
        Part(bus, "Shadow", 10f, 190f, 590f, 16f, new Color(0f, 0f, 0f, 0.35f), 8f);
        Part(bus, "Roof", 120f, 0f, 220f, 18f, Color.FromHex("#D9DEE6"), 6f);
        Part(bus, "Body", 0f, 14f, 600f, 162f, body, 22f);
        Part(bus, "Stripe", 0f, 118f, 600f, 14f, Color.FromHex("#E0661F"), 0f);
        Part(bus, "Skirt", 6f, 150f, 588f, 24f, Color.FromHex("#D9961C"), 10f);

        // Passenger windows along the side, then the driver's big windscreen at the front.
        for (var i = 0; i < 5; i++)
        {
            var x = 22f + (i * 84f);
            Part(bus, "Window" + i.ToString(CultureInfo.InvariantCulture), x, 34f, 72f, 64f, glass, 8f);
            Part(bus, "Shine" + i.ToString(CultureInfo.InvariantCulture), x + 6f, 40f, 22f, 52f, shine, 5f);
        }

        Part(bus, "Door", 452f, 34f, 62f, 132f, glass, 6f);
        Part(bus, "DoorSplit", 482f, 34f, 3f, 132f, dark, 0f);
        Part(bus, "Windscreen", 526f, 28f, 64f, 92f, glass, 12f);
        Part(bus, "WindscreenShine", 534f, 34f, 16f, 78f, shine, 5f);

        Part(bus, "Sign", 140f, 20f, 180f, 12f, dark, 3f);

        Part(bus, "Headlight", 580f, 132f, 18f, 14f, Color.FromHex("#FFF4C2"), 5f);
        Part(bus, "Taillight", 2f, 132f, 12f, 16f, Color.FromHex("#E33B2E"), 4f);
        Part(bus, "Bumper", 560f, 162f, 42f, 12f, dark, 5f);

        Wheel(bus, "WheelBack", 110f);
        Wheel(bus, "WheelFront", 462f);
    }

    private static void Wheel(SceneObject bus, string name, float centreX)
    {
        const float size = 74f;
        const float arch = 90f;
        var wheelArch = Part(bus, name + "Arch", centreX - (arch / 2f), 176f - (arch / 2f), arch, arch, Color.FromHex("#2A2F38"), arch / 2f);

        // Only the upper half: the arch is cut into the body, not a ring on the road.
        wheelArch.FillMethod = FillMethod.Vertical;
        wheelArch.FillOrigin = 1;
        wheelArch.FillAmount = 0.5f;
        var tyre = Part(bus, name, centreX - (size / 2f), 176f - (size / 2f), size, size, Color.FromHex("#12161D"), size / 2f);
        Part(tyre.SceneObject, "Rim", 19f, 19f, 36f, 36f, Color.FromHex("#A9B4C2"), 18f);
        Part(tyre.SceneObject, "Hub", 31f, 31f, 12f, 12f, Color.FromHex("#4A5566"), 6f);
    }

    private static UiImage Part(SceneObject parent, string name, float x, float y, float width, float height, Color color, float radius)
    {
        var image = UiFactory.Image(parent, name, TopLeft, new Vector2(x, y), new Vector2(width, height), color);
        image.CornerRadius = radius;
        image.Element!.RaycastTarget = false;
        return image;
    }

    private static void AddLoadingBar(SceneObject canvas, float seconds)
    {
        var bar = UiFactory.Image(canvas, "LoadingBar", new Vector2(0.5f, 0f), new Vector2(0f, 676f), new Vector2(620f, 18f), new Color(1f, 1f, 1f, 0.12f));
        bar.Element!.Pivot = new Vector2(0.5f, 0f);
        bar.CornerRadius = 9f;
        bar.Element.RaycastTarget = false;

        var fill = UiFactory.Panel(bar.SceneObject, "Fill", BusYellow, 3f, 6f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.Element!.RaycastTarget = false;

        var label = UiFactory.Text(canvas, "LoadingText", LoadingBarFill.Label(0), new Vector2(0.5f, 0f), new Vector2(0f, 652f), new Vector2(620f, 22f), 18f, TextAlign.Left);
        label.Element!.Pivot = new Vector2(0.5f, 0f);
        label.Color = new Color(0.8f, 0.93f, 0.95f, 0.9f);

        bar.SceneObject.AddComponent(new LoadingBarFill { Fill = fill, Text = label, Seconds = seconds });
    }

    private static void StretchWide(UiElement element, float y, float height, float dx) =>
        element.SetRect(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(dx, y), new Vector2(0f, height), new Vector2(0.5f, 0f));

    /// <summary>Fills the loading bar over the start-up time, in scaled seconds, and counts the percent.</summary>
    private sealed class LoadingBarFill : Component
    {
        // PERF: the hundred and one labels are made once, so the frame hook never allocates.
        private static readonly string[] Labels = MakeLabels();

        private float elapsed;
        private int shownPercent = -1;

        public UiImage? Fill { get; init; }

        public UiText? Text { get; init; }

        public float Seconds { get; init; }

        public static string Label(int percent) => Labels[Math.Clamp(percent, 0, 100)];

        protected override void OnFrame()
        {
            elapsed += Time.DeltaTime;
            var amount = Seconds <= 0f ? 1f : Math.Min(1f, elapsed / Seconds);
            if (Fill is not null)
            {
                Fill.FillAmount = amount;
            }

            var percent = (int)(amount * 100f);
            if (Text is not null && percent != shownPercent)
            {
                shownPercent = percent;
                Text.Text = Labels[percent];
            }
        }

        private static string[] MakeLabels()
        {
            var labels = new string[101];
            for (var i = 0; i <= 100; i++)
            {
                labels[i] = "Loading the city... " + i.ToString(CultureInfo.InvariantCulture) + "%";
            }

            return labels;
        }
    }
}
