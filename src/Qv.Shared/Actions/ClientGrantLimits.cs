using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Shared.Actions;

/// <summary>What pays a client's grant: something the server knows happened, named by the grant.</summary>
public enum GrantProofKind
{
    /// <summary>Bounded by the amount only: nothing in the model marks the event yet.</summary>
    AmountOnly = 0,
    /// <summary>A tutorial stage the tutorial has passed and whose prize is not paid yet; the grant names the stage.</summary>
    TutorialStage = 1,
    /// <summary>The running collection event's first opening (not yet seen); the grant names the event.</summary>
    CollectionEventFirstOpening = 2,
    /// <summary>A rewarded advert the server recorded and no grant has named yet; the grant names the view.</summary>
    RewardedAdView = 3,
    /// <summary>An interstitial the server recorded and no grant has named yet; the grant names the view.</summary>
    InterstitialView = 4,
    /// <summary>A match of a mode the model saw start and not yet end, open at least the shortest match; the grant names the mode.</summary>
    MatchEnd = 5,
}

/// <summary>One source a client may grant from: the currency, the most one grant may carry and what proves it.</summary>
public sealed record ClientGrantRule(LogicRewardType Currency, string Source, GrantProofKind Proof, Func<PlayerModel, int> MaxAmount);

/// <summary>
/// The currencies an ordinary client may grant itself, by the source its grant names: only what the
/// game hands out there, each at most what one such event gives and once per event the server knows of.
/// </summary>
public static class ClientGrantLimits
{
    /// <summary>The source of the coins a finished classic match gives.</summary>
    public const string MatchEndSource = "game_end";

    /// <summary>The source of the coins a won mission pays at its end, normal or doubled by an ad.</summary>
    public const string MissionSource = "mission";

    /// <summary>The most coins one mission pays before the multiplier (the boss rarity's first time and the calendar's bonus, rounded up).</summary>
    public const int MaxMissionCoins = 250;

    /// <summary>The source of what a watched rewarded video gives.</summary>
    public const string RewardedAdSource = "rewarded_ad";

    /// <summary>The source of the coins a match end's replay pays after its advert.</summary>
    public const string RewardedReplaySource = "rewarded_replay";

    /// <summary>The source of the coins an interstitial gives.</summary>
    public const string InterstitialSource = "interstitial";

    /// <summary>The source of the first battle's prize.</summary>
    public const string TutorialSource = "tutorial";

    /// <summary>The source of the coins the first look at a collection event gives.</summary>
    public const string CollectionEventSeenSource = "collection_event_seen";

    /// <summary>The most coins one rewarded video offers before the multiplier (the end-screen ad).</summary>
    public const int MaxRewardedAdCoins = 50;

    /// <summary>The most battle-pass experience one rewarded video offers before the multiplier.</summary>
    public const int MaxRewardedAdExperience = 100;

    /// <summary>The fewest basic tickets or mission keys one rewarded video may give, whatever the configuration says.</summary>
    public const int MinRewardedAdTicketBound = 10;

    /// <summary>The coins an interstitial gives before the multiplier.</summary>
    public const int InterstitialCoins = 10;

    /// <summary>The first battle's prize in coins (or the least battle-pass experience it gives).</summary>
    public const int TutorialPrize = 50;

    /// <summary>The coins of the first look at a collection event.</summary>
    public const int CollectionEventSeenCoins = 10;

    /// <summary>
    /// The shortest match whose end pays, in the model's time, for a mode whose row names none: no
    /// round of any mode is over sooner. The model's clock runs at most a few seconds ahead of the
    /// server's, so a mode's shortest length bounds how often its match end pays.
    /// </summary>
    public const int MinMatchSeconds = 10;

    /// <summary>
    /// The shortest the open match must have lasted for its end to pay: a mission won in it may be
    /// over sooner than a whole match of its mode, so it is held to the missions' shortest.
    /// </summary>
    public static int ShortestOpenMatchSeconds(PlayerModel player, LogicGameMode mode)
    {
        ArgumentNullException.ThrowIfNull(player);
        int shortest = ShortestMatchSeconds(player.GameConfig, mode);
        return player.GameModes.OpenMatchMissionWon ? Math.Min(shortest, ShortestMatchSeconds(player.GameConfig, LogicGameMode.Missions)) : shortest;
    }

    /// <summary>The shortest real match of <paramref name="mode"/> in seconds: its row's, else <see cref="MinMatchSeconds"/>.</summary>
    public static int ShortestMatchSeconds(SharedGameConfig config, LogicGameMode mode)
    {
        ArgumentNullException.ThrowIfNull(config);
        return config.GameModeInfos.TryGetValue(mode, out LogicGameModeInfo? row) && row.MinMatchSeconds > 0 ? row.MinMatchSeconds : MinMatchSeconds;
    }

    /// <summary>The tutorial stages that pay a prize: the first battle.</summary>
    public static readonly IReadOnlyList<LogicTutorialStep> PrizeStages = [LogicTutorialStep.InitialTutorial];

