/*
 * Carries out changes to a crew's members, their roles and its name as actions run against a
 * GuildModel. Each Execute first checks its input and the crew's state and returns a failure
 * result if they don't fit; its direct writes to the crew stand behind the commit flag, so a run
 * with commit false only reports whether the action would pass. Actions derived from
 * GuildServerAction carry decisions already made by the server, while those derived from
 * GuildClientAction also test the invoking member's permission. Removals and role edits both end
 * in CrewRoleChanges, which writes the new roles, tells the core listener and adds feed entries.
 */
using Qv.Shared.Actions;
using Qv.Shared.Crew;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Backend.Crew;

using Qv.Shared.Collections;

/// <summary>Type codes of the backend's own crew actions (members coming, going and changing), beside the game's crew actions.</summary>
public static class CrewMemberActionCodes
{
    /// <summary>
    /// Each code goes to MetaSerializableDerived on one action class below, so no two classes may
    /// share a number. The codes from 9000 belong to GuildServerAction classes, those from 9100 to
    /// GuildClientAction classes.
    /// </summary>
    public const int MemberAdd = 9000;
    public const int MemberRemove = 9001;
    public const int MemberKicked = 9002;
    public const int MemberPlayerDataUpdate = 9003;
    public const int MemberIsOnlineUpdate = 9004;
    public const int NameAndDescriptionChange = 9005;
    public const int EditRole = 9100;
    public const int Kick = 9101;
}

/// <summary>Role changes are applied alike by the server's flows and the members' own actions.</summary>
internal static class CrewRoleChanges
{
    /// <summary>
    /// Walks the changes in their stored order and skips a player who is no longer a member or
    /// already holds the role, so applying the same set twice notifies and writes to the feed only
    /// once.
    /// </summary>
    public static void Apply(GuildModel guild, OrderedDictionary<EntityId, GuildMemberRole> changes)
    {
        foreach (KeyValuePair<EntityId, GuildMemberRole> change in changes)
        {
            if (guild.TryGetMember(change.Key, out GuildMember? member) && member.Role != change.Value)
            {
                // The old role must be read before it is overwritten, because the feed entry below
                // depends on where the member came from.
                GuildMemberRole before = member.Role;
                member.Role = change.Value;
                guild.CoreClientListener.MemberRoleChanged(change.Key);
                // Only a rise from LowTier to MiddleTier counts as a promotion to deputy. A leader
                // who steps down to MiddleTier falls through to null and gets no feed entry,
                // though the listener has still been told.
                FeedMessageType? feed = change.Value switch
                {
                    GuildMemberRole.Leader => FeedMessageType.PromotedToLeader,
                    GuildMemberRole.MiddleTier when before == GuildMemberRole.LowTier => FeedMessageType.PromotedToDeputy,
                    GuildMemberRole.LowTier => FeedMessageType.DemotedToMember,
                    _ => null,
                };
                if (feed is { } kind)
                    GuildFeedModel.WriteMembershipEvent(guild, member, kind);
            }
        }
    }

    /// <summary>
    /// Compares the two sets regardless of order. A null expectation counts as empty, so it matches
    /// only an empty actual set.
    /// </summary>
    public static bool SameChanges(OrderedDictionary<EntityId, GuildMemberRole>? expected, OrderedDictionary<EntityId, GuildMemberRole> actual)
    {
        if ((expected?.Count ?? 0) != actual.Count)
            return false;
        foreach (KeyValuePair<EntityId, GuildMemberRole> change in actual)
        {
            // The counts are equal here and the loop body runs only for a non-empty actual set, so
            // expected can't be null. With equal counts and unique keys, finding each actual entry
            // in expected proves the sets are the same.
            if (!expected!.TryGetValue(change.Key, out GuildMemberRole role) || role != change.Value)
                return false;
        }
        return true;
    }

    // The member leaves; a leader's place passes on to the best remaining member.
    public static void RemoveWithSuccession(GuildModel guild, GuildMember member)
    {
        // The role is saved first because the succession rules need to know what the departed
        // member held. The changes are computed after the removal, so they are worked out from the
        // members who remain.
        GuildMemberRole role = member.Role;
        guild.RemoveMember(member.PlayerId);
        Apply(guild, guild.ComputeRoleChangesForRoleEvent(CrewMemberRoleEvent.MemberRemove, member.PlayerId, role));
    }
}

