using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Content;

/// <summary>Loads the templates that content records name by resource path.</summary>
static class ContentTemplates
{
    /// <summary>
    /// The cached template, else the one at <paramref name="resourcePath"/>; a path that names nothing
    /// leaves the cache empty, so the next call tries again.
    /// </summary>
    public static ObjectTemplate? Load(AssetStore assets, string resourcePath, ref ObjectTemplate? cache)
    {
        if (cache == null && resourcePath.Length > 0)
            cache = assets.LoadResourceTemplate(resourcePath);
        return cache;
    }

    /// <summary>Whether a template file stands at <paramref name="path"/>; an empty or malformed path names none.</summary>
    public static bool FileExists(AssetStore assets, string path)
    {
        if (path.Length == 0)
            return false;
        try
        {
            return AssetStore.FindFile(assets.ContentRoot, AssetStore.ResourceKey(path), AssetStore.TemplateExtension) != null;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
