/*
 * Runs a video search in steps that hand over through fields. Fetch sends the query; its answer is
 * stored in _json and parsed by HandleJson on a worker, which fills the result fields and then
 * sets _parseState to 1. Update polls that state, asks for the thumbnail, and later turns the
 * decoded image into a texture. A fetch reports its end through LoadComplete followed by
 * DoOnFetchComplete, or through LoadFailed, so subscribe before fetching.
 */
using System.Text.Json;
using Qv.Backend.Protocol;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Services.Video;

/// <summary>
/// Turns a video search into one shared video: asks our server, picks one of the results on a worker
/// thread (the first for a world record, else any of them), then fetches its thumbnail.
/// </summary>
public sealed class EveryplayVideoFetcher : Component
{
    public delegate void FetcherEvent(EveryplayVideoFetcher fetcher);

    /// <summary>Our server's search and video pages, as the links of the shared videos name them.</summary>
    public const string SearchAddress = "qv://videos/search?type=video&game_id=crashmoor&";
    public const string VideoPageAddress = "qv://videos/watch?v=";

    static readonly Action s_noFetchHandler = () => { };

    ThreadObject? _thread;
    /// <summary>
    /// Set by the search answer and read by the worker, hence volatile.
    /// </summary>
    volatile string? _json;
    string? _thumbURL;
    string? _videoId;
    string? _title;
    string? _username;
    string? _userId;
    string? _videoUrl;
    Texture? _texture;
    JsonElement _node;
    string _query = "";
    /// <summary>
    /// Written by the worker and by Update, so it is accessed through Volatile.
    /// </summary>
    int _parseState;
    bool _topClipOnly;
    /// <summary>
    /// Id of the latest request, search or thumbnail alike; 0 means none was sent.
    /// </summary>
    int _request;
    Task<Image>? _decoding;

    public string testQuery = "";
    /// <summary>
    /// Starts true so that Update does not take the time before the first parse for a search that
    /// found nothing.
    /// </summary>
    public volatile bool videoFound = true;

    FetcherEvent? _loadComplete;
    FetcherEvent? _loadFailed;
    Action? _doOnFetchComplete = s_noFetchHandler;

    public event FetcherEvent? LoadComplete
    {
        add => Swap(ref _loadComplete, value, add: true);
        remove => Swap(ref _loadComplete, value, add: false);
    }

    public event FetcherEvent? LoadFailed
    {
        add => Swap(ref _loadFailed, value, add: true);
        remove => Swap(ref _loadFailed, value, add: false);
    }

    public event Action? DoOnFetchComplete
    {
        add => Swap(ref _doOnFetchComplete, value, add: true);
        remove => Swap(ref _doOnFetchComplete, value, add: false);
    }

    public string? Topic => _title;
    public string? Username => _username;
    public string? UserId => _userId;
    public string? VideoId => _videoId;
    public string? VideoUrl => _videoUrl;
    public Texture? Texture => _texture;

    /// <summary>The search the last fetch made.</summary>
    public string Query => _query;

    /// <summary>0 idle, 1 a video chosen and waiting for its thumbnail, 2 thumbnail asked for.</summary>
    public int ParseState => Volatile.Read(ref _parseState);

    protected override void Start() => EnsureThread();

    /// <summary>
    /// Stops both things that may be under way, the parse and the open request; the answer handlers
    /// check IsDestroyed as well.
    /// </summary>
    protected override void OnDestroy()
    {
        _thread?.Abort();
        VideoServerRequests.Forget(_request);
    }

    public void FetchVideoWithFullQuery(string query, bool isWorldRecord)
    {
        _topClipOnly = isWorldRecord;
        // Only the Query property uses the full address; the request itself gets the bare query.
        _query = SearchAddress + query;
        Fetch(query);
    }

    public void FetchVideoWithQuery(string query, int limit, int offset, string sort)
    {
        // For example "level=3" with limit 10, offset 0 and sort "new" becomes
        // "level=3&limit=10&offset=0&sort=new".
        string full = query + "&limit=" + limit.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + "&offset=" + offset.ToString(System.Globalization.CultureInfo.InvariantCulture) + "&sort=" + sort;
        _query = SearchAddress + full;
        Fetch(full);
    }

    /// <summary>The chosen video's page; the replay card opens it.</summary>
    public string? ButtonSelected() => _videoId != null ? VideoPageAddress + _videoId : null;

    void Fetch(string query)
    {
        EnsureThread();
        // Must come before _request is overwritten, or the id of the older request would be lost.
        VideoServerRequests.Forget(_request);
        _request = VideoServerRequests.Search(query, answer =>
        {
            if (IsDestroyed)
                return;
            if (answer.Error != null || string.IsNullOrEmpty(answer.Json))
            {
                Log.Warning("#EveryplayVideoFetcher - Search refused: " + (answer.Error ?? "no answer"));
                Failed();
                return;
            }
            // Stored before the thread starts, because HandleJson reads it there.
            _json = answer.Json;
            // One job per thread object: each answer is parsed by a fresh one.
            _thread = null;
            EnsureThread();
            _thread!.Start();
        });
        // LoadFailed is raised here inside the caller's own fetch call, not on a later Update.
        if (_request == 0)
        {
            Log.Warning("#EveryplayVideoFetcher - No session to search in");
            Failed();
        }
    }

