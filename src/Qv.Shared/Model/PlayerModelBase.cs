using Qv.Shared.Config;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

/// <summary>
/// The generic part of a player model: its clock, session bookkeeping and the order in which the
/// game's hooks run (construction, new-player initialisation and initial login for a new player,
/// session start, then one tick per 1/<see cref="GetTicksPerSecond"/> s of game time).
/// </summary>
public abstract partial class PlayerModelBase
{
    /// <summary>The configuration the model runs with; not part of the encoded model.</summary>
    public SharedGameConfig GameConfig { get; private set; } = null!;

    public int LogicVersion { get; set; }

    /// <summary>The model's own log channel.</summary>
    public ModelLog Log { get; } = new("player");

    /// <summary>The base's notifications for the server; not part of the encoded model.</summary>
    public IPlayerModelCoreServerListener CoreServerListener { get; set; } = EmptyPlayerModelCoreListener.Instance;

    /// <summary>The base's notifications for the client; not part of the encoded model.</summary>
    public IPlayerModelCoreClientListener CoreClientListener { get; set; } = EmptyPlayerModelCoreListener.Instance;

    /// <summary>Game time of tick 0.</summary>
    [MetaMember(1, MetaMemberFlags.Transient | MetaMemberFlags.ExcludeFromGdprExport)] public MetaTime TimeAtFirstTick;

    /// <summary>Ticks since <see cref="TimeAtFirstTick"/>.</summary>
    [MetaMember(2, MetaMemberFlags.Transient | MetaMemberFlags.ExcludeFromGdprExport)] public int CurrentTick;

    [MetaMember(3, MetaMemberFlags.NoChecksum | MetaMemberFlags.Transient | MetaMemberFlags.ExcludeFromGdprExport)] public bool IsOnline;
    [MetaMember(4, MetaMemberFlags.NoChecksum)] public bool IsBanned;
    [MetaMember(7)] public PlayerTimeZoneInfo? TimeZoneInfo = new();
    [MetaMember(8, MetaMemberFlags.NoChecksum | MetaMemberFlags.Transient | MetaMemberFlags.ExcludeFromGdprExport)] public string? SessionDeviceId;
    [MetaMember(12, MetaMemberFlags.NoChecksum)] public PlayerStatistics Stats = new();
    [MetaMember(14, MetaMemberFlags.ExcludeFromGdprExport)] public List<string>? FirebaseMessagingTokensLegacy;
    [MetaMember(29, MetaMemberFlags.NoChecksum)] public MetaTime ScheduledForDeletionAt;
    [MetaMember(34)] public PlayerLocation? LastKnownLocation;
    [MetaMember(38, MetaMemberFlags.ServerOnly)] public int SearchVersion;
    [MetaMember(40, MetaMemberFlags.NoChecksum | MetaMemberFlags.Transient | MetaMemberFlags.ExcludeFromGdprExport)] public PlayerSessionToken SessionToken;
    [MetaMember(43, MetaMemberFlags.Transient)] public bool IsDeveloper;
    [MetaMember(44, MetaMemberFlags.Transient)] public PlayerServerOptions ServerOptions;
    [MetaMember(47, MetaMemberFlags.ServerOnly | MetaMemberFlags.Transient)] public bool IsClientConnected;

    /// <summary>The game time of the current tick.</summary>
    public MetaTime CurrentTime => GetTimeOnTick(CurrentTick);

    public abstract MetaTime GetTimeOnTick(int tick);

    public abstract int GetTicksPerSecond();

    /// <summary>
    /// Makes this a brand-new player at <paramref name="now"/>. The seed of the model's generators
    /// comes from the caller (the server, or the offline start-up): the rules never make one.
    /// </summary>
    public void InitializeNewPlayer(MetaTime now, SharedGameConfig config, EntityId playerId, string name, ulong randomSeed)
    {
        ArgumentNullException.ThrowIfNull(config);
        GameConfig = config;
        TimeAtFirstTick = now;
        CurrentTick = 0;
        Stats = new PlayerStatistics { CreatedAt = now };
        GameInitializeNewPlayerModel(now, config, playerId, name, randomSeed);
    }

    /// <summary>Attaches the configuration to a model that was read from its encoded form.</summary>
    public void SetGameConfig(SharedGameConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        GameConfig = config;
    }

    /// <summary>Runs once, at the first login of a new model, after its initialisation.</summary>
    public void OnInitialLogin() => GameOnInitialLogin();

    /// <summary>Starts a session at <paramref name="now"/>: the clock restarts at tick 0.</summary>
    public void OnSessionStarted(MetaTime now)
    {
        TimeAtFirstTick = now;
        CurrentTick = 0;
        Stats.TotalLogins++;
        GameOnSessionStarted();
    }

    /// <summary>Advances the model by one tick and runs the game's per-tick step.</summary>
    public void Tick()
    {
        CurrentTick++;
        GameTick();
    }

    protected abstract void GameInitializeNewPlayerModel(MetaTime now, SharedGameConfig config, EntityId playerId, string name, ulong randomSeed);

    protected abstract void GameOnInitialLogin();

    protected abstract void GameOnSessionStarted();

    protected abstract void GameTick();
}
