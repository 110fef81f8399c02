namespace Busline;

/// <summary>
/// The ad network's events of one format. Every event is raised on the game thread, between frames.
/// Formats raise only the events that apply to them (banners have no hidden or reward events).
/// </summary>
public sealed class AdFormatEvents
{
    public event Action<string, AdInfo>? OnAdLoadedEvent;

    public event Action<string, AdNetworkError>? OnAdLoadFailedEvent;

    public event Action<string, AdInfo>? OnAdDisplayedEvent;

    public event Action<string, AdInfo>? OnAdClickedEvent;

    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;

    public event Action<string, AdInfo>? OnAdHiddenEvent;

    public event Action<string, AdNetworkError, AdInfo>? OnAdDisplayFailedEvent;

    public event Action<string, AdReward, AdInfo>? OnAdReceivedRewardEvent;

    internal void Loaded(string id, AdInfo info) => OnAdLoadedEvent?.Invoke(id, info);

    internal void LoadFailed(string id, AdNetworkError error) => OnAdLoadFailedEvent?.Invoke(id, error);

    internal void Displayed(string id, AdInfo info) => OnAdDisplayedEvent?.Invoke(id, info);

    internal void Clicked(string id, AdInfo info) => OnAdClickedEvent?.Invoke(id, info);

    internal void RevenuePaid(string id, AdInfo info) => OnAdRevenuePaidEvent?.Invoke(id, info);

    internal void Hidden(string id, AdInfo info) => OnAdHiddenEvent?.Invoke(id, info);

    internal void DisplayFailed(string id, AdNetworkError error, AdInfo info) => OnAdDisplayFailedEvent?.Invoke(id, error, info);

    internal void ReceivedReward(string id, AdReward reward, AdInfo info) => OnAdReceivedRewardEvent?.Invoke(id, reward, info);
}