    // A helmet doubles match and ad rewards (the game's reward multiplier is 1 or 2).
    private const int MaxRewardMultiplier = 2;

    /// <summary>Every source a client may grant from. A grant whose currency and source are not here is refused.</summary>
    public static readonly IReadOnlyList<ClientGrantRule> Rules =
    [
        new(LogicRewardType.Coins, MatchEndSource, GrantProofKind.MatchEnd, p => MaxRewardMultiplier * OpenMatchRewardCoins(p)),
        new(LogicRewardType.Coins, RewardedAdSource, GrantProofKind.RewardedAdView, _ => MaxRewardMultiplier * MaxRewardedAdCoins),
        new(LogicRewardType.Coins, MissionSource, GrantProofKind.MatchEnd, p => p.GameModes.OpenMatchMissionWon ? MaxRewardMultiplier * MaxMissionCoins : 0),
        // The replay's advert pays exactly the settings' coins, without the helmet's doubling.
        new(LogicRewardType.Coins, RewardedReplaySource, GrantProofKind.RewardedAdView, p => p.GameConfig.GeneralSettings.RewardedReplayCoins),
        new(LogicRewardType.Coins, InterstitialSource, GrantProofKind.InterstitialView, _ => MaxRewardMultiplier * InterstitialCoins),
        new(LogicRewardType.Coins, TutorialSource, GrantProofKind.TutorialStage, _ => TutorialPrize),
        new(LogicRewardType.Coins, CollectionEventSeenSource, GrantProofKind.CollectionEventFirstOpening, _ => CollectionEventSeenCoins),
        new(LogicRewardType.BasicTickets, RewardedAdSource, GrantProofKind.RewardedAdView, p => Math.Max(MinRewardedAdTicketBound, p.GameConfig.BossHuntSettings.TicketAdReward)),
        // The rift's ticket advert is the one rewarded video that pays rift tickets, and it pays exactly the settings' amount.
        new(LogicRewardType.RiftTickets, RewardedAdSource, GrantProofKind.RewardedAdView, p => p.GameConfig.ZaveVodezeSettings.TicketAdReward),
        new(LogicRewardType.MissionKeys, RewardedAdSource, GrantProofKind.RewardedAdView, p => Math.Max(MinRewardedAdTicketBound, p.GameConfig.CurrencyPoolInfo.MissionKeysMax)),
        new(LogicRewardType.BattlePassExperience, RewardedAdSource, GrantProofKind.RewardedAdView, _ => MaxRewardMultiplier * MaxRewardedAdExperience),
        new(LogicRewardType.BattlePassExperience, TutorialSource, GrantProofKind.TutorialStage, TutorialExperience),
    ];

    /// <summary>The rule for a grant of <paramref name="currency"/> from <paramref name="source"/>, or null when a client may not grant it.</summary>
    public static ClientGrantRule? RuleFor(LogicRewardType currency, string? source)
    {
        foreach (ClientGrantRule rule in Rules)
        {
            if (rule.Currency == currency && string.Equals(rule.Source, source, StringComparison.Ordinal))
                return rule;
        }
        return null;
    }

    /// <summary>Whether <paramref name="grant"/> is the rift's ticket advert, which pays a limited number of times a day.</summary>
    public static bool IsRiftTicketAd(ICurrencyGrantAction grant)
    {
        ArgumentNullException.ThrowIfNull(grant);
        return grant.Currency == LogicRewardType.RiftTickets && string.Equals(grant.GrantSource, RewardedAdSource, StringComparison.Ordinal);
    }

    /// <summary>The most coins one grant from <paramref name="source"/> may carry; null when a client may not grant coins from it.</summary>
    public static int? MaxCoins(string? source, PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return RuleFor(LogicRewardType.Coins, source)?.MaxAmount(player);
    }

    /// <summary>Whether an ordinary (not developer) client may run <paramref name="action"/> now: the action table's answer.</summary>
    public static bool Allows(PlayerActionBase action, PlayerModel player) => ActionTable.Admit(action, player, asDeveloper: false).Allowed;

    /// <summary>The first battle's prize in experience: enough for the pass's first level, and at least <see cref="TutorialPrize"/>.</summary>
    public static int TutorialExperience(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        int first = 0;
        if (player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season) && season.SeasonId is { } seasonId
            && player.GameConfig.BattlePassRewardsBySeason.TryGetValue(seasonId, out List<LogicBattlePassReward>? rows) && rows is { Count: > 0 })
            first = rows[0].ExperienceRequirement;
        return Math.Max(first, TutorialPrize);
    }

    /// <summary>The most coins the open match's end pays by its mode's play reward row, with or without the ad; 0 when no match is open or its mode has none.</summary>
    public static int OpenMatchRewardCoins(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!player.GameModes.TryGetOpenMatch(out LogicGameMode mode, out _)
            || !player.GameConfig.GameModePlayRewardInfos.TryGetValue(mode, out LogicGameModePlayRewardInfo? row))
            return 0;
        return Math.Max(row.Reward?.MaybeRef?.Coins ?? 0, row.RewardWithAd?.MaybeRef?.Coins ?? 0);
    }
}
