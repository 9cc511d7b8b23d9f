using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Config;

/// <summary>Whether the car-part pools run, their refill period and the products that price early refills.</summary>
public sealed class LogicCarPartPoolSettings : GameConfigKeyValue<LogicCarPartPoolSettings>
{
    public bool Enabled;
    public MetaDuration RechargeDuration;
    public bool RefillEnabled;
    public MetaRef<InAppProductInfo>? RefillBaseCostProduct;
    public MetaRef<InAppProductInfo>? RefillCumulativeCostProduct;
    public int BattleArenaMatchesRequired;
    public string? IntroDialogueKey;
}
