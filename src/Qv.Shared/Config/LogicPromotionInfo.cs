using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>A promotion described as JSON text; the client reads the first row's text as its video promotions.</summary>
[MetaSerializable]
public sealed partial class LogicPromotionInfo : IGameConfigData<LogicPromotionId>
{
    [MetaMember(1)] public LogicPromotionId? PromotionId;
    [MetaMember(2)] public string? json;

    public LogicPromotionId ConfigKey => PromotionId!;
}
