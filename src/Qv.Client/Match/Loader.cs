using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Engine.Scenes;

namespace Qv.Client.Match;

/// <summary>
/// Sits in the match scene "Game": when the scene starts it attaches the scene controller of the
/// chosen mode to the "SceneManager" object and hands it the round tuning set on the loader.
/// </summary>
public sealed class Loader : Component
{
    [Dependency(Optional = true)] MissionManager? _missions = null;

    public const string SCENE_MANAGER_NAME = "SceneManager";

    static readonly StateSlot<Dictionary<GameMode, Func<SceneObject, BaseScene>>> s_controllers = new(() => []);
    /// <summary>The mode controllers, one factory per mode; modes register theirs.</summary>
    public static Dictionary<GameMode, Func<SceneObject, BaseScene>> Controllers => s_controllers.Value;

    public ObjectTemplate? helmetHitEffect;
    public float slowmotionSpeed = 0.25f;
    public float newRoundDelay = 3f;
    public ObjectTemplate? victoryStarPrefab;

    /// <summary>The object that carries (or will carry) the controller; an editor-placed one brings its own.</summary>
    public SceneObject? _sceneManager;
    bool _createdNewManager;
    public SceneObject? InGameAds;

    /// <summary>A controller to attach instead of the mode's, for scenes that play a match of their own.</summary>
    public Func<SceneObject, BaseScene>? ControllerOverride { get; set; }

    public static void Register(GameMode mode, Func<SceneObject, BaseScene> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        Controllers[mode] = factory;
    }

    protected override void OnCreate()
    {
        OfferRuleRows();
        if (_sceneManager != null)
            return;
        _sceneManager = World.CreateObject(SCENE_MANAGER_NAME);
        _createdNewManager = true;
    }

    // The rule rows set on the loader's object join the match settings' rows for modes that have none yet.
    void OfferRuleRows()
    {
        if (MatchSettings.Instance is not { } settings)
            return;
        var rows = new List<StatSettingDefault>();
        Object.GetComponents(rows);
        foreach (StatSettingDefault row in rows)
        {
            if (!settings.StatDefaults.Exists(known => known.GetGameMode() == row.GetGameMode()))
                settings.StatDefaults.Add(row);
        }
    }

    protected override void Start()
    {
        MatchSettings? settings = MatchSettings.Instance;
        // A mission plays in its own mode.
        if (_missions?.Mission is { } mission && settings != null)
            settings.gameMode = mission.GameMode;
        GameMode mode = settings?.gameMode ?? GameMode.Classic;
        if (_createdNewManager && _sceneManager != null)
        {
            if (mode == GameMode.SagaMission)
                settings?.SetDefaultStatSettings(GameMode.SagaMission);
            Func<SceneObject, BaseScene>? factory = ControllerOverride;
            if (factory != null || Controllers.TryGetValue(mode, out factory))
            {
                factory!(_sceneManager);
                if (mode is GameMode.Classic or GameMode.Battle && victoryStarPrefab != null)
                    TemplateLoader.Instantiate(victoryStarPrefab, World, System.Numerics.Vector2.Zero, 0f);
            }
            else
            {
                // A match without its mode would be a blank screen with no way out.
                Log.Error("GameMode in main scene is not classic or koth or multiplayer");
                if (World.SceneRegistry.Contains(MenuReturn.MenuSceneName))
                    World.LoadScene(MenuReturn.MenuSceneName);
            }
        }
        int level = settings?.level ?? 0;
        // Arenas listed without in-game ads lose the board too; with in-game ads off every arena does.
        if (InGameAds != null && !AdsHelper.ShowInGameAds)
        {
            InGameAds.Destroy();
            InGameAds = null;
            Log.Info("Remove in-game ads. Level #" + level);
        }
        if (_sceneManager?.GetComponent<BaseScene>() is not { } scene)
            return;
        scene.helmetHitEffect = helmetHitEffect;
        scene.slowmotionSpeed = slowmotionSpeed;
        scene.newRoundDelay = newRoundDelay;
    }
}
