using System.Text;
using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering.Text;
using Qv.Shared.Config;

namespace Qv.Client.Localization;

/// <summary>
/// The client's one text service: loads one language file, answers key lookups (the configuration's
/// text rows, then the language file, then the key itself) and tells text components when the
/// language changes.
/// </summary>
public sealed partial class LocalizationManager : SingletonBase<LocalizationManager>
{
    internal const string LocalizationFolder = "Localization/";

    static readonly StateSlot<LanguageChangedEventHandler?> s_languageChanged = new();
    static readonly StateSlot<Task<PreparedLanguage?>?> s_offeredLanguage = new();

    /// <summary>Hands the service a language read on a worker; the first load of that language takes it, once.</summary>
    public static void OfferPreparedLanguage(Task<PreparedLanguage?>? preparing) => s_offeredLanguage.Value = preparing;

    /// <summary>Raised after a language was loaded; subscriptions do not depend on the instance.</summary>
    public static event LanguageChangedEventHandler? LanguageChanged
    {
        add => s_languageChanged.Value += value;
        remove => s_languageChanged.Value -= value;
    }

    /// <summary>The requested language; its member name is also what the server is told.</summary>
    public Languages language;

    Languages _currentLanguage;
    Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    readonly SortedSet<string> _usedLocalizationKeys = new(StringComparer.Ordinal);

    // The game ships one face that draws Latin, digits and Chinese alike, so the game's own font and
    // the fallback that covers every script are the same font until a separate game font exists.
    Font? _gameFont;
    Font? _fallbackFont;

    /// <summary>Wake: the client always starts in Simplified Chinese.</summary>
    protected override void OnAwake()
    {
        _strings = new Dictionary<string, string>(StringComparer.Ordinal);
        _fallbackFont = Font.Default;
        _gameFont ??= _fallbackFont;
        language = Languages.ChineseSimplified;
        LoadLanguage(language.ToString());
    }

    /// <summary>Switches to the named language; an unknown name falls back to English.</summary>
    public void LoadLanguage(string newLanguageStr)
    {
        if (newLanguageStr == "Chinese")
            newLanguageStr = nameof(Languages.ChineseSimplified);

        if (!TryParseLanguageName(newLanguageStr, out Languages newLanguage))
        {
            Log.Error(newLanguageStr + " is not a supported language");
            newLanguage = Languages.English;
        }

        if (newLanguage == Languages.None || newLanguage == _currentLanguage)
        {
            Log.Error("Loading same or null language. curr: " + _currentLanguage + " new: " + newLanguageStr);
            return;
        }

        Log.Info("Changing language to " + newLanguage);
        AssetStore? assets = World.GetSystem<AssetStore>();
        PreparedLanguage? prepared = TakePreparedLanguage(assets, newLanguage);
        if (prepared != null)
            _strings = prepared.Strings;
        else
            LoadLanguage(assets, newLanguage, ref _strings);
        language = newLanguage;
        _currentLanguage = newLanguage;
        // A table prepared on a worker has had its characters marked already, in the font it draws with.
        if (prepared == null || prepared.GlyphsMarkedIn != GetCurrentFontFamily())
            BakeGlyphs();
        s_languageChanged.Value?.Invoke();
    }

    // The offered table, when it is of this language and from the folder this world's assets come from.
    static PreparedLanguage? TakePreparedLanguage(AssetStore? assets, Languages newLanguage)
    {
        if (s_offeredLanguage.Value is not { } preparing || assets == null)
            return null;
        s_offeredLanguage.Value = null;
        PreparedLanguage? prepared = preparing.GetAwaiter().GetResult();
        return prepared != null && prepared.Language == newLanguage && prepared.ContentRoot == assets.ContentRoot ? prepared : null;
    }

    /// <summary>Clears <paramref name="localizations"/> and fills it from the language's file among the resources.</summary>
    public static void LoadLanguage(AssetStore? assets, Languages language, ref Dictionary<string, string> localizations)
    {
        localizations.Clear();
        string? text = assets?.LoadResourceText(LocalizationFolder + language);
        if (text == null)
        {
            // The message keeps the historical form without a closing quote: log scrapers match it.
            Log.Error("Localization file not found in 'Resources/Localization/" + language);
            return;
        }
        ReadLanguageText(text, language.ToString(), localizations);
    }

