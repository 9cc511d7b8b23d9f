using System.Data.Common;
using System.Globalization;
using Qv.Backend.Session;
using Qv.Engine;
using Qv.Server;
using Qv.Shared.Values;

namespace Qv.Client.App;

/// <summary>What the start of the offline server had to mend, for the message to the player.</summary>
public enum OfflineRecoveryNotice
{
    None,
    /// <summary>The server's files were missing or damaged: kept aside, the account rebuilt from the client's confirmed copy.</summary>
    Rebuilt,
    /// <summary>The device's credentials were missing or damaged: new ones for the same player.</summary>
    Relinked,
    /// <summary>Nothing of the earlier player could be found: a new player starts.</summary>
    NewPlayer,
}

/// <summary>
/// Opens the offline deployment's server store and makes sure the device's credentials lead to the
/// device's player. A store that cannot be read, or that no longer knows the device's player, is
/// renamed aside (never deleted) and the account is rebuilt from <see cref="ConfirmedModelCopy"/>;
/// credentials that are missing or damaged are made again for the same player. A new player starts
/// only when nothing of the earlier one is left. Runs before the first login, off the main thread.
/// </summary>
public static class OfflineAccountRecovery
{
    public const string DamagedSuffix = ".damaged-";

    public sealed record Result(GameServer Server, OfflineRecoveryNotice Notice, string? KeptAside);

    /// <summary>
    /// The server for <paramref name="options"/>, mended as needed. <paramref name="knownPlayer"/> is
    /// the player this device last played (from its settings), or none.
    /// </summary>
    public static Result Open(ServerOptions options, CredentialStore credentials, EntityId knownPlayer, Action<string> logLine)
    {
        Result result = OpenAndMend(options, credentials, knownPlayer, logLine, out string? logBeforeOpen);
        if (logBeforeOpen != null && File.Exists(logBeforeOpen))
        {
            // Kept with the store it belongs to when that went aside, else no longer needed.
            if (result.KeptAside != null && Directory.Exists(result.KeptAside) && File.Exists(Path.Combine(result.KeptAside, SqliteServerStore.FileName)))
                File.Move(logBeforeOpen, Path.Combine(result.KeptAside, SqliteServerStore.FileName + "-wal"), overwrite: true);
            else
                File.Delete(logBeforeOpen);
        }
        return result;
    }

    /// <summary>Beside the store's folder: its log as it was before the store opened, until the store is found sound.</summary>
    public const string LogBeforeOpenSuffix = ".log-before-open";

    static Result OpenAndMend(ServerOptions options, CredentialStore credentials, EntityId knownPlayer, Action<string> logLine, out string? logBeforeOpen)
    {
        Action<string> log = logLine;
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(credentials);
        string storeFolder = Path.GetFullPath(options.DataFolder);
        string dataFolder = Path.GetDirectoryName(Path.GetFullPath(credentials.Path))!;

        bool credentialsExisted = File.Exists(credentials.Path);
        DeviceCredentials? device = LoadCredentials(credentials, log);
        bool credentialsDamaged = credentialsExisted && device == null;
        ConfirmedModelCopy.Stored? copy = UsableCopy(ConfirmedModelCopy.Load(dataFolder, log), options, log);
        bool storeExisted = File.Exists(Path.Combine(storeFolder, SqliteServerStore.FileName));
        string? keptAside = null;
        // Side files without their database (a log whose database went) are not to be merged into a new one.
        if (!storeExisted && Directory.Exists(storeFolder) && Directory.EnumerateFileSystemEntries(storeFolder).Any())
            keptAside = KeepAside(storeFolder, log);

        // SQLite reads a log it cannot use as ending early, writes over it and drops it once the store
        // closes: what it held is copied first, so that a store found wanting keeps its log aside too.
        string storeLog = Path.Combine(storeFolder, SqliteServerStore.FileName + "-wal");
        logBeforeOpen = null;
        if (storeExisted && File.Exists(storeLog) && new FileInfo(storeLog).Length > 0)
        {
            logBeforeOpen = storeFolder + LogBeforeOpenSuffix;
            File.Copy(storeLog, logBeforeOpen, overwrite: true);
        }

        GameServer? server = TryOpen(options, log);
        if (server != null)
        {
            try
            {
                if (device != null)
                {
                    EntityId player = server.Accounts.Authenticate(device.DeviceId, device.AuthToken);
                    if (player.IsValid)
                    {
                        // An account whose model never became durable is a new player's: its login makes the model.
                        if (server.Players.Load(player, options.MaxLogicVersion) != null || copy?.PlayerId != player)
                            return new Result(server, OfflineRecoveryNotice.None, keptAside);
                        server.Players.Save(copy.PlayerId, copy.Model).GetAwaiter().GetResult();
                        log($"#OfflineAccountRecovery - The offline store lost the model of {player}; rebuilt from the confirmed copy");
                        return new Result(server, OfflineRecoveryNotice.Rebuilt, keptAside);
                    }
                    log($"#OfflineAccountRecovery - The offline store does not know this device's player {device.PlayerId}");
                }
                else
                {
                    EntityId target = copy?.PlayerId ?? knownPlayer;
                    if (target.IsValid && server.Players.Load(target, options.MaxLogicVersion) != null)
                    {
                        Relink(server, target, credentials, credentialsDamaged, log);
                        return new Result(server, OfflineRecoveryNotice.Relinked, keptAside);
                    }
                    // The store can be read but does not hold the player: the copy goes into it, or a new player does.
                    return Rebuild(server, copy, credentials, credentialsExisted, credentialsDamaged, HadPlayer(), keptAside, log);
                }
            }
            catch (Exception e) when (IsDamage(e))
            {
                log($"#OfflineAccountRecovery - The offline store cannot be read: {e.Message}");
            }
            // A store made just now holds nothing to keep: the account is rebuilt in it.
            if (!storeExisted)
                return Rebuild(server, copy, credentials, credentialsExisted, credentialsDamaged, HadPlayer(), keptAside, log);
            server.Dispose();
        }
        keptAside = KeepAside(storeFolder, log) ?? keptAside;
        // A store that fails to open now has a cause that is not its files: the caller reports it.
        return Rebuild(new GameServer(options), copy, credentials, credentialsExisted, credentialsDamaged, hadPlayer: true, keptAside, log);

        bool HadPlayer() => device != null || credentialsExisted || knownPlayer.IsValid || storeExisted;
    }

