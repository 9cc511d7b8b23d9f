using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Elements;

/// <summary>
/// A piece of an arena that some regions show differently: when asked to, it checks at start whether
/// the player's region restricts it, and then puts the region's replacement in its place (or nothing).
/// </summary>
public sealed class ArenaElement : Component
{
    [Dependency(Optional = true)] ResourceManagerMono? _registry = null;

    public ArenaElementID _arenaElementID = ArenaElementID.None;
    public bool _checkRestrictionsAtStartUp;

    public ArenaElementID ArenaElementID => _arenaElementID;

    protected override void Start()
    {
        if (!_checkRestrictionsAtStartUp || _registry is not { } registry)
            return;
        if (!registry.ArenaElementsLookUpTable.ContainsKey(_arenaElementID) || !registry.IsRestrictedArenaElement(_arenaElementID))
            return;
        if (registry.GetArenaElementInfo(_arenaElementID) is { } replacement
            && World.GetSystem<AssetStore>()?.LoadResourceTemplate(Qv.Client.Match.PlayingField.ArenaLoader.ArenaElementFolder + replacement.ID) is { } template)
        {
            // Placed where the element stands in its parent, as the arena template lays it out.
            TemplateLoader.Instantiate(template, World, Transform.LocalPosition, 0f, Transform.Parent);
        }
        Object.Destroy();
    }
}
