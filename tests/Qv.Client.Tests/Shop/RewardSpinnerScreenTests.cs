/*
 * Takes the reward wheel from its offer to its closing: the angle and timing formulas alone, the
 * wheel on an offline session, and the wheel inside the end screen's summary. The constructor adds
 * the singletons, a scripted advert network and the wheel, then enables the wheel in both configs.
 * For a full spin, Open waits for the server's result, a finished advert starts the turn, and
 * stepped frames carry it through the reward to the close. AdsHelper.SpinnerSkipped is static and
 * would carry over between tests, so the constructor and Dispose both clear it.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Match.EndScreen;
using Qv.Client.Services;
using Qv.Client.Shop.EndOptions;
using Qv.Client.Tests.App;
using Qv.Client.Tests.Services;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Client.Screens.EndScreen;

namespace Qv.Client.Tests.Shop;

/// <summary>The wheel on a started offline session: the in-process server decides, the advert is scripted.</summary>
public sealed class RewardSpinnerScreenTests : IDisposable
{
    readonly OfflineSession _game = new();
    readonly AdsHelperTests.ScriptedNetwork _network = new();
    readonly RewardSpinnerLogic _spinner;
    int _closed;

    public RewardSpinnerScreenTests()
    {
        Scene scene = _game.Host.World.ActiveScene;
        SingletonBase<Qv.Client.Localization.LocalizationManager>.Ensure(scene);
        SingletonBase<RemoteSettingsManager>.Ensure(scene);
        SingletonBase<Qv.Client.UI.InputManager>.Ensure(scene);
        SingletonBase<Qv.Client.UI.QVDialogManager>.Ensure(scene);
        AdsHelper ads = _game.Host.World.CreateObject("AdsHelper").AddComponent<AdsHelper>();
        // Set before the first frames run, so the helper works with the scripted network and a
        // test decides through Ready and Finish how an advert goes.
        ads.NetworkFactory = _ => _network;
        SceneObject canvas = _game.Host.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectLayout>();
        _spinner = RewardSpinnerLogic.Build(canvas);
        _game.Host.StepFrames(2);
        // The client decides whether to offer the wheel and the server draws the result, each with
        // the config of its own model, so the switch is set on both.
        Player.GameConfig.RewardSpinnerSettings.Enabled = true;
        _game.ServerModel.GameConfig.RewardSpinnerSettings.Enabled = true;
        AdsHelper.SpinnerSkipped = false;
    }

    public void Dispose()
    {
        AdsHelper.SpinnerSkipped = false;
        _game.Dispose();
    }

    PlayerModel Player => _game.Users.PlayerModel!;

    /// <summary>
    /// Counts rewarded adverts that were watched or skipped; a player without any advert history
    /// counts as 0.
    /// </summary>
    int AdRecords(bool watched) => Player.InApps.AdHistory?.Count(e => e.AdType == LogicAdType.RewardedAd && e.Watched == watched) ?? 0;

    /// <summary>
    /// Shows the wheel and returns once the server's result has arrived, which a spin needs. The
    /// short sleep per check gives the in-process server real time to answer.
    /// </summary>
    void Open()
    {
        Assert.True(_spinner.CanActivate);
        _spinner.Setup(null);
        _spinner.SetupOnCloseAction(() => _closed++);
        _game.Settle();
        Assert.True(_game.Host.StepUntil(() => { Thread.Sleep(1); return _spinner.HasResult; }, 2000), "the server's spin");
    }

    /// <summary>
    /// Steps one frame per sixtieth of a second; a started sixtieth costs a whole frame, and zero
    /// seconds step nothing.
    /// </summary>
    void StepSeconds(float seconds)
    {
        for (float t = 0f; t < seconds; t += 1f / 60f)
            _game.Host.StepFrame();
    }

    [Fact]
    public void Eight_slots_item_three_and_five_turns_stop_at_minus_1980_degrees_in_five_turn_times()
    {
        // Five full turns are 1800 degrees and four slots of 45 add 180, which gives 1980 for item
        // 3; the sign is the turning direction. At 0.15 seconds a turn, five turns take 0.75
        // seconds.
        Assert.Equal(-1980f, RewardSpinnerLogic.StopAngle(360f / 8, 3, 5));
        Assert.Equal(5 * 0.15f, RewardSpinnerLogic.SpinSeconds(0.15f, 5), 5);
    }

    /// <summary>
    /// The numbers match the curve 3t² - 2t³ applied twice: 0.25 gives 0.15625, and that gives
    /// 0.0656128. A share of 2 lies past the end and stays at the full angle.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.0656128f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.9343872f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void The_wheel_eases_in_and_out_twice(float share, float turned)
    {
        Assert.Equal(-1980f * turned, RewardSpinnerLogic.AngleAt(0f, -1980f, share * 0.75f, 0.75f), 2);
    }

    /// <summary>
    /// Counts outside 1 to 9, here 0 and 12, fall back to 130 degrees, the angle of nine slots.
    /// </summary>
    [Theory]
    [InlineData(1, 90f)]
    [InlineData(2, 270f)]
    [InlineData(3, 210f)]
    [InlineData(4, 180f)]
    [InlineData(5, 160f)]
    [InlineData(6, 150f)]
    [InlineData(7, 140f)]
    [InlineData(8, 135f)]
    [InlineData(9, 130f)]
    [InlineData(0, 130f)]
    [InlineData(12, 130f)]
    public void The_layout_starts_at_the_angle_of_its_slot_count(int slots, float angle)
    {
        Assert.Equal(angle, RewardSpinnerLayout.StartAngle(slots));
    }

    // The amounts once sat over the bottom of their pictures' circles.
    [Fact]
    public void Each_slot_s_amount_stands_clear_of_its_picture_s_circle()
    {
        Open();
        StepSeconds(1.5f);
        // The rectangles compared below exist only after a layout pass, so one is run by hand at a
        // fixed size. The width check in the loop catches items that it did not reach.
        _spinner.Object.Transform.Parent!.Object.GetComponent<Canvas>()!.Layout(1280, 720);
        var items = new List<RewardSpinnerItem>();
        _spinner._spinnerRect!.GetComponentsInChildren(items);
        Assert.NotEmpty(items);
        int amounts = 0;
        foreach (RewardSpinnerItem item in items)
        {
            // Slots without a visible amount have nothing to compare. The counter makes sure that
            // the test does not pass because all of them were skipped.
            if (item._rewardAmountText is not { Object.ActiveInHierarchy: true } amount || amount.Text.Length == 0)
                continue;
            amounts++;
            // An item shows its picture on one of two backgrounds, and the active one is the
            // circle to measure.
            UIImage circleImage = item._background is { Object.ActiveInHierarchy: true } background ? background : item._carPartsBackground!;
            Qv.Engine.Rendering.Rect circle = circleImage.Object.GetComponent<RectLayout>()!.Rect;
            Qv.Engine.Rendering.Rect text = amount.Object.GetComponent<RectLayout>()!.Rect;
            Assert.True(circle.Width > 0f && text.Width > 0f, $"{circle} or {text} was never laid out");
            float radius = circle.Width / 2f;
            // Clamping the centre to the text's rectangle gives the closest point of the text.
            // With the centre at 0,0, a radius of 50 and text from x -20 to 20 and y 55 to 75,
            // that point is 0,55, and 55 is clear of the circle.
            Vector2 nearest = Vector2.Clamp(circle.Center, new Vector2(text.X, text.Y), new Vector2(text.XMax, text.Y + text.Height));
            Assert.True(Vector2.Distance(nearest, circle.Center) >= radius,
                $"the amount {amount.Text} {text} lies over its circle at {circle.Center} radius {radius}");
        }
        Assert.True(amounts > 0, "no slot showed an amount");
    }

    [Fact]
    public void A_spin_claims_the_server_s_result_turns_onto_the_won_slot_and_shows_the_reward()
    {
        int spinsBefore = Player.RewardSpinner.NumRewardSpinnerAdsRemaining;
        Open();
        int slots = Player.GameConfig.RewardSpinnerItemInfos.Count;
        // Kept before the advert runs, because the claim empties PendingResult and the checks
        // below still need the item, the turns and the reward.
        LogicRewardSpinnerResult result = Player.RewardSpinner.PendingResult!;
        Assert.Equal(slots, _spinner.SlotCount);

        _spinner.WatchAd();
        // The finished advert starts the claim and the turn in the same call, so the checks need
        // no frame in between.
        _network.Finish(Qv.Client.Services.JadeportAdStatus.Finished);

        Assert.True(_spinner.Spinning);
        Assert.Null(Player.RewardSpinner.PendingResult);
        Assert.Equal(spinsBefore - 1, Player.RewardSpinner.NumRewardSpinnerAdsRemaining);
        Assert.Equal(RewardSpinnerLogic.StopAngle(360f / slots, result.ItemNumber, result.Spins), _spinner.TargetAngle);
        Assert.Equal(Player.GameConfig.RewardSpinnerSettings.SingleSpinTime * result.Spins, _spinner.Duration, 4);
        // Covers the turn, the pause before the reward and a small margin, so that the wheel rests
        // and the reward is out.
        StepSeconds(_spinner.Duration + RewardSpinnerLogic.RewardDelay + 0.2f);

        Assert.Equal(_spinner.TargetAngle, _spinner.WheelAngle);
        Assert.False(_spinner.Spinning);
        Assert.Same(result.Reward!.MaybeRef, _spinner.ShownReward);
        Assert.False(AdsHelper.SpinnerSkipped);
        Assert.Equal((1, 0), (AdRecords(true), AdRecords(false)));
        _game.Settle();

        // The won reward shows in the bought-item dialog; closing it sends the wheel away.
        if (result.Reward.MaybeRef!.GetRewardType() != LogicRewardType.GachaBox)
        {
            Assert.True(_game.Host.StepUntil(() => Qv.Client.UI.QVDialogManager.Instance!.GetCurrentDialog() is Qv.Client.UI.BoughtItemDialog, 600), "the reward dialog");
            Qv.Client.UI.QVDialogManager.Instance!.CloseCurrentDialog();
            StepSeconds(0.15f + RewardSpinnerLogic.CloseSeconds + 0.3f);
            Assert.False(_spinner.Object.ActiveSelf);
            Assert.Equal(1, _closed);
        }
    }

    [Fact]
    public void The_timed_survival_mode_wears_its_rift_decoration_besides_the_style_the_server_picked()
    {
        // The mode is set before Open, because the wheel picks its decorations while it is being
        // set up.
        SingletonBase<Qv.Client.Match.MatchSettings>.Ensure(_game.Host.World.ActiveScene).gameMode = Qv.Client.App.GameMode.TimeAttack;

        Open();

        SpinnerGraphicStyle picked = Player.RewardSpinner.PendingResult!.GraphicStyle;
        // The server may pick Rift itself, and Distinct then leaves one expected style instead of
        // two. Both sides are sorted, as the order of the styles does not matter.
        Assert.Equal(new[] { nameof(SpinnerGraphicStyle.Rift), picked.ToString() }.Distinct().Order(), _spinner.ShownStyles.Order());
        Assert.Equal(Qv.Client.Localization.LocalizationManager.Instance!.GetString(RewardSpinnerLogic.SpeechReady), _spinner._speechBubbleText!.Text);
    }

    [Fact]
    public void A_refused_claim_leaves_the_wheel_still_and_shows_no_reward()
    {
        // The first spin comes before any setup, so there is no result at all; the second one
        // below loses a result that had arrived.
        _spinner.Spin();
        Assert.False(_spinner.Spinning);

        Open();
        // The result is gone by the time the player presses spin (taken elsewhere).
        Player.RewardSpinner.PendingResult = null;
        _spinner.Spin();
        StepSeconds(1f);

        Assert.False(_spinner.Spinning);
        Assert.Equal(0f, _spinner.WheelAngle);
        Assert.False(_spinner.RewardShown);
        Assert.Equal(0, AdRecords(true));
    }

    [Fact]
    public void Closing_before_a_spin_records_one_skipped_advert_and_runs_the_close_action_once()
    {
        Open();
        // Opening the wheel already marks the advert as skipped. A completed spin takes the mark
        // back, and closing without one turns it into a history record.
        Assert.True(AdsHelper.SpinnerSkipped);

        _spinner.Close();
        StepSeconds(RewardSpinnerLogic.CloseSeconds + 0.1f);

        Assert.False(_spinner.Object.ActiveSelf);
        Assert.Equal(0, _spinner.SlotCount);
        // In order: one skipped advert, no watched one, and one run of the close action.
        Assert.Equal((1, 0, 1), (AdRecords(false), AdRecords(true), _closed));
    }

    // An end screen whose only state is the summary, its flow set up but not entered.
    SummaryGameState BuildSummary()
    {
        SceneObject root = _game.Host.World.CreateObject("EndScreen");
        root.AddComponent<Canvas>();
        root.AddComponent<RectLayout>();
        GameStateManager flow = root.AddComponent<GameStateManager>();
        SummaryGameState summary = Qv.Client.UI.UIBuild.Fill(root, "Summary").AddComponent<SummaryGameState>();
        _game.Host.StepFrame();
        flow.InitialiseGameStateManager(false);
        return summary;
    }

    [Fact]
    public void The_end_screen_offers_the_wheel_and_closing_it_shows_the_next_tip()
    {
        SummaryGameState summary = BuildSummary();

        Assert.True(summary.ShowEndScreenOption(LogicEndScreenFlow.Option.Spinner));
        Assert.True(summary.Spinner!.Object.ActiveSelf);
        Assert.Null(summary.ShownTip);

        // The tip is missing while the wheel is open and has to appear once the closing time is
        // over, so the end screen goes on by itself.
        summary.Spinner.Close();
        StepSeconds(RewardSpinnerLogic.CloseSeconds + 0.1f);
        Assert.NotNull(summary.ShownTip);

        // Without an advert the option falls through to the next one.
        _network.Ready = false;
        Assert.False(summary.ShowEndScreenOption(LogicEndScreenFlow.Option.Spinner));
    }

    [Fact]
    public void The_wheel_s_back_key_goes_with_it_though_the_end_screen_registered_its_own_after_it()
    {
        Qv.Client.UI.InputManager input = Qv.Client.UI.InputManager.Require();
        int before = input.EscapeActionCount;
        SummaryGameState summary = BuildSummary();
        // What the manager does on entering the summary: the flow step opens, then the state takes the back key.
        Assert.True(summary.ShowEndScreenOption(LogicEndScreenFlow.Option.Spinner));
        summary.SubscribeToInputManagerEvents(true);
        // One entry belongs to the wheel and one to the summary. The summary registered later and
        // lies on top, so closing the wheel has to remove an entry from beneath it.
        Assert.Equal(before + 2, input.EscapeActionCount);

        summary.Spinner!.Close();
        StepSeconds(RewardSpinnerLogic.CloseSeconds + 0.1f);
        Assert.False(summary.Spinner.Object.ActiveSelf);
        Assert.Equal((before + 1, SummaryGameState.Id), (input.EscapeActionCount, input.TopEscapeActionId));

        // Deactivating the summary removes its own entry too, which brings the count back to where
        // it began.
        summary.Object.SetActive(false);
        Assert.Equal(before, input.EscapeActionCount);
    }

    [Fact]
    public void Gemma_speaks_for_the_wheel_alone_and_its_own_host_speaks_again_once_she_is_tapped_away()
    {
        SummaryGameState summary = BuildSummary();

        Assert.True(summary.ShowEndScreenOption(LogicEndScreenFlow.Option.Spinner));
        RewardSpinnerLogic wheel = summary.Spinner!;
        Qv.Client.UI.Characters.CharacterSingleton presenter = Assert.IsType<Qv.Client.UI.Characters.CharacterSingleton>(Qv.Client.UI.Characters.CharacterSingleton.Instance);
        // The start of the dialogue string names the speaker. While she talks, the wheel's own
        // bubble must stay hidden so that only one character speaks.
        Assert.StartsWith("ch=gemma ", summary.SpokenDialogue);
        Assert.False(wheel.OwnSpeechShown);
        Qv.Client.UI.Characters.SpeechBubbleController bubble = presenter.Canvas!.CharacterSpeechBubble!;
        Assert.True(_game.Host.StepUntil(() => bubble.IsBubbleVisible(), 300), "gemma's line");
        // Three seconds let the wheel reach its raised and shrunken place before it is measured.
        StepSeconds(3f);
        // While she speaks from the bottom the wheel stands higher and smaller, out of her bubble's way.
        RectLayout area = wheel._wheelArea!;
        Assert.True(area.Transform.LocalScale.X < 1f && area.AnchoredPosition.Y > RewardSpinnerLogic.WheelCentre.Y);

        // Tapping the bubble ends her line but must not close the wheel, which returns to full
        // size and to its usual centre within a second.
        bubble.Object.GetComponent<Button>()!.Click();
        StepSeconds(1f);
        Assert.True(wheel.OwnSpeechShown);
        Assert.True(wheel.Object.ActiveSelf);
        Assert.Equal((Vector2.One, RewardSpinnerLogic.WheelCentre), (area.Transform.LocalScale, area.AnchoredPosition));
    }

    [Fact]
    public void Back_with_the_wheel_open_closes_the_wheel_and_the_summary_stays()
    {
        Qv.Client.UI.InputManager input = Qv.Client.UI.InputManager.Require();
        SummaryGameState summary = BuildSummary();
        // The manager's order: the state takes the back key, then its flow step opens the wheel.
        summary.SubscribeToInputManagerEvents(true);
        // The wheel opens last here, so its entry is on top and a single escape reaches the wheel
        // and leaves the summary's entry in place.
        Assert.True(summary.ShowEndScreenOption(LogicEndScreenFlow.Option.Spinner));

        input.OnEscapeAction();
        StepSeconds(RewardSpinnerLogic.CloseSeconds + 0.1f);
        Assert.False(summary.Spinner!.Object.ActiveSelf);
        Assert.True(summary.Object.ActiveInHierarchy);
        Assert.Equal(SummaryGameState.Id, input.TopEscapeActionId);
        Assert.NotNull(summary.ShownTip);
    }

    [Fact]
    public void Without_spins_left_the_wheel_is_not_offered_and_stays_hidden()
    {
        // Setup is called although CanActivate is false: it must leave the wheel hidden and must
        // not mark an advert as skipped.
        Player.RewardSpinner.NumRewardSpinnerAdsRemaining = 0;
        Assert.False(_spinner.CanActivate);
        _spinner.Setup(null);
        Assert.False(_spinner.Object.ActiveSelf);
        Assert.False(AdsHelper.SpinnerSkipped);
    }
}
