/*
 * Builds the ad test panel as one image object with a title and a stack of buttons. A single
 * TestAds component sits on the panel's own object, and the buttons' clicks run its methods. Build
 * hands a running height to Add by reference, so the order of the Add calls is the order down the
 * panel. The finished panel is returned inactive, and the caller has to activate it to show it.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>The ad test panel: a column of buttons, one per ad operation, bound to <see cref="TestAds"/>.</summary>
public static class TestAdsPanelBuilder
{
    /// <summary>Name of the panel's object.</summary>
    public const string PanelName = "TestAdsPanel";

    /// <summary>Builds the panel, inactive, under <paramref name="canvas"/>.</summary>
    public static SceneObject Build(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var panel = UiFactory.Image(canvas, PanelName, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(300f, 640f), new Color(0.03f, 0.06f, 0.13f, 0.94f));
        panel.CornerRadius = 16f;
        var obj = panel.SceneObject;
        var ads = obj.AddComponent(new TestAds());
        var title = UiFactory.Text(obj, "Title", "Ad test panel (F9)", new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(270f, 30f), 22f);
        title.Bold = true;
        title.Color = StartupSceneBuilder.BusYellow;

        // Add places a button at this offset and then moves it on by 62. The ninth button lands at
        // 56 + 8 * 62 = 552, and its height of 54 brings that to 606 of the panel's 640.
        var y = 56f;
        Add(obj, ref y, "Show banner", nameof(TestAds.showbanner), null, ads.showbanner);
        // The text "1" names and labels the button, while the click passes its own number 1, so
        // the two must be changed together.
        Add(obj, ref y, "Show banner 1", nameof(TestAds.showbanner), "1", () => ads.showbanner(1));
        Add(obj, ref y, "Hide banners", nameof(TestAds.hidebanner), null, ads.hidebanner);
        Add(obj, ref y, "Show MREC", nameof(TestAds.showmRecbanner), null, ads.showmRecbanner);
        Add(obj, ref y, "Hide MREC", nameof(TestAds.hidemRecbanner), null, ads.hidemRecbanner);
        Add(obj, ref y, "Show interstitial", nameof(TestAds.showInterstitial), null, ads.showInterstitial);
        Add(obj, ref y, "Show interstitial 1", nameof(TestAds.showInterstitial), "1", () => ads.showInterstitial(1));
        Add(obj, ref y, "Rewarded video", nameof(TestAds.showrewardedVideo), null, ads.showrewardedVideo);
        Add(obj, ref y, "Rewarded \"giftbox\"", nameof(TestAds.showrewardedVideoWithparameter), null, ads.showrewardedVideoWithparameter);
        obj.SetActive(false);
        return obj;
    }

    private static void Add(SceneObject panel, ref float y, string caption, string operation, string? argument, Action click)
    {
        // The argument joins the object's name, so two buttons for one operation stay distinct:
        // "showbanner" and "showbanner1".
        var button = UiFactory.Button(panel, operation + (argument ?? string.Empty), new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(260f, 54f), Color.FromHex("#2A4D7A"), operation, argument, caption: caption, fontSize: 21f);
        button.SceneObject.GetComponent<UiImage>()!.CornerRadius = 12f;
        button.Clicked += click;
        y += 62f;
    }
}
