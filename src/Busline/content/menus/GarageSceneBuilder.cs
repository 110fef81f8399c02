/*
 * Builds the garage scene once, from code: the 3D showroom first, then the UI canvas over it.
 * Build gets the stand from Showroom, hangs the showcase buses under it and creates one
 * vehicleSelection component that the rest of the method fills with widgets, prices and dialogs.
 * After that the component drives the screen: button events call its methods, which reach the
 * widgets through the fields set here. Prices and PropertyCards both follow the order of
 * BusSpecs.All, so one index means the same bus in both arrays. The private helpers create a part
 * and hand it back, and Build decides where it goes.
 */
using System.Globalization;
using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Scene 2, the garage: the six buses of the roster on a turning stand in a showroom, one at a time, with
/// each bus's card (name, top speed, seats, price), previous and next, the lock and price of a bus not
/// owned with its buy button, the watch-video button for cash, and the dialogs of buying.
/// </summary>
public static class GarageSceneBuilder
{
    /// <summary>The garage's testing switch stays off in the shipped game.</summary>
    public const bool TestCash = false;

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var stand = Showroom(scene);
        var vehicle = stand.CreateChild("vehicle");
        // The plinth's top is at 0.16 + 0.36 / 2 = 0.34, so 0.35 puts the buses just above it. As
        // a child of the stand, the vehicle object takes on its rotation.
        vehicle.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        BusRosterBuilder.BuildShowcase(vehicle);
        // Starts at 1 so that the first bus keeps the state BuildShowcase gave it while the others
        // are hidden.
        for (var i = 1; i < vehicle.Transform.ChildCount; i++)
        {
            vehicle.GetChild(i).SetActive(false);
        }

        var sound = MenuKit.Sound(scene);
        var canvas = MenuKit.Canvas(scene);
        // Created before the widgets because the button handlers below capture it. Its fields are
        // filled step by step, so the component is complete only when Build ends.
        var garage = canvas.AddComponent(new vehicleSelection { sound = sound, vehicle = vehicle, isTestCash = TestCash });
        // TopBar returns the cash label, not the bar, so this field is the text that shows the
        // amount.
        garage.cashtext = MenuKit.TopBar(canvas, "Garage");
        var back = MenuKit.IconButton(canvas, "Back", MenuKit.TopLeft, new Vector2(24f, 14f), 56f, MenuKit.Grey, nameof(vehicleSelection.Back), UiIcons.ArrowLeft);
        // The nameof argument only gives the button its operation name; this subscription is what
        // calls the handler. Renaming or adding an operation means keeping both in step.
        back.Clicked += () => garage.Back(back.SceneObject);
        Feedback(garage, back);

        // The cards come back all hidden, so nothing of them shows until the card of the current
        // bus is activated.
        garage.G_VehicleProp = PropertyCards(canvas);
        garage.vehicleprices = Prices();

        // The bus card ends at 40 + 400 = 440 from the left edge, so x = 470 keeps this button
        // clear of it.
        var prev = MenuKit.IconButton(canvas, "Prev", MenuKit.Left, new Vector2(470f, 0f), 76f, new Color(0f, 0f, 0f, 0.45f), nameof(vehicleSelection.PrevVehicle), UiIcons.ArrowLeft);
        prev.Clicked += () => garage.PrevVehicle(prev.SceneObject);
        prev.Pressed += () => MenuButtons.Shrink(prev.SceneObject);
        Feedback(garage, prev);
        var next = MenuKit.IconButton(canvas, "Next", MenuKit.Right, new Vector2(-30f, 0f), 76f, new Color(0f, 0f, 0f, 0.45f), nameof(vehicleSelection.NextVehicle), UiIcons.ArrowRight);
        next.Clicked += () => garage.NextVehicle(next.SceneObject);
        next.Pressed += () => MenuButtons.Shrink(next.SceneObject);
        Feedback(garage, next);

        // Lock and price over the stand while the bus on show is not owned.
        var lockButton = UiFactory.Button(canvas, "vehiclelock", MenuKit.TopLeft, new Vector2(808f, 150f), new Vector2(124f, 124f), new Color(0f, 0f, 0f, 0.55f), nameof(vehicleSelection.Locked));
        lockButton.Clicked += garage.Locked;
        var lockBadge = lockButton.GetComponent<UiImage>()!;
        // Half of the 124 side, which turns the square button into a circle. The centre pivot
        // below makes scaling act about the badge's middle instead of its corner.
        lockBadge.CornerRadius = 62f;
        lockBadge.Element!.Pivot = MenuKit.Centre;
        var lockIcon = UiFactory.Image(lockBadge.SceneObject, "Icon", MenuKit.Centre, Vector2.Zero, new Vector2(70f, 70f), Color.White, UiIcons.Lock);
        // The icon lies over the button, so it must let clicks through to reach it.
        lockIcon.Element!.RaycastTarget = false;
        garage.vehiclelock = lockBadge.SceneObject;