/// <summary>The server adds a member (a creator, a joiner); the first member leads.</summary>
[MetaSerializable]
[MetaSerializableDerived(CrewMemberActionCodes.MemberAdd)]
public sealed partial class GuildMemberAdd : GuildServerAction
{
    [MetaMember(1)] public EntityId PlayerId;
    [MetaMember(2)] public int MemberInstanceId;
    [MetaMember(3)] public ICrewMemberPlayerDataBase? PlayerData;
    [MetaMember(4)] public bool IsOnline;
    [MetaMember(5)] public MetaTime At;

    public override MetaActionResult Execute(GuildModel guild, bool commit)
    {
        ArgumentNullException.ThrowIfNull(guild);
        // Refuses missing data or data of another type, a player who is already a member, and a
        // full crew: with MaxNumMembers at 30, a crew of 30 takes no one more.
        if (PlayerData is not GuildMemberPlayerData data || guild.TryGetMember(PlayerId, out _) || guild.MemberCount >= guild.MaxNumMembers)
            return MetaActionResult.GuildOperationNotPermitted;
        if (commit)
        {
            // Must be read before AddMember, which would raise the count above zero and make a
            // founder look like an ordinary joiner.
            bool founder = guild.MemberCount == 0;
            GuildMemberRole role = founder ? GuildMemberRole.Leader : GuildMemberRole.LowTier;
            guild.AddMember(PlayerId, MemberInstanceId, role, data);
            // Fetches the member object just added, so that its online state can be set on it. The
            // founder gets no joined entry in the feed.
            guild.TryGetMember(PlayerId, out GuildMember? member);
            member!.IsOnline = IsOnline;
            member.LastOnlineAt = At;
            if (!founder)
                GuildFeedModel.WriteMembershipEvent(guild, member, FeedMessageType.JoinedGuild);
        }
        return MetaActionResult.Success;
    }
}

/// <summary>The server removes a member who left.</summary>
[MetaSerializable]
[MetaSerializableDerived(CrewMemberActionCodes.MemberRemove)]
public sealed partial class GuildMemberRemove : GuildServerAction
{
    [MetaMember(1)] public EntityId PlayerId;

    public override MetaActionResult Execute(GuildModel guild, bool commit)
    {
        ArgumentNullException.ThrowIfNull(guild);
        if (!guild.TryGetMember(PlayerId, out GuildMember? member))
            return MetaActionResult.NoSuchGuildMember;
        if (commit)
        {
            // The feed entry is written while the member is still in the crew; any promotion that
            // follows from the departure is therefore recorded after it.
            GuildFeedModel.WriteMembershipEvent(guild, member, FeedMessageType.LeftGuild);
            CrewRoleChanges.RemoveWithSuccession(guild, member);
        }
        return MetaActionResult.Success;
    }
}

/// <summary>The server removes a member on an operator's order; the kick is kept until the player's session hears of it.</summary>
[MetaSerializable]
[MetaSerializableDerived(CrewMemberActionCodes.MemberKicked)]
public sealed partial class GuildMemberKickedByServer : GuildServerAction
{
    [MetaMember(1)] public EntityId PlayerId;
    /// <summary>
    /// The kick time travels in the action instead of being read from a clock, so each run of the
    /// same action stores the same value.
    /// </summary>
    [MetaMember(2)] public MetaTime At;

    public override MetaActionResult Execute(GuildModel guild, bool commit)
    {
        ArgumentNullException.ThrowIfNull(guild);
        if (!guild.TryGetMember(PlayerId, out GuildMember? member))
            return MetaActionResult.NoSuchGuildMember;
        if (commit)
        {
            // After the removal the kick is stored under the player's id, in a collection created
            // on first use. EntityId.None as the kicker shows that no member did it, and a newer
            // kick of the same player replaces the older one.
            CrewRoleChanges.RemoveWithSuccession(guild, member);
            (guild.PendingKicks ??= new()).AddOrReplace(PlayerId, new CrewPendingKick { KickerPlayerId = EntityId.None, KickedAt = At });
        }
        return MetaActionResult.Success;
    }
}

