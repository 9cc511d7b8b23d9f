using System.Text.RegularExpressions;
using Qv.Client.Localization;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Services;

/// <summary>
/// Our side of the publisher SDK's word checks: the word filter (the shipped bad-word list plus web
/// addresses) and the text validation service, which answers with the same verdict on the next frame.
/// </summary>
public static partial class JadeportWords
{
    static readonly Lock s_lock = new();
    static BadWordFilter? s_filter;
    static string? s_filterRoot;

    [GeneratedRegex(@"https?://|www\.|[\p{L}\p{Nd}-]+\s*(\.|。|点)\s*(com|net|org|cn|io|gg|me|co|info|biz|xyz|top|app|dev|tv|cc)\b",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, matchTimeoutMilliseconds: 200)]
    private static partial Regex WebAddress();

    /// <summary>True when <paramref name="text"/> holds a listed bad word or a web address.</summary>
    public static bool ContainsBadWordOrDomain(World world, string text)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (WebAddress().IsMatch(text ?? ""))
            return true;
        return Filter(world)?.IsBadWord(text) ?? false;
    }

    /// <summary>
    /// A chat line as members see it: listed bad words and web addresses written over with asterisks.
    /// Without the word list (no asset store) only the addresses are.
    /// </summary>
    public static string ReplaceBadWordsAndDomains(World world, string text)
    {
        ArgumentNullException.ThrowIfNull(world);
        string result = WebAddress().Replace(text ?? "", match => new string('*', match.Length));
        return Filter(world)?.Replace(result) ?? result;
    }

    /// <summary>Asks the validation service about <paramref name="text"/>; the listener hears on the next frame.</summary>
    public static void ValidateText(World world, string text, WordsApiListener listener)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(listener);
        int code = ContainsBadWordOrDomain(world, text) ? 1 : 0;
        // Work posted while the main thread pumps runs a frame later: posting twice lands in the next frame.
        world.MainThread.Post(_ => world.MainThread.Post(_ => listener.OnResult(code), null), null);
    }

    static BadWordFilter? Filter(World world)
    {
        if (world.GetSystem<AssetStore>() is not { } assets)
            return null;
        lock (s_lock)
        {
            if (s_filter is null || s_filterRoot != assets.ContentRoot)
            {
                s_filter = new BadWordFilter(assets);
                s_filterRoot = assets.ContentRoot;
            }
            return s_filter;
        }
    }
}
