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

    /// <summary>
    /// As <see cref="Load"/>, but a component that no registered type answers to is taken out of the
    /// template as it is first loaded, logged with the template and the name, so the rest still builds.
    /// </summary>
    public static ObjectTemplate? LoadKnownComponents(AssetStore assets, string resourcePath, ref ObjectTemplate? cache)
    {
        if (cache != null)
            return cache;
        cache = Load(assets, resourcePath, ref cache);
        if (cache != null)
            DropUnknownComponents(cache, resourcePath, cache.Name);
        return cache;
    }

    /// <summary>Removes components of unregistered types from <paramref name="template"/> and its children; returns how many.</summary>
    public static int DropUnknownComponents(ObjectTemplate template, string source, string path)
    {
        int dropped = template.Components.RemoveAll(component =>
        {
            if (ComponentTypes.TryGet(component.Type, out _))
                return false;
            Log.Error($"#ContentTemplates - template '{source}', object '{path}': no component '{component.Type}'; the piece is left out");
            return true;
        });
        foreach (ObjectTemplate child in template.Children)
            dropped += DropUnknownComponents(child, source, path + "/" + child.Name);
        return dropped;
    }
}
