using Qv.Engine;
using System.Net.NetworkInformation;

namespace Qv.Client.App;

/// <summary>
/// Whether the device has a network to try: always true for the offline deployment, whose server is
/// in-process, and for a server on this machine; otherwise the machine's own report that some network
/// interface is up.
/// </summary>
public static class NetworkReachability
{
    static readonly StateSlot<Func<bool>?> s_override = new();
    /// <summary>Replaces the answer; tests set it to simulate a machine with or without network.</summary>
    public static Func<bool>? Override
    {
        get => s_override.Value;
        set => s_override.Value = value;
    }

    public static bool IsReachable
    {
        get
        {
            if (Override is { } decide)
                return decide();
            DeploymentSpec selected = DeploymentConfig.Instance.Selected;
            // A server on this machine needs no network but the loopback, which the interfaces' report leaves out.
            if (selected.IsOfflineMode || IsLoopback(selected.ServerHost))
                return true;
            try
            {
                return NetworkInterface.GetIsNetworkAvailable();
            }
            catch (NetworkInformationException)
            {
                return false;
            }
        }
    }

    /// <summary>Whether <paramref name="host"/> names this machine: "localhost" or a loopback address.</summary>
    public static bool IsLoopback(string? host) =>
        host != null && (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)
            || (System.Net.IPAddress.TryParse(host, out System.Net.IPAddress? address) && System.Net.IPAddress.IsLoopback(address)));
}
