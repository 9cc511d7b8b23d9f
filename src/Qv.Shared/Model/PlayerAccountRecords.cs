using Qv.Shared.Config;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

using Qv.Shared.Collections;

// The account records the backend keeps inside the player model. The rules never read them; the
// server fills them and the model carries them so the stored copy is the whole account. What each
// one holds is described in src/Qv.Backend/Protocol/PlayerAccountRecords.md.

/// <summary>How far an account is on its way to deletion.</summary>
public enum PlayerDeletionStatus
{
    None = 0,
    ScheduledByUser = 1,
    ScheduledBySupport = 2,
    Deleted = 3,
}

/// <summary>How the player's language was chosen.</summary>
public enum LanguageSelectionSource
{
    AccountCreationAutomatic = 0,
    UserSelected = 1,
    ServerSideAutomatic = 2,
}

/// <summary>Whether the client app is in the foreground, going to the background or in it.</summary>
public enum ClientAppPauseStatus
{
    Running = 0,
    Pausing = 1,
    Paused = 2,
}

/// <summary>How a login is authenticated.</summary>
public enum AuthenticationPlatform
{
    DeviceId = 0,
    Publisher = 1,
    Development = 2,
}

/// <summary>A device that has logged in to the account.</summary>
[MetaSerializable]
public sealed partial class PlayerDeviceEntry
{
    [MetaMember(1)] public string? DeviceModel;
    [MetaMember(2)] public MetaTime FirstSeenAt;
    [MetaMember(3)] public MetaTime LastSeenAt;
    [MetaMember(4)] public int NumLogins;
}

/// <summary>One login of the account.</summary>
[MetaSerializable]
public sealed partial class PlayerLoginEvent
{
    [MetaMember(1)] public MetaTime Timestamp;
    [MetaMember(2)] public string? DeviceId;
    [MetaMember(3)] public string? DeviceModel;
    [MetaMember(4)] public string? ClientVersion;
    [MetaMember(5)] public PlayerLocation? Location;
}

/// <summary>The key of an authentication method: its platform and the id it knows the player by.</summary>
[MetaSerializable]
public sealed partial class AuthenticationKey : IEquatable<AuthenticationKey>
{
    [MetaMember(1)] public AuthenticationPlatform Platform;
    [MetaMember(2)] public string? Id;

    public AuthenticationKey()
    {
    }

    public AuthenticationKey(AuthenticationPlatform platform, string id)
    {
        Platform = platform;
        Id = id;
    }

    public bool Equals(AuthenticationKey? other) => other is not null && Platform == other.Platform && string.Equals(Id, other.Id, StringComparison.Ordinal);
    public override bool Equals(object? obj) => obj is AuthenticationKey other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(Platform, Id is null ? 0 : StringComparer.Ordinal.GetHashCode(Id));
    public override string ToString() => $"{Platform}/{Id}";
}

/// <summary>An authentication method attached to the account.</summary>
[MetaSerializable]
public sealed partial class PlayerAuthEntry
{
    [MetaMember(1)] public MetaTime AttachedAt;
    [MetaMember(2)] public string? DeviceModel;
}

/// <summary>One line of the account's event log.</summary>
[MetaSerializable]
public sealed partial class PlayerEventLogEntry
{
    [MetaMember(1)] public MetaTime Timestamp;
    [MetaMember(2)] public string? Kind;
    [MetaMember(3)] public string? Text;

    /// <summary>The event itself, under the player-event root; null for lines that are only text.</summary>
    [MetaMember(4)] public PlayerEventBase? Event;
}

/// <summary>The account's event log, newest last, at most <see cref="MaxEntries"/> lines.</summary>
[MetaSerializable]
public sealed partial class PlayerEventLog
{
    /// <summary>Older lines fall off beyond this, so a client reporting often cannot grow the account.</summary>
    public const int MaxEntries = 100;

    [MetaMember(1)] public long RunningEntryId;
    [MetaMember(2)] public List<PlayerEventLogEntry?>? Entries = [];

    /// <summary>Appends <paramref name="ev"/> stamped with <paramref name="at"/>, dropping the oldest lines past the limit.</summary>
    public void Add(PlayerEventBase ev, MetaTime at)
    {
        ArgumentNullException.ThrowIfNull(ev);
        List<PlayerEventLogEntry?> entries = Entries ??= [];
        RunningEntryId++;
        entries.Add(new PlayerEventLogEntry { Timestamp = at, Kind = ev.GetType().Name, Text = ev.EventDescription, Event = ev });
        if (entries.Count > MaxEntries)
            entries.RemoveRange(0, entries.Count - MaxEntries);
    }
}

/// <summary>The player's side of crew membership.</summary>
[MetaSerializable]
public sealed partial class PlayerCrewState
{
    [MetaMember(1)] public EntityId GuildId;
    [MetaMember(2)] public int MemberInstanceId;
    [MetaMember(3)] public int LastGuildOpEpoch;
    [MetaMember(4)] public MetaTime JoinedAt;
}

/// <summary>A server-issued action waiting to be applied, kept encoded so it survives a restart.</summary>
[MetaSerializable]
public sealed partial class PendingServerAction
{
    [MetaMember(1)] public int TypeCode;
    [MetaMember(2)] public byte[]? Payload;
    [MetaMember(3)] public MetaTime IssuedAt;
}

/// <summary>The queue of synchronized server-issued actions not yet applied, oldest first.</summary>
[MetaSerializable]
public sealed partial class PlayerPendingServerActions
{
    [MetaMember(1)] public List<PendingServerAction?>? Queue = [];
}

/// <summary>Push-notification registrations: a token per device.</summary>
[MetaSerializable]
public sealed partial class PlayerPushNotifications
{
    [MetaMember(1)] public OrderedDictionary<string, string>? TokensByDevice = new();
}

/// <summary>The experiments the player takes part in, with the variant of each.</summary>
[MetaSerializable]
public sealed partial class PlayerExperiments
{
    [MetaMember(1)] public OrderedDictionary<string, string>? VariantByExperiment = new();
}

/// <summary>Where a purchase of a fixed product was started, until it is granted.</summary>
[MetaSerializable]
public sealed partial class PendingPurchaseContext
{
    [MetaMember(1)] public string? Placement;
    [MetaMember(2)] public string? OfferGroupId;
    [MetaMember(3)] public MetaTime RequestedAt;
}

/// <summary>One offer group's state: when it last activated and how often.</summary>
[MetaSerializable]
public sealed partial class PlayerOfferGroupState
{
    [MetaMember(1)] public MetaTime LastActivatedAt;
    [MetaMember(2)] public int NumActivated;
}

/// <summary>The offer groups' states by group id.</summary>
[MetaSerializable]
public sealed partial class PlayerOfferGroupsModel
{
    [MetaMember(1)] public OrderedDictionary<string, PlayerOfferGroupState?>? Groups = new();
}
