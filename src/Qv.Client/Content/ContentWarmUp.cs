using Qv.Engine.Assets;

namespace Qv.Client.Content;

/// <summary>
/// Reads the content records once on a worker thread while the window opens. The first read in a
/// process compiles the JSON readers of every record type, which would otherwise hold up the splash's
/// first frame; the splash's own read, on the main thread, then finds them compiled. Nothing read here is
/// kept, and a failure is left for that read to report.
/// </summary>
public static class ContentWarmUp
{
    /// <summary>Starts the reading from the files under <paramref name="contentRoot"/>; the task gives the records read, or null when they could not be.</summary>
    public static Task<ContentInfoReferences?> Start(string contentRoot) => Task.Run(() => Read(contentRoot));

    static ContentInfoReferences? Read(string contentRoot)
    {
        string? ReadText(string resourcePath) =>
            AssetStore.FindFile(contentRoot, AssetStore.ResourceKey(resourcePath), AssetStore.TextExtension) is { } path
                ? File.ReadAllText(path)
                : null;
        try
        {
            ContentInfoReferences references = ContentInfoReferences.Load(ReadText);
            RegistryAssets.Load(ReadText);
            return references;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
