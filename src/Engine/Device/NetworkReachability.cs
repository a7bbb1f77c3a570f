namespace CouchMonsters.Engine;

/// <summary>How the device can reach the network, as the operating system reports it.</summary>
public enum NetworkReachability
{
    /// <summary>No network interface other than loopback is up.</summary>
    NotReachable,
    /// <summary>Reachable over a mobile data link (a point-to-point or cellular interface).</summary>
    ReachableViaCarrierDataNetwork,
    /// <summary>Reachable over a local network (wired or wireless).</summary>
    ReachableViaLocalAreaNetwork,
}
