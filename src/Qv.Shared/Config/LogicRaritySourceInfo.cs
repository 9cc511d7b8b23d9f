using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>Bolts paid for a duplicate and charged for crafting content of one rarity and source.</summary>
[MetaSerializable]
public sealed partial class LogicRaritySourceInfo : IGameConfigData<LogicRaritySource>
{
    [MetaMember(1)] public LogicRarity Rarity;
    [MetaMember(2)] public LogicRewardSource Source;
    [MetaMember(3)] public int DuplicateBoltReward;
    [MetaMember(4)] public int CraftBoltPrice;

    public LogicRaritySource ConfigKey => new(Rarity, Source);
}
