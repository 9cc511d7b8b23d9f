using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>Bolts paid for a duplicate and charged for crafting content of one rarity and source.</summary>
public sealed class LogicRaritySourceInfo : IGameConfigData<LogicRaritySource>
{
    public LogicRarity Rarity;
    public LogicRewardSource Source;
    public int DuplicateBoltReward;
    public int CraftBoltPrice;

    public LogicRaritySource ConfigKey => new(Rarity, Source);
}