/// <summary>The server copies a member's changed public data (name, trophies, pass level) onto the crew.</summary>
[MetaSerializable]
[MetaSerializableDerived(CrewMemberActionCodes.MemberPlayerDataUpdate)]
public sealed partial class GuildMemberPlayerDataUpdate : GuildServerAction
{
    [MetaMember(1)] public EntityId PlayerId;
    [MetaMember(2)] public ICrewMemberPlayerDataBase? PlayerData;

    public override MetaActionResult Execute(GuildModel guild, bool commit)
    {
        ArgumentNullException.ThrowIfNull(guild);
        // The data type is tested before membership, so wrong data for an unknown player gives
        // GuildOperationNotPermitted, not NoSuchGuildMember.
        if (PlayerData is not GuildMemberPlayerData data)
            return MetaActionResult.GuildOperationNotPermitted;
        if (!guild.TryGetMember(PlayerId, out GuildMember? member))
            return MetaActionResult.NoSuchGuildMember;
        if (commit)
        {
            // The data is applied before the listener is called, so a listener that reads the
            // member finds the new values.
            data.ApplyOnMember(member, guild, CrewMemberPlayerDataUpdateKind.UpdateMember);
            guild.CoreClientListener.MemberPlayerDataUpdated(PlayerId);
        }
        return MetaActionResult.Success;
    }
}

/// <summary>
/// The server gives the crew a new name and description (an operator's rename); the members'
/// clients hear of it through the core listener.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(CrewMemberActionCodes.NameAndDescriptionChange)]
public sealed partial class GuildNameAndDescriptionChange : GuildServerAction
{
    [MetaMember(1)] public string? DisplayName;
    [MetaMember(2)] public string? Description;

    public override MetaActionResult Execute(GuildModel guild, bool commit)
    {
        ArgumentNullException.ThrowIfNull(guild);
        // Both texts are checked before either is stored, so a valid name with an invalid
        // description changes nothing.
        if (!CrewPublicData.IsValidDisplayName(DisplayName) || !CrewPublicData.IsValidDescription(Description))
            return CrewActionResult.InvalidCrewData;
        if (commit)
        {
            guild.DisplayName = DisplayName;
            guild.Description = Description;
            // Both listeners are called only once the two fields are set: the server side learns
            // that the discovery info changed, the core side that the name and description did.
            guild.ServerListener.CrewDiscoveryInfoChanged();
            guild.CoreClientListener.GuildNameAndDescriptionUpdated();
        }
        return MetaActionResult.Success;
    }
}

/// <summary>The server marks a member online or offline as the member's sessions start and end.</summary>
[MetaSerializable]
[MetaSerializableDerived(CrewMemberActionCodes.MemberIsOnlineUpdate)]
public sealed partial class GuildMemberIsOnlineUpdate : GuildServerAction
{
    [MetaMember(1)] public EntityId PlayerId;
    [MetaMember(2)] public bool IsOnline;
    [MetaMember(3)] public MetaTime At;

    public override MetaActionResult Execute(GuildModel guild, bool commit)
    {
        ArgumentNullException.ThrowIfNull(guild);
        if (!guild.TryGetMember(PlayerId, out GuildMember? member))
            return MetaActionResult.NoSuchGuildMember;
        if (commit)
        {
            // LastOnlineAt takes the action's time in both directions, on coming online as well as
            // on going offline.
            member.IsOnline = IsOnline;
            member.LastOnlineAt = At;
        }
        return MetaActionResult.Success;
    }
}

/// <summary>
/// A member changes another member's role. The member states the role changes it expects (a
/// promotion to leader also demotes the leader); a crew that moved on since is left alone.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(CrewMemberActionCodes.EditRole)]
public sealed partial class GuildMemberEditRole : GuildClientAction
{
    [MetaMember(1)] public EntityId TargetPlayerId;
    [MetaMember(2)] public GuildMemberRole TargetNewRole;
    [MetaMember(3)] public OrderedDictionary<EntityId, GuildMemberRole>? ExpectedChanges;

