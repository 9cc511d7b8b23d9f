using Qv.Client.Save;

namespace Qv.Client.Tests.Save;

/// <summary>The save file and its backup, driven without a game: the record lives in the test.</summary>
public sealed class SaveFileStoreTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-save-store-").FullName;

    // No game runs here: no lifetime manager adds play time, no other test's managers are seen.
    public SaveFileStoreTests() => Qv.Engine.GameState.Reset();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // A store over the test's folder whose record is a local slot; each call is a new run of the game.
    SaveFileStore Store(Holder holder, bool setFolder = false)
    {
        var store = new SaveFileStore(() => setFolder ? null : _folder, () => holder.Record, record => { holder.Record = record; holder.Sets++; }, () => 0f);
        if (setFolder)
            store.DataFolder = _folder;
        return store;
    }

    sealed class Holder
    {
        public PlayerDataObject? Record;
        public int Sets;
    }

    void SaveOneRecord(int[] bossCars)
    {
        var first = new Holder();
        SaveFileStore store = Store(first);
        store.CreateEmptyPlayerData();
        first.Record!.selectedBossCars = bossCars;
        store.SaveGame();
        Assert.True(store.WaitForSaves());
    }

    [Theory]
    [InlineData(false)] // the folder the game hands over
    [InlineData(true)]  // a host's own folder
    public void A_saved_record_is_read_back_by_the_next_run_and_the_first_read_becomes_the_backup(bool setFolder)
    {
        var first = new Holder();
        SaveFileStore store = Store(first, setFolder);
        store.CreateEmptyPlayerData();
        first.Record!.selectedBossCars = [3, 4, 5, 6];
        store.SaveGame();
        Assert.True(store.WaitForSaves());
        Assert.False(File.Exists(store.BackupPath));

        var next = new Holder();
        SaveFileStore again = Store(next, setFolder);
        Assert.True(again.SaveFileExists());
        again.LoadGame();

        Assert.Equal(1, next.Sets);
        Assert.Equal([3, 4, 5, 6], next.Record!.selectedBossCars!);
        Assert.Equal(Path.Combine(_folder, "gamedatau"), again.SavePath);
        Assert.Equal(File.ReadAllBytes(again.SavePath), File.ReadAllBytes(again.BackupPath));
    }

    [Theory]
    [InlineData(true)]  // the backup takes the damaged save's place
    [InlineData(false)] // without one the record stays absent, so start-up makes a fresh one
    public void A_damaged_save_is_kept_aside_and_the_backup_or_nothing_is_read(bool withBackup)
    {
        SaveOneRecord([7, 8, 9, 11]);
        string save = Path.Combine(_folder, "gamedatau");
        if (withBackup)
            File.Copy(save, Path.Combine(_folder, "backup1"));
        File.WriteAllBytes(save, "not a save"u8.ToArray());

        var next = new Holder { Record = new PlayerDataObject() };
        Store(next).LoadGame();

        Assert.Equal("not a save"u8.ToArray(), File.ReadAllBytes(save + ".corrupt"));
        if (withBackup)
        {
            Assert.Equal([7, 8, 9, 11], next.Record!.selectedBossCars!);
            // The restored record is written anew as the save.
            Assert.True(Store(new Holder()).WaitForSaves());
            var third = new Holder();
            Store(third).LoadGame();
            Assert.Equal([7, 8, 9, 11], third.Record!.selectedBossCars!);
        }
        else
        {
            Assert.Null(next.Record);
            Assert.False(File.Exists(save));
        }
    }

    [Fact]
    public void Without_any_folder_the_store_says_so_instead_of_writing_somewhere()
    {
        var store = new SaveFileStore(() => null, () => null, _ => { }, () => 0f);

        var error = Assert.Throws<InvalidOperationException>(() => store.SavePath);
        Assert.Contains("No data folder", error.Message, StringComparison.Ordinal);
    }
}
