/*
 * Checks that a language table prepared ahead of time is used by the text service only when it
 * fits, and that preparing one gives the same result as reading the file. FreeText assembles a
 * small game with an offered table and returns its text for one key. The table made by Offered
 * holds a different text for that key than the language file, so the answer shows which source was
 * used.
 */
using Qv.Client.Composition;
using Qv.Client.Localization;
using Qv.Client.Tests.Audio;
using Qv.Engine.Assets;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Time;

namespace Qv.Client.Tests.Localization;

public sealed class LanguageWarmUpTests
{
    // The text service of a headless game assembled with the given language offered.
    static string FreeText(Func<string, Task<PreparedLanguage?>?> offer)
    {
        using var host = new HeadlessHost();
        // The absolute path is handed to the offer, so a row can return a table for this very
        // folder or for another one.
        string root = Path.GetFullPath(AssetStore.DefaultContentRoot);
        GameAssembly.Assemble(host.World, new GameOptions
        {
            Sound = new RecordingAudioBackend(),
            Input = false,
            Render = false,
            Physics = false,
            Scenes = false,
            Managers = GameManagers.Localization,
            Language = offer(root),
        });
        // Read before any frame is stepped, so the language has to be in place when Assemble
        // returns.
        string text = LocalizationManager.Require().GetString("FREE");
        host.StepFrame();
        return text;
    }

    /// <summary>
    /// The task is already complete, so the result does not depend on timing.
    /// </summary>
    static Task<PreparedLanguage?> Offered(string root, Languages language) =>
        Task.FromResult<PreparedLanguage?>(new PreparedLanguage(root, language,
            new Dictionary<string, string>(StringComparer.Ordinal) { ["free"] = "预备" }, Font.Default));

    /// <summary>
    /// The last two rows differ: one offers a task whose result is null, the other offers no task
    /// at all.
    /// </summary>
    public static TheoryData<string, Func<string, Task<PreparedLanguage?>?>, string> Offers => new()
    {
        { "the first language from the world's own folder is taken", root => Offered(root, Languages.ChineseSimplified), "预备" },
        { "another language is read from the file", root => Offered(root, Languages.English), "免费" },
        { "another folder is read from the file", root => Offered(Path.Combine(root, "elsewhere"), Languages.ChineseSimplified), "免费" },
        { "a failed read falls back to the file", _ => Task.FromResult<PreparedLanguage?>(null), "免费" },
        { "no offer reads the file", _ => null, "免费" },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void The_service_takes_an_offered_table_only_when_it_is_the_language_and_folder_it_loads(
        string because, Func<string, Task<PreparedLanguage?>?> offer, string expected)
    {
        // Assert.True is used because it takes a message, so a failure names the reason of the
        // row.
        Assert.True(expected == FreeText(offer), because);
    }

    [Fact]
    public async Task A_prepared_table_matches_the_file_and_marks_its_characters_in_the_font()
    {
        string root = Path.GetFullPath(AssetStore.DefaultContentRoot);
        using var host = new HeadlessHost();
        var fromFile = new Dictionary<string, string>(StringComparer.Ordinal);
        LocalizationManager.LoadLanguage(new AssetStore(host.World, root), Languages.ChineseSimplified, ref fromFile);

        PreparedLanguage prepared = (await LanguageWarmUp.Start(root))!;

        // Compared as lists of pairs, so the order of the entries has to match as well as their
        // contents.
        Assert.Equal(fromFile.ToList(), prepared.Strings.ToList());
        Assert.Same(Font.Default, prepared.GlyphsMarkedIn);
        HashSet<int> marked = [.. Font.Default.Codepoints];
        Assert.Contains(char.ConvertToUtf32("免", 0), marked);
        // Characters outside the basic plane come as two surrogate halves, which are not code
        // points of their own, so they are skipped here, as is ASCII.
        Assert.All(prepared.Strings.Values.SelectMany(v => v).Where(c => c > 127 && !char.IsSurrogate(c)), c => Assert.Contains(c, marked));
    }

    [Fact]
    public async Task A_folder_without_the_language_file_prepares_nothing()
    {
        // The folder exists but is empty, so this covers a missing file, which has to give null
        // and not an exception.
        string empty = Directory.CreateTempSubdirectory("qv-language-").FullName;
        try
        {
            Assert.Null(await LanguageWarmUp.Start(empty));
        }
        finally
        {
            Directory.Delete(empty, recursive: true);
        }
    }
}
