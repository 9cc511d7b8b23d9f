using Qv.Shared.Actions;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Backend.Protocol;

/// <summary>
/// The whole client-server protocol in one place: framing, limits, the model checksum and every
/// message.
///
/// Framing. A frame is a 4-byte big-endian payload length, then the payload: one whole value of
/// <see cref="MetaMessage"/> in the tagged encoding (wire type, type code, members, end marker).
/// A length of 0 or above <see cref="MaxFrameBytes"/> is refused before any payload byte is read;
/// a payload is walked once with the skipper (nesting at most <see cref="MaxNesting"/>, no count
/// beyond the bytes left) before it is decoded, so a hostile peer costs at most one bounded scan.
///
/// Flow. On connect the client sends <see cref="ClientHello"/>; the server answers
/// <see cref="ServerHello"/> with its own versions and closes when they cannot talk, so that the
/// client can name the failure itself: wire protocol version, game magic, logic-version range,
/// commit id (each side applies the check rule it was given). Then <see cref="LoginRequest"/> with
/// the device credentials (empty for a new device) and the client's configuration version, answered
/// by <see cref="LoginRefused"/> (maintenance, banned, bad credentials, server error) or
/// <see cref="SessionStartSuccess"/> with the player's model (and the server's configuration archive
/// when the client's version differs, so that both sides run the same rules). During the session the client sends its operations (<see cref="PlayerOperations"/>: its
/// own actions, the server actions it applied and plain tick advances, each with the tick it ran at
/// and the checksum after it); the server replays them on its copy, fast-forwarding to each tick
/// first, and answers <see cref="PlayerAckOperations"/> or, on the first checksum that differs,
/// <see cref="PlayerChecksumMismatch"/>. Outcomes the client may not decide arrive as
/// <see cref="PlayerServerAction"/>; the client applies them and reports them back as an operation.
/// <see cref="Ping"/> and <see cref="Pong"/> keep an idle connection measured; the server ends a
/// session with <see cref="SessionTerminated"/>. The operator's notices reach a running session as
/// <see cref="MaintenanceScheduled"/>; the session start carries the announced maintenance and the
/// versions the server asks for, which the client checks as any outside input.
///
/// Payments. The client asks the server to take a real-money payment with <see cref="PaymentRequest"/>;
/// the server answers <see cref="PaymentResult"/> once the order it made is durable (or at once when
/// it refused). A paid product is granted by the client's own grant action, which the server runs
/// only against a paid, undelivered order of that player for that product. An order still
/// undelivered when a session starts is validated as a pending purchase (7003 below), which the
/// client's claim delivers.
/// <see cref="JadeportRidAuthRequest"/> asks for the signed token the publisher's real-name check
/// takes, answered with <see cref="JadeportRidAuthResult"/>.
///
/// Our server actions. Server-issued actions of our own backend (not of the game's rules) take type
/// codes from 7000 under the server-issued action root:
/// 7000 PlayerClaimSubscriptionPurchase: a paid subscription period (the purchase and the
/// subscription with the expiry the server set); sent right after the payment's answer and again at
/// each session start until the client reports it applied, which delivers the order.
/// 7003 PlayerValidateInAppPurchase: a paid, undelivered order validated as a pending purchase (or
/// failed); sent at each session start until the client's claim (or a duplicate's clearing) delivers it.
///
/// Crews. Crew messages take the codes 2300 to 2322 (500 and 501 are the crew boards). Right after
/// the session start the server sends <see cref="CrewInitialState"/>: the player's crew model (a
/// top-level value of the crew-model root, code 2) or none. The client follows its crew through a
/// channel: it queues crew client actions and sends them in <see cref="CrewEnqueueActions"/> (one
/// encoded list under the crew-action root); the server dry-runs each on its own crew (a refusal
/// is logged, the session kept), advances the crew's clock and sends every member in session a
/// <see cref="CrewTimelineUpdate"/>: the operations from a position on (a tick, or an action with
/// its invoking player, which the server always sets itself) and the checksum after the last.
/// An update goes out only once the crew it leaves is durable. A crew transaction is asked for
/// with <see cref="CrewTransactionRequest"/>; the server plans it on its copy of the player and on
/// the crew, commits the crew side (and stores the player's side in the same commit) and answers
/// <see cref="CrewTransactionResponse"/> with the player actions the client applies and reports
/// back under their server-action ids, as it does for <see cref="PlayerServerAction"/>. Create,
/// join (open, or with an invite), leave, search, discover, view and end a view, create and inspect
/// an invite: each request carries a request id that its answer repeats. An open view receives
/// the viewed crew's timeline updates on the view's own channel, from the position its
/// <see cref="CrewViewResponse"/> gives, until <see cref="CrewEndView"/> or <see cref="CrewViewEnded"/>.
/// The backend's own crew actions take codes from 9000 under the crew-action root: 9000 member
/// added, 9001 member left, 9002 member kicked by the operator, 9003 member's public data changed,
/// 9004 member online or offline, 9005 the crew's name and description changed by the operator
/// (server-issued); 9100 a member changes a role, 9101 a member kicks a member (queued by members' clients).
/// </summary>
public static class WireProtocol
{
    /// <summary>
    /// Raised whenever a message's layout or the meaning of a field changes incompatibly. 2: the
    /// operation checksum became XXH3 (FNV-1a before), so a client of 1 would disagree after every operation.
    /// </summary>
    public const int ProtocolVersion = 2;

    public const int MaxFrameBytes = 4 * 1024 * 1024;

    public const int LengthPrefixBytes = 4;

    /// <summary>Deepest nesting of member lists and collections a message may have.</summary>
    public const int MaxNesting = 32;

    /// <summary>Most operations one <see cref="PlayerOperations"/> message may carry.</summary>
    public const int MaxOperationsPerMessage = 256;

