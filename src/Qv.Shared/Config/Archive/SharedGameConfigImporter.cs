using Qv.Shared.Config.Patches;
using Qv.Shared.Config.Sheets;

namespace Qv.Shared.Config.Archive;

/// <summary>
/// Turns a configuration archive into a new <see cref="SharedGameConfig"/>: every entry is read
/// (references keep only their keys), then every reference is bound to its row. Any failure aborts
/// the whole import, so no half-read configuration is ever published. The patch envelopes of the
/// player's experiment variants are applied entry by entry in their order; offline there are none.
/// </summary>
public static class SharedGameConfigImporter
{
    public static SharedGameConfig Import(ConfigArchive archive) => Import(archive, []);

    public static SharedGameConfig Import(ConfigArchive archive, IReadOnlyList<GameConfigPatchEnvelope> patches)
    {
        ArgumentNullException.ThrowIfNull(archive);
        ArgumentNullException.ThrowIfNull(patches);
        var config = new SharedGameConfig { ArchiveVersion = archive.Version };
        CsvParseOptions options = CsvParseOptions.Default;

        foreach (ConfigEntry entry in SharedGameConfigEntries.All)
            entry.Import(config, archive, options, patches);

        foreach (ConfigEntry entry in SharedGameConfigEntries.All)
        {
            if (!entry.IsPresent(config))
                throw new ConfigArchiveException(nameof(SharedGameConfig) + " entry " + entry.MemberName + " is null after config import.");
        }

        config.BuildDerivedMembers();

        foreach (ConfigEntry entry in SharedGameConfigEntries.All)
            entry.ResolveReferences(config);
        return config;
    }
}
