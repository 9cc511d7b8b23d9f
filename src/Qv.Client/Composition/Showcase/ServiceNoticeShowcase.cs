using System.Collections;
using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Shared.Values;

namespace Qv.Client.Composition.Showcase;

/// <summary>
/// The service notices over the lobby: the maintenance banner as our server's announcement brings it,
/// and the update dialog of a version the server no longer plays with.
/// </summary>
public static class ServiceNoticeShowcase
{
    public const string MaintenanceScene = "MaintenanceBannerDemo";
    public const string UpdateScene = "UpdateDialogDemo";
    public const string OfflineLobbyScene = "LobbyOfflineDemo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(MaintenanceScene, scene => SidebarShowcasePages.Build(scene, AnnounceMaintenance));
        registry.Register(UpdateScene, scene => SidebarShowcasePages.Build(scene, RequireUpdate));
        registry.Register(OfflineLobbyScene, scene => SidebarShowcasePages.Build(scene, GoOfflineForMaintenance));
    }

    // The in-process server announces a maintenance two hours ahead; its message reaches the session like any other.
    static void AnnounceMaintenance(Scene scene)
    {
        OnlineManager online = OnlineManager.Require();
        if (online.OfflineServer?.Server is not { } server)
        {
            Log.Warning("#ServiceNoticeShowcase - No in-process server to announce a maintenance");
            return;
        }
        MetaTime now = server.Options.Now();
        server.ScheduleMaintenance(now + MetaDuration.FromHours(2), now + MetaDuration.FromHours(3));
        scene.CreateObject("MaintenanceWatch").AddComponent<ShowcaseMaintenanceWatch>();
    }

    // The in-process server goes into maintenance; the player takes offline play and lands in the arcade,
    // whose connection corner says why while the server turns the background reconnects away.
    static void GoOfflineForMaintenance(Scene scene)
    {
        OnlineManager online = OnlineManager.Require();
        if (online.OfflineServer?.Server is not { } server)
        {
            Log.Warning("#ServiceNoticeShowcase - No in-process server to take down for maintenance");
            return;
        }
        server.SetMaintenance(true);
        scene.CreateObject("OfflineChoice").AddComponent<ShowcaseOfflineChoice>();
    }

    // The state the login answer of a server that wants a newer version leaves.
    static void RequireUpdate(Scene scene)
    {
        GameManager game = GameManager.Require();
        const string forced = "3.15.0";
        game.qvStoreInfo = new QVStoreInfo
        {
            currentStoreVersion = forced,
            forcedUpdateVersion = forced,
            versionStatus = QVStoreInfo.StatusOf(GameManager.CurrentBundleVersionWithoutBuildNumber, forced, forced),
        };
        game.CheckIsVersionUpToDate();
    }
}

/// <summary>Shows the banner once the announcement has arrived, as the lifetime manager's watch does in the game.</summary>
public sealed class ShowcaseMaintenanceWatch : Component
{
    protected override void Start() => StartRoutine(Watch());

    IEnumerator Watch()
    {
        while (UI.QVDialogManager.Instance?.GetCurrentBanner is not Screens.Dialogs.MaintenanceNotification)
        {
            GameManager.Instance?.ShowMaintenanceNotice();
            yield return null;
        }
    }
}

/// <summary>Takes offline play once the session reports the maintenance, as the maintenance dialog's button does.</summary>
public sealed class ShowcaseOfflineChoice : Component
{
    protected override void Start() => StartRoutine(Choose());

    IEnumerator Choose()
    {
        while (OnlineManager.Instance?.StateStatus != OnlineStatus.MaintenanceActive)
            yield return null;
        GameManager.Require().SetupOfflineMode();
    }
}
