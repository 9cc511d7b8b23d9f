/*
 * Checks which state a progressive ad step gets from its index, the player's claimed count and the
 * time since the last claim.
 */
using Qv.Client.App;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.App;

public sealed class ProgressiveAdStatusTests
{
    /// <summary>
    /// One step is claimed and indexes count from zero, so 0 is collected, 1 is next and 2 is still
    /// ahead. With a 30 minute cooldown, 29 minutes still wait and exactly 30 are enough.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, ProgressiveAdStatus.Collected)]
    [InlineData(2, 0, 0, ProgressiveAdStatus.Normal)]
    [InlineData(1, 0, 0, ProgressiveAdStatus.Collectable)]
    [InlineData(1, 30, 29, ProgressiveAdStatus.Cooldown)]
    [InlineData(1, 30, 30, ProgressiveAdStatus.Collectable)]
    public void The_step_after_the_claimed_ones_waits_its_cooldown_from_the_last_claim(int index, int cooldownMinutes, int minutesSinceClaim, ProgressiveAdStatus expected)
    {
        GlobalOptions.Install();
        MetaTime now = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000);
        var player = new PlayerModel();
        player.InitializeNewPlayer(now, new SharedGameConfig(), EntityId.FromRaw(1), "玩家", 1);
        player.InApps.SetProgressiveAdsClaimedCount(1);
        player.InApps.ProgressiveAdsCooldownStartTime = now - MetaDuration.FromMinutes(minutesSinceClaim);

        var step = new LogicProgressiveAdInfo { Index = index, CooldownMinutes = cooldownMinutes };
        Assert.Equal(expected, PlayerDataManager.GetProgressiveAdStatus(player, step));
        // Without a player even a claimed or collectable step is Normal.
        Assert.Equal(ProgressiveAdStatus.Normal, PlayerDataManager.GetProgressiveAdStatus(null, step));
    }
}
