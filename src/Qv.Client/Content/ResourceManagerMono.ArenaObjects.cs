using Qv.Engine;
using Qv.Engine.Scenes;

namespace Qv.Client.Content;

// Shared match objects by key, and the templates of arena props.
public sealed partial class ResourceManagerMono
{
    /// <summary>The template of the first shared match object registered under <paramref name="id"/>; nothing, logged, without one.</summary>
    public ObjectTemplate? GetMultiplayerArenaObject(ObjectSpawner.Spawnable id)
    {
        foreach (MultiplayerArenaObjectEntry entry in References.MultiplayerArenaObjects)
        {
            if (entry.Name != id)
                continue;
            if (Assets is { } assets && entry.Object(assets) is { } template)
                return template;
            break;
        }
        Log.Warning(string.Format("ResourceManagerMono - Unable to find MultiplayerArenaObject {0}", id));
        return null;
    }

    /// <summary>The prop's template (its regional replacement's where the region hides it); nothing without one.</summary>
    public ObjectTemplate? GetArenaPropTemplate(ArenaPropID id) =>
        Assets is { } assets ? GetArenaPropInfo(id)?.Prefab(assets) : null;
}
