using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>
/// The local stand-in for the header-bidding service: a bid request is answered 0.3 real seconds after it is
/// loaded, with a bid at a plausible price (found with the ad layer's fill rate) or a "no bid" error. Without
/// an app id every request fails.
/// </summary>
public sealed class LocalAdBidding(LocalAdNetwork network) : IAdBidding
{
    public const float ANSWER_TIME = 0.3f;
    public const float VIDEO_CPM_MIN = 6f, VIDEO_CPM_MAX = 20f;
    public const float BANNER_CPM_MIN = 0.1f, BANNER_CPM_MAX = 0.8f;

    private string _appId = "";

    internal LocalAdNetwork Network { get; } = network;

    public string BidResponseExtra => "house_bid_response";

    public string BidErrorExtra => "house_bid_error";

    public string MediationNetwork { get; private set; } = "";

    public void Initialize(string appId) => _appId = appId ?? "";

    public void SetMediationNetwork(string name) => MediationNetwork = name ?? "";

    public void SetGeolocationAllowed(bool allowed) { }

    public AdBidRequest CreateBannerRequest(string slotId, int width, int height) => new Request(this, slotId, false);

    public AdBidRequest CreateVideoRequest(string slotId, int width, int height) => new Request(this, slotId, true);

    private sealed class Request(LocalAdBidding owner, string slotId, bool video) : AdBidRequest
    {
        private bool _discarded, _loaded;

        public override void Load(Action<AdBidResponse> onSuccess, Action<AdError> onFailure)
        {
            if (_loaded) return;
            _loaded = true;
            var network = owner.Network;
            network.After(ANSWER_TIME, () =>
            {
                if (_discarded) return;
                if (owner._appId.Length == 0) onFailure(new AdError(-1, "bidding is not initialised"));
                else if (!network.Roll(network.fillRate)) onFailure(new AdError(AdError.NO_FILL, "no bid"));
                else onSuccess(new AdBidResponse(slotId, video
                    ? network.NextFloat(VIDEO_CPM_MIN, VIDEO_CPM_MAX)
                    : network.NextFloat(BANNER_CPM_MIN, BANNER_CPM_MAX)));
            });
        }

        public override void Discard() => _discarded = true;
    }
}
