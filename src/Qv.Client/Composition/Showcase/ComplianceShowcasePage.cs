using System.Numerics;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using static Qv.Client.UI.UIBuild;
using Qv.Client.Screens.Dialogs;
using Qv.Client.UI;

namespace Qv.Client.Composition.Showcase;

/// <summary>Showcase pages of the player services: the identity dialog, the data request form and the achievements screen.</summary>
public static class ComplianceShowcasePage
{
    public const string Name = "MenuShowcaseCompliance";
    public const string DataRequestScene = "MenuShowcaseDataRequest";
    public const string AchievementsScene = "MenuShowcaseAchievements";
    public const string SettingsScene = "MenuSettings";
    public const string ConsentScene = "MenuConsent";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Name, Build);
        registry.Register(DataRequestScene, BuildDataRequest);
        registry.Register(AchievementsScene, BuildAchievements);
        registry.Register(SettingsScene, scene => BuildMenu(scene, OpenSettings));
        registry.Register(ConsentScene, scene => BuildMenu(scene, OpenConsent));
    }

    // The settings dialog as a player reaches it: over their profile in the menu.
    static void OpenSettings(Scene scene) => Social.PlayerProfileController.Open(scene).OpenSettings();

    // The consent question as a player in Europe who has not been asked sees it.
    static void OpenConsent(Scene scene)
    {
        scene.World.GetSystem<SettingsStore>()?.SetString(PlayerDataManager.CountryCodeKey, "DE");
        UserStateManager.Instance?.ExecuteAction(new Qv.Shared.Actions.SetAdConsentStatusAction(Qv.Shared.Model.LogicAdConsent.NotAsked));
        ConsentPopup.Ask(scene.World, MenuHandler.Instance);
    }

    static void BuildMenu(Scene scene, Action<Scene> open) => SidebarShowcasePages.Build(scene, open);

    // The achievements screen with a few rows under way and two done, as our server would answer.
    static void BuildAchievements(Scene scene)
    {
        Backdrop(LegacyShowcasePages.Stage(scene), "成就");
        AchievementsScreen.Open(scene.World, new AchievementManager());
        IReadOnlyList<string> keys = Qv.Backend.Protocol.AchievementKeys.All;
        AchievementsScreen.OnAchievementProgressAnswer(new Qv.Backend.Protocol.AchievementProgressAnswer
        {
            Keys = [keys[0], keys[1], keys[2], keys[3], keys[6], keys[12], keys[19]],
            PercentHundredths = [10000, 10000, 5000, 500, 3000, 7500, 10000],
        });
    }

    // The data request form, filled in as far as its send button.
    static void BuildDataRequest(Scene scene)
    {
        Backdrop(LegacyShowcasePages.Stage(scene), "个人数据");
        GDPRDataRequest form = GDPRDataRequest.Open(scene.World);
        form.OnClickDataErasure();
        form.OnClickIUnderstood();
    }

    static void Build(Scene scene)
    {
        SceneObject canvas = LegacyShowcasePages.Stage(scene);
        Backdrop(canvas, "实名认证").AddComponent<ComplianceShowcase>();
    }

    static SceneObject Backdrop(SceneObject canvas, string title)
    {
        SceneObject screen = Fill(canvas, "Screen");
        Image(screen, Sprite.Rectangle(1f, 1f, Color.Parse("#1E3A6E"), 0f) with { GradientEnd = Color.Parse("#0B1226") }, Color.White, raycast: true);
        SceneObject header = Node(screen, "Title", new Vector2(0.5f, 1f), new Vector2(560f, 76f), new Vector2(0f, -18f), new Vector2(0.5f, 1f));
        Image(header, Panel(Ink.WithAlpha(0.85f), 26f, Gold), Color.White);
        Label(header, "Label", title, 40f, Gold, new Vector2(540f, 70f));
        return screen;
    }
}

/// <summary>Runs the identity check against the desktop's service once the page has started.</summary>
public sealed class ComplianceShowcase : Component
{
    protected override void Start()
    {
        var sdk = new DesktopJadeportIdentity(World.GetSystem<SettingsStore>());
        ChinaRIDManager.Sdk = sdk;
        // The page has no session to ask our server for a token, so it signs in the service itself.
        sdk.DoInitialize(ChinaRIDManager.COMPANY_ID, ChinaRIDManager.JADEPORT_PROD_SERVER_URL,
            new ChinaRIDManager.InitializationParams { jwt = "showcase" }.ToJson(), _ => { });
        _ = Run();
    }

    static async Task Run()
    {
        try
        {
            ChinaRIDManager.RidCheckResult result = await ChinaRIDManager.PendUntilRidCompleted();
            Log.Info($"#ComplianceShowcase - Identity check ended: {result}");
        }
        catch (Exception e)
        {
            Log.Error($"#ComplianceShowcase - Identity check failed: {e.Message}");
        }
    }
}
