/*
 * Takes the boss hunt through stages 2 to 8 in a running client world and checks that the lobby,
 * the loaded mission and the boss that appears belong together. The constructor opens the menu; a
 * test then sets the stage and the boss health by debug actions, claims the tickets, opens the
 * lobby and starts the fight. That order matters, since the lobby texts and the mission are
 * checked against the stage and health set just before. BossIn turns the short boss names of the
 * test data into component lookups that the waits poll.
 */
using Qv.Client.App.Missions;
using Qv.Client.Bosses.Monsters;
using Qv.Client.Bosses.Penguin;
using Qv.Client.Bosses.Spider;
using Qv.Client.Bosses.Ufo;
using Qv.Client.Bosses.Vorariz;
using Qv.Client.Match;
using Qv.Client.Tests.App;
using Qv.Client.Modes.Raid;
using Qv.Client.Screens.Raid;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Raid;

/// <summary>The shipped hunt's later phases: each lobby names its boss and each fight brings that boss in.</summary>
[Collection(nameof(AloneTests))]
public sealed class RaidPhaseBossTests : IDisposable
{
    readonly ClassicWorld _world = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so every stage starts from its own world
    /// with the hunt's tutorials already marked as seen.
    /// </summary>
    public RaidPhaseBossTests() => RaidWorld.OpenMenu(_world);

    public void Dispose() => _world.Dispose();

    PlayerModel Player => _world.Player;

    /// <summary>
    /// The lookup finds nothing until the boss is in the scene, so the result can be polled. An
    /// unknown name throws at once instead of running a wait to its limit.
    /// </summary>
    static bool BossIn(World world, string boss) => boss switch
    {
        "penguin" => world.FindComponent<PenguinBossHelmet>() != null,
        "ufo" => world.FindComponent<UfoShip>() != null,
        "spider" => world.FindComponent<PumpkinSpider>() != null,
        "mega" => world.FindComponent<MegaMonsterHelmet>() != null,
        "vorariz" => world.FindComponent<VorarizHelmetBehaviour>() != null,
        "tenta" => world.FindComponent<TentaVorarizHelmetBehaviour>() != null,
        "dragon" => world.FindComponent<DragonMonsterHelmetBehaviour>() != null,
        _ => throw new ArgumentOutOfRangeException(nameof(boss)),
    };

    /// <summary>
    /// The mission id is the stage plus 9001, so stage 2 gives 9003 and stage 8 gives 9009. An
    /// arena of 0 means the level is not checked for that row.
    /// </summary>
    [Theory]
    [InlineData(2, 9003, "penguin", 0)]
    [InlineData(3, 9004, "ufo", 93)]
    [InlineData(4, 9005, "spider", 94)]
    [InlineData(5, 9006, "mega", 0)]
    [InlineData(6, 9007, "vorariz", 0)]
    [InlineData(7, 9008, "tenta", 0)]
    [InlineData(8, 9009, "dragon", 0)]
    public void Each_later_phase_names_and_fights_its_own_boss(int stage, int missionId, string boss, int arena)
    {
        Assert.True(Player.Events.TryGetCurrentBossHuntEvent(Player, out LogicBossHuntEventInfo? hunt));
        Assert.Equal(missionId, hunt.GetMissionIdForStage(stage));
        DeveloperSetup.Run(_world.Host, new LogicBossHuntSetStageDebugAction { Stage = stage });
        // Full health for the stage is what makes the lobby text below show the same number on
        // both sides of the slash.
        DeveloperSetup.Run(_world.Host, new LogicBossHuntSetHealthDebugAction { Health = hunt.GetHealthForStage(stage) });
        // Fight asserts that the play cost leaves the ticket count, so the player needs tickets
        // first.
        RaidWorld.TakePeekTickets();
        RaidBossMenu lobby = RaidWorld.OpenLobby(_world);
        Assert.Equal(Qv.Client.UI.UIBuild.Text(hunt.Name!), lobby.BossNameText);
        int health = hunt.GetHealthForStage(stage);
        Assert.Equal(health + "/" + health, lobby.HealthText);

        RaidWorld.Fight(_world, lobby, missionId);
        if (arena != 0)
            Assert.Equal(arena, MatchSettings.Require().level);
        // Fight returns once the round runs, which may be before the boss has come in.
        _world.WaitUntil(() => BossIn(_world.World, boss), 60 * 30, "the " + boss + " boss");
        Assert.False(BaseScene.instance!.roundOver);
        // Every phase's fight counts down from its mission's time, shown 3 s short.
        MissionManager missions = MissionManager.Require();
        Assert.True(missions.IsEventRunning);
        _world.Host.StepFrames(2);
        // The range is inclusive: a WinTime of 180 would accept 150 to 177. The low end leaves
        // room for the time spent waiting for the boss.
        Assert.InRange(int.Parse(_world.World.FindComponent<RaidBossUI>()!.TimerText), 150, (int)missions.Mission!.WinTime - 3);
    }

    // The Vorariz phase's minions are its harpoon cars: a hit raises the shield and calls them, and
    // one drives in with its harpoon, which fires on its own loop.
    [Fact]
    public void The_vorariz_fight_calls_in_its_harpoon_minions_after_a_hit()
    {
        Assert.True(Player.Events.TryGetCurrentBossHuntEvent(Player, out LogicBossHuntEventInfo? hunt));
        DeveloperSetup.Run(_world.Host, new LogicBossHuntSetStageDebugAction { Stage = 6 });
        DeveloperSetup.Run(_world.Host, new LogicBossHuntSetHealthDebugAction { Health = hunt.GetHealthForStage(6) });
        RaidWorld.TakePeekTickets();
        RaidBossMenu lobby = RaidWorld.OpenLobby(_world);
        RaidWorld.Fight(_world, lobby, 9007);
        _world.WaitUntil(() => BossIn(_world.World, "vorariz"), 60 * 30, "the vorariz boss");
        // Seeded after the boss is in and before the hit, so the random draws that follow start
        // from a fixed state.
        Qv.Engine.GameRandom.InitState(49);
        VorarizHelmetBehaviour boss = _world.World.FindComponent<VorarizHelmetBehaviour>()!;
        // With no harpoon present beforehand, one found later must have come in after the hit.
        Assert.DoesNotContain(BaseScene.instance!.cars, car => car.Object.GetComponentInChildren<HarpoonBehaviour>() != null);

        boss.KillPlayer();
        // No frame is stepped in between, so the hit itself has to switch the car pool.
        Assert.True(MissionManager.Require().Mission!.UseAlternativeCarPool);
        HarpoonBehaviour? harpoon = null;
        _world.WaitUntil(() =>
        {
            // Leaves out the cars of other players and the boss itself, which is not a minion. The
            // harpoon found is kept for the next wait.
            harpoon = BaseScene.instance!.cars.Where(car => car is { Player: 2 } && car.HelmetBehaviour is not VorarizHelmetBehaviour)
                .Select(car => car.Object.GetComponentInChildren<HarpoonBehaviour>()).FirstOrDefault(h => h != null);
            return harpoon != null;
        }, 60 * 12, "a harpoon minion");
        _world.WaitUntil(() => harpoon!.ShotsFired > 0, 60 * 8, "the minion's harpoon shot");
    }
}
