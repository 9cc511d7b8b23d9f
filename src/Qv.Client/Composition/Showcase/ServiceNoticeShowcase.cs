using System.Collections;
using Qv.Client.App;
using Qv.Client.Screens.Showcase;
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

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(MaintenanceScene, scene => SidebarShowcasePages.Build(scene, AnnounceMaintenance));
        registry.Register(UpdateScene, scene => SidebarShowcasePages.Build(scene, RequireUpdate));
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
