using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>A language the game can be played in, read from the language sheet.</summary>
[MetaSerializable]
public sealed partial class LanguageInfo : IGameConfigData<LanguageId>
{
    [MetaMember(1)] public LanguageId? LanguageId;
    [MetaMember(2)] public string? DisplayName;

    public LanguageId ConfigKey => LanguageId!;
}
