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
}
