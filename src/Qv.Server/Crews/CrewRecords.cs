using Qv.Server.Payments;
using Qv.Shared.Values;

namespace Qv.Server.Crews;

/// <summary>
/// A crew as the store keeps it: its persisted model, with the name and board scores beside it
/// for search and the crew boards. A closed crew keeps its row.
/// </summary>
public sealed record StoredCrew(EntityId GuildId, string Name, bool Closed, int MemberCount, int TotalTrophies, int TotalPassLevel, byte[] Model);

/// <summary>A player's crew; <see cref="EntityId.None"/> as the crew when the player left it.</summary>
public sealed record StoredCrewMembership(EntityId PlayerId, EntityId GuildId);

/// <summary>An invite code of a member: its crew, when it lapses (UTC ms) and how often it may still be used.</summary>
public sealed record StoredCrewInvite(string Code, EntityId GuildId, EntityId PlayerId, int InviteId, long CreatedAtMs, long ExpiresAtMs, int MaxUses, int Used);

/// <summary>
/// What one crew change writes, in one commit: the crew, the memberships and invites it changed,
/// and, for a crew transaction, the player's model with the transaction's player side applied and
/// the deliveries of the player's orders that model holds the grants of and the store may not yet.
/// </summary>
public sealed record CrewCommit(StoredCrew Crew, IReadOnlyList<StoredCrewMembership> Memberships, IReadOnlyList<StoredCrewInvite> Invites,
    EntityId PlayerId = default, byte[]? PlayerModel = null, IReadOnlyCollection<PaymentOrder>? Orders = null);
