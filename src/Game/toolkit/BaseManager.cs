using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>
/// Base of every toolkit manager. Hooks, in order: <see cref="Awake"/> (finds the toolkit root and the
/// cross-promotion box among the scene's roots if they are not known yet; subclasses call it first),
/// <see cref="OnApplicationQuit"/> (sets <see cref="isQuitting"/>), <see cref="OnDestroy"/> (calls
/// <see cref="OnDestroyNotQuitting"/> unless the application is quitting).
/// </summary>
public class BaseManager : Behaviour
{
    private static BVManager? BVMANAGER;
    private static Ads? CROSSPROMO;

    public bool isQuitting;

    public static BVManager bvManager => BVMANAGER!;

    public static Ads? crossPromo => CROSSPROMO;

    /// <summary>True when both the root and the cross-promotion box are known.</summary>
    public static bool IsInit() => BVMANAGER != null && CROSSPROMO != null;

    protected override void Awake()
    {
        if (IsInit()) return;
        var roots = SceneObject.Runtime.Roots;
        for (int i = 0; i < roots.Count && !IsInit(); i++)
        {
            if (BVMANAGER == null) BVMANAGER = roots[i].GetComponentInChildren<BVManager>(true);
            if (CROSSPROMO == null) CROSSPROMO = roots[i].GetComponentInChildren<Ads>(true);
        }
    }

    protected override void OnApplicationQuit() => isQuitting = true;

    protected override void OnDestroy()
    {
        if (!isQuitting) OnDestroyNotQuitting();
    }

    /// <summary>Runs when the manager is destroyed during play, never while the application shuts down.</summary>
    protected virtual void OnDestroyNotQuitting() { }
}
