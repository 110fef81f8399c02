using Busline.Engine;

namespace Busline;

/// <summary>
/// A panel of buttons for trying every ad format by hand; each forwards one press to the ad manager. It also
/// says in the log when a reward arrives, and with which placement.
/// </summary>
public sealed class TestAds : Component
{
    public void showbanner() => AdsManager.instance?.ShowBanner();

    public void showbanner(int index) => AdsManager.instance?.ShowBanner(index);

    public void hidebanner() => AdsManager.instance?.HideAllBanner();

    public void showmRecbanner() => AdsManager.instance?.Show_mRecBanner();

    public void hidemRecbanner() => AdsManager.instance?.Hide_mRecBanner();

    public void showInterstitial() => AdsManager.instance?.ShowInterstitial();

    public void showInterstitial(int index) => AdsManager.instance?.ShowInterstitial(index);

    public void showrewardedVideo() => AdsManager.instance?.ShowRewardedVideo(null);

    public void showrewardedVideoWithparameter() => AdsManager.instance?.ShowRewardedVideo("giftbox");

    protected override void OnEnabled() => AdsManager.RewardedVideoComplete += rewardedVideoGrant;

    protected override void OnDisabled() => AdsManager.RewardedVideoComplete -= rewardedVideoGrant;

    private void rewardedVideoGrant(string? placement) => Engine.Log.Log("Reward granted with parameter : " + placement);
}