    /// <summary>
    /// The model checksum both sides compare: XXH3's low 32 bits over the model's tagged encoding
    /// with the checksum exclusion mask, which leaves out members that may differ between the two
    /// copies (names, statistics, session data, server-only members).
    /// </summary>
    public static uint ComputeChecksum(PlayerModel model) => ModelChecksum.Of(model);
}

/// <summary>Every message of the protocol; the type code is its place on the wire.</summary>
[MetaSerializable]
public abstract partial class MetaMessage
{
}

/// <summary>Client to server, first message of a connection.</summary>
[MetaSerializable]
[MetaSerializableDerived(1)]
public sealed partial class ClientHello : MetaMessage
{
    [MetaMember(1)] public int ProtocolVersion;
    [MetaMember(2)] public string? GameMagic;
    [MetaMember(3)] public int MinLogicVersion;
    [MetaMember(4)] public int MaxLogicVersion;
    /// <summary>The client's source commit id (40 hex digits), or empty when unknown.</summary>
    [MetaMember(5)] public string? CommitId;
    [MetaMember(6)] public string? AppVersion;
}

/// <summary>Server to client, the answer to <see cref="ClientHello"/>.</summary>
[MetaSerializable]
[MetaSerializableDerived(2)]
public sealed partial class ServerHello : MetaMessage
{
    [MetaMember(1)] public int ProtocolVersion;
    [MetaMember(2)] public string? GameMagic;
    [MetaMember(3)] public int MinLogicVersion;
    [MetaMember(4)] public int MaxLogicVersion;
    [MetaMember(5)] public string? CommitId;
    /// <summary>The server refuses new sessions until its cluster is ready.</summary>
    [MetaMember(6)] public bool ClusterReady;
}

/// <summary>What the game adds to a login: derived type 1 of the login's game payload.</summary>
[MetaSerializable]
public interface ILoginRequestGamePayload
{
}

[MetaSerializable]
[MetaSerializableDerived(1)]
public sealed partial class LoginRequestGamePayload : ILoginRequestGamePayload
{
    [MetaMember(1)] public string? GameVersion;
    [MetaMember(2)] public string? FirebaseAnalyticsId;
}

/// <summary>Client to server after a matching <see cref="ServerHello"/>.</summary>
[MetaSerializable]
[MetaSerializableDerived(3)]
public sealed partial class LoginRequest : MetaMessage
{
    /// <summary>Empty for a device that has no account yet: the server creates one.</summary>
    [MetaMember(1)] public string? DeviceId;
    [MetaMember(2)] public string? AuthToken;
    /// <summary>The logic version the client will run, within both sides' ranges.</summary>
    [MetaMember(3)] public int LogicVersion;
    [MetaMember(4)] public ILoginRequestGamePayload? GamePayload;
    /// <summary>The version of the configuration the client holds (hex), empty when it has none.</summary>
    [MetaMember(5)] public string? ConfigVersion;
}

public enum LoginRefusal
{
    Maintenance = 1,
    Banned = 2,
    InvalidCredentials = 3,
    LogicVersionNotAccepted = 4,
    /// <summary>The server could not start the session (its copy of the player is unreadable); trying again later may help.</summary>
    ServerError = 5,
    /// <summary>Too many new accounts came from the client's network address of late; trying again later may help.</summary>
    TooManySignUps = 6,
}

[MetaSerializable]
[MetaSerializableDerived(4)]
public sealed partial class LoginRefused : MetaMessage
{
    [MetaMember(1)] public LoginRefusal Reason;
    /// <summary>For maintenance: when it is expected to end (epoch when not known).</summary>
    [MetaMember(2)] public MetaTime MaintenanceEndsAt;
}

/// <summary>Server to client: the session runs; carries the player's whole model as the server holds it.</summary>
[MetaSerializable]
[MetaSerializableDerived(5)]
public sealed partial class SessionStartSuccess : MetaMessage
{
    [MetaMember(1)] public EntityId PlayerId;
    [MetaMember(2)] public int LogicVersion;
    /// <summary>The model encoded for the network (hidden members left out).</summary>
    [MetaMember(3)] public byte[]? PlayerModel;
    /// <summary>Operations the server has applied so far in this session (0 at start).</summary>
    [MetaMember(4)] public int CurrentOperation;
    /// <summary>Set when the server made a new account for this device: the client stores them.</summary>
    [MetaMember(5)] public string? NewDeviceId;
    [MetaMember(6)] public string? NewAuthToken;
    [MetaMember(7)] public bool IsDeveloper;
    /// <summary>The version of the configuration the session runs with (hex).</summary>
    [MetaMember(8)] public string? ConfigVersion;
    /// <summary>That configuration's archive, sent only when the client's version differs; the client runs the session with it.</summary>
    [MetaMember(9)] public byte[]? ConfigArchive;
    /// <summary>When the maintenance the operator announced starts; epoch when none is announced.</summary>
    [MetaMember(10)] public MetaTime MaintenanceStartsAt;
    /// <summary>When that maintenance is expected to end; epoch when not known.</summary>
    [MetaMember(11)] public MetaTime MaintenanceEndsAt;
    /// <summary>The oldest app version the server still plays with (dotted numbers); empty when any will do.</summary>
    [MetaMember(12)] public string? ForceUpdateVersion;
    /// <summary>The newest app version in the store (dotted numbers); empty when not known.</summary>
    [MetaMember(13)] public string? StoreVersion;
}

public enum PlayerOperationKind
{
    /// <summary>The model was advanced to <see cref="PlayerOperation.Tick"/> and nothing more.</summary>
    Tick = 0,
    /// <summary>The client ran its own action at the tick.</summary>
    Action = 1,
    /// <summary>The client applied the server action it was sent under <see cref="PlayerOperation.ServerActionId"/>.</summary>
    ServerAction = 2,
}

