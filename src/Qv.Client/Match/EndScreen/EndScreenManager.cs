using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Match.EndScreen;

/// <summary>
/// The end screens of a match: the scene "EndScreenScene", loaded over the match scene when the match
/// is over, creates the end-screen template of the mode, whose manager then enters its first screen.
/// </summary>
public sealed class EndScreenManager : Component
{
    public const string SceneName = "EndScreenScene";
    public const string BattleArenaEndScreenPath = "EndScreens/BattleArenaEndScreen";
    public const string RiftEndScreenPath = "EndScreens/RiftEndScreen";

    public ObjectTemplate? _riftEndScreen;
    public ObjectTemplate? _battleArenaEndScreen;

    public GameStateManager? Created { get; private set; }

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(SceneName, Build);
    }

    static void Build(Scene scene)
    {
        AssetStore? assets = scene.World.GetSystem<AssetStore>();
        SceneObject o = scene.CreateObject(nameof(EndScreenManager));
        o.SetActive(false);
        EndScreenManager manager = o.AddComponent<EndScreenManager>();
        // Only the running mode's end screens are read: the other mode's template costs a load for nothing.
        switch (MatchSettings.Instance?.gameMode)
        {
            case GameMode.Battle:
                manager._battleArenaEndScreen = assets?.LoadResourceTemplate(BattleArenaEndScreenPath);
                break;
            case GameMode.TimeAttack:
                manager._riftEndScreen = assets?.LoadResourceTemplate(RiftEndScreenPath);
                break;
        }
        o.SetActive(true);
    }

    protected override void OnEnable()
    {
        if (Created != null || MatchSettings.Instance is not { } settings)
            return;
        World.FindComponent<GameStateManager>()?.Object.Destroy();
        ObjectTemplate? template = settings.gameMode switch
        {
            GameMode.Battle => _battleArenaEndScreen,
            GameMode.TimeAttack => _riftEndScreen,
            _ => null,
        };
        if (template is null)
        {
            Log.Error("no end screen prefab: " + settings.gameMode);
            return;
        }
        SceneObject screen = TemplateLoader.Instantiate(template, Object.Scene);
        Created = screen.GetComponent<GameStateManager>();
    }
}
