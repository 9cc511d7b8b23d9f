using Qv.Client.App;
using Qv.Client.Screens;
using Qv.Client.Screens.Classic;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Client.Progression;

namespace Qv.Client.Composition.Showcase;

/// <summary>
/// Smoke scenes: the lobby with the rift event's hot-streak popup (five wins in a row) and with the
/// monthly arena popup. The popups are filled from the running rift event, else the first of the
/// configuration, and shown as the menu shows them; nothing is remembered as announced.
/// </summary>
public static class ZipStreakPopupsShowcase
{
    public const string StreakScene = "ZipStreakPopupDemo";
    public const string MonthlyScene = "MonthlyArenaPopupDemo";
    public const int ShownStreak = 5;

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(StreakScene, scene => Build(scene, Popups.vavaviZaVevivozevCombined));
        registry.Register(MonthlyScene, scene => Build(scene, Popups.vavaviZaVevivozevMonthlyArena));
    }

    static void Build(Scene scene, Popups popup)
    {
        // The lobby's first-visit explanation would cover the popup.
        if (scene.World.GetSystem<SettingsStore>() is { } store)
            store.SetInt(ArcadeMenu.OfflineTutorialKey, 1);
        MenuScene.Build(scene);
        MenuHandler.EnsureIn(scene);
        scene.CreateObject("ZipStreakPopupDriver").AddComponent<ZipStreakPopupDriver>().popup = popup;
    }
}

/// <summary>Shows the scene's popup once the lobby is up and the player is known.</summary>
public sealed class ZipStreakPopupDriver : Component
{
    public Popups popup = Popups.vavaviZaVevivozevCombined;
    bool _shown;

    protected override void Update()
    {
        if (_shown || AsyncMenuHandler.Instance is not { IsTransitionInProgress: false, CurrentMenu: not null }
            || !UserStateManager.TryGetPlayer(out PlayerModel? player) || MenuHandler.Instance is not { } menus)
            return;
        _shown = true;
        LogicZaveVodezeEventInfo? rift = player.Events.TryGetCurrentZaveVodezeEvent(player, out LogicZaveVodezeEventInfo? current)
            ? current
            : player.GameConfig.ZaveVodezeEventInfos.Values.FirstOrDefault();
        if (rift == null || menus.GetPopup(popup) is not { } shown)
        {
            Log.Error("#ZipStreakPopupDriver - No rift event or no popup to show");
            return;
        }
        string title;
        if (popup == Popups.vavaviZaVevivozevMonthlyArena)
        {
            shown.GetComponent<ZipstreakMonthlyArenaPopup>()?.Fill(player, rift);
            title = "zipstreak_monthly_title";
        }
        else
        {
            shown.GetComponent<ZipStreakCombinedPopup>()?.Fill(ZipStreakPopupsShowcase.ShownStreak, player, rift);
            title = "zipstreak_combined_title";
        }
        shown.Init(UIBuild.Text(title), "", "", "", "", null, default, shown.Hide, shown.Hide, -1f);
        menus.ShowPopup(shown, false, false);
    }
}