/// <summary>One step of the client's timeline; the checksum is taken after the step.</summary>
[MetaSerializable]
public sealed partial class PlayerOperation
{
    [MetaMember(1)] public PlayerOperationKind Kind;
    [MetaMember(2)] public int Tick;
    [MetaMember(3)] public PlayerAction? Action;
    [MetaMember(4)] public int ServerActionId;
    [MetaMember(5)] public uint Checksum;
    /// <summary>Running number of the operation within the session, from 1.</summary>
    [MetaMember(6)] public int OperationIndex;
}

[MetaSerializable]
[MetaSerializableDerived(10)]
public sealed partial class PlayerOperations : MetaMessage
{
    [MetaMember(1)] public List<PlayerOperation>? Operations;
}

/// <summary>Server to client: every operation up to and including <see cref="OperationIndex"/> matched.</summary>
[MetaSerializable]
[MetaSerializableDerived(11)]
public sealed partial class PlayerAckOperations : MetaMessage
{
    [MetaMember(1)] public int Tick;
    [MetaMember(2)] public int OperationIndex;
}

/// <summary>Server to client: the operation's checksum differed; the server keeps its own model.</summary>
[MetaSerializable]
[MetaSerializableDerived(12)]
public sealed partial class PlayerChecksumMismatch : MetaMessage
{
    [MetaMember(1)] public int OperationIndex;
    [MetaMember(2)] public int Tick;
    [MetaMember(3)] public uint ClientChecksum;
    [MetaMember(4)] public uint ServerChecksum;
    /// <summary>The server's model after the operation, checksum form, for the client's report.</summary>
    [MetaMember(5)] public byte[]? ServerModelAfter;
}

/// <summary>Client to server: what the client saw at a mismatch, for the server's log.</summary>
[MetaSerializable]
[MetaSerializableDerived(13)]
public sealed partial class PlayerChecksumMismatchDetails : MetaMessage
{
    [MetaMember(1)] public int OperationIndex;
    [MetaMember(2)] public string? Operation;
    [MetaMember(3)] public string? Difference;
}

/// <summary>Server to client: an outcome the client may not decide, to apply and report back.</summary>
[MetaSerializable]
[MetaSerializableDerived(14)]
public sealed partial class PlayerServerAction : MetaMessage
{
    [MetaMember(1)] public int ServerActionId;
    [MetaMember(2)] public PlayerUnsynchronizedServerAction? Action;
}

[MetaSerializable]
[MetaSerializableDerived(20)]
public sealed partial class Ping : MetaMessage
{
    [MetaMember(1)] public int Sequence;
}

[MetaSerializable]
[MetaSerializableDerived(21)]
public sealed partial class Pong : MetaMessage
{
    [MetaMember(1)] public int Sequence;
}

public enum SessionTerminationReason
{
    ServerError = 1,
    AnotherConnection = 2,
    ByAdmin = 3,
    Maintenance = 4,
    Banned = 5,
    ProtocolError = 6,
}

[MetaSerializable]
[MetaSerializableDerived(22)]
public sealed partial class SessionTerminated : MetaMessage
{
    [MetaMember(1)] public SessionTerminationReason Reason;
}

/// <summary>Client to server: take a real-money payment for <see cref="ProductId"/>.</summary>
[MetaSerializable]
[MetaSerializableDerived(30)]
public sealed partial class PaymentRequest : MetaMessage
{
    /// <summary>Chosen by the client; the answer carries it back.</summary>
    [MetaMember(1)] public int RequestId;
    [MetaMember(2)] public string? ProductId;
}

/// <summary>How a payment ended, in the publisher billing's own codes.</summary>
public enum PaymentResultCode
{
    Success = 0,
    Canceled = 1,
    Failed = 2,
    Unknown = 3,
}

/// <summary>Server to client: how a payment ended; on success the order the server recorded.</summary>
[MetaSerializable]
[MetaSerializableDerived(31)]
public sealed partial class PaymentResult : MetaMessage
{
    /// <summary>The request answered.</summary>
    [MetaMember(1)] public int RequestId;
    [MetaMember(2)] public PaymentResultCode Result;
    [MetaMember(3)] public string? ProductId;
    /// <summary>The order's id on success, else null.</summary>
    [MetaMember(4)] public string? OrderId;
}

/// <summary>Client to server: ask for the token of the publisher's real-name check.</summary>
[MetaSerializable]
[MetaSerializableDerived(2000)]
public sealed partial class JadeportRidAuthRequest : MetaMessage
{
}

/// <summary>Server to client: the signed token naming the player and when it was issued.</summary>
[MetaSerializable]
[MetaSerializableDerived(2001)]
public sealed partial class JadeportRidAuthResult : MetaMessage
{
    [MetaMember(1)] public string? JWTToken;
}

/// <summary>
/// Client to server: a player's request for a copy of their data ("retrieve"), for its erasure
/// ("erasure") or to call an erasure off ("cancelErasure"), with the address to answer to.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(2040)]
public sealed partial class DataProtectionRequest : MetaMessage
{
    [MetaMember(1)] public string? RequestType;
    [MetaMember(2)] public string? Email;
    [MetaMember(3)] public string? AdvertisingId;
    [MetaMember(4)] public string? IpAddress;
    [MetaMember(5)] public string? GameName;
    [MetaMember(6)] public string? Platform;
    [MetaMember(7)] public string? DeviceUniqueId;
}

/// <summary>What both sides check of a data-protection request.</summary>
public static partial class DataProtectionForm
{
    public const string Retrieve = "retrieve";
    public const string Erasure = "erasure";
    public const string CancelErasure = "cancelErasure";
    public const int MaxEmailLength = 254;

    public static bool IsRequestType(string? type) => type is Retrieve or Erasure or CancelErasure;

