/*
 * Checks which triggers SagaMissionTriggers fires or cancels, and which it creates for a boss's
 * escape. Each test loads a scene and builds its own trigger set on it. The first registers
 * counting triggers and reads their counters after each call; the counters are not cleared in
 * between, so each expected tuple includes the earlier calls. The second fills in the scene's
 * mission info before asking for the escape triggers, then compares the types created.
 */
using Qv.Client.Content;
using Qv.Client.Saga;
using Qv.Client.Saga.Kit;
using Qv.Client.Tests.Modes;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Saga;

/// <summary>The attempt's triggers driven through their own class.</summary>
public sealed class SagaMissionTriggersTests
{
    /// <summary>
    /// Stands in for a real trigger and only counts. ActivateTrigger is protected, so Fired rises
    /// only when the base class's own activation path reaches it.
    /// </summary>
    sealed class CountingTrigger : SagaTrigger
    {
        public int Fired;
        public int Cancelled;
        public bool ScreenWide;

        protected override void ActivateTrigger() => Fired++;

        public override void CancelTrigger() => Cancelled++;

        public override bool IsScreenWideAttackTrigger() => ScreenWide;
    }

    /// <summary>
    /// Needs a scene whose level is loaded, since the trigger's object hangs under it. The flags
    /// are set before Register, and Scene is left alone here: the test checks that a registered
    /// trigger has it.
    /// </summary>
    static CountingTrigger Add(SagaMissionScene scene, SagaMissionTriggers triggers, bool onDamage, bool onEscape, bool screenWide = false)
    {
        SceneObject o = scene.World.CreateObject("trigger", scene.Level!.Transform);
        CountingTrigger trigger = o.AddComponent<CountingTrigger>();
        trigger._activateOnBossDamage = onDamage;
        trigger._activateOnBossEscape = onEscape;
        trigger.ScreenWide = screenWide;
        triggers.Register(trigger);
        return trigger;
    }

    [Fact]
    public void A_boss_s_hit_and_its_escape_fire_their_own_active_triggers_and_cancelling_spares_the_one_excluded()
    {
        using var world = new ClassicWorld(seed: 44);
        SagaMissionScene scene = SagaMissionSceneTests.Load(world, SagaMissionSceneTests.Mission(SagaMissionWinCondition.Kills, 5));
        var triggers = new SagaMissionTriggers(scene);
        CountingTrigger onHit = Add(scene, triggers, onDamage: true, onEscape: false);
        CountingTrigger onEscape = Add(scene, triggers, onDamage: false, onEscape: true, screenWide: true);
        CountingTrigger asleep = Add(scene, triggers, onDamage: true, onEscape: true);
        // This trigger has both boss flags and stays registered, so its zeros in the firing checks
        // come from its object being inactive, not from a flag that fails to match.
        asleep.Object.SetActive(false);
        Assert.Same(scene, onHit.Scene);

        triggers.ActivateBossTriggers(escape: false);
        Assert.Equal((1, 0, 0), (onHit.Fired, onEscape.Fired, asleep.Fired));
        triggers.ActivateBossTriggers(escape: true);
        Assert.Equal((1, 1, 0), (onHit.Fired, onEscape.Fired, asleep.Fired));

        triggers.CancelScreenWideAttacks();
        Assert.Equal((0, 1, 0), (onHit.Cancelled, onEscape.Cancelled, asleep.Cancelled));
        // The argument is the trigger to spare. The escape trigger goes from 1 cancel to 2, while
        // the sleeping one stays at 0 although it is not excluded.
        triggers.CancelAllTriggers(onHit);
        Assert.Equal((0, 2, 0), (onHit.Cancelled, onEscape.Cancelled, asleep.Cancelled));

        triggers.Clear();
        triggers.ActivateBossTriggers(escape: false);
        // The hit trigger is still active and still flagged for damage, so a count that stays at 1
        // shows that Clear dropped it from the set.
        Assert.Equal(1, onHit.Fired);
        Assert.Empty(triggers.All);
    }

    [Theory]
    [InlineData(2, 5, 0, new[] { typeof(SagaTriggerDestroyEverything) })]
    [InlineData(2, 5, 1, new[] { typeof(SagaTriggerDestroyEverything), typeof(SagaTriggerObstacle) })]
    [InlineData(0, 5, 1, new[] { typeof(SagaTriggerObstacle) })]
    [InlineData(2, 0, 0, new Type[0])]
    public void An_escaping_boss_leaves_its_bomb_only_with_escapes_and_a_timeout_and_its_obstacles_whenever_it_has_some(
        int hitsPerEscape, int timeout, int obstacles, Type[] expected)
    {
        using var world = new ClassicWorld(seed: 45);
        SagaMissionScene scene = SagaMissionSceneTests.Load(world, SagaMissionSceneTests.Mission(SagaMissionWinCondition.Kills, 5));
        scene.Info!.HitsPerBossEscape = hitsPerEscape;
        scene.Info.BossEscapeTimeOut = timeout;
        // The test's number only switches between no obstacle and one; it is not used as a count.
        scene.Info.BossEscapeObstacles = obstacles == 0 ? [] : [SagaObstacleID.SideSawBladeWalls];
        var triggers = new SagaMissionTriggers(scene);
        triggers.AddBossEscapeTriggers();
        // Order matters in this comparison: with 2 hits per escape, a timeout of 5 and an
        // obstacle, the bomb comes first and the obstacle second. With 0 hits per escape only the
        // obstacle is left.
        Assert.Equal(expected, triggers.All.Select(t => t.GetType()).ToArray());
        Assert.All(triggers.All, t => Assert.True(t.ActivateOnBossEscape));
        Assert.All(triggers.All, t => Assert.Same(scene, t.Scene));
    }
}
