/*
 * Holds the state of one crew (members, settings, quests, feed) and the rules that change or
 * question it. Tick and FastForwardTime first move the clock and then run the quest step, which
 * reads that clock through CurrentTime. GameConfig has to be set before the quest step or a season
 * lookup runs, because reading it unset throws. AddMember and RemoveMember change Members first
 * and then the quests. ComputeRoleChangesForRoleEvent and the HasPermission methods only answer:
 * the caller applies the result. Listeners start as empty objects, so the rules call them without
 * null checks.
 */
using System.Diagnostics.CodeAnalysis;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Crew;

using Qv.Shared.Collections;

/// <summary>
/// The whole state of one crew. The server owns it; every member's client follows it. It changes
/// only through crew actions, the member flows below and its tick, so every copy reaches the same state.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(2)]
public sealed partial class GuildModel : ICrewModelBase
{
    public const int TicksPerSecond = 10;
    public const int MaxNumMembersValue = GuildModelConstants.MaxNumMembers;
    /// <summary>
    /// One tick is 1000 / 10 = 100 ms. The division is whole, so a tick rate that does not divide
    /// 1000 would make the crew's clock run slow.
    /// </summary>
    private const long MillisecondsPerTick = 1000 / TicksPerSecond;

    [MetaMember(1, MetaMemberFlags.Transient)] public MetaTime TimeAtFirstTick;
    /// <summary>
    /// Ticks run since TimeAtFirstTick; CurrentTime is built from the two. With CurrentTick at 25
    /// the crew stands 2500 ms after its first tick. The product is taken as a long, so a high tick
    /// count does not overflow there.
    /// </summary>
    [MetaMember(2, MetaMemberFlags.Transient)] public int CurrentTick;
    [MetaMember(3)] public EntityId GuildId;
    [MetaMember(4, MetaMemberFlags.ServerOnly)] public CrewLifecyclePhase LifecyclePhase;
    [MetaMember(5)] public string? DisplayName;
    [MetaMember(6)] public string? Description;
    [MetaMember(7)] public MetaTime CreatedAt;
    /// <summary>Members by player id, in join order.</summary>
    [MetaMember(8)] public OrderedDictionary<EntityId, GuildMember?>? Members = new();
    [MetaMember(9, MetaMemberFlags.ServerOnly)] public OrderedDictionary<EntityId, CrewPendingKick?>? PendingKicks = new();
    [MetaMember(10, MetaMemberFlags.ServerOnly)] public int RunningMemberInstanceId;
    [MetaMember(11, MetaMemberFlags.ServerOnly)] public bool IsNameSearchValid;
    [MetaMember(12, MetaMemberFlags.ServerOnly)] public int RunningInviteId;
    [MetaMember(13, MetaMemberFlags.ServerOnly)] public CrewEventLog? EventLog = new();

    [MetaMember(100)] public GuildJoinType JoinType;
    [MetaMember(101)] public GuildSearchTag[]? SearchTags;
    [MetaMember(102)] public int TrophyRequirement;
    [MetaMember(103)] public LogicEmblemData? Emblem;
    [MetaMember(104)] public GuildQuestModel? Quests = new();
    /// <summary>Stored for older crews; no rule reads or moves it.</summary>
    [MetaMember(105, MetaMemberFlags.Transient)] public int LastSecondTick;
    [MetaMember(106)] public GuildFeedModel? Feed = new();

    private SharedGameConfig? _gameConfig;

    public IGuildModelServerListener ServerListener = EmptyGuildModelServerListener.Instance;
    public IGuildModelClientListener ClientListener = EmptyGuildModelClientListener.Instance;
    public ICrewModelCoreClientListener CoreClientListener = EmptyCrewModelCoreClientListener.Instance;

    /// <summary>The crew rules' log; the server and the client attach a sink.</summary>
    public ModelLog Log { get; } = new("guild");

