using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace LastWaypoint.Platform.Network;

/// <summary>
/// Reachable when some interface other than loopback is up with an address that can reach beyond the
/// link (IPv4 outside 169.254/16, IPv6 global). When the system cannot be asked, the probes decide.
/// </summary>
public sealed class OsReachability : IReachability
{
    public static OsReachability Instance { get; } = new();

    public bool IsNetworkReachable
    {
        get
        {
            try
            {
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                    // Tunnels and some virtual adapters report Unknown while they carry traffic.
                    if (nic.OperationalStatus is not (OperationalStatus.Up or OperationalStatus.Unknown)) continue;
                    foreach (var address in nic.GetIPProperties().UnicastAddresses)
                        if (IsRoutable(address.Address)) return true;
                }
                return false;
            }
            catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or IOException or UnauthorizedAccessException)
            {
                return true;
            }
        }
    }

    internal static bool IsRoutable(IPAddress address)
    {
        if (IPAddress.IsLoopback(address)) return false;
        if (address.AddressFamily == AddressFamily.InterNetwork)
        {
            var b = address.GetAddressBytes();
            return !(b[0] == 169 && b[1] == 254) && !(b[0] == 0);
        }
        if (address.AddressFamily == AddressFamily.InterNetworkV6)
            return !address.IsIPv6LinkLocal && !address.IsIPv6SiteLocal && !address.IsIPv6Multicast && !address.Equals(IPAddress.IPv6None);
        return false;
    }
}

/// <summary>A fixed answer, for tests and for forcing offline play.</summary>
public sealed class FixedReachability(bool reachable) : IReachability
{
    public bool IsNetworkReachable { get; set; } = reachable;
}
