using Qv.Client.App;
using Qv.Engine;

namespace Qv.Client.Services;

/// <summary>A link handed to the game: its full text, its raw query (without "?") and its query pairs in link order, decoded.</summary>
public sealed record DeepLink(string Text, string RawQuery, IReadOnlyList<KeyValuePair<string, string>> Parameters)
{
    /// <summary>The value of the first pair with exactly <paramref name="key"/>; false when the link has none.</summary>
    public bool TryGetValue(string key, out string value)
    {
        foreach (KeyValuePair<string, string> pair in Parameters)
        {
            if (string.Equals(pair.Key, key, StringComparison.Ordinal))
            {
                value = pair.Value;
                return true;
            }
        }
        value = "";
        return false;
    }

    /// <summary>
    /// Reads a link of the game's scheme: null for any other text. Percent escapes are decoded and a plus
    /// stays a plus; a pair without "=" has an empty value; empty pairs are skipped.
    /// </summary>
    public static DeepLink? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        text = text.Trim();
        if (text.Length > DeepLinkService.MaxLinkLength || !text.StartsWith(DeepLinkService.Scheme, StringComparison.OrdinalIgnoreCase))
            return null;
        int query = text.IndexOf('?', StringComparison.Ordinal);
        int fragment = text.IndexOf('#', StringComparison.Ordinal);
        if (fragment >= 0 && fragment < query)
            query = -1;
        string raw = query < 0 ? "" : fragment > query ? text[(query + 1)..fragment] : text[(query + 1)..];
        var pairs = new List<KeyValuePair<string, string>>();
        foreach (string part in raw.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int equals = part.IndexOf('=', StringComparison.Ordinal);
            string key = equals < 0 ? part : part[..equals];
            string value = equals < 0 ? "" : part[(equals + 1)..];
            pairs.Add(new(Uri.UnescapeDataString(key), Uri.UnescapeDataString(value)));
        }
        return new DeepLink(text, raw, pairs);
    }
}

/// <summary>
/// The desktop's deep-link service: the link the game was started with (<c>--link</c>), and links a later
/// start of the executable hands over through the data folder's link inbox while this one runs. Listeners
/// get every link on the main thread, in the order they came.
/// </summary>
public sealed class DeepLinkService : SingletonBase<DeepLinkService>
{
    /// <summary>The game's link scheme and authority; links of any other start are not the game's.</summary>
    public const string Scheme = "tallowind://crashmoor";

    /// <summary>Longer texts are not links a page or a notice would send.</summary>
    public const int MaxLinkLength = 2048;

    /// <summary>The data folder's sub-folder a later start writes its link into.</summary>
    public const string InboxFolderName = "links";

    const float InboxCheckSeconds = 0.5f;
    const int MaxLinksPerCheck = 8;

    // Set at assembly, taken by the service when it starts.
    static readonly StateSlot<string?> s_launchLink = new();
    static readonly StateSlot<string?> s_dataFolder = new();

    // Some file systems keep a folder's time to 2 s.
    static readonly TimeSpan FolderTimeStep = TimeSpan.FromSeconds(2);

    string? _inbox;
    float _nextCheck;
    DateTime _listedChange = DateTime.MinValue;

    /// <summary>Raised for every delivered link.</summary>
    public event Action<DeepLink>? LinkActivated;

    /// <summary>The link the game was started with; empty when it was not started by a link.</summary>
    public string LaunchLink { get; private set; } = "";

    /// <summary>What the assembly hands the service: the start's link (may be null) and the data folder whose inbox it reads.</summary>
    public static void Configure(string? launchLink, string? dataFolder)
    {
        s_launchLink.Value = launchLink;
        s_dataFolder.Value = dataFolder;
    }

    protected override void OnAwake()
    {
        string? launch = s_launchLink.Value;
        s_launchLink.Value = null;
        if (DeepLink.Parse(launch) is { } link)
            LaunchLink = link.Text;
        else if (!string.IsNullOrWhiteSpace(launch))
            Log.Warning("#DeepLinkService - Not a link of " + Scheme + ", ignored");
        if (s_dataFolder.Value is { } folder)
            _inbox = Path.Combine(folder, InboxFolderName);
    }

    /// <summary>Delivers <paramref name="text"/> to the listeners as if it had just been opened; false when it is not a link of the game.</summary>
    public bool Deliver(string text)
    {
        if (DeepLink.Parse(text) is not { } link)
        {
            Log.Warning("#DeepLinkService - Not a link of " + Scheme + ", ignored");
            return false;
        }
        LinkActivated?.Invoke(link);
        return true;
    }

    protected override void Update()
    {
        if (_inbox == null)
            return;
        _nextCheck -= Clock.UnscaledDeltaTime;
        if (_nextCheck > 0f)
            return;
        _nextCheck = InboxCheckSeconds;
        // Listing the folder makes its names every time; the folder's own time, read for nothing,
        // changes whenever a link is moved in or taken out. A time within the file system's
        // coarsest step of now may hide a later change in the same step, so such a folder is listed.
        DateTime changed;
        try
        {
            changed = Directory.GetLastWriteTimeUtc(_inbox);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            changed = DateTime.MinValue;
        }
        if (changed == _listedChange && changed != DateTime.MinValue && DateTime.UtcNow - changed > FolderTimeStep)
            return;
        _listedChange = changed;
        foreach (string text in DeepLinkInbox.Take(_inbox, MaxLinksPerCheck))
            Deliver(text);
    }

    protected override void OnDestroy() => Unregister();
}

/// <summary>
/// The data folder's link inbox: a start of the executable that finds the game already running on its
/// data folder writes its link there (whole, through a temporary file), and the running game takes it.
/// </summary>
public static class DeepLinkInbox
{
    const string Extension = ".link";

    /// <summary>Writes <paramref name="link"/> into the inbox of <paramref name="dataFolder"/>; false (nothing written) when it is not a link of the game.</summary>
    public static bool Post(string dataFolder, string link)
    {
        if (DeepLink.Parse(link) is not { } parsed)
            return false;
        string folder = Path.Combine(dataFolder, DeepLinkService.InboxFolderName);
        Directory.CreateDirectory(folder);
        // Names sort in the order the links came; the temporary name is never read.
        string name = DateTime.UtcNow.ToString("yyyyMMddHHmmssfffffff", System.Globalization.CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N");
        string temporary = Path.Combine(folder, name + ".tmp");
        File.WriteAllText(temporary, parsed.Text);
        File.Move(temporary, Path.Combine(folder, name + Extension));
        return true;
    }

    /// <summary>Takes up to <paramref name="max"/> waiting links, oldest first, removing their files; unreadable or oversized files are removed unread.</summary>
    public static List<string> Take(string folder, int max)
    {
        var links = new List<string>();
        if (!Directory.Exists(folder))
            return links;
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*" + Extension);
        }
        catch (IOException)
        {
            return links;
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files.Take(max))
        {
            try
            {
                var info = new FileInfo(file);
                if (info.Length <= DeepLinkService.MaxLinkLength * 4)
                    links.Add(File.ReadAllText(file));
                else
                    Log.Warning("#DeepLinkInbox - An oversized link file was dropped");
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("#DeepLinkInbox - A link file could not be read: " + e.Message);
            }
        }
        return links;
    }
}