    /// <summary>A local part, "@", and a domain of dotted labels ending in 2 to 4 letters, or a bracketed IPv4 address.</summary>
    public static bool IsEmail(string? text) => text is { Length: > 0 and <= MaxEmailLength } && EmailPattern().IsMatch(text);

    [System.Text.RegularExpressions.GeneratedRegex(@"^([a-zA-Z0-9_\-\.]+)@((\[[0-9]{1,3}\.[0-9]{1,3}\.[0-9]{1,3}\.)|(([a-zA-Z0-9\-]+\.)+))([a-zA-Z]{2,4}|[0-9]{1,3})(\]?)$",
        System.Text.RegularExpressions.RegexOptions.CultureInvariant, matchTimeoutMilliseconds: 200)]
    private static partial System.Text.RegularExpressions.Regex EmailPattern();
}

/// <summary>Server to client: whether the data request was kept; when not, why.</summary>
[MetaSerializable]
[MetaSerializableDerived(2041)]
public sealed partial class DataProtectionResponse : MetaMessage
{
    [MetaMember(1)] public bool Accepted;
    [MetaMember(2)] public string? Error;
}

/// <summary>How the server answered a social login claim.</summary>
public enum SocialAuthenticateResultCode
{
    Success = 0,
    /// <summary>The claim lacks a field, names another account or is too old.</summary>
    InvalidClaim = 1,
    /// <summary>The signature does not match the key registered for the account.</summary>
    InvalidSignature = 2,
    /// <summary>The account has no key yet: send the claim again with the secret to register it.</summary>
    Unregistered = 3,
}

/// <summary>
/// Client to server: the publisher login's claim. The secret is sent only to register the account's
/// key, after the server answered <see cref="SocialAuthenticateResultCode.Unregistered"/>.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(2020)]
public sealed partial class SocialAuthenticateRequest : MetaMessage
{
    [MetaMember(1)] public string? SocialId;
    [MetaMember(2)] public string? KeyId;
    [MetaMember(3)] public string? Payload;
    [MetaMember(4)] public string? Signature;
    [MetaMember(5)] public string? RegistrationSecret;
}

/// <summary>Server to client: the claim's result; a success names the other player the account already belongs to, if any.</summary>
[MetaSerializable]
[MetaSerializableDerived(2021)]
public sealed partial class SocialAuthenticateResult : MetaMessage
{
    [MetaMember(1)] public SocialAuthenticateResultCode Result;
    [MetaMember(2)] public string? DebugMessage;
    [MetaMember(3)] public ulong ConflictingPlayerId;

    /// <summary>What the other player holds, so the player can choose between the two; set with <see cref="ConflictingPlayerId"/>.</summary>
    [MetaMember(4)] public ConflictingPlayerSummary? ConflictingPlayer;
}

/// <summary>The numbers the save-conflict choice shows of one player: name, last login, trophies, content and balances.</summary>
[MetaSerializable]
public sealed partial class ConflictingPlayerSummary
{
    [MetaMember(1)] public ulong PlayerId;
    [MetaMember(2)] public string? PlayerName;
    /// <summary>Last login, in milliseconds since the Unix epoch.</summary>
    [MetaMember(3)] public long LastUpdatedMs;
    [MetaMember(4)] public int TrophyCount;
    [MetaMember(5)] public List<string>? Cars;
    [MetaMember(6)] public List<string>? Helmets;
    [MetaMember(7)] public List<string>? Arenas;
    [MetaMember(8)] public int Gems;
    [MetaMember(9)] public int Coins;
    [MetaMember(10)] public int Tokens;
    [MetaMember(11)] public int Bolts;
    [MetaMember(12)] public int RiftBolts;
    [MetaMember(13)] public int BasicTickets;
    [MetaMember(14)] public int RiftTickets;
    [MetaMember(15)] public int MissionKeys;

    /// <summary>The bolts plus what crafting each unlocked car, helmet and arena costs in bolts: the worth the choice recommends by.</summary>
    [MetaMember(16)] public long BoltValue;

    /// <summary>The summary of <paramref name="model"/>, the same on the client and the server.</summary>
    public static ConflictingPlayerSummary FromModel(Qv.Shared.Model.PlayerModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var inventory = model.Inventory;
        return new ConflictingPlayerSummary
        {
            PlayerId = model.PlayerId.Raw,
            PlayerName = model.Avatar.Name,
            LastUpdatedMs = model.Stats.LastLoginAt.MillisecondsSinceEpoch,
            TrophyCount = model.TrophyRoad.NumTrophiesAllTimeHigh,
            Cars = [.. inventory.GetUnlockedCars().Where(c => c.Value != null && c.Value.IsCarUnlocked()).Select(c => c.Key.ToString())],
            Helmets = [.. inventory.GetUnlockedHelmets().Keys.Select(k => k.ToString())],
            Arenas = [.. inventory.GetUnlockedArenas().Keys.Select(k => k.ToString())],
            Gems = inventory.NumGems,
            Coins = inventory.NumCoins,
            Tokens = inventory.NumTokens,
            Bolts = inventory.NumBolts,
            RiftBolts = inventory.NumRiftBolts,
            BasicTickets = inventory.NumBasicTickets,
            RiftTickets = inventory.NumRiftTickets,
            MissionKeys = inventory.NumMissionKeys,
            BoltValue = BoltValueOf(model),
        };
    }

    static long BoltValueOf(Qv.Shared.Model.PlayerModel model)
    {
        var rows = model.GameConfig?.RaritySourceInfos;
        long Price(Qv.Shared.Config.LogicRarity rarity, Qv.Shared.Config.LogicRewardSource source) =>
            rows != null && rows.TryGetValue(new Qv.Shared.Config.LogicRaritySource(rarity, source), out var row) && row != null ? row.CraftBoltPrice : 0;
        long value = model.Inventory.NumBolts;
        foreach (var car in model.Inventory.GetUnlockedCars().Values)
        {
            if (car?.CarInfo is { } info && car.IsCarUnlocked())
                value += Price(info.Rarity, info.RewardSource);
        }
        foreach (var helmet in model.Inventory.GetUnlockedHelmets().Values)
        {
            if (helmet != null)
                value += Price(helmet.Rarity, helmet.RewardSource);
        }
        foreach (var arena in model.Inventory.GetUnlockedArenas().Values)
        {
            if (arena != null)
                value += Price(arena.Rarity, arena.RewardSource);
        }
        return value;
    }
}

