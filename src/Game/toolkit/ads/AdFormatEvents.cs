/*
 * Relays ad callbacks to subscribers: an event can be invoked only inside its declaring class, so
 * each is paired with a Raise method that forwards its arguments unchanged. Handlers run
 * synchronously in subscription order, and nothing is stored, so late subscribers miss earlier
 * events.
 */
namespace Brenvik.Kelstra;

/// <summary>The events of one ad format; the ad layer raises them, the ads manager listens.</summary>
public sealed class AdFormatEvents
{
    public event Action<string, AdInfo>? OnLoaded;
    public event Action<string, AdError>? OnLoadFailed;
    public event Action<string, AdError, AdInfo>? OnDisplayFailed;
    public event Action<string, AdInfo>? OnDisplayed;
    public event Action<string, AdInfo>? OnHidden;
    public event Action<string, AdInfo>? OnClicked;
    public event Action<string, AdInfo>? OnRevenuePaid;
    /// <summary>
    /// Separate from OnHidden; no order between the two is enforced here.
    /// </summary>
    public event Action<string, AdReward, AdInfo>? OnRewardReceived;

    /// <summary>
    /// Without subscribers the event is null and ?. skips the call; a throwing handler stops later
    /// ones and its exception reaches the raiser.
    /// </summary>
    public void RaiseLoaded(string adUnitId, AdInfo info) => OnLoaded?.Invoke(adUnitId, info);

    public void RaiseLoadFailed(string adUnitId, AdError error) => OnLoadFailed?.Invoke(adUnitId, error);

    public void RaiseDisplayFailed(string adUnitId, AdError error, AdInfo info) => OnDisplayFailed?.Invoke(adUnitId, error, info);

    public void RaiseDisplayed(string adUnitId, AdInfo info) => OnDisplayed?.Invoke(adUnitId, info);

    public void RaiseHidden(string adUnitId, AdInfo info) => OnHidden?.Invoke(adUnitId, info);

    public void RaiseClicked(string adUnitId, AdInfo info) => OnClicked?.Invoke(adUnitId, info);

    public void RaiseRevenuePaid(string adUnitId, AdInfo info) => OnRevenuePaid?.Invoke(adUnitId, info);

    public void RaiseRewardReceived(string adUnitId, AdReward reward, AdInfo info) => OnRewardReceived?.Invoke(adUnitId, reward, info);
}
