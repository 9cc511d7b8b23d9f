using System.Security.Cryptography;
using System.Text;
using Qv.Backend.Session;
using Qv.Shared.Values;

namespace Qv.Server;

/// <summary>
/// Device accounts: the player id and the SHA-256 of the device's token for each device id the
/// server gave out (the token itself is never stored by the server).
/// </summary>
public sealed class AccountStore
{
    private const int DeviceIdBytes = 16;
    private const int TokenBytes = 32;

    private readonly IServerStore _store;

    public AccountStore(IServerStore store)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
    }

    /// <summary>Where new device ids come from when a run must replay (<see cref="ServerOptions.NewPlayerRandom"/>); the token is always fresh.</summary>
    public Func<ulong>? DeviceIdRandom { get; init; }

    /// <summary>
    /// Makes a new account for <paramref name="playerId"/>; the credentials are returned once and
    /// may be handed out when <paramref name="stored"/> has completed.
    /// </summary>
    public DeviceCredentials Create(EntityId playerId, out Task stored)
    {
        string deviceId = NewDeviceId();
        string token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(TokenBytes)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        stored = _store.SaveAccount(new StoredAccount(deviceId, playerId, Hash(token)));
        return new DeviceCredentials(deviceId, token, playerId);
    }

    string NewDeviceId()
    {
        if (DeviceIdRandom is not { } random)
            return Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(DeviceIdBytes));
        // A replayed sequence over a store that already holds its first ids must not take over their accounts.
        while (true)
        {
            string deviceId = Convert.ToHexStringLower([.. BitConverter.GetBytes(random()), .. BitConverter.GetBytes(random())]);
            if (_store.LoadAccount(deviceId) == null)
                return deviceId;
        }
    }

    /// <summary>Makes a new account and waits until it is durable (operator tools and tests).</summary>
    public DeviceCredentials Create(EntityId playerId)
    {
        DeviceCredentials credentials = Create(playerId, out Task stored);
        stored.GetAwaiter().GetResult();
        return credentials;
    }

    /// <summary>The player of a device whose token matches, or none.</summary>
    public EntityId Authenticate(string? deviceId, string? token)
    {
        if (!IsDeviceId(deviceId) || string.IsNullOrEmpty(token))
            return EntityId.None;
        StoredAccount? account = _store.LoadAccount(deviceId!);
        if (account == null)
            return EntityId.None;
        byte[] expected = Encoding.ASCII.GetBytes(account.TokenHash);
        byte[] actual = Encoding.ASCII.GetBytes(Hash(token));
        return CryptographicOperations.FixedTimeEquals(expected, actual) ? account.PlayerId : EntityId.None;
    }

    /// <summary>
    /// Only the exact form this store gives out: 32 lower-case hex digits. Device ids named files
    /// once, and still do in the import of those files.
    /// </summary>
    internal static bool IsDeviceId(string? deviceId) =>
        deviceId is { Length: DeviceIdBytes * 2 } && deviceId.All(c => c is (>= '0' and <= '9') or (>= 'a' and <= 'f'));

    internal static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
