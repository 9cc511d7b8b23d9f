/*
 * Stages one boss mission as a playable match. Build writes the match settings and adds the
 * director before GameScene.Build creates the match around a DemoScene controller. The director
 * waits for the arena, then in a single frame sets up the mission, loads the player's car, spawns
 * the boss and builds the health panel. Every later frame it first replaces a lost player car and
 * then refreshes the panel, so both steps rely on the references that SetUp stored.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Bosses;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Screens.Football;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Composition.Showcase;

/// <summary>
/// "BossKitDemo": the Frost Giant's fight as its mission plays it, under the plain demo controller. The
/// player drives car 19 against the boss (arrow keys); a car whose head is hit comes back after a moment,
/// and the boss's death completes the mission, which the screen says.
/// </summary>
public static class BossKitShowcase
{
    public const string SceneName = "BossKitDemo";
    public const string FrostGiantTemplate = "Templates/Bosses/FrostGiant";
    public const int PlayerCar = 19;
    public const string MissionPath = "Records/Missions/FrostGiantMission.json";
    public const string BossName = "frost_giant_name";
    public const float RespawnSeconds = 2f;

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(SceneName, Build);
    }

    /// <summary>
    /// The callback passed to GameScene.Build supplies the match controller. It makes sure a GameUI
    /// exists first, because the director later hangs its own panel on that object.
    /// </summary>
    static void Build(Scene scene)
    {
        MatchSettings settings = MatchSettings.Require();
        settings.SetDefaultStatSettings(GameMode.Classic);
        settings.gameMode = GameMode.Classic;
        settings.gameModeName = "BossKitDemo";
        settings.SetP1Cars([PlayerCar]);
        settings.SetP2Cars([5]);
        settings.p1AIOn = false;
        settings.p2AIOn = true;
        settings.level = 1;
        settings.useMultipleCars = false;
        settings.demoMode = false;
        settings.ClassicModePowerUpsEnabled = false;
        scene.CreateObject("DemoStarter").AddComponent<MatchDemoStarter>();
        scene.CreateObject("BossFight").AddComponent<BossFightDirector>();
        GameScene.Build(scene, manager =>
        {
            if (manager.World.FindComponent<GameUI>() == null)
                MatchHud.Build(manager.World);
            return manager.AddComponent<DemoScene>();
        });
    }

    /// <summary>The fight's mission as its record in the content describes it, with its boss; null when the record is missing.</summary>
    public static RuntimeMission? LoadMission(AssetStore assets)
    {
        // A missing record ends here with null, and SetUp then leaves the mission manager
        // untouched while the fight still starts.
        if (MissionRecords.Load(assets, MissionPath) is not var (mission, _))
            return null;
        // The boss entry is matched by its name key. Without the asset or a matching entry
        // BossInfo becomes null, but the mission is still returned.
        mission.BossInfo = ResourceManagerMono.Instance?.ContentInfoReferencesAsset?.BossContentInfoEntries.FirstOrDefault(b => b.BossName == BossName);
        return mission;
    }

    /// <summary>Sets the fight up once the arena is in, brings the player's car back after a head hit, and shows the fight's state.</summary>
    sealed class BossFightDirector : Component
    {
        CarBehavior? _player;
        CarBehavior? _boss;
        BossController? _controller;
        /// <summary>
        /// Seconds since the player's car was last seen alive; it goes back to zero when a living
        /// car is seen and when a new one is loaded.
        /// </summary>
        float _downFor;
        int _maxHealth;
        UIText? _health;
        UIText? _banner;
        UIText? _help;
        bool _started;
        /// <summary>
        /// Starts at -1, which the clamped health can never equal, so the first ShowState writes
        /// the label even at zero health.
        /// </summary>
        int _shownHealth = -1;

        public BossController? Controller => _controller;

        protected override void Update()
        {
            // The arena is needed for both spawn points, so nothing happens until the match has a
            // level.
            if (BaseScene.instance is not { Level: { } arena } match)
                return;
            if (!_started)
            {
                // Set before SetUp runs, so the setup is attempted only once, even if it throws
                // part of the way through.
                _started = true;
                SetUp(match, arena);
                return;
            }
            BringBackPlayer(match, arena);
            ShowState();
        }

        /// <summary>
        /// The mission is put in place before either car is loaded. Health is read once, right
        /// after the spawn, and serves as the fixed maximum on the label; it is 0 when no boss
        /// controller was found.
        /// </summary>
        void SetUp(BaseScene match, Arena.Arena arena)
        {
            MissionManager missions = MissionManager.Require();
            if (World.GetSystem<AssetStore>() is { } assets && LoadMission(assets) is { } mission)
            {
                missions.SetUp(mission);
                missions.Reset();
            }
            _player = match.LoadCar(PlayerCar, 1, 1, false, arena.SpawnPositionP1, null);
            _boss = BossCars.Spawn(match, FrostGiantTemplate, 2, arena.SpawnPositionP2);
            _controller = _boss?.Object.GetComponentInChildren<BossController>();
            _maxHealth = _controller?.GetHealth() ?? 0;
            FollowCars(match);
            BuildHud();
        }

        /// <summary>
        /// Covers a dead car, a destroyed one and a missing one alike, since the pattern accepts
        /// only a living car. With RespawnSeconds at 2, a car lost at second 10 is replaced at the
        /// first frame at or past second 12 of game time.
        /// </summary>
        void BringBackPlayer(BaseScene match, Arena.Arena arena)
        {
            if (_player is { IsDestroyed: false, alive: true })
            {
                _downFor = 0f;
                return;
            }
            _downFor += Clock.DeltaTime;
            if (_downFor < RespawnSeconds)
                return;
            _downFor = 0f;
            // A wreck still in the match is taken out before its successor loads at the same spawn
            // point; a destroyed one needs no removal.
            if (_player is { IsDestroyed: false })
                match.RemoveCarImmediately(_player.Object);
            _player = match.LoadCar(PlayerCar, 1, 1, false, arena.SpawnPositionP1, null);
            // The camera was given the old car's body object, so its target list has to be built
            // again for the new car.
            FollowCars(match);
        }

        /// <summary>
        /// Cars without a body are left out, so the camera spans one car, or gets an empty list,
        /// when the other is missing.
        /// </summary>
        void FollowCars(BaseScene match)
        {
            var targets = new List<SceneObject>(2);
            foreach (CarBehavior? car in new[] { _player, _boss })
            {
                if (car?.Body != null)
                    targets.Add(car.Body.Object);
            }
            match.StartDefaultCameraSpanning([.. targets]);
        }

        /// <summary>
        /// Without a GameUI the three labels stay null, which ShowState allows for: the fight goes
        /// on without a display.
        /// </summary>
        void BuildHud()
        {
            if (World.FindComponent<GameUI>() is not { } ui)
                return;
            // The classic scoreboard has nothing to count in a boss fight.
            ui.panelClassicModeUI?.SetActive(false);
            SceneObject root = Fill(ui.Object, "BossKitHud");
            SceneObject panel = Node(root, "BossPanel", new Vector2(0.5f, 1f), new Vector2(560f, 86f), new Vector2(0f, -18f), new Vector2(0.5f, 1f));
            Image(panel, Panel(Color.Parse("#0B1E33").WithAlpha(0.85f), 22f, Color.Parse("#9FE8FF"), 3f), Color.White);
            _health = Label(panel, "BossHealth", "", 34f, Color.Parse("#E6FBFF"), new Vector2(540f, 46f), new Vector2(0f, 12f));
            _help = Label(panel, "Help", Text("frost_giant_mission_help"), 20f, Color.Parse("#9FD3F0"), new Vector2(540f, 28f), new Vector2(0f, -24f));
            _banner = Label(root, "Result", "", 60f, Color.Parse("#FFE45C"), new Vector2(1200f, 90f), new Vector2(0f, 80f));
            // Hidden until the fight is decided; ShowState also reads this active flag as its sign
            // that a result has been shown.
            _banner.Object.SetActive(false);
        }

        void ShowState()
        {
            if (_controller == null)
                return;
            // Clamped so that a last hit taking the boss below zero reads as 0.
            int health = Math.Max(0, _controller.GetHealth());
            // Written on change only, so a frame makes no text.
            if (_health != null && health != _shownHealth)
            {
                _shownHealth = health;
                _health.Text = Text(BossName) + "  " + string.Format(CultureInfo.InvariantCulture, Text("boss_health_label"), health, _maxHealth);
            }
            if (_banner == null)
                return;
            // The first result stays up, so a completed mission is not overwritten by an escape
            // noticed later.
            if (_banner.Object.ActiveSelf)
                return;
            // Victory needs both the controller's ended flag and the manager's completion; if
            // either is missing, the escape flag is tested next.
            if (_controller.MissionEnded && MissionManager.Instance?.IsCurrentlyComplete() == true)
                Show(_banner, Text("boss_defeated_mission_complete"));
            else if (_controller.FinalEscapeStarted)
                Show(_banner, Text("boss_escaped_label"));
        }

        static void Show(UIText banner, string text)
        {
            banner.Text = text;
            banner.Object.SetActive(true);
        }
    }
}
