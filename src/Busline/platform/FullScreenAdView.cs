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

    private readonly UiButton close;
    private readonly UiText closeText;
    private readonly UiImage? progress;
    private readonly UiText? progressText;
    private int shownSeconds = -1;
    private bool rewardShown;

    public FullScreenAdView(AdNetworkView view, SceneObject holder, FullScreenAd ad)
    {
        var network = view.Network;
        var creative = ad.Unit.Creative!;
        var format = ad.Unit.Format;
        Root = UiFactory.Group(holder, "Ad").SceneObject;

        // The whole window belongs to the ad: a panel that takes every click first.
        var blocker = UiFactory.Panel(Root, "Blocker", AdNetworkView.NightColor);
        _ = blocker;
        StartupSceneBuilder.AddBackdrop(Root);
        var glow = UiFactory.Image(Root, "Glow", TopLeft, new Vector2(40f, 150f), new Vector2(700f, 420f), creative.Paint.WithAlpha(0.2f));
        glow.CornerRadius = 210f;
        glow.Element!.RaycastTarget = false;

        var road = UiFactory.Image(Root, "Road", TopLeft, new Vector2(0f, 520f), new Vector2(760f, 90f), Road);
        road.Element!.RaycastTarget = false;
        for (var i = 0; i < 6; i++)
        {
            var dash = UiFactory.Image(road.SceneObject, "Dash" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), TopLeft, new Vector2(30f + (i * 124f), 58f), new Vector2(64f, 7f), new Color(0.92f, 0.92f, 0.88f, 0.8f));
            dash.Element!.RaycastTarget = false;
        }

        if (creative.Level > 0)
        {
            HouseAdArt.StopSign(Root, "Stop", new Vector2(560f, 262f), 1f, creative.Accent);
        }

        HouseAdArt.Bus(Root, "Art", new Vector2(70f, 332f), creative.Level > 0 ? 0.78f : 1f, creative.Paint, creative.Accent);

        var badge = UiFactory.Image(Root, "Badge", TopLeft, new Vector2(28f, 24f), new Vector2(250f, 36f), new Color(0f, 0f, 0f, 0.35f));
        badge.CornerRadius = 18f;
        badge.Element!.RaycastTarget = false;
        var badgeText = UiFactory.Label(badge.SceneObject, "Text", "AD  ·  " + AdNetwork.NetworkName, 17f);
        badgeText.Color = new Color(1f, 1f, 1f, 0.8f);

        var kickerText = format == AdFormat.AppOpen ? "WELCOME BACK" : creative.Kicker;
        var headlineText = format == AdFormat.AppOpen ? "Your route is waiting" : creative.Headline;
        var bodyText = format == AdFormat.AppOpen
            ? creative.Headline + ": " + creative.Body
            : creative.Body;
        var column = 790f;
        var kicker = UiFactory.Text(Root, "Kicker", kickerText, TopLeft, new Vector2(column, 170f), new Vector2(460f, 30f), 22f, TextAlign.Left);
        kicker.Bold = true;
        kicker.Color = creative.Accent;
        var headline = UiFactory.Text(Root, "Headline", AdNetworkView.Wrap(headlineText, 18), TopLeft, new Vector2(column, 210f), new Vector2(460f, 130f), 46f, TextAlign.TopLeft);
        headline.Bold = true;
        headline.Color = Color.White;
        var body = UiFactory.Text(Root, "Body", AdNetworkView.Wrap(bodyText, 34), TopLeft, new Vector2(column, 356f), new Vector2(460f, 90f), 23f, TextAlign.TopLeft);
        body.Color = Mist;

        var ctaCaption = format == AdFormat.AppOpen ? "Continue" : creative.CallToAction;
        var cta = UiFactory.Button(Root, "Cta", TopLeft, new Vector2(column, 468f), new Vector2(330f, 68f), creative.Accent, AdNetworkView.CallToActionOperation, caption: ctaCaption, fontSize: 25f);
        cta.SceneObject.GetComponent<UiImage>()!.CornerRadius = 34f;
        AdNetworkView.Caption(cta, Ink, bold: true);
        cta.Clicked += () =>
        {
            network.ClickFullScreen();
            network.CloseFullScreen();
        };

        close = UiFactory.Button(Root, "Close", new Vector2(1f, 0f), new Vector2(-24f, 22f), new Vector2(140f, 46f), new Color(0f, 0f, 0f, 0.45f), AdNetworkView.CloseOperation, caption: string.Empty, fontSize: 20f);
        close.SceneObject.GetComponent<UiImage>()!.CornerRadius = 23f;
        close.Clicked += () => network.CloseFullScreen();
        closeText = close.SceneObject.FindChild("Text")!.GetComponent<UiText>()!;

        if (format == AdFormat.Rewarded)
        {
            var track = UiFactory.Image(Root, "Progress", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1120f, 10f), new Color(1f, 1f, 1f, 0.15f));
            track.CornerRadius = 5f;
            track.Element!.RaycastTarget = false;
            progress = UiFactory.Panel(track.SceneObject, "Fill", creative.Accent, 0f, 5f);
            progress.FillMethod = FillMethod.Horizontal;
            progress.FillAmount = 0f;
            progress.Element!.RaycastTarget = false;
            progressText = UiFactory.Text(Root, "ProgressText", "Watch to the end to earn your reward", new Vector2(0.5f, 1f), new Vector2(0f, -58f), new Vector2(1120f, 28f), 20f, TextAlign.Left);
            progressText.Color = Mist;
        }
    }

    public SceneObject Root { get; }

    public void Update(FullScreenAd ad, double now)
    {
        var left = ad.ClosableAt - now;
        var seconds = left > 0 ? (int)Math.Ceiling(left - 1e-6) : 0;
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            close.Interactable = seconds == 0;
            closeText.Text = seconds > 0
                ? (ad.Unit.Format == AdFormat.Rewarded ? "Reward in " : "Close in ") + AdNetworkView.SecondsLabel(seconds)
                : "Close  ✕";
        }

        if (progress is not null)
        {
            progress.FillAmount = (float)Math.Clamp((now - ad.ShownAt) / AdNetwork.RewardedPlaySeconds, 0.0, 1.0);
            if (ad.Rewarded && !rewardShown)
            {
                rewardShown = true;
                progressText!.Text = "Reward earned! Close the video to collect it.";
                progressText.Color = Color.FromHex("#9BE58C");
            }
        }
    }
}
