using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Crew;

/// <summary>
/// A member posts to the crew feed: a chat message, or an event of its own (an unlock, a level). The
/// message is always the sender's, whatever <see cref="PlayerId"/> names; membership events are the
/// crew's own to write.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(CrewActionCodes.CrewCreateFeedMessage)]
public sealed partial class CrewCreateFeedMessage : GuildClientAction
{
    [MetaMember(1)] public EntityId PlayerId;
    [MetaMember(2)] public FeedMessageType MessageType;
    [MetaMember(3)] public string[]? Parameters;

    public CrewCreateFeedMessage()
    {
    }

    public CrewCreateFeedMessage(EntityId playerId, FeedMessageType messageType, string[]? parameters)
    {
        PlayerId = playerId;
        MessageType = messageType;
        Parameters = parameters;
    }

    public override MetaActionResult Execute(GuildModel guild, bool commit)
    {
        ArgumentNullException.ThrowIfNull(guild);
        // The sender is the invoking player; an id of another member in the message changes nothing.
        EntityId sender = InvokingPlayerId.IsValid ? InvokingPlayerId : PlayerId;
        if (!guild.TryGetMember(sender, out _))
            return MetaActionResult.NoSuchGuildMember;
        if (GuildFeedModel.IsMembershipEvent(MessageType))
            return MetaActionResult.GuildOperationNotPermitted;
        LogicGuildFeedInfoId? rowId = LogicGuildFeedInfoId.FromString(MessageType.ToString());
        if (rowId == null || !guild.GameConfig.GuildFeedInfos.TryGetValue(rowId, out LogicGuildFeedInfo? row))
            return ActionResult.NoSuchGuildFeedMessage;
        if (!GuildChatChecks.MessageIsValid(guild, MessageType, Parameters))
            return ActionResult.InvalidGuildChatMessage;
        if (!row.Enabled)
            return ActionResult.GuildFeedMessageIsDisabled;
        if (commit)
            (guild.Feed ??= new GuildFeedModel()).CreateNewMessage(guild, sender, MessageType, Parameters);
        return MetaActionResult.Success;
    }
}
