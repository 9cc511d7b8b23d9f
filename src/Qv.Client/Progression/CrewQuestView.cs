using Qv.Backend.Crew;
using Qv.Client.App;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Progression;

/// <summary>
/// What the quest screens read of the player's crew: the crew as last committed by the server, the
/// player's member-quest state, member names, and the feed lines a claim or send posts.
/// </summary>
public static class CrewQuestView
{
        public static readonly InAppProductId SendProduct = InAppProductId.FromString("sku_send_member_quest")!;
    public static readonly RewardId DonaterRewardRow = RewardId.FromString("crew_member_quest_donater_reward")!;

    public static GuildClient? Client => UserStateManager.Instance?.GuildClient;

    /// <summary>The committed crew while the player is in an active crew, else null.</summary>
    public static GuildModel? ActiveCrew => Client is { IsInActiveCrew: true } client ? client.GuildContext!.CommittedModel : null;

    public static LogicGuildMemberQuestState? MemberState(GuildModel? guild, EntityId playerId) =>
        guild?.Quests?.TryGetMemberState(playerId);

    /// <summary>A member's display name, or the localized "unknown" for one who is not (or no longer) in the crew.</summary>
    public static bool TryGetMember(EntityId playerId, out string name, out LogicEmblemData emblem)
    {
        if (ActiveCrew is { } guild && guild.TryGetMember(playerId, out GuildMember? member))
        {
            name = member.DisplayName ?? "";
            emblem = member.EmblemData ?? new LogicEmblemData();
            return true;
        }
        name = UI.UIBuild.Text("unknown");
        emblem = new LogicEmblemData();
        return false;
    }

    /// <summary>Queues a feed line naming the player, only in an active crew.</summary>
    public static bool TrySendCrewFeedMessage(FeedMessageType type)
    {
        if (Client is not { IsInActiveCrew: true } client || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return false;
        return client.Enqueue(new CrewCreateFeedMessage(player.PlayerId, type, [player.PlayerName ?? ""]));
    }

    /// <summary>The price row of sending a member quest, when the configuration has it.</summary>
    public static InAppProductInfo? SendPrice(SharedGameConfig config) =>
        config.InAppProductData.TryGetValue(SendProduct, out InAppProductInfo? product) ? product : null;

    /// <summary>The crew quests the player takes part in, in the crew's order.</summary>
    public static IEnumerable<LogicGuildQuest> CrewQuestsOf(GuildModel? guild, EntityId playerId)
    {
        if (guild?.Quests?.GuildQuests is not { } quests)
            yield break;
        foreach (LogicGuildQuest? quest in quests.Values)
            if (quest?.MemberStatuses != null && quest.MemberStatuses.ContainsKey(playerId))
                yield return quest;
    }

    /// <summary>The received member quests shown: every started one, unstarted ones while fewer than the maximum are listed.</summary>
    public static IEnumerable<LogicGuildMemberQuest> ShownMemberQuests(LogicGuildMemberQuestState? state, int maximum)
    {
        if (state?.ReceivedQuests is not { } received)
            yield break;
        int added = 0;
        foreach (LogicGuildMemberQuest? quest in received.Values)
        {
            if (quest == null || !(quest.HasBeenStarted || added < maximum))
                continue;
            added++;
            yield return quest;
        }
    }

    /// <summary>The member tab's title: the tab name with shown of maximum and how many more wait.</summary>
    public static string MemberTitle(string tabName, LogicGuildMemberQuestState? state, int maximum)
    {
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        if (state == null)
            return tabName + " " + string.Format(culture, "0/{0}", maximum);
        int received = state.ReceivedQuests?.Count ?? 0;
        return tabName + " " + string.Format(culture, "{0}/{1}", Math.Min(maximum, received), maximum)
            + string.Format(culture, " (+{0})", Math.Max(0, received - maximum));
    }
}