/// <summary>
/// Client to server, after a claim answered with another player: whether this device goes on as
/// that player. The server acts only on the conflict its own check of this session found.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(2024)]
public sealed partial class SocialConflictResolveRequest : MetaMessage
{
    [MetaMember(1)] public bool UseOther;
}

/// <summary>
/// Server to client: with <see cref="Switched"/>, the device credentials of the other player (a new
/// device account of that player), which the client stores before it reconnects.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(2025)]
public sealed partial class SocialConflictResolveResult : MetaMessage
{
    [MetaMember(1)] public bool Switched;
    [MetaMember(2)] public string? DeviceId;
    [MetaMember(3)] public string? DeviceToken;
    [MetaMember(4)] public ulong PlayerId;
    [MetaMember(5)] public string? DebugMessage;
}

/// <summary>Client to server: the signed-in player's progress on one achievement, in percent (above 100 once past it).</summary>
[MetaSerializable]
[MetaSerializableDerived(2030)]
public sealed partial class AchievementProgressReport : MetaMessage
{
    [MetaMember(1)] public string? Key;
    [MetaMember(2)] public double Percent;
}

/// <summary>Client to server: ask for the signed-in player's stored achievement percents.</summary>
[MetaSerializable]
[MetaSerializableDerived(2031)]
public sealed partial class AchievementProgressRequest : MetaMessage
{
}

/// <summary>Server to client: the player's percent per achievement key, in hundredths of a percent; keys without progress are left out.</summary>
[MetaSerializable]
[MetaSerializableDerived(2032)]
public sealed partial class AchievementProgressAnswer : MetaMessage
{
    [MetaMember(1)] public List<string>? Keys;
    [MetaMember(2)] public List<int>? PercentHundredths;
}

/// <summary>How the server answered a promotional code, in the publisher's own codes.</summary>
public enum PromoCodeResultCode
{
    VALID = 0,
    CANCELLED = 1,
    EMPTY_CODE = 2,
    INVALID = 3,
    ALREADY_USED = 4,
    PROMO_OVER = 5,
    MAX_USES_REACHED = 6,
    LOCAL_CHECK_FAIL = 7,
    CHECK_FAIL = 8,
    UNKNOWN = 9,
}

/// <summary>Client to server: check a promotional code the player typed.</summary>
[MetaSerializable]
[MetaSerializableDerived(2010)]
public sealed partial class PromoCodeRequest : MetaMessage
{
    /// <summary>Chosen by the client; the answer carries it back.</summary>
    [MetaMember(1)] public int RequestId;
    [MetaMember(2)] public string? Code;
}

/// <summary>
/// Server to client: the code's result and, when valid, its reward ids. A valid code lets this
/// session claim each of those reward rows once; the first claim marks the code used.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(2011)]
public sealed partial class PromoCodeResponse : MetaMessage
{
    [MetaMember(1)] public int RequestId;
    [MetaMember(2)] public PromoCodeResultCode Result;
    [MetaMember(3)] public string? PromoCode;
    [MetaMember(4)] public List<string>? Rewards;
}

/// <summary>Client to server: find an opponent deck for a battle-arena match.</summary>
[MetaSerializable]
[MetaSerializableDerived(300)]
public sealed partial class PlayerMatchmakingRequest : MetaMessage
{
}

/// <summary>Server to client: the opponent found, a real player's deck or a generated one.</summary>
[MetaSerializable]
[MetaSerializableDerived(301)]
public sealed partial class PlayerMatchmakingResponse : MetaMessage
{
    public static readonly PlayerMatchmakingResponse Empty = new();

    [MetaMember(1)] public EntityId OpponentId;
    [MetaMember(2)] public bool IsGenerated;
    [MetaMember(3)] public string? OpponentName;
    [MetaMember(4)] public MatchmakingData? Data;
}

/// <summary>Client to server: one page of a player leaderboard; <see cref="Tag"/> names a tag-based board.</summary>
[MetaSerializable]
[MetaSerializableDerived(302)]
public sealed partial class PlayerLeaderboardsRequest : MetaMessage
{
    [MetaMember(1)] public LogicLeaderboardType Type;
    [MetaMember(2)] public string? Tag;
}

/// <summary>Server to client: the requester's own entry and the board's rows.</summary>
[MetaSerializable]
[MetaSerializableDerived(303)]
public sealed partial class PlayerLeaderboardsResponse : MetaMessage
{
    public static readonly PlayerLeaderboardsResponse Empty = new();

    [MetaMember(1)] public PlayerScore? CurrentPlayerScore;
    [MetaMember(2)] public List<PlayerScore>? Scores;
}

/// <summary>
/// Client to server: an advert of our house-ad network is about to show at a placement. The server's
/// ad network answers with an <see cref="AdViewIssued"/>: a view id when the placement may show one
/// now, none otherwise; an <see cref="AdViewFinished"/> naming that id after the advert's length records the view.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(2090)]
public sealed partial class AdViewStarted : MetaMessage
{
    [MetaMember(1)] public LogicAdType AdType;
    [MetaMember(2)] public string? Placement;
}