    /// <summary>The configuration the crew runs with; set by whoever loads or creates the crew.</summary>
    public SharedGameConfig GameConfig
    {
        // Throws until a configuration is set, so a rule stops at once instead of running without
        // its settings. Use TryGetGameConfig where a missing configuration is acceptable.
        get => _gameConfig ?? throw new InvalidOperationException($"Crew {GuildId} has no game configuration: set GuildModel.GameConfig after loading it.");
        set => _gameConfig = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Returns null instead of throwing; GuildModelRuntimeData relies on this to describe a crew
    /// that has no configuration yet.
    /// </summary>
    public SharedGameConfig? TryGetGameConfig() => _gameConfig;

    public int MaxNumMembers => MaxNumMembersValue;

    /// <summary>
    /// Counts dictionary entries, and a missing dictionary counts as zero.
    /// ComputeRoleChangesForRoleEvent takes zero to mean that the next joiner is the first member.
    /// </summary>
    public int MemberCount => Members?.Count ?? 0;

    /// <summary>The crew's clock: its first tick plus the ticks run since.</summary>
    public MetaTime CurrentTime => TimeAtFirstTick + MetaDuration.FromMilliseconds(CurrentTick * MillisecondsPerTick);

    public int GetTicksPerSecond() => TicksPerSecond;

    public GuildModelRuntimeData GetRuntimeData() => new(this);

    /// <summary>
    /// PlayerId is not a stored member of GuildMember, so it is filled in here from the dictionary
    /// key. A missing dictionary or a null member makes the read fail, rather than leaving a crew
    /// with members that have no id.
    /// </summary>
    [MetaOnDeserialized]
    private void AssignMemberPlayerIds()
    {
        if (Members == null)
            throw new MetaSerializationException("GuildModel has no Members dictionary after reading.");
        foreach (KeyValuePair<EntityId, GuildMember?> entry in Members)
        {
            if (entry.Value == null)
                throw new MetaSerializationException($"GuildModel member {entry.Key} is null after reading.");
            entry.Value.PlayerId = entry.Key;
        }
    }

    public bool TryGetMember(EntityId playerId, [NotNullWhen(true)] out GuildMember? member)
    {
        // An entry with a null value is treated like an absent player, so a true result comes with
        // a usable member.
        if (Members != null && Members.TryGetValue(playerId, out member) && member != null)
            return true;
        member = null;
        return false;
    }

    // Ticks ------------------------------------------------------------------------------------

    public void Tick()
    {
        // The clock moves before the quest step, so generation and expiry are judged at the new
        // time.
        CurrentTick++;
        // Despite its name, TickSecond runs on each tick, which is ten times per crew second.
        Quests?.TickSecond(this);
    }

    /// <summary>Moves the clock over time the crew slept through (whole ticks only), then runs the quest step once.</summary>
    public void FastForwardTime(MetaDuration duration)
    {
        // Rounds down to whole ticks: 250 ms gives 2 ticks and the other 50 ms are dropped. Less
        // than 100 ms, or a negative duration, leaves the clock alone.
        long ticks = duration.Milliseconds / MillisecondsPerTick;
        if (ticks > 0)
            CurrentTick = checked(CurrentTick + (int)ticks);
        // One quest step at the final time stands in for the skipped ones, so a crew that slept
        // through several generation intervals gets one new set, not several.
        Quests?.TickSecond(this);
    }

    // Members ----------------------------------------------------------------------------------

    public void AddMember(EntityId playerId, int memberInstanceId, GuildMemberRole role, GuildMemberPlayerData playerData)
    {
        // The caller chooses the role, normally from the MemberAdd case below. That has to be
        // computed before this call, since it decides on the member count without the joiner.
        ArgumentNullException.ThrowIfNull(playerData);
        var member = new GuildMember(playerId, memberInstanceId, role);
        // NewMember copies the data without telling the server listener that the trophy or pass
        // totals moved.
        playerData.ApplyOnMember(member, this, CrewMemberPlayerDataUpdateKind.NewMember);
        (Members ??= new()).Add(playerId, member);
        // Comes last and compares the joiner's last participation with the crew's clock and
        // settings, so it needs GameConfig.
        Quests?.AddMember(this, playerId, playerData);
    }

    /// <summary>
    /// Hands over no role. When a leader goes, the heir comes from the MemberRemove case, computed
    /// after this call so that the leaver cannot be chosen.
    /// </summary>
    public void RemoveMember(EntityId playerId)
    {
        Members?.Remove(playerId);
        Quests?.RemoveMember(playerId);
    }

    // Permissions ------------------------------------------------------------------------------

    public bool HasPermissionToInvite(EntityId playerId, CrewInviteType inviteType) =>
        TryGetMember(playerId, out _) && MemberCount < MaxNumMembers;

    /// <summary>
    /// Needs a strictly higher rank, which is a smaller number: MiddleTier (1) may kick LowTier (2)
    /// but not another MiddleTier. The same test stops members from kicking themselves.
    /// </summary>
    public bool HasPermissionToKickMember(EntityId kickerPlayerId, EntityId kickedPlayerId) =>
        TryGetMember(kickerPlayerId, out GuildMember? kicker)
        && TryGetMember(kickedPlayerId, out GuildMember? kicked)
        && kicker.Role < kicked.Role;

    /// <summary>
    /// The requester must outrank the target and may not grant a role above its own. MiddleTier (1)
    /// may raise LowTier (2) to MiddleTier, but not to Leader (0); a Leader may pass on its own
    /// role.
    /// </summary>
    public bool HasPermissionToChangeRoleTo(EntityId requesterPlayerId, EntityId targetingPlayerId, GuildMemberRole targetRole) =>
        TryGetMember(requesterPlayerId, out GuildMember? requester)
        && TryGetMember(targetingPlayerId, out GuildMember? target)
        && requester.Role < target.Role
        && requester.Role <= targetRole;

    public bool HasPermissionToChangeDiscoveryInfo(EntityId playerId) =>
        TryGetMember(playerId, out GuildMember? member) && member.Role == GuildMemberRole.Leader;

    /// <summary>
    /// The roles that change when a member flow happens. An added member is not yet in
    /// <see cref="Members"/>; a removed one is no longer in it. Only real changes are returned.
    /// </summary>
    public OrderedDictionary<EntityId, GuildMemberRole> ComputeRoleChangesForRoleEvent(CrewMemberRoleEvent roleEvent, EntityId subjectMemberId, GuildMemberRole subjectRole)
    {
        var changes = new OrderedDictionary<EntityId, GuildMemberRole>();
        switch (roleEvent)
        {
            case CrewMemberRoleEvent.MemberAdd:
                // The joiner is not counted yet, so a count of zero means an empty crew, whose
                // first member becomes leader. The passed role is not used in this case.
                changes.AddOrReplace(subjectMemberId, MemberCount == 0 ? GuildMemberRole.Leader : GuildMemberRole.LowTier);
                break;
            case CrewMemberRoleEvent.MemberRemove:
                // Only a leaving leader needs an heir. If nobody is left, the result stays empty.
                if (subjectRole == GuildMemberRole.Leader && TryFindBestMember(EntityId.None, hasExcluded: false, out EntityId heir))
                    changes.AddOrReplace(heir, GuildMemberRole.Leader);
                break;
            case CrewMemberRoleEvent.MemberEdit when subjectRole == GuildMemberRole.Leader:
                // Present leaders are set to MiddleTier before the subject is set to Leader. If
                // the subject already leads, the second write replaces the first and the filter
                // below drops it, so nothing changes.
                foreach (KeyValuePair<EntityId, GuildMember?> entry in Members ?? new())
                {
                    if (entry.Value?.Role == GuildMemberRole.Leader)
                        changes.AddOrReplace(entry.Key, GuildMemberRole.MiddleTier);
                }
                changes.AddOrReplace(subjectMemberId, GuildMemberRole.Leader);
                break;
            case CrewMemberRoleEvent.MemberEdit:
                if (TryGetMember(subjectMemberId, out GuildMember? subject) && subject.Role == GuildMemberRole.Leader)
                {
                    // A leader stepping down hands over first; a sole member cannot step down.
                    if (!TryFindBestMember(subjectMemberId, hasExcluded: true, out EntityId successor))
                        break;
                    // The successor is the best of the others: beside one LowTier member, that
                    // member becomes Leader while the old leader takes the requested role.
                    changes.AddOrReplace(successor, GuildMemberRole.Leader);
                }
                changes.AddOrReplace(subjectMemberId, subjectRole);
                break;
        }

        // Collected first and removed afterwards, so the dictionary is not changed while it is
        // enumerated. An added member is not in Members yet and so keeps its entry.
        var unchanged = new List<EntityId>();
        foreach (KeyValuePair<EntityId, GuildMemberRole> change in changes)
        {
            if (TryGetMember(change.Key, out GuildMember? current) && current.Role == change.Value)
                unchanged.Add(change.Key);
        }
        foreach (EntityId id in unchanged)
            changes.Remove(id);
        return changes;
    }

    // The first member in join order holding the best role, leaving out one player when asked.
    private bool TryFindBestMember(EntityId excluded, bool hasExcluded, out EntityId best)
    {
        best = EntityId.None;
        GuildMemberRole? bestRole = null;
        foreach (KeyValuePair<EntityId, GuildMember?> entry in Members ?? new())
        {
            // Reads as "null, or the excluded player", because && binds before ||.
            if (entry.Value == null || hasExcluded && entry.Key == excluded)
                continue;
            // The strict comparison keeps the earliest joiner on a tie: with roles 2, 1, 1 in join
            // order, the second member wins.
            if (bestRole == null || entry.Value.Role < bestRole)
            {
                bestRole = entry.Value.Role;
                best = entry.Key;
            }
        }
        return bestRole != null;
    }

    // Totals and lookups -----------------------------------------------------------------------

    public int TotalTrophyAmount()
    {
        // Summed afresh on each call, with a null member counting as zero.
        int total = 0;
        foreach (KeyValuePair<EntityId, GuildMember?> entry in Members ?? new())
            total += entry.Value?.NumTrophies ?? 0;
        return total;
    }

    public int TotalPassLevel()
    {
        int total = 0;
        foreach (KeyValuePair<EntityId, GuildMember?> entry in Members ?? new())
            total += entry.Value?.PassLevel ?? 0;
        return total;
    }

    public int TotalTokenAmount()
    {
        // Covers present members only, so the tokens of a member who leaves drop out of the total.
        int total = 0;
        foreach (KeyValuePair<EntityId, GuildMember?> entry in Members ?? new())
            total += entry.Value?.TotalTokensContributed ?? 0;
        return total;
    }

    public bool TryGetMemberId(int memberInstanceId, out EntityId playerId)
    {
        // Members are keyed by player id, so an instance id is found by walking them in join
        // order. On failure the id given back is EntityId.None.
        foreach (KeyValuePair<EntityId, GuildMember?> entry in Members ?? new())
        {
            if (entry.Value != null && entry.Value.MemberInstanceId == memberInstanceId)
            {
                playerId = entry.Key;
                return true;
            }
        }
        playerId = EntityId.None;
        return false;
    }

    /// <summary>The first battle-pass season (configuration order) running at the crew's current time.</summary>
    public static bool TryGetActiveBattlePassSeason(GuildModel guild, [NotNullWhen(true)] out LogicBattlePassSeason? season)
    {
        ArgumentNullException.ThrowIfNull(guild);
        MetaTime now = guild.CurrentTime;
        foreach (KeyValuePair<LogicBattlePassSeasonId, LogicBattlePassSeason> pair in guild.GameConfig.BattlePassSeasons)
        {
            // The start is inside the season and the end is outside it, so when one season ends at
            // the moment another starts, that moment belongs to the later one.
            if (pair.Value.StartTime <= now && now < pair.Value.EndTime)
            {
                season = pair.Value;
                return true;
            }
        }
        season = null;
        return false;
    }
}
