using System.Globalization;
using Qv.Client.Localization;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Social.Leaderboards;

public enum LeaderboardRewardStatus
{
    Locked = 0,
    Unlocked = 1,
    Claimed = 2,
}

/// <summary>One row of the reward road: a score threshold with its first-time and event reward states.</summary>
public sealed class LeaderboardRewardInfo
{
    public LeaderboardRewardStatus FirstTimeRewardStatus = LeaderboardRewardStatus.Locked;
    public LeaderboardRewardStatus EventRewardStatus = LeaderboardRewardStatus.Locked;
    public LogicScoreLimitedRewardInfo RewardInfo;
    public RewardData? EventReward;
    public string? FirstTitle;
    public string? SecondTitle;

    public LeaderboardRewardInfo(LogicScoreLimitedRewardInfo rewardInfo)
    {
        ArgumentNullException.ThrowIfNull(rewardInfo);
        RewardInfo = rewardInfo;
    }

    public RewardData? Reward => RewardInfo.Reward?.MaybeRef;

    public string FullTitle => Localize(FirstTitle) + " " + Localize(SecondTitle);

    public LeaderboardRewardStatus StatusFor(bool isEventReward) => isEventReward ? EventRewardStatus : FirstTimeRewardStatus;

    static string Localize(string? key) => LocalizationManager.Instance?.GetString(key) ?? key ?? "";
}

/// <summary>The rules of the reward road, apart from its layout: which rows it holds, the score it measures and where its bar stops.</summary>
public static class LeaderboardRewardRoad
{
    /// <summary>The road's rows for a mode, in ascending required score; none for modes without a road.</summary>
    public static List<LeaderboardRewardInfo> BuildRows(PlayerModel player, LogicGameMode mode)
    {
        ArgumentNullException.ThrowIfNull(player);
        var rows = new List<LeaderboardRewardInfo>();
        PlayerLeaderboardModel collected = player.LeaderboardModel;
        if (mode == LogicGameMode.BattleArena)
        {
            int best = player.GameModes.BestDeckScore;
            foreach (LogicBattleArenaLeaderboardTier tier in player.GameConfig.GetSortedBattleArenaLeaderboardTiers())
            {
                rows.Add(new LeaderboardRewardInfo(tier)
                {
                    FirstTitle = tier.FirstTitle,
                    SecondTitle = tier.SecondTitle,
                    FirstTimeRewardStatus = FirstTimeStatus(collected, mode, tier, best),
                });
            }
        }
        else if (mode == LogicGameMode.ZaveVodeze)
        {
            int allTime = player.Events.NumZaveVodezeAllTimeHighscore;
            int eventScore = player.Events.NumZaveVodezeHighscore;
            foreach (LogicZaveVodezeEvolutionData row in player.GameConfig.GetSortedZaveVodezeEvolutionData())
            {
                // Rows without an event reward are on neither tab.
                if (row.EventReward?.MaybeRef is not { } eventReward)
                    continue;
                rows.Add(new LeaderboardRewardInfo(row)
                {
                    EventReward = eventReward,
                    FirstTitle = row.FirstTitle,
                    SecondTitle = row.SecondTitle,
                    FirstTimeRewardStatus = FirstTimeStatus(collected, mode, row, allTime),
                    // A reached event reward is granted by the event dialog, never from the road.
                    EventRewardStatus = eventScore >= row.RequiredScore ? LeaderboardRewardStatus.Claimed : LeaderboardRewardStatus.Locked,
                });
            }
        }
        return rows;
    }

    static LeaderboardRewardStatus FirstTimeStatus(PlayerLeaderboardModel collected, LogicGameMode mode, LogicScoreLimitedRewardInfo row, int score) =>
        row.Id != null && collected.HasCollectedLeaderboardReward(mode, row.Id) ? LeaderboardRewardStatus.Claimed
        : score >= row.RequiredScore ? LeaderboardRewardStatus.Unlocked
        : LeaderboardRewardStatus.Locked;

    /// <summary>The score a tab measures: zave vodeze's event or all-time high score, the battle arena's best deck score.</summary>
    public static int Score(PlayerModel? player, LogicGameMode mode, bool isEventReward) => player == null ? 0 : mode switch
    {
        LogicGameMode.ZaveVodeze => isEventReward ? player.Events.NumZaveVodezeHighscore : player.Events.NumZaveVodezeAllTimeHighscore,
        LogicGameMode.BattleArena => player.GameModes.BestDeckScore,
        _ => 0,
    };

    /// <summary>The rows a tab shows: those with a reward and, on the event tab, an event reward too.</summary>
    public static bool IsShown(LeaderboardRewardInfo row, bool isEventReward) =>
        row.Reward != null && (!isEventReward || row.EventReward != null);

    /// <summary>
    /// Where the bar's end sits along the road for <paramref name="score"/>: at a card's middle on its
    /// threshold, linear between two cards, at the last card's middle above the last threshold.
    /// </summary>
    public static float BarLocation(IReadOnlyList<LeaderboardRewardInfo> rows, int score, float cardWidth, float spacing)
    {
        ArgumentNullException.ThrowIfNull(rows);
        float remaining = score;
        float position = 0f;
        int previous = 0;
        foreach (LeaderboardRewardInfo row in rows)
        {
            if (row.Reward == null)
                continue;
            float segment = previous == 0 ? cardWidth / 2f : cardWidth + spacing;
            int step = row.RewardInfo.RequiredScore - previous;
            if (remaining <= step)
                return step <= 0 ? position + segment : position + segment * remaining / step;
            remaining -= step;
            position += segment;
            previous = row.RewardInfo.RequiredScore;
        }
        return position;
    }

    /// <summary>The length of a road of <paramref name="cards"/> cards.</summary>
    public static float FullLength(int cards, float cardWidth, float spacing) =>
        cards <= 0 ? 0f : cardWidth * cards + spacing * (cards - 1);

    static readonly (LogicRewardType Kind, int Sprite)[] s_currencySprites =
    [
        (LogicRewardType.Gems, 0), (LogicRewardType.Coins, 1), (LogicRewardType.Bolts, 2), (LogicRewardType.MissionKeys, 5),
        (LogicRewardType.RiftBolts, 6), (LogicRewardType.Wrenches, 7), (LogicRewardType.Tokens, 8),
    ];

    /// <summary>"+{amount}&lt;sprite={index}&gt;" for the first listed currency that has a sprite; empty without one or for 0.</summary>
    public static string CurrencyText(RewardData? reward)
    {
        if (reward == null)
            return "";
        foreach (LogicRewardType kind in reward.GetRewardTypes())
        {
            int sprite = Array.FindIndex(s_currencySprites, e => e.Kind == kind);
            if (sprite < 0)
                continue;
            int amount = Amount(reward, kind);
            return amount == 0 ? "" : string.Format(CultureInfo.InvariantCulture, "+{0}<sprite={1}>", amount, s_currencySprites[sprite].Sprite);
        }
        return "";
    }

    static int Amount(RewardData reward, LogicRewardType kind) => kind switch
    {
        LogicRewardType.Gems => reward.Gems,
        LogicRewardType.Coins => reward.Coins,
        LogicRewardType.Bolts => reward.Bolts,
        LogicRewardType.MissionKeys => reward.MissionKeys,
        LogicRewardType.RiftBolts => reward.RiftBolts,
        LogicRewardType.Wrenches => reward.Wrenches,
        LogicRewardType.Tokens => reward.Tokens,
        _ => 0,
    };
}
