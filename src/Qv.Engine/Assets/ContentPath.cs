namespace Qv.Engine.Assets;

/// <summary>
/// Turns asset keys and resource paths, which come from data, into files inside one folder. A key is
/// a relative path with "/" (or "\") between folders; empty parts, ".", "..", rooted paths, drive
/// letters and control characters are refused, so no key can name a file outside the folder.
/// </summary>
public static class ContentPath
{
    /// <summary>The key with "/" between its parts; throws <see cref="ArgumentException"/> when it is not a safe relative path.</summary>
    public static string Normalize(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length == 0)
            throw new ArgumentException("#ContentPath - An empty key names no asset", nameof(key));
        string normalized = key.Replace('\\', '/');
        if (normalized[0] == '/' || Path.IsPathRooted(key) || (normalized.Length >= 2 && normalized[1] == ':'))
            throw new ArgumentException($"#ContentPath - Key \"{key}\" is an absolute path", nameof(key));
        foreach (char c in normalized)
        {
            if (char.IsControl(c))
                throw new ArgumentException($"#ContentPath - Key \"{key}\" holds a control character", nameof(key));
        }
        foreach (string part in normalized.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..")
                throw new ArgumentException($"#ContentPath - Key \"{key}\" has an empty, \".\" or \"..\" part", nameof(key));
        }
        return normalized;
    }

    /// <summary>The full path of <paramref name="key"/> (plus <paramref name="extension"/>) under <paramref name="root"/>.</summary>
    public static string Combine(string root, string key, string extension = "")
    {
        string fullRoot = Path.GetFullPath(root);
        string full = Path.GetFullPath(Path.Combine(fullRoot, Normalize(key) + extension));
        // Normalize already refuses every way out; this guards against a root that ends oddly.
        if (!full.StartsWith(Path.TrimEndingDirectorySeparator(fullRoot) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"#ContentPath - Key \"{key}\" leaves {fullRoot}", nameof(key));
        return full;
    }
}
