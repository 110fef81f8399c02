/*
 * Assembles the advertising part of the scene as one object tree and hands back its root. Build
 * makes the canvas first, then the hidden pieces on it through the private helpers, and then gives
 * those pieces to a new AdsManager as plain references. The manager is configured and filled in
 * before it is added to the root, so it already holds its settings and pieces when it joins the
 * scene. The retry button and the test panel's hotkey are wired last, because they need the
 * finished manager and canvas.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// The ad manager's object, as the start-up screen holds it and its resource template makes it: the manager set
/// from the settings file, its event handlers, the no-internet dialog with its status indicator and retry
/// control, the loading-ad splash, the backing images of the banner and the medium rectangle, and the ad test
/// panel that F9 opens over any screen.
/// </summary>
public static class AdsManagerBuilder
{
    /// <summary>Draw order of the manager's own UI: above every screen, below the ads themselves.</summary>
    public const int SortOrder = AdNetworkView.SortOrder - 10;

    private static readonly Color Card = Color.FromHex("#0E2240");
    private static readonly Color Back = new(0.03f, 0.07f, 0.16f, 0.85f);
    private static readonly Color Mist = Color.FromHex("#BFEFF0");

    /// <summary>Builds the object into <paramref name="scene"/> (under <paramref name="parent"/> when given).</summary>
    public static SceneObject Build(Scene scene, SceneObject? parent)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var settings = PlatformServices.Of(scene.Engine).Settings;
        var root = parent is null ? scene.CreateObject(AdsManager.TemplateName) : parent.CreateChild(AdsManager.TemplateName);
        root.CreateChild("AdEvents").AddComponent(new AdNetworkCustomEvents());

        var canvasObject = root.CreateChild("AdsCanvas");
        canvasObject.AddComponent(new UiElement()).SetRect(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(0.5f));
        canvasObject.AddComponent(new Canvas { SortOrder = SortOrder });

        // The settings hold a list of banner positions and only the first entry is used here; an
        // empty list falls back to the bottom centre instead of failing on index 0.
        var bannerPosition = settings.adnet_BannerPosition.Count > 0 ? settings.adnet_BannerPosition[0] : AdViewPosition.BottomCenter;
        var bannerBack = Backing(canvasObject, "BannerBack", bannerPosition, new Vector2(320f, 40f));
        var mRecBack = Backing(canvasObject, "MRecBack", settings.adnet_mRecBanner_Position, new Vector2(250f, 250f));
        var splash = LoadingSplash(canvasObject);
        var (dialog, status) = InternetDialog(canvasObject);

        var manager = new AdsManager();
        manager.Configure(settings);
        manager.bannerBack = bannerBack;
        manager.mRecBack = mRecBack;
        manager.LoadingAd_Splash = splash;
        manager.internetStatusDialoge = dialog;
        root.AddComponent(manager);

        // The lookup goes by the names given in InternetDialog. Renaming "Card" or "Retry" there
        // makes this line fail with a null reference while the scene is being built.
        var retry = dialog.FindChild("Card")!.FindChild("Retry")!.GetComponent<UiButton>()!;
        // The handler captures the manager and the status object, so each click rechecks the
        // connection and passes the same indicator along.
        retry.Clicked += () => manager.RecheckInternetConnection(status);

        var panel = TestAdsPanelBuilder.Build(canvasObject);
        // The hotkey component sits on the root rather than on the panel it refers to, so it does
        // not depend on the panel being active.
        root.AddComponent(new TestAdsHotkey { Panel = panel });
        return root;
    }

    /// <summary>
    /// Makes a hidden backing image at the anchor that AdNetworkView works out for the same
    /// position setting. It takes no raycasts, so it does not catch clicks while shown.
    /// </summary>
    private static SceneObject Backing(SceneObject canvas, string name, AdViewPosition position, Vector2 size)
    {
        var anchor = AdNetworkView.Anchor(position);
        var image = UiFactory.Image(canvas, name, anchor, Vector2.Zero, size, Back);
        image.Element!.RaycastTarget = false;
        image.SceneObject.SetActive(false);
        return image.SceneObject;
    }

    private static SceneObject LoadingSplash(SceneObject canvas)
    {
        var splash = UiFactory.Panel(canvas, "LoadingAdSplash", new Color(0.02f, 0.06f, 0.16f, 0.94f));
        var obj = splash.SceneObject;
        var title = UiFactory.Text(obj, "Title", "Ad coming up", new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(800f, 60f), 44f);
        title.Bold = true;
        var note = UiFactory.Text(obj, "Note", "A word from the Busline garage. Your route waits right where you left it.", new Vector2(0.5f, 0.5f), new Vector2(0f, 26f), new Vector2(900f, 30f), 22f);
        note.Color = Mist;
        var dots = UiFactory.Image(obj, "Bar", new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(220f, 8f), StartupSceneBuilder.BusYellow);
        dots.CornerRadius = 4f;
        // The splash is returned inactive; whoever holds the reference has to activate it.
        obj.SetActive(false);
        return obj;
    }

    /// <summary>
    /// Returns the status object next to the dialog, because the retry handler needs it and it lies
    /// two levels down in the tree.
    /// </summary>
    private static (SceneObject Dialog, SceneObject Status) InternetDialog(SceneObject canvas)
    {
        var dialog = UiFactory.Panel(canvas, "InternetDialog", new Color(0f, 0f, 0f, 0.6f)).SceneObject;
        var card = UiFactory.Image(dialog, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620f, 330f), Card);
        card.CornerRadius = 24f;
        var c = card.SceneObject;
        var title = UiFactory.Text(c, "Title", "No internet connection", new Vector2(0.5f, 0f), new Vector2(0f, 34f), new Vector2(560f, 44f), 34f);
        title.Bold = true;
        var body = UiFactory.Text(c, "Body", "Busline needs the network to start. Connect,\nthen press Retry.", new Vector2(0.5f, 0f), new Vector2(0f, 92f), new Vector2(560f, 60f), 22f);
        body.Color = Mist;

        // The status indicator: its image turns green when connected; child 0 marks "disconnected", child 1 says it.
        var status = UiFactory.Image(c, "Status", new Vector2(0.5f, 0f), new Vector2(-110f, 176f), new Vector2(28f, 28f), new Color(1f, 0f, 0f, 1f));
        // Half of the 28-unit side, which turns the square into a round lamp.
        status.CornerRadius = 14f;
        var cross = UiFactory.Image(status.SceneObject, "Cross", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(14f, 4f), Color.White);
        cross.Element!.Rotation = 45f;
        // Created after the cross, and that order makes it child 1. Adding another child before
        // either of them would shift the indices.
        var label = UiFactory.Text(status.SceneObject, "Label", "NOT CONNECTED!", new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(240f, 30f), 22f, TextAlign.Left);
        label.Color = new Color(1f, 0f, 0f, 1f);
        label.Bold = true;

        var retry = UiFactory.Button(c, "Retry", new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(240f, 66f), StartupSceneBuilder.BusYellow, "RecheckInternetConnection", caption: "Retry", fontSize: 28f);
        // Half of the button's height of 66, so both ends are fully rounded.
        retry.SceneObject.GetComponent<UiImage>()!.CornerRadius = 33f;
        AdNetworkView.Caption(retry, Color.FromHex("#1B222E"), bold: true);
        dialog.SetActive(false);
        return (dialog, status.SceneObject);
    }
}
