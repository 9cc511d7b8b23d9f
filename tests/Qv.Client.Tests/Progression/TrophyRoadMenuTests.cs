/*
 * Drives the trophy road screen against an offline session that has a client model and a server
 * model. A test usually sets the player's standing with Progress, builds the screen with Open, and
 * then reads the bar's rows, positions and texts. Progress must come before Open, because the
 * screen takes its state from the player model when it is initialized. Time passes only through
 * StepSeconds or StepFrames, which lets the tests look into the middle of a wait or scroll. Claims
 * take effect on the client at once and reach the server model after Settle.
 */
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Progression;
using Qv.Client.Shop;
using Qv.Client.Tests.App;
using Qv.Client.Tutorial;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Progression;

/// <summary>The trophy road on an offline session with the shipped road (ten milestones, 50 to 3000 trophies).</summary>
public sealed class TrophyRoadMenuTests : IDisposable
{
    readonly OfflineSession _game = new();
    readonly string _settings = Directory.CreateTempSubdirectory("qv-trophy-road-").FullName;

    static TrophyRoadMenuTests() => ComponentTypes.RegisterAssembly(typeof(TrophyRoadMenu).Assembly);

    public TrophyRoadMenuTests()
    {
        Scene scene = _game.Host.World.ActiveScene;
        SingletonBase<LocalizationManager>.Ensure(scene);
        SingletonBase<RewardManager>.Ensure(scene);
        // Claiming a milestone starts its mode's tutorial through the player data, as in the game.
        SingletonBase<PlayerDataManager>.Ensure(scene);
        // A settings store the host already has is kept; otherwise one is opened in this test's
        // own folder, so remembered flags do not carry over between tests.
        if (_game.Host.World.GetSystem<SettingsStore>() is null)
            _game.Host.World.AddSystem(SettingsStore.Open(_settings));
        // The language the localization brings is told to the server: both models agree before the tests change them by hand.
        _game.Settle();
    }

    public void Dispose()
    {
        // The session goes first, since its settings store was opened in the folder deleted next.
        _game.Dispose();
        TestFolders.Delete(_settings);
    }

    PlayerModel Player => _game.Users.PlayerModel!;

    IReadOnlyList<LogicTrophyRoadRewardInfo> Road => Player.GameConfig.GetSortedTrophyRoadRewards();

    // The same progress on the client and on the server, as battles would have left it.
    void Progress(int trophies, int unlocked, int claimed, int? allTimeHigh = null)
    {
        // Both models are changed directly, with no operation sent between them. Changing only one
        // would leave client and server in disagreement when a test later claims and settles.
        foreach (PlayerModel model in new[] { Player, _game.ServerModel })
        {
            // The trophies are set on the first unlocked car; the other cars keep what they have.
            LogicCarId car = model.Inventory.GetUnlockedCars().Keys.First();
            model.Inventory.GetCar(model.GameConfig, car).NumTrophies = trophies;
            IReadOnlyList<LogicTrophyRoadRewardInfo> road = model.GameConfig.GetSortedTrophyRoadRewards();
            // Milestones are marked from the start of the sorted road, so the counts mean "the
            // first n" and must not exceed the road's length.
            for (int i = 0; i < unlocked; i++)
                model.TrophyRoad.AddUnlockedTrophyRoadReward(road[i].Id!);
            for (int i = 0; i < claimed; i++)
                model.TrophyRoad.AddClaimedTrophyRoadReward(road[i].Id!);
            // Without a given value the all-time high equals the current trophies; a test passes a
            // higher one to show a player who has since lost some.
            model.TrophyRoad.SetTrophiesAllTimeHigh(allTimeHigh ?? trophies, true);
        }
    }

    /// <summary>
    /// Builds the screen by hand, with the canvas and layout in place before Initialize.
    /// OnEnterMenu is not called here, so the welcome popup stays out of the tests that don't ask
    /// for it.
    /// </summary>
    TrophyRoadMenu Open()
    {
        SceneObject root = _game.Host.World.ActiveScene.CreateObject("TrophyRoad");
        root.AddComponent<Canvas>();
        root.AddComponent<RectLayout>().Stretch();
        TrophyRoadMenu menu = root.AddComponent<TrophyRoadMenu>();
        menu.Initialize();
        return menu;
    }

