using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Config;

/// <summary>A product that can be bought, with real money or with an in-game currency.</summary>
[MetaSerializable]
public sealed partial class InAppProductInfo : IGameConfigData<InAppProductId>
{
    [MetaMember(100)] public InAppProductId? ProductId;
    [MetaMember(101)] public string? Name;
    [MetaMember(102)] public InAppProductType Type;
    [MetaMember(103)] public F64 Price;
    [MetaMember(107)] public bool HasDynamicContent;
    [MetaMember(104)] public string? DevelopmentId;
    [MetaMember(105)] public string? GoogleId;
    [MetaMember(106)] public string? AppleId;
    [MetaMember(1)] public InAppCurrencyType InAppCurrencyType;
    [MetaMember(2)] public int Cost;
    [MetaMember(3)] public MetaRef<RewardData>? Rewards;
    [MetaMember(4)] public string? ShopIcon;
    [MetaMember(5)] public string? MarketingKey;

    public InAppProductId ConfigKey => ProductId!;

    /// <summary>"Gems,250" for in-game prices; real-money products name their price in 16.16 fixed point.</summary>
    public string GetAnalyticsSinkString() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0},{1}", InAppCurrencyType,
            InAppCurrencyType == InAppCurrencyType.RealWorldCurrency ? Price.ToF32().ToString() : Cost.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
