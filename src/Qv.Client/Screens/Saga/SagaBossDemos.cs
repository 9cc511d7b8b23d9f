using Qv.Client.Arena.SuddenDeaths;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Saga;
using Qv.Client.Saga.Kit;
using Qv.Engine.Scenes;

namespace Qv.Client.Screens.Saga;

/// <summary>
/// Self-playing boss missions of the saga map, one scene each: a scripted boss that takes a hit once it
/// can ("SagaBossPumpkinDemo" and the others), boss cars hit until they escape ("SagaBossEscapeDemo"
/// with its bomb counting down, "SagaBossFloatDemo" floating with its bolts beamed to it,
/// "SagaBossStarDemo" on its rocket) or hit once to show their move ("SagaBossVorarizDemo" flying its
/// path, "SagaBossPenguinDemo" swinging its arm), and the closing-in hazards ("SagaHazardsDemo").
/// </summary>
public static class SagaBossDemos
{
    public static readonly (string Scene, string Script)[] Demos =
    [
        ("SagaBossPumpkinDemo", "saga_boss_pumpkin"),
        ("SagaBossUfoDemo", "saga_boss_ufo"),
        ("SagaBossPenguinHeadDemo", "saga_boss_penguin_head"),
        ("SagaBossCowDemo", "saga_boss_cow"),
        ("SagaBossTentacleDemo", "saga_boss_tentacle"),
        ("SagaBossEscapeDemo", "saga_boss_escape"),
        ("SagaBossFloatDemo", "saga_boss_float"),
        ("SagaBossVorarizDemo", "saga_boss_vorariz"),
        ("SagaBossPenguinDemo", "saga_boss_penguin"),
        ("SagaBossStarDemo", "saga_boss_star"),
    ];

    public const string HazardsDemo = "SagaHazardsDemo";
    public const string HazardsScript = "saga_hazards_1";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        foreach ((string name, string script) in Demos)
        {
            registry.Register(name, scene =>
            {
                SagaMissionScreens.BuildDemo(scene, false, script, "saga_mission_" + script["saga_".Length..]);
                scene.CreateObject("SagaBossDemo").AddComponent<BossHitter>();
            });
        }
        registry.Register(HazardsDemo, scene =>
        {
            SagaMissionScreens.BuildDemo(scene, false, HazardsScript, "saga_mission_" + HazardsScript["saga_".Length..]);
            scene.CreateObject("SagaHazardsDemo").AddComponent<HazardStarter>();
        });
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
    /// Hits the scripted boss once, the boss car until it escapes, or once when its mission has no escape,
    /// as soon as each can be hit.
    /// </summary>
    sealed class BossHitter : Component
    {
        bool _done;

        protected override void Update()
        {
            if (_done || BaseScene.instance is not SagaMissionScene { State: SagaMissionState.Running } scene)
                return;
            if (scene.ScriptedBoss is { } boss)
            {
                if (!boss.IsImmune())
                    _done = boss.TakeDamage() != SagaBossStatus.Immune;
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
