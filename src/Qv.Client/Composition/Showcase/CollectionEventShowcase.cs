using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Modes.Classic;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Client.Screens;
using Qv.Client.Screens.Classic;
using Qv.Client.Progression;

namespace Qv.Client.Composition.Showcase;

/// <summary>Smoke scenes: the lobby with the collection event's requirements popup, and the event arena page.</summary>
public static class CollectionEventShowcase
{
    public const string RequirementsScene = "RequirementsPopupDemo";
    public const string ArenaPageScene = "CollectionArenaPageDemo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(RequirementsScene, scene => Build(scene, arenaPage: false));
        registry.Register(ArenaPageScene, scene => Build(scene, arenaPage: true));
    }

    static void Build(Scene scene, bool arenaPage)
    {
        // The lobby's first-visit explanation would cover the popup.
        if (scene.World.GetSystem<SettingsStore>() is { } store)
            store.SetInt(ArcadeMenu.OfflineTutorialKey, 1);
        // Prices come from the remote settings, which the splash screen brings in a real start.
        if (RemoteSettingsManager.Instance is null)
            scene.CreateObject(nameof(RemoteSettingsManager)).AddComponent<RemoteSettingsManager>();
        MenuScene.Build(scene);
        MenuHandler.EnsureIn(scene);
        scene.CreateObject("CollectionEventShowcaseDriver").AddComponent<CollectionEventShowcaseDriver>().arenaPage = arenaPage;
    }
}

/// <summary>Once the lobby is up, opens the requirements of the event's reward, or lays the page of an arena not owned over it.</summary>
public sealed class CollectionEventShowcaseDriver : Component
{
    public bool arenaPage;
    bool _shown;

    protected override void Update()
    {
        if (_shown || AsyncMenuHandler.Instance is not { IsTransitionInProgress: false, CurrentMenu: not null })
            return;
        _shown = true;
        if (ResourceManagerMono.Instance is not { } resources || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        if (arenaPage)
        {
            ArenaContentInfoScriptable[] arenas = resources.ArenaContentInfoArray;
            if ((arenas.FirstOrDefault(a => !a.IsOwned) ?? arenas.FirstOrDefault()) is not { } arena)
                return;
            SceneObject layer = Object.Scene.CreateObject("ArenaPageLayer");
            layer.AddComponent<Qv.Engine.UI.Canvas>().SortOrder = 900;
            UIBuild.Image(UIBuild.Node(layer, "Dim", new Vector2(0.5f, 0.5f), new Vector2(4000f, 4000f)), null, new Qv.Engine.Rendering.Color(0.02f, 0.04f, 0.09f, 0.6f), raycast: true);
            EventCollectionArenaPage.Build(layer, arena, new Vector2(620f, 520f));
            // The page's host lays the collection book's crafting dialog beside it.
            Garage.Collection.InventoryDialogManager.Create(layer);
            return;
        }
        if (!player.Events.TryGetActiveCollectionEvent(player, out LogicCollectionEventInfo? active) || active.Reward?.MaybeRef?.Helmets is not { Count: > 0 } helmets
            || resources.GetHelmetContentInfo(LegacyId.GetFor(helmets[0])) is not { } helmet)
            return;
        var button = Object.AddComponent<UnlockItemRequirementsInfoButton>();
        button.item = helmet;
        button.OpenInfoPopup();
    }
}