    static RewardStatus[] Statuses(TrophyRoadBar bar) => bar.Rewards.Select(r => r.status).ToArray();

    void StepSeconds(double seconds) => _game.Host.StepSeconds(seconds);

    /// <summary>
    /// The row's index is compared with the two counts. With 3 unlocked and 1 claimed, row 0 is
    /// Collected, row 1 is next and Collectable, row 2 is unlocked but must wait its turn as
    /// CollectableLocked, and row 3 is Normal.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Normal,Normal,Normal,Normal")]
    [InlineData(3, 1, "Collected,Collectable,CollectableLocked,Normal")]
    [InlineData(2, 2, "Collected,Collected,Normal,Normal")]
    public void Tiles_take_their_status_from_the_claimed_and_unlocked_counts(int unlocked, int claimed, string expected)
    {
        // Gives the score of the last unlocked milestone, or 0 when none is unlocked: Max keeps
        // the index from becoming -1 and the factor turns the score into 0.
        Progress(Road[Math.Max(unlocked - 1, 0)].RequiredScore * (unlocked > 0 ? 1 : 0), unlocked, claimed);
        TrophyRoadBar bar = Open().Bar!;

        Assert.Equal(expected, string.Join(',', Statuses(bar).Take(4)));
        Assert.Equal(unlocked > claimed ? 1 : 0, Statuses(bar).Count(s => s == RewardStatus.Collectable));
        // Rows away from the view have no tile, so only rows that hold one are compared.
        Assert.All(bar.Rewards.Where(r => r.rewardBehaviour is not null), r => Assert.Equal(r.status, r.rewardBehaviour!.Status));
    }

    [Fact]
    public void Progress_gives_every_row_an_equal_share_linear_between_milestones()
    {
        TrophyRoadBar bar = Open().Bar!;
        int n = Road.Count;
        float width = bar.BarWidth;
        Assert.Equal(n * TrophyRoadMenu.TileSpacing, width);
        Assert.Equal(Road[^1].RequiredScore, bar.MaxTrophies);

        // Each of the n rows covers 1/n of the bar, however far apart the scores lie. With ten
        // rows, half of the first score gives 0.05, the third milestone 0.3, and the middle
        // between the third and fourth 0.35.
        Assert.Equal(0f, bar.TrophiesToBarProgress(0));
        Assert.Equal(0.5f / n, bar.TrophiesToBarProgress(Road[0].RequiredScore / 2), 5);
        // Exactly at a milestone counts as past it.
        Assert.Equal(3f / n, bar.TrophiesToBarProgress(Road[2].RequiredScore), 5);
        int between = (Road[2].RequiredScore + Road[3].RequiredScore) / 2;
        Assert.Equal(3.5f / n, bar.TrophiesToBarProgress(between), 5);
        Assert.Equal(1f, bar.TrophiesToBarProgress(Road[^1].RequiredScore));
        // Trophies beyond the last milestone are clamped to the full bar.
        Assert.Equal(1f, bar.TrophiesToBarProgress(Road[^1].RequiredScore + 5000));
        // Locations are measured from the bar's centre, so they run from minus half the width to
        // plus half the width.
        Assert.Equal(width / 2f, bar.GetProgressBarLocation(Road[^1].RequiredScore + 5000));
        Assert.Equal(-width / 2f, bar.GetProgressBarLocation(0));
    }

    [Fact]
    public void The_fill_marks_the_total_and_the_second_fill_the_all_time_high()
    {
        Progress(Road[^1].RequiredScore + 100, 0, 0);
        TrophyRoadBar bar = Open().Bar!;
        float width = bar.BarWidth;
        // The total lies past the road's end, so the bar location is clamped to half the width;
        // less the other half, only the 2.5 remains.
        Assert.Equal(width / 2f - width / 2f + 2.5f, bar._progressBarFill!.AnchoredPosition.X, 3);
        // The text is not clamped as the fill is: with a last milestone of 3000 it reads 3100.
        Assert.Equal((Road[^1].RequiredScore + 100).ToString(), bar._trophiesText!.Text);
    }

