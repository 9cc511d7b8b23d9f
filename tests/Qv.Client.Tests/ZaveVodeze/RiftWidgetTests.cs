/*
 * Checks the rift screens' small calculations against worked numbers, and two widgets in a running
 * scene. Most tests call a static method, such as ProgressBarBehaviour.Location or
 * TimeAttackMenu.NextRewardScore, with plain values and need no game. The badge test builds its
 * widget in a headless host, the refill test puts a ticket pool into a player's inventory, and the
 * prize picture test starts a whole game to measure the popup after layout. Rows supplies the
 * evolution rows for the tests that need them.
 */
using Qv.Client.App;
using Qv.Client.Screens.ZaveVodeze;
using Qv.Client.Tests.Content;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.ZaveVodeze;

public sealed class RiftWidgetTests
{
    // Three rewards make three equal sections whatever their spans; the bar is 900 long, 0 at its middle.
    [Theory]
    [InlineData(0f, -450f)]
    [InlineData(100f, -150f)]          // the first reward: a third of the way
    [InlineData(200f, 0f)]             // half of the second section: 1/3 + 1/6
    [InlineData(300f, 150f)]
    [InlineData(650f, 300f)]           // half of the third
    [InlineData(1000f, 450f)]
    [InlineData(5000f, 450f)]          // past the last reward: the bar's end
    public void The_score_bar_cuts_the_rewards_into_equal_sections(float score, float expected)
    {
        // The array holds the span of each section, not the scores themselves: 100, 200 and 700
        // put the rewards at 100, 300 and 1000. A score of 650 is 350 of 700 into the third
        // section, so it stands at 2/3 + 1/6 = 5/6 of the bar, and 5/6 of 900 less 450 is 300.
        float x = ProgressBarBehaviour.Location(score, [100f, 200f, 700f], 0f, 1000f, 900f);
        Assert.Equal(expected, x, 3);
    }

    // No rewards, or two rewards at one score, must not divide by zero: the empty bar stays at its start
    // and an empty span is passed over whole.
    [Theory]
    [InlineData(new float[0], 0f, 50f, -450f)]
    [InlineData(new[] { 100f, 0f, 200f }, 300f, 100f, -150f)]
    [InlineData(new[] { 100f, 0f, 200f }, 300f, 200f, 300f)]
    [InlineData(new[] { 0f }, 0f, 10f, -450f)]
    public void An_empty_bar_or_equal_scores_never_divide_by_zero(float[] sections, float max, float score, float expected)
    {
        // With spans 100, 0 and 200 a score of 100 stands at the end of the first third, -150. A
        // score of 200 has passed both the first and the empty section and is half through the
        // last: 2/3 + 1/6 of 900, less 450, gives 300.
        float x = ProgressBarBehaviour.Location(score, sections, 0f, max, 900f);
        Assert.False(float.IsNaN(x));
        Assert.Equal(expected, x, 3);
    }

