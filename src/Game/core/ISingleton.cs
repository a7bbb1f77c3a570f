using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// A behaviour with one live instance: a second one removes itself (the component, not its object) when it
/// is created, and the instance is cleared when its owner is destroyed.
/// </summary>
public class ISingleton<T> : Module where T : ISingleton<T>
{
    private static T? _instance;

    public static T? Instance
    {
        get => _instance;
        private set => _instance = value;
    }

    public static void ResetInstance() => Instance = null;

    protected override void Awake()
    {
        base.Awake();
        if (Instance != null)
        {
            Destroy(this);
            return;
        }
        Instance = (T)this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(Instance, this)) ResetInstance();
    }
}
