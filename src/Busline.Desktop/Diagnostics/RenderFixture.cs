using System.Numerics;
using Busline.Engine;

namespace Busline.Desktop.Diagnostics;

/// <summary>
/// A small street scene that exercises everything the desktop renderer draws: lit and shadowed primitives
/// on the ground with every procedural texture, emissive lamps, a navigation line seen only by the map
/// camera, a minimap camera in a corner, and a HUD with every kind of UI widget and every icon. The render
/// tests read pixels back from it and the render benchmark times it.
/// </summary>
public static class RenderFixture
{
    /// <summary>Name of the fixture's scene in the build list.</summary>
    public const string SceneName = "RenderFixture";

    /// <summary>Path of the main camera object.</summary>
    public const string MainCameraPath = "Main Camera";

    /// <summary>Path of the minimap camera object.</summary>
    public const string MapCameraPath = "Map Camera";

    /// <summary>Path of the box whose shadow the tests look for.</summary>
    public const string ShadowBoxPath = "Street/Shadow Box";

    /// <summary>Path of the HUD label with the big white title on a dark plate.</summary>
    public const string TitlePath = "HUD/Title Plate/Title";

    /// <summary>Path of the panel that holds one cell per icon, named after the icon.</summary>
    public const string IconPanelPath = "HUD/Icons";

    /// <summary>Where the shadow box stands (the centre of its base) and its size.</summary>
    public static readonly Vector3 ShadowBoxBase = new(1f, 0.02f, 13f);

    /// <summary>Edge length of the shadow box.</summary>
    public const float ShadowBoxSize = 2f;

