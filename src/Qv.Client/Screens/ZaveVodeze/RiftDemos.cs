using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Modes.TimeAttack;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.ZaveVodeze;

/// <summary>
/// Rift runs that play themselves, on the shipped rift mission: "RiftRunDemo" (the HUD's rage bar,
/// badge and cars, the fuel gauge, the enemies), "RiftLevelUpDemo" (a rage rise into the level-up show
/// and the power-up choice) and "RiftNemesisDemo" (the nemesis phase). The player's car is driven by the
/// computer and kept in play, so the run goes on.
/// </summary>
public static class RiftDemos
{
    public const string RunScene = "RiftRunDemo";
    public const string LevelUpScene = "RiftLevelUpDemo";
    public const string NemesisScene = "RiftNemesisDemo";
    public const int NemesisPhase = 3;
    static readonly int[] s_cars = [19, 3, 5];

    public static readonly string[] Scenes = [RunScene, LevelUpScene, NemesisScene];

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(RunScene, scene => Build(scene, DemoKind.Run));
        registry.Register(LevelUpScene, scene => Build(scene, DemoKind.LevelUp));
        registry.Register(NemesisScene, scene => Build(scene, DemoKind.Nemesis));
    }

    public enum DemoKind
    {
        Run,
        LevelUp,
        Nemesis,
    }

    static void Build(Scene scene, DemoKind kind)
    {
        MatchSettings settings = MatchSettings.Require();
        MissionManager missions = MissionManager.Require();
        AssetStore assets = scene.World.GetSystem<AssetStore>() ?? throw new InvalidOperationException("#RiftDemos - No asset store");
        if (TimeAttackMissionRecords.Load(assets, TimeAttackRun.DefaultMissionPath) is not var (mission, level))
            return;
        if (kind == DemoKind.Nemesis)
        {
            // The nemesis phase first, then the run goes on as usual.
            mission.timeAttackPhase = [mission.timeAttackPhase[NemesisPhase], .. mission.timeAttackPhase];
        }
        if (!TimeAttackRun.Prepare(settings, missions, mission, s_cars, 1, level))
            return;
        settings.p1AIOn = true;
        scene.CreateObject("RiftDemo").AddComponent<RiftDemoDirector>().Kind = kind;
        GameScene.Build(scene, null);
    }

    /// <summary>Keeps the demo's car in play and shows what the demo is about; the level-up demo feeds the rage.</summary>
    public sealed class RiftDemoDirector : Component
    {
        public DemoKind Kind;
        UIText? _help;
        bool _fed;
        float _time;

        protected override void Update()
        {
            if (BaseScene.instance is not TimeAttackScene run)
                return;
            _time += Clock.UnscaledDeltaTime;
            if (run.GetPlayerCar(1)?.HelmetBehaviour is { IsDestroyed: false } head && !head.IsImmune())
                head.SetImmunity(true, HelmetImmunitySource.Mission);
            // The demo never runs dry: its gauge stays above the warning.
            if (run.Fuel.energy < run.Fuel.lowEnergyThreshold + 2f)
                run.Fuel.energy = run.Fuel.maxEnergy * 0.45f;
            if (_help == null && World.FindComponent<GameUI>() is { } ui)
            {
                string key = Kind switch { DemoKind.LevelUp => "rift_demo_levelup_help", DemoKind.Nemesis => "rift_demo_nemesis_help", _ => "rift_demo_run_help" };
                _help = Label(ui.Object, "RiftDemoHelp", Text(key), 24f, Color.Parse("#E1F5FE"), new Vector2(1000f, 40f), new Vector2(0f, -320f));
            }
            if (Kind == DemoKind.LevelUp && !_fed && _time > 1.5f && run.CurrentState == TimeAttackScene.State.Running)
            {
                _fed = true;
                // Enough rage for one level: the harvest raises it after the souls' quiet time.
                float need = run.RageForNextLevel - run.DealtDamage + 10f;
                float cap = MathF.Max(1f, run.SoulCapValue);
                for (int i = 0; i < 30 && need > 0f; i++, need -= cap)
                    run.AddSoul(World.CreateObject("DemoSoul"), MathF.Min(cap, need));
            }
        }
    }
}
