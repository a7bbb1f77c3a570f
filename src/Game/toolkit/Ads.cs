namespace Brenvik.Kelstra;

/// <summary>
/// The cross-promotion box, which can show the maker's own promotional video. This game never shows it.
/// </summary>
public class Ads : BaseManager
{
    // TODO: hiding off screen and fetching an offer through the request channel arrive with the request channel.
}
