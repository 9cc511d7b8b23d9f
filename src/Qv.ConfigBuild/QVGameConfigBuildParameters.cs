namespace Qv.ConfigBuild;

/// <summary>Which entries a build makes: all of them, or only the named ones.</summary>
public sealed class QVGameConfigBuildParameters
{
    /// <summary>Entry names to build; null builds every entry, an empty list builds none.</summary>
    public List<string>? PartialBuildConfigEntries { get; init; }

    public bool IsIncremental => PartialBuildConfigEntries is not null;
}
