using Qv.Client.Content;
using Qv.Client.Screens.Saga;
using Qv.Engine.Time;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Saga;

public sealed class SagaMissionHudTests
{
    [Theory]
    [InlineData(4, new[] { -50f, -25f, 0f, 25f })]
    [InlineData(10, new[] { -50f, -39f, -28f, -17f, -6f, 5f, 16f, 27f, 38f, 49f })]
    public void Boss_bars_stand_25_apart_up_to_five_and_share_110_units_beyond(int amount, float[] xs)
    {
        for (int i = 0; i < amount; i++)
            Assert.Equal(xs[i], SagaMissionUI.BossBarX(i, amount), 3);
    }

    [Fact]
    public void New_medals_play_in_the_medal_order_and_old_ones_not_at_all()
    {
        PlayerSagaMapChallengeType[] fresh = [PlayerSagaMapChallengeType.ClearLevel, PlayerSagaMapChallengeType.DareDevil];
        Assert.Equal(0, SagaMissionUI.NewMedalOrder(PlayerSagaMapChallengeType.ClearLevel, fresh));
        Assert.Equal(-1, SagaMissionUI.NewMedalOrder(PlayerSagaMapChallengeType.CrowdFavorite, fresh));
        Assert.Equal(1, SagaMissionUI.NewMedalOrder(PlayerSagaMapChallengeType.DareDevil, fresh));
        Assert.Equal(-1, SagaMissionUI.NewMedalOrder(PlayerSagaMapChallengeType.ClearLevel, null));
    }

    [Fact]
    public void The_hud_shows_progress_health_and_a_countdown_that_stops_at_zero()
    {
        using HeadlessHost host = FreshGame.Host(drawing: false);
        SagaMissionUI hud = SagaMissionUI.Build(host.World);
        host.StepFrame();
        hud.UpdateProgress(3, 10);
        Assert.Equal("3 / 10", hud.ProgressText);

        hud.UpdateBossHealth(3, 3);
        hud.UpdateBossHealth(3, 1);
        Assert.Equal([true, false, false], hud.BossBars.Select(b => b.Full));

        hud.SetInitialTime(2);
        hud.ShowClock(true);
        hud.SubstractTime();
        Assert.Equal(SagaMissionUI.ClockBaseState, hud.ClockState);
        for (int i = 0; i < 3; i++)
            hud.SubstractTime();
        Assert.Equal(0, hud.MissionTime);
        Assert.Equal(SagaMissionUI.ClockRingState, hud.ClockState);

        hud.UpdateHighSCore("52.3 m", true);
        Assert.Equal("52.3 m", hud.HighScoreText);
    }
}
