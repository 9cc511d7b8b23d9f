using Qv.Client.App.Grants;
using Qv.Client.App.Missions;
using Qv.Client.Services;
using Qv.Shared.Model;
using AchievementType = Qv.Client.Services.AchievementManager.AchievementType;

namespace Qv.Client.Tests.App;

/// <summary>The grants of mission rewards on their own: the multiplier, the reports and the change notice they are handed.</summary>
public sealed class ContentGrantsTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-content-grants-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Coins_take_the_handed_multiplier_boss_wins_go_to_the_handed_reports_and_missed_rewards_tell_the_screens_once()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        PlayerModel model = game.Users.PlayerModel!;
        model.IsDeveloper = true; // only a developer's client sends a coin grant the server cannot prove
        var achievements = new AchievementManager { IsSignedIn = () => false };
        int changed = 0;
        var grants = new ContentGrants(achievements, () => 3, () => changed++);
        int before = model.Inventory.NumCoins;

        grants.GiveRewards([new Reward(RewardType.Coins, 10), new Reward(RewardType.BossAchievement, 4)], giveCoins: true, descriptionKey: null);
        grants.GiveRewards([new Reward(RewardType.Coins, 10)], giveCoins: false, descriptionKey: null);

        Assert.Equal(30, model.Inventory.NumCoins - before);
        Assert.Equal(4, achievements.ReportedValue(AchievementType.DefeatBoss));
        Assert.Equal(0, changed);

        grants.GiveMissedRewards();

        Assert.Equal(1, changed);
        // A new player holds only the starting content: nothing counts as won from the prize machine.
        Assert.Equal(0, achievements.ReportedValue(AchievementType.WinItemsFromCasino));
    }

    [Fact]
    public void Without_a_player_nothing_is_granted_or_announced()
    {
        Qv.Engine.GameState.Reset();
        var achievements = new AchievementManager { IsSignedIn = () => false };
        int changed = 0;
        var grants = new ContentGrants(achievements, () => 1, () => changed++);

        grants.GiveMissedRewards();
        grants.GiveRewards([new Reward(RewardType.Car, 6)], giveCoins: true, descriptionKey: "d");

        Assert.Equal(0, changed);
        Assert.Empty(ContentGrants.UnownedItems([new Reward(RewardType.Car, 6)]));
        Assert.Null(achievements.ReportedValue(AchievementType.WinItemsFromCasino));
    }
}