/// <summary>Client to server: the advert of the view the server issued has been watched to its end.</summary>
[MetaSerializable]
[MetaSerializableDerived(2091)]
public sealed partial class AdViewFinished : MetaMessage
{
    [MetaMember(1)] public LogicAdType AdType;
    [MetaMember(2)] public string? Placement;
    /// <summary>The view id of the <see cref="AdViewIssued"/> answer; 0 names none and records nothing.</summary>
    [MetaMember(3)] public int ViewId;
}

/// <summary>Server to client: the answer to an <see cref="AdViewStarted"/>; a view id of 0 means the placement may not show one now.</summary>
[MetaSerializable]
[MetaSerializableDerived(2092)]
public sealed partial class AdViewIssued : MetaMessage
{
    [MetaMember(1)] public LogicAdType AdType;
    [MetaMember(2)] public string? Placement;
    [MetaMember(3)] public int ViewId;
}

/// <summary>
/// Server to client during a session: the operator announced a maintenance (or called it off, with
/// an epoch start). Sent to every running session, and carried by the next session starts.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(2110)]
public sealed partial class MaintenanceScheduled : MetaMessage
{
    [MetaMember(1)] public MetaTime StartsAt;
    /// <summary>Epoch when the end is not known.</summary>
    [MetaMember(2)] public MetaTime EndsAt;
}

/// <summary>Client to server: the player asks for their account to be deleted; the server schedules it.</summary>
[MetaSerializable]
[MetaSerializableDerived(2111)]
public sealed partial class PlayerScheduleDeletionRequest : MetaMessage
{
}

/// <summary>Server to client: the account's deletion is scheduled for <see cref="ScheduledAt"/>, or refused.</summary>
[MetaSerializable]
[MetaSerializableDerived(2112)]
public sealed partial class PlayerScheduleDeletionResponse : MetaMessage
{
    [MetaMember(1)] public bool Accepted;
    [MetaMember(2)] public MetaTime ScheduledAt;
}

/// <summary>Client to server: one page of a crew board (12 crew trophies, 13 crew pass levels).</summary>
[MetaSerializable]
[MetaSerializableDerived(500)]
public sealed partial class GuildLeaderboardsRequest : MetaMessage
{
    [MetaMember(1)] public LogicLeaderboardType Type;
}

/// <summary>Server to client: the asking player's own crew's row and the board's rows, in rank order.</summary>
[MetaSerializable]
[MetaSerializableDerived(501)]
public sealed partial class GuildLeaderboardsResponse : MetaMessage
{
    public static readonly GuildLeaderboardsResponse Empty = new() { CurrentCrewScore = new GuildScore(), Scores = [] };

    [MetaMember(1)] public GuildScore? CurrentCrewScore;
    [MetaMember(2)] public List<GuildScore>? Scores;
}

/// <summary>One step of a crew's timeline: a tick when <see cref="Action"/> is null, else the action and who invoked it.</summary>
[MetaSerializable]
public sealed partial class CrewTimelineOperation
{
    [MetaMember(1)] public CrewActionBase? Action;
    [MetaMember(2)] public EntityId InvokingPlayerId;

    public bool IsTick => Action == null;
}

/// <summary>The encoded body of <see cref="CrewEnqueueActions"/>.</summary>
[MetaSerializable]
public sealed partial class CrewActionList
{
    [MetaMember(1)] public List<CrewActionBase>? Actions;
}

/// <summary>The encoded body of <see cref="CrewTimelineUpdate"/>.</summary>
[MetaSerializable]
public sealed partial class CrewTimelineOperationList
{
    [MetaMember(1)] public List<CrewTimelineOperation>? Operations;
}

/// <summary>Server to client: the player's crew as the server holds it (or none), on a channel the client then follows.</summary>
[MetaSerializable]
[MetaSerializableDerived(2300)]
public sealed partial class CrewInitialState : MetaMessage
{
    [MetaMember(1)] public int ChannelId;
    /// <summary>The crew encoded for the network under the crew-model root; null when the player has no crew.</summary>
    [MetaMember(2)] public byte[]? Model;
    /// <summary>Actions applied since the crew's last tick: with the model's tick, the position the next update starts at.</summary>
    [MetaMember(3)] public int CurrentOperation;
    [MetaMember(4)] public int LogicVersion;
}

/// <summary>Client to server: the crew client actions the member queued, one encoded list under the crew-action root.</summary>
[MetaSerializable]
[MetaSerializableDerived(2301)]
public sealed partial class CrewEnqueueActions : MetaMessage
{
    [MetaMember(1)] public int ChannelId;
    [MetaMember(2)] public byte[]? Actions;
}

/// <summary>Server to client: the crew's operations from (<see cref="StartTick"/>, <see cref="StartOperation"/>) on, and the checksum after the last.</summary>
[MetaSerializable]
[MetaSerializableDerived(2302)]
public sealed partial class CrewTimelineUpdate : MetaMessage
{
    [MetaMember(1)] public int ChannelId;
    /// <summary>An encoded list of <see cref="CrewTimelineOperation"/>.</summary>
    [MetaMember(2)] public byte[]? Operations;
    [MetaMember(3)] public uint FinalChecksum;
    [MetaMember(4)] public int StartTick;
    [MetaMember(5)] public int StartOperation;
}

/// <summary>Client to server: run a crew transaction for the player and the player's crew.</summary>
[MetaSerializable]
[MetaSerializableDerived(2303)]
public sealed partial class CrewTransactionRequest : MetaMessage
{
    [MetaMember(1)] public int ChannelId;
    [MetaMember(2)] public int RequestId;
    [MetaMember(3)] public IGuildTransaction? Transaction;
}

