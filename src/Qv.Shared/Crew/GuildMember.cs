using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Crew;

using Qv.Shared.Collections;

/// <summary>One member of a crew as every member's copy of the crew sees it.</summary>
[MetaSerializable]
[MetaSerializableDerived(1)]
public sealed partial class GuildMember : ICrewMemberBase
{
    [MetaMember(1, MetaMemberFlags.Transient)] public bool IsOnline;
    [MetaMember(2)] public MetaTime LastOnlineAt;
    [MetaMember(3)] public string? DisplayName;
    [MetaMember(4, MetaMemberFlags.ServerOnly)] public int LastGuildOpEpoch;
    [MetaMember(5, MetaMemberFlags.ServerOnly)] public int LastPendingPlayerOpEpoch;
    [MetaMember(6, MetaMemberFlags.ServerOnly | MetaMemberFlags.ExcludeFromGdprExport)] public OrderedDictionary<int, CrewPendingPlayerOp?>? PendingPlayerOps;
    [MetaMember(7)] public int MemberInstanceId;
    [MetaMember(8)] public GuildMemberRole Role;
    [MetaMember(9, MetaMemberFlags.ServerOnly)] public OrderedDictionary<int, CrewInviteState?>? Invites = new();

    // Kept for the crew's profile cards; no rule changes them.
    [MetaMember(101)] public int NumTimesPoked;
    [MetaMember(102)] public int NumVanityPoints;
    [MetaMember(103)] public int NumVanityRanksConsumed;

    [MetaMember(201)] public int NumTrophies;
    [MetaMember(202)] public int TotalTokensContributed;
    [MetaMember(203)] public int TokensToClaim;
    [MetaMember(204)] public int PassLevel;
    [MetaMember(301)] public string? CountryCode;
    [MetaMember(302)] public LogicEmblemData? EmblemData;
    [MetaMember(303)] public LogicHelmetId? HelmetId;
    [MetaMember(304)] public LogicCarId? CarId;
    [MetaMember(401)] public PlayerStatistics? Statistics;

    /// <summary>The member's key in <see cref="GuildModel.Members"/>; set again from the key whenever a crew is read.</summary>
    public EntityId PlayerId;

    public GuildMember()
    {
    }

    public GuildMember(EntityId playerId, int memberInstanceId, GuildMemberRole role)
    {
        PlayerId = playerId;
        MemberInstanceId = memberInstanceId;
        Role = role;
    }
}