    static Result Rebuild(GameServer server, ConfirmedModelCopy.Stored? copy, CredentialStore credentials, bool credentialsExisted, bool credentialsDamaged, bool hadPlayer,
        string? keptAside, Action<string> log)
    {
        if (copy == null)
        {
            if (!hadPlayer)
                return new Result(server, OfflineRecoveryNotice.None, keptAside);
            // Credentials the store does not know would be refused at every login: kept aside, the next login makes a new player.
            if (credentialsExisted)
                KeepAside(credentials.Path, log);
            log("#OfflineAccountRecovery - Nothing of the earlier player is left; a new player starts");
            return new Result(server, OfflineRecoveryNotice.NewPlayer, keptAside);
        }
        server.Players.Save(copy.PlayerId, copy.Model).GetAwaiter().GetResult();
        Relink(server, copy.PlayerId, credentials, credentialsDamaged, log);
        log($"#OfflineAccountRecovery - Player {copy.PlayerId} rebuilt from the confirmed copy");
        return new Result(server, OfflineRecoveryNotice.Rebuilt, keptAside);
    }

    // New credentials for the player; a damaged file is kept aside, not overwritten.
    static void Relink(GameServer server, EntityId player, CredentialStore credentials, bool keepOld, Action<string> log)
    {
        DeviceCredentials fresh = server.Accounts.Create(player);
        if (keepOld)
            KeepAside(credentials.Path, log);
        credentials.Save(fresh);
        log($"#OfflineAccountRecovery - New credentials of this device for player {player}");
    }

    static DeviceCredentials? LoadCredentials(CredentialStore credentials, Action<string> log)
    {
        try
        {
            return credentials.Load();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"#OfflineAccountRecovery - Cannot read {credentials.Path}: {e.Message}");
            return null;
        }
    }

    // A copy the server could not load is no better than none.
    static ConfirmedModelCopy.Stored? UsableCopy(ConfirmedModelCopy.Stored? copy, ServerOptions options, Action<string> log)
    {
        if (copy == null)
            return null;
        if (copy.LogicVersion < options.MinLogicVersion || copy.LogicVersion > options.MaxLogicVersion
            || !PlayerStore.IsReadable(copy.Model, options.GameConfig, copy.LogicVersion))
        {
            log($"#OfflineAccountRecovery - The confirmed copy of {copy.PlayerId} cannot be read; not used");
            return null;
        }
        return copy;
    }

    static GameServer? TryOpen(ServerOptions options, Action<string> log)
    {
        try
        {
            return new GameServer(options);
        }
        catch (Exception e) when (IsDamage(e))
        {
            log($"#OfflineAccountRecovery - The offline store cannot be opened: {e.Message}");
            return null;
        }
    }

    static bool IsDamage(Exception e) => e is ServerStoreException or PlayerStoreException or DbException;

    /// <summary>Renames <paramref name="path"/> (a file or folder) to a free "….damaged-TIME" name beside it; that name, or null when there was nothing.</summary>
    public static string? KeepAside(string path, Action<string> log)
    {
        bool isFolder = Directory.Exists(path);
        if (!isFolder && !File.Exists(path))
            return null;
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + DamagedSuffix + stamp;
        for (int n = 2; Directory.Exists(target) || File.Exists(target); n++)
            target = path + DamagedSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        if (isFolder)
            Directory.Move(path, target);
        else
            File.Move(path, target);
        log($"#OfflineAccountRecovery - Kept {path} aside as {target}");
        return target;
    }
}
