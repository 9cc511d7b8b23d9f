using System.Security.Cryptography;
using System.Text;

namespace Qv.Client.App;

/// <summary>A stable identifier of this machine and user, derived (hashed) from the machine name and user, never the raw values.</summary>
public static class DeviceIdentity
{
    public static string UniqueIdentifier { get; } = Compute();

    /// <summary>The device's model as the layouts look it up: a desktop names its system, which no phone table holds.</summary>
    public static string ModelName => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    static string Compute()
    {
        string source = Environment.MachineName + "/" + Environment.UserName;
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(source)).AsSpan(0, 16));
    }
}
