/*
 * Tests ContentWarmUp.Start, which reads the content records as an awaitable task and yields null
 * when it cannot. One test compares its result for the shipped folder with records read directly
 * on the test's side; the other gives it an absent folder and then a broken list.
 */
using Qv.Client.Content;
using Qv.Engine.Assets;

namespace Qv.Client.Tests.Content;

public class ContentWarmUpTests
{
    [Fact]
    public async Task The_worker_reads_the_same_shipped_records_as_the_main_threads_read()
    {
        ReadContent? content = await ContentWarmUp.Start(AssetStore.DefaultContentRoot);

        Assert.NotNull(content);
        ContentInfoReferences warmed = content.References;
        string root = AssetStore.DefaultContentRoot;
        // Reads the files without the warm-up, so the comparison has a second source. The ids must
        // match in order too.
        ContentInfoReferences read = ContentInfoReferences.Load(path =>
            File.ReadAllText(AssetStore.FindFile(root, AssetStore.ResourceKey(path), AssetStore.TextExtension)!));
        Assert.Equal(read.CarContentInfoEntries.Select(car => car!.ID), warmed.CarContentInfoEntries.Select(car => car!.ID));
        Assert.Equal(read.HelmetContentInfoEntries.Select(helmet => helmet.ID), warmed.HelmetContentInfoEntries.Select(helmet => helmet.ID));
        Assert.Equal(read.ArenaContentInfoEntries.Select(arena => arena.ID), warmed.ArenaContentInfoEntries.Select(arena => arena.ID));
        // Two empty lists would also be equal, so this makes sure something was read.
        Assert.NotEmpty(warmed.CarContentInfoEntries);
    }

    [Fact]
    public async Task A_missing_or_broken_content_folder_gives_nothing_and_throws_nothing()
    {
        string folder = Directory.CreateTempSubdirectory("qv-warm-up-").FullName;
        try
        {
            // An exception inside the task would surface at this await and fail the test, so the
            // null also shows that nothing was thrown.
            Assert.Null(await ContentWarmUp.Start(Path.Combine(folder, "absent")));

            string list = Path.Combine(folder, AssetStore.ResourceKey(ContentInfoReferences.ListPath));
            Directory.CreateDirectory(Path.GetDirectoryName(list)!);
            // The JSON stops inside the cars array and cannot be parsed.
            await File.WriteAllTextAsync(list, "{ \"cars\": [");
            Assert.Null(await ContentWarmUp.Start(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
