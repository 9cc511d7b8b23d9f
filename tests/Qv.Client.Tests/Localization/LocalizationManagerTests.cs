/*
 * Checks the manager that turns text keys into the current language. The Managers fixture supplies
 * one that has woken in simplified Chinese, and each test switches it with LoadLanguage and reads
 * it with GetString or TryGetString. A lookup tries the configuration rows of the current player
 * first, if there is one, then the table read from the language file, and at last gives back the
 * key in lower case. Other tests write the table to a temporary file and read it back.
 */
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Tests.Content;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Localization;

public sealed class LocalizationManagerTests : IDisposable
{
    readonly Managers _managers = new();

    public void Dispose() => _managers.Dispose();

    LocalizationManager Awake() => _managers.Texts;

    [Fact]
    public void Wakes_in_simplified_chinese_and_a_second_copy_removes_itself()
    {
        var holder = _managers.Host.World.CreateObject("second");
        // The holder is inactive while the component is added, so its language can be set before
        // it wakes. English tells it apart: had the second copy taken over, the checks below would
        // find English.
        holder.SetActive(false);
        var second = holder.AddComponent<LocalizationManager>();
        second.language = Languages.English;
        holder.SetActive(true);
        Assert.Same(_managers.Texts, LocalizationManager.Instance);
        var manager = Awake();
        Assert.Equal(Languages.ChineseSimplified, manager.language);
        Assert.Equal(Languages.ChineseSimplified, manager.GetCurrentLanguage());
        Assert.Equal("免费", manager.GetString("FREE"));
    }

    [Theory]
    [InlineData("Missing_Key", "missing_key", false)]
    [InlineData("", "", false)]
    [InlineData(null, "", false)]
    [InlineData("Free", "免费", true)]
    public void Lookup_gives_the_text_or_the_lower_cased_key(string? key, string expected, bool found)
    {
        var manager = Awake();
        // The fallback is put into the out parameter even when the result is false, and a null key
        // gives an empty text.
        Assert.Equal(found, manager.TryGetString(key, out string text));
        Assert.Equal(expected, text);
        Assert.Equal(expected, manager.GetString(key));
    }

    [Fact]
    public void Switching_language_reloads_the_table_and_raises_the_event_once()
    {
        var manager = Awake();
        int raised = 0;
        LanguageChangedEventHandler handler = () => raised++;
        // The event is static and outlives this manager, so the handler is kept in a variable and
        // removed in the finally block; left in place it would go on counting for other tests.
        LocalizationManager.LanguageChanged += handler;
        try
        {
            manager.LoadLanguage("English");
            Assert.Equal(1, raised);
            Assert.Equal("Free", manager.GetString("free"));

            using var log = new LogCapture();
            // Asking for the current language or for None is refused: each logs one error, and the
            // event count stays at 1.
            manager.LoadLanguage("English");
            manager.LoadLanguage("None");
            Assert.Equal(1, raised);
            Assert.Equal(2, log.Errors.Count);
            Assert.StartsWith("Loading same or null language. curr: English new: English", log.Errors[0]);

            // The name need not equal the enum member: "Chinese" selects ChineseSimplified.
            manager.LoadLanguage("Chinese");
            Assert.Equal(2, raised);
            Assert.Equal(Languages.ChineseSimplified, manager.GetCurrentLanguage());
        }
        finally
        {
            LocalizationManager.LanguageChanged -= handler;
        }
    }

    [Fact]
    public void An_unknown_name_loads_english_and_a_missing_file_leaves_an_empty_table()
    {
        var manager = Awake();
        using var log = new LogCapture();

        manager.LoadLanguage("Klingon");
        Assert.Equal(Languages.English, manager.GetCurrentLanguage());
        Assert.Contains("Klingon is not a supported language", log.Errors);

        // Finnish is a known language without a file, so the switch itself succeeds. The old table
        // must not remain, which is why the lookup falls back to the key.
        manager.LoadLanguage("Finnish");
        Assert.Equal(Languages.Finnish, manager.GetCurrentLanguage());
        Assert.Empty(manager.GetAllLocalizationKeys());
        Assert.Equal("free", manager.GetString("Free"));
        Assert.Contains("Localization file not found in 'Resources/Localization/Finnish", log.Errors);
    }

