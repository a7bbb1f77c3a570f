using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>
/// The social service: a local layer that starts with the configured app id and reports the app's
/// activation to its own log. While the service covers the game (a sign-in or share dialog) the game clock
/// is stopped; when the game is shown again the clock gets back the speed it had, so a slow motion goes on.
/// </summary>
public class SocialManager : BaseManager
{
    public const string NAME = "Social";

    public readonly LocalEventLog events = new(NAME);

    private float _savedTimeScale = 1f;
    private bool _covered;

    public bool IsInitialized { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        var appId = BVManager.instance != null ? BVManager.instance.bvConfig.SocialAppId : "";
        if (string.IsNullOrEmpty(appId))
        {
            BVConfig.LogWarning(" Social SDK not initialised: no app id.");
            return;
        }
        if (IsInitialized)
        {
            OnInitialized();
            return;
        }
        IsInitialized = true;
        OnInitialized();
    }

    private void OnInitialized()
    {
        if (!IsInitialized)
        {
            Log.Warn("[Kelstra] Social SDK : failed to initialise.");
            return;
        }
        events.Write("activate_app");
    }

    /// <summary>The service covers the game (<paramref name="isGameShown"/> false) or gives it back.</summary>
    public void OnHideGame(bool isGameShown)
    {
        if (!isGameShown)
        {
            if (_covered) return;
            _covered = true;
            _savedTimeScale = Time.TimeScale;
            Time.TimeScale = 0f;
        }
        else
        {
            if (!_covered) return;
            _covered = false;
            Time.TimeScale = _savedTimeScale;
        }
    }
}