    void EnsureThread()
    {
        if (_thread != null)
            return;
        _thread = new ThreadObject();
        _thread.AsyncCall += HandleJson;
    }

    /// <summary>The worker's job: picks a video of the answer; any of them, the first for a world record.</summary>
    void HandleJson()
    {
        string? json = _json;
        try
        {
            // An empty array or a root that is not an array falls through to videoFound = false,
            // the same end as text that is not JSON.
            if (json != null && JsonDocument.Parse(json).RootElement is { ValueKind: JsonValueKind.Array } results && results.GetArrayLength() > 0)
            {
                int count = results.GetArrayLength();
                // A world record takes index 0 and so relies on the order of the answer.
                int index = _topClipOnly ? 0 : App.RepeatableRun.Next(count);
                JsonElement node = results[index];
                videoFound = true;
                _node = node.Clone();
                _thumbURL = Text(node, "preview_thumbnail");
                _videoId = Text(node, "id");
                _title = Text(node, "title");
                if (node.TryGetProperty("user", out JsonElement user) && user.ValueKind == JsonValueKind.Object)
                {
                    _username = Text(user, "username");
                    _userId = Text(user, "id");
                }
                else
                {
                    // Blank names replace those of the video chosen before.
                    _username = "";
                    _userId = "";
                }
                _videoUrl = VideoPageAddress + _videoId;
                // Comes last: the volatile write makes the fields set above visible to an Update
                // that reads 1. An aborted job does not publish its choice.
                if (_thread?.IsAborted != true)
                    Volatile.Write(ref _parseState, 1);
                return;
            }
        }
        catch (JsonException e)
        {
            Log.Warning("#EveryplayVideoFetcher - The answer is not JSON: " + e.Message);
        }
        videoFound = false;
    }

    /// <summary>
    /// A missing key gives "", a string its text, and another kind its ToString form, so a numeric
    /// id 42 becomes "42".
    /// </summary>
    static string Text(JsonElement node, string key) =>
        node.TryGetProperty(key, out JsonElement value) ? value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : value.ToString() : "";

    protected override void Update()
    {
        // Dropping the thread below makes this condition false on the next pass, so one empty
        // search fails once.
        if (_thread is { } thread && thread.IsDone && !videoFound && Volatile.Read(ref _parseState) == 0)
        {
            // Nothing found is a failed query: whoever waits on it hears so.
            _thread = null;
            Failed();
            return;
        }
        if (Volatile.Read(ref _parseState) == 1)
        {
            // Set before the call, since FetchThumbnail may reach Loaded at once and reset the
            // state to 0, which a later write of 2 would undo.
            Volatile.Write(ref _parseState, 2);
            FetchThumbnail();
        }
        if (_decoding is { IsCompleted: true } decoding)
        {
            // Cleared first so that one decode is handled once.
            _decoding = null;
            if (decoding.IsCompletedSuccessfully)
            {
                _texture = Texture.FromImage(decoding.Result, "video thumbnail " + _videoId);
                Loaded();
            }
            else
            {
                // A picture that cannot be decoded still completes the fetch, as the video itself
                // was found.
                Log.Warning("#EveryplayVideoFetcher - The thumbnail is not a picture: " + decoding.Exception?.InnerException?.Message);
                Loaded();
            }
        }
    }

    void FetchThumbnail()
    {
        // The thumbnail address only decides whether to ask; the request names the video by its
        // id. Without an address the fetch counts as failed.
        if (string.IsNullOrEmpty(_thumbURL) || _videoId == null)
        {
            Failed();
            return;
        }
        _request = VideoServerRequests.Thumbnail(_videoId, answer =>
        {
            if (IsDestroyed)
                return;
            if (answer.Png is not { Length: > 0 } png)
            {
                // The video stays chosen; its card shows it without a picture.
                Loaded();
                return;
            }
            // Decoding runs as a task, and Update picks up the result to create the texture.
            _decoding = App.RepeatableRun.Load(() => Png.Decode(png, "thumbnail of " + answer.VideoId));
        });
        if (_request == 0)
            Loaded();
    }

    void Loaded()
    {
        // Back to idle before the handlers run, so they see ParseState 0 and may start another
        // fetch.
        Volatile.Write(ref _parseState, 0);
        _loadComplete?.Invoke(this);
        _doOnFetchComplete?.Invoke();
    }

    /// <summary>
    /// DoOnFetchComplete is not raised on failure; a caller that must hear of both ends needs
    /// LoadFailed too.
    /// </summary>
    void Failed() => _loadFailed?.Invoke(this);

    /// <summary>
    /// Adds or removes a handler without a lock. Delegates are immutable, so a new list is built
    /// and stored only if the field still holds the one it was built from. If two threads add A and
    /// B at once, the loser finds the field changed, reads it again and stores both.
    /// </summary>
    static void Swap<T>(ref T? field, T? value, bool add) where T : Delegate
    {
        while (true)
        {
            T? current = field;
            T? next = (T?)(add ? Delegate.Combine(current, value) : Delegate.Remove(current, value));
            // CompareExchange returns what the field held; the same reference as current means the
            // swap took place.
            if (ReferenceEquals(Interlocked.CompareExchange(ref field, next, current), current))
                return;
        }
    }
}
