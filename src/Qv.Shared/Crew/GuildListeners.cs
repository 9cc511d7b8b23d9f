using Qv.Shared.Config;
using Qv.Shared.Values;

namespace Qv.Shared.Crew;

/// <summary>What the crew rules tell the game server, synchronously inside the tick or action.</summary>
public interface IGuildModelServerListener
{
    void OnQuestUpdated(LogicQuestId questId);
    void TotalTrophiesUpdated();
    void TotalPassLevelUpdated();
    /// <summary>The crew's name, emblem, tags, join type or requirement changed: search and boards must follow.</summary>
    void CrewDiscoveryInfoChanged();
}

/// <summary>What the crew rules tell the member's client; the client-state facade implements it.</summary>
public interface IGuildModelClientListener
{
    void OnQuestUpdated(LogicQuestId questId, EntityId contributingPlayerId);
    void OnGuildMemberQuestsUpdated(EntityId memberPlayerId);
    void GuildDiscoveryInfoUpdated();
}

/// <summary>
/// What the crew's member flows tell the member's client, beside the game's own listener: a member's
/// public data or role changed, or the crew got a new name and description.
/// </summary>
public interface ICrewModelCoreClientListener
{
    void MemberPlayerDataUpdated(EntityId memberPlayerId);
    void MemberRoleChanged(EntityId memberPlayerId);
    void GuildNameAndDescriptionUpdated();
}

public sealed class EmptyCrewModelCoreClientListener : ICrewModelCoreClientListener
{
    public static readonly EmptyCrewModelCoreClientListener Instance = new();

    private EmptyCrewModelCoreClientListener()
    {
    }

    public void MemberPlayerDataUpdated(EntityId memberPlayerId) { }
    public void MemberRoleChanged(EntityId memberPlayerId) { }
    public void GuildNameAndDescriptionUpdated() { }
}

public sealed class EmptyGuildModelServerListener : IGuildModelServerListener
{
    public static readonly EmptyGuildModelServerListener Instance = new();

    private EmptyGuildModelServerListener()
    {
    }

    public void OnQuestUpdated(LogicQuestId questId) { }
    public void TotalTrophiesUpdated() { }
    public void TotalPassLevelUpdated() { }
    public void CrewDiscoveryInfoChanged() { }
}

public sealed class EmptyGuildModelClientListener : IGuildModelClientListener
{
    public static readonly EmptyGuildModelClientListener Instance = new();

    private EmptyGuildModelClientListener()
    {
    }

    public void OnQuestUpdated(LogicQuestId questId, EntityId contributingPlayerId) { }
    public void OnGuildMemberQuestsUpdated(EntityId memberPlayerId) { }
    public void GuildDiscoveryInfoUpdated() { }
}

/// <summary>
/// Carries the server listener to copies of a crew the server makes for staging and checks; a copy
/// keeps the empty client listener, so a check never reaches a screen.
/// </summary>
public sealed class GuildModelRuntimeData
{
    public GuildModelRuntimeData(GuildModel guild)
    {
        ArgumentNullException.ThrowIfNull(guild);
        ServerListener = guild.ServerListener;
        GameConfig = guild.TryGetGameConfig();
    }

    public IGuildModelServerListener ServerListener { get; }

    public SharedGameConfig? GameConfig { get; }

    public void CopyTo(GuildModel copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        copy.ServerListener = ServerListener;
        copy.ClientListener = EmptyGuildModelClientListener.Instance;
        copy.CoreClientListener = EmptyCrewModelCoreClientListener.Instance;
        if (GameConfig != null)
            copy.GameConfig = GameConfig;
    }
}
