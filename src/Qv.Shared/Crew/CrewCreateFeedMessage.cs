using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Crew;

/// <summary>A member posts to the crew feed: a chat message, or an event of its own (an unlock, a level, a promotion).</summary>
[MetaSerializable]
[MetaSerializableDerived(GuildActionCodes.CrewCreateFeedMessage)]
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
        if (!guild.TryGetMember(PlayerId, out _))
            return MetaActionResult.NoSuchGuildMember;
        LogicGuildFeedInfoId? rowId = LogicGuildFeedInfoId.FromString(MessageType.ToString());
        if (rowId == null || !guild.GameConfig.GuildFeedInfos.TryGetValue(rowId, out LogicGuildFeedInfo? row))
            return ActionResult.NoSuchGuildFeedMessage;
        if (!GuildChatChecks.MessageIsValid(guild, MessageType, Parameters))
            return ActionResult.InvalidGuildChatMessage;
        if (!row.Enabled)
            return ActionResult.GuildFeedMessageIsDisabled;
        if (commit)
            (guild.Feed ??= new GuildFeedModel()).CreateNewMessage(guild, PlayerId, MessageType, Parameters);
        return MetaActionResult.Success;
    }
}