        // Sits left of the Buy button: that one spans 34 to 304 from the right edge, and the tag
        // begins at 330, leaving a gap of 26.
        var priceTag = UiFactory.Image(canvas, "i_Price", MenuKit.BottomRight, new Vector2(-330f, MenuKit.BottomRow), new Vector2(250f, 76f), new Color(0f, 0f, 0f, 0.6f));
        priceTag.CornerRadius = 38f;
        priceTag.Element!.RaycastTarget = false;
        var priceIcon = UiFactory.Image(priceTag.SceneObject, "Icon", MenuKit.Left, new Vector2(18f, 0f), new Vector2(42f, 42f), MenuKit.Yellow, UiIcons.Cash);
        priceIcon.Element!.RaycastTarget = false;
        garage.vehicleprice = MenuKit.Label(priceTag.SceneObject, "vehicleprice", "0", MenuKit.Left, new Vector2(74f, 0f), new Vector2(170f, 50f), 34f, TextAlign.Left);
        garage.vehicleprice.Bold = true;
        garage.i_Price = priceTag.SceneObject;

        var buy = MenuKit.Button(canvas, "Buybtn", MenuKit.BottomRight, new Vector2(-34f, MenuKit.BottomRow), new Vector2(270f, 76f), MenuKit.Yellow, nameof(vehicleSelection.BuyBtn), "Buy", UiIcons.Cash, 34f);
        buy.Clicked += () => garage.BuyBtn(buy.SceneObject);
        Feedback(garage, buy);
        garage.Buybtn = buy.SceneObject;

        // Drive has the same place and size as Buy, and neither is hidden here. Only one of them
        // may be visible at a time, which is controlled through Buybtn and Btn_Next.
        var play = MenuKit.Button(canvas, "Btn_Next", MenuKit.BottomRight, new Vector2(-34f, MenuKit.BottomRow), new Vector2(270f, 76f), MenuKit.Green, nameof(vehicleSelection.Play), "Drive", UiIcons.Play, 34f);
        play.Clicked += () => garage.Play(play.SceneObject);
        Feedback(garage, play);
        garage.Btn_Next = play.SceneObject;

        // The amount in the caption is plain text; changing it does not change what WatchVideo
        // pays. The button starts hidden and is reached through the rewardedVideoBtn array.
        var video = MenuKit.Button(canvas, "WatchVideo", MenuKit.BottomLeft, new Vector2(40f, MenuKit.BottomRow), new Vector2(300f, 76f), MenuKit.Teal, nameof(vehicleSelection.WatchVideo), "+500 cash", UiIcons.Video, 30f);
        video.Clicked += garage.WatchVideo;
        Feedback(garage, video);
        video.SceneObject.SetActive(false);
        garage.rewardedVideoBtn = new[] { video.SceneObject };

