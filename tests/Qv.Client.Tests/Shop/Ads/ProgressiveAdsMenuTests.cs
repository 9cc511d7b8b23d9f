/*
 * Drives the progressive advert ladder from the sidebar button to claimed rewards and cooldowns.
 * Most tests go through OpenLadder, which loads the menu, clears waiting dialogs and opens the
 * ladder from the button, and then act on the returned menu. Claims are made either by clicking an
 * item, which also presents the reward, or by a debug action that only raises the claimed count.
 * The claimed count decides which step is current, so tests use it to reach a later step quickly.
 */
using Qv.Client.App;
using Qv.Client.Composition;
using Qv.Client.Screens;
using Qv.Client.Screens.Sidebar;
using Qv.Client.Shop;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Shop.Ads;

/// <summary>The shipped ladder (five steps: free coins, bolts, gems after 30 minutes, coins after 30, a random car after 60) over the menu.</summary>
public sealed class ProgressiveAdsMenuTests
{
    [Theory]
    [InlineData(1, new[] { ProgressiveAdPlacement.First })]
    [InlineData(2, new[] { ProgressiveAdPlacement.First, ProgressiveAdPlacement.Last })]
    [InlineData(4, new[] { ProgressiveAdPlacement.First, ProgressiveAdPlacement.Middle, ProgressiveAdPlacement.Middle, ProgressiveAdPlacement.Last })]
    public void A_ladder_of_n_steps_starts_first_and_ends_last(int steps, ProgressiveAdPlacement[] looks)
    {
        // Indexes run from 0 to steps - 1. With four steps, 0 is First, 1 and 2 are Middle and 3
        // is Last; with a single step index 0 is both ends, and First wins.
        Assert.Equal(looks, Enumerable.Range(0, steps).Select(i => ProgressiveAdsMenu.PlacementOf(i, steps)));
    }

