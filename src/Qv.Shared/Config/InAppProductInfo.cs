using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Config;

/// <summary>A product that can be bought, with real money or with an in-game currency.</summary>
public sealed class InAppProductInfo : IGameConfigData<InAppProductId>
{
    public InAppProductId? ProductId;
    public string? Name;
    public InAppProductType Type;
    public F64 Price;
    public bool HasDynamicContent;
    public string? DevelopmentId;
    public string? GoogleId;
    public string? AppleId;
    public InAppCurrencyType InAppCurrencyType;
    public int Cost;
    public string? ShopIcon;
    public string? MarketingKey;

    public InAppProductId ConfigKey => ProductId!;

    /// <summary>"Gems,250" for in-game prices; real-money products name their price in 16.16 fixed point.</summary>
    public string GetAnalyticsSinkString() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0},{1}", InAppCurrencyType,
            InAppCurrencyType == InAppCurrencyType.RealWorldCurrency ? Price.ToF32().ToString() : Cost.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