/// <summary>
/// Server to client: how the transaction ended. The player actions (initiating, then finalizing or
/// canceling) are applied in order and reported back under their ids; the crew
/// side reaches the crew through its timeline.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(2304)]
public sealed partial class CrewTransactionResponse : MetaMessage
{
    [MetaMember(1)] public int ChannelId;
    [MetaMember(2)] public int RequestId;
    [MetaMember(3)] public bool Committed;
    [MetaMember(4)] public string? Refusal;
    /// <summary>The price taken before the crew was asked; null when the transaction takes none.</summary>
    [MetaMember(5)] public PlayerAction? InitiatingAction;
    [MetaMember(6)] public int InitiatingActionId;
    /// <summary>The reward (finalizing) or the refund (canceling); null when nothing is to be undone.</summary>
    [MetaMember(7)] public PlayerTransactionFinalizingAction? FinalizingAction;
    [MetaMember(8)] public int FinalizingActionId;
}

/// <summary>Client to server: create a crew with the player as its leader.</summary>
[MetaSerializable]
[MetaSerializableDerived(2305)]
public sealed partial class CrewCreateRequest : MetaMessage
{
    [MetaMember(1)] public int RequestId;
    [MetaMember(2)] public ICrewCreationRequestParamsBase? Params;
}

/// <summary>Why a crew request was refused.</summary>
public enum CrewRequestRefusal
{
    None = 0,
    AlreadyInCrew = 1,
    NoSuchCrew = 2,
    CrewFull = 3,
    InviteOnly = 4,
    TooFewTrophies = 5,
    InvalidParams = 6,
    InvalidInvite = 7,
    NotInCrew = 8,
    StoreFailed = 9,
    RecentlyKicked = 10,
}

/// <summary>Server to client: the answer to a create or join; on success the crew's initial state follows on its channel.</summary>
[MetaSerializable]
[MetaSerializableDerived(2306)]
public sealed partial class CrewJoinResponse : MetaMessage
{
    [MetaMember(1)] public int RequestId;
    [MetaMember(2)] public bool Success;
    [MetaMember(3)] public EntityId GuildId;
    [MetaMember(4)] public CrewRequestRefusal Refusal;
}

/// <summary>Client to server: join an open crew.</summary>
[MetaSerializable]
[MetaSerializableDerived(2307)]
public sealed partial class CrewJoinRequest : MetaMessage
{
    [MetaMember(1)] public int RequestId;
    [MetaMember(2)] public EntityId GuildId;
}

/// <summary>Client to server: join a crew with an invite code.</summary>
[MetaSerializable]
[MetaSerializableDerived(2308)]
public sealed partial class CrewJoinWithInviteRequest : MetaMessage
{
    [MetaMember(1)] public int RequestId;
    [MetaMember(2)] public EntityId GuildId;
    [MetaMember(3)] public int InviteId;
    [MetaMember(4)] public string? InviteCode;
}

/// <summary>Client to server: leave the crew on the channel.</summary>
[MetaSerializable]
[MetaSerializableDerived(2309)]
public sealed partial class CrewLeaveRequest : MetaMessage
{
    [MetaMember(1)] public int ChannelId;
}

/// <summary>Server to client: the player is no longer in the crew of the channel (left, or kicked).</summary>
[MetaSerializable]
[MetaSerializableDerived(2310)]
public sealed partial class CrewLeft : MetaMessage
{
    [MetaMember(1)] public int ChannelId;
    [MetaMember(2)] public bool Kicked;
}

[MetaSerializable]
[MetaSerializableDerived(2311)]
public sealed partial class CrewSearchRequest : MetaMessage
{
    [MetaMember(1)] public int RequestId;
    [MetaMember(2)] public ICrewSearchParamsBase? Params;
}

/// <summary>Server to client: the crews found (or recommended), or an error for a search that was not valid.</summary>
[MetaSerializable]
[MetaSerializableDerived(2312)]
public sealed partial class GuildSearchResponse : MetaMessage
{
    [MetaMember(1)] public int RequestId;
    [MetaMember(2)] public bool IsError;
    [MetaMember(3)] public List<ICrewDiscoveryInfoBase>? Results;
}

/// <summary>Client to server: recommend crews the player may join; answered by <see cref="GuildSearchResponse"/>.</summary>
[MetaSerializable]
[MetaSerializableDerived(2313)]
public sealed partial class CrewDiscoveryRequest : MetaMessage
{
    [MetaMember(1)] public int RequestId;
}

/// <summary>Client to server: a read-only look at another crew.</summary>
[MetaSerializable]
[MetaSerializableDerived(2314)]
public sealed partial class CrewViewRequest : MetaMessage
{
    [MetaMember(1)] public int RequestId;
    [MetaMember(2)] public EntityId GuildId;
}

[MetaSerializable]
[MetaSerializableDerived(2315)]
public sealed partial class CrewViewResponse : MetaMessage
{
    [MetaMember(1)] public int RequestId;
    [MetaMember(2)] public int ChannelId;
    /// <summary>Null when there is no such crew.</summary>
    [MetaMember(3)] public byte[]? Model;
    /// <summary>Actions the crew ran since its tick; the view's updates start there, on <see cref="ChannelId"/>.</summary>
    [MetaMember(4)] public int CurrentOperation;
}

/// <summary>Client to server: the view on the channel is no longer used.</summary>
[MetaSerializable]
[MetaSerializableDerived(2316)]
public sealed partial class CrewEndView : MetaMessage
{
    [MetaMember(1)] public int ChannelId;
}

/// <summary>Server to client: the viewed crew is gone; the view closes.</summary>
[MetaSerializable]
[MetaSerializableDerived(2317)]
public sealed partial class CrewViewEnded : MetaMessage
{
    [MetaMember(1)] public int ChannelId;
}

/// <summary>Client to server: make an invite code valid for a time and a number of uses.</summary>
[MetaSerializable]
[MetaSerializableDerived(2318)]
public sealed partial class CrewCreateInviteRequest : MetaMessage
{
    [MetaMember(1)] public int RequestId;
    [MetaMember(2)] public int ValiditySeconds;
    [MetaMember(3)] public int MaxUsages;
}

