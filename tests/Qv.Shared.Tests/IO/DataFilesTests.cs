/*
 * Checks how DataFiles picks the data folder and how its atomic write treats the file already
 * there. The folder tests pass arguments and a variable lookup in, so the real environment plays
 * no part. The write tests work in a folder named by a new Guid for each test instance, which
 * Dispose removes.
 */
using Qv.Shared.IO;

namespace Qv.Shared.Tests.IO;

public sealed class DataFilesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qv-datafiles-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder tests never create this folder, and deleting a missing one would throw.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Columns are the arguments, QV_DATA_DIR, XDG_DATA_HOME, HOME and the expected folder. The
    /// option and QV_DATA_DIR are taken as they stand, while XDG_DATA_HOME gains "/qv" and HOME
    /// gains "/.local/share/qv". An empty QV_DATA_DIR or a relative XDG_DATA_HOME is passed over.
    /// </summary>
    public static TheoryData<string[], string?, string?, string?, string> FolderCases() => new()
    {
        { new[] { "--data-dir", "/tmp/a" }, "/tmp/b", "/tmp/x", "/home/u", "/tmp/a" },
        { new[] { "--data-dir=/tmp/a" }, null, null, "/home/u", "/tmp/a" },
        { Array.Empty<string>(), "/tmp/b", "/tmp/x", "/home/u", "/tmp/b" },
        { Array.Empty<string>(), null, "/tmp/x", "/home/u", "/tmp/x/qv" },
        { Array.Empty<string>(), null, "relative/x", "/home/u", "/home/u/.local/share/qv" },
        { Array.Empty<string>(), "", null, "/home/u", "/home/u/.local/share/qv" },
    };

    [Theory]
    [MemberData(nameof(FolderCases))]
    public void Data_folder_follows_option_then_variable_then_xdg_then_home(
        string[] args, string? qvDataDir, string? xdg, string? home, string expected)
    {
        var variables = new Dictionary<string, string?>
        {
            ["QV_DATA_DIR"] = qvDataDir,
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = home,
        };
        string folder = DataFiles.ResolveDataFolder(args, name => variables.GetValueOrDefault(name));
        Assert.Equal(expected, folder);
    }

    [Fact]
    public void Data_dir_option_without_a_folder_is_refused()
    {
        var error = Assert.Throws<ArgumentException>(() => DataFiles.ResolveDataFolder(new[] { "--data-dir" }, _ => null));
        Assert.Contains("--data-dir", error.Message);
    }

    [Fact]
    public void Atomic_write_replaces_the_file_and_leaves_no_temporary_files()
    {
        // Neither folder level exists yet, so the first write must create both.
        string path = Path.Combine(_folder, "sub", "settings");
        DataFiles.WriteAllTextAtomic(path, "first");
        DataFiles.WriteAllTextAtomic(path, "second");

        Assert.Equal("second", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file()
    {
        string path = Path.Combine(_folder, "save");
        DataFiles.WriteAllTextAtomic(path, "old");
        // A folder where the file should go makes the final move fail after the temporary was written.
        string blocked = Path.Combine(_folder, "blocked");
        Directory.CreateDirectory(blocked);

        Assert.ThrowsAny<IOException>(() => DataFiles.WriteAllTextAtomic(blocked, "new"));
        Assert.Equal("old", File.ReadAllText(path));
        // GetFiles leaves out folders, so "blocked" is not listed, but a temporary file left
        // beside it would be.
        Assert.Equal(new[] { path }, Directory.GetFiles(_folder));
    }
}
