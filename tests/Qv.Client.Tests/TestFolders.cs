using Qv.Shared.IO;

namespace Qv.Client.Tests;

/// <summary>Removing a test's data folder.</summary>
public static class TestFolders
{
    /// <summary>
    /// Removes <paramref name="folder"/> once the files' background writers are done: a settings or save
    /// write still queued would otherwise put its temporary file into the folder while it is removed.
    /// </summary>
    public static void Delete(string folder)
    {
        BackgroundFileWriter.WaitForAllPendingWrites(TimeSpan.FromSeconds(30));
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}
