namespace Qv.Client.Content;

/// <summary>
/// The authored content shipped beside the executable (the repository's <c>content/</c> folder),
/// read by resource path such as "Localization/English".
/// </summary>
internal static class ContentFolder
{
    /// <summary>The folder that holds the shipped content.</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    static readonly string[] TextExtensions = { ".txt", ".json" };

    /// <summary>The text of the resource at <paramref name="resourcePath"/> (a ".txt" or ".json" file), or null.</summary>
    public static string? ReadText(string resourcePath)
    {
        foreach (string extension in TextExtensions)
        {
            string path = FullPath(resourcePath, extension);
            if (File.Exists(path))
                return File.ReadAllText(path);
        }
        return null;
    }

    /// <summary>
    /// The file of a resource path. Paths come from our own data, but a path that climbs out of the
    /// content folder is refused rather than read.
    /// </summary>
    public static string FullPath(string resourcePath, string extension)
    {
        string root = Path.GetFullPath(Root);
        string full = Path.GetFullPath(Path.Combine(root, resourcePath + extension));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"#ContentFolder - Resource path {resourcePath} leaves the content folder");
        return full;
    }
}
