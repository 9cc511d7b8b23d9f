using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Shared.Actions;

/// <summary>
/// The coins an ordinary client may grant itself, by the source its grant names: only what the
/// rules themselves hand out there. The server refuses any other grant from a player who is not
/// a developer.
/// </summary>
public static class ClientGrantLimits
{
    /// <summary>The source of the coins a finished classic match gives.</summary>
    public const string MatchEndSource = "game_end";

    /// <summary>The source of the coins a watched rewarded video gives.</summary>
    public const string RewardedAdSource = "rewarded_ad";

    /// <summary>The source of the coins an interstitial gives.</summary>
    public const string InterstitialSource = "interstitial";

    /// <summary>The most coins one rewarded video offers before the multiplier (the end-screen ad).</summary>
    public const int MaxRewardedAdCoins = 50;

    /// <summary>The coins an interstitial gives before the multiplier.</summary>
    public const int InterstitialCoins = 10;

    // A helmet doubles match rewards (the game's reward multiplier is 1 or 2).
    private const int MaxRewardMultiplier = 2;

    /// <summary>The most coins one grant from <paramref name="source"/> may carry; null when a client may not grant from it at all.</summary>
    public static int? MaxCoins(string? source, SharedGameConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        return source switch
        {
            MatchEndSource => MaxRewardMultiplier * MaxModeRewardCoins(config),
            RewardedAdSource => MaxRewardMultiplier * MaxRewardedAdCoins,
            InterstitialSource => MaxRewardMultiplier * InterstitialCoins,
            _ => null,
        };
    }

    /// <summary>
    /// Whether an ordinary client may run <paramref name="action"/>. Grants that the client names
    /// itself are refused unless the rules bound them: so far only the coins of a finished match.
    /// Other currency grants, content unlocks and battle-pass experience on the client's word are
    /// refused until the rules that hand them out (ads, bolt purchases) give the server a bound.
    /// </summary>
    public static bool Allows(PlayerActionBase action, SharedGameConfig config)
    {
        ArgumentNullException.ThrowIfNull(action);
        return action switch
        {
            LogicGiveCoinsDebugAction grant => MaxCoins(grant.Source, config) is int max && grant.Amount <= max,
            ICurrencyGrantAction => false,
            LogicUnlockCarDebugAction or LogicUnlockHelmetDebugAction or LogicUnlockArenaDebugAction => false,
            PlayerGiveBattlePassExperienceDebugAction => false,
            _ => true,
        };
    }

    /// <summary>
    /// <see cref="Allows(PlayerActionBase, SharedGameConfig)"/>, and besides the unlock of the item
    /// the running collection event has made due, which the model itself can confirm.
    /// </summary>
    public static bool Allows(PlayerActionBase action, PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        string? collectionItem = action switch
        {
            LogicUnlockCarDebugAction unlock => unlock.CarId?.Value,
            LogicUnlockHelmetDebugAction unlock => unlock.HelmetId?.Value,
            LogicUnlockArenaDebugAction unlock => unlock.ArenaId?.Value,
            _ => null,
        };
        if (collectionItem != null && player.Events.IsCollectionEventRewardDue(player, collectionItem))
            return true;
        return Allows(action, player.GameConfig);
    }

    // The largest coin reward any mode's play reward gives, with or without the ad.
    private static int MaxModeRewardCoins(SharedGameConfig config)
    {
        int max = 0;
        foreach (LogicGameModePlayRewardInfo row in config.GameModePlayRewardInfos.Values)
            max = Math.Max(max, Math.Max(row.Reward?.MaybeRef?.Coins ?? 0, row.RewardWithAd?.MaybeRef?.Coins ?? 0));
        return max;
    }
}
