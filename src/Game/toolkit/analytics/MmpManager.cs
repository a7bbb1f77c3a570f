using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>
/// Fans measurement events out to the enabled measurement partners. The partners are local layers: an event
/// they receive goes to the toolkit's log as "[Kelstra][MMP] " + its name. <see cref="OnMmpsInit"/> is raised
/// once the partners are initialised (by the ads manager when ads are configured).
/// </summary>
public class MmpManager : BaseManager
{
    public const string LOG_PREFIX = "[Kelstra][MMP] ";

    private int _partners;

    public event Action? OnMmpsInit;

    public bool IsInitialised { get; private set; }

    /// <summary>Number of enabled partners, from the configuration's two switches.</summary>
    public int PartnerCount => _partners;

    protected override void Awake()
    {
        base.Awake();
        var config = BVManager.instance != null ? BVManager.instance.bvConfig : null;
        _partners = 0;
        if (config is null || config.MmpPartnerOne) _partners++;
        if (config is null || config.MmpPartnerTwo) _partners++;
    }

    /// <summary>Initialises the partners, then raises <see cref="OnMmpsInit"/>.</summary>
    public void Init()
    {
        IsInitialised = true;
        OnMmpsInit?.Invoke();
    }

    /// <summary>Hands the event name to each enabled partner.</summary>
    public void SendEvent(string eventName)
    {
        // TODO: one line per partner once the two partner layers arrive; until then the event is logged once.
        if (_partners > 0) Log.Info(LOG_PREFIX + eventName);
    }
}
