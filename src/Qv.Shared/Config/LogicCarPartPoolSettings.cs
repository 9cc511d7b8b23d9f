using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Config;

/// <summary>Whether the car-part pools run, their refill period and the products that price early refills.</summary>
[MetaSerializable]
public sealed partial class LogicCarPartPoolSettings : GameConfigKeyValue<LogicCarPartPoolSettings>
{
    [MetaMember(1)] public bool Enabled;
    [MetaMember(2)] public MetaDuration RechargeDuration;
    [MetaMember(3)] public bool RefillEnabled;
    [MetaMember(4)] public MetaRef<InAppProductInfo>? RefillBaseCostProduct;
    [MetaMember(5)] public MetaRef<InAppProductInfo>? RefillCumulativeCostProduct;
    [MetaMember(6)] public int BattleArenaMatchesRequired;
    [MetaMember(7)] public string? IntroDialogueKey;
}
