using Qv.Engine.Scenes;

namespace Qv.Engine.Assets;

/// <summary>
/// Loads content by key from the content folder shipped beside the executable: asset-store keys such
/// as "Assets/Menus/Settings" are paths under the content folder, resource paths such as
/// "Level Items/Saw" are paths under its <see cref="ResourcesFolder"/>. Object templates (menus, dialogs,
/// cars, arena items) are files in the one template format, read by <see cref="TemplateLoader"/>; the
/// store hands out the parsed template and the caller instantiates it. Loads are cached per file until
/// <see cref="Release"/>; asynchronous loads read on a worker thread and complete on the main thread.
/// Keys come from data, so a key that would leave the content folder is refused. Lookups that find
/// nothing log an error naming the key and answer null.
/// </summary>
public sealed class AssetStore : IEngineSystem, ITemplateSource
{
    public const string ResourcesFolder = "Resources";

    /// <summary>Text assets may leave out this extension from their key.</summary>
    public const string TextExtension = ".txt";

    /// <summary>Template files may leave out this extension from their key.</summary>
    public const string TemplateExtension = ".json";

    private static readonly string[] KeyExtensions = ["", TextExtension, TemplateExtension];

    private readonly World _world;
    private readonly AssetCache<string> _texts = new();
    private readonly AssetCache<byte[]> _bytes = new();
    private readonly AssetCache<ObjectTemplate> _templates = new();
    private readonly AssetCache<Rendering.Material> _materials = new();
    private readonly object _readsGate = new();
    private readonly HashSet<Task> _reads = [];

    public AssetStore(World world, string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        _world = world;
        ContentRoot = Path.GetFullPath(contentRoot);
    }

    /// <summary>The content folder beside the executable.</summary>
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public string ContentRoot { get; }

    /// <summary>The asset-store key of a resource path.</summary>
    public static string ResourceKey(string resourcePath) => ResourcesFolder + "/" + ContentPath.Normalize(resourcePath);

    /// <summary>
    /// The file of <paramref name="key"/>: the key with <paramref name="extension"/> added when that file
    /// exists, else the key as it stands; null (logged) when there is none or the key is refused.
    /// </summary>
    public string? FindFile(string key, string extension = "")
    {
        try
        {
            if (FindFile(ContentRoot, key, extension) is { } path)
                return path;
        }
        catch (ArgumentException e)
        {
            Log.Error($"#AssetStore - Refused key: {e.Message}");
            return null;
        }
        Log.Error($"#AssetStore - No asset with key \"{key}\"");
        return null;
    }

    /// <summary>
    /// The file of <paramref name="key"/> under <paramref name="contentRoot"/>, found as the store finds it;
    /// null, unlogged, when there is none. Touches no store state, so any thread may call it; a refused
    /// key throws <see cref="ArgumentException"/>.
    /// </summary>
    public static string? FindFile(string contentRoot, string key, string extension = "")
    {
        if (extension.Length > 0)
        {
            string withExtension = ContentPath.Combine(contentRoot, key, extension);
            if (File.Exists(withExtension))
                return withExtension;
        }
        string exact = ContentPath.Combine(contentRoot, key);
        return File.Exists(exact) ? exact : null;
    }

    /// <summary>The text of a text asset (UTF-8), or null.</summary>
    public string? LoadText(string key) => Load(_texts, key, FindFile(key, TextExtension), File.ReadAllText);

    public AssetRequest<string> LoadTextAsync(string key) => LoadAsync(_texts, key, FindFile(key, TextExtension), File.ReadAllText);

    /// <summary>The bytes of the file named exactly by <paramref name="key"/>, or null.</summary>
    public byte[]? LoadBytes(string key) => Load(_bytes, key, FindFile(key), File.ReadAllBytes);

    public AssetRequest<byte[]> LoadBytesAsync(string key) => LoadAsync(_bytes, key, FindFile(key), File.ReadAllBytes);

    /// <summary>
    /// The object template of <paramref name="key"/> (a menu, a dialog, a car...), or null when missing or
    /// malformed. The template is shared by everyone who loads the key: instantiate it, never change it.
    /// </summary>
    public ObjectTemplate? LoadTemplate(string key) => Load(_templates, key, FindFile(key, TemplateExtension), TemplateLoader.Load);

    /// <summary>Loads and parses a template on a worker thread; it completes on the main thread.</summary>
    public AssetRequest<ObjectTemplate> LoadTemplateAsync(string key) =>
        LoadAsync(_templates, key, FindFile(key, TemplateExtension), TemplateLoader.Load);

    public string? LoadResourceText(string resourcePath) => LoadText(ResourceKeyOrNull(resourcePath));

