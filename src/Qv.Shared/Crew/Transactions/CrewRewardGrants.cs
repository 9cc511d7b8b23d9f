using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Shared.Crew;

/// <summary>How the crew transactions grant rewards on the player: free, after marking the player's crew participation.</summary>
internal static class CrewRewardGrants
{
    public static readonly RewardId MemberQuestStartReward = RewardId.FromString("crew_member_quest_start_reward")!;
    public static readonly RewardId MemberQuestDonaterReward = RewardId.FromString("crew_member_quest_donater_reward")!;
    public static readonly InAppProductId SendMemberQuestProduct = InAppProductId.FromString("sku_send_member_quest")!;

    public static bool TryGetReward(SharedGameConfig config, RewardId? id, out RewardData? reward)
    {
        reward = null;
        return id != null && config.RewardData.TryGetValue(id, out reward);
    }

    /// <summary>Marks the claim for the rejoin cooldown, then grants the reward <paramref name="times"/> times.</summary>
    public static void Grant(PlayerModel player, RewardData reward, string source, int times = 1)
    {
        player.Quests.GuildQuestsLastParticipationTime = player.CurrentTime;
        for (int i = 0; i < times; i++)
            player.ClaimRewardData(reward, InAppCurrencyType.Free, 0, source);
    }
}
