/*
 * Runs the real start-up over a temporary folder and checks how GameManager gives mission rewards,
 * answers achievement conditions and keeps the king of the hill best. Each test opens its own
 * StartupWorld and calls RunStartup first, since the player model, the game manager and the shared
 * config are read from it afterwards. Results are read from the client's model, the pending popups
 * and the settings. Two tests then step frames until the server confirms the last journal entry
 * and check that the two sides still agree.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Save;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.App;

public sealed class MissionRewardTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share a folder.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("qv-mission-rewards-").FullName;

    /// <summary>
    /// Runs after the test method has ended and its StartupWorld is disposed, so the folder is
    /// deleted only once the world is closed.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The value's meaning follows the type: an amount for Coins, a legacy content number for Car
    /// and Helmet.
    /// </summary>
    static Mission.Reward Reward(Mission.RewardType type, int value) => new() { type = type, value = value };

    [Theory]
    [InlineData(true, 55)]  // 50 coins, and the random car becomes its value in coins
    [InlineData(false, 0)]  // without the flag no coins at all
    public void Mission_rewards_grant_coins_and_content_not_owned_once_with_a_popup(bool giveCoins, int coins)
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        PlayerModel model = game.Users.PlayerModel!;
        model.IsDeveloper = true; // the server bounds none of these grants yet: only a developer's client sends them
        GameManager manager = GameManager.Instance!;
        // First throws when the player owns every car, so the test cannot pass without a real
        // grant.
        int car = SharedGameConfig.Current!.CarData.Keys.Select(LegacyId.GetFor).First(id => !model.Inventory.IsCarUnlocked(LogicCarId.FromContentNumber(id)));
        int ownedHelmet = LegacyId.GetFor(model.Inventory.UnlockedHelmets.Keys.First());
        int before = model.Inventory.NumCoins;
        Mission.Reward[] rewards = [Reward(Mission.RewardType.Coins, 50), Reward(Mission.RewardType.Car, car), Reward(Mission.RewardType.Helmet, ownedHelmet), Reward(Mission.RewardType.RandomCar, 5)];

        // With the flag, 50 coins plus 5 for the random car make 55; without it the coins stay put
        // but the car is still granted.
        manager.GiveRewards(rewards, giveCoins, "mission_desc");
        // Skip(1).Take(2) gives the car and the helmet again, both owned by now, so this call must
        // add nothing.
        manager.GiveRewards(rewards.Skip(1).Take(2), giveCoins, "mission_desc");

        Assert.Equal(coins, model.Inventory.NumCoins - before);
        Assert.True(model.Inventory.IsCarUnlocked(LogicCarId.FromContentNumber(car)));
        // One popup over both calls: the coins, the owned helmet, the random car and the repeated
        // car add none.
        var popup = Assert.IsType<StaticDataObjects.AchievementItem>(Assert.Single(game.Data.PlayerData!.pendingAchievementPopups!.Cast<object>()));
        Assert.Equal((ItemType.Car, car, "mission_desc"), (popup.type, popup.id, popup.description));
        // The settings list the cars under indexes 0 to count - 1, and the newly unlocked one must
        // come last.
        Assert.Equal(LogicCarId.FromContentNumber(car).Value, Enumerable.Range(0, game.Settings.GetInt("playermodel-inventory-carcount"))
            .Select(i => game.Settings.GetString("playermodel-inventory-car" + i)).Last());
    }

    [Fact]
    public void An_ordinary_players_client_holds_back_mission_grants_the_server_would_refuse()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        PlayerModel model = game.Users.PlayerModel!;
        int car = SharedGameConfig.Current!.CarData.Keys.Select(LegacyId.GetFor).First(id => !model.Inventory.IsCarUnlocked(LogicCarId.FromContentNumber(id)));
        int before = model.Inventory.NumCoins;
        game.Users.ExecuteAction(new LogicIncrementGameModeGamesPlayedCountDebugAction(LogicGameMode.Missions));

        // IsDeveloper is not set here, unlike in the test above, so both grants must be held back.
        GameManager.Instance!.GiveRewards([Reward(Mission.RewardType.Coins, 50), Reward(Mission.RewardType.Car, car)], true, "mission_desc");

        Assert.Equal(before, model.Inventory.NumCoins);
        Assert.False(model.Inventory.IsCarUnlocked(LogicCarId.FromContentNumber(car)));
        // The list may be null when nothing was queued, which counts as empty.
        Assert.Empty(game.Data.PlayerData!.pendingAchievementPopups?.Cast<object>() ?? []);
        int last = game.Users.PlayerContext!.Journal.LastOperationIndex;
        game.StepUntil(() => game.Users.PlayerContext!.Journal.ConfirmedOperationIndex >= last, "the server's confirmation");
        Assert.False(game.Users.PlayerContext!.IsDesynchronized);
    }

    [Fact]
    public void Achievement_conditions_count_games_played_per_mode_and_others_never_hold()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        GameManager manager = GameManager.Instance!;
        // Three missions' games, as a developer's tool sets them: an ordinary player's come from won missions.
        Assert.False(game.Users.DryExecuteAction(new LogicIncrementGameModeGamesPlayedCountDebugAction(LogicGameMode.Missions)));
        for (int i = 0; i < 3; i++)
            DeveloperSetup.Run(game.Host, new LogicIncrementGameModeGamesPlayedCountDebugAction(LogicGameMode.Missions));

        // The count must reach the required amount: 3 missions satisfy 3 but not 4, and leave the
        // score modes at 0.
        Assert.True(manager.CheckAchievementCondition(AchievementConditionType.MissionsCompleted, 0, 3));
        Assert.False(manager.CheckAchievementCondition(AchievementConditionType.MissionsCompleted, 0, 4));
        Assert.False(manager.CheckAchievementCondition(AchievementConditionType.GamesPlayed1PScore, 0, 1));
        Assert.True(manager.CheckAchievementCondition(AchievementConditionType.GamesPlayed2PScore, 0, 0));
        // Zero is required here, which a count of 0 would satisfy, so these two types are refused
        // outright.
        Assert.False(manager.CheckAchievementCondition(AchievementConditionType.Free, 0, 0));
        Assert.False(manager.CheckAchievementCondition(AchievementConditionType.Nemesis, 0, 0));
    }

    [Fact]
    public void A_king_of_the_hill_best_is_kept_per_arena_on_both_sides()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        GameManager manager = GameManager.Instance!;
        Assert.Equal(0, manager.GetKothHighScoreForLevel(2));

        manager.SetKothHighScoreForLevel(2, 340);

        Assert.Equal((340, 0), (manager.GetKothHighScoreForLevel(2), manager.GetKothHighScoreForLevel(3)));
        int last = game.Users.PlayerContext!.Journal.LastOperationIndex;
        game.StepUntil(() => game.Users.PlayerContext!.Journal.ConfirmedOperationIndex >= last, "the server's confirmation");
        // A difference between the client's and the server's run of the action can show only after
        // the confirmation awaited above.
        Assert.False(game.Users.PlayerContext!.IsDesynchronized);
    }
}
