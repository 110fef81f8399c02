/*
 * Creates the canvas and then fills it from the gauges through the driving controls and stop
 * buttons to the dialogs and the loading panel. Build calls UiFactory for plain elements and the
 * private helpers for repeated shapes, then returns the references as a LevelHud. OnClick and
 * OnHold attach a handler and also take the button's operation name from it, so they expect named
 * methods rather than lambdas. Elements for a later moment, such as the door button and the
 * dialogs, are stored inactive. LevelRunBuilder.Build takes the finished LevelHud and adds the
 * pause button, the map and further dialogs.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Lays out the level scene's interface like a mobile driving game — steering bottom left, pedals bottom
/// right, minimap top left, fuel and speed at the top — and binds every button to its operation.
/// </summary>
public static class LevelHudBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent's rectangle with y growing downwards, so Bottom is (0.5,
    /// 1). An element at a right or bottom anchor therefore needs negative offsets to move inwards,
    /// while a positive y at Bottom puts it below its parent.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 0f);
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);
    private static readonly Vector2 BottomLeft = new(0f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 1f);
    private static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>
    /// Builds the whole interface and returns the handles to it. The controllers must exist before
    /// the call, because naming a handler such as gc.BusDoor binds it to that instance at once; a
    /// controller replaced later would not receive the presses.
    /// </summary>
    public static LevelHud Build(Scene scene, GameControl gc, CameraController cams, VehicleCamera drivingCam, SoundManager sound)
    {
        var canvas = UiFactory.Canvas(scene, "Canvas");
        var root = canvas.SceneObject;

        // ---- top bar: minimap, fuel, cash, speed ----
        var miniMap = UiFactory.Element(root, "MiniMap", TopLeft, new Vector2(16f, 16f), new Vector2(230f, 230f)).SceneObject;
        // The strips are children of the minimap element, so they hide and move with it.
        Frame(miniMap, 4f, HudStyle.PanelLight);
        UiFactory.Text(miniMap, "Label", "MAP", Bottom, new Vector2(0f, 24f), new Vector2(80f, 22f), 16f).Color = HudStyle.Muted;

        var fuelBar = UiFactory.Image(root, "FuelBar", Top, new Vector2(0f, 14f), new Vector2(360f, 46f), HudStyle.Panel).SceneObject;
        // The variable holds the scene object, which LevelHud needs, so the image has to be
        // fetched back from it to round its corners.
        fuelBar.GetComponent<UiImage>()!.CornerRadius = 12f;
        UiFactory.Image(fuelBar, "Icon", Left, new Vector2(10f, 0f), new Vector2(30f, 30f), HudStyle.Accent, "fuel");
        UiFactory.Image(fuelBar, "Track", Left, new Vector2(50f, 0f), new Vector2(296f, 20f), new Color(0f, 0f, 0f, 0.55f)).CornerRadius = 8f;
        // Lies 2 units inside the track: the track runs from 50 to 346 and the fill from 52 to
        // 344. LevelRunBuilder places its slider on this same rectangle, so move the two together.
        var fuelFill = UiFactory.Image(fuelBar, "Fill", Left, new Vector2(52f, 0f), new Vector2(292f, 16f), HudStyle.Go);
        fuelFill.CornerRadius = 7f;
        fuelFill.FillMethod = FillMethod.Horizontal;
        fuelFill.FillAmount = 1f;

        var cashPanel = UiFactory.Image(root, "CashPanel", TopRight, new Vector2(-16f, 14f), new Vector2(180f, 50f), HudStyle.Panel);
        cashPanel.CornerRadius = 12f;
        UiFactory.Image(cashPanel.SceneObject, "Icon", Left, new Vector2(10f, 0f), new Vector2(30f, 30f), HudStyle.Accent, "cash");
        // The zero is what shows until the real balance is written; LevelRunBuilder hands this
        // text to the outcome script as HudCash.
        var cashText = UiFactory.Text(cashPanel.SceneObject, "Cash", "0", Left, new Vector2(48f, 0f), new Vector2(112f, 40f), 24f, TextAlign.Left);
        cashText.Bold = true;

        // The dial stands clear of the banner strip that the level shows at the bottom centre.
        var speedo = UiFactory.Image(root, "Speedometer", Bottom, new Vector2(170f, -62f), new Vector2(170f, 170f), HudStyle.Panel);
        // A radius of half the side turns the square image into a disc: 85 for 170 here and 75 for
        // 150 on the dial inside it.
        speedo.CornerRadius = 85f;
        UiFactory.Image(speedo.SceneObject, "Dial", Center, Vector2.Zero, new Vector2(150f, 150f), new Color(1f, 1f, 1f, 0.08f)).CornerRadius = 75f;
        // The needle turns about its foot at the dial's centre; 0 km/h points straight down the left side.
        var needle = UiFactory.Image(speedo.SceneObject, "Needle", Center, Vector2.Zero, new Vector2(6f, 62f), HudStyle.Stop);
        // Replaces the centred rectangle from the factory with one whose pivot is (0.5, 1), the
        // middle of the lower edge. Without it the needle would spin about its own middle instead
        // of its foot.
        needle.Element!.SetRect(Center, Center, Vector2.Zero, new Vector2(6f, 62f), new Vector2(0.5f, 1f));
        needle.CornerRadius = 3f;

        // 0 km/h rests at the lower left; the speed turns the needle clockwise from there.
        needle.Element.Rotation = -130f;
        // Created after the needle and placed 34 units below the dial's centre, so the digits
        // stand clear of the needle's pivot.
        var speedText = UiFactory.Text(speedo.SceneObject, "Speed", "0", Center, new Vector2(0f, 34f), new Vector2(120f, 40f), 34f);
        speedText.Bold = true;
        UiFactory.Text(speedo.SceneObject, "Unit", "km/h", Center, new Vector2(0f, 62f), new Vector2(80f, 20f), 14f).Color = HudStyle.Muted;

        var fps = UiFactory.Text(root, "Fps", string.Empty, TopLeft, new Vector2(260f, 18f), new Vector2(220f, 24f), 16f, TextAlign.Left);
        // Stored hidden; the text reference goes out in LevelHud, so whoever shows the counter
        // must activate its object as well as write the text.
        fps.SceneObject.SetActive(false);

        var stopHere = UiFactory.Text(root, "StopHereText", "Stop in the bay", Top, new Vector2(0f, 72f), new Vector2(420f, 36f), 26f);
        stopHere.Color = HudStyle.Accent;
        // Hidden until the stop logic needs it; LevelRunBuilder gives the text to each bus's
        // BusWorking as StopHereText.
        stopHere.SceneObject.SetActive(false);

        var parkingBar = UiFactory.Image(root, "ParkingBar", Top, new Vector2(0f, 112f), new Vector2(300f, 18f), HudStyle.Panel).SceneObject;
        // The fill leaves a 2-unit rim inside the 300 by 18 bar and starts empty. Only the bar
        // itself goes into LevelHud, so the fill is reached as its child named "Fill"; keep that
        // name and the parent link when changing the layout.
        var parkingFill = UiFactory.Image(parkingBar, "Fill", Center, Vector2.Zero, new Vector2(296f, 14f), HudStyle.Accent);
        parkingFill.FillMethod = FillMethod.Horizontal;
        parkingFill.FillAmount = 0f;
        parkingBar.SetActive(false);

        // ---- driving controls ----
        var controls = UiFactory.Group(root, "VehicleControls").SceneObject;

        var buttonSteering = UiFactory.Group(controls, "ButtonSteering").SceneObject;
        // Holding the button steers: the press handler starts it and the release handler ends it,
        // so both must be bound. The two arrows run from 30 to 170 and from 190 to 330, which
        // leaves 20 units between them.
        var leftBtn = OnHold(IconButton(buttonSteering, "Left", BottomLeft, new Vector2(30f, -40f), new Vector2(140f, 140f), "arrow-left", 0.6f), gc.LeftButtonPressed, gc.LeftButtonReleased);
        var rightBtn = OnHold(IconButton(buttonSteering, "Right", BottomLeft, new Vector2(190f, -40f), new Vector2(140f, 140f), "arrow-right", 0.6f), gc.RightButtonPressed, gc.RightButtonReleased);
        Round(leftBtn, 70f);
        Round(rightBtn, 70f);

        var wheelSteering = UiFactory.Group(controls, "WheelSteering").SceneObject;
        var wheelImage = UiFactory.Image(wheelSteering, "Wheel", BottomLeft, new Vector2(40f, -30f), new Vector2(240f, 240f), new Color(0.92f, 0.94f, 1f, 0.9f), "wheel");
        // The component sits on the group while the picture is its child, so the wheel needs the
        // element passed in. Switching the group off hides the picture and disables the component
        // together.
        var wheel = wheelSteering.AddComponent(new SteeringWheel { UI_Element = wheelImage.Element });
        wheelSteering.SetActive(false);

        var tiltHint = UiFactory.Group(controls, "TiltHint").SceneObject;
        UiFactory.Text(tiltHint, "Hint", "Tilt to steer", BottomLeft, new Vector2(40f, -60f), new Vector2(260f, 40f), 24f, TextAlign.Left).Color = HudStyle.Muted;
        // Of the three steering groups only the arrow buttons are left active, which matches the
        // scheme marker's starting place in the control dialog.
        tiltHint.SetActive(false);

        OnHold(UiFactory.Button(controls, "Accelerator", BottomRight, new Vector2(-30f, -30f), new Vector2(110f, 190f), HudStyle.Go, icon: "pedal"), gc.RaceButtonPressed, gc.RaceButtonReleased);
        OnHold(UiFactory.Button(controls, "ReversePedal", BottomRight, new Vector2(-155f, -30f), new Vector2(100f, 130f), HudStyle.Stop, icon: "brake"), gc.ReverseButtonPressed, gc.ReverseButtonReleased);
        // Caption and icon share this button, and its own colour sets it apart from the red
        // reverse pedal, which uses the same "brake" icon.
        OnHold(UiFactory.Button(controls, "Brake", BottomRight, new Vector2(-270f, -30f), new Vector2(100f, 100f), new Color(0.75f, 0.3f, 0.1f, 0.9f), icon: "brake", caption: "BRAKE", fontSize: 16f), gc.BreakButtonPressed, gc.BreakButtonReleased);

        // Uses the same two handlers as the Brake button, so both carry the same operation name.
        // The argument "hand" set below is what tells this button from the other.
        var handBrake = OnHold(IconButton(controls, "HandBrake", BottomRight, new Vector2(-155f, -175f), new Vector2(100f, 70f), "handbrake", 0.7f), gc.BreakButtonPressed, gc.BreakButtonReleased);
        handBrake.Argument = "hand";

        // Holds two places, upper for drive and lower for reverse. Each place stacks a plain image
        // of the gear and a selector button of the same size, and one of the two is shown at a
        // time.
        var gearBox = UiFactory.Image(controls, "GearBox", BottomRight, new Vector2(-30f, -235f), new Vector2(110f, 140f), HudStyle.Panel).SceneObject;
        gearBox.GetComponent<UiImage>()!.CornerRadius = 14f;
        var gearDrive = UiFactory.Image(gearBox, "gearDrive", Top, new Vector2(0f, 8f), new Vector2(90f, 56f), HudStyle.Go, "gear-d").SceneObject;
        var gearReverse = UiFactory.Image(gearBox, "gearReverse", Bottom, new Vector2(0f, -8f), new Vector2(90f, 56f), HudStyle.Stop, "gear-r").SceneObject;
        // The selector is created after the image at the same spot. Its name ends in "Active", yet
        // pressing it is what asks for the gear, through DriveGearActivePress.
        var selectDrive = OnClick(IconButton(gearBox, "gearDriveActive", Top, new Vector2(0f, 8f), new Vector2(90f, 56f), "gear-d", 0.8f), gc.DriveGearActivePress);
        var selectReverse = OnClick(IconButton(gearBox, "gearReverseActive", Bottom, new Vector2(0f, -8f), new Vector2(90f, 56f), "gear-r", 0.8f), gc.ReverseActivePress);

        // Drive is engaged as the scene is stored: its element shows, and the reverse selector is offered.
        gearReverse.SetActive(false);
        // With the line above this leaves one element per place: the drive image at the top and
        // the reverse selector at the bottom. Code that changes gear has to flip all four, or a
        // place ends up empty or doubled.
        selectDrive.SceneObject.SetActive(false);

        // ---- right-hand column: lights, horn, radio, camera, wipers ----
        var column = UiFactory.Group(controls, "Buttons").SceneObject;
        // The buttons form a grid with a step of 70 units, 62 for the button and 8 for the gap: x
        // is -16, -86, -156 or -226 and y is 76 or 146.
        var leftSignal = OnClick(SmallButton(column, "LeftSignal", new Vector2(-156f, 76f), "indicator-left"), gc.leftSignal);
        var hazard = OnClick(SmallButton(column, "Hazard", new Vector2(-86f, 76f), "hazard"), gc.ParkingSignal);
        var rightSignal = OnClick(SmallButton(column, "RightSignal", new Vector2(-16f, 76f), "indicator-right"), gc.rightSignal);
        // The glow is a child of its button and is what LevelHud calls the active signal; the
        // button itself stays visible whether the lamp is on or off.
        var leftActive = Highlight(leftSignal.SceneObject);
        var rightActive = Highlight(rightSignal.SceneObject);
        var hazardActive = Highlight(hazard.SceneObject);

        OnHold(SmallButton(column, "Horn", new Vector2(-16f, 146f), "horn"), gc.HornBtnClick, gc.HornBtnOff);
        OnClick(SmallButton(column, "Radio", new Vector2(-86f, 146f), "music"), gc.radiobtn);

        // The camera and view buttons shrink while held and act on the click, which names them.
        OnClick(Feedback(SmallButton(column, "Camera", new Vector2(-156f, 146f), "camera"), gc.CameraSwitchPressed, gc.CameraSwitchReleased), cams.CamBtnClick);
        // Feedback runs first and leaves the operation alone, then OnClick names the button
        // ChangeView. Using OnHold for the shrinking would name it after the press handler before
        // the click renamed it.
        OnClick(Feedback(SmallButton(column, "View", new Vector2(-226f, 146f), "bus"), cams.cambtnpressed, cams.cambtnUnpressed), drivingCam.ChangeView);
        var wiper = SmallButton(column, "Wiper", new Vector2(-226f, 76f), "wiper");
        // Set by hand because the handler takes a bool and is called through a lambda, whose own
        // method name would be of no use as an operation; nameof keeps it in step with a rename.
        wiper.Operation = nameof(HR_ExtraComponentHandling.ActivateWiper);
        // The instance is looked up at each click, not while building, so it may appear or change
        // later. With no instance the click does nothing.
        wiper.Clicked += () => HR_ExtraComponentHandling.Instance?.ActivateWiper(true);

        // ---- at the stop: door and fast-forward ----
        var door = OnClick(UiFactory.Button(root, "BusDoor", Right, new Vector2(-30f, -40f), new Vector2(150f, 70f), HudStyle.Accent, caption: "OPEN DOOR", fontSize: 22f), gc.BusDoor);
        // The door button hangs on the root and not on the driving controls, so it can be shown
        // while VehicleControls is switched off.
        door.SceneObject.SetActive(false);

        // Fast-forwarding the boarding has no handler yet; the button is bound by its future name.
        var speedUp = UiFactory.Button(root, "SpeedUp", Right, new Vector2(-30f, 40f), new Vector2(150f, 60f), HudStyle.Info, "FastForward", caption: "FAST >>", fontSize: 20f);
        speedUp.SceneObject.SetActive(false);

        // ---- dialogs ----
        var objective = BuildObjectiveDialog(root, gc);
        // Three of the five results are plain Transforms, so a swapped order would still compile
        // and send the marker to the wrong scheme; keep the names here in the order of the
        // returned tuple.
        var (controlDialog, marker, tArrows, tTilt, tWheel) = BuildControlDialog(root, gc);

        // Fully opaque, unlike the dialogs, so it covers the street while it is shown.
        // LevelRunBuilder adds a bus picture and a hint to it.
        var loading = UiFactory.Panel(root, "Loading", new Color(0.02f, 0.04f, 0.09f, 1f)).SceneObject;
        UiFactory.Text(loading, "Text", "Loading...", Center, Vector2.Zero, new Vector2(400f, 60f), 40f);
        loading.SetActive(false);

        // Gives one component on the root all three steering groups. It sits outside those groups,
        // so it is not switched off along with any of them.
        var view2 = root.AddComponent(new MobileControlsView { buttons = buttonSteering, tilt = tiltHint, wheel = wheelSteering });
        _ = view2;
        _ = sound;

        // The properties are required, so a new one in LevelHud stops this initializer from
        // compiling until it is set here.
        return new LevelHud
        {
            Canvas = canvas,
            ObjectiveDialog = objective,
            CashText = cashText,
            ControlDialog = controlDialog,
            VehicleControls = controls,
            ButtonSteering = buttonSteering,
            WheelSteering = wheelSteering,
            TiltHint = tiltHint,
            SteeringWheel = wheel,
            HandBrake = handBrake.SceneObject,
            GearBox = gearBox,
            GearDrive = gearDrive,
            GearReverse = gearReverse,
            GearDriveActive = selectDrive.SceneObject,
            GearReverseActive = selectReverse.SceneObject,
            LeftSignalActive = leftActive,
            RightSignalActive = rightActive,
            HazardActive = hazardActive,
            DoorButton = door.SceneObject,
            SpeedUpButton = speedUp.SceneObject,
            Loading = loading,
            SchemeMarker = marker,
            SchemeArrows = tArrows,
            SchemeTilt = tTilt,
            SchemeWheel = tWheel,
            SpeedNeedle = needle,
            SpeedText = speedText,
            FuelFill = fuelFill,
            FuelBar = fuelBar,
            MiniMapPanel = miniMap,
            FpsText = fps,
            ParkingBar = parkingBar,
            StopHereText = stopHere.SceneObject,
        };
    }

    /// <summary>
    /// Builds the objective dialog and returns it hidden. The panel is 260 high and centred 120
    /// above the middle, so it reaches from 250 above to 10 below the centre line.
    /// </summary>
    private static SceneObject BuildObjectiveDialog(SceneObject root, GameControl gc)
    {
        // The dialog sits in the upper half, so the bus waiting on its start point stays in view below.
        var dialog = UiFactory.Panel(root, "ObjectiveDialoge", new Color(0f, 0f, 0f, 0.35f)).SceneObject;
        var panel = UiFactory.Image(dialog, "Panel", Center, new Vector2(0f, -120f), new Vector2(640f, 260f), HudStyle.PanelLight);
        panel.CornerRadius = 22f;
        var title = UiFactory.Text(panel.SceneObject, "Title", "OBJECTIVE", Top, new Vector2(0f, 18f), new Vector2(560f, 46f), 36f);
        title.Bold = true;
        title.Color = HudStyle.Accent;
        // Stored empty; the typing component added to the same object below holds this text
        // together with its speed of 0.03.
        var text = UiFactory.Text(panel.SceneObject, "Text", string.Empty, Center, new Vector2(0f, -12f), new Vector2(580f, 90f), 26f);
        text.SceneObject.AddComponent(new TextTyping { text = text, textSpeed = 0.03f });
        text.SceneObject.AddComponent<ObjectiveTextSource>();
        var ok = OnClick(UiFactory.Button(panel.SceneObject, "Ok", Bottom, new Vector2(0f, -20f), new Vector2(220f, 60f), HudStyle.Go, caption: "OK", fontSize: 28f), gc.objectiveok);
        // Names the OK button as the default for keys. No back button is set here, so OK is the
        // one button the scope knows.
        dialog.AddComponent(new FocusScope { DefaultButton = ok });
        dialog.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// Builds the scheme chooser, hidden, and returns the marker with the transforms of the three
    /// buttons, so that other code can line the marker up with a choice without knowing the layout.
    /// </summary>
    private static (SceneObject Dialog, SceneObject Marker, Transform Arrows, Transform Tilt, Transform Wheel) BuildControlDialog(SceneObject root, GameControl gc)
    {
        var dialog = UiFactory.Panel(root, "ControlDialoge", new Color(0f, 0f, 0f, 0.35f)).SceneObject;
        var panel = UiFactory.Image(dialog, "Panel", Center, new Vector2(0f, -90f), new Vector2(720f, 340f), HudStyle.PanelLight);
        panel.CornerRadius = 22f;
        var title = UiFactory.Text(panel.SceneObject, "Title", "CHOOSE YOUR CONTROLS", Top, new Vector2(0f, 22f), new Vector2(640f, 50f), 32f);
        title.Bold = true;
        title.Color = HudStyle.Accent;

        // Created before the buttons so that it lies behind them. At 196 against their 180 units
        // it shows as a rim 8 wide, and its position is that of the arrows button, (-220, 20).
        var marker = UiFactory.Image(panel.SceneObject, "i_SelectedControl", Center, new Vector2(-220f, 20f), new Vector2(196f, 196f), HudStyle.Highlight).SceneObject;
        marker.GetComponent<UiImage>()!.CornerRadius = 24f;
        // The marker is decoration, so pointer hits must pass it by, even on the rim outside the
        // button.
        marker.GetComponent<UiElement>()!.RaycastTarget = false;

        // The buttons stand 220 apart and are 180 wide, which leaves gaps of 40, enough for the
        // marker's 8-unit rim on both sides.
        var arrows = OnClick(SchemeButton(panel.SceneObject, "Arrows", -220f, "arrow-right", "Buttons"), gc.ButtonControl);
        var tilt = OnClick(SchemeButton(panel.SceneObject, "Tilt", 0f, "bus", "Tilt"), gc.TiltControl);
        var steering = OnClick(SchemeButton(panel.SceneObject, "Steering", 220f, "wheel", "Wheel"), gc.SteeringControl);

        // Keys walk the three schemes; the panel points the focus at the marked one when it starts.
        dialog.AddComponent(new FocusScope { DefaultButton = arrows });
        dialog.SetActive(false);
        // Hands out the buttons' transforms, not copies of their positions, so a moved button
        // takes its marker place with it.
        return (dialog, marker, arrows.Transform, tilt.Transform, steering.Transform);
    }

    /// <summary>
    /// Makes one large button of the control dialog: an IconButton, its icon moved up, and a
    /// caption at the lower edge. Position and size must agree with the marker, which is placed
    /// separately.
    /// </summary>
    private static UiButton SchemeButton(SceneObject parent, string name, float x, string icon, string caption)
    {
        var button = IconButton(parent, name, Center, new Vector2(x, 20f), new Vector2(180f, 180f), icon, 0.5f);
        button.GetComponent<UiImage>()!.CornerRadius = 20f;
        // Finds the icon by the name that IconButton gives it, so renaming it there would break
        // this line. The 90-unit icon moves up by 14 to make room for the caption.
        button.SceneObject.Find("Icon")!.GetComponent<UiElement>()!.AnchoredPosition = new Vector2(0f, -14f);
        var label = UiFactory.Text(button.SceneObject, "Caption", caption, Bottom, new Vector2(0f, -8f), new Vector2(170f, 30f), 22f);
        label.Bold = true;
        return button;
    }

    /// <summary>
    /// Makes a round button for the right-hand column; the offset is measured from the top right
    /// corner, so x is negative.
    /// </summary>
    private static UiButton SmallButton(SceneObject parent, string name, Vector2 fromTopRight, string icon)
    {
        var button = IconButton(parent, name, TopRight, fromTopRight, new Vector2(62f, 62f), icon, 0.62f);
        Round(button, 31f);
        return button;
    }

    /// <summary>
    /// Adds the hidden glow of a round button and returns it. The 35 is SmallButton's radius of 31
    /// plus the 4 units by which the glow stands out, so change these numbers together.
    /// </summary>
    private static SceneObject Highlight(SceneObject button)
    {
        var glow = UiFactory.Panel(button, "Active", new Color(1f, 0.7f, 0.1f, 0.55f), -4f, 35f).SceneObject;
        // The glow covers its button while lit; without this it could take the press that should
        // switch the signal off.
        glow.GetComponent<UiElement>()!.RaycastTarget = false;
        glow.SetActive(false);
        return glow;
    }

    /// <summary>A translucent round-cornered button with a white icon drawn over it.</summary>
    private static UiButton IconButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string icon, float iconFraction)
    {
        var button = UiFactory.Button(parent, name, anchor, position, size, HudStyle.Button);
        // The icon is a share of the button's size, for example 140 times 0.6 gives 84. The
        // child's name "Icon" is also used by SchemeButton.
        var iconImage = UiFactory.Image(button.SceneObject, "Icon", Center, Vector2.Zero, size * iconFraction, HudStyle.Text, icon);
        // Leaves the press to the button underneath, since the icon covers its middle.
        iconImage.Element!.RaycastTarget = false;
        return button;
    }

    // A button's operation is the name of the handler it calls, so scripts, key bindings and the code
    // cannot drift apart: renaming the handler renames the operation.

    /// <summary>Binds a click to a handler and names the button after it.</summary>
    private static UiButton OnClick(UiButton button, Action handler)
    {
        // Reads the method's name from the delegate, so a handler like gc.BusDoor yields
        // "BusDoor". A lambda would yield a name found nowhere in the source.
        button.Operation = handler.Method.Name;
        button.Clicked += handler;
        return button;
    }

    /// <summary>Binds a click to a handler that takes the pressed button, and names the button after it.</summary>
    private static UiButton OnClick(UiButton button, Action<SceneObject> handler)
    {
        button.Operation = handler.Method.Name;
        // The name above comes from the real handler, not from this wrapper, which only supplies
        // the pressed button's object.
        button.Clicked += () => handler(button.SceneObject);
        return button;
    }

    /// <summary>Binds press and release to a held control (a pedal) and names the button after the press.</summary>
    private static UiButton OnHold(UiButton button, Action press, Action release)
    {
        // Only the press names the button; key bindings or scripts that go by the operation have
        // to find the release through the same button.
        button.Operation = press.Method.Name;
        button.Pressed += press;
        button.Released += release;
        return button;
    }

    /// <summary>Binds press and release to handlers that take the pressed button, naming it after the press.</summary>
    private static UiButton OnHold(UiButton button, Action<SceneObject> press, Action<SceneObject> release)
    {
        // Shares the wrapping of both events with Feedback and adds the one thing Feedback leaves
        // out, the operation name.
        Feedback(button, press, release);
        button.Operation = press.Method.Name;
        return button;
    }

    /// <summary>Press feedback only (shrink while held); the button's operation comes from its click.</summary>
    private static UiButton Feedback(UiButton button, Action<SceneObject> press, Action<SceneObject> release)
    {
        // Adds to the events and replaces nothing, so a second call on one button would run the
        // handlers twice per press.
        button.Pressed += () => press(button.SceneObject);
        button.Released += () => release(button.SceneObject);
        return button;
    }

    private static void Round(UiButton button, float radius) => button.GetComponent<UiImage>()!.CornerRadius = radius;

    /// <summary>
    /// Draws a border inside the parent from four thin strips. Each is created with a plain anchor
    /// and then stretched along its edge by SetRect, so the frame follows the parent's size.
    /// </summary>
    private static void Frame(SceneObject parent, float width, Color color)
    {
        var top = UiFactory.Image(parent, "FrameTop", Top, Vector2.Zero, new Vector2(0f, width), color);
        // The anchors span the whole upper edge, and a width of 0 adds nothing to that span: on
        // the 230-unit minimap the strip is 230 wide and 4 high.
        top.Element!.SetRect(new Vector2(0f, 0f), new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, width), new Vector2(0.5f, 0f));
        var bottom = UiFactory.Image(parent, "FrameBottom", Bottom, Vector2.Zero, new Vector2(0f, width), color);
        bottom.Element!.SetRect(new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, width), new Vector2(0.5f, 1f));
        var left = UiFactory.Image(parent, "FrameLeft", Left, Vector2.Zero, new Vector2(width, 0f), color);
        left.Element!.SetRect(new Vector2(0f, 0f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(width, 0f), new Vector2(0f, 0.5f));
        var right = UiFactory.Image(parent, "FrameRight", Right, Vector2.Zero, new Vector2(width, 0f), color);
        right.Element!.SetRect(new Vector2(1f, 0f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(width, 0f), new Vector2(1f, 0.5f));
        foreach (var img in new[] { top, bottom, left, right })
        {
            // The border must not take presses meant for what lies under it.
            img.Element!.RaycastTarget = false;
        }
    }
}
