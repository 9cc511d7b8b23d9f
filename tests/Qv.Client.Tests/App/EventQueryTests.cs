/*
 * Checks the event queries of the player data at the point where a started game stands. The parser
 * test needs no game; the other starts a whole world in a temporary folder, which Dispose deletes
 * after each test, and reads event state and car selections through PlayerDataManager.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Shared.Config;

namespace Qv.Client.Tests.App;

public sealed class EventQueryTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-event-queries-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Reward_text_fills_valid_entries_from_the_first_slot_and_leaves_empty_slots_at_the_end()
    {
        TimeAttackReward?[] rewards = PlayerDataManager.ParseTimeAttackRewards("100,coins,5;nonsense;200,CAR,7;300,gems,1;400,hotbolts,x");
        // Five entries give five slots. Only the first and third parse ("CAR" shows that case is
        // ignored), so they move up to slots 0 and 1, and the three refused entries become nulls
        // at the end.
        Assert.Equal(5, rewards.Length);
        Assert.Equal((100, TimeAttackRewardType.Coins, 5), (rewards[0]!.requiredScore, rewards[0]!.rewardType, rewards[0]!.value));
        Assert.Equal((200, TimeAttackRewardType.Car, 7), (rewards[1]!.requiredScore, rewards[1]!.rewardType, rewards[1]!.value));
        Assert.All(rewards.Skip(2), Assert.Null);

        TimeAttackReward?[] builtIn = PlayerDataManager.ParseTimeAttackRewards(new TimeAttackRemote().TimeAttackRewards);
        Assert.Equal([(750, 150), (1500, 250), (2250, 21), (4000, 144)], builtIn.Select(r => (r!.requiredScore, r.value)));
    }

    [Fact]
    public void At_the_world_start_the_rift_event_is_over_and_the_boss_hunt_runs()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        PlayerDataManager data = game.Data;
        Assert.True(data.IsGameModeBeingTeased(LogicGameMode.ZaveVodeze));
        Assert.False(data.IsGameModeBeingTeased(LogicGameMode.BossHunt));
        Assert.False(data.IsGameModeBeingTeased(LogicGameMode.SagaMap));
        Assert.False(data.IsGameModeBeingTeased(LogicGameMode.BattleArena));
        Assert.Equal(TimeAttackTheme.Default, data.GetTimeAttackTheme());

        data.PlayerData!.selectedBossCars = [1, 2, 3];
        // The stored selection of three cars is not returned: the answer is four other ids. The
        // four set on the next line come back as given.
        Assert.Equal([7, 8, 9, 11], data.GetBossCars());
        data.SetBossCars([1, 3, 5, 19]);
        Assert.Equal([1, 3, 5, 19], data.GetBossCars());
        data.PlayerData.selectedTimeAttackCars = [];
        // An empty selection still yields one entry, car 0.
        Assert.Equal([0], data.GetTimeAttackCars());
        Assert.False(GameManager.Instance!.ShouldShowCampaign("winter"));
    }
}
