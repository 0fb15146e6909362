using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace PedalPeak.Platform.Network;

/// <summary>This machine's own addresses, read from its interfaces (nothing is sent).</summary>
public static class NetworkAddresses
{
    /// <summary>The first IPv4 address of an interface that is up and not loopback, or null.</summary>
    public static IPAddress? FirstLanAddress()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                foreach (var a in nic.GetIPProperties().UnicastAddresses)
                    if (a.Address.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a.Address)) return a.Address;
            }
        }
        catch (NetworkInformationException) { }
        return null;
    }
}
