/*
 * Builds a full-screen ad's scene once, then changes only what depends on time. The constructor
 * lays out scenery, words and buttons from the unit's creative and format, and wires the buttons
 * to the network. Update, given the ad and the current time, drives the bus in, counts the close
 * button down and fills a rewarded video's progress bar. The close button has no caption until the
 * first Update. The view only reads the ad's state; it asks the network to close and waits for the
 * reward flag to be set elsewhere.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// One full-screen house ad on screen: the game's sky, the bus (or the next level's stop) on a road, the
/// headline, the call to action, the "Ad" badge, and the close button that counts down before it works.
/// A rewarded video also plays a progress bar to its reward.
/// </summary>
internal sealed class FullScreenAdView
{
    private static readonly Vector2 TopLeft = Vector2.Zero;
    private static readonly Color Ink = Color.FromHex("#1B222E");
    private static readonly Color Mist = Color.FromHex("#BFEFF0");
    private static readonly Color Road = Color.FromHex("#1B222E");

    // The bus drives in from the left as the ad opens.
    private const float BusX = 80f;
    private const float DriveInSeconds = 1.2f;

    private readonly UiButton close;
    private readonly FocusScope keys;
    private readonly UiElement? art;
    /// <summary>
    /// Kept because Update writes the bus's whole position each time, while only its x changes.
    /// </summary>
    private readonly float busTop;
    private readonly UiText closeText;
    private readonly UiImage? progress;
    private readonly UiText? progressText;
    /// <summary>
    /// Starts at -1, a value the countdown cannot reach, so the first Update always sets the
    /// caption and the button's state, even when the ad can be closed at once.
    /// </summary>
    private int shownSeconds = -1;
    private bool rewardShown;

    /// <summary>
    /// Reads only the unit from the ad; its times are left to Update. The unit must have a
    /// creative, since it is used without a null check.
    /// </summary>
    public FullScreenAdView(AdNetworkView view, SceneObject holder, FullScreenAd ad)
    {
        var network = view.Network;
        var creative = ad.Unit.Creative!;
        var format = ad.Unit.Format;
        Root = UiFactory.Group(holder, "Ad").SceneObject;

        // The whole window belongs to the ad: a panel that takes every click first.
        var blocker = UiFactory.Panel(Root, "Blocker", AdNetworkView.NightColor);
        // The panel's RaycastTarget is left alone, while the scenery below turns its own off so
        // that the pictures do not catch clicks.
        _ = blocker;
        StartupSceneBuilder.AddBackdrop(Root);
        AddSkyline(Root);

        var road = UiFactory.Panel(Root, "Road", Road);
        // The road stretches over the full width, from y 560 down to 656. The towers end at 560
        // and the ground starts at 656, so these numbers have to move together.
        road.Element!.SetRect(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 560f), new Vector2(0f, 96f), new Vector2(0.5f, 0f));
        road.Element.RaycastTarget = false;
        var kerb = UiFactory.Panel(road.SceneObject, "Kerb", Color.FromHex("#5B6B7E"));
        kerb.Element!.SetRect(new Vector2(0f, 0f), new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, 7f), new Vector2(0.5f, 0f));
        kerb.Element.RaycastTarget = false;
        // Dashes are 64 long and start every 120, so the last one runs from 1224 to 1288.
        for (var i = 0; i < 11; i++)
        {
            var dash = UiFactory.Image(road.SceneObject, "Dash" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), TopLeft, new Vector2(24f + (i * 120f), 62f), new Vector2(64f, 7f), new Color(0.92f, 0.92f, 0.88f, 0.8f));
            dash.Element!.RaycastTarget = false;
        }

        var ground = UiFactory.Panel(Root, "Ground", Color.FromHex("#081433"));
        ground.Element!.SetRect(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 656f), new Vector2(0f, 64f), new Vector2(0.5f, 0f));
        ground.Element.RaycastTarget = false;

        // A level above 0 marks a tip, which also shows a stop sign at x 560. At scale 0.8 the bus
        // is 480 wide and parks from 80 to 560, ending where the sign begins.
        var busScale = creative.Level > 0 ? 0.8f : 1f;
        if (creative.Level > 0)
        {
            HouseAdArt.StopSign(Root, "Stop", new Vector2(560f, 312f), 1f, StartupSceneBuilder.BusYellow);
        }

        // Puts the drawing's local y 200 at 568 for either scale, so the tyres, which reach down
        // to local 213, stand on the road: top 368 at full size, 408 at 0.8.
        busTop = 568f - (200f * busScale);
        art = HouseAdArt.Bus(Root, "Art", new Vector2(BusX, busTop), busScale, creative.Paint, creative.Accent, creative.Style).GetComponent<UiElement>();

        var badge = UiFactory.Image(Root, "Badge", TopLeft, new Vector2(28f, 24f), new Vector2(250f, 36f), new Color(0f, 0f, 0f, 0.35f));
        badge.CornerRadius = 18f;
        badge.Element!.RaycastTarget = false;
        var badgeText = UiFactory.Label(badge.SceneObject, "Text", "AD  ·  " + AdNetwork.NetworkName, 17f);
        badgeText.Color = new Color(1f, 1f, 1f, 0.8f);

        // An app-open ad greets the player instead, so the creative's own headline moves into the
        // body text and is not lost.
        var kickerText = format == AdFormat.AppOpen ? "WELCOME BACK" : creative.Kicker;
        var headlineText = format == AdFormat.AppOpen ? "Your route is waiting" : creative.Headline;
        var bodyText = format == AdFormat.AppOpen
            ? creative.Headline + ": " + creative.Body
            : creative.Body;
        var column = 790f;

        // A soft card behind the words keeps them readable over the lit towers.
        var card = UiFactory.Image(Root, "TextCard", TopLeft, new Vector2(column - 28f, 126f), new Vector2(500f, 420f), new Color(0.02f, 0.06f, 0.16f, 0.5f));
        card.CornerRadius = 22f;
        card.Element!.RaycastTarget = false;
        var kicker = UiFactory.Text(Root, "Kicker", kickerText, TopLeft, new Vector2(column, 150f), new Vector2(460f, 30f), 22f, TextAlign.Left);
        kicker.Bold = true;
        kicker.Color = StartupSceneBuilder.BusYellow;
        // A bus name fits big; a level's objective is a sentence and goes smaller.
        var shortHeadline = headlineText.Length <= 24;
        // The text is wrapped before it is measured: the breaks that Wrap inserts give the line
        // count, and everything below is placed from it. A short headline on two lines is 108
        // high, which puts the body at 188 + 108 + 18 = 314.
        var headlineLines = AdNetworkView.Wrap(headlineText, shortHeadline ? 18 : 25);
        var lineHeight = shortHeadline ? 54f : 40f;
        var headlineHeight = lineHeight * LineCount(headlineLines);
        var headline = UiFactory.Text(Root, "Headline", headlineLines, TopLeft, new Vector2(column, 188f), new Vector2(460f, headlineHeight), shortHeadline ? 46f : 33f, TextAlign.TopLeft);
        headline.Bold = true;
        headline.Color = Color.White;
        var bodyLines = AdNetworkView.Wrap(bodyText, 34);
        var bodyTop = 188f + headlineHeight + 18f;
        var body = UiFactory.Text(Root, "Body", bodyLines, TopLeft, new Vector2(column, bodyTop), new Vector2(460f, 30f * LineCount(bodyLines)), 23f, TextAlign.TopLeft);
        body.Color = Mist;

        var ctaCaption = format == AdFormat.AppOpen ? "Continue" : creative.CallToAction;
        // The button sits 30 below the body but never higher than 420. With the body at 314, two
        // lines give 404 and so 420, while three lines give 434.
        var ctaTop = Math.Max(420f, bodyTop + (30f * LineCount(bodyLines)) + 30f);
        // Replaces the card's provisional height now that the button's place is known, leaving 28
        // under it. A button at 420 gives a height of 390, from 126 to 516.
        card.Element.SizeDelta = new Vector2(500f, ctaTop + 68f + 28f - 126f);
        var cta = UiFactory.Button(Root, "Cta", TopLeft, new Vector2(column, ctaTop), new Vector2(330f, 68f), StartupSceneBuilder.BusYellow, AdNetworkView.CallToActionOperation, caption: ctaCaption, fontSize: 25f);
        cta.SceneObject.GetComponent<UiImage>()!.CornerRadius = 34f;
        AdNetworkView.Caption(cta, Ink, bold: true);
        // The click is passed on before the close is requested, while this ad is still the one on
        // screen.
        cta.Clicked += () =>
        {
            network.ClickFullScreen();
            network.CloseFullScreen();
        };

        close = UiFactory.Button(Root, "Close", new Vector2(1f, 0f), new Vector2(-24f, 22f), new Vector2(140f, 46f), new Color(0f, 0f, 0f, 0.45f), AdNetworkView.CloseOperation, caption: string.Empty, fontSize: 20f);
        close.SceneObject.GetComponent<UiImage>()!.CornerRadius = 23f;
        close.Clicked += () => network.CloseFullScreen();
        // Update rewrites this label, so the button must have a "Text" child even though its
        // caption starts empty.
        closeText = close.SceneObject.FindChild("Text")!.GetComponent<UiText>()!;

        // Keys and the pad reach the ad once it can be closed, and then on its close button (Enter, Escape,
        // pad A or B): a player who only wants to go on is never steered onto the call to action.
        keys = Root.AddComponent(new FocusScope { DefaultButton = close, BackButton = close });
        // Stays off until Update sees the countdown reach zero, together with the close button.
        keys.Enabled = false;

        if (format == AdFormat.Rewarded)
        {
            var track = UiFactory.Image(Root, "Progress", new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(1120f, 10f), new Color(1f, 1f, 1f, 0.15f));
            track.CornerRadius = 5f;
            track.Element!.RaycastTarget = false;
            // The bar and its text are created together and only for rewarded videos, so Update
            // can test the bar alone and then use both.
            progress = UiFactory.Panel(track.SceneObject, "Fill", StartupSceneBuilder.BusYellow, 0f, 5f);
            progress.FillMethod = FillMethod.Horizontal;
            progress.FillAmount = 0f;
            progress.Element!.RaycastTarget = false;
            progressText = UiFactory.Text(Root, "ProgressText", "Watch to the end to earn your reward", new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(1120f, 26f), 19f, TextAlign.Left);
            progressText.Color = Mist;
        }
    }

    public SceneObject Root { get; }

    /// <summary>
    /// Counts line breaks plus one, so an empty text still takes up one line.
    /// </summary>
    private static int LineCount(string text)
    {
        var n = 1;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                n++;
            }
        }

        return n;
    }

    // Two rows of towers behind the road, the far row faint, the near one with lit windows.
    private static void AddSkyline(SceneObject parent)
    {
        var skyline = UiFactory.Group(parent, "Skyline").SceneObject;
        // Fixed heights and index arithmetic give the same skyline for every ad, with no random
        // source.
        var heights = new[] { 190f, 250f, 160f, 300f, 210f, 270f, 180f, 330f, 220f, 150f, 260f, 200f, 290f, 170f };
        var x = -10f;
        for (var i = 0; i < heights.Length; i++)
        {
            // Widths vary from 70 to 119: the first three are 70, 107 and 94.
            var width = 70f + ((i * 37) % 50);
            var far = UiFactory.Image(skyline, "Far" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), TopLeft, new Vector2(x + 30f, 560f - heights[i] - 40f), new Vector2(width, heights[i] + 40f), new Color(0.05f, 0.22f, 0.33f, 0.55f));
            far.CornerRadius = 3f;
            far.Element!.RaycastTarget = false;
            // The near row reads the same table five places on and at three quarters height, so it
            // does not repeat the tower behind it. The first is 270 * 0.75 = 202.5 high and gets
            // five windows.
            var h = heights[(i + 5) % heights.Length] * 0.75f;
            var near = UiFactory.Image(skyline, "Near" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), TopLeft, new Vector2(x, 560f - h), new Vector2(width - 12f, h), new Color(0.03f, 0.13f, 0.22f, 0.92f));
            near.CornerRadius = 3f;
            near.Element!.RaycastTarget = false;
            for (var w = 0; w < (int)(h / 40f); w++)
            {
                // The remainder scatters the windows sideways yet keeps them inside the wall. The
                // width is at least 70, so the divisor is at least 36 and cannot be zero.
                var lit = UiFactory.Image(near.SceneObject, "W" + w.ToString(System.Globalization.CultureInfo.InvariantCulture), TopLeft, new Vector2(10f + ((w * 23) % (int)(width - 34f)), 14f + (w * 34f)), new Vector2(9f, 12f), new Color(1f, 0.85f, 0.45f, 0.6f));
                lit.Element!.RaycastTarget = false;
            }

            x += width + 24f;
        }
    }

    /// <summary>
    /// The time must come from the same clock as the ad's own times. Everything is worked out from
    /// it afresh, so skipped or uneven frames do no harm.
    /// </summary>
    public void Update(FullScreenAd ad, double now)
    {
        if (art is not null)
        {
            var t = (float)Math.Clamp((now - ad.ShownAt) / DriveInSeconds, 0.0, 1.0);
            // Cubic ease-out: fast at first, then settling. The bus starts at x -680, wholly off
            // the left edge; at half time the eased value is 0.875 and x is -15; it stops at 80.
            var eased = 1f - ((1f - t) * (1f - t) * (1f - t));
            art.AnchoredPosition = new Vector2(BusX - ((1f - eased) * 760f), busTop);
        }

        var left = ad.ClosableAt - now;
        // Rounds up, so 0.2 seconds left still reads as 1 and zero appears only when the wait is
        // over. The tiny subtraction keeps a rounding error from showing 4 when 3 seconds are
        // left.
        var seconds = left > 0 ? (int)Math.Ceiling(left - 1e-6) : 0;
        // Caption, button and key focus change only when the whole second does, not on each frame.
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            close.Interactable = seconds == 0;
            keys.Enabled = seconds == 0;
            closeText.Text = seconds > 0
                ? (ad.Unit.Format == AdFormat.Rewarded ? "Reward in " : "Close in ") + AdNetworkView.SecondsLabel(seconds)
                : "Close";
        }

        if (progress is not null)
        {
            progress.FillAmount = (float)Math.Clamp((now - ad.ShownAt) / AdNetwork.RewardedPlaySeconds, 0.0, 1.0);
            // The message waits for the granted flag rather than a full bar, and the latch writes
            // it once.
            if (ad.Rewarded && !rewardShown)
            {
                rewardShown = true;
                progressText!.Text = "Reward earned! Close the video to collect it.";
                progressText.Color = Color.FromHex("#9BE58C");
            }
        }
    }
}
