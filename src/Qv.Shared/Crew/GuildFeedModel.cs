using Qv.Shared.Config;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Crew;

/// <summary>The crew's message board, oldest message first, bounded by the feed settings' entry count.</summary>
[MetaSerializable]
public sealed partial class GuildFeedModel
{
    // Kept as a list used first in, first out: it travels as a plain collection of messages, oldest
    // first, and stays short (the feed settings bound it).
    [MetaMember(1)] public List<BaseFeedMessage?>? FeedMessages = new();

    /// <summary>Called with every message added; set by the client to refresh the chat. Never stored.</summary>
    public Action<BaseFeedMessage>? OnNewMessageReceived;

    /// <summary>Adds a message at the crew's current time, dropping the oldest one when the feed is full.</summary>
    public BaseFeedMessage CreateNewMessage(GuildModel guild, EntityId playerId, FeedMessageType messageType, string[]? parameters)
    {
        ArgumentNullException.ThrowIfNull(guild);
        FeedMessages ??= new List<BaseFeedMessage?>();
        if (FeedMessages.Count >= guild.GameConfig.GuildFeedSettings.EffectiveMaxEntries)
            FeedMessages.RemoveAt(0);
        var message = new BaseFeedMessage
        {
            PlayerWhoTriggeredMessage = playerId,
            MessageType = messageType,
            Parameters = parameters,
            Timestamp = guild.CurrentTime,
        };
        FeedMessages.Add(message);
        OnNewMessageReceived?.Invoke(message);
        return message;
    }

    /// <summary>The feed's membership events: written by the crew's own change of members and roles, never posted by a member.</summary>
    public static bool IsMembershipEvent(FeedMessageType messageType) => messageType is FeedMessageType.JoinedGuild or FeedMessageType.LeftGuild
        or FeedMessageType.PromotedToLeader or FeedMessageType.PromotedToDeputy or FeedMessageType.DemotedToMember or FeedMessageType.KickedFromGuild;

    /// <summary>Writes the membership event of <paramref name="member"/>, named by its display name, when its feed row is enabled.</summary>
    public static void WriteMembershipEvent(GuildModel guild, GuildMember member, FeedMessageType messageType)
    {
        ArgumentNullException.ThrowIfNull(guild);
        ArgumentNullException.ThrowIfNull(member);
        LogicGuildFeedInfoId? rowId = LogicGuildFeedInfoId.FromString(messageType.ToString());
        if (rowId == null || !guild.GameConfig.GuildFeedInfos.TryGetValue(rowId, out LogicGuildFeedInfo? row) || !row.Enabled)
            return;
        (guild.Feed ??= new GuildFeedModel()).CreateNewMessage(guild, member.PlayerId, messageType, [member.DisplayName ?? ""]);
    }
}