public enum CrewCreateInviteStatus
{
    Success = 0,
    NotAMember = 1,
    NotAllowed = 2,
    TooManyInvites = 3,
    RateLimited = 4,
}

[MetaSerializable]
[MetaSerializableDerived(2319)]
public sealed partial class CrewCreateInviteResponse : MetaMessage
{
    [MetaMember(1)] public int RequestId;
    [MetaMember(2)] public CrewCreateInviteStatus Status;
    [MetaMember(3)] public CrewInviteState? Invite;
    [MetaMember(4)] public int InviteId;
}

/// <summary>Client to server: what crew an invite code leads to.</summary>
[MetaSerializable]
[MetaSerializableDerived(2320)]
public sealed partial class CrewInspectInviteRequest : MetaMessage
{
    [MetaMember(1)] public int RequestId;
    [MetaMember(2)] public string? InviteCode;
}

/// <summary>An invitation as the invited player sees it.</summary>
[MetaSerializable]
public sealed partial class CrewInviteInfo
{
    [MetaMember(1)] public EntityId GuildId;
    [MetaMember(2)] public int InviteId;
    [MetaMember(3)] public ICrewDiscoveryInfoBase? Guild;
    [MetaMember(4)] public ICrewInviterAvatarBase? Inviter;
    [MetaMember(5)] public string? InviteCode;
}

/// <summary>Server to client: the invite, or none for an unknown, lapsed or used-up code.</summary>
[MetaSerializable]
[MetaSerializableDerived(2321)]
public sealed partial class CrewInspectInviteResponse : MetaMessage
{
    [MetaMember(1)] public int RequestId;
    [MetaMember(2)] public CrewInviteInfo? Invite;
}

/// <summary>Client to server: the member's copy of its crew no longer follows the server's; answered by a fresh <see cref="CrewInitialState"/>.</summary>
[MetaSerializable]
[MetaSerializableDerived(2322)]
public sealed partial class CrewStateRequest : MetaMessage
{
    [MetaMember(1)] public int ChannelId;
}

/// <summary>
/// Client to server: the player's answers to the survey <see cref="SurveyId"/>, one text per
/// question in order. The server keeps them and answers with a recorded-survey server action.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(2120)]
public sealed partial class SurveyAnswersReport : MetaMessage
{
    [MetaMember(1)] public string? SurveyId;
    [MetaMember(2)] public List<string>? Answers;
}

/// <summary>
/// Client to server: one piece of a recorded clip the player shares, in order from offset 0 (which
/// starts the upload) to <see cref="TotalBytes"/>. A player uploads one clip at a time; each piece is
/// answered with <see cref="VideoUploadAnswer"/>, the last one once the clip is checked and kept.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(2400)]
public sealed partial class VideoUploadChunk : MetaMessage
{
    [MetaMember(1)] public int UploadId;
    [MetaMember(2)] public int TotalBytes;
    [MetaMember(3)] public int Offset;
    [MetaMember(4)] public byte[]? Data;
    [MetaMember(5)] public string? Title;
}

/// <summary>Server to client: how much of the upload arrived; once done, the shared video's id; on a refusal, why.</summary>
[MetaSerializable]
[MetaSerializableDerived(2401)]
public sealed partial class VideoUploadAnswer : MetaMessage
{
    [MetaMember(1)] public int UploadId;
    [MetaMember(2)] public int Received;
    [MetaMember(3)] public bool Done;
    [MetaMember(4)] public string? VideoId;
    [MetaMember(5)] public string? Error;
}

/// <summary>Client to server: a video search in the query language of the replay requests ("filter={...}&amp;limit=10&amp;sort=created_at:desc").</summary>
[MetaSerializable]
[MetaSerializableDerived(2402)]
public sealed partial class VideoSearchRequest : MetaMessage
{
    [MetaMember(1)] public int RequestId;
    [MetaMember(2)] public string? Query;
}

/// <summary>Server to client: the videos found, as a JSON array of video records; on a refused query, why.</summary>
[MetaSerializable]
[MetaSerializableDerived(2403)]
public sealed partial class VideoSearchAnswer : MetaMessage
{
    [MetaMember(1)] public int RequestId;
    [MetaMember(2)] public string? Json;
    [MetaMember(3)] public string? Error;
}

/// <summary>Client to server: the thumbnail of a shared video.</summary>
[MetaSerializable]
[MetaSerializableDerived(2404)]
public sealed partial class VideoThumbnailRequest : MetaMessage
{
    [MetaMember(1)] public int RequestId;
    [MetaMember(2)] public string? VideoId;
}

/// <summary>Server to client: the thumbnail as a PNG; none for an unknown video.</summary>
[MetaSerializable]
[MetaSerializableDerived(2405)]
public sealed partial class VideoThumbnailAnswer : MetaMessage
{
    [MetaMember(1)] public int RequestId;
    [MetaMember(2)] public string? VideoId;
    [MetaMember(3)] public byte[]? Png;
}

/// <summary>Client to server: a piece of a shared video's clip file from <see cref="Offset"/>, to watch it.</summary>
[MetaSerializable]
[MetaSerializableDerived(2406)]
public sealed partial class VideoClipRequest : MetaMessage
{
    [MetaMember(1)] public int RequestId;
    [MetaMember(2)] public string? VideoId;
    [MetaMember(3)] public int Offset;
}

/// <summary>Server to client: a piece of a shared clip file, at most a megabyte; <see cref="TotalBytes"/> 0 for an unknown video.</summary>
[MetaSerializable]
[MetaSerializableDerived(2407)]
public sealed partial class VideoClipChunk : MetaMessage
{
    [MetaMember(1)] public int RequestId;
    [MetaMember(2)] public string? VideoId;
    [MetaMember(3)] public int TotalBytes;
    [MetaMember(4)] public int Offset;
    [MetaMember(5)] public byte[]? Data;
}
