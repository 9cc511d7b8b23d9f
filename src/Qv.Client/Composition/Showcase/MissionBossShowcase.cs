using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Bosses;
using Qv.Client.Bosses.Monsters;
using Qv.Client.Bosses.Penguin;
using Qv.Client.Bosses.Spider;
using Qv.Client.Bosses.Ufo;
using Qv.Client.Bosses.Vorariz;
using Qv.Client.Car;
using Qv.Client.Car.Gadgets;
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
/// The mission bosses' fights, one demo scene each, every fight with its own mission current and the
/// player's car driven by the arrow keys: "PenguinBossDemo", "UfoDemo", "PumpkinSpiderDemo",
/// "MonsterHeadsDemo" (the mega monster, then the dragon) and "VorarizDemo" (the Vorariz with its harpoon
/// minion, then the tentacle Vorariz). A car whose head is hit comes back after a moment; a boss's kill
/// completes its mission, which the screen says, and the next boss of the scene comes in.
/// </summary>
public static class MissionBossShowcase
{
    public const string PenguinScene = "PenguinBossDemo";
    public const string UfoScene = "UfoDemo";
    public const string SpiderScene = "PumpkinSpiderDemo";
    public const string MonstersScene = "MonsterHeadsDemo";
    public const string VorarizScene = "VorarizDemo";
    public const int PlayerCar = 19;
    public const float RespawnSeconds = 2f;
    public const float NextStageSeconds = 4f;

    /// <summary>
    /// One boss of a demo: its mission record, what brings it in, and how many hits it has left. With
    /// <paramref name="ArmPlayer"/> the player's car carries a gun, mounted only while <paramref name="InSight"/>
    /// (when given) says the boss is on screen, so no shot lands on a boss still waiting above the view.
    /// </summary>
    public sealed record Stage(string MissionPath, bool ArmPlayer, Func<BaseScene, Arena.Arena, SceneObject?> Spawn, Func<World, int?> Lives, Func<World, bool>? InSight = null);

