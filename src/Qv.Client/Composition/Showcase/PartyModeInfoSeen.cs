using Qv.Client.App;
using Qv.Client.Modes.Classic;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Shared.Actions;
using Qv.Client.Screens.Classic;

namespace Qv.Client.Composition.Showcase;

/// <summary>
/// Smoke scenes open the lobby as a returning player would: its first-visit explanation counts as
/// seen both where an offline session keeps it (the device) and where an online one does (the
/// player), else it covers the screen the scene is there to show.
/// </summary>
public sealed class PartyModeInfoSeen : Component
{
    public static void MarkIn(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.World.GetSystem<SettingsStore>() is { } store)
            store.SetInt(ArcadeMenu.OfflineTutorialKey, 1);
        scene.CreateObject(nameof(PartyModeInfoSeen)).AddComponent<PartyModeInfoSeen>();
    }

    protected override void Start()
    {
        if (OnlineManager.Instance is { } online)
            online.OnUserStateManagerReady += MarkSeen;
        MarkSeen();
    }

    protected override void OnDestroy()
    {
        if (OnlineManager.Instance is { } online)
            online.OnUserStateManagerReady -= MarkSeen;
    }

    // As soon as the session has its player, before the lobby that waits for it opens.
    void MarkSeen()
    {
        if (UserStateManager.Instance is { PlayerModel: { } player } users && !player.Tutorial.HasSeenGuideItem(ArcadeMenu.Info2PGuideItem))
            users.ExecuteAction(new LogicMarkGuideItemSeenAction(ArcadeMenu.Info2PGuideItem));
    }
}
