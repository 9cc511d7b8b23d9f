using Qv.Client.Arena.SuddenDeaths;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Saga;
using Qv.Client.Saga.Kit;
using Qv.Engine.Scenes;

namespace Qv.Client.Screens.Saga;

/// <summary>
/// Self-playing boss missions of the saga map, one scene each: a scripted boss that takes a hit once it
/// can ("SagaBossPumpkinDemo" and the others; "SagaBossSpiderDeathDemo" hits the spider to its death),
/// boss cars hit until they escape ("SagaBossEscapeDemo" with its bomb counting down, "SagaBossFloatDemo"
/// floating with its bolts beamed to it,
/// "SagaBossStarDemo" on its rocket) or hit once to show their move ("SagaBossVorarizDemo" flying its
/// path, "SagaBossPenguinDemo" swinging its arm), and the closing-in hazards ("SagaHazardsDemo", and
/// "SagaHazardsLavaDemo" and the others raising each saga liquid at once).
/// </summary>
public static class SagaBossDemos
{
    public static readonly (string Scene, string Script, bool Kill)[] Demos =
    [
        ("SagaBossPumpkinDemo", "saga_boss_pumpkin", false),
        ("SagaBossUfoDemo", "saga_boss_ufo", false),
        ("SagaBossPenguinHeadDemo", "saga_boss_penguin_head", false),
        ("SagaBossCowDemo", "saga_boss_cow", false),
        ("SagaBossSpiderDemo", "saga_boss_tentacle", false),
        ("SagaBossSpiderDeathDemo", "saga_boss_tentacle", true),
        ("SagaBossEscapeDemo", "saga_boss_escape", false),
        ("SagaBossFloatDemo", "saga_boss_float", false),
        ("SagaBossVorarizDemo", "saga_boss_vorariz", false),
        ("SagaBossPenguinDemo", "saga_boss_penguin", false),
        ("SagaBossStarDemo", "saga_boss_star", false),
        ("SagaBeastDemo", "saga_boss_beast", false),
        ("SagaBeastDeathDemo", "saga_boss_beast", true),
    ];

    /// <summary>The later road-trip missions, each with its own obstacles.</summary>
    public static readonly (string Scene, string Script)[] MissionDemos =
    [
        ("SagaSawsDemo", "saga_saws_1"),
        ("SagaWaterDemo", "saga_water_1"),
        ("SagaFestivalDemo", "saga_festival_1"),
        ("SagaBlastDemo", "saga_blast_1"),
        ("SagaLastStandDemo", "saga_laststand_1"),
    ];

    public const string HazardsDemo = "SagaHazardsDemo";
    public const string HazardsScript = "saga_hazards_1";

    /// <summary>The rising-water mission in each liquid; deadly water is the arena's deadly kind in plain water.</summary>
    public static readonly (string Scene, SagaWaterType Liquid, bool Deadly)[] LiquidDemos =
    [
        ("SagaHazardsWaterDemo", SagaWaterType.Water, false),
        ("SagaHazardsAcidDemo", SagaWaterType.Acid, false),
        ("SagaHazardsOilDemo", SagaWaterType.Oil, false),
        ("SagaHazardsPumpkinJuiceDemo", SagaWaterType.PumpkinJuice, false),
        ("SagaHazardsLavaDemo", SagaWaterType.Lava, false),
        ("SagaHazardsDeadlyWaterDemo", SagaWaterType.None, true),
    ];

