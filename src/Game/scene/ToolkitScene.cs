using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>Builds the toolkit root with its managers; the root keeps itself across scene loads.</summary>
public static class ToolkitScene
{
    /// <summary>
    /// Builds the root inactive and activates it once complete, so the root's creation step runs first and
    /// finds its managers, whose creation steps follow in child order. The settings panel stays inactive
    /// until it is first shown; the no-network panel is built inactive.
    /// </summary>
    public static SceneObject Build(BVConfig config)
    {
        var root = new SceneObject("BVManager");
        root.SetActive(false);
        root.AddComponent<BVManager>().bvConfig = config;
        root.AddChildObject<BVDataManager>("BVDataManager");
        var mmp = root.AddChildObject<MmpManager>("MmpManager");
        // The partners start inactive: the measurement manager activates them when it initialises them.
        mmp.partnerOneManager = Inactive<PartnerOneManager>(mmp.SceneObject, "PartnerOneManager");
        mmp.partnerTwoManager = Inactive<PartnerTwoManager>(mmp.SceneObject, "PartnerTwoManager");
        root.AddChildObject<SoundManager>("SoundManager");
        root.AddChildObject<RequestManager>("RequestManager");
        root.AddChildObject<ABTestingManager>("ABTestingManager");
        root.AddChildObject<AnalyticsManager>("AnalyticsManager");
        root.AddChildObject<AnalyticsServiceManager>("AnalyticsServiceManager");
        root.AddChildObject<SocialManager>("SocialManager");
        root.AddChildObject<RateManager>("RateManager");
        root.AddChildObject<GdprManager>("GdprManager");
        root.AddChildObject<Ads>("CrossPromo");
        root.AddChildObject<VibrationManager>("VibrationManager");

        var i18n = root.AddChildObject<I18nManager>("I18nManager");
        i18n.i18NResourcesManager = i18n.SceneObject.AddChildObject<I18nResourcesManager>("I18nResourcesManager");

        var noInternet = root.AddChildObject<NoInternetManager>("NoInternetManager");
        noInternet.canvas = ToolkitPanels.BuildNoInternet(noInternet.SceneObject);
        root.AddChildObject<PushNotificationManager>("PushNotificationManager");

        var settings = new SceneObject("SettingManager", root.Transform);
        settings.SetActive(false);
        ToolkitPanels.BuildSettings(settings, settings.AddComponent<SettingManager>());

        // After the measurement partners' manager: the ads manager starts them when it is created.
        AdsScene.Build(root, config);
        root.SetActive(true);
        return root;
    }

    private static T Inactive<T>(SceneObject parent, string name) where T : Component, new()
    {
        var o = new SceneObject(name, parent.Transform);
        o.SetActive(false);
        return o.AddComponent<T>();
    }
}
