using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>The language a player starts in.</summary>
[MetaSerializable]
public sealed partial class LanguageGlobalConfig : GameConfigKeyValue<LanguageGlobalConfig>
{
    [MetaMember(1)] public MetaRef<LanguageInfo>? DefaultLanguage;
}
