/*
 * Checks the widgets that offer rewarded ads: the game-over coin offer, the limited batch of
 * videos, the watch button and the ad surface's anchor. Each test builds a ClassicWorld with the
 * menu managers, adds the widget by hand and reads its texts and state after stepping frames. The
 * offer and the batch also depend on the player data and the remote settings, so those are filled
 * in before the widget is shown.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Composition;
using Qv.Client.Match;
using Qv.Client.Services;
using Qv.Client.Tests.Modes;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Tests.Shop.Ads;

public sealed class AdButtonsTests
{
    static GameOverOffer BuildOffer(ClassicWorld game)
    {
        SceneObject canvas = game.World.ActiveScene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectLayout>().Stretch();
        return MatchHud.BuildGameOverOffer(canvas);
    }

    [Fact]
    public void The_first_classic_win_of_the_day_triples_forty_coins_the_next_doubles_them_and_the_offer_counts_real_seconds_at_time_scale_zero()
    {
        using var game = new ClassicWorld(managers: GameManagers.Menu);
        GameOverOffer offer = BuildOffer(game);
        PlayerDataManager.Require().lastClassicReward = 40;
        game.World.Clock.TimeScale = 0f;
        int closed = 0;
        offer.Show(() => closed++);
        // The last reward of 40 coins is tripled to 120 on the first showing. The second showing
        // below doubles it to 80, though nothing else was changed in between.
        Assert.Equal((3, 120, "3倍奖励！", "20"), (offer.Multiplier, offer.coinPrize, offer.TitleText, offer.DurationText));
        // At sixty frames a second, 70 frames are about 1.17 s, which leaves 18.83 s, shown as 18
        // because the fraction is dropped. The count runs although the time scale is zero.
        game.Host.StepFrames(70);
        Assert.Equal("18", offer.DurationText);
        Assert.True(offer.IsShown);
        offer.OnClickClose();
        // A second tap on close must not run the callback again.
        offer.OnClickClose();
        Assert.Equal(1, closed);
        Assert.False(offer.IsShown);

        offer.Show(() => closed++);
        Assert.Equal((2, 80), (offer.Multiplier, offer.coinPrize));
        // Left alone it times out once, in real time.
        Assert.True(game.StepUntil(() => !offer.IsShown, 60 * 25));
        Assert.Equal(2, closed);
    }

    [Fact]
    public void A_batch_of_three_with_a_sixty_minute_refill_counts_down_and_an_unlimited_batch_never_runs_out()
    {
        using var game = new ClassicWorld(managers: GameManagers.Menu);
        RemoteSettingsManager remote = RemoteSettingsManager.Instance ?? game.World.CreateObject(nameof(RemoteSettingsManager)).AddComponent<RemoteSettingsManager>();
        if (PlayerDataManager.Require().PlayerData == null)
            PlayerDataManager.Require().CreateEmptyPlayerData();
        // The numbers are the batch size and the refill time in minutes. A size of -1 means no
        // limit.
        remote.RemoteRewardedVideos = [new RemoteRewardedVideo("Spinner", 3, 60), new RemoteRewardedVideo("TimeAttack", -1, 60)];
        LimitedRewardedVideo Build(RewardedVideoPlacement placement)
        {
            SceneObject o = game.World.ActiveScene.CreateObject(placement.ToString());
            // The object stays inactive while its fields are set, so the component first becomes
            // active with its placement and both texts in place.
            o.SetActive(false);
            LimitedRewardedVideo videos = o.AddComponent<LimitedRewardedVideo>();
            videos._placementId = placement;
            videos._amount = game.World.CreateObject("Amount", o.Transform).AddComponent<UIText>();
            videos._timer = game.World.CreateObject("Timer", o.Transform).AddComponent<UIText>();
            o.SetActive(true);
            return videos;
        }

        LimitedRewardedVideo spinner = Build(RewardedVideoPlacement.Spinner);
        Assert.Equal("3/3", spinner.AmountText);
        Assert.True(spinner.IsAdAvailable());
        // The first video used starts the refill countdown, while two are still left.
        spinner.ReduceAvailableAdsAmount();
        Assert.Equal("2/3", spinner.AmountText);
        Assert.True(spinner.CountdownRunning);
        game.Host.StepFrames(2);
        Assert.Equal("1时 0分", spinner.TimerText);
        spinner.ReduceAvailableAdsAmount();
        spinner.ReduceAvailableAdsAmount();
        Assert.Equal("0/3", spinner.AmountText);
        Assert.False(spinner.IsAdAvailable());
        // An hour later the batch is full again when the screen shows it.
        var save = PlayerDataManager.Require().PlayerData!;
        // The stored time is moved into the distant past, so the hour is long over. Switching the
        // object off and on makes the component look again and refill to three.
        save.remoteRewardedVideoCooldowns!["Spinner"] = DateTime.MinValue.AddDays(1);
        spinner.Object.SetActive(false);
        spinner.Object.SetActive(true);
        Assert.Equal("3/3", spinner.AmountText);

        LimitedRewardedVideo unlimited = Build(RewardedVideoPlacement.TimeAttack);
        Assert.Equal("", unlimited.AmountText);
        Assert.False(unlimited.CountdownRunning);
        // Five uses are more than the other batch holds, and the unlimited one is still available
        // with no amount text and no countdown.
        for (int i = 0; i < 5; i++)
            unlimited.ReduceAvailableAdsAmount();
        Assert.True(unlimited.IsAdAvailable());

        // A placement with no record hides itself.
        LimitedRewardedVideo none = Build(RewardedVideoPlacement.MissionTicketsPopup);
        // Build switches the object on as its last step, so finding it inactive means the
        // component switched it off itself.
        Assert.False(none.Object.ActiveSelf);
        Assert.False(none.IsAdAvailable());
    }

    [Fact]
    public void A_watch_ad_button_with_no_placement_is_never_pressable_and_the_admix_anchor_scales_by_its_scaler()
    {
        using var game = new ClassicWorld(managers: GameManagers.Menu);
        SceneObject o = game.World.ActiveScene.CreateObject("Watch");
        o.AddComponent<UIImage>();
        Button button = o.AddComponent<Button>();
        o.AddComponent<WatchAdButton>();
        game.Host.StepFrames(2);
        // The button starts without a placement, and after two frames WatchAdButton has made it
        // unpressable.
        Assert.False(button.Interactable);

        SceneObject surface = game.World.ActiveScene.CreateObject("Surface");
        AdmixUIAnchor anchor = surface.AddComponent<AdmixUIAnchor>();
        SceneObject scaler = game.World.ActiveScene.CreateObject("Scaler");
        scaler.Transform.LocalScale = new Vector2(0.5f, 3f);
        (anchor.Scale, anchor.Ratio, anchor.Scaler) = (2f, new Vector2(1.5f, 1f), scaler.Transform);
        game.Host.StepFrame();
        // The scale is 2 and the scaler's x is 0.5, so the factor is 1 and the ratio of 1.5 by 1
        // comes out unchanged. The scaler's y of 3 must play no part, or the result would be
        // larger.
        Assert.Equal(new Vector2(1.5f, 1f), surface.Transform.LocalScale);
    }
}