    /// <summary>Parses language-file text into <paramref name="localizations"/>, in file order.</summary>
    internal static void ReadLanguageText(string text, string languageName, Dictionary<string, string> localizations)
    {
        foreach (string rawLine in text.Split('\n'))
        {
            // The comment rule runs first, so "//" inside a quoted value cuts the value too.
            string line = rawLine;
            int comment = line.IndexOf("//", StringComparison.Ordinal);
            if (comment >= 0)
                line = line[..comment];
            line = line.Trim();
            if (line.Length == 0)
                continue;

            int equals = line.IndexOf('=');
            if (equals < 0)
            {
                Log.Error("Invalid line in langauge file: " + languageName);
                Log.Error(rawLine);
                continue;
            }

            string key = line[..equals].Trim().Trim(' ', '"');
            string value = line[(equals + 1)..].Trim().Trim(' ', '"', ';');
            value = value.Replace("\\n", "\n", StringComparison.Ordinal)
                         .Replace("\\\"", "\"", StringComparison.Ordinal);
            AddStringForCurrentLanguage(key, value, ref localizations);
        }
    }

    /// <summary>Adds one entry under the lower-cased key; a key already present keeps its first text.</summary>
    public static void AddStringForCurrentLanguage(string key, string value, ref Dictionary<string, string> localizations)
    {
        string lowered = key.ToLowerInvariant();
        if (!localizations.TryAdd(lowered, value))
            Log.Error("An element with Key: " + lowered + " already exists.");
    }

    /// <summary>Looks a key up; false when only the lower-cased key itself could be given.</summary>
    public bool TryGetString(string? key, out string localization)
    {
        if (string.IsNullOrEmpty(key))
        {
            localization = "";
            return false;
        }
        string lowered = key;
        try
        {
            lowered = key.ToLowerInvariant();
            // The configuration can correct or add texts without a new client, so its rows come first.
            // Only plain ASCII texts can be configuration ids; anything else (a player's name passed as a
            // format value, say) goes straight to the file.
            if (UserStateManager.TryGetPlayer(out var player) && player.GameConfig is { } config
                && CanBeConfigId(lowered)
                && config.LocalizationInfos.TryGetValue(LocalizationInfoId.FromString(lowered)!, out LocalizationInfo? row)
                && TextOf(row, _currentLanguage) is { Length: > 0 } configured)
            {
                localization = configured;
                return true;
            }
            if (_strings.TryGetValue(lowered, out string? text))
            {
                localization = text;
                return text.Length > 0;
            }
            localization = lowered;
            return false;
        }
        catch (Exception exception)
        {
            Log.Warning("Got exception while localizing, returning key instead. Key: " + key + ", Exception: " + exception.Message);
            localization = lowered;
            return false;
        }
    }

    static bool CanBeConfigId(string text)
    {
        if (text.Length > Qv.Shared.Serialization.StringId<LocalizationInfoId>.MaxLength)
            return false;
        foreach (char c in text)
        {
            if (c > 127)
                return false;
        }
        return true;
    }

    static string? TextOf(LocalizationInfo row, Languages language) => language switch
    {
        Languages.ChineseSimplified => row.ChineseSimplified,
        Languages.ChineseTraditional => row.ChineseTraditional,
        Languages.Danish => row.Danish,
        Languages.English => row.English,
        Languages.Finnish => row.Finnish,
        Languages.French => row.French,
        Languages.German => row.German,
        Languages.Italian => row.Italian,
        Languages.Japanese => row.Japanese,
        Languages.Korean => row.Korean,
        Languages.Norwegian => row.Norwegian,
        Languages.Portuguese => row.Portuguese,
        Languages.Russian => row.Russian,
        Languages.Spanish => row.Spanish,
        Languages.Swedish => row.Swedish,
        Languages.Turkish => row.Turkish,
        _ => null,
    };

