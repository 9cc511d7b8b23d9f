using Qv.Engine;
using System.Net.NetworkInformation;

namespace Qv.Client.App;

/// <summary>
/// Whether the device has a network to try: always true for the offline deployment, whose server is
/// in-process; otherwise the machine's own report that some network interface is up.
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
            if (DeploymentConfig.Instance.Selected.IsOfflineMode)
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
}
