using Qv.Shared.Config;

namespace Qv.Client.Shop;

/// <summary>One reward of a loot box: what kind, how many, and which item for content rewards.</summary>
public sealed record LootReward(LogicRewardType Type, int Amount, string? ItemId = null);

/// <summary>
/// Rewards to open one after another in the gacha scene: the items a box guarantees and its bonus
/// items, whether they may be claimed at once and summed up, and the menu to return to.
/// </summary>
public sealed class LootBox
{
    public LootBox(LogicGachaBoxId? gachaBoxId, IReadOnlyList<LootReward>? guaranteedItems, IReadOnlyList<LootReward>? bonusItems,
        bool allowClaimAll, bool allowSummary, LogicMenuType targetMenu, IReadOnlyList<LootBox>? previousLootBoxes)
    {
        GachaBoxId = gachaBoxId;
        GuaranteedItems = guaranteedItems ?? [];
        BonusItems = bonusItems ?? [];
        AllowClaimAll = allowClaimAll;
        AllowSummary = allowSummary;
        TargetMenu = targetMenu;
        PreviousLootBoxes = previousLootBoxes ?? [];
    }

    public LogicGachaBoxId? GachaBoxId { get; }
    public IReadOnlyList<LootReward> GuaranteedItems { get; }
    public IReadOnlyList<LootReward> BonusItems { get; }
    public bool AllowClaimAll { get; }
    public bool AllowSummary { get; }
    public LogicMenuType TargetMenu { get; }
    public IReadOnlyList<LootBox> PreviousLootBoxes { get; }

    public bool IsEmpty => GuaranteedItems.Count == 0 && BonusItems.Count == 0;
}
