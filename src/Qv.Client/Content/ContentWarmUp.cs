using Qv.Engine.Assets;

namespace Qv.Client.Content;

/// <summary>The content records read from a content folder: the record list with its records, and the registry assets.</summary>
public sealed record ReadContent(string ContentRoot, ContentInfoReferences References, RegistryAssets Registry);

/// <summary>
/// Reads the content records on a worker thread while the window opens. The first read in a process
/// compiles the JSON readers of every record type, which would otherwise hold up the splash's first
/// frame; the registry manager takes what was read here instead of reading the files again. A failure
/// gives nothing, and is left for that manager's own read to report.
/// </summary>
public static class ContentWarmUp
{
    /// <summary>Starts the reading from the files under <paramref name="contentRoot"/>; the task gives what was read, or null when it could not be.</summary>
    public static Task<ReadContent?> Start(string contentRoot)
    {
        string root = Path.GetFullPath(contentRoot);
        return Task.Run(() => Read(root));
    }

    static ReadContent? Read(string contentRoot)
    {
        string? ReadText(string resourcePath) =>
            AssetStore.FindFile(contentRoot, AssetStore.ResourceKey(resourcePath), AssetStore.TextExtension) is { } path
                ? File.ReadAllText(path)
                : null;
        try
        {
            ContentInfoReferences references = ContentInfoReferences.Load(ReadText);
            return new ReadContent(contentRoot, references, RegistryAssets.Load(ReadText));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
