using Qv.Engine.Assets;
using Qv.Engine.Rendering.Text;

namespace Qv.Client.Localization;

/// <summary>A language file read and parsed away from the main thread, with its characters marked in the font that draws them.</summary>
public sealed record PreparedLanguage(string ContentRoot, Languages Language, Dictionary<string, string> Strings, Font GlyphsMarkedIn);

/// <summary>
/// Reads and parses the first language on a worker while the window opens, and marks its characters in
/// the font, so the text service's wake only takes the table. A failure gives nothing: the service then
/// reads the file itself and reports what is wrong as ever.
/// </summary>
public static class LanguageWarmUp
{
    /// <summary>The language every client starts in.</summary>
    public const Languages FirstLanguage = Languages.ChineseSimplified;

    /// <summary>Starts reading <paramref name="language"/> from the files under <paramref name="contentRoot"/>.</summary>
    public static Task<PreparedLanguage?> Start(string contentRoot, Languages language = FirstLanguage)
    {
        string root = Path.GetFullPath(contentRoot);
        return Task.Run(() => Prepare(root, language));
    }

    internal static PreparedLanguage? Prepare(string contentRoot, Languages language)
    {
        try
        {
            string key = AssetStore.ResourceKey(LocalizationManager.LocalizationFolder + language);
            if (AssetStore.FindFile(contentRoot, key, AssetStore.TextExtension) is not { } path)
                return null;
            var strings = new Dictionary<string, string>(StringComparer.Ordinal);
            LocalizationManager.ReadLanguageText(File.ReadAllText(path), language.ToString(), strings);
            Font font = Font.Default;
            foreach (string text in strings.Values)
                font.Require(text);
            return new PreparedLanguage(contentRoot, language, strings, font);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
