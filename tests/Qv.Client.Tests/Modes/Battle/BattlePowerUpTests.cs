/*
 * Checks when and where power-ups drop in a battle, and which arenas a debug theme plays round by
 * round. Each test builds a ClassicWorld, brings up a battle through BattleSceneTests.LoadBattle
 * and then calls the scene directly, reading the result from the world's components or from the
 * scene's level. DevelopmentBuild.Enabled is static, so the tests that change it save the value
 * first and restore it in a finally block; otherwise a failed assertion would leak the change into
 * later tests.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car.PowerUps;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Modes.Battle;

namespace Qv.Client.Tests.Modes.Battle;

public sealed class BattlePowerUpTests
{
    static List<PowerUpCollectableBehaviour> PowerUps(ClassicWorld world)
    {
        var found = new List<PowerUpCollectableBehaviour>();
        world.World.FindComponents(found);
        return found;
    }

    [Fact]
    public void Drops_land_under_the_arena_away_from_the_cars_and_each_other_and_only_when_power_ups_are_on()
    {
        using var world = new ClassicWorld(seed: 7);
        HealthBattleScene scene = BattleSceneTests.LoadBattle(world);
        Assert.True(world.StepUntil(() => scene.cars.Count == 2, 600), "no cars");
        // Taken once both cars are in, so power-ups already in the world at that point don't count
        // as drops.
        int before = PowerUps(world).Count;

        world.Settings.ClassicModePowerUpsEnabled = false;
        scene.SpawnRandomPowerUp();
        Assert.Equal(before, PowerUps(world).Count);

        world.Settings.ClassicModePowerUpsEnabled = true;
        for (int i = 0; i < 20; i++)
        {
            scene.SpawnRandomPowerUp();
            world.Host.StepFrame();
        }
        // Skipping the first entries leaves just the new drops as long as FindComponents lists
        // older components first and none of the earlier ones has gone during the 20 frames.
        List<PowerUpCollectableBehaviour> dropped = PowerUps(world).Skip(before).ToList();
        Assert.NotEmpty(dropped);
        Assert.True(dropped.Count <= 20);
        var spots = dropped.Select(p => p.Object.Transform.Position).ToList();
        foreach (PowerUpCollectableBehaviour powerUp in dropped)
        {
            Assert.Same(scene.Level!.Transform, powerUp.Object.Transform.Parent);
            Vector2 at = powerUp.Object.Transform.Position;
            Assert.True(at.Y <= 130f, $"dropped at {at}");
            // The power-up's own spot is in the list at distance 0, so a count of 1 means that no
            // other drop lies within 5 units.
            Assert.Equal(1, spots.Count(s => Vector2.Distance(s, at) < 5f));
        }
    }

    [Fact]
    public void A_power_up_on_every_arena_drops_at_each_level_load_in_a_development_build_only()
    {
        bool development = DevelopmentBuild.Enabled;
        try
        {
            using var world = new ClassicWorld(seed: 3);
            HealthBattleScene scene = BattleSceneTests.LoadBattle(world);
            world.Settings.ClassicModePowerUpsEnabled = true;
            // Made in a developer's game (a release build's copy removes itself), then the switch goes off.
            DevelopmentBuild.Enabled = true;
            var debug = world.World.CreateObject("Debug").AddComponent<MatchDebugSettings>();
            debug._powerUpsEverywhere = true;

            DevelopmentBuild.Enabled = false;
            // The component's flag is still set here, so the build switch alone must hold back the
            // drop at the level load below.
            Assert.False(MatchDebugSettings.PowerUpsEverywhere);
            int before = PowerUps(world).Count;
            scene.LoadLevel();
            Assert.Equal(before, PowerUps(world).Count);

            DevelopmentBuild.Enabled = true;
            Assert.True(MatchDebugSettings.PowerUpsEverywhere);
            // The drawn power-up can be one without a registered object; a few loads drop at least one.
            for (int i = 0; i < 10 && PowerUps(world).Count == before; i++)
                scene.LoadLevel();
            Assert.True(PowerUps(world).Count > before, "no power-up dropped at the level loads");
        }
        finally
        {
            DevelopmentBuild.Enabled = development;
        }
    }

    [Fact]
    public void A_debug_theme_played_in_order_cycles_its_arenas_from_the_start_index_and_wraps()
    {
        bool development = DevelopmentBuild.Enabled;
        try
        {
            using var world = new ClassicWorld(seed: 5);
            // The world starts a game state of its own, so the switch is set in it, not before it.
            DevelopmentBuild.Enabled = true;
            world.World.LoadScene(Qv.Client.Screens.MenuScene.Name);
            world.Host.StepFrames(2);
            var debug = world.World.CreateObject("Debug").AddComponent<MatchDebugSettings>();
            debug._playLevelsInOrder = true;
            debug._levelStartIndex = 1;
            // Has to be set before LoadBattle, because the first arena is chosen during that load.
            world.Settings.DebugTheme = new BattleArenaThemeScriptable { _arenas = [1, 7, 19] };
            HealthBattleScene scene = BattleSceneTests.LoadBattle(world);
            // The first round took index 1; each later round takes the next, wrapping at the end.
            Assert.NotNull(MatchDebugSettings.Instance);
            var arenas = new List<int>();
            for (int round = 0; round < 4; round++)
            {
                // Round 0 reads the arena that LoadBattle already brought in. Restarting there as
                // well would skip it, and the list would begin with 19 instead of 7.
                if (round > 0)
                    scene.RestartRound();
                Assert.True(world.StepUntil(() => scene.Level != null, 60), $"no arena in round {round + 1}");
                arenas.Add(scene.Level!.id);
            }
            // Start index 1 in [1, 7, 19] gives 7, then 19 at index 2, then index 0 with 1, and 7
            // again.
            Assert.Equal([7, 19, 1, 7], arenas);
        }
        finally
        {
            DevelopmentBuild.Enabled = development;
        }
    }
}
