namespace Brenvik.Kelstra;

/// <summary>
/// What the ads manager asks of a header-bidding service: set-up, and bid requests whose answer (a bid or an
/// error) is attached to an ad unit before its first load.
/// </summary>
public interface IAdBidding
{
    /// <summary>The names under which a bid response and a bid error are attached to an ad unit.</summary>
    string BidResponseExtra { get; }

    string BidErrorExtra { get; }

    void Initialize(string appId);

    void SetMediationNetwork(string name);

    void SetGeolocationAllowed(bool allowed);

    AdBidRequest CreateBannerRequest(string slotId, int width, int height);

    AdBidRequest CreateVideoRequest(string slotId, int width, int height);
}

/// <summary>One bid request: loaded once, answered once on the main thread by a bid or an error.</summary>
public abstract class AdBidRequest
{
    public abstract void Load(Action<AdBidResponse> onSuccess, Action<AdError> onFailure);

    /// <summary>Drops the request; an answer that had not come yet never comes.</summary>
    public abstract void Discard();
}

/// <summary>A bid: the price offered, in US dollars per thousand impressions.</summary>
public sealed class AdBidResponse(string slotId, double cpm)
{
    public string SlotId { get; } = slotId;

    public double Cpm { get; } = cpm;
}
