using Qv.Backend.Session;
using Qv.Shared.Config;
using Qv.Shared.Values;

namespace Qv.Server;

/// <summary>What a game server runs with.</summary>
public sealed class ServerOptions
{
    public required SharedGameConfig GameConfig { get; init; }

    /// <summary>The archive <see cref="GameConfig"/> was imported from, sent to clients whose version differs; null sends none.</summary>
    public byte[]? GameConfigArchive { get; init; }

    /// <summary>Folder of the server's accounts and player models.</summary>
    public required string DataFolder { get; init; }

    public required string GameMagic { get; init; }

    public int MinLogicVersion { get; init; }

    public int MaxLogicVersion { get; init; }

    public string CommitId { get; init; } = "";

    public CommitIdCheckRule CommitIdCheckRule { get; init; } = CommitIdCheckRule.Disabled;

    /// <summary>Players allowed to run developer actions.</summary>
    public IReadOnlySet<EntityId> DeveloperPlayers { get; init; } = new HashSet<EntityId>();

    /// <summary>The server's clock; every model's game time comes from it.</summary>
    public Func<MetaTime> Now { get; init; } = () => MetaTime.FromDateTime(DateTime.UtcNow);

    /// <summary>
    /// The random values of a new player, its device id, its id's number and its model's seed; null draws
    /// fresh ones (a run that must replay gives its own). The device's token is always fresh.
    /// </summary>
    public Func<ulong>? NewPlayerRandom { get; init; }

    /// <summary>
    /// Where crews' ids, their showcase members' ids and invite codes come from; null draws them from the
    /// OS's secure source. An invite code lets its holder into the crew, so only an in-process server of a
    /// run that must replay gives one.
    /// </summary>
    public Func<ulong>? CrewRandom { get; init; }

    /// <summary>A client may run this far ahead of the server's clock before its ticks are refused.</summary>
    public int MaxTicksAhead { get; init; } = 50;

    public Action<string> Log { get; init; } = _ => { };

    /// <summary>
    /// The debug level: lines only an operator chasing a fault wants (each action's own lines, a
    /// failure's stack). Null, the default, leaves them out.
    /// </summary>
    public Action<string>? LogDebug { get; init; }

    /// <summary>What connections may hold: their number, deadlines, buffered bytes and sign-ups.</summary>
    public ConnectionLimits Connections { get; init; } = new();

    /// <summary>How long one paid subscription period runs.</summary>
    public MetaDuration SubscriptionPeriod { get; init; } = MetaDuration.FromDays(30);

    /// <summary>Subscription products whose period differs from <see cref="SubscriptionPeriod"/>, by product id.</summary>
    public IReadOnlyDictionary<string, MetaDuration> SubscriptionPeriods { get; init; } = new Dictionary<string, MetaDuration>
    {
        ["subscription_six_months"] = MetaDuration.FromDays(182),
    };

    /// <summary>
    /// The shortest time from an advert's start to its end that the server records as a view, by kind:
    /// a little under the house ads' own length (rewarded 5 s, interstitial 2 s), for the messages' travel.
    /// </summary>
    public MetaDuration MinRewardedAdView { get; init; } = MetaDuration.FromMilliseconds(4000);

    public MetaDuration MinInterstitialView { get; init; } = MetaDuration.FromMilliseconds(1500);

    /// <summary>
    /// The operator's explicit choice to open a database whose log is damaged on what its valid
    /// frames hold (the log is copied aside first); without it such a database is refused.
    /// </summary>
    public bool RecoverFromLastValidState { get; init; }

    /// <summary>How often, at most, the database's log is folded in and emptied.</summary>
    public TimeSpan CheckpointInterval { get; init; } = SqliteServerStore.DefaultCheckpointInterval;

    /// <summary>While false the server answers hellos as not ready and takes no sessions.</summary>
    public Func<bool> IsClusterReady { get; init; } = () => true;
}
