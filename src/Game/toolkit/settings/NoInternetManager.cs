using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>
/// Covers the screen with a blocking panel while the device reports no network at all. The title screen asks
/// every frame (<see cref="CheckInternet"/>); the answer is a field read of the device's last known state, so
/// the check costs nothing and never waits on the system.
/// </summary>
public class NoInternetManager : BaseManager
{
    /// <summary>The blocking panel (a full-screen canvas), set by the scene.</summary>
    public SceneObject canvas = null!;

    protected override void Awake()
    {
        base.Awake();
        canvas.SetActive(false);
    }

    /// <summary>Shows the panel when nothing is reachable, hides it otherwise.</summary>
    public void CheckInternet()
    {
        bool offline = SceneObject.Runtime.Device.InternetReachability == NetworkReachability.NotReachable;
        if (canvas.ActiveSelf != offline) canvas.SetActive(offline);
    }
}
