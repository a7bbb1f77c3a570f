using System.Net.NetworkInformation;

namespace CouchMonsters.Engine;

/// <summary>
/// The operating system's network reachability, kept up to date off the main thread: a worker looks at the
/// network interfaces when first asked, every <see cref="RefreshSeconds"/> seconds after that and whenever the
/// system announces an address change. Reading <see cref="Current"/> is a plain field read: it never blocks and
/// allocates nothing, so a screen may ask every frame. Until the first look has finished the network counts
/// as reachable, so a start-up never flashes a no-network screen. One instance serves the whole process.
/// </summary>
public sealed class SystemReachability
{
    public const double RefreshSeconds = 2.0;

    private static readonly Lazy<SystemReachability> Shared = new(static () => new SystemReachability());

    private readonly Timer _timer;
    private volatile int _state = (int)NetworkReachability.ReachableViaLocalAreaNetwork;
    private int _probing;

    private SystemReachability()
    {
        _timer = new Timer(static s => ((SystemReachability)s!).Probe(), this, TimeSpan.Zero, TimeSpan.FromSeconds(RefreshSeconds));
        try
        {
            NetworkChange.NetworkAddressChanged += (_, _) => ThreadPool.UnsafeQueueUserWorkItem(static s => s.Probe(), this, preferLocal: false);
        }
        catch (Exception e) when (e is PlatformNotSupportedException or NetworkInformationException)
        {
            Log.Info($"Network: no change notifications here ({e.Message}); the state is refreshed every {RefreshSeconds} s.");
        }
    }

    /// <summary>The process's watcher, started on first use.</summary>
    public static SystemReachability Instance => Shared.Value;

    /// <summary>The last state the worker saw.</summary>
    public NetworkReachability Current => (NetworkReachability)_state;

    /// <summary>Reads the interfaces now (on the caller's thread); the worker calls it on its own.</summary>
    public void Probe()
    {
        if (Interlocked.Exchange(ref _probing, 1) == 1) return;
        try
        {
            _state = (int)FromInterfaces(NetworkInterface.GetAllNetworkInterfaces());
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or IOException or UnauthorizedAccessException)
        {
            // Unknown is treated as reachable: a blocking screen over a game that could play is the worse fault.
            Log.Warn($"Network: the interfaces could not be read ({e.Message}); the network counts as reachable.");
            _state = (int)NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        finally
        {
            Volatile.Write(ref _probing, 0);
        }
    }

    /// <summary>Reachable when any interface other than loopback is up: over a local network unless only point-to-point or cellular links are.</summary>
    public static NetworkReachability FromInterfaces(IReadOnlyList<NetworkInterface> interfaces)
    {
        var best = NetworkReachability.NotReachable;
        for (int i = 0; i < interfaces.Count; i++)
        {
            var n = interfaces[i];
            if (n.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
            // Linux reports a working interface without carrier detection as Unknown rather than Up.
            if (n.OperationalStatus != OperationalStatus.Up && n.OperationalStatus != OperationalStatus.Unknown) continue;
            if (n.OperationalStatus == OperationalStatus.Unknown && !HasAddress(n)) continue;
            var kind = n.NetworkInterfaceType is NetworkInterfaceType.Ppp or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2
                ? NetworkReachability.ReachableViaCarrierDataNetwork
                : NetworkReachability.ReachableViaLocalAreaNetwork;
            if (kind > best) best = kind;
        }
        return best;
    }

    private static bool HasAddress(NetworkInterface n)
    {
        try
        {
            return n.GetIPProperties().UnicastAddresses.Count > 0;
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
