/*
 * Executes the actions of one king-of-the-hill game on an offline session's client, lets the
 * session settle, and then checks that the server's model holds the same result. The order follows
 * a real game: start, playing time, count, best, experience, reward.
 */
using Qv.Client.Tests.App;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Client.Tests.Modes.Koth;

/// <summary>What a king-of-the-hill game sends, from its start to its end, as the server takes it.</summary>
public sealed class KothActionsBothSidesTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_game_start_its_count_a_new_best_and_the_play_reward_pass_on_both_sides(bool tcp)
    {
        using var game = new OfflineSession(tcp);
        PlayerModel client = game.Users.PlayerModel!;
        LogicArenaId arena = LogicArenaId.FromContentNumber(1);

        game.Users.ExecuteAction(new PlayerStartMatchAction(LogicGameMode.KOTH));
        // The round lasts its mode's shortest before it counts.
        int frames = (ClientGrantLimits.ShortestMatchSeconds(client.GameConfig, LogicGameMode.KOTH) + 1) * 60;
        // Sixty frames make a second, and one second is added to the shortest match: a limit of 10
        // seconds gives 660 frames.
        for (int frame = 0; frame < frames; frame++)
            game.Host.StepFrame();
        game.Users.ExecuteAction(new LogicIncrementGameModeGamesPlayedCountDebugAction(LogicGameMode.KOTH));
        var best = new SetKothHighscoreDebugAction(arena, 3);
        // A dry run only asks whether the action would be accepted, so the best is stored by the
        // next line.
        Assert.True(game.Users.DryExecuteAction(best));
        game.Users.ExecuteAction(best);
        game.Users.ExecuteAction(new LogicAddExperienceDebugAction(client.GameConfig.ExperienceInfo.ExpGainKoth));
        game.Users.ExecuteAction(new LogicCollectGameModePlayRewardDebugAction(LogicGameMode.KOTH));
        game.Settle();

        PlayerModel server = game.ServerModel;
        Assert.Equal(3, server.GameModes.KothHighscores![arena]);
        Assert.Equal(1, server.GameModes.GetGameModeGamesPlayedCount(LogicGameMode.KOTH));
        // Comparing the serialized forms covers the game modes' whole serialized state, beyond the
        // two values checked above.
        Assert.Equal(MetaSerialization.SerializeObject(server.GameModes), MetaSerialization.SerializeObject(client.GameModes));
        // A lower score does not replace the best on either side.
        Assert.False(game.Users.DryExecuteAction(new SetKothHighscoreDebugAction(arena, 2)));
    }
}
