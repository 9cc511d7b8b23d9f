using Qv.Client.Tests.App;
using Qv.Shared.Actions;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Progression;

/// <summary>Quests for a player who has played the first battle, on both sides of the session.</summary>
public sealed class QuestGenerationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_past_the_first_battle_has_daily_and_season_quests_on_both_sides(bool tcp)
    {
        using var game = new OfflineSession(tcp);
        PlayerModel client = game.Users.PlayerModel!;
        Assert.Empty(client.Quests.DailyQuests!);

        // The first battle's hand-over leaves the menu tutorial running, as it does for a new player.
        game.Users.ExecuteAction(new LogicSetTutorialAction(LogicTutorialStep.BattlePassTutorial, 0));
        // The quests may come from the server's answer, over a real socket: each frame gives its threads a millisecond.
        Assert.True(game.Host.StepUntil(() =>
        {
            if (client.Quests.DailyQuests!.Count > 0)
                return true;
            Thread.Sleep(1);
            return false;
        }, 2000), "daily quests after the first battle");
        game.Host.StepFrames(30);
        game.Settle();

        PlayerModel server = game.ServerModel;
        foreach (PlayerModel side in new[] { client, server })
        {
            Assert.Equal(LogicTutorialStep.BattlePassTutorial, side.Tutorial.CurrentTutorialStep);
            Assert.NotEmpty(side.Quests.DailyQuests!);
            Assert.NotEmpty(side.Quests.SeasonalQuests!);
            Assert.NotEmpty(side.Quests.GetAllQuestsOfType(side, QuestType.BattlePassSeasonal)!);
        }
        Assert.Equal(MetaSerialization.SerializeObject(server.Quests), MetaSerialization.SerializeObject(client.Quests));
    }
}
