using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Crew;

/// <summary>A kick that the crew has decided and that the kicked player's session has not yet seen.</summary>
[MetaSerializable]
public sealed partial class CrewPendingKick
{
    [MetaMember(1)] public EntityId KickerPlayerId;
    [MetaMember(2)] public MetaTime KickedAt;
}

/// <summary>One line of a crew's event log.</summary>
[MetaSerializable]
public sealed partial class CrewEventLogEntry
{
    [MetaMember(1)] public MetaTime Timestamp;
    [MetaMember(2)] public EntityId PlayerId;
    [MetaMember(3)] public string? Text;
}

/// <summary>The crew's own record of member flows, newest last, for the operators.</summary>
[MetaSerializable]
public sealed partial class CrewEventLog
{
    [MetaMember(1)] public List<CrewEventLogEntry>? Entries = new();
    [MetaMember(2)] public int RunningEntryId;
}

/// <summary>An open invitation held by a member: its code, when it lapses and how often it may be used.</summary>
[MetaSerializable]
public sealed partial class CrewInviteState
{
    [MetaMember(1)] public CrewInviteType Type;
    [MetaMember(2)] public string? InviteCode;
    [MetaMember(3)] public MetaTime CreatedAt;
    [MetaMember(4)] public MetaTime ExpiresAt;
    [MetaMember(5)] public int NumMaxUsages;
    [MetaMember(6)] public int NumTimesUsed;
}

/// <summary>A player operation the crew has queued for a member who was away; the kinds derive from it.</summary>
[MetaSerializable]
public abstract partial class CrewPendingPlayerOp
{
}