    public GuildMemberEditRole()
    {
    }

    public GuildMemberEditRole(EntityId targetPlayerId, GuildMemberRole targetNewRole, OrderedDictionary<EntityId, GuildMemberRole> expectedChanges)
    {
        TargetPlayerId = targetPlayerId;
        TargetNewRole = targetNewRole;
        ExpectedChanges = expectedChanges;
    }

    public override MetaActionResult Execute(GuildModel guild, bool commit)
    {
        ArgumentNullException.ThrowIfNull(guild);
        // A role arrives as a plain number that may match no enum value, so it is checked before
        // the permission rule sees it.
        if (!Enum.IsDefined(TargetNewRole) || !guild.HasPermissionToChangeRoleTo(InvokingPlayerId, TargetPlayerId, TargetNewRole))
            return MetaActionResult.GuildOperationNotPermitted;
        // The changes are computed afresh from the crew's present state, and the member's
        // expectation serves only for comparison. If promoting B also demotes A, the result has
        // two entries, and an expectation naming B alone is refused on the count.
        OrderedDictionary<EntityId, GuildMemberRole> changes = guild.ComputeRoleChangesForRoleEvent(CrewMemberRoleEvent.MemberEdit, TargetPlayerId, TargetNewRole);
        // The empty case needs its own test, since SameChanges would accept an empty result
        // against a null expectation.
        if (changes.Count == 0 || !CrewRoleChanges.SameChanges(ExpectedChanges, changes))
            return MetaActionResult.GuildOperationNotPermitted;
        if (commit)
            CrewRoleChanges.Apply(guild, changes);
        return MetaActionResult.Success;
    }
}

/// <summary>A member kicks a member of lower rank; the kick waits in the crew until the kicked player's session hears of it.</summary>
[MetaSerializable]
[MetaSerializableDerived(CrewMemberActionCodes.Kick)]
public sealed partial class GuildMemberKick : GuildClientAction
{
    public const int MaxReasonLength = 120;

    [MetaMember(1)] public EntityId TargetPlayerId;
    [MetaMember(2)] public string? Reason;

    public GuildMemberKick()
    {
    }

    public GuildMemberKick(EntityId targetPlayerId, string? reason)
    {
        TargetPlayerId = targetPlayerId;
        Reason = reason;
    }

    public override MetaActionResult Execute(GuildModel guild, bool commit)
    {
        ArgumentNullException.ThrowIfNull(guild);
        // A missing reason counts as length 0; 120 characters pass and 121 are refused.
        if ((Reason?.Length ?? 0) > MaxReasonLength || !guild.HasPermissionToKickMember(InvokingPlayerId, TargetPlayerId))
            return MetaActionResult.GuildOperationNotPermitted;
        if (commit)
        {
            // The null-forgiving uses of the member below rely on the permission check having
            // turned down a target who isn't in the crew.
            guild.TryGetMember(TargetPlayerId, out GuildMember? kicked);
            // The feed entry comes before the removal, as for a member who leaves. The pending
            // kick then names the invoking member and takes its time from the crew's own clock.
            GuildFeedModel.WriteMembershipEvent(guild, kicked!, FeedMessageType.KickedFromGuild);
            CrewRoleChanges.RemoveWithSuccession(guild, kicked!);
            (guild.PendingKicks ??= new()).AddOrReplace(TargetPlayerId, new CrewPendingKick { KickerPlayerId = InvokingPlayerId, KickedAt = guild.CurrentTime });
        }
        return MetaActionResult.Success;
    }
}

/// <summary>Which crew actions a member's client may queue: those its copy follows by running them itself.</summary>
public static class CrewActionExecuteFlags
{
    public const int FollowerSynchronized = 4;

    /// <summary>
    /// The test covers GuildClientAction and whatever derives from it: GuildMemberKick gives 4,
    /// GuildMemberAdd gives 0.
    /// </summary>
    public static int Of(Type actionType) =>
        typeof(GuildClientAction).IsAssignableFrom(actionType) ? FollowerSynchronized : 0;
}