    [Fact]
    public void A_written_language_file_reads_back_with_the_same_keys()
    {
        var manager = Awake();
        // The GUID keeps test runs that share the temporary folder from writing to the same file.
        string file = Path.Combine(Path.GetTempPath(), $"qv-lang-{Guid.NewGuid():N}.txt");
        try
        {
            manager.CreateLanguageFileUTF8(Languages.English, file);
            var reread = new Dictionary<string, string>();
            LocalizationManager.ReadLanguageText(File.ReadAllText(file), "English", reread);
            // Both sides are sorted, since only the set of keys matters here and not their order.
            Assert.Equal(manager.GetAllLocalizationKeys().Order(), reread.Keys.Order());
            // An entry takes one line of the file, so a line break inside a text is written as a
            // space and comes back as one.
            foreach (var (key, text) in reread)
                Assert.Equal(manager.GetString(key).Replace('\n', ' '), text);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Printed_translations_hold_a_header_and_one_line_per_text()
    {
        var manager = Awake();
        string file = Path.Combine(Path.GetTempPath(), $"qv-print-{Guid.NewGuid():N}.txt");
        try
        {
            manager.PrintTranslationsToFile(Languages.English, file);
            string[] lines = File.ReadAllText(file).Split('\n');
            Assert.Equal("Translations for English", lines[0]);
            // Two lines are not texts: the header, and the empty piece that Split leaves after the
            // final line break.
            Assert.Equal(manager.GetAllLocalizationKeys().Count, lines.Length - 2);
            Assert.Equal("", lines[^1]);
            // The manager woke in Chinese, so finding the English word shows that the requested
            // language was printed.
            Assert.Contains("Free", lines);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Next_language_follows_value_order_and_wraps()
    {
        var manager = Awake();
        Assert.Equal(Languages.ChineseTraditional, manager.GetNextLanguage());
        // Turkish is the last value, so the next one is the first again.
        manager.LoadLanguage("Turkish");
        Assert.Equal(Languages.ChineseSimplified, manager.GetNextLanguage());
    }

    /// <summary>
    /// Replaces the localization rows alone. "free" is also in the language files but has another
    /// Chinese text and no English one, while "config_only" exists nowhere else; between them they
    /// show which source answered.
    /// </summary>
    sealed class TextRowsConfig : SharedGameConfig
    {
        static readonly GameConfigLibrary<LocalizationInfoId, LocalizationInfo> Rows = new(new[]
        {
            new LocalizationInfo { Id = LocalizationInfoId.FromString("free"), ChineseSimplified = "限时免费", English = "" },
            new LocalizationInfo { Id = LocalizationInfoId.FromString("config_only"), ChineseSimplified = "只在配置里", English = "Only in the configuration" },
        });

        public override GameConfigLibrary<LocalizationInfoId, LocalizationInfo> LocalizationInfos => Rows;
    }

    [Fact]
    public void Configuration_rows_come_before_the_file_and_an_empty_column_falls_through()
    {
        var manager = Awake();
        GlobalOptions.Install();
        var player = new PlayerModel();
        player.InitializeNewPlayer(MetaTime.FromMillisecondsSinceEpoch(1_700_000_000_000), new TextRowsConfig(), EntityId.FromRaw(3), "车手", 1);
        // The manager reaches the rows through this player's configuration, so they take part in
        // lookups from here on.
        _managers.Add<UserStateManager>().PlayerModel = player;

        // The file says "免费" for this key, so the longer text proves that the row came first.
        Assert.Equal("限时免费", manager.GetString("FREE"));
        Assert.True(manager.TryGetString("Config_Only", out string configured));
        Assert.Equal("只在配置里", configured);

        manager.LoadLanguage("English");
        // The row has no English text: the language file answers.
        Assert.Equal("Free", manager.GetString("free"));
        Assert.Equal("Only in the configuration", manager.GetString("config_only"));
        Assert.Equal("not_anywhere", manager.GetString("Not_Anywhere"));

        // A text that can be no configuration id, such as a player's name, is looked up quietly.
        using var log = new LogCapture();
        // Found in neither source, the name comes back unchanged, as lower-casing does nothing to
        // Chinese characters.
        Assert.Equal("车手小明", manager.GetString("车手小明"));
        // With this option the parameters are looked up as keys too, so a player's name inside a
        // sentence must also pass without a warning.
        Assert.Equal("驾驶 车手小明", manager.GetFormattedString("{0}", new[] { "驾驶 车手小明" }, tryLocalizeParameters: true));
        Assert.Empty(log.Warnings);
    }
}
