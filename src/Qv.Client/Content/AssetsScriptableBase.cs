using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Content;

/// <summary>
/// Base of the screens' asset tables: lookups over the key lists a table passes in, first match in
/// list order. Keys compare exactly, letter case included.
/// </summary>
public abstract class AssetsScriptableBase
{
    /// <summary>The template of the first pair with <paramref name="key"/>; nothing for a missing or empty key.</summary>
    protected static ObjectTemplate? GetPrefab(string? key, List<StringToTemplate> list)
    {
        if (string.IsNullOrEmpty(key))
            return null;
        return list.Find(pair => pair.Key == key)?.Prefab;
    }

    /// <summary>The sprite of the first pair with <paramref name="key"/>; nothing for a missing or empty key.</summary>
    protected static Sprite? GetSprite(string? key, List<StringToSprite> spriteList)
    {
        if (string.IsNullOrEmpty(key))
            return null;
        return spriteList.Find(pair => pair.Key == key)?.Sprite;
    }
}