    /// <summary>Direction the sunlight travels in.</summary>
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(1f, -1.3f, 0.55f));

    /// <summary>A road point in the shadow box's shadow, beside the box as the main camera sees it.</summary>
    public static Vector3 ShadowProbe
    {
        get
        {
            // Where the sun ray through the middle of the box's top right edge meets the road, then a
            // little back towards the box so the point sits well inside the shadow.
            var edge = ShadowBoxBase + new Vector3(ShadowBoxSize * 0.5f, ShadowBoxSize, 0.1f);
            var hit = edge + (SunDirection * (ShadowBoxSize / -SunDirection.Y));
            return new Vector3(hit.X - 0.5f, ShadowBoxBase.Y, hit.Z - 0.4f);
        }
    }

    /// <summary>A sunlit road point near <see cref="ShadowProbe"/>, out of every shadow.</summary>
    public static Vector3 LitProbe => new(4f, ShadowBoxBase.Y, 10.5f);

    /// <summary>Colour the icons of the icon panel are drawn in.</summary>
    public static readonly Color IconColor = new(1f, 0.84f, 0.2f);

    /// <summary>Colour of the navigation line (drawn on the map only).</summary>
    public static readonly Color LineColor = new(0.1f, 0.45f, 1f);

    /// <summary>Every icon name the desktop draws.</summary>
    public static readonly IReadOnlyList<string> IconNames =
    [
        "arrow-left", "arrow-right", "pedal", "brake", "horn", "indicator-left", "indicator-right", "hazard",
        "camera", "music", "door", "fuel", "pause", "map", "star", "lock", "wheel", "settings", "play", "home",
        "restart", "next", "close", "video", "cash", "bus", "check", "handbrake", "gear-d", "gear-r", "speed-up", "wiper",
    ];

    /// <summary>Adds the fixture scene to the engine's build list (once) and loads it.</summary>
    public static Scene Load(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var index = engine.Scenes.IndexOf(SceneName);
        if (index < 0)
        {
            index = engine.Scenes.Register(SceneName, Build);
        }

        engine.Scenes.Load(index);
        return engine.Scenes.Active;
    }

    /// <summary>Builds the fixture into a scene.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var engine = scene.Engine;
        engine.Rendering.FogColor = new Color(0.74f, 0.83f, 0.92f);
        engine.Rendering.FogDensity = 0.7f;
        engine.Rendering.FogStart = 40f;
        engine.Rendering.FogEnd = 260f;

        var sun = scene.CreateObject("Sun");
        sun.Transform.LookAt(SunDirection);
        sun.AddComponent(new DirectionalLight
        {
            Color = new Color(1f, 0.96f, 0.88f),
            Intensity = 1.05f,
            AmbientColor = new Color(0.42f, 0.46f, 0.55f),
            ShadowStrength = 0.85f,
        });

        var cam = scene.CreateObject(MainCameraPath);
        cam.Transform.Position = new Vector3(0.5f, 6.5f, -7f);
        cam.Transform.LookAt(new Vector3(0f, 1.2f, 20f));
        cam.AddComponent(new Camera { FieldOfView = 60f, Near = 0.3f, Far = 500f, ClearColor = new Color(0.45f, 0.66f, 0.92f) });

        BuildStreet(scene);
        BuildMap(scene);
        BuildHud(scene);
    }

    private static void BuildStreet(Scene scene)
    {
        var street = scene.CreateObject("Street");

        var grass = new Material("Grass", new Color(0.36f, 0.62f, 0.27f), ProceduralTexture.Grass);
        var asphalt = new Material("Road", new Color(0.3f, 0.31f, 0.33f), ProceduralTexture.AsphaltLaneMarkings) { TextureScale = new Vector2(10f, 9f) };
        var pavement = new Material("Pavement", new Color(0.72f, 0.7f, 0.66f), ProceduralTexture.Pavement) { TextureScale = new Vector2(1.2f, 1.2f) };
        var water = new Material("River", new Color(0.2f, 0.45f, 0.62f), ProceduralTexture.Water);
        var facadeA = new Material("Facade A", new Color(0.86f, 0.78f, 0.64f), ProceduralTexture.BuildingWindows) { TextureScale = new Vector2(3f, 3.2f) };
        var facadeB = new Material("Facade B", new Color(0.58f, 0.66f, 0.76f), ProceduralTexture.BuildingWindows) { TextureScale = new Vector2(2.6f, 3f) };
        var brick = new Material("Brick", new Color(0.7f, 0.36f, 0.26f), ProceduralTexture.Brick);
        var wood = new Material("Wood", new Color(0.6f, 0.42f, 0.25f), ProceduralTexture.Wood);
        var metal = new Material("Metal", new Color(0.7f, 0.72f, 0.75f), ProceduralTexture.Metal);
        var busPaint = new Material("Bus", new Color(0.95f, 0.74f, 0.12f));
        var glass = new Material("Glass", new Color(0.25f, 0.35f, 0.45f, 0.6f)) { Transparent = true };
        var leaves = new Material("Leaves", new Color(0.24f, 0.5f, 0.22f));
        var lamp = new Material("Lamp", new Color(0.3f, 0.3f, 0.2f)) { Emission = new Color(1f, 0.85f, 0.4f) };
        var brakeLight = new Material("Brake light", new Color(0.4f, 0f, 0f)) { Emission = new Color(1f, 0.1f, 0.05f) };
        var box = new Material("Crate", new Color(0.85f, 0.3f, 0.25f));

        Add(street, "Ground", Primitives.Plane(new Vector2(400f, 400f)), grass, new Vector3(0f, 0f, 60f));
        Add(street, "Road", Primitives.Plane(new Vector2(10f, 300f)), asphalt, new Vector3(0f, 0.02f, 60f));
        Add(street, "Walk Left", Primitives.Box(new Vector3(4f, 0.16f, 300f)), pavement, new Vector3(-7f, 0.08f, 60f));
        Add(street, "Walk Right", Primitives.Box(new Vector3(4f, 0.16f, 300f)), pavement, new Vector3(7f, 0.08f, 60f));
        Add(street, "River", Primitives.Plane(new Vector2(24f, 300f)), water, new Vector3(-42f, 0.03f, 60f));

        // The box the shadow tests look at: the sun throws its shadow across the road towards +x.
        Add(street, "Shadow Box", Primitives.Box(new Vector3(ShadowBoxSize)), box, ShadowBoxBase + new Vector3(0f, ShadowBoxSize * 0.5f, 0f));

        // Buildings: merged into one mesh per material like the city's static scenery.
        var builder = new MeshBuilder();
        for (var i = 0; i < 8; i++)
        {
            var z = 8f + (i * 16f);
            var h = 9f + ((i * 7) % 5 * 4f);
            builder.AddBox(new Vector3(10f, h, 13f), MeshBuilder.Trs(new Vector3(-15.5f, h * 0.5f, z)));
        }

        Add(street, "Block West", builder.Build("Block West"), facadeA, Vector3.Zero, isStatic: true);
        builder.Clear();
        for (var i = 0; i < 8; i++)
        {
            var z = 14f + (i * 16f);
            var h = 12f + ((i * 3) % 4 * 5f);
            builder.AddBox(new Vector3(10f, h, 12f), MeshBuilder.Trs(new Vector3(15.5f, h * 0.5f, z)));
        }

        Add(street, "Block East", builder.Build("Block East"), facadeB, Vector3.Zero, isStatic: true);
        Add(street, "Brick House", Primitives.Box(new Vector3(8f, 6f, 8f)), brick, new Vector3(15.5f, 3f, -1f));

        // Street furniture.
        Add(street, "Bench", Primitives.Box(new Vector3(0.6f, 0.5f, 2.4f)), wood, new Vector3(6.2f, 0.41f, 6f));
        Add(street, "Bollard", Primitives.Cylinder(0.3f, 1.2f), metal, new Vector3(5.6f, 0.76f, 10f));
        Add(street, "Globe", Primitives.Sphere(0.9f), metal, new Vector3(-6.4f, 1.06f, 20f));
        for (var i = 0; i < 6; i++)
        {
            var z = 4f + (i * 14f);
            Add(street, "Lamp Post " + i, Primitives.Cylinder(0.12f, 5f), metal, new Vector3(5.4f, 2.66f, z));
            Add(street, "Lamp " + i, Primitives.Sphere(0.35f), lamp, new Vector3(5.4f, 5.3f, z));
            Add(street, "Trunk " + i, Primitives.Cylinder(0.25f, 2.4f), wood, new Vector3(-6.8f, 1.36f, z + 6f));
            Add(street, "Crown " + i, Primitives.Sphere(1.6f), leaves, new Vector3(-6.8f, 3.6f, z + 6f));
        }

        // A bus coming the other way, with its brake lights on.
        var bus = street.CreateChild("Bus");
        bus.Transform.LocalPosition = new Vector3(2.6f, 0f, 26f);
        Add(bus, "Body", Primitives.Box(new Vector3(2.5f, 2.9f, 11f)), busPaint, new Vector3(0f, 1.75f, 0f));
        Add(bus, "Windows", Primitives.Box(new Vector3(2.56f, 1f, 9f)), glass, new Vector3(0f, 2.4f, 0.4f));
        Add(bus, "Brake L", Primitives.Box(new Vector3(0.4f, 0.25f, 0.1f)), brakeLight, new Vector3(-0.9f, 0.9f, 5.52f));
        Add(bus, "Brake R", Primitives.Box(new Vector3(0.4f, 0.25f, 0.1f)), brakeLight, new Vector3(0.9f, 0.9f, 5.52f));
        for (var i = 0; i < 4; i++)
        {
            var x = i < 2 ? -1.2f : 1.2f;
            var z = (i % 2) == 0 ? -3.6f : 3.6f;
            var wheel = Add(bus, "Wheel " + i, Primitives.Cylinder(0.5f, 0.35f), new Material("Tyre", new Color(0.12f, 0.12f, 0.13f)), new Vector3(x, 0.5f, z));
            wheel.Transform.LocalRotation = MathUtil.Euler(0f, 0f, 90f);
        }
    }

    private static void BuildMap(Scene scene)
    {
        var map = scene.CreateObject(MapCameraPath);
        map.Transform.Position = new Vector3(0f, 120f, 22f);
        map.Transform.LookAt(new Vector3(0f, 0f, 22f), Vector3.UnitZ);
        map.AddComponent(new Camera
        {
            Orthographic = true,
            OrthographicSize = 34f,
            Near = 1f,
            Far = 300f,
            Depth = 1,
            CullingMask = Camera.MapCullingMask,
            ClearColor = new Color(0.2f, 0.24f, 0.28f),
            Viewport = new ViewportRect(0.015f, 0.03f, 0.2f, 0.32f),
            StaticBackdrop = true,
        });

        var route = scene.CreateObject("Navigation Line");
        route.Layer = RenderLayers.MapOnly;
        var line = route.AddComponent(new LineRenderer { Width = 3f, Color = LineColor });
        line.SetPositions([
            new Vector3(1.5f, 0.5f, -4f), new Vector3(1.5f, 0.5f, 30f), new Vector3(6f, 0.5f, 40f), new Vector3(6f, 0.5f, 60f),
        ]);

        var pin = scene.CreateObject("Map Pin");
        pin.Layer = RenderLayers.MapOnly;
        pin.Transform.Position = new Vector3(6f, 1f, 60f);
        pin.AddComponent(new MeshRenderer
        {
            Mesh = Primitives.Cylinder(2.5f, 0.5f),
            Material = new Material("Pin", new Color(1f, 0.25f, 0.3f)) { Unlit = true },
            CastShadows = false,
        });
    }

    private static void BuildHud(Scene scene)
    {
        var canvas = UiFactory.Canvas(scene, "HUD");
        var root = canvas.SceneObject;
        var top = new Vector2(0.5f, 0f);

        // Title: white bold text on a dark plate (the text test reads it).
        var plate = UiFactory.Image(root, "Title Plate", top, new Vector2(0f, 16f), new Vector2(360f, 64f), new Color(0.08f, 0.1f, 0.14f, 0.85f));
        plate.CornerRadius = 16f;
        var title = UiFactory.Label(plate.SceneObject, "Title", "BUSLINE 42", 40f);
        title.Bold = true;

        // Fuel gauge: track plus horizontal fill; a vertical bar; a radial timer.
        var fuelTrack = UiFactory.Image(root, "Fuel", new Vector2(1f, 0f), new Vector2(-300f, 24f), new Vector2(220f, 26f), new Color(0f, 0f, 0f, 0.55f));
        fuelTrack.CornerRadius = 13f;
        var fuelFill = UiFactory.Panel(fuelTrack.SceneObject, "Fill", new Color(0.2f, 0.85f, 0.3f), 3f, 10f);
        fuelFill.FillMethod = FillMethod.Horizontal;
        fuelFill.FillAmount = 0.62f;
        UiFactory.Image(root, "Fuel Icon", new Vector2(1f, 0f), new Vector2(-330f, 22f), new Vector2(34f, 34f), Color.White, "fuel");

        var bar = UiFactory.Image(root, "Boarding", new Vector2(1f, 0.5f), new Vector2(-40f, -120f), new Vector2(24f, 140f), new Color(0f, 0f, 0f, 0.5f));
        bar.CornerRadius = 8f;
        var barFill = UiFactory.Panel(bar.SceneObject, "Fill", new Color(1f, 0.6f, 0.1f), 2f, 6f);
        barFill.FillMethod = FillMethod.Vertical;
        barFill.FillAmount = 0.7f;

        var timer = UiFactory.Image(root, "Timer", new Vector2(1f, 0f), new Vector2(-40f, 24f), new Vector2(56f, 56f), new Color(1f, 1f, 1f, 0.9f));
        timer.CornerRadius = 28f;
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = 2;
        timer.FillAmount = 0.7f;

        var speed = UiFactory.Text(root, "Speed", "42 km/h", new Vector2(1f, 0f), new Vector2(-190f, 60f), new Vector2(220f, 40f), 30f, TextAlign.Right);
        speed.Bold = true;

        // Driving controls: steering bottom left, pedals bottom right, like a touch driving game.
        UiFactory.Button(root, "Left", new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(120f, 120f), new Color(1f, 1f, 1f, 0.92f), "SteerLeft", icon: "arrow-left");
        UiFactory.Button(root, "Right", new Vector2(0f, 1f), new Vector2(180f, -40f), new Vector2(120f, 120f), new Color(1f, 1f, 1f, 0.92f), "SteerRight", icon: "arrow-right");
        UiFactory.Button(root, "Brake", new Vector2(1f, 1f), new Vector2(-170f, -40f), new Vector2(120f, 110f), new Color(0.85f, 0.87f, 0.9f), "Brake", icon: "brake");
        UiFactory.Button(root, "Gas", new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(90f, 170f), new Color(0.85f, 0.87f, 0.9f), "Gas", icon: "pedal");
        var pause = UiFactory.Button(root, "Pause", new Vector2(0f, 0f), new Vector2(300f, 24f), new Vector2(150f, 54f), new Color(0.15f, 0.55f, 0.95f), "Pause", caption: "PAUSE", fontSize: 26f);
        pause.GetComponent<UiImage>()!.CornerRadius = 14f;

        // Settings row: a slider, a switch toggle and a checkbox toggle.
        var settings = UiFactory.Image(root, "Settings", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(420f, 70f), new Color(0.1f, 0.12f, 0.18f, 0.8f));
        settings.CornerRadius = 18f;
        UiFactory.Slider(settings.SceneObject, "Volume", new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(200f, 30f), 0f, 1f, 0.65f);
        UiFactory.Toggle(settings.SceneObject, "Shadows", new Vector2(0f, 0.5f), new Vector2(250f, 0f), new Vector2(66f, 32f), true);
        UiFactory.Toggle(settings.SceneObject, "Manual", new Vector2(0f, 0.5f), new Vector2(340f, 0f), new Vector2(36f, 36f), true);

        // Every icon in a grid, each in its own named cell.
        const int columns = 8;
        const float cell = 46f;
        var rows = (IconNames.Count + columns - 1) / columns;
        var panel = UiFactory.Image(root, "Icons", new Vector2(1f, 0.5f), new Vector2(-80f, 40f), new Vector2((columns * cell) + 12f, (rows * cell) + 12f), new Color(0.12f, 0.16f, 0.24f, 0.9f));
        panel.CornerRadius = 12f;
        for (var i = 0; i < IconNames.Count; i++)
        {
            var name = IconNames[i];
            var x = 6f + ((i % columns) * cell);
            var y = 6f + ((i / columns) * cell);
            UiFactory.Image(panel.SceneObject, name, Vector2.Zero, new Vector2(x + 3f, y + 3f), new Vector2(cell - 6f, cell - 6f), IconColor, name);
        }

        // A turned steering wheel: rotation carries to its child.
        var wheel = UiFactory.Image(root, "Wheel", new Vector2(0f, 1f), new Vector2(330f, -40f), new Vector2(120f, 120f), new Color(0.95f, 0.95f, 0.95f), "wheel");
        wheel.Element!.Rotation = 25f;
    }

    private static SceneObject Add(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, bool isStatic = false)
    {
        var obj = parent.CreateChild(name);
        obj.Transform.LocalPosition = position;
        obj.AddComponent(new MeshRenderer { Mesh = mesh, Material = material, IsStatic = isStatic });
        return obj;
    }
}
