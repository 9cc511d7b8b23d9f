using System.Runtime.ExceptionServices;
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
    // Entries are independent while they are read and while their references are bound (each writes
    // only its own member and rows), so both passes share out the entries among a few threads: most of
    // a fresh process's import is the runtime loading each entry's row types, which threads do side by side.
    private const int MostHelpers = 3;

    public static SharedGameConfig Import(ConfigArchive archive) => Import(archive, []);

    /// <summary>
    /// Every failure, whatever raised it (a decode, a sheet, a patch, a reference, a missing member),
    /// is a <see cref="ConfigArchiveException"/> naming the archive's file, the entry and, for decodes,
    /// the offset in the entry's content. When several entries fail, the first in entry order is raised.
    /// </summary>
    public static SharedGameConfig Import(ConfigArchive archive, IReadOnlyList<GameConfigPatchEnvelope> patches)
    {
        ArgumentNullException.ThrowIfNull(archive);
        ArgumentNullException.ThrowIfNull(patches);
        var config = new SharedGameConfig { ArchiveVersion = archive.Version };
        CsvParseOptions options = CsvParseOptions.Default;

        new EntryPass(archive, config, options, patches, resolve: false).Run();

        foreach (ConfigEntry entry in SharedGameConfigEntries.All)
        {
            if (!entry.IsPresent(config))
                throw new ConfigArchiveException(archive.Source, entry.EntryName, null, nameof(SharedGameConfig) + " entry " + entry.MemberName + " is null after config import.");
        }

        Step(archive, null, config.BuildDerivedMembers);

        new EntryPass(archive, config, options, patches, resolve: true).Run();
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

    /// <summary>
    /// One pass over every entry: the calling thread and up to <see cref="MostHelpers"/> pool threads
    /// take the next entry until none is left. The caller waits only for entries a helper has taken, so
    /// a busy pool that starts its helpers late leaves the caller doing the work alone, never waiting.
    /// </summary>
    private sealed class EntryPass(ConfigArchive archive, SharedGameConfig config, CsvParseOptions options,
        IReadOnlyList<GameConfigPatchEnvelope> patches, bool resolve)
    {
        private readonly IReadOnlyList<ConfigEntry> _entries = SharedGameConfigEntries.All;
        private readonly object _gate = new();
        private Exception?[]? _failures;
        private int _next = -1;
        private int _working;

        public void Run()
        {
            int helpers = Math.Min(MostHelpers, Environment.ProcessorCount - 1);
            for (int i = 0; i < helpers; i++)
                ThreadPool.UnsafeQueueUserWorkItem(static pass => pass.Work(), this, preferLocal: false);
            Work();
            lock (_gate)
            {
                while (_working > 0)
                    Monitor.Wait(_gate);
            }
            // The failure a pass in entry order would have stopped at.
            if (_failures is { } failures)
            {
                foreach (Exception? failure in failures)
                {
                    if (failure is not null)
                        ExceptionDispatchInfo.Throw(failure);
                }
            }
        }

        private void Work()
        {
            lock (_gate)
                _working++;
            try
            {
                int index;
                while ((index = Interlocked.Increment(ref _next)) < _entries.Count)
                {
                    ConfigEntry entry = _entries[index];
                    try
                    {
                        if (resolve)
                            Step(archive, entry, () => entry.ResolveReferences(config));
                        else
                            Step(archive, entry, () => entry.Import(config, archive, options, patches));
                    }
                    catch (Exception e)
                    {
                        lock (_gate)
                            (_failures ??= new Exception?[_entries.Count])[index] = e;
                    }
                }
            }
            finally
            {
                lock (_gate)
                {
                    if (--_working == 0)
                        Monitor.PulseAll(_gate);
                }
            }
        }
    }
}
