/*
 * Adds the level run to an interface that LevelHudBuilder has already laid out. Build first
 * creates the gauge, the outcome and the dialogs, then hands them to the timer and the game
 * control, then makes the navigation line and the map, and finally gives each bus in the roster
 * its references. The order matters because later steps use the objects of earlier ones. Several
 * parts are shared: one reason text, one outcome script, one low-fuel dialog and one GPSSystem
 * serve more than one owner. The private methods each build one piece, and the dialogs among them
 * share Dialog and DialogButton.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// The level run's part of the level scene: the fuel gauge's clock, the level outcome and its dialogs,
/// the pause, low-fuel and loading dialogs, the navigation line, the full map, the bay fade, and each bus's
/// stop service wired to them.
/// </summary>
public static class LevelRunBuilder
{
    /// <summary>Time scale of the boarding fast-forward button.</summary>
    public const float FastForwardFactor = 3f;

    /// <summary>The reason line as stored: what a failure shows when its cause writes none (road works).</summary>
    public const string DefaultFailReason = "You drove into the road works!";

    /// <summary>
    /// The same fractions as in LevelHudBuilder: y grows downwards, so elements at Bottom need a
    /// negative y to stay inside their parent.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 0f);
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);
    private static readonly Vector2 Bottom = new(0.5f, 1f);

    /// <summary>Builds the run's objects and wires them to the panel, the clock and every bus of the roster.</summary>
    public static void Build(Scene scene, LevelHud hud, GameControl gc, TimeerScript timers, SoundManager sound, CameraController cams,
        SceneObject roster, LevelManager levelManager, VehicleManager vehicleManager, MiniMap miniMap, CityContent city)
    {
        // The dialogs join the interface's own canvas, as further children of its root; only the
        // full map gets a canvas of its own.
        var root = hud.Canvas.SceneObject;

        // ---- the fuel gauge ----
        var gauge = FuelGauge(hud);

        // ---- outcome ----
        var outcomeObject = scene.CreateObject("GameComplete");
        // Its dialogs and texts are filled in below, once they have been built. The object is
        // separate from the dialogs, so it stays active while they are hidden.
        var outcome = outcomeObject.AddComponent(new GameCompleteScript { sound = sound });
        var (complete, totalCash) = CompleteDialog(root, gc);
        // This one reason text is also handed to the timer and to every bus, so whichever of them
        // causes the failure writes into the same line.
        var (failed, reason) = FailDialog(root, gc);
        outcome.LevelCompDialog = complete;
        outcome.LevelFailDialog = failed;
        outcome.TotalCash = totalCash;
        outcome.HudCash = hud.CashText;

        // The warning comes back separately because it is hidden on its own inside the dialog, and
        // gc needs it to show it.
        var (fuelDialog, warning) = LowFuelDialog(root, gc);
        var pause = PauseDialog(root, gc);
        DressLoading(hud.Loading);

        // Copies the allowances into an array of the timer's own, so writing to it leaves
        // LevelRoutes untouched. They are minutes with level n at index n-1: level 3 reads index 2
        // and gets 6 minutes, which is 360 units at one a second.
        timers.levelsMin = LevelRoutes.levelsMin.ToArray();
        timers.timebar = gauge.Slider;
        timers.percentgText = gauge.Percent;
        timers.seconds = gauge.Seconds;
        // The same object goes to gc.fuelDialoge below, so the timer and the button handlers act
        // on one dialog.
        timers.FuelShortDialoge = fuelDialog;
        timers.levelFailReasonText = reason;
        // The timer and the buses share this outcome with gc, which keeps the result of a level in
        // a single place.
        timers.gamecond = outcome;

        gc.pauseDialoge = pause;
        gc.fuelDialoge = fuelDialog;
        gc.fuelDialogeWarningText = warning;
        gc.outcome = outcome;

        // The pause button sits by the cash, the map button under the minimap.
        var pauseButton = UiFactory.Button(root, "PauseButton", TopRight, new Vector2(-210f, 14f), new Vector2(56f, 50f), HudStyle.Button, "PauseButtonClicked");
        // The cash panel ends 196 units from the right edge and this button starts at 210, so 14
        // units stay free between them.
        pauseButton.GetComponent<UiImage>()!.CornerRadius = 12f;

        // The symbol in the interface's text colour, like the other round buttons: an icon tinted by the
        // button's own dark blue could hardly be seen over the street.
        var pauseIcon = UiFactory.Image(pauseButton.SceneObject, "Icon", Center, Vector2.Zero, new Vector2(30f, 30f), HudStyle.Text, UiIcons.Pause);
        pauseIcon.Element!.RaycastTarget = false;
        // The operation above is a plain string here, so a renamed handler needs both places
        // changed; the OnClick helpers of LevelHudBuilder do this by themselves.
        pauseButton.Clicked += () => gc.PauseButtonClicked(pauseButton.SceneObject);

        // The button comes from LevelHudBuilder with an operation name but no click action, so it
        // gets its action here.
        var speedUp = hud.SpeedUpButton.GetComponent<UiButton>()!;
        // The argument is text, and the invariant culture keeps its decimal point on every system:
        // a factor of 2.5 would read "2.5" and never "2,5". The click below uses the same
        // constant, so the two cannot differ.
        speedUp.Argument = FastForwardFactor.ToString(System.Globalization.CultureInfo.InvariantCulture);
        speedUp.Clicked += () => gc.FastForward(FastForwardFactor);

        // ---- navigation line, minimap and map ----
        var gpsObject = scene.CreateObject("GPS");
        // This layer is in the culling mask that MapView gives the map camera. A camera whose mask
        // lacks it does not draw the line.
        gpsObject.Layer = RenderLayers.MapOnly;
        var line = gpsObject.AddComponent(new LineRenderer { Width = 4.5f, Color = new Color(0.15f, 0.75f, 1f) });
        // One GPSSystem serves the level manager, the vehicle manager, the map and all buses, so a
        // route set by one of them is the route the others see.
        var gps = gpsObject.AddComponent(new GPSSystem { pathLine = line });
        levelManager.gps = gps;
        vehicleManager.gps = gps;

        hud.MiniMapPanel.AddComponent(new FollowActive { target = miniMap.SceneObject });
        // Has to come before the map button and the pause key, which both hold on to the map.
        var map = MapView(scene, hud, gc, city);
        map.gps = gps;
        // Takes the width from the line itself, so the 4.5 above is the only number to change.
        map.MiniMapLineWidth = line.Width;
        gc.map = map;
        // A child of the minimap panel, so it disappears whenever the panel does.
        var mapButton = UiFactory.Button(hud.MiniMapPanel, "MapButton", Bottom, new Vector2(0f, 30f), new Vector2(120f, 44f), HudStyle.Button, "zoom", icon: null, caption: "MAP", fontSize: 20f);
        mapButton.GetComponent<UiImage>()!.CornerRadius = 12f;
        mapButton.Clicked += map.zoom;

        // Sits on gc's object and knows both gc and the map, since the key has to deal with either
        // of them.
        gc.SceneObject.AddComponent(new PauseKey { controls = gc, map = map });
        gc.SceneObject.AddComponent<Autopilot>();

        // ---- the veil over a jump into a bay, under the dialogs ----
        var fade = UiFactory.Panel(root, "ScreenFade", new Color(0.02f, 0.03f, 0.06f, 0f));
        // The veil covers the whole screen even at alpha 0, so it would otherwise swallow the
        // presses for the buttons beneath it.
        fade.Element!.RaycastTarget = false;
        // A new child goes last and would cover the dialogs. Taking the parking bar's index puts
        // the veil before the bar and before everything created after it, so controls and dialogs
        // are drawn on top.
        fade.SceneObject.Transform.SetSiblingIndex(hud.ParkingBar.Transform.SiblingIndex);
        fade.SceneObject.AddComponent<ScreenFade>();

        // Treats each direct child of the roster as a bus, so nothing else may be put there. An
        // empty roster simply wires nothing.
        for (var i = 0; i < roster.Transform.ChildCount; i++)
        {
            var bus = roster.GetChild(i);
            // Reuses the component if the bus already has one, since a second BusWorking would run
            // the stop service twice.
            var service = bus.GetComponent<BusWorking>() ?? bus.AddComponent<BusWorking>();
            service.camcontrol = cams;
            // Doors and seats are found by child name, so a bus model has to use exactly "doors"
            // and "seats".
            service.doors = bus.FindChild("doors");
            service.seatPaths = bus.FindChild("seats");
            service.parkingbar = hud.ParkingBar;
            service.vehicleControls = hud.VehicleControls;
            // Bar, buttons, panel and texts are the same objects for all buses. The buses
            // therefore must not run their stop service at the same time.
            service.busdoorbtn = hud.DoorButton;
            service.gamecond = outcome;
            service.fuelBars = hud.FuelBar;
            service.time = timers;
            service.SpeedUppassengers = hud.SpeedUpButton;
            service.MiniMap = hud.MiniMapPanel;
            service.sound = sound;
            service.levelFailReason = reason;
            service.StopHereText = hud.StopHereText.GetComponent<UiText>();
            service.gps = gps;
            // Receives the object and not the component, so the bus reaches ScreenFade through it.
            service.screenFading = fade.SceneObject;
            // The marker is a child of the bus and so travels with it. Its colour is repeated in
            // the map legend's "Your bus" row and has to be changed there too.
            var item = bus.CreateChild("mapitem").AddComponent(new MapItem { Color = new Color(0.2f, 0.55f, 1f), Size = 5.5f, Lift = 45f });
            _ = item;
        }
    }

    // ---- fuel gauge ----------------------------------------------------------------------------------

    private readonly record struct Gauge(UiSlider Slider, UiText Percent, UiText Seconds);

    /// <summary>
    /// Adds the value holder, the two readings and the filling animation to the bar from
    /// LevelHudBuilder, and returns what the timer needs to write. The bar's picture is not
    /// rebuilt, only linked.
    /// </summary>
    private static Gauge FuelGauge(LevelHud hud)
    {
        var bar = hud.FuelBar;

        // The slider holds the value; the bar's own fill draws it.
        var slider = UiFactory.Slider(bar, "timebar", Left, new Vector2(52f, 0f), new Vector2(292f, 16f), 0f, 1f, 1f);
        // Nobody may drag the fuel level, and with the component disabled as well it merely stores
        // a value from 0 to 1, starting full.
        slider.Interactable = false;
        slider.Enabled = false;
        // Ties the stored value to the visible fill; without this component the timer would change
        // the slider and the bar would stay full.
        bar.AddComponent(new FuelGaugeView { gauge = slider, fill = hud.FuelFill });

        // Created after the fill, so the digits lie on top of it; the 24 units to the right allow
        // for the icon at the bar's left end.
        var percent = UiFactory.Text(bar, "Percent", "100%", Center, new Vector2(24f, 0f), new Vector2(120f, 30f), 20f);
        percent.Bold = true;
        percent.Color = HudStyle.Text;

        // Seconds of fuel in a tab under the gauge.
        var tab = UiFactory.Image(bar, "SecondsTab", Bottom, new Vector2(0f, 20f), new Vector2(96f, 26f), HudStyle.Panel);
        tab.CornerRadius = 10f;
        tab.Element!.RaycastTarget = false;
        UiFactory.Image(tab.SceneObject, "Clock", Left, new Vector2(8f, 0f), new Vector2(16f, 16f), HudStyle.Muted, UiIcons.Fuel).Element!.RaycastTarget = false;
        // A child of the bar and not of the tab, so it repeats the tab's y of 20. It is moved 8 to
        // the right to leave room for the small icon.
        var seconds = UiFactory.Text(bar, "Seconds", string.Empty, Bottom, new Vector2(8f, 20f), new Vector2(80f, 24f), 18f);
        seconds.Color = HudStyle.Text;
        seconds.Bold = true;

        // The panel swells while it fills and settles back when full; the close length holds the bus at the pump.
        var animator = bar.AddComponent<Animator>();
        animator.AddState("idle", Pulse("idle", 1f, 1f, 0.5f));
        animator.AddState("open", Pulse("open", 1f, 1.18f, 0.5f));
        // Starts at the 1.18 where "open" ends, so the size does not jump; change both numbers
        // together.
        animator.AddState("close", Pulse("close", 1.18f, 1f, 0.6f));
        animator.AddTransition("idle", "open", AnimatorCondition.Bool("open", true));
        animator.AddTransition("close", "open", AnimatorCondition.Bool("open", true));
        animator.AddTransition("open", "close", AnimatorCondition.Bool("close", true));
        return new Gauge(slider, percent, seconds);
    }

    /// <summary>
    /// Makes a clip that scales from one size to another in the first 60 percent of its length and
    /// then holds. For "open" that is 1 at 0 s, 1.18 at 0.3 s and 1.18 until 0.5 s.
    /// </summary>
    private static AnimationClip Pulse(string name, float from, float to, float length)
    {
        var clip = new AnimationClip("fuel-" + name);
        var keys = new[] { new Keyframe(0f, from), new Keyframe(length * 0.6f, to), new Keyframe(length, to) };
        // Both axes use the same keys, which keeps the panel's proportions.
        clip.AddTrack(string.Empty, AnimatedProperty.LocalScaleX, keys);
        clip.AddTrack(string.Empty, AnimatedProperty.LocalScaleY, keys);
        return clip;
    }

    // ---- dialogs -------------------------------------------------------------------------------------

    private static (SceneObject Dialog, SceneObject Panel) Dialog(SceneObject root, string name, Vector2 size, string title, Color titleColor, string? icon)
    {
        // Shared frame of the run's dialogs: a dark veil over the screen, a panel in its middle, a
        // coloured band and a title. Returns the veil, which is what gets shown and hidden, and
        // the panel, to which the callers add their content.
        var dialog = UiFactory.Panel(root, name, new Color(0f, 0f, 0f, 0.55f)).SceneObject;
        var panel = UiFactory.Image(dialog, "Panel", Center, Vector2.Zero, size, HudStyle.PanelLight);
        panel.CornerRadius = 24f;
        var band = UiFactory.Image(panel.SceneObject, "Band", Top, new Vector2(0f, 0f), new Vector2(size.X, 8f), titleColor);
        band.CornerRadius = 4f;
        band.Element!.RaycastTarget = false;
        // An icon shifts the title 26 units to the right so that the pair looks centred; without
        // one the title stays in the middle.
        var heading = UiFactory.Text(panel.SceneObject, "Title", title, Top, new Vector2(icon is null ? 0f : 26f, 24f), new Vector2(size.X - 120f, 52f), 38f);
        heading.Bold = true;
        heading.Color = titleColor;
        if (icon is not null)
        {
            // Sets the icon left of the title by allowing 10.5 units per character for half the
            // text, plus 10. "PAUSED" has 6 characters and gives -73, "LEVEL COMPLETE!" has 15 and
            // gives -167.5. A new font size needs a new factor.
            UiFactory.Image(panel.SceneObject, "Icon", Top, new Vector2(-heading.Text.Length * 10.5f - 10f, 28f), new Vector2(44f, 44f), titleColor, icon).Element!.RaycastTarget = false;
        }

        // Hidden before the caller adds its content, which then stays hidden with it.
        dialog.SetActive(false);
        return (dialog, panel.SceneObject);
    }

    /// <summary>
    /// Makes a button at the panel's lower edge with an icon and a caption. The operation is only a
    /// name here; the caller must add the click action itself and keep the two in step.
    /// </summary>
    private static UiButton DialogButton(SceneObject panel, string name, float x, float width, Color color, string operation, string icon, string caption)
    {
        var button = UiFactory.Button(panel, name, Bottom, new Vector2(x, -28f), new Vector2(width, 66f), color, operation);
        button.GetComponent<UiImage>()!.CornerRadius = 16f;
        UiFactory.Image(button.SceneObject, "Icon", Left, new Vector2(16f, 0f), new Vector2(34f, 34f), HudStyle.Text, icon).Element!.RaycastTarget = false;
        // The label is 60 narrower than the button and shifted by 20, so it starts 50 units in at
        // any width, just where the icon ends (16 plus 34), and stops 10 before the right edge.
        var label = UiFactory.Text(button.SceneObject, "Text", caption, Center, new Vector2(20f, 0f), new Vector2(width - 60f, 40f), 22f);
        label.Bold = true;
        label.Element!.RaycastTarget = false;
        return button;
    }

    /// <summary>
    /// Builds the success dialog and returns its cash text, which the outcome script fills in.
    /// </summary>
    private static (SceneObject Dialog, UiText Cash) CompleteDialog(SceneObject root, GameControl gc)
    {
        var (dialog, panel) = Dialog(root, "LevelCompleteDialoge", new Vector2(660f, 420f), "LEVEL COMPLETE!", HudStyle.Accent, UiIcons.Check);
        // Runs over -1, 0 and 1, which serve as positions and, with 2 added, as the names Star1 to
        // Star3. The middle star is larger and higher: 74 units at y 92 against 60 at 104, leaving
        // 7 units between neighbours.
        for (var i = -1; i <= 1; i++)
        {
            UiFactory.Image(panel, "Star" + (i + 2), Top, new Vector2(i * 74f, i == 0 ? 92f : 104f), new Vector2(i == 0 ? 74f : 60f, i == 0 ? 74f : 60f), HudStyle.Highlight, UiIcons.Star).Element!.RaycastTarget = false;
        }

        // Takes the amount from the outcome script's constant, so the dialog announces the figure
        // defined there.
        var reward = UiFactory.Text(panel, "Reward", "Reward  +" + GameCompleteScript.LevelReward, Center, new Vector2(0f, -6f), new Vector2(560f, 40f), 28f);
        reward.Color = HudStyle.Go;
        reward.Bold = true;
        var cashRow = UiFactory.Element(panel, "CashRow", Center, new Vector2(0f, 44f), new Vector2(400f, 48f)).SceneObject;
        UiFactory.Image(cashRow, "Icon", Left, new Vector2(70f, 0f), new Vector2(40f, 40f), HudStyle.Accent, UiIcons.Cash);
        UiFactory.Text(cashRow, "Label", "Cash", Left, new Vector2(118f, 0f), new Vector2(90f, 40f), 26f, TextAlign.Left).Color = HudStyle.Muted;
        var total = UiFactory.Text(cashRow, "TotalCash", "0", Left, new Vector2(200f, 0f), new Vector2(200f, 44f), 32f, TextAlign.Left);
        total.Bold = true;

        var menu = DialogButton(panel, "MainMenu", -214f, 190f, HudStyle.Button, "MainMenuClicked", UiIcons.Home, "MENU");
        // The button must exist before the lambda can pass its object on, which is why the click
        // is added in a second statement.
        menu.Clicked += () => gc.MainMenuClicked(menu.SceneObject);
        var again = DialogButton(panel, "Restart", 0f, 210f, HudStyle.Info, "LevelCompleteRestart", UiIcons.Restart, "REPLAY");
        again.Clicked += () => gc.LevelCompleteRestart(again.SceneObject);
        var next = DialogButton(panel, "Next", 214f, 190f, HudStyle.Go, "NextLevelButtonClicked", UiIcons.Next, "NEXT");
        next.Clicked += () => gc.NextLevelButtonClicked(next.SceneObject);
        // NEXT is the default, so confirming by key goes on to the next level. There is no back
        // button, so the dialog is left through one of its three buttons.
        dialog.AddComponent(new FocusScope { DefaultButton = next });
        return (dialog, total);
    }

    /// <summary>
    /// Builds the failure dialog and returns its reason line. A cause that writes no text leaves
    /// DefaultFailReason standing.
    /// </summary>
    private static (SceneObject Dialog, UiText Reason) FailDialog(SceneObject root, GameControl gc)
    {
        var (dialog, panel) = Dialog(root, "LevelFailDialoge", new Vector2(640f, 360f), "LEVEL FAILED", HudStyle.Stop, UiIcons.Close);
        var reason = UiFactory.Text(panel, "Reason", DefaultFailReason, Center, new Vector2(0f, -20f), new Vector2(560f, 80f), 30f);
        reason.Color = HudStyle.Text;
        UiFactory.Text(panel, "Hint", "Try the level again.", Center, new Vector2(0f, 34f), new Vector2(560f, 30f), 20f).Color = HudStyle.Muted;
        var menu = DialogButton(panel, "MainMenu", -120f, 210f, HudStyle.Button, "MainMenuClicked", UiIcons.Home, "MENU");
        menu.Clicked += () => gc.MainMenuClicked(menu.SceneObject);
        var again = DialogButton(panel, "Restart", 120f, 210f, HudStyle.Go, "RestartButtonClicked", UiIcons.Restart, "RETRY");
        again.Clicked += () => gc.RestartButtonClicked(again.SceneObject);
        dialog.AddComponent(new FocusScope { DefaultButton = again });
        return (dialog, reason);
    }

    /// <summary>
    /// Builds the pause dialog; gc gets it as pauseDialoge and shows it.
    /// </summary>
    private static SceneObject PauseDialog(SceneObject root, GameControl gc)
    {
        var (dialog, panel) = Dialog(root, "PauseDialoge", new Vector2(640f, 340f), "PAUSED", HudStyle.Info, UiIcons.Pause);
        UiFactory.Text(panel, "Hint", "The clock is stopped. Take your time.", Center, new Vector2(0f, -30f), new Vector2(560f, 34f), 22f).Color = HudStyle.Muted;
        var rate = UiFactory.Button(panel, "RateUs", Center, new Vector2(0f, 22f), new Vector2(190f, 46f), HudStyle.Button, "feedBack", caption: "RATE US", fontSize: 18f);
        rate.GetComponent<UiImage>()!.CornerRadius = 12f;
        rate.Clicked += () => gc.feedBack(rate.SceneObject);
        var menu = DialogButton(panel, "MainMenu", -200f, 180f, HudStyle.Button, "MainMenuClicked", UiIcons.Home, "MENU");
        menu.Clicked += () => gc.MainMenuClicked(menu.SceneObject);
        var again = DialogButton(panel, "Restart", 0f, 180f, HudStyle.Info, "RestartButtonClicked", UiIcons.Restart, "RESTART");
        again.Clicked += () => gc.RestartButtonClicked(again.SceneObject);
        var resume = DialogButton(panel, "Resume", 200f, 180f, HudStyle.Go, "ResumeButtonClicked", UiIcons.Play, "RESUME");
        resume.Clicked += () => gc.ResumeButtonClicked(resume.SceneObject);
        // Resume is both the default and the back button, so going back continues the run and
        // never leaves it.
        dialog.AddComponent(new FocusScope { DefaultButton = resume, BackButton = resume });
        return dialog;
    }

    /// <summary>
    /// Builds the offer to refuel, together with a warning line that starts hidden and is returned
    /// so that gc can reveal it.
    /// </summary>
    private static (SceneObject Dialog, SceneObject Warning) LowFuelDialog(SceneObject root, GameControl gc)
    {
        var (dialog, panel) = Dialog(root, "FuelDialoge", new Vector2(640f, 360f), "LOW FUEL", HudStyle.Stop, UiIcons.Fuel);
        UiFactory.Text(panel, "Text", "Your tank is almost empty. Watch a video to fill it up?", Center, new Vector2(0f, -42f), new Vector2(560f, 70f), 24f);
        var warning = UiFactory.Text(panel, "Warning", "No video is ready yet. Try again in a moment.", Center, new Vector2(0f, 22f), new Vector2(560f, 30f), 20f);
        warning.Color = HudStyle.Accent;
        warning.SceneObject.SetActive(false);
        var no = DialogButton(panel, "No", -150f, 250f, HudStyle.Button, "FuelDialogeNo", UiIcons.Close, "NO THANKS");
        // These two handlers take no argument, so they are attached directly, without a lambda to
        // pass the button.
        no.Clicked += gc.FuelDialogeNo;
        var watch = DialogButton(panel, "Watch", 150f, 250f, HudStyle.Go, "FuelWatchVideo", UiIcons.Video, "WATCH VIDEO");
        watch.Clicked += gc.FuelWatchVideo;
        // Going back counts as NO THANKS, so the key never starts a video.
        dialog.AddComponent(new FocusScope { DefaultButton = watch, BackButton = no });
        return (dialog, warning.SceneObject);
    }

    /// <summary>
    /// Adds to the existing loading panel around its centred text, which reaches 30 units up and
    /// down: the bus ends 35 above the middle and the hint starts 43 below it.
    /// </summary>
    private static void DressLoading(SceneObject loading)
    {
        UiFactory.Image(loading, "Bus", Center, new Vector2(0f, -90f), new Vector2(110f, 110f), HudStyle.Accent, UiIcons.Bus);
        UiFactory.Text(loading, "Hint", "Follow the blue line to the next stop.", Center, new Vector2(0f, 60f), new Vector2(700f, 34f), 22f).Color = HudStyle.Muted;
    }

    // ---- the full map --------------------------------------------------------------------------------

    private static MapManager MapView(Scene scene, LevelHud hud, GameControl gc, CityContent city)
    {
        var cameraObject = scene.CreateObject("MapCamera");
        // Looks at the world layer and the map-only layer, each turned into one bit of the mask.
        // It starts at the first of the zoom steps, so MapManager.ZoomSteps must not be empty.
        cameraObject.AddComponent(new Camera
        {
            Orthographic = true,
            OrthographicSize = MapManager.ZoomSteps[0],
            Near = 1f,
            Far = 600f,
            Depth = 20,
            CullingMask = (1 << RenderLayers.World) | (1 << RenderLayers.MapOnly),
            ClearColor = MiniMap.GroundColor,
            StaticBackdrop = true,
        });
        // Off until the map opens, so the city is not drawn a second time during the drive.
        cameraObject.SetActive(false);

        // A canvas of its own lets the map's buttons show while the interface's canvas, passed
        // below as mainCanvas, is switched off.
        var canvas = UiFactory.Canvas(scene, "MapCanvas", sortOrder: 5).SceneObject;
        var cancel = UiFactory.Button(canvas, "CancelBtn", TopRight, new Vector2(-20f, 20f), new Vector2(64f, 64f), HudStyle.Stop, "Cancle", icon: UiIcons.Close);
        cancel.GetComponent<UiImage>()!.CornerRadius = 32f;
        // Button, hint group and camera start hidden, but the canvas object stays active because
        // the MapManager sits on it and has to answer the first press.
        cancel.SceneObject.SetActive(false);

        var hint = UiFactory.Group(canvas, "mapHint").SceneObject;
        var banner = UiFactory.Image(hint, "Banner", Top, new Vector2(0f, 20f), new Vector2(560f, 54f), HudStyle.Panel);
        banner.CornerRadius = 14f;
        UiFactory.Label(banner.SceneObject, "Text", "Follow the blue line to the next stop", 22f);
        var zoomIn = UiFactory.Button(hint, "ZoomIn", Right, new Vector2(-24f, -40f), new Vector2(64f, 64f), HudStyle.Button, "ZoomIn", caption: "+", fontSize: 40f);
        zoomIn.GetComponent<UiImage>()!.CornerRadius = 16f;
        var zoomOut = UiFactory.Button(hint, "ZoomOut", Right, new Vector2(-24f, 40f), new Vector2(64f, 64f), HudStyle.Button, "ZoomOut", caption: "-", fontSize: 40f);
        zoomOut.GetComponent<UiImage>()!.CornerRadius = 16f;
        var legend = UiFactory.Image(hint, "Legend", new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(250f, 110f), HudStyle.Panel);
        legend.CornerRadius = 14f;
        // The rows repeat the colours of the markers on the map as plain numbers, so a new marker
        // colour has to be entered here as well.
        LegendRow(legend.SceneObject, 0, new Color(1f, 0.78f, 0.1f), "Bus stop");
        LegendRow(legend.SceneObject, 1, new Color(0.9f, 0.2f, 0.2f), "Fuel station");
        LegendRow(legend.SceneObject, 2, new Color(0.2f, 0.55f, 1f), "Your bus");
        hint.SetActive(false);

        // The map is centred on the city's extent in x and z; the height is set to 0 below.
        var centre = city.Extent.Center;
        var map = canvas.AddComponent(new MapManager
        {
            mapCamera = cameraObject,
            MainCamera = scene.Find("Main Camera"),
            MiniMapCanvas = hud.MiniMapPanel,
            CancelBtn = cancel.SceneObject,
            mainCanvas = hud.Canvas.SceneObject,
            mapHint = hint,
            Centre = new Vector3(centre.X, 0f, centre.Z),
        });
        // The buttons come first because the map needs their objects, and their clicks come last
        // because they need the finished map. "Cancle" is the method's real spelling and also the
        // button's operation.
        cancel.Clicked += map.Cancle;
        zoomIn.Clicked += map.ZoomIn;
        zoomOut.Clicked += map.ZoomOut;
        _ = gc;
        return map;
    }

    /// <summary>
    /// Adds one line of the legend, a dot and its label, with rows counted from 0.
    /// </summary>
    private static void LegendRow(SceneObject legend, int row, Color color, string text)
    {
        // Gives 18, 50 and 82 for the three rows. The last dot ends at 102 inside the 110-unit
        // box, so a fourth row needs a taller legend.
        var y = 18f + row * 32f;
        var dot = UiFactory.Image(legend, "Dot" + row, TopLeft, new Vector2(18f, y), new Vector2(20f, 20f), color);
        dot.CornerRadius = 10f;
        // The label is 28 high against the dot's 20, so starting 4 higher puts both on the same
        // middle line.
        UiFactory.Text(legend, "Text" + row, text, TopLeft, new Vector2(50f, y - 4f), new Vector2(190f, 28f), 20f, TextAlign.Left);
    }
}
