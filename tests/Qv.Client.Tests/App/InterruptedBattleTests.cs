/*
 * Covers what start-up does with a battle that was still running when the previous session ended.
 * Each test starts a battle through a player action, then calls
 * HandleInterruptedActionsFromPreviousSession as if the app had been reopened. Arena and boss
 * fights must end as losses with client and server still in agreement, while a battle of another
 * mode is left alone.
 */
using Qv.Client.App;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.App;

public sealed class InterruptedBattleTests : IDisposable
{
    /// <summary>
    /// One folder per test, as xUnit creates the class anew each time. The world is a using local,
    /// so it is disposed before Dispose deletes the folder.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("qv-interrupted-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_battle_left_running_is_finished_once_as_a_loss_on_both_sides()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        PlayerModel model = game.Users.PlayerModel!;
        Assert.NotNull(game.Users.ExecuteAction(new PlayerStartBattle()));
        Assert.True(model.IsBattleActive);
        // ToArray takes the numbers now; a lazy query would be read after the loss and compare the
        // trophies with themselves.
        int[] trophies = model.GameModes.GetBattleDeck(LogicGameMode.BattleArena).Select(c => model.UnlockedCars[c].NumTrophies).ToArray();

        game.Data.HandleInterruptedActionsFromPreviousSession();
        // The second call must find no active battle; otherwise the loss count and streak below
        // would be 2.
        game.Data.HandleInterruptedActionsFromPreviousSession();

        Assert.False(model.IsBattleActive);
        Assert.Equal((1, 1, 0), (model.Stats.BattleArenaLosses, model.GameModes.LoseStreak, model.Stats.BattleArenaWins));
        Assert.Equal(trophies, model.GameModes.GetBattleDeck(LogicGameMode.BattleArena).Select(c => model.UnlockedCars[c].NumTrophies));
        // Read after the handling, so the index covers its operations. Only once the server has
        // confirmed up to it does the desync check say anything about them.
        int last = game.Users.PlayerContext!.Journal.LastOperationIndex;
        game.StepUntil(() => game.Users.PlayerContext!.Journal.ConfirmedOperationIndex >= last, "the server's confirmation");
        Assert.False(game.Users.PlayerContext!.IsDesynchronized);
    }

    [Fact]
    public void A_boss_fight_left_running_is_lost_on_both_sides()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        PlayerModel model = game.Users.PlayerModel!;
        // The shipped boss hunt runs at the world's start time.
        Assert.NotNull(model.Events.CurrentBossHuntEventId);
        Assert.NotNull(game.Users.ExecuteAction(new LogicBossHuntStartBattleAction()));
        Assert.Equal(LogicGameMode.BossHunt, model.BattleGameMode);

        game.Data.HandleInterruptedActionsFromPreviousSession();

        Assert.False(model.IsBattleActive);
        // A lost boss fight must not count among the arena losses.
        Assert.Equal(0, model.Stats.BattleArenaLosses);
        Assert.Equal(0, model.Events.BossHuntCurrentStage);
        int last = game.Users.PlayerContext!.Journal.LastOperationIndex;
        game.StepUntil(() => game.Users.PlayerContext!.Journal.ConfirmedOperationIndex >= last, "the server's confirmation");
        Assert.False(game.Users.PlayerContext!.IsDesynchronized);
    }

    [Fact]
    public void A_battle_of_another_mode_stays_running()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        PlayerModel model = game.Users.PlayerModel!;
        Assert.NotNull(game.Users.ExecuteAction(new PlayerStartBattle()));
        // Set straight on the client's model, not by an action, so this test looks at the client
        // alone.
        model.BattleGameMode = LogicGameMode.KOTH;

        game.Data.HandleInterruptedActionsFromPreviousSession();

        Assert.True(model.IsBattleActive);
        Assert.Equal(0, model.Stats.BattleArenaLosses);
    }
}
