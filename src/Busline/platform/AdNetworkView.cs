/*
 * Builds and updates the ad network's UI from the state held in AdNetwork and its AdUnits; it
 * decides nothing about loading or showing. Refresh is the recurring entry: it walks the units,
 * and for banners and rectangles RefreshView hides, reuses or rebuilds a cached view, then it
 * advances the full-screen ad and the debugger text. ShowFullScreen, HideFullScreen and
 * ShowDebugger switch the other two layers. Clicks go back to the network, so a change on screen
 * follows from changed unit state. Sizes are fractions of a banner's height or a rectangle's
 * width, after SizeOf has converted density-independent units to reference pixels.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Busline.Engine;

namespace Busline;

/// <summary>
/// What the ad network puts on screen: its banners and medium rectangle at their anchors, the full-screen
/// ads with their countdowns and close buttons, and the debugger panel. All of it is UI on a canvas of its
/// own above every screen of the game, on an object that survives scene loads.
/// </summary>
public sealed class AdNetworkView
{
    /// <summary>Name of the object that holds the ad network's canvas.</summary>
    public const string RootName = "AdNetwork";

    /// <summary>Operation of a full-screen ad's close button.</summary>
    public const string CloseOperation = "CloseAd";

    /// <summary>Operation of a full-screen ad's call to action.</summary>
    public const string CallToActionOperation = "AdCallToAction";

    /// <summary>Operation of the debugger panel's close button.</summary>
    public const string CloseDebuggerOperation = "CloseAdDebugger";

    /// <summary>Above every canvas of the game.</summary>
    public const int SortOrder = 30000;

    private const float PanelWidth = 1040f;
    private const float PanelHeight = 560f;

    /// <summary>
    /// Labels "0" to "30", made once and shared, so a countdown can ask for its text repeatedly
    /// without allocating a string.
    /// </summary>
    private static readonly string[] Seconds = MakeSeconds();
    private static readonly Color Night = Color.FromHex("#0A1A46");
    private static readonly Color Navy = Color.FromHex("#0E2240");
    private static readonly Color Ink = Color.FromHex("#1B222E");
    private static readonly Color Mist = Color.FromHex("#BFEFF0");

    private readonly AdNetwork network;
    private readonly SceneObject root;
    private readonly SceneObject views;
    /// <summary>
    /// Keyed by unit instance, as AdUnit defines no equality of its own. A hidden unit keeps its
    /// entry, so showing the same creative again at the same size needs no rebuild.
    /// </summary>
    private readonly Dictionary<AdUnit, BannerView> bannerViews = new();
    private readonly SceneObject fullScreenHolder;
    /// <summary>
    /// Null unless a full-screen ad is up; Refresh relies on that to skip the countdown update.
    /// </summary>
    private FullScreenAdView? fullScreen;
    private SceneObject? debugger;
    private UiText? debuggerText;
    /// <summary>
    /// Compared with the time passed to Refresh; 0 makes the next Refresh rewrite the debugger text
    /// at once.
    /// </summary>
    private double nextDebuggerRefresh;

    /// <summary>
    /// Reads the network's engine straight away, so the network must have it set before it creates
    /// this view. The full-screen holder starts inactive and is switched on only while an ad is
    /// shown.
    /// </summary>
    internal AdNetworkView(AdNetwork network)
    {
        this.network = network;
        var canvas = UiFactory.Canvas(network.Engine.Scenes.Persistent, RootName, SortOrder);
        root = canvas.SceneObject;
        views = UiFactory.Group(root, "Ads").SceneObject;
        fullScreenHolder = UiFactory.Group(root, "FullScreen").SceneObject;
        fullScreenHolder.SetActive(false);
    }

    private GameEngine Engine => network.Engine;

    /// <summary>
    /// Device pixels per reference pixel. The floor of 0.01 keeps the divisions in Dp and SizeOf
    /// finite when the canvas reports 0. At 320 dpi and a scale of 1.5, Dp(50) is 50 × 320 / 160 /
    /// 1.5, about 66.7 reference pixels.
    /// </summary>
    private float Scale => Math.Max(0.01f, root.GetComponent<Canvas>()!.ScaleFactor);

    /// <summary>Reference pixels of a length in density-independent units on this screen.</summary>
    public float Dp(float units) => units * Engine.App.Dpi / 160f / Scale;

    /// <summary>The size of a banner or the rectangle on this screen, in reference pixels.</summary>
    public Vector2 SizeOf(AdUnit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (unit.Format == AdFormat.MRec)
        {
            return new Vector2(Dp(250f), Dp(250f));
        }

        if (!unit.Adaptive)
        {
            return new Vector2(Dp(320f), Dp(50f));
        }

        // An adaptive banner takes the size of the screen's width class: a 728 by 90 leaderboard where the
        // screen is that wide (a desktop window, a tablet), else a strip of the full width, 50 high (a phone).
        var widthDp = Engine.App.ScreenWidth * 160f / Engine.App.Dpi;
        // The test is in density-independent units, not pixels: 1080 pixels at 420 dpi are about
        // 411 units and give the strip, while 1920 pixels at 96 dpi are 3200 units and give the
        // leaderboard. The strip's width is divided by the scale alone because ScreenWidth is
        // already in device pixels.
        return widthDp >= 728f
            ? new Vector2(Dp(728f), Dp(90f))
            : new Vector2(Engine.App.ScreenWidth / Scale, Dp(50f));
    }

    /// <summary>The anchor point of a position, (0, 0) top left to (1, 1) bottom right.</summary>
    public static Vector2 Anchor(AdViewPosition position) => position switch
    {
        AdViewPosition.TopLeft => new Vector2(0f, 0f),
        AdViewPosition.TopCenter => new Vector2(0.5f, 0f),
        AdViewPosition.TopRight => new Vector2(1f, 0f),
        AdViewPosition.Centered => new Vector2(0.5f, 0.5f),
        AdViewPosition.CenterLeft => new Vector2(0f, 0.5f),
        AdViewPosition.CenterRight => new Vector2(1f, 0.5f),
        AdViewPosition.BottomLeft => new Vector2(0f, 1f),
        AdViewPosition.BottomCenter => new Vector2(0.5f, 1f),
        _ => new Vector2(1f, 1f),
    };

    /// <summary>
    /// Brings the UI in line with the network's state at time now. Units of the full-screen formats
    /// are skipped in the loop, since their view is created by ShowFullScreen and not cached per
    /// unit.
    /// </summary>
    internal void Refresh(double now)
    {
        var units = network.Units;
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (unit.Format is not (AdFormat.Banner or AdFormat.MRec))
            {
                continue;
            }

            RefreshView(unit);
        }

        // Both must be present: the view built by ShowFullScreen and the ad the network counts as
        // showing. If either is missing, the countdown is left as it is.
        if (fullScreen is { } shown && network.Showing is { } ad)
        {
            shown.Update(ad, now);
        }

        // The text is rebuilt at most four times a second, and only while the panel is open,
        // because DescribeUnits builds a new string on each call.
        if (debugger is not null && debugger.ActiveSelf && now >= nextDebuggerRefresh)
        {
            nextDebuggerRefresh = now + 0.25;
            debuggerText!.Text = DescribeUnits();
        }
    }

    /// <summary>
    /// Replaces a view that is still up, so two full-screen ads never overlap here. The first
    /// Update uses the ad's own start time, so the view is filled in for zero elapsed time before
    /// the next Refresh.
    /// </summary>
    internal void ShowFullScreen(FullScreenAd ad)
    {
        fullScreen?.Root.Destroy();
        fullScreenHolder.SetActive(true);
        fullScreen = new FullScreenAdView(this, fullScreenHolder, ad);
        fullScreen.Update(ad, ad.ShownAt);
    }

    /// <summary>
    /// Can be called with nothing shown: the destroy is skipped and the holder is just set inactive
    /// again.
    /// </summary>
    internal void HideFullScreen()
    {
        fullScreen?.Root.Destroy();
        fullScreen = null;
        fullScreenHolder.SetActive(false);
    }

    /// <summary>
    /// The panel is built on the first opening and afterwards only toggled, so closing one that was
    /// never opened does nothing.
    /// </summary>
    internal void ShowDebugger(bool open)
    {
        if (debugger is null)
        {
            if (!open)
            {
                return;
            }

            BuildDebugger();
        }

        debugger!.SetActive(open);
        // Without this reset, a reopened panel could keep its old text until the previous
        // quarter-second deadline.
        nextDebuggerRefresh = 0;
    }

    // ---- banners -----------------------------------------------------------------------------------

    private void RefreshView(AdUnit unit)
    {
        bannerViews.TryGetValue(unit, out var view);
        // A unit whose creative is gone is hidden even if its state says it is on screen, since
        // there is nothing to draw. The view is only deactivated and stays cached.
        if (!unit.OnScreen || unit.Creative is not { } creative)
        {
            view?.Root.SetActive(false);
            return;
        }

        var size = SizeOf(unit);
        // Rebuilds on a new creative or when the size has moved by more than half a reference
        // pixel (0.25 is that distance squared), so rounding noise does not rebuild the banner on
        // each refresh. Position and background are not compared; they are read when the view is
        // built.
        if (view is null || view.Creative != creative || Vector2.DistanceSquared(view.Size, size) > 0.25f)
        {
            view?.Root.Destroy();
            view = BuildView(unit, creative, size);
            bannerViews[unit] = view;
        }

        view.Root.SetActive(true);
    }

    /// <summary>
    /// Anchor point, background colour and creative are fixed into the objects here. The button
    /// sits on the root object and the parts above it are taken out of raycasting, so a press on
    /// the panel or the call to action counts as a click on the whole ad.
    /// </summary>
    private BannerView BuildView(AdUnit unit, HouseAd ad, Vector2 size)
    {
        var anchor = Anchor(unit.Position);
        var obj = UiFactory.Element(views, unit.Id, anchor, Vector2.Zero, size).SceneObject;
        var back = obj.AddComponent(new UiImage { Color = unit.Background });
        _ = back;
        var button = obj.AddComponent(new UiButton { Operation = "AdView", Argument = unit.Id });
        button.Clicked += () => network.ClickView(unit);

        if (unit.Format == AdFormat.MRec)
        {
            BuildRectangle(obj, ad, size);
        }
        else
        {
            BuildStrip(obj, ad, size);
        }

        return new BannerView(obj, ad, size);
    }

    /// <summary>
    /// Lays out a banner from left to right as art, text and call to action, all scaled from the
    /// height h. With h = 50 the margin is 12.5, the art about 103 wide and the button 110.
    /// </summary>
    private static void BuildStrip(SceneObject obj, HouseAd ad, Vector2 size)
    {
        var h = size.Y;
        var panel = UiFactory.Panel(obj, "Panel", Navy, 0f, h * 0.12f);
        panel.Element!.RaycastTarget = false;
        var line = UiFactory.Image(obj, "Line", Vector2.Zero, Vector2.Zero, new Vector2(size.X, Math.Max(2f, h * 0.05f)), StartupSceneBuilder.BusYellow);
        // Replaces the rectangle given at creation: the line now stretches along the top edge with
        // the banner's width, less 0.24 h in total.
        line.Element!.SetRect(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 0f), new Vector2(-h * 0.24f, Math.Max(2f, h * 0.05f)), new Vector2(0.5f, 0f));
        line.Element.RaycastTarget = false;

        var margin = h * 0.25f;
        // The art is drawn in a space 600 wide and 210 high, so this scale makes it 0.72 h tall,
        // and its width follows from the same factor.
        var artScale = h * 0.72f / 210f;
        var artWidth = 600f * artScale;
        HouseAdArt.Bus(obj, "Art", new Vector2(margin, h * 0.16f), artScale, ad.Paint, ad.Accent, ad.Style);

        var ctaWidth = h * 2.2f;
        var textX = margin + artWidth + margin;
        // What remains after the art, the button and the margins, never below 10, so a narrow
        // banner cannot get a negative text width. At 320 by 50 it is about 57; at 728 by 90,
        // about 255, which is under the 520 needed for the sentence.
        var textWidth = Math.Max(10f, size.X - textX - ctaWidth - (margin * 2f));
        var badge = UiFactory.Text(obj, "Badge", "AD", Vector2.Zero, new Vector2(h * 0.08f, h * 0.06f), new Vector2(30f, h * 0.24f), Math.Max(9f, h * 0.18f), TextAlign.TopLeft);
        badge.Color = new Color(1f, 1f, 1f, 0.45f);
        var kicker = UiFactory.Text(obj, "Kicker", ad.Kicker, Vector2.Zero, new Vector2(textX, h * 0.14f), new Vector2(textWidth, h * 0.3f), h * 0.22f, TextAlign.Left);
        kicker.Color = StartupSceneBuilder.BusYellow;
        kicker.Bold = true;

        // A wide strip has room for the sentence; a leaderboard shows the headline alone.
        var wide = textWidth > 520f;
        var headline = UiFactory.Text(obj, "Headline", wide ? ad.Headline + "  ·  " + ad.Body : ad.Headline, Vector2.Zero, new Vector2(textX, h * 0.46f), new Vector2(textWidth, h * 0.42f), h * 0.3f, TextAlign.Left);
        headline.Color = Color.White;
        headline.Bold = !wide;

        var cta = UiFactory.Button(obj, "Cta", new Vector2(1f, 0.5f), new Vector2(-margin, 0f), new Vector2(ctaWidth, h * 0.56f), StartupSceneBuilder.BusYellow, caption: ShortCta(ad), fontSize: h * 0.26f);
        cta.SceneObject.GetComponent<UiImage>()!.CornerRadius = h * 0.28f;
        cta.SceneObject.GetComponent<UiElement>()!.RaycastTarget = false;
        Caption(cta, Ink, bold: true);
    }

    /// <summary>
    /// Stacks the parts from top to bottom, all scaled from the width s. The art fills 0.8 s across
    /// and, with the strip's 600 by 210 proportions, ends at about 0.44 s, just above the kicker at
    /// 0.49 s. Moving or enlarging one part means checking its neighbours.
    /// </summary>
    private static void BuildRectangle(SceneObject obj, HouseAd ad, Vector2 size)
    {
        var s = size.X;
        var panel = UiFactory.Panel(obj, "Panel", Navy, 0f, s * 0.06f);
        panel.Element!.RaycastTarget = false;
        var glow = UiFactory.Image(obj, "Glow", new Vector2(0.5f, 0f), new Vector2(0f, s * 0.08f), new Vector2(s * 0.86f, s * 0.4f), ad.Paint.WithAlpha(0.25f));
        glow.CornerRadius = s * 0.2f;
        glow.Element!.RaycastTarget = false;
        var artScale = s * 0.8f / 600f;
        HouseAdArt.Bus(obj, "Art", new Vector2(s * 0.1f, s * 0.16f), artScale, ad.Paint, ad.Accent, ad.Style);
        var kicker = UiFactory.Text(obj, "Kicker", ad.Kicker, new Vector2(0.5f, 0f), new Vector2(0f, s * 0.49f), new Vector2(s * 0.9f, s * 0.08f), s * 0.065f);
        kicker.Color = StartupSceneBuilder.BusYellow;
        kicker.Bold = true;
        // The headline is broken by hand at about 22 characters to fit its box, 0.9 s wide and
        // 0.16 s high.
        var headline = UiFactory.Text(obj, "Headline", Wrap(ad.Headline, 22), new Vector2(0.5f, 0f), new Vector2(0f, s * 0.58f), new Vector2(s * 0.9f, s * 0.16f), s * 0.1f);
        headline.Bold = true;
        var cta = UiFactory.Button(obj, "Cta", new Vector2(0.5f, 1f), new Vector2(0f, -s * 0.07f), new Vector2(s * 0.7f, s * 0.14f), StartupSceneBuilder.BusYellow, caption: ShortCta(ad), fontSize: s * 0.065f);
        cta.SceneObject.GetComponent<UiImage>()!.CornerRadius = s * 0.07f;
        cta.SceneObject.GetComponent<UiElement>()!.RaycastTarget = false;
        Caption(cta, Ink, bold: true);
        var badge = UiFactory.Text(obj, "Badge", "AD", Vector2.Zero, new Vector2(s * 0.04f, s * 0.03f), new Vector2(s * 0.2f, s * 0.07f), s * 0.055f, TextAlign.TopLeft);
        badge.Color = new Color(1f, 1f, 1f, 0.45f);
    }

    /// <summary>
    /// A creative with a level above 0 leads to play; the others get OPEN. One short word fits the
    /// small buttons of both layouts.
    /// </summary>
    private static string ShortCta(HouseAd ad) => ad.Level > 0 ? "PLAY" : "OPEN";

    // ---- debugger ----------------------------------------------------------------------------------

    private void BuildDebugger()
    {
        // Top left, under the ad badge: the close button of a full-screen ad stays in reach.
        debugger = UiFactory.Element(root, "Debugger", new Vector2(0f, 0f), new Vector2(16f, 72f), new Vector2(560f, 420f)).SceneObject;
        var panel = debugger.AddComponent(new UiImage { Color = new Color(0.03f, 0.06f, 0.13f, 0.94f), CornerRadius = 14f });
        _ = panel;
        var title = UiFactory.Text(debugger, "Title", "Mediation debugger · " + AdNetwork.NetworkName, Vector2.Zero, new Vector2(20f, 14f), new Vector2(460f, 30f), 22f, TextAlign.Left);
        title.Bold = true;
        title.Color = Color.FromHex("#F6B92F");
        debuggerText = UiFactory.Text(debugger, "Units", string.Empty, Vector2.Zero, new Vector2(20f, 56f), new Vector2(520f, 350f), 17f, TextAlign.TopLeft);
        debuggerText.Color = Mist;
        var close = UiFactory.Button(debugger, "Close", new Vector2(1f, 0f), new Vector2(-12f, 12f), new Vector2(72f, 34f), Color.FromHex("#2A4D7A"), CloseDebuggerOperation, caption: "Close", fontSize: 18f);
        // Closing goes through the network rather than hiding the panel here, so the network stays
        // the one that decides whether it is open.
        close.Clicked += network.HideMediationDebugger;
    }

    /// <summary>
    /// Writes a summary line, then for each unit its format, id and state. The invariant culture
    /// keeps the decimal point the same on every device: a fill rate of 0.85 reads 85%, a load time
    /// of 1.5 reads 1.5 s.
    /// </summary>
    private string DescribeUnits()
    {
        var b = new StringBuilder();
        b.Append(network.IsInitialized ? "SDK initialised" : "SDK not initialised")
            .Append(" · fill ").Append((network.FillRate * 100f).ToString("0", CultureInfo.InvariantCulture)).Append("%")
            .Append(" · load ").Append(network.LoadSeconds.ToString("0.0", CultureInfo.InvariantCulture)).Append(" s\n\n");
        var units = network.Units;
        if (units.Count == 0)
        {
            b.Append("No ad units yet.");
        }

        for (var i = 0; i < units.Count; i++)
        {
            var u = units[i];
            b.Append(u.Format.ToString().PadRight(13)).Append(u.Id).Append('\n').Append("    ").Append(u.State);
            if (u.Format is AdFormat.Banner or AdFormat.MRec)
            {
                // OnScreen is tested first because it implies WantVisible; a unit that is wanted
                // but not on screen is still waiting for its ad.
                b.Append(u.OnScreen ? ", on screen" : u.WantVisible ? ", waiting to show" : ", hidden").Append(" at ").Append(u.Position);
            }

            if (u.LastError is { } error)
            {
                b.Append(", last error ").Append(error);
            }

            b.Append('\n');
        }

        return b.ToString();
    }

    // ---- helpers -----------------------------------------------------------------------------------

    internal static void Caption(UiButton button, Color color, bool bold)
    {
        // Recolours the caption child named "Text"; a button without one is left unchanged.
        var text = button.SceneObject.FindChild("Text")?.GetComponent<UiText>();
        if (text is not null)
        {
            text.Color = color;
            text.Bold = bold;
        }
    }

    /// <summary>Breaks <paramref name="text"/> into lines of at most about <paramref name="width"/> characters.</summary>
    internal static string Wrap(string text, int width)
    {
        var words = text.Split(' ');
        var b = new StringBuilder();
        var line = 0;
        foreach (var word in words)
        {
            // The 1 counts the space that would join the word to the line. With a width of 10,
            // "Drive the night bus home" becomes "Drive the", "night bus" and "home". A word
            // longer than the width is not split and takes a line of its own, and the test for
            // line > 0 prevents an empty line before it.
            if (line > 0 && line + 1 + word.Length > width)
            {
                b.Append('\n');
                line = 0;
            }
            else if (line > 0)
            {
                b.Append(' ');
                line++;
            }

            b.Append(word);
            line += word.Length;
        }

        return b.ToString();
    }

    /// <summary>
    /// Out-of-range values are clamped to the table's ends: -2 gives "0" and 45 gives "30". A
    /// countdown longer than 30 seconds needs a longer table in MakeSeconds.
    /// </summary>
    internal static string SecondsLabel(int seconds) => Seconds[Math.Clamp(seconds, 0, Seconds.Length - 1)];

    private static string[] MakeSeconds()
    {
        var labels = new string[31];
        for (var i = 0; i < labels.Length; i++)
        {
            labels[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return labels;
    }

    internal SceneObject Root => root;

    internal AdNetwork Network => network;

    internal static Color NightColor => Night;

    /// <summary>
    /// Keeps the creative and size a banner was built from, which RefreshView compares to decide on
    /// a rebuild.
    /// </summary>
    private sealed record BannerView(SceneObject Root, HouseAd Creative, Vector2 Size);
}