    public static readonly IReadOnlyDictionary<string, Stage[]> Scenes = new Dictionary<string, Stage[]>
    {
        [PenguinScene] = [new("Records/Missions/PenguinBossMission.json", false, BossCar("Templates/Bosses/PenguinBoss"), w => Head<PenguinBossHelmet>(w)?.Hp)],
        [UfoScene] = [new("Records/Missions/UfoMission.json", true, InArena, w => Find<UfoShip>(w)?.hp)],
        [SpiderScene] = [new("Records/Missions/PumpkinSpiderMission.json", true, InArena, w => Find<PumpkinSpider>(w)?.Lives,
            w => Find<PumpkinSpider>(w) is { Lowered: true } spider && !spider.IsEscaping())],
        [MonstersScene] =
        [
            new("Records/Missions/MegaMonsterMission.json", false, BossCar("Templates/Bosses/MegaMonster"), w => Head<MegaMonsterHelmet>(w)?.Hp),
            new("Records/Missions/DragonMission.json", false, BossCar("Templates/Bosses/DragonBoss"), w => Head<DragonMonsterHelmetBehaviour>(w)?.Health()),
        ],
        [VorarizScene] =
        [
            new("Records/Missions/VorarizMission.json", false, BossCar("Templates/Bosses/Vorariz", "Templates/Bosses/VorarizMinion"), w => Head<VorarizHelmetBehaviour>(w)?._hp),
            new("Records/Missions/TentaVorarizMission.json", false, BossCar("Templates/Bosses/TentaVorariz"), w => Head<TentaVorarizHelmetBehaviour>(w)?.Hp),
        ],
    };

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        foreach ((string name, Stage[] stages) in Scenes)
            registry.Register(name, scene => Build(scene, stages));
    }

    static T? Find<T>(World world) where T : Component => world.FindComponent<T>() is { IsDestroyed: false } found ? found : null;

    static T? Head<T>(World world) where T : HelmetBehavior
    {
        if (BaseScene.instance is not { } match)
            return null;
        foreach (CarBehavior car in match.cars)
        {
            if (!car.IsDestroyed && car.HelmetBehaviour is T head && car.Player == 2)
                return head;
        }
        return null;
    }

    // The boss car, and any helpers, on the opponent's side.
    static Func<BaseScene, Arena.Arena, SceneObject?> BossCar(string template, string? minion = null) => (match, arena) =>
    {
        if (minion != null)
            BossCars.Spawn(match, minion, 2, arena.SpawnPositionP2 + new Vector2(-60f, 0f));
        return BossCars.Spawn(match, template, 2, arena.SpawnPositionP2)?.Object;
    };

    // The saucer's and the spider's arenas bring them in with their own object spawners, as in the hunt.
    static SceneObject? InArena(BaseScene match, Arena.Arena arena) => null;

    static void Build(Scene scene, Stage[] stages)
    {
        AssetStore assets = GameSystems.Require<AssetStore>(scene.World);
        int level = MissionRecords.Load(assets, stages[0].MissionPath) is var (_, l) && l > 0 ? l : 1;
        MatchSettings settings = MatchSettings.Require();
        settings.SetDefaultStatSettings(GameMode.Classic);
        settings.gameMode = GameMode.Classic;
        settings.gameModeName = "mission-bosses";
        settings.SetP1Cars([PlayerCar]);
        settings.SetP2Cars([]);
        settings.p1AIOn = false;
        settings.p2AIOn = true;
        settings.level = level;
        settings.useMultipleCars = false;
        settings.demoMode = false;
        settings.ClassicModePowerUpsEnabled = false;
        scene.CreateObject("DemoStarter").AddComponent<MatchDemoStarter>();
        scene.CreateObject("BossFight").AddComponent<Director>().Stages = stages;
        GameScene.Build(scene, manager =>
        {
            if (manager.World.FindComponent<GameUI>() == null)
                MatchHud.Build(manager.World);
            return manager.AddComponent<DemoScene>();
        });
    }

    /// <summary>Brings each boss in with its mission, keeps the player's car in play and shows the fight.</summary>
    public sealed class Director : Component
    {
        const float BossPanelWidth = 336f;

        public Stage[] Stages = [];

        CarBehavior? _player;
        SceneObject? _boss;
        int _stage = -1;
        float _downFor;
        float _doneFor;
        bool _started;
        bool _armed;
        int? _shownLives;
        UIText? _name;
        UIText? _lives;
        UIText? _help;
        UIText? _hint;
        UIText? _banner;

        public int StageIndex => _stage;
        public bool AllDone { get; private set; }

        protected override void Update()
        {
            if (BaseScene.instance is not { Level: { } arena } match)
                return;
            if (!_started)
            {
                _started = true;
                BuildHud();
                _player = SpawnPlayer(match, arena);
                NextStage(match, arena);
                return;
            }
            BringBackPlayer(match, arena);
            KeepGun();
            ShowState();
            if (MissionManager.Instance?.Mission is not { } mission || !MissionManager.Instance.IsCurrentlyComplete(mission) || AllDone)
                return;
            _doneFor += Clock.DeltaTime;
            if (_doneFor >= NextStageSeconds && _stage + 1 < Stages.Length)
                NextStage(match, arena);
            else if (_stage + 1 >= Stages.Length)
                AllDone = true;
        }

        void NextStage(BaseScene match, Arena.Arena arena)
        {
            _stage++;
            _doneFor = 0f;
            Stage stage = Stages[_stage];
            MissionManager missions = MissionManager.Require();
            if (World.GetSystem<AssetStore>() is { } assets && MissionRecords.Load(assets, stage.MissionPath) is var (mission, _))
            {
                missions.SetUp(mission);
                missions.Reset();
                SetText(_name, Text(mission.MissionName));
                SetText(_help, Text(mission.HelpText ?? ""));
            }
            // The last boss's remains go with it.
            for (int i = match.cars.Count - 1; i >= 0; i--)
            {
                if (match.cars[i] is { Player: 2 } old)
                    match.RemoveCarImmediately(old.Object);
            }
            _boss = stage.Spawn(match, arena);
            KeepGun();
            SetText(_hint, Text(stage.ArmPlayer ? "boss_demo_drive_hint" : "boss_demo_ram_hint"));
            _shownLives = null;
            _banner?.Object.SetActive(false);
            Follow(match);
        }

        CarBehavior? SpawnPlayer(BaseScene match, Arena.Arena arena)
        {
            _armed = false;
            return match.LoadCar(PlayerCar, 1, 1, false, arena.SpawnPositionP1, null);
        }

        // Mounts the gun when the boss comes into sight and takes it off when it leaves; a check of two flags otherwise.
        void KeepGun()
        {
            if (_stage < 0 || _player is not { IsDestroyed: false, Body: { } body } player)
                return;
            Stage stage = Stages[_stage];
            bool want = stage.ArmPlayer && (stage.InSight?.Invoke(World) ?? true);
            if (want == _armed)
                return;
            _armed = want;
            if (want)
                Arm(player);
            else
                body.Transform.Find("DemoGun")?.Object.Destroy();
        }

        // A gun on the roof, aimed up and ahead, for bosses that only bullets reach.
        static void Arm(CarBehavior car)
        {
            if (car.Body is not { } body || body.Transform.Find("DemoGun") is { Object.IsDestroyed: false })
                return;
            SceneObject gun = car.World.CreateObject("DemoGun", body.Transform);
            gun.Transform.LocalPosition = new Vector2(8f, 14f);
            gun.Transform.LocalRotation = 60f;
            SpriteRenderer barrel = gun.AddComponent<SpriteRenderer>();
            barrel.Sprite = Sprite.Rectangle(12f, 4f, Color.Parse("#455A64")) with { GradientEnd = Color.Parse("#263238"), CornerRadius = 1.5f };
            barrel.SortingOrder = 9;
            TurretBehaviour turret = gun.AddComponent<TurretBehaviour>();
            turret._ammoToUse = AmmoID.Bullet;
            turret.bulletVelocity = 280f;
            turret.timeBetweenShots = 0.45f;
            turret._randomTimeAmount = 0.3f;
            turret.initialDelay = 0.5f;
            // Its bullets leave through the car's own parts without a knock.
            car.Object.GetComponentsInChildren(turret._ignoreCollisionList, true);
        }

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
            if (_player is { IsDestroyed: false })
                match.RemoveCarImmediately(_player.Object);
            _player = SpawnPlayer(match, arena);
            Follow(match);
        }

        void Follow(BaseScene match)
        {
            var targets = new List<SceneObject>(2);
            if (_player?.Body != null)
                targets.Add(_player.Body.Object);
            if (_boss is { IsDestroyed: false } boss)
                targets.Add(boss.GetComponent<CarBehavior>()?.Body?.Object ?? boss);
            if (targets.Count > 0)
                match.StartDefaultCameraSpanning([.. targets]);
        }

        void BuildHud()
        {
            if (World.FindComponent<GameUI>() is not { } ui)
                return;
            // The classic scoreboard has nothing to count in a boss fight.
            ui.panelClassicModeUI?.SetActive(false);
            SceneObject root = Fill(ui.Object, "MissionBossHud");
            // In the top left corner: the bosses fly and hang above the middle of the arena. Narrow enough
            // to end left of the mission panel that slides in at the top centre; the help wraps to two lines.
            SceneObject panel = Node(root, "BossPanel", new Vector2(0f, 1f), new Vector2(BossPanelWidth, 150f), new Vector2(14f, -14f), new Vector2(0f, 1f));
            Image(panel, Panel(Color.Parse("#23142E").WithAlpha(0.88f), 22f, Color.Parse("#FFB74D"), 3f), Color.White);
            _name = Label(panel, "BossName", "", 34f, Color.Parse("#FFE0B2"), new Vector2(BossPanelWidth - 20f, 42f), new Vector2(0f, 46f));
            _lives = Label(panel, "BossLives", "", 26f, Color.Parse("#FF8A80"), new Vector2(BossPanelWidth - 20f, 32f), new Vector2(0f, 10f));
            _help = Label(panel, "Help", "", 20f, Color.Parse("#D1C4E9"), new Vector2(BossPanelWidth - 24f, 54f), new Vector2(0f, -40f));
            _help.WordWrap = true;
            _hint = Label(root, "DriveHint", "", 20f, Color.Parse("#ECEFF1"), new Vector2(700f, 30f), new Vector2(0f, -300f));
            _banner = Label(root, "Result", Text("boss_demo_defeated"), 56f, Color.Parse("#FFE45C"), new Vector2(1200f, 90f), new Vector2(0f, 80f));
            _banner.Object.SetActive(false);
        }

        void ShowState()
        {
            if (_stage < 0)
                return;
            int? lives = Stages[_stage].Lives(World);
            // Written on change only, so a frame makes no text.
            if (lives != _shownLives)
            {
                _shownLives = lives;
                SetText(_lives, lives is { } n ? string.Format(CultureInfo.InvariantCulture, Text("boss_demo_hits_label"), Math.Max(0, n)) : "");
            }
            if (_banner is { } banner && !banner.Object.ActiveSelf && MissionManager.Instance?.IsCurrentlyComplete() == true)
                banner.Object.SetActive(true);
        }
    }
}
