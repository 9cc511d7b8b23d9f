using Qv.Shared.Serialization;

namespace Qv.ConfigBuild;

/// <summary>Which entries a build makes: all of them, or only the named ones.</summary>
[MetaSerializable]
public sealed partial class QVGameConfigBuildParameters
{
    /// <summary>Entry names to build; null builds every entry, an empty list builds none.</summary>
    [MetaMember(1)] public List<string>? PartialBuildConfigEntries { get; set; }

    public bool IsIncremental => PartialBuildConfigEntries is not null;
}
