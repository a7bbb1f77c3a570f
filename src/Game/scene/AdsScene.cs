using System.Numerics;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The ads manager's scene part: the local ad layer that stands in for the ad services (configured from the
/// settings), and the manager's own pictures: the backdrop strip behind the banner, and the full-screen overlay
/// with its spinner shown while a delayed interstitial is about to appear.
/// </summary>
public static class AdsScene
{
    public const int SORT_ORDER = 990;
    public const float BANNER_BACKDROP_HEIGHT = 190f;

    /// <summary>Adds the ad layer and the ads manager under the toolkit root (inactive while it is being built).</summary>
    public static AdsManager Build(SceneObject root, BVConfig config)
    {
        var network = root.AddChildObject<LocalAdNetwork>("AdServices");
        network.Configure(config);

        var ads = root.AddChildObject<AdsManager>("AdsManager");
        ads.mediation = network;
        ads.bidding = network.Bidding;

        var canvas = new SceneObject("AdsCanvas", ads.Transform);
        canvas.AddComponent<UIRect>();
        canvas.AddComponent<Canvas>().SortOrder = SORT_ORDER;

        var backdrop = Rect("BannerBackdrop", canvas.Transform, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f));
        backdrop.SizeDelta = new Vector2(0f, BANNER_BACKDROP_HEIGHT);
        ads.iBanner = backdrop.SceneObject.AddComponent<Image>();
        ads.iBanner.Color = Color.FromHex("#2B2540");

        var overlay = Rect("InterstitialOverlay", canvas.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f));
        ads.iInterstitial = overlay.SceneObject.AddComponent<Image>();
        ads.iInterstitial.Color = new Color(0.1f, 0.08f, 0.16f, 0.85f);

        var loader = Rect("Loader", overlay.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        loader.SizeDelta = new Vector2(180f, 180f);
        ads.iLoader = loader.SceneObject.AddComponent<Image>();
        ads.iLoader.Sprite = HouseAdArt.Disc;
        ads.iLoader.Type = ImageType.Filled;
        ads.iLoader.FillMethod = FillMethod.Radial360;
        ads.iLoader.FillOrigin = FillOrigin.RadialTop;
        ads.iLoader.Color = Color.White;

        if (!string.IsNullOrEmpty(config.AdDebugShow)) ads.SceneObject.AddComponent<AdDebugShow>().format = config.AdDebugShow;
        return ads;
    }

    private static UIRect Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        var r = new SceneObject(name, parent).AddComponent<UIRect>();
        r.SetAnchors(anchorMin, anchorMax);
        r.Pivot = pivot;
        r.SizeDelta = Vector2.Zero;
        return r;
    }
}
