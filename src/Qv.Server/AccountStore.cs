using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Qv.Backend.Session;
using Qv.Shared.IO;
using Qv.Shared.Values;

namespace Qv.Server;

/// <summary>
/// Device accounts: one file per device under "accounts/", holding the player id and the SHA-256
/// of the device's token (the token itself is never stored by the server).
/// </summary>
public sealed class AccountStore
{
    private const int DeviceIdBytes = 16;
    private const int TokenBytes = 32;

    private readonly string _folder;

    public AccountStore(string dataFolder)
    {
        _folder = Path.Combine(dataFolder, "accounts");
    }

    /// <summary>Makes a new account for <paramref name="playerId"/>; the credentials are returned once.</summary>
    public DeviceCredentials Create(EntityId playerId)
    {
        string deviceId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(DeviceIdBytes));
        string token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(TokenBytes)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        string text = string.Create(CultureInfo.InvariantCulture, $"{playerId.Raw}\n{Hash(token)}\n");
        DataFiles.WriteAllBytesAtomic(PathOf(deviceId), Encoding.UTF8.GetBytes(text), UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return new DeviceCredentials(deviceId, token, playerId);
    }

    /// <summary>The player of a device whose token matches, or none.</summary>
    public EntityId Authenticate(string? deviceId, string? token)
    {
        // The device id becomes a file name: only the exact form this store gives out is accepted.
        if (!IsDeviceId(deviceId) || string.IsNullOrEmpty(token))
            return EntityId.None;
        string path = PathOf(deviceId!);
        if (!File.Exists(path))
            return EntityId.None;
        string[] lines = File.ReadAllText(path, Encoding.UTF8).Split('\n');
        if (lines.Length < 2 || !ulong.TryParse(lines[0], NumberStyles.None, CultureInfo.InvariantCulture, out ulong raw))
            return EntityId.None;
        byte[] expected = Encoding.ASCII.GetBytes(lines[1].Trim());
        byte[] actual = Encoding.ASCII.GetBytes(Hash(token));
        return CryptographicOperations.FixedTimeEquals(expected, actual) ? EntityId.FromRaw(raw) : EntityId.None;
    }

    private static bool IsDeviceId(string? deviceId) =>
        deviceId is { Length: DeviceIdBytes * 2 } && deviceId.All(c => c is (>= '0' and <= '9') or (>= 'a' and <= 'f'));

    private static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private string PathOf(string deviceId) => Path.Combine(_folder, deviceId + ".account");
}