    /// <summary>
    /// Needs a world whose managers include the menu's, and returns only once all five items exist,
    /// so callers may index Items straight away.
    /// </summary>
    static ProgressiveAdsMenu OpenLadder(ClassicWorld game)
    {
        game.World.LoadScene(MenuScene.Name);
        // The button is usable only when the arcade menu has finished its transition and the
        // reward visualizer has its sidebar button; waiting for just one of them could tap too
        // early.
        Assert.True(game.StepUntil(() => AsyncMenuHandler.Instance is { CurrentMenuType: LogicMenuType.Arcade, IsTransitionInProgress: false } && RewardVisualizer.Instance?.SidebarProgressiveAd != null, 900));
        // Dialogs the menu has raised are closed one after another until none is current, so that
        // none stands over the ladder.
        while (QVDialogManager.Instance!.GetCurrentDialog() is { } dialog)
            dialog.Close();
        SidebarProgressiveAd button = RewardVisualizer.Instance!.SidebarProgressiveAd!;
        // A fresh ladder: the free first step waits.
        button.Refresh();
        Assert.True(button.ShowsNew);
        button.OpenProgressiveAdDialog();
        Assert.True(game.StepUntil(() => AsyncMenuHandler.Instance!.CurrentMenu is ProgressiveAdsMenu { Items.Count: 5 }, 900), $"the ladder did not open: {AsyncMenuHandler.Instance!.CurrentMenuType}, {(AsyncMenuHandler.Instance!.CurrentMenu as ProgressiveAdsMenu)?.Items.Count}, steps {game.Player.GameConfig.ProgressiveAdInfo.Count}");
        return (ProgressiveAdsMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
    }

    [Fact]
    public void The_free_step_is_claimed_by_its_tap_and_its_coins_are_shown()
    {
        using var game = new ClassicWorld(managers: GameManagers.Menu | GameManagers.Rewards | GameManagers.Recharge);
        ProgressiveAdsMenu menu = OpenLadder(game);
        // With nothing claimed, only index 0 can be collected; the other four wait their turn as
        // Normal.
        Assert.Equal([ProgressiveAdStatus.Collectable, ProgressiveAdStatus.Normal, ProgressiveAdStatus.Normal, ProgressiveAdStatus.Normal, ProgressiveAdStatus.Normal],
            menu.Items.Select(i => i.Status));
        // The top step is a random car: its preview names the ladder.
        Assert.Equal("赢取赛车", menu.TitleText);
        // Read before any tap, so the gain of 200 below is measured from the player's own starting
        // balance.
        int coins = game.Player.Inventory.NumCoins;
        // A tap on a step that is not reachable claims nothing.
        menu.Items[3]._button!.Click();
        Assert.Equal(0, game.Player.InApps.NumProgressiveAdsClaimed);
        menu.Items[0]._button!.Click();
        // No frame is stepped between the tap and these checks: the claim, the coins and both item
        // states must change within the click itself.
        Assert.Equal(coins + 200, game.Player.Inventory.NumCoins);
        Assert.Equal(1, game.Player.InApps.NumProgressiveAdsClaimed);
        Assert.Equal(1, menu.RewardsShown);
        Assert.Equal(ProgressiveAdStatus.Collected, menu.Items[0].Status);
        Assert.Equal(ProgressiveAdStatus.Collectable, menu.Items[1].Status);
        // The coins are shown in the reward scene, which the presentation opens.
        Assert.True(game.StepUntil(() => game.World.ActiveScene?.Name == RewardManager.GachaSceneName, 600));
    }

    // Once the free step was claimed the advert badge covered the end of the reward's name: "赢取赛▶".
    [Fact]
    public void The_sidebar_buttons_advert_badge_stands_clear_of_the_rewards_name()
    {
        using var game = new ClassicWorld(managers: GameManagers.Menu | GameManagers.Rewards | GameManagers.Recharge);
        ProgressiveAdsMenu menu = OpenLadder(game);
        SidebarProgressiveAd button = RewardVisualizer.Instance!.SidebarProgressiveAd!;
        Qv.Engine.Scenes.SceneObject badge = button.Object.Transform.Find("Button/AdBadge")!.Object, name = button.Object.Transform.Find("Button/Reward")!.Object;
        // Raises the count from 0 to 1 without a tap, so the second step becomes current and no
        // reward presentation covers the menu.
        UserStateManager.Require().ExecuteAction(new LogicIncrementProgressiveAdsClaimedCountDebugAction());
        // The button is refreshed on every pass, so the badge is judged against the player's state
        // at that moment and not an earlier one.
        Assert.True(game.StepUntil(() =>
        {
            button.Refresh();
            return button.ShowsAdBadge;
        }, 300), $"the next step asks for an advert: {string.Join(",", menu.Items.Select(i => i.Status))}");
        // Walks from the button up through its parents and lays out each canvas met at 1280 by
        // 720, because the comparison below needs real rectangles.
        for (Qv.Engine.Scenes.Transform? t = button.Transform; t != null; t = t.Parent)
            t.Object.GetComponent<Qv.Engine.UI.Canvas>()?.Layout(1280, 720);
        static Qv.Engine.Rendering.Rect RectOf(Qv.Engine.Scenes.SceneObject o) => o.GetComponent<Qv.Engine.UI.RectLayout>()!.Rect;
        // Empty rectangles would not overlap either, so both widths must be positive before the
        // next check means anything.
        Assert.True(RectOf(badge).Width > 0f && RectOf(name).Width > 0f, $"laid out: {RectOf(badge)} {RectOf(name)}");
        Assert.False(RectOf(badge).Overlaps(RectOf(name)), $"the advert badge {RectOf(badge)} covers the reward's name {RectOf(name)}");
    }

    [Fact]
    public void A_cooling_step_counts_down_and_turns_collectable_on_the_tick_its_thirty_minutes_end()
    {
        using var game = new ClassicWorld(managers: GameManagers.Menu | GameManagers.Rewards | GameManagers.Recharge);
        ProgressiveAdsMenu menu = OpenLadder(game);
        UserStateManager users = UserStateManager.Require();
        // Two claims pass the free step and the first advert step, which leaves index 2, the gems
        // with their 30 minute wait, as the current one.
        users.ExecuteAction(new LogicIncrementProgressiveAdsClaimedCountDebugAction());
        users.ExecuteAction(new LogicIncrementProgressiveAdsClaimedCountDebugAction());
        // The claims bypassed the menu, so its items are brought up to date by hand before their
        // status is read.
        menu.RefreshAdItems();
        ProgressiveAdItemBehaviour cooling = menu.Items[2];
        Assert.Equal(ProgressiveAdStatus.Cooldown, cooling.Status);
        // Only the start of the text is compared, which leaves whatever follows the minutes free.
        Assert.StartsWith("可领取倒计时\n30分", cooling.TimerText);
        SidebarProgressiveAd button = RewardVisualizer.Instance!.SidebarProgressiveAd!;
        button.Refresh();
        Assert.NotEqual("", button.TimerText);

        MetaTime end = game.Player.InApps.ProgressiveAdsCooldownStartTime + MetaDuration.FromMinutes(30);
        OnlineManager online = OnlineManager.Require();
        // Keeps the earlier clock function. The replacement calls this copy; calling online.Now
        // from inside it would recurse without end.
        Func<MetaTime> before = online.Now;
        // The clock moves on to two seconds before the end; the step still cools.
        MetaDuration jump = end - before() - MetaDuration.FromSeconds(2);
        // A fixed offset is added to a clock that still runs. If 5 seconds of the cooldown had
        // passed, the jump would be 29 minutes 53 seconds, and time would go on from there.
        online.Now = () => before() + jump;
        // The player's own time follows the clock only as frames are stepped, so the test waits
        // until it has caught up.
        Assert.True(game.StepUntil(() => game.Player.CurrentTime >= end - MetaDuration.FromSeconds(2), 600));
        cooling.RefreshTimer();
        Assert.Equal(ProgressiveAdStatus.Cooldown, cooling.Status);
        Assert.True(game.StepUntil(() => cooling.Status == ProgressiveAdStatus.Collectable, 600), "the step did not turn collectable on its tick");
        Assert.True(game.Player.CurrentTime >= end);
        // Together with the line above this bounds the change to the two seconds from the end:
        // neither early nor noticeably late.
        Assert.True(game.Player.CurrentTime < end + MetaDuration.FromSeconds(2));
    }
}
