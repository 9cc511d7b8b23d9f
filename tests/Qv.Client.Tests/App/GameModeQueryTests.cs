/*
 * Checks how long a player must wait before the next play reward of a game mode. A config with a
 * single reward row and a hand-made player stand in for a running game, so the wait depends only
 * on the times set here.
 */
using Qv.Client.App;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.App;

public sealed class GameModeQueryTests
{
    /// <summary>
    /// Overrides just the play reward table; Classic1P is the only mode with a row.
    /// </summary>
    sealed class PlayRewardConfig : SharedGameConfig
    {
        readonly GameConfigLibrary<LogicGameMode, LogicGameModePlayRewardInfo> _rows =
            new([new LogicGameModePlayRewardInfo { GameMode = LogicGameMode.Classic1P, RewardCooldown = 60 }]);

        public override GameConfigLibrary<LogicGameMode, LogicGameModePlayRewardInfo> GameModePlayRewardInfos => _rows;
    }

    [Fact]
    public void The_wait_for_a_play_reward_is_its_cooldown_less_the_time_since_the_last_collection()
    {
        GlobalOptions.Install();
        var config = new PlayRewardConfig();
        MetaTime now = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000);
        var player = new PlayerModel();
        player.InitializeNewPlayer(now, config, EntityId.FromRaw(1), "玩家", 1);
        player.GameModes.SetGameModePlayRewardLastCollectedTime(LogicGameMode.Classic1P, now - MetaDuration.FromMinutes(20));

        // 60 minutes of cooldown less the 20 since the last collection leaves 40.
        Assert.Equal(MetaDuration.FromMinutes(40), PlayerDataManager.TimeUntilCanCollect(player, LogicGameMode.Classic1P));
        // A mode without a reward row, like a missing player, gives the longest possible duration,
        // which reads as never collectable rather than ready now.
        Assert.Equal(MetaDuration.FromMilliseconds(long.MaxValue), PlayerDataManager.TimeUntilCanCollect(player, LogicGameMode.KOTH));
        Assert.Equal(MetaDuration.FromMilliseconds(long.MaxValue), PlayerDataManager.TimeUntilCanCollect(null, LogicGameMode.Classic1P));
    }
}