    // Three stars and four badges: each badge covers three levels; past the last the badge stays and the stars go round.
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(2, 0, 1)]
    [InlineData(3, 0, 2)]
    [InlineData(4, 1, 0)]
    [InlineData(6, 1, 2)]
    [InlineData(10, 3, 0)]
    [InlineData(12, 3, 2)]
    [InlineData(13, 3, 0)]
    [InlineData(14, 3, 1)]
    public void The_evolution_badge_shows_one_star_of_its_badge(int level, int badge, int star)
    {
        // The pairs count from level minus one: divided by three it gives the badge, held at 3,
        // and its remainder gives the star. Level 14 gives 13 / 3 = 4, held at 3, and star 13 % 3
        // = 1.
        Assert.Equal((badge, star), TimeAttackBadgeSwitcher.IndicesFor(level, 3, 4));
    }

    [Fact]
    public void A_badge_lights_exactly_its_star_and_refuses_level_zero()
    {
        using var host = new HeadlessHost();
        SceneObject root = host.World.ActiveScene.CreateObject("Root");
        root.AddComponent<Qv.Engine.UI.RectLayout>();
        TimeAttackBadgeSwitcher badge = TimeAttackBadgeSwitcher.Build(root, "Badge", new System.Numerics.Vector2(0.5f, 0.5f), 100f, default);
        // Evolution 5 is the second star of the second badge, so only the middle star is lit and
        // the sprite is badges[1].
        badge.SetEvolution(5);
        Assert.Equal([false, true, false], badge.stars.Select(s => s!.ActiveSelf));
        Assert.Same(badge.badges[1], badge.badgeImage!.Sprite);
        Assert.Equal("5", badge.evolutionText!.Text);
        // Level zero is reported through the log and not thrown, so the capture has to be open
        // before the call. The badge then keeps the level and text it had.
        using var log = new LogCapture();
        badge.SetEvolution(0);
        Assert.Contains(log.Errors, e => e.Contains("Evolutions should start from 1, entered 0", StringComparison.Ordinal));
        Assert.Equal(5, badge.Evolution);
        Assert.Equal("5", badge.evolutionText.Text);
    }

    // The refill notice fires when the pool is full: one recharge per missing ticket after the next one.
    [Theory]
    [InlineData(1, 0L)]
    [InlineData(3, 2L)]
    [InlineData(0, -1L)]
    public void The_refill_notice_fires_when_the_pool_is_full_again(int missing, long intervalsAfterNext)
    {
        using var world = new Modes.ClassicWorld();
        PlayerModel player = world.Player;
        LogicCurrencyPoolInfo pools = player.GameConfig.CurrencyPoolInfo;
        var pool = new LogicRiftTicketPool(player) { NumCurrency = pools.RiftTicketPoolMax - missing };
        pool.NextRechargeAt = player.CurrentTime + MetaDuration.FromMinutes(7);
        LogicRiftTicketPool? before = player.Inventory.RiftTicketPool;
        player.Inventory.RiftTicketPool = pool;
        try
        {
            // Seven minutes bring the next ticket and each further one takes a whole interval, so
            // three missing tickets give 420,000 ms plus two intervals. A full pool has nothing to
            // wait for: the delay is null and the refresh text empty, which the -1 row stands for.
            long? delay = ZaveVodezeNotifications.DelayUntilFull(player);
            if (intervalsAfterNext < 0)
            {
                Assert.Null(delay);
                Assert.Equal("", ZaveVodezeTicketUI.RefreshText(player));
                return;
            }
            long interval = pools.RiftTicketRechargeTimeMinutes * 60_000L;
            Assert.Equal(7 * 60_000L + intervalsAfterNext * interval, delay);
            Assert.NotEqual("", ZaveVodezeTicketUI.RefreshText(player));
        }
        finally
        {
            // The player's former pool goes back on the early return and after a failed assertion
            // as well.
            player.Inventory.RiftTicketPool = before;
        }
    }

    [Fact]
    public void The_pool_count_is_coloured_by_the_highlight()
    {
        Assert.Equal("<#FFD54F>3</color>", ZaveVodezeTicketUI.AmountText(Qv.Engine.Rendering.Color.Parse("#FFD54F"), 3));
    }

    // The standing popup over the rage levels: the top level has no next score and shows full.
    [Theory]
    [InlineData(0, 1, 500)]
    [InlineData(499, 1, 500)]
    [InlineData(500, 2, 1500)]
    [InlineData(3600, 5, 0)]   // the last row is reached once the one before it is
    [InlineData(9000, 5, 0)]
    public void The_standing_counts_rage_levels_from_the_high_score(int highScore, int level, int next)
    {
        IReadOnlyList<LogicZaveVodezeEvolutionData> rows = Rows(0, 500, 1500, 3500, 7000);
        (float progress, int l, int score, int n) = TimeAttackGameOver.LeaderboardProgress(highScore, rows);
        Assert.Equal(level, l);
        Assert.Equal(next, n);
        Assert.Equal(highScore, score);
        // Progress is measured from zero and not from the current level's own score: 500 points
        // give 500 / 1500, not an empty bar. With no next score the division is left out and the
        // bar is full.
        Assert.Equal(next > 0 ? (float)highScore / next : 1f, progress);
    }

    [Theory]
    [InlineData(3, -2, 1)]
    [InlineData(5, -2, 3)]
    [InlineData(0, 0, 1)]
    [InlineData(4, 1, 5)]
    public void The_versus_boss_level_follows_the_strongest_car(int highest, int difference, int boss)
    {
        // The difference is added to the strongest car's level and the sum is held at 1 or above:
        // 5 - 2 gives 3, while 0 + 0 gives 1.
        Assert.Equal(boss, BossVersusScreenBehaviour.BossLevelFor(highest, difference));
    }

    [Theory]
    [InlineData("helmet", 3f)]
    [InlineData("HeLmEt", 3f)]
    [InlineData("arena", 0.66f)]
    public void The_next_week_prize_picture_is_scaled_by_its_kind(string kind, float scale)
    {
        // The kind is matched without regard to case, and one factor serves both axes.
        Assert.Equal(new System.Numerics.Vector2(scale, scale), NextWeekPopupImageScaler.ScaleFor(kind));
    }

    /// <summary>
    /// Null means that the kind has no factor of its own; the popup test below expects such a
    /// picture at scale one.
    /// </summary>
    [Theory]
    [InlineData("car")]
    [InlineData("bolts")]
    public void Other_prizes_keep_their_picture_size(string kind) => Assert.Null(NextWeekPopupImageScaler.ScaleFor(kind));

    // A helmet's picture, sized to its sprite and then scaled three times, once covered the title ribbon and
    // ran out past the top of the window.
    [Theory]
    [InlineData("Helmet")]
    [InlineData("Arena")]
    [InlineData("Car")]
    public void The_next_week_prize_picture_keeps_between_the_ribbon_and_the_text(string kind)
    {
        string folder = Directory.CreateTempSubdirectory("qv-next-week-prize-").FullName;
        try
        {
            // The game is declared inside the try, so it is disposed before the finally block
            // deletes the folder it was given.
            using var game = new Qv.Client.Tests.App.StartupWorld(folder);
            game.RunStartup();
            Qv.Client.UI.MenuHandler menus = Qv.Client.UI.MenuHandler.EnsureIn(game.Host.World.ActiveScene);
            RemoteSettingsManager.Instance!.GetTimeAttack().NextItemRewardType = kind;
            Qv.Client.Content.ResourceManagerMono registry = Qv.Client.Content.ResourceManagerMono.Instance!;
            Qv.Client.Content.ContentInfoScriptable prize = kind switch
            {
                "Helmet" => registry.GetHelmetContentInfo(2)!,
                "Arena" => registry.GetArenaContentInfo(1)!,
                _ => registry.GetCarContentInfo(7)!,
            };
            Assert.NotNull(prize.Thumb);
            Assert.True(new Qv.Client.Screens.LobbyMenus().ShowNextEventPrize(prize.LocalizedName ?? "", prize.Thumb));
            game.Host.StepFrames(3);

            SceneObject popup = menus.CurrentPopup!.Object;
            // Laying the canvas out at 1280 by 720 gives the rectangles read below a known screen
            // size.
            popup.GetComponentInParent<Qv.Engine.UI.Canvas>()!.Layout(1280, 720);
            static Rect RectOf(SceneObject o) => o.GetComponent<Qv.Engine.UI.RectLayout>()!.Rect;
            SceneObject picture = popup.Transform.Find("Window/Picture")!.Object;
            Assert.True(picture.ActiveSelf, "the prize shows");
            System.Numerics.Vector2 scale = picture.Transform.LocalScale;
            Assert.Equal(NextWeekPopupImageScaler.ScaleFor(kind) ?? System.Numerics.Vector2.One, scale);
            // The laid-out rectangle is the one drawn, its own scale included.
            Rect shown = RectOf(picture);
            Assert.True(shown.Width > 40f && shown.Height > 40f, $"the prize {shown} is big enough to see");
            Rect window = RectOf(popup.Transform.Find("Window")!.Object);
            Assert.True(shown.X >= window.X && shown.XMax <= window.XMax && shown.Y >= window.Y && shown.YMax <= window.YMax,
                $"the prize {shown} runs out of the window {window}");
            foreach (string other in new[] { "Window/Ribbon", "Window/Heading", "Window/Ok" })
            {
                Rect o = RectOf(popup.Transform.Find(other)!.Object);
                // Two rectangles are apart when one ends before the other begins on at least one
                // axis; touching edges pass.
                Assert.True(shown.XMax <= o.X || o.XMax <= shown.X || shown.YMax <= o.Y || o.YMax <= shown.Y, $"the prize {shown} covers {other} {o}");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_next_reward_is_the_smallest_score_above_the_points()
    {
        TimeAttackReward[] rewards = [new() { requiredScore = 600 }, new() { requiredScore = 200 }, new() { requiredScore = 1200 }];
        // The rewards are out of order on purpose, so the method has to search for the smallest.
        // The comparison is strict: at 200 points the reward for 200 is behind and 600 comes next.
        // Null means that none is left.
        Assert.Equal(200, TimeAttackMenu.NextRewardScore(rewards, 0));
        Assert.Equal(600, TimeAttackMenu.NextRewardScore(rewards, 200));
        Assert.Null(TimeAttackMenu.NextRewardScore(rewards, 1200));
        Assert.Null(TimeAttackMenu.NextRewardScore([], 0));
    }

    [Fact]
    public void The_evolution_list_numbers_the_rows_by_score()
    {
        Assert.Equal("evo1  0\nevo2  500\n", TimeAttackMenu.EvolutionList(Rows(0, 500)));
    }

    /// <summary>
    /// Builds one row per score in the order given, without sorting. Rows(0, 500) gives 5 and 10
    /// tokens, and 10 and 20 trophies.
    /// </summary>
    internal static IReadOnlyList<LogicZaveVodezeEvolutionData> Rows(params int[] scores) =>
        [.. scores.Select((s, i) => new LogicZaveVodezeEvolutionData { RequiredScore = s, Tokens = 5 * (i + 1), Trophies = 10 * (i + 1) })];
}
