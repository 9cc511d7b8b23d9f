using Qv.Backend.Protocol;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Server.Crews;

/// <summary>One open crew in the server's memory: its model, where its timeline stands and what waits to be stored and sent.</summary>
internal sealed class LiveCrew(GuildModel model)
{
    public GuildModel Model { get; } = model;

    /// <summary>Actions run since the crew's last tick.</summary>
    public int ActionsSinceTick;

    /// <summary>Operations since the last flush, and the position they start at.</summary>
    public readonly List<CrewTimelineOperation> Batch = new();
    public int BatchStartTick;
    public int BatchStartOperation;

    public bool Dirty;
    public bool MembershipMayHaveChanged;
    public Task LastSave = Task.CompletedTask;
    public readonly List<(ICrewSession Session, CrewLeft Message)> Departures = new();

    public void BeginBatchIfNeeded()
    {
        if (Batch.Count > 0)
            return;
        BatchStartTick = Model.CurrentTick;
        BatchStartOperation = ActionsSinceTick;
    }

    public void ResetBatch() => Batch.Clear();

    /// <summary>Players looking at the crew from outside, each on its view's channel.</summary>
    public readonly List<(EntityId Player, int Channel)> Viewers = new();

    /// <summary>Someone follows the crew's timeline: a member in session or a viewer.</summary>
    public bool HasFollowers(Dictionary<EntityId, ICrewSession> online) => Viewers.Count > 0 || HasOnlineMember(online);

    public bool HasOnlineMember(Dictionary<EntityId, ICrewSession> online)
    {
        foreach (EntityId player in Model.Members!.Keys)
        {
            if (online.ContainsKey(player))
                return true;
        }
        return false;
    }

    public List<ICrewSession> OnlineSessions(Dictionary<EntityId, ICrewSession> online, ICrewSession? exclude)
    {
        var sessions = new List<ICrewSession>();
        foreach (EntityId player in Model.Members!.Keys)
        {
            if (online.TryGetValue(player, out ICrewSession? session) && session != exclude)
                sessions.Add(session);
        }
        return sessions;
    }

    /// <summary>The crew's board scores as of its last commit: the boards rank what the store holds.</summary>
    public int BoardTrophies;
    public int BoardPassLevel;

    public int BoardScore(LogicLeaderboardType type) => type == LogicLeaderboardType.CrewPassLevel ? BoardPassLevel : BoardTrophies;

    public void DropInvitesOf(EntityId player, Dictionary<string, StoredCrewInvite> invites, UnstoredCrewRows<string, StoredCrewInvite> unstored)
    {
        foreach (StoredCrewInvite invite in invites.Values.Where(i => i.GuildId == Model.GuildId && i.PlayerId == player).ToList())
        {
            invites.Remove(invite.Code);
            unstored.Changed(invite.Code, Model.GuildId, invite with { Used = invite.MaxUses });
        }
    }

    public void DropAllInvites(Dictionary<string, StoredCrewInvite> invites, UnstoredCrewRows<string, StoredCrewInvite> unstored)
    {
        foreach (StoredCrewInvite invite in invites.Values.Where(i => i.GuildId == Model.GuildId).ToList())
        {
            invites.Remove(invite.Code);
            unstored.Changed(invite.Code, Model.GuildId, invite with { Used = invite.MaxUses });
        }
    }

    /// <summary>The row the store keeps; the board scores follow it in the same step.</summary>
    public StoredCrew ToStored(int logicVersion)
    {
        BoardTrophies = Model.TotalTrophyAmount();
        BoardPassLevel = Model.TotalPassLevel();
        return new StoredCrew(Model.GuildId, Model.DisplayName ?? "", Model.LifecyclePhase == CrewLifecyclePhase.Closed, Model.MemberCount,
            BoardTrophies, BoardPassLevel, MetaSerialization.SerializeObject<ICrewModelBase>(Model, MetaSerializationFlags.Persisted, logicVersion));
    }
}
