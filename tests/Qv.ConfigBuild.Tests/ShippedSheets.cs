/*
 * Locates the shipped sheets once, by walking up from the test binaries, and hands out private
 * copies that tests can alter without touching the repository.
 */
namespace Qv.ConfigBuild.Tests;

/// <summary>The repository's configuration sheets, and scratch copies of them to break.</summary>
internal static class ShippedSheets
{
    public static string Folder { get; } = Find();

    private static string Find()
    {
        // CarData.csv marks the right folder, so an unrelated content/config on the way up is
        // passed over. The loop ends when the root has no parent.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "config");
            if (File.Exists(Path.Combine(candidate, "CarData.csv")))
                return candidate;
        }
        throw new DirectoryNotFoundException("content/config not found above " + AppContext.BaseDirectory);
    }

    /// <summary>A temporary copy of the sheets, deleted when disposed.</summary>
    public sealed class Copy : IDisposable
    {
        public Copy()
        {
            // The fresh GUID gives each copy its own folder, so tests running at once cannot
            // disturb each other.
            Folder = Path.Combine(Path.GetTempPath(), "qv-sheets-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Folder);
            foreach (string file in Directory.GetFiles(ShippedSheets.Folder))
                File.Copy(file, Path.Combine(Folder, Path.GetFileName(file)));
        }

        public string Folder { get; }

        public void Edit(string file, Func<string, string> change)
        {
            string path = Path.Combine(Folder, file);
            string before = File.ReadAllText(path);
            string after = change(before);
            // Fails when the change altered nothing, for example a Replace whose text is no longer
            // in the sheet; the test would otherwise run on unbroken data.
            Assert.NotEqual(before, after);
            File.WriteAllText(path, after);
        }

        public void Dispose() => Directory.Delete(Folder, recursive: true);
    }
}