    /// <summary>The text of a key in the current language, or the lower-cased key when there is none.</summary>
    public string GetString(string? key)
    {
        TryGetString(key, out string localization);
        return localization;
    }

    public List<string> GetAllLocalizationKeys() => new(_strings.Keys);

    public List<string> GetAllUsedLocalizationKeys() => new(_usedLocalizationKeys);

    public Languages GetCurrentLanguage() => _currentLanguage;

    /// <summary>Scripts the game's own font cannot draw; those languages use the fallback font.</summary>
    public bool AlternativeFontUsed() => language is Languages.ChineseSimplified or Languages.ChineseTraditional
        or Languages.Japanese or Languages.Korean or Languages.Russian or Languages.Turkish;

    /// <summary>The font that suits the language: the fallback for the scripts the game font lacks.</summary>
    public Font GetCurrentFontFamily() => (AlternativeFontUsed() ? _fallbackFont : _gameFont) ?? Font.Default;

    /// <summary>The font that covers every script.</summary>
    public Font GetAlternativeFont() => _fallbackFont ?? Font.Default;

    // Bake every character of the new language at once, so labels that redraw on the change find
    // their glyphs ready instead of growing the atlas one label at a time.
    void BakeGlyphs()
    {
        Font font = GetCurrentFontFamily();
        foreach (string text in _strings.Values)
            font.Require(text);
    }

    public static bool RightToLeftReadingOrder() => false;

    public static TimeSpan GetUtcOffset()
    {
        TimeSpan offset = TimeZoneInfo.Local.GetUtcOffset(DateTime.Now);
        Log.Info("utcOffset " + offset);
        return offset;
    }

    /// <summary>The language after the current one in value order, wrapping to Simplified Chinese.</summary>
    public Languages GetNextLanguage()
    {
        Languages[] all = Enum.GetValues<Languages>();
        int index = Array.IndexOf(all, _currentLanguage);
        return index < 0 || index == all.Length - 1 ? Languages.ChineseSimplified : all[index + 1];
    }

    /// <summary>
    /// Writes the language's table as canonical lines ("key" = "text";) in UTF-8 without a byte-order
    /// mark. Line breaks become spaces, so the file reads back with the same keys.
    /// </summary>
    public void CreateLanguageFileUTF8(Languages language, string filename)
    {
        LoadLanguage(language.ToString());
        var builder = new StringBuilder();
        foreach (string key in _strings.Keys)
            builder.Append('"').Append(key).Append("\" = \"").Append(GetString(key).Replace('\n', ' ')).Append("\";\n");
        Qv.Shared.IO.DataFiles.WriteAllBytesAtomic(filename, new UTF8Encoding(false).GetBytes(builder.ToString()));
    }

    /// <summary>Loads every language in value order (None first, which is refused), to check that each file reads.</summary>
    public void TestAllLanguages()
    {
        foreach (Languages member in Enum.GetValues<Languages>())
            LoadLanguage(member.ToString());
    }

    /// <summary>How long loading a language file takes, in milliseconds of real time.</summary>
    public double TestPerformance()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        LoadLanguage(nameof(Languages.Finnish));
        return System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Writes the language's texts, one a line with line breaks as spaces, for translators to read.</summary>
    public void PrintTranslationsToFile(Languages language, string filename)
    {
        LoadLanguage(language.ToString());
        Log.Info("Printing " + language + " translations to a text file @ " + filename);
        var builder = new StringBuilder("Translations for ").Append(language).Append('\n');
        foreach (string key in _strings.Keys)
            builder.Append(GetString(key).Replace('\n', ' ')).Append('\n');
        Qv.Shared.IO.DataFiles.WriteAllBytesAtomic(filename, new UTF8Encoding(false).GetBytes(builder.ToString()));
    }

    static bool TryParseLanguageName(string name, out Languages language)
    {
        foreach (Languages member in Enum.GetValues<Languages>())
        {
            if (member.ToString() == name)
            {
                language = member;
                return true;
            }
        }
        language = Languages.None;
        return false;
    }
}