    public byte[]? LoadResourceBytes(string resourcePath) => LoadBytes(ResourceKeyOrNull(resourcePath));

    /// <summary>The object template at a resource path such as "Level Items/Saw", or null.</summary>
    public ObjectTemplate? LoadResourceTemplate(string resourcePath) => LoadTemplate(ResourceKeyOrNull(resourcePath));

    public AssetRequest<ObjectTemplate> LoadResourceTemplateAsync(string resourcePath) =>
        LoadTemplateAsync(ResourceKeyOrNull(resourcePath));

    /// <summary>
    /// The material at a resource path such as "Materials/GlowRed", or null. It is shared by everyone
    /// who loads it: clone it before changing it.
    /// </summary>
    public Rendering.Material? LoadResourceMaterial(string resourcePath)
    {
        string key = ResourceKeyOrNull(resourcePath);
        return Load(_materials, key, FindFile(key, TemplateExtension), static path => Rendering.Material.Parse(File.ReadAllText(path), path));
    }

    /// <summary>Forgets what was loaded for <paramref name="key"/> (under each extension); the next load reads the file again.</summary>
    public void Release(string key)
    {
        foreach (string extension in KeyExtensions)
        {
            string path;
            try
            {
                path = ContentPath.Combine(ContentRoot, key, extension);
            }
            catch (ArgumentException)
            {
                return;
            }
            _texts.Loaded.Remove(path);
            _bytes.Loaded.Remove(path);
            _templates.Loaded.Remove(path);
            _materials.Loaded.Remove(path);
        }
    }

    // A refused resource path becomes a key that FindFile refuses again and logs.
    private static string ResourceKeyOrNull(string resourcePath)
    {
        try
        {
            return ResourceKey(resourcePath);
        }
        catch (ArgumentException)
        {
            return resourcePath;
        }
    }

    private static T? Load<T>(AssetCache<T> cache, string key, string? path, Func<string, T> read) where T : class
    {
        if (path == null)
            return null;
        if (cache.Loaded.TryGetValue(path, out T? cached))
            return cached;
        T? loaded = TryRead(key, path, read);
        if (loaded != null)
            cache.Loaded[path] = loaded;
        return loaded;
    }

    private AssetRequest<T> LoadAsync<T>(AssetCache<T> cache, string key, string? path, Func<string, T> read) where T : class
    {
        if (path == null)
            return new AssetRequest<T>(key, null);
        if (cache.Loaded.TryGetValue(path, out T? cached))
            return new AssetRequest<T>(key, cached);
        if (cache.Pending.TryGetValue(path, out AssetRequest<T>? pending))
            return pending;

        var request = new AssetRequest<T>(key);
        cache.Pending.Add(path, request);
        Task posted = Task.Run(() => TryRead(key, path, read)).ContinueWith(
            done => _world.MainThread.Post(_ => FinishAsync(cache, path, request, done.Result), null),
            TaskScheduler.Default);
        lock (_readsGate)
            _reads.Add(posted);
        posted.ContinueWith(done =>
        {
            lock (_readsGate)
                _reads.Remove(done);
        }, TaskScheduler.Default);
        return request;
    }

    /// <summary>
    /// Waits until every asynchronous read started so far has been read and handed to the main thread,
    /// which finishes it at the start of its next frame. A headless run waits so that its frames do not depend on how
    /// fast the machine reads files; false when <paramref name="timeout"/> passed first.
    /// </summary>
    public bool WaitForReads(TimeSpan timeout)
    {
        Task[] reads;
        lock (_readsGate)
        {
            if (_reads.Count == 0)
                return true;
            reads = [.. _reads];
        }
        return Task.WaitAll(reads, timeout);
    }

    private static void FinishAsync<T>(AssetCache<T> cache, string path, AssetRequest<T> request, T? loaded) where T : class
    {
        cache.Pending.Remove(path);
        // A synchronous load may have cached the file meanwhile; keep one instance per file.
        if (cache.Loaded.TryGetValue(path, out T? cached))
            loaded = cached;
        else if (loaded != null)
            cache.Loaded[path] = loaded;
        request.Finish(loaded);
    }

    private static T? TryRead<T>(string key, string path, Func<string, T> read) where T : class
    {
        try
        {
            return read(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidOperationException)
        {
            Log.Error($"#AssetStore - Could not load \"{key}\" from {path}: {e.Message}");
            return null;
        }
    }

    private sealed class AssetCache<T> where T : class
    {
        public Dictionary<string, T> Loaded { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, AssetRequest<T>> Pending { get; } = new(StringComparer.Ordinal);
    }
}
