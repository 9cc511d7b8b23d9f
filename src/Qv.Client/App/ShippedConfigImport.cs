using Qv.Shared.Config;
using Qv.Shared.Config.Archive;

namespace Qv.Client.App;

/// <summary>
/// The shipped configuration archive imported on a worker thread. The desktop host starts it before
/// the window opens, so that the offline start finds the configuration made instead of importing it
/// on the main thread while the splash waits. The configuration is handed over only through the
/// task's completion, never read while it is being built, and it is not made current here: the
/// online manager does that on its own thread, as it does with an import of its own.
/// </summary>
public sealed class ShippedConfigImport
{
    readonly Task<(SharedGameConfig Config, int Files)> _import;

    ShippedConfigImport(string archivePath)
    {
        ArchivePath = archivePath;
        _import = Task.Run(() =>
        {
            GlobalOptions.Install();
            ConfigArchive archive = ConfigArchive.FromFile(archivePath);
            SharedGameConfig config = SharedGameConfigImporter.Import(archive);
            return (config, archive.Entries.Count);
        });
    }

    /// <summary>Starts importing the archive at <paramref name="archivePath"/>.</summary>
    public static ShippedConfigImport Start(string archivePath)
    {
        ArgumentNullException.ThrowIfNull(archivePath);
        return new ShippedConfigImport(Path.GetFullPath(archivePath));
    }

    /// <summary>The archive being imported, as a full path.</summary>
    public string ArchivePath { get; }

    public bool IsCompleted => _import.IsCompleted;

    /// <summary>
    /// Waits for the import to end: the configuration and the archive's number of files, or the
    /// exception the import raised (a <see cref="ConfigArchiveException"/> for a damaged archive),
    /// as an import on the calling thread would have raised it.
    /// </summary>
    public (SharedGameConfig Config, int Files) Wait() => _import.GetAwaiter().GetResult();
}
