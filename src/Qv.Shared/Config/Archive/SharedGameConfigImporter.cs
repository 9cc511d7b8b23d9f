using Qv.Shared.Config.Patches;
using Qv.Shared.Config.Sheets;

namespace Qv.Shared.Config.Archive;

/// <summary>
/// Turns a configuration archive into a new <see cref="SharedGameConfig"/>: every entry is read
/// (references keep only their keys), then every reference is bound to its row and the rows are validated. Any failure aborts
/// the whole import, so no half-read configuration is ever published. The patch envelopes of the
/// player's experiment variants are applied entry by entry in their order; offline there are none.
/// </summary>
public static class SharedGameConfigImporter
{
    public static SharedGameConfig Import(ConfigArchive archive) => Import(archive, []);

    /// <summary>
    /// Every failure, whatever raised it (a decode, a sheet, a patch, a reference, a missing member),
    /// is a <see cref="ConfigArchiveException"/> naming the archive's file, the entry and, for decodes,
    /// the offset in the entry's content.
    /// </summary>
    public static SharedGameConfig Import(ConfigArchive archive, IReadOnlyList<GameConfigPatchEnvelope> patches)
    {
        ArgumentNullException.ThrowIfNull(archive);
        ArgumentNullException.ThrowIfNull(patches);
        var config = new SharedGameConfig { ArchiveVersion = archive.Version };
        CsvParseOptions options = CsvParseOptions.Default;

        foreach (ConfigEntry entry in SharedGameConfigEntries.All)
            Step(archive, entry, () => entry.Import(config, archive, options, patches));

        foreach (ConfigEntry entry in SharedGameConfigEntries.All)
        {
            if (!entry.IsPresent(config))
                throw new ConfigArchiveException(archive.Source, entry.EntryName, null, nameof(SharedGameConfig) + " entry " + entry.MemberName + " is null after config import.");
        }

        Step(archive, null, config.BuildDerivedMembers);

        foreach (ConfigEntry entry in SharedGameConfigEntries.All)
            Step(archive, entry, () => entry.ResolveReferences(config));
        Step(archive, null, config.Validate);
        return config;
    }

    private static void Step(ConfigArchive archive, ConfigEntry? entry, Action step)
    {
        try
        {
            step();
        }
        catch (ConfigArchiveException e)
        {
            throw e.Within(archive.Source, entry?.EntryName);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A sheet's failure names its row and column, the place inside a CSV entry.
            throw new ConfigArchiveException(archive.Source, entry?.EntryName, null, e.Message, e);
        }
    }
}
