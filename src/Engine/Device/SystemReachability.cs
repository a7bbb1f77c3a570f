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
            var interfaces = NetworkInterface.GetAllNetworkInterfaces();
            var states = new InterfaceState[interfaces.Length];
            for (int i = 0; i < interfaces.Length; i++)
            {
                var n = interfaces[i];
                var status = n.OperationalStatus;
                states[i] = new InterfaceState(n.NetworkInterfaceType, status, status == OperationalStatus.Unknown && HasAddress(n));
            }
            _state = (int)FromInterfaces(states);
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

    /// <summary>
    /// Reachable when any interface other than loopback is up (or, as Linux reports a working link without
    /// carrier detection, of unknown status with an address): over a local network unless only point-to-point
    /// or cellular links are.
    /// </summary>
    public static NetworkReachability FromInterfaces(ReadOnlySpan<InterfaceState> interfaces)
    {
        var best = NetworkReachability.NotReachable;
        foreach (var n in interfaces)
        {
            if (n.Type == NetworkInterfaceType.Loopback) continue;
            bool up = n.Status == OperationalStatus.Up || (n.Status == OperationalStatus.Unknown && n.HasAddress);
            if (!up) continue;
            var kind = n.Type is NetworkInterfaceType.Ppp or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2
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

/// <summary>What the reachability needs of one network interface.</summary>
public readonly record struct InterfaceState(NetworkInterfaceType Type, OperationalStatus Status, bool HasAddress);
