using Qv.Backend.Session;
using Qv.Engine;

namespace Qv.Client.App;

public sealed partial class OnlineManager
{
    /// <summary>The suffix, after the player id, under which a device's earlier credentials are kept when it goes on as another player.</summary>
    public const string KeptCredentialsSuffix = ".player-";

    /// <summary>
    /// Makes <paramref name="credentials"/> this device's: they replace the stored ones, which stay beside
    /// them under the old player's id. The next session (after a reconnect) is that player's. False when
    /// they could not be stored; the device then goes on as it was.
    /// </summary>
    public bool UseOtherPlayerCredentials(DeviceCredentials credentials)
    {
        ArgumentNullException.ThrowIfNull(credentials);
        if (_credentials is not { } store)
        {
            Log.Error("#OnlineManager - No credential store to switch players in");
            return false;
        }
        try
        {
            if (store.Load() is { } current && current.PlayerId != credentials.PlayerId)
            {
                var kept = new CredentialStore(store.Path + KeptCredentialsSuffix + current.PlayerId.Raw, line => Log.Error(line));
                if (kept.Load() == null)
                    kept.Save(current);
            }
            store.Save(credentials);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("#OnlineManager - Could not store the other player's credentials: " + e.Message);
            return false;
        }
        _connection?.ReloadCredentials();
        Log.Info("#OnlineManager - Going on as player " + credentials.PlayerId);
        return true;
    }
}
