using Qv.Backend.Session;
using Qv.Server;
using Qv.Shared.Config;
using Qv.Shared.Values;

namespace Qv.Client.App;

/// <summary>
/// The offline deployment's server started on a worker as soon as the shipped configuration is
/// imported, while the window's start-up draws the splash and makes its managers: opening the
/// server's store and checking it against the device's files then overlaps those frames instead of
/// following them. The online manager's first attempt takes it when it was begun for the same data
/// folder, device credentials, known player and configuration; otherwise the server it made is closed
/// and the manager starts its own, as without it.
/// </summary>
public sealed class PreparedOfflineServer
{
    readonly Task<OfflineServer> _server;
    // The server's clock: the given one or the real time until the online manager that takes it lends it its own.
    volatile Func<MetaTime>? _clock;

    PreparedOfflineServer(string dataFolder, string credentialsPath, EntityId knownPlayer, ShippedConfigImport import,
        Func<MetaTime>? clock, Func<ulong>? newPlayerRandom)
    {
        _clock = clock;
        DataFolder = dataFolder;
        CredentialsPath = credentialsPath;
        KnownPlayer = knownPlayer;
        Import = import;
        var warmUp = new TaskCompletionSource<Task>();
        WarmUp = warmUp.Task.Unwrap();
        _server = Task.Run(() =>
        {
            SharedGameConfig config;
            try
            {
                config = import.Wait().Config;
            }
            catch
            {
                // A damaged configuration is the online manager's to report; there is no server to make.
                warmUp.SetResult(Task.CompletedTask);
                throw;
            }
            warmUp.SetResult(OfflineServer.WarmUpFirstSession(config));
            ServerOptions options = OnlineManager.OfflineServerOptions(dataFolder, config, () => (_clock ?? RealTime)(), newPlayerRandom);
            return OfflineServer.Start(options, new CredentialStore(credentialsPath, line => Qv.Engine.Log.Error(line)), knownPlayer);
        });
        // After the server is handed over, rather than in the splash's frame where the first session starts.
        _ = _server.ContinueWith(static t => t.Result.Server.Crews.Load(), CancellationToken.None,
            TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        // Observed here: a failure is reported by the attempt that takes the server, or not at all.
        _ = _server.ContinueWith(static t => t.Exception, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously);
    }

    static MetaTime RealTime() => MetaTime.FromDateTime(DateTime.UtcNow);

    /// <summary>
    /// Begins the start of the offline server of <paramref name="dataFolder"/> for the device
    /// credentials of <paramref name="deployment"/> and the player this device last played offline,
    /// on the configuration that <paramref name="import"/> makes; on <paramref name="clock"/> (the real time
    /// when null) and with <paramref name="newPlayerRandom"/> for a new player's id and seed (fresh ones when null).
    /// </summary>
    public static PreparedOfflineServer Begin(string dataFolder, DeploymentSpec deployment, EntityId knownPlayer, ShippedConfigImport import,
        Func<MetaTime>? clock = null, Func<ulong>? newPlayerRandom = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(deployment);
        ArgumentNullException.ThrowIfNull(import);
        return new PreparedOfflineServer(dataFolder, Path.Combine(dataFolder, OnlineManager.CredentialsFileName(deployment)), knownPlayer, import, clock, newPlayerRandom);
    }

    public string DataFolder { get; }
    public string CredentialsPath { get; }
    public EntityId KnownPlayer { get; }

    /// <summary>The import whose configuration the server runs on.</summary>
    public ShippedConfigImport Import { get; }

    /// <summary>The first session's warm-up, begun beside the server's start.</summary>
    public Task WarmUp { get; }

    /// <summary>The server's start; its exception when the start failed.</summary>
    public Task<OfflineServer> Server => _server;

    /// <summary>True when this start is the one an attempt with these inputs would make itself.</summary>
    public bool Matches(string dataFolder, string credentialsPath, EntityId knownPlayer, SharedGameConfig? current)
    {
        if (!string.Equals(dataFolder, DataFolder, StringComparison.Ordinal) || !string.Equals(credentialsPath, CredentialsPath, StringComparison.Ordinal)
            || knownPlayer != KnownPlayer || current is null || !Import.IsCompleted)
            return false;
        try
        {
            return ReferenceEquals(Import.Wait().Config, current);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    /// <summary>The server's clock from now on.</summary>
    public void UseClock(Func<MetaTime> clock) => _clock = clock ?? throw new ArgumentNullException(nameof(clock));

    /// <summary>
    /// Closes the server once it is made, as nothing will use it; the task ends when its store is
    /// closed (or its start failed), so another server may open the same files after it.
    /// </summary>
    public Task Discard() => _server.ContinueWith(static t =>
    {
        if (t.IsCompletedSuccessfully)
            t.Result.Server.Dispose();
    }, TaskScheduler.Default);
}
