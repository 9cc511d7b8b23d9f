/*
 * Checks the mission HUD without drawing anything. The bar positions and the medal order are plain
 * calculations called directly, while the other tests build the HUD in a headless world, run one
 * frame and then feed it values as a mission would. The layout test goes one step further: it lays
 * the canvas out at a fixed size and compares the resulting rectangles.
 */
using Qv.Client.Content;
using Qv.Client.Screens.Saga;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Saga;

public sealed class SagaMissionHudTests
{
    /// <summary>
    /// Bars start at -50. Four bars step by 25, so the last stands at -50 + 3 * 25 = 25. Ten bars
    /// step by 110 / 10 = 11, so bar 3 stands at -50 + 33 = -17.
    /// </summary>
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
        // The result is the place among the new medals, not among all of them: DareDevil gets 1
        // because CrowdFavorite is not new and takes no turn. A medal that is not new gives -1,
        // and so does a missing list.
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
        // The second call lowers the filled bars from three to one while the total stays three, so
        // the bars empty from the right.
        hud.UpdateBossHealth(3, 1);
        Assert.Equal([true, false, false], hud.BossBars.Select(b => b.Full));

        hud.SetInitialTime(2);
        hud.ShowClock(true);
        // The clock goes from 2 to 1 and keeps its base state. Of the three calls that follow, the
        // first reaches 0 and the other two must leave it there, with the clock now ringing.
        hud.SubstractTime();
        Assert.Equal(SagaMissionUI.ClockBaseState, hud.ClockState);
        for (int i = 0; i < 3; i++)
            hud.SubstractTime();
        Assert.Equal(0, hud.MissionTime);
        Assert.Equal(SagaMissionUI.ClockRingState, hud.ClockState);

        hud.UpdateHighSCore("52.3 m", true);
        Assert.Equal("52.3 m", hud.HighScoreText);
    }

    // The boss's health and the enemy damage line once hung below the goal panel, over the arena.
    [Theory]
    [InlineData(SagaMissionWinCondition.KillBoss, 3)]
    [InlineData(SagaMissionWinCondition.KillBoss, 10)]
    [InlineData(SagaMissionWinCondition.Kills, 0)]
    public void The_goal_panel_holds_the_boss_health_and_the_enemy_damage(SagaMissionWinCondition condition, int bossHits)
    {
        using HeadlessHost host = FreshGame.Host(drawing: false);
        SagaMissionUI hud = SagaMissionUI.Build(host.World);
        host.StepFrame();
        hud.SetWinCondition(condition);
        hud.SetMissionName("Mission");
        hud.UpdateProgress(0, 5);
        hud.SetEnemyDamage(60);
        if (bossHits > 0)
            hud.UpdateBossHealth(bossHits, bossHits);
        // Rectangles are read after this explicit layout, so they reflect the texts and bars set
        // above at a 1280 by 720 canvas.
        hud.Object.GetComponent<Canvas>()!.Layout(1280, 720);

        static Rect RectOf(SceneObject o) => o.GetComponent<RectLayout>()!.Rect;
        // Both helpers allow half a unit, so rounding in the layout does not fail the test.
        static bool Inside(Rect a, Rect b) => a.X >= b.X - 0.5f && a.XMax <= b.XMax + 0.5f && a.Y >= b.Y - 0.5f && a.YMax <= b.YMax + 0.5f;
        // Two rectangles are apart as soon as one axis separates them.
        static bool Apart(Rect a, Rect b) => a.XMax <= b.X + 0.5f || b.XMax <= a.X + 0.5f || a.YMax <= b.Y + 0.5f || b.YMax <= a.Y + 0.5f;
        Transform goals = hud.Transform.Find("Goals")!;
        var shown = new List<(string What, Rect Rect)>
        {
            ("the mission name", RectOf(goals.Find("MissionName")!.Object)),
            ("the goal", RectOf(goals.Find("Goal/Icon")!.Object)),
            ("the enemy damage", RectOf(goals.Find("EnemyDamage")!.Object)),
        };
        SceneObject boss = goals.Find("Goal/BossHealth")!.Object;
        Assert.Equal(bossHits > 0, boss.ActiveInHierarchy);
        if (bossHits > 0)
        {
            shown.Add(("the boss health label", RectOf(boss.Transform.Find("Label")!.Object)));
            Assert.Equal(bossHits, hud.BossBars.Count);
            for (int i = 0; i < bossHits; i++)
                shown.Add(("boss bar " + i, RectOf(hud.BossBars[i].Object)));
        }
        else
        {
            // Progress is measured only for a mission without boss health; with a boss, the label
            // and bars are checked instead.
            shown.Add(("the progress", RectOf(goals.Find("Goal/Progress")!.Object)));
        }
        Rect panel = RectOf(goals.Object);
        for (int i = 0; i < shown.Count; i++)
        {
            Assert.True(Inside(shown[i].Rect, panel), $"{shown[i].What} {shown[i].Rect} lies outside the goal panel {panel}");
            for (int j = i + 1; j < shown.Count; j++)
            {
                // Two boss bars may overlap each other, since ten of them stand just 11 units
                // apart; a bar against anything else may not.
                bool bars = shown[i].What.StartsWith("boss bar", StringComparison.Ordinal) && shown[j].What.StartsWith("boss bar", StringComparison.Ordinal);
                Assert.True(bars || Apart(shown[i].Rect, shown[j].Rect), $"{shown[i].What} {shown[i].Rect} runs into {shown[j].What} {shown[j].Rect}");
            }
        }
    }
}
