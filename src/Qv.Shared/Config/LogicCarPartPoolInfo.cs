using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Config;

/// <summary>The car-part pool of a rarity: what a win and a loss add, its caps and its recharge.</summary>
[MetaSerializable]
public sealed partial class LogicCarPartPoolInfo : IGameConfigData<LogicRarity>
{
    [MetaMember(1)] public LogicRarity Rarity;
    [MetaMember(2)] public int VictoryGain;
    [MetaMember(3)] public int LossGain;
    [MetaMember(4)] public int PoolMax;
    [MetaMember(5)] public int BattlePassPoolMax;
    [MetaMember(6)] public MetaDuration RechargeInterval;
    [MetaMember(7)] public int RechargeAmount;

    public LogicRarity ConfigKey => Rarity;
}