    public const string LiquidScript = "saga_waves_1";
    const float DemoLiquidTop = 100f;

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        foreach ((string name, string script, bool kill) in Demos)
        {
            registry.Register(name, scene =>
            {
                SagaMissionScreens.BuildDemo(scene, false, script, "saga_mission_" + script["saga_".Length..]);
                scene.CreateObject("SagaBossDemo").AddComponent<BossHitter>().Kill = kill;
            });
        }
        foreach ((string name, string script) in MissionDemos)
            registry.Register(name, scene => SagaMissionScreens.BuildDemo(scene, false, script, "saga_mission_" + script["saga_".Length..]));
        registry.Register(HazardsDemo, scene =>
        {
            SagaMissionScreens.BuildDemo(scene, false, HazardsScript, "saga_mission_" + HazardsScript["saga_".Length..]);
            scene.CreateObject("SagaHazardsDemo").AddComponent<HazardStarter>();
        });
        foreach ((string name, SagaWaterType liquid, bool deadly) in LiquidDemos)
        {
            registry.Register(name, scene =>
            {
                SagaMissionScreens.BuildDemo(scene, false, LiquidScript, "saga_mission_waves_1");
                SagaMissionInfo info = MatchSettings.Require().SagaMissionInfoCurrent!;
                info.WaterType = liquid;
                // Up to the wheels only: a driver under the liquid would end the demo.
                info.WaterMaxHeightOffset = DemoLiquidTop;
                LiquidRaiser raiser = scene.CreateObject("SagaHazardsDemo").AddComponent<LiquidRaiser>();
                raiser.Deadly = deadly;
            });
        }
    }

    /// <summary>Raises the mission's liquid at once and fast, so its look shows within seconds.</summary>
    sealed class LiquidRaiser : Component
    {
        public bool Deadly;
        bool _done;

        protected override void Update()
        {
            if (_done || BaseScene.instance is not SagaMissionScene { State: SagaMissionState.Running, Level: { } arena } scene || scene.SagaSuddenDeaths.Count == 0)
                return;
            _done = true;
            if (Deadly)
            {
                // Plain water never turns deadly by itself: give the arena the deadly kind and load again.
                foreach (Qv.Client.Arena.SagaSuddenDeathSetting setting in arena.SagaSuddenDeaths)
                {
                    if (setting.Type == SagaSuddenDeathType.RisingWater)
                        setting.Type = SagaSuddenDeathType.RisingDeadlyWater;
                }
                scene.LoadSagaSuddenDeaths();
            }
            foreach (SagaSuddenDeath hazard in scene.SagaSuddenDeaths)
            {
                if (hazard is not SagaSuddenDeathWater)
                    continue;
                hazard.ByPassStartTimer();
                hazard.SpeedMultiplier = 12f;
            }
        }
    }

    /// <summary>Brings the walls and saws in at once, leaving the wipe-out on its own clock.</summary>
    sealed class HazardStarter : Component
    {
        bool _done;

        protected override void Update()
        {
            if (_done || BaseScene.instance is not SagaMissionScene { State: SagaMissionState.Running } scene || scene.SagaSuddenDeaths.Count == 0)
                return;
            _done = true;
            foreach (SagaSuddenDeath hazard in scene.SagaSuddenDeaths)
            {
                if (hazard is SagaSuddenDeathMovingHazards)
                    hazard.ByPassStartTimer();
            }
        }
    }

    /// <summary>
    /// Hits the scripted boss once (or, with <see cref="Kill"/>, to its death: a hit a second, each
    /// immunity or escape cut short when the next is due), the boss car until it escapes, or once when its
    /// mission has no escape, as soon as each can be hit.
    /// </summary>
    sealed class BossHitter : Component
    {
        const float KillPace = 1f;

        public bool Kill;
        bool _done;
        float _lastHit = float.NegativeInfinity;

        protected override void Update()
        {
            if (_done || BaseScene.instance is not SagaMissionScene { State: SagaMissionState.Running } scene)
                return;
            if (scene.ScriptedBoss is { } boss)
            {
                if (Kill && Clock.Time < _lastHit + KillPace)
                    return;
                if (Kill && boss.CurrentState is SagaBossBehaviour.State.AfterHitImmunity or SagaBossBehaviour.State.Escaping)
                    boss.RemoveBossImmunity();
                if (boss.IsImmune())
                    return;
                SagaBossStatus status = boss.TakeDamage();
                _lastHit = Clock.Time;
                _done = Kill ? status == SagaBossStatus.Dead : status != SagaBossStatus.Immune;
                return;
            }
            if (scene.GetBossCar() is not { HelmetBehaviour: { } head } bossCar
                || bossCar.Object.GetComponent<SagaSpecialBossCarBehaviour>() is not { } special)
                return;
            if (special.Escaping)
            {
                _done = true;
                return;
            }
            if (head.IsImmune())
                return;
            head.TakeDamage(1f, false);
            _done = scene.Info is not { HitsPerBossEscape: > 0 };
        }
    }
}