    [Fact]
    public void With_nothing_to_claim_the_view_starts_a_thousand_trophies_below_the_next_milestone_waits_and_scrolls_to_it()
    {
        // Seven milestones claimed (up to 1000), 1200 trophies: the next is 1500.
        Progress(1200, 7, 7);
        TrophyRoadMenu menu = Open();
        TrophyRoadBar bar = menu.Bar!;
        LogicTrophyRoadRewardInfo next = Road[7];
        Assert.Equal(next.RequiredScore, TrophyRoadMenu.ScrollTarget(Player));
        float start = bar.TrophiesToBarProgress(next.RequiredScore - TrophyRoadMenu.ScrollLeadTrophies);
        Assert.Equal(start, bar.ViewPosition, 3);

        // The steps add up to 0.4, 0.7 and 1.9 seconds. At 0.4 the view still waits and accepts
        // input, at 0.7 it is scrolling with input off, and by 1.9 it has arrived and input is
        // back on.
        StepSeconds(0.4);
        Assert.Equal(start, bar.ViewPosition, 3);
        Assert.True(bar.InputEnabled);
        StepSeconds(0.3);
        Assert.False(bar.InputEnabled);
        StepSeconds(1.2);
        Assert.Equal(bar.TrophiesToBarProgress(next.RequiredScore), bar.ViewPosition, 3);
        Assert.True(bar.InputEnabled);
        Assert.False(menu.IsScrolling);
    }

    [Fact]
    public void A_claimable_milestone_at_the_all_time_high_is_the_target_even_below_it_now()
    {
        // Three milestones are unlocked and one is claimed, so the second is the next to claim. It
        // is the target although the player now has only 60 trophies.
        Progress(60, 3, 1, allTimeHigh: Road[2].RequiredScore);
        Assert.Equal(Road[1].RequiredScore, TrophyRoadMenu.ScrollTarget(Player));

        // The start never lies left of the first milestone.
        TrophyRoadBar bar = Open().Bar!;
        Assert.Equal(bar.TrophiesToBarProgress(Road[0].RequiredScore), bar.ViewPosition, 3);
        StepSeconds(2);
        Assert.Equal(bar.TrophiesToBarProgress(Road[1].RequiredScore), bar.ViewPosition, 3);
    }

    [Fact]
    public void Only_rows_near_the_view_hold_a_tile_and_scrolling_hands_pooled_tiles_on()
    {
        TrophyRoadMenu menu = Open();
        TrophyRoadBar bar = menu.Bar!;
        // Lets the opening scroll finish first, as it would otherwise move the view away from the
        // positions set below.
        StepSeconds(2);
        bar.ViewPosition = 0f;
        Assert.NotNull(bar.Rewards[0].rewardBehaviour);
        Assert.Null(bar.Rewards[^1].rewardBehaviour);
        int made = bar.TilesCreated;

        // Tiles are handed over as soon as the position is set; no frame is stepped before the
        // checks.
        bar.ViewPosition = 1f;
        Assert.Null(bar.Rewards[0].rewardBehaviour);
        RewardBehaviour last = bar.Rewards[^1].rewardBehaviour!;
        Assert.True(last.Object.ActiveSelf);
        Assert.Equal(Road[^1].Id, last.ScoreLimitedReward.Id);
        // Half the road apart: the tiles left behind are reused, at most one more is made.
        Assert.True(bar.TilesCreated <= made + 1, $"{bar.TilesCreated} tiles for {made} in view");
        Assert.True(bar.TryGetRewardInstance(Road[^1], out RewardBehaviour? found));
        Assert.Same(last, found);
        // A row without a tile is reported as not found, even though its reward is on the road.
        Assert.False(bar.TryGetRewardInstance(Road[0], out _));
    }

