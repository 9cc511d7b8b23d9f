using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Saga;
using Qv.Client.Saga.Kit;
using Qv.Engine.Scenes;

namespace Qv.Client.Screens.Saga;

/// <summary>
/// Self-playing boss missions of the saga map, one scene each: a scripted boss that takes a hit once it
/// can ("SagaBossPumpkinDemo" and the others), and boss cars hit until they escape ("SagaBossEscapeDemo"
/// with its bomb counting down, "SagaBossFloatDemo" floating with its bolts beamed to it).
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
    ];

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
    }

    /// <summary>Hits the scripted boss once, or the boss car until it escapes, as soon as each can be hit.</summary>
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
            if (!head.IsImmune())
                head.TakeDamage(1f, false);
        }
    }
}
