namespace Busline;

/// <summary>The full-screen ad on screen: which unit, its info, and its times in real seconds.</summary>
public sealed class FullScreenAd
{
    internal FullScreenAd(AdUnit unit, AdInfo info, double shownAt, double closableAt, double rewardAt, bool tookFocus)
    {
        Unit = unit;
        Info = info;
        ShownAt = shownAt;
        ClosableAt = closableAt;
        RewardAt = rewardAt;
        TookFocus = tookFocus;
    }

    public AdUnit Unit { get; }

    public AdInfo Info { get; }

    public double ShownAt { get; }

    /// <summary>From when the close button works.</summary>
    public double ClosableAt { get; }

    /// <summary>Rewarded videos: when the reward is granted.</summary>
    public double RewardAt { get; }

    /// <summary>Rewarded videos: the reward has been granted.</summary>
    public bool Rewarded { get; internal set; }

    /// <summary>This ad took the focus from the game when it opened.</summary>
    internal bool TookFocus { get; }

    public bool CanClose(double now) => now >= ClosableAt;
}
