/*
 * Checks how a list of network interface states is boiled down to one reachability value, and that
 * a value set on DeviceInfo overrides the system's own until it is cleared with null. The theory
 * writes interfaces as short strings and parses them into InterfaceState values, so its cases
 * don't depend on the machine's network.
 */
using System.Net.NetworkInformation;

namespace CouchMonsters.Engine.Tests;

public class SystemReachabilityTests
{
    [Theory]
    [InlineData(NetworkReachability.NotReachable)]
    [InlineData(NetworkReachability.NotReachable, "Loopback:Up")]
    [InlineData(NetworkReachability.NotReachable, "Loopback:Up", "Ethernet:Down")]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, "Loopback:Up", "Ethernet:Up")]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, "Wireless80211:Up", "Ppp:Up")]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, "Loopback:Up", "Ppp:Up")]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, "Ethernet:Unknown+address")]
    [InlineData(NetworkReachability.NotReachable, "Ethernet:Unknown")]
    public void AnInterfaceUpOtherThanLoopbackMakesTheNetworkReachable(NetworkReachability expected, params string[] interfaces)
    {
        var states = new InterfaceState[interfaces.Length];
        for (int i = 0; i < interfaces.Length; i++)
        {
            // The third part exists when the text has a plus sign: "Ethernet:Unknown+address"
            // gives three parts and true, "Ethernet:Unknown" two and false, which is what
            // separates reachable from not reachable there.
            var parts = interfaces[i].Split(':', '+');
            states[i] = new InterfaceState(Enum.Parse<NetworkInterfaceType>(parts[0]), Enum.Parse<OperationalStatus>(parts[1]), parts.Length > 2);
        }
        Assert.Equal(expected, SystemReachability.FromInterfaces(states));
    }

    [Fact]
    public void ASetReachabilityWinsOverTheSystemsUntilCleared()
    {
        var device = new DeviceInfo();
        device.SetReachability(NetworkReachability.NotReachable);
        Assert.Equal(NetworkReachability.NotReachable, device.InternetReachability);
        device.SetReachability(null);
        Assert.Equal(SystemReachability.Instance.Current, device.InternetReachability);
    }
}
