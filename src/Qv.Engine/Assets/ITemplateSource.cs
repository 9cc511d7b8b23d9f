using Qv.Engine.Scenes;

namespace Qv.Engine.Assets;

/// <summary>
/// Where screens load their object templates by key: the <see cref="AssetStore"/> in the game; a test
/// may add a system of its own to hold a load open for as long as it likes.
/// </summary>
public interface ITemplateSource
{
    AssetRequest<ObjectTemplate> LoadTemplateAsync(string key);

    /// <summary>Lets go of what the load of <paramref name="key"/> holds.</summary>
    void Release(string key);
}