    /// <summary>
    /// The click is followed by checks on the client alone: the claim, one queued reward, the
    /// second milestone moving up to Collectable, and the tutorial step ended. Only after Settle is
    /// the server's model read.
    /// </summary>
    [Fact]
    public void Claiming_the_collectable_tile_claims_on_the_server_rebuilds_the_road_and_ends_the_claim_step()
    {
        Progress(Road[1].RequiredScore, 2, 0);
        TutorialSteps.GoToStep(LogicTutorialStep.ClaimTrophyRoadReward, 1, true);
        try
        {
            TrophyRoadBar bar = Open().Bar!;
            RewardBehaviour tile = bar.Rewards[0].rewardBehaviour!;
            Assert.Equal(RewardStatus.Collectable, tile.Status);

            tile.ClickReward();

            Assert.True(Player.TrophyRoad.ClaimedTrophyRoadRewardsContains(Road[0].Id!));
            Assert.Equal(1, RewardManager.Require().QueuedCount);
            Assert.Equal("Collected,Collectable,Normal", string.Join(',', Statuses(bar).Take(3)));
            Assert.Equal(LogicTutorialStep.None, TutorialSteps.CurrentStep);
            _game.Settle();
            Assert.True(_game.ServerModel.TrophyRoad.ClaimedTrophyRoadRewardsContains(Road[0].Id!));
        }
        finally
        {
            // The tutorial step is held statically, outside this test's session, so it is ended
            // even when an assertion fails.
            TutorialSteps.EndTutorial();
        }
    }

    [Fact]
    public void A_claim_the_model_would_refuse_presents_nothing_and_rebuilds_the_road()
    {
        // One milestone unlocked, but not the first: the screen counts it as the first one.
        foreach (PlayerModel model in new[] { Player, _game.ServerModel })
            model.TrophyRoad.AddUnlockedTrophyRoadReward(Road[1].Id!);
        // The screen goes by the number of unlocked milestones, here one, and so shows the first
        // as Collectable. The model goes by the milestone itself, which is not unlocked, and that
        // makes the click below a claim it refuses.
        TrophyRoadBar bar = Open().Bar!;
        RewardBehaviour tile = bar.Rewards[0].rewardBehaviour!;
        Assert.Equal(RewardStatus.Collectable, tile.Status);

        tile.ClickReward();

        Assert.Equal(0, RewardManager.Require().QueuedCount);
        Assert.Empty(Player.TrophyRoad.GetClaimedTrophyRoadRewards());
        Assert.Equal(RewardStatus.Collectable, bar.Rewards[0].status);
        // The tile is read from the row again, because the rebuild may have given the row a
        // different one.
        Assert.Equal(RewardStatus.Collectable, bar.Rewards[0].rewardBehaviour!.Status);
        _game.Settle();
    }

    [Fact]
    public void A_tap_on_a_tile_that_is_not_collectable_claims_nothing()
    {
        Progress(Road[2].RequiredScore, 3, 1);
        TrophyRoadBar bar = Open().Bar!;
        // With three unlocked and one claimed, row 2 is CollectableLocked and row 3 is Normal.
        // Neither tap may add to the single claim that Progress made.
        bar.Rewards[2].rewardBehaviour!.ClickReward();
        bar.Rewards[3].rewardBehaviour!.ClickReward();
        Assert.Single(Player.TrophyRoad.GetClaimedTrophyRoadRewards());
        Assert.Equal(0, RewardManager.Require().QueuedCount);
    }

    /// <summary>
    /// A bound of -1 is open. With 60 trophies, a maximum of 99 shows the caption and a minimum of
    /// 100 hides it. With one milestone unlocked and none claimed, unlock bounds of 0 to 0 show it
    /// and a minimum of 1 hides it.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, -1, -1, true)]
    [InlineData(1, -1, -1, -1, false)]
    [InlineData(0, 0, -1, 99, true)]
    [InlineData(-1, -1, 100, -1, false)]
    public void A_caption_shows_only_within_its_bounds(int unlockMin, int unlockMax, int trophyMin, int trophyMax, bool shown)
    {
        Progress(60, 1, 0);
        SceneObject content = _game.Host.World.ActiveScene.CreateObject("Caption");
        UIText text = content.AddComponent<UIText>();
        TrophyRoadProgressInfo info = content.AddComponent<TrophyRoadProgressInfo>();
        info._content = content;
        info._text = text;
        info._localizationKey = "{0}|{1}|{2}|{3}|{4}|{5}";
        (info._rewardUnlockMin, info._rewardUnlockMax, info._trophyMin, info._trophyMax) = (unlockMin, unlockMax, trophyMin, trophyMax);

        info.Refresh();

        Assert.Equal(shown, content.ActiveSelf);
        // Only the third case gets here. The first two placeholders are the scores of the
        // milestones at the unlock bounds, and the other four are the bounds as set, including the
        // open -1.
        if (shown && unlockMax == 0)
            Assert.Equal($"{Road[0].RequiredScore}|{Road[0].RequiredScore}|0|0|-1|99", text.Text);
    }

