using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>Builds the toolkit root with its managers; the root keeps itself across scene loads.</summary>
public static class ToolkitScene
{
    /// <summary>
    /// Builds the root inactive and activates it once complete, so the root's creation step runs first and
    /// finds its managers, whose creation steps follow in child order.
    /// </summary>
    public static SceneObject Build(BVConfig config)
    {
        var root = new SceneObject("BVManager");
        root.SetActive(false);
        root.AddComponent<BVManager>().bvConfig = config;
        root.AddChildObject<BVDataManager>("BVDataManager");
        root.AddChildObject<MmpManager>("MmpManager");
        root.AddChildObject<SoundManager>("SoundManager");
        root.AddChildObject<AnalyticsManager>("AnalyticsManager");
        root.AddChildObject<AnalyticsServiceManager>("AnalyticsServiceManager");
        root.AddChildObject<ABTestingManager>("ABTestingManager");
        // After the measurement partners' manager: the ads manager starts them when it is created.
        AdsScene.Build(root, config);
        root.SetActive(true);
        return root;
    }
}