        // This dialog's text is fixed, so its label is discarded. The next two keep theirs in
        // fields so the message can be changed later.
        garage.lockedDialoge = OkDialog(canvas, garage, "lockedDialoge", "This bus is locked", "Buy it with your cash before you drive it.", nameof(vehicleSelection.lockedOKBtn), b => garage.lockedOKBtn(b), out _);
        garage.cashWaringDialoge = OkDialog(canvas, garage, "cashWaringDialoge", "Not enough cash", vehicleSelection.CashWarningWithVideo, nameof(vehicleSelection.CashWarningBack), _ => garage.CashWarningBack(), out var cashWarningText);
        garage.cashWarningText = cashWarningText;
        garage.ConratulationDialoge = OkDialog(canvas, garage, "ConratulationDialoge", "New bus!", string.Empty, nameof(vehicleSelection.Congrats_Ok), _ => garage.Congrats_Ok(), out var message);
        garage.ConratulationDialoge_text = message;
        // Keys and pad start on Drive, and Escape or pad B acts as Back.
        MenuKit.Focus(canvas, play, back);
    }

    /// <summary>
    /// Copies the prices into a new array, entry i belonging to BusSpecs.All[i], so a change to the
    /// garage's array leaves the roster untouched.
    /// </summary>
    private static int[] Prices()
    {
        var prices = new int[BusSpecs.Count];
        for (var i = 0; i < prices.Length; i++)
        {
            prices[i] = BusSpecs.All[i].Price;
        }

        return prices;
    }

    /// <summary>
    /// Builds everything that is not UI and returns the stand, so that the caller can attach the
    /// buses to the object that turns.
    /// </summary>
    private static SceneObject Showroom(Scene scene)
    {
        MenuScenery.Sun(scene);
        var floor = scene.CreateObject("Floor");
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Mesh = Primitives.Plane(new Vector2(200f, 200f));
        floorRenderer.Material = new Material("showroom-floor", Color.FromHex("#2B3444"));
        var wall = scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 15f, 40f);
        var wallRenderer = wall.AddComponent<MeshRenderer>();
        wallRenderer.Mesh = Primitives.Box(new Vector3(200f, 30f, 1f));
        wallRenderer.Material = new Material("showroom-wall", Color.FromHex("#17223A"));
        for (var i = 0; i < 7; i++)
        {
            var strip = scene.CreateObject("Light" + i.ToString(CultureInfo.InvariantCulture));
            // Seven strips from x = -36 to x = 36; each is 7 wide, which leaves gaps of 5. Their
            // backs are at z = 39.3, just in front of the wall's face at 39.5, so the surfaces do
            // not coincide.
            strip.Transform.Position = new Vector3(-36f + (i * 12f), 7f, 39.2f);
            var r = strip.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Box(new Vector3(7f, 0.6f, 0.2f));
            r.Material = new Material("showroom-light", Color.FromHex("#FFE9B0")) { Unlit = true };
            r.CastShadows = false;
        }

        var stand = scene.CreateObject("Stand");
        var plinth = stand.CreateChild("Plinth");
        plinth.Transform.LocalPosition = new Vector3(0f, 0.16f, 0f);
        var plinthRenderer = plinth.AddComponent<MeshRenderer>();
        plinthRenderer.Mesh = Primitives.Cylinder(9.5f, 0.36f, 48);
        plinthRenderer.Material = new Material("stand", Color.FromHex("#7E8896"));
        var ring = stand.CreateChild("Ring");
        // Lower and wider than the plinth (top at 0.2 against 0.34, 9.9 against 9.5), so it shows
        // as a bright rim around the foot.
        ring.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        var ringRenderer = ring.AddComponent<MeshRenderer>();
        ringRenderer.Mesh = Primitives.Cylinder(9.9f, 0.2f, 48);
        ringRenderer.Material = new Material("stand-ring", StartupSceneBuilder.BusYellow) { Unlit = true };
        ringRenderer.CastShadows = false;
        stand.Transform.Rotation = MathUtil.Euler(0f, 120f, 0f);
        stand.AddComponent<TurnTable>();

        var camera = scene.CreateObject("Main Camera");
        camera.AddComponent(new Camera { FieldOfView = 38f, Near = 0.5f, Far = 400f, ClearColor = Color.FromHex("#0E1628") });
        camera.AddComponent<AudioListener>();
        camera.Transform.Position = new Vector3(-7f, 5.2f, -25f);
        // Aims 4.6 left of the stand, which therefore appears right of centre and leaves the left
        // side to the bus card. The position has to be set first, since the direction is worked
        // out from it.
        camera.Transform.LookAt(new Vector3(-4.6f, 1.4f, 0f));
        return stand;
    }

    /// <summary>
    /// Makes one card background and, on it, one hidden panel per bus; panel i describes
    /// BusSpecs.All[i].
    /// </summary>
    private static SceneObject[] PropertyCards(SceneObject canvas)
    {
        var card = MenuKit.Card(canvas, "VehicleCard", MenuKit.TopLeft, new Vector2(40f, 110f), new Vector2(400f, 500f));
        card.Element!.RaycastTarget = false;

        // The bars compare the buses with the best of the six: fastest top speed, quickest to 50 km/h,
        // tightest turning circle, most seats. The figures are the buses' measured driving figures.
        var fastest = 0f;
        var quickest = float.MaxValue;
        var tightest = float.MaxValue;
        var most = 0;
        // A separate pass, because even the first panel's bars need the best figures of the whole
        // roster.
        foreach (var def in BusSpecs.All)
        {
            fastest = MathF.Max(fastest, def.Rating.TopKmh);
            quickest = MathF.Min(quickest, def.Rating.To50);
            tightest = MathF.Min(tightest, def.Rating.Turn);
            most = Math.Max(most, def.Seats);
        }

        var panels = new SceneObject[BusSpecs.Count];
        for (var i = 0; i < panels.Length; i++)
        {
            var def = BusSpecs.All[i];
            var panel = UiFactory.Group(card.SceneObject, "G_VehicleProp" + i.ToString(CultureInfo.InvariantCulture)).SceneObject;
            var count = MenuKit.Label(panel, "Number", (i + 1).ToString(CultureInfo.InvariantCulture) + " / " + BusSpecs.Count.ToString(CultureInfo.InvariantCulture), MenuKit.TopLeft, new Vector2(30f, 26f), new Vector2(340f, 28f), 22f, TextAlign.Left, MenuKit.Soft);
            count.Bold = true;
            var name = MenuKit.Label(panel, "Name", def.Name, MenuKit.TopLeft, new Vector2(30f, 58f), new Vector2(340f, 52f), 40f, TextAlign.Left);
            name.Bold = true;
            MenuKit.Label(panel, "Destination", def.Destination, MenuKit.TopLeft, new Vector2(30f, 112f), new Vector2(340f, 30f), 22f, TextAlign.Left, MenuKit.Yellow);
            var rating = def.Rating;
            Stat(panel, "Speed", "Top speed", rating.TopKmh.ToString("0", CultureInfo.InvariantCulture) + " km/h", rating.TopKmh / fastest, 160f);
            // Here less is better, so the best is divided by the bus's own figure: with a best of
            // 10 s, a bus that needs 12.5 s gets 0.8. Top speed and seats divide the other way
            // round. In both cases the best bus fills its bar.
            Stat(panel, "Acceleration", "0-50 km/h", rating.To50.ToString("0.0", CultureInfo.InvariantCulture) + " s", quickest / rating.To50, 224f);
            Stat(panel, "Turning", "Turning circle", rating.Turn.ToString("0.0", CultureInfo.InvariantCulture) + " m", tightest / rating.Turn, 288f);
            // The cast matters: as whole numbers, 30 / 40 would give 0 and leave the bar empty.
            Stat(panel, "Seats", "Seats", def.Seats.ToString(CultureInfo.InvariantCulture), def.Seats / (float)most, 352f);
            // A plain number, like the price tag and the cash beside it.
            var price = def.Price == 0 ? "Free" : def.Price.ToString(CultureInfo.InvariantCulture);
            MenuKit.Label(panel, "PriceLabel", "Price", MenuKit.TopLeft, new Vector2(30f, 428f), new Vector2(160f, 34f), 24f, TextAlign.Left, MenuKit.Soft);
            var priceText = MenuKit.Label(panel, "Price", price, MenuKit.TopRight, new Vector2(-30f, 424f), new Vector2(200f, 40f), 32f, TextAlign.Right, MenuKit.Yellow);
            priceText.Bold = true;
            panel.SetActive(false);
            panels[i] = panel;
        }

        return panels;
    }

    /// <summary>
    /// Draws one row with its top at y: caption left, value right, and a bar from y + 38 to y + 50.
    /// Rows 64 apart therefore keep 14 between them. The fraction is expected within 0 to 1 and is
    /// passed on unclamped.
    /// </summary>
    private static void Stat(SceneObject panel, string name, string caption, string value, float fraction, float y)
    {
        MenuKit.Label(panel, name + "Label", caption, MenuKit.TopLeft, new Vector2(30f, y), new Vector2(200f, 32f), 24f, TextAlign.Left, MenuKit.Soft);
        var text = MenuKit.Label(panel, name + "Value", value, MenuKit.TopRight, new Vector2(-30f, y), new Vector2(160f, 32f), 26f, TextAlign.Right);
        text.Bold = true;
        var track = UiFactory.Image(panel, name + "Track", MenuKit.TopLeft, new Vector2(30f, y + 38f), new Vector2(340f, 12f), new Color(1f, 1f, 1f, 0.12f));
        track.CornerRadius = 6f;
        track.Element!.RaycastTarget = false;
        var fill = UiFactory.Panel(track.SceneObject, "Fill", MenuKit.Yellow, 0f, 6f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = fraction;
        fill.Element!.RaycastTarget = false;
    }

    /// <summary>
    /// Builds a hidden dialog with a single OK button. The message must not be null, because
    /// MenuKit.Dialog creates the Message child looked up here only when it gets one. Nothing here
    /// closes the dialog on OK; that is left to the ok callback.
    /// </summary>
    private static SceneObject OkDialog(SceneObject canvas, vehicleSelection garage, string name, string title, string message, string operation, Action<SceneObject> ok, out UiText messageText)
    {
        var (dialog, card) = MenuKit.Dialog(canvas, name, title, message, new Vector2(640f, 330f));
        messageText = card.FindChild("Message")!.GetComponent<UiText>()!;
        var button = MenuKit.Button(card, "Ok", MenuKit.BottomCentre, new Vector2(0f, -32f), new Vector2(220f, 70f), MenuKit.Yellow, operation, "OK");
        button.Clicked += () => ok(button.SceneObject);
        Feedback(garage, button);
        // OK is both the default and the back button, so Enter and Escape end in the same
        // callback.
        MenuKit.Focus(dialog, button, button);
        return dialog;
    }

    /// <summary>
    /// Reports the end of a press to the garage along with the button's object, so one method can
    /// serve many buttons. It is separate from Clicked, and a new button needs its own call.
    /// </summary>
    private static void Feedback(vehicleSelection garage, UiButton button) =>
        button.Released += () => garage.ButtonReleased(button.SceneObject);
}