    [Fact]
    public void The_welcome_popup_is_queued_with_its_texts_and_remembered()
    {
        Scene scene = _game.Host.World.ActiveScene;
        MenuHandler menus = MenuHandler.EnsureIn(scene);
        BattleTutorial tutorial = SingletonBase<BattleTutorial>.Ensure(scene);
        tutorial.FirstTimeTrophyRoadTutorialShown = false;
        TrophyRoadMenu menu = Open();

        menu.OnEnterMenu();
        // The popup is delayed: none is queued after 0.5 seconds, and one is there after 1.2
        // seconds in all.
        StepSeconds(0.5);
        Assert.Equal(0, menus.GetPopupQueueLength());
        StepSeconds(0.7);

        Assert.Equal(1, menus.GetPopupQueueLength());
        Assert.True(tutorial.FirstTimeTrophyRoadTutorialShown);
        // The flag is also written to the settings store, not just kept on the tutorial object.
        Assert.Equal(1, _game.Host.World.GetSystem<SettingsStore>()!.GetInt(BattleTutorial.TrophyRoadShownKey));
        Popup popup = Assert.IsAssignableFrom<Popup>(menus.CurrentPopup);
        Assert.Equal(UIBuild.Text("welcome_to_trophy_road_title"), popup.titleObj!.GetComponent<UIText>()!.Text);

        // Shown once: a later visit queues nothing more.
        Open().OnEnterMenu();
        StepSeconds(1.2);
        Assert.Equal(1, menus.GetPopupQueueLength());
        tutorial.FirstTimeTrophyRoadTutorialShown = false;
    }

    // The hills behind the road trail it at a fraction of its pace, whichever way the player drags,
    // and the stars behind them at a smaller one.
    [Theory]
    [InlineData(-600f)]
    [InlineData(-2400f)]
    public void The_backdrop_hills_and_stars_trail_the_scrolled_road(float roadX)
    {
        Progress(0, 0, 0);
        TrophyRoadMenu menu = Open();
        // Short enough to stay within the wait before the opening scroll, so the road position set
        // below is not overwritten.
        StepSeconds(0.2);
        Transform road = menu.Object.Transform.Find("Road")!;
        RectLayout content = road.Find("Content")!.Object.GetComponent<RectLayout>()!;
        RectLayout hills = road.Find("BackdropHills")!.Object.GetComponent<RectLayout>()!;

        content.AnchoredPosition = new System.Numerics.Vector2(roadX, 0f);
        _game.Host.StepFrames(1);

        Assert.Equal(content.AnchoredPosition.X * TrophyRoadMenu.BackdropParallax.X, hills.AnchoredPosition.X, 2);
        Assert.Equal(0f, hills.AnchoredPosition.Y);
        // Both offsets are negative and the hills' is nearer to zero, so they move the same way as
        // the road but less far.
        Assert.True(hills.AnchoredPosition.X < 0f && hills.AnchoredPosition.X > content.AnchoredPosition.X);

        // The stars' picture slides by its texture rectangle: in pixels, the road's move times their share.
        // It reads its rectangle's width, which a drawn frame lays out.
        var canvases = new List<Canvas>();
        _game.Host.World.FindComponents(canvases);
        foreach (Canvas canvas in canvases)
            canvas.Layout(1280, 720);
        _game.Host.StepFrames(1);
        UIImage stars = road.Find("BackdropStars")!.Object.GetComponent<UIImage>()!;
        Rect uv = stars.UvRect;
        // Converts the texture offset back to pixels: uv.Width of the texture spans the image's
        // width, and a growing uv.X moves the picture left, hence the minus sign. With a width of
        // 1280, a uv.Width of 2 and a uv.X of 0.1, the stars have moved -64 pixels.
        float starsMoved = -uv.X * stars.GetComponent<RectLayout>()!.Rect.Width / uv.Width;
        Assert.Equal(roadX * TrophyRoadMenu.StarParallax, starsMoved, 1);
        // The stars move left too, but less than the hills, which keeps the three layers in order
        // of depth.
        Assert.True(starsMoved < 0f && starsMoved > hills.AnchoredPosition.X);
        Assert.Equal(0f, uv.Y);
    }
}
