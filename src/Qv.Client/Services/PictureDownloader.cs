using Qv.Client.Content;
using Qv.Engine.Rendering;

namespace Qv.Client.Services;

/// <summary>One picture asked for by address: done after a wait, with a texture or an error text.</summary>
public sealed class PictureRequest
{
    volatile bool _done;

    public PictureRequest(string url) => Url = url;

    public string Url { get; }
    public bool IsDone => _done;
    public Texture? Texture { get; private set; }
    public string? Error { get; private set; }
    public bool Succeeded => _done && Texture != null;

    internal void Finish(Texture? texture, string? error)
    {
        Texture = texture;
        Error = error;
        _done = true;
    }
}

/// <summary>
/// Our layer for pictures asked for by address (news, posts, video thumbnails). Our own addresses,
/// "qv://pictures/THEME/SEED", are drawn from shapes off the frame thread; the video thumbnail form
/// "qv://pictures/vi/ID/mqdefault.jpg" draws the video picture of that id. Nothing is fetched from
/// outside: any other address fails, and the caller shows its fallback.
/// </summary>
public static class PictureDownloader
{
    public const string PictureHost = "qv://pictures/";

    /// <summary>The text a link to one of our videos carries (the "video service" of the news and social tabs).</summary>
    public const string VideoServiceDomain = "qv://videos/";

    public static PictureRequest Request(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var request = new PictureRequest(url);
        if (!TryParse(url, out string theme, out string seed, out string error))
        {
            request.Finish(null, error);
            return request;
        }
        App.RepeatableRun.Load(() =>
        {
            try
            {
                request.Finish(DrawnPictures.Draw(theme, seed), null);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                request.Finish(null, e.Message);
            }
        });
        return request;
    }

    /// <summary>Reads one of our picture addresses into a drawn theme and its seed.</summary>
    public static bool TryParse(string url, out string theme, out string seed, out string error)
    {
        theme = seed = "";
        if (!url.StartsWith(PictureHost, StringComparison.Ordinal))
        {
            error = "HTTP/1.1 404 Not Found: only our own pictures are shown (" + url + ")";
            return false;
        }
        string[] path = url[PictureHost.Length..].Split('/');
        if (path.Length == 3 && path[0] == "vi" && path[1].Length > 0 && path[2] == "mqdefault.jpg")
        {
            theme = "video";
            seed = path[1];
        }
        else if (path.Length == 2 && path[1].Length > 0)
        {
            theme = path[0];
            seed = path[1];
        }
        if (!DrawnPictures.IsTheme(theme))
        {
            error = "HTTP/1.1 404 Not Found: no picture at " + url;
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>A video link's id: what follows its last "=", or the whole link when it has none.</summary>
    public static string VideoId(string link)
    {
        ArgumentNullException.ThrowIfNull(link);
        int at = link.LastIndexOf('=');
        return at < 0 ? link : link[(at + 1)..];
    }

    /// <summary>The medium-quality thumbnail of a video link, on our picture host.</summary>
    public static string ThumbnailAddress(string videoLink) => PictureHost + "vi/" + VideoId(videoLink) + "/mqdefault.jpg";

    public static bool IsVideoLink(string? url) => url != null && url.Contains(VideoServiceDomain, StringComparison.Ordinal);
}
