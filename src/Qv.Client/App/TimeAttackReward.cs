using System.Globalization;
using Qv.Client.Content;
using Qv.Shared.Config;

namespace Qv.Client.App;

/// <summary>One score reward of the timed event: a score and one thing it pays.</summary>
public sealed class TimeAttackReward
{
    public int requiredScore;
    public TimeAttackRewardType rewardType;
    public int value;
    public bool duplicate;

    /// <summary>A car, helmet, arena or game mode: an item of the inventory rather than an amount.</summary>
    public bool IsInventoryItem() => rewardType is TimeAttackRewardType.Car or TimeAttackRewardType.Helmet or TimeAttackRewardType.Arena or TimeAttackRewardType.GameMode;

    /// <summary>The item kind of the reward: arenas are levels, helmets helmets, everything else cars.</summary>
    public ItemType GetRewardType() => rewardType switch
    {
        TimeAttackRewardType.Arena => ItemType.Level,
        TimeAttackRewardType.Helmet => ItemType.Helmet,
        _ => ItemType.Car,
    };

    /// <summary>The reward kind's name in the player's language; a game mode has none.</summary>
    public string GetTranslatedRewardString()
    {
        string key = rewardType switch
        {
            TimeAttackRewardType.Coins => "coins",
            TimeAttackRewardType.Bolts => "bolts",
            TimeAttackRewardType.Tickets => "tickets",
            TimeAttackRewardType.Car => "car",
            TimeAttackRewardType.Helmet => "helmet",
            TimeAttackRewardType.Arena => "arena",
            TimeAttackRewardType.EventBolts => "rift_bolts",
            TimeAttackRewardType.EventTickets => "rift_tickets",
            TimeAttackRewardType.Wrenches => "wrenches",
            _ => "",
        };
        return key.Length == 0 ? "" : Qv.Client.Localization.LocalizationManager.Instance?.GetString(key) ?? key;
    }

    /// <summary>The rarity of the car, helmet or arena the reward names; common for amounts and unknown items.</summary>
    public LogicRarity GetRewardRarity()
    {
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        ContentInfoScriptable? record = rewardType switch
        {
            TimeAttackRewardType.Car => registry?.GetCarContentInfo(value),
            TimeAttackRewardType.Helmet => registry?.GetHelmetContentInfo(value),
            TimeAttackRewardType.Arena => registry?.GetArenaContentInfo(value),
            _ => null,
        };
        return record != null && registry != null ? registry.GetLogicRarityFromContentInfo(record) : LogicRarity.Common;
    }

    /// <summary>"car_12" for an item, "coins,500" for an amount.</summary>
    public string GetAnalyticsString()
    {
        string name = rewardType.ToString().ToLowerInvariant();
        string amount = value.ToString(CultureInfo.InvariantCulture);
        return IsInventoryItem() ? name + "_" + amount : name + "," + amount;
    }
}
