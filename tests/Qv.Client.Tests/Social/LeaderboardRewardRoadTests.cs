/*
 * Tests the reward road, from its layout arithmetic up to claims that the server's model must
 * agree with. The first class feeds hand-made rows to the static rules and needs no session. The
 * second runs the popup, the menu and the event reward dialog on an offline session that holds two
 * copies of the player model, the client's and the server's. A test that prepares a score, a
 * reward or a tutorial step by hand must write it to both copies, and must settle the session
 * after a claim before it reads the server's copy. The UserClaimedReward flag on the leaderboard
 * manager links a claim with the menu's next opening.
 */
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Social.Leaderboards;
using Qv.Client.Tests.App;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Client.Tests.Social;

/// <summary>The reward road's rules on rows of their own: where the bar stops and what a card's currency text says.</summary>
public sealed class LeaderboardRewardRoadRuleTests
{
    /// <summary>
    /// Cards lie in a row with a gap between them, so the middle of card i is at W / 2 + i * (W +
    /// S). The expected bar positions below are built from this.
    /// </summary>
    const float W = LeaderboardRewardItem.Width;
    const float S = LeaderboardRewardRoadPopup.Spacing;

    /// <summary>
    /// The id is made from the required score, so two rows with the same score also share an id.
    /// Without an argument the row gets a reward of one coin, because a row with no reward is
    /// treated differently by the bar.
    /// </summary>
    static LeaderboardRewardInfo Row(int required, RewardData? reward = null) =>
        new(new LogicBattleArenaLeaderboardTier
        {
            Id = LogicScoreLimitedRewardId.FromString("t" + required),
            RequiredScore = required,
            Reward = MetaRef<RewardData>.FromItem(WithId(reward ?? new RewardData { Coins = 1 })),
        });

    /// <summary>
    /// Fills in an id only where none is set, and changes the object passed in rather than a copy.
    /// </summary>
    static RewardData WithId(RewardData reward)
    {
        reward.RewardId ??= RewardId.FromString("r");
        return reward;
    }

    static readonly List<LeaderboardRewardInfo> Road = [Row(100), Row(300), Row(600)];

    public static TheoryData<int, float> BarCases => new()
    {
        { 200, W / 2f + (W + S) * 100f / 200f },     // halfway between the first and second card's middles
        { 0, 0f },                                   // nothing yet: the bar is empty
        { 100, W / 2f },                             // on a threshold: the card's middle
        { 600, W / 2f + 2f * (W + S) },
        { 5000, W / 2f + 2f * (W + S) },             // above the last threshold: the last card's middle
    };

    [Theory]
    [MemberData(nameof(BarCases))]
    public void The_bar_reaches_each_cards_middle_at_its_threshold(int score, float expected) =>
        Assert.Equal(expected, LeaderboardRewardRoad.BarLocation(Road, score, W, S), 3);

    [Fact]
    public void Two_thresholds_at_one_mark_and_rows_without_a_reward_give_a_finite_bar()
    {
        // After the insert the order is 100, 150 without a reward, 100, 200. Two equal thresholds
        // leave a distance of 0 between them, which must not be divided by.
        var rows = new List<LeaderboardRewardInfo> { Row(100), Row(100), Row(200) };
        rows.Insert(1, new LeaderboardRewardInfo(new LogicBattleArenaLeaderboardTier { RequiredScore = 150 }));
        float location = LeaderboardRewardRoad.BarLocation(rows, 100, W, S);
        Assert.True(float.IsFinite(location));
        // At a score of 100 the bar stops at the first of the two equal cards, not at the second.
        Assert.Equal(W / 2f, location, 3);
        // The row without a reward is walked over: 150 is halfway from the second 100 to 200.
        Assert.Equal(W / 2f + (W + S) + (W + S) / 2f, LeaderboardRewardRoad.BarLocation(rows, 150, W, S), 3);
        // There is one gap fewer than there are cards. With no cards the length is 0, not minus
        // one gap.
        Assert.Equal(5 * W + 4 * S, LeaderboardRewardRoad.FullLength(5, W, S));
        Assert.Equal(0f, LeaderboardRewardRoad.FullLength(0, W, S));
    }

    /// <summary>
    /// Only one currency is written, even when the reward holds several: 500 coins and 50 gems give
    /// just the coins. A reward without a matching sprite and a null reward both give an empty
    /// text.
    /// </summary>
    public static TheoryData<RewardData?, string> CurrencyCases => new()
    {
        { new RewardData { Coins = 500, Gems = 50 }, "+500<sprite=1>" },   // the reward's own order: coins before gems
        { new RewardData { Gems = 50 }, "+50<sprite=0>" },
        { new RewardData { BasicTickets = 3, Bolts = 20 }, "+20<sprite=2>" }, // tickets have no sprite: passed over
        { new RewardData { MissionKeys = 2 }, "+2<sprite=5>" },
        { new RewardData { RiftTickets = 4, Tokens = 9 }, "+9<sprite=8>" },
        { new RewardData { BasicTickets = 3 }, "" },
        { new RewardData(), "" },
        { null, "" },
    };

    [Theory]
    [MemberData(nameof(CurrencyCases))]
    public void The_currency_text_names_the_first_kind_with_a_sprite(RewardData? reward, string expected) =>
        Assert.Equal(expected, LeaderboardRewardRoad.CurrencyText(reward));

    [Fact]
    public void A_card_fails_on_an_unknown_status()
    {
        var world = new Qv.Engine.Scenes.World();
        LeaderboardRewardItem card = world.ActiveScene.CreateObject("Card").AddComponent<LeaderboardRewardItem>();
        // The card is set up completely first, so the exception can only come from the status
        // passed afterwards.
        card.Setup(LeaderboardMenuConfig.Find(LeaderboardMenuConfig.CreateDefaults(), LogicGameMode.BattleArena), Row(100), 0, false, true);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => card.SetStatus((LeaderboardRewardStatus)7));
        Assert.Equal("status", error.ParamName);
    }
}

/// <summary>The reward road and the event reward dialog on an offline session with the shipped tiers (100, 300, 600, 1000, 1500).</summary>
public sealed class LeaderboardRewardRoadTests : IDisposable
{
    readonly OfflineSession _game = new();

    /// <summary>
    /// Runs once, before the first instance of this class is made, so the component types of the
    /// client assembly are registered before any test here creates or loads a dialog.
    /// </summary>
    static LeaderboardRewardRoadTests() => ComponentTypes.RegisterAssembly(typeof(LeaderboardEventRewardDialog).Assembly);

    public LeaderboardRewardRoadTests()
    {
        Scene scene = _game.Host.World.ActiveScene;
        SingletonBase<LocalizationManager>.Ensure(scene);
        SingletonBase<QVDialogManager>.Ensure(scene);
        SingletonBase<RewardManager>.Ensure(scene);
        SingletonBase<GameManager>.Ensure(scene);
        // The language the localization brings is told to the server: both models agree before the tests change them by hand.
        _game.Settle();
    }

    public void Dispose()
    {
        // The flag is cleared while the manager can still be reached, before the session goes. A
        // set flag would make the next menu open the road by itself.
        if (GameManager.Instance is { } game)
            game.LeaderboardManager.UserClaimedReward = false;
        _game.Dispose();
    }

    PlayerModel Player => _game.Users.PlayerModel!;

    // Both copies of the model take the score, so the claims that follow stay in step with the server.
    void SetBestDeckScore(int score)
    {
        Player.GameModes.BestDeckScore = score;
        _game.ServerModel.GameModes.BestDeckScore = score;
    }

    /// <summary>
    /// Each call builds a new root object, so a test can open a second road beside the first. The
    /// cards take their status during Setup, so the score has to be set before this is called.
    /// </summary>
    LeaderboardRewardRoadPopup OpenRoad(LogicGameMode mode = LogicGameMode.BattleArena)
    {
        SceneObject root = _game.Host.World.ActiveScene.CreateObject("Road");
        root.AddComponent<Canvas>();
        root.AddComponent<RectLayout>().Stretch();
        LeaderboardRewardRoadPopup popup = root.AddComponent<LeaderboardRewardRoadPopup>();
        popup.Setup(mode, null);
        return popup;
    }

    [Fact]
    public void A_best_score_of_200_unlocks_the_first_card_marks_the_second_and_places_the_bar_between_them()
    {
        SetBestDeckScore(200);
        LeaderboardRewardRoadPopup road = OpenRoad();

        Assert.Equal(5, road.Items.Count);
        Assert.Equal([LeaderboardRewardStatus.Unlocked, LeaderboardRewardStatus.Locked, LeaderboardRewardStatus.Locked],
            road.Items.Take(3).Select(i => i.Status));
        // The highlight marks the next goal, the first card whose threshold is still above the
        // score: 300 for a score of 200.
        Assert.Equal([false, true, false], road.Items.Take(3).Select(i => i.HighlightShown));
        Assert.True(road.Items[0].ClaimInteractable);
        Assert.False(road.Items[1].ClaimInteractable);
        Assert.Equal(("Reward0", "100", "200\n/300"), (road.Items[0].Object.Name, road.Items[0].MarkerShown, road.Items[1].RequirementShown));
        Assert.True(road.Items[0].TitleShown);
        // The shipped first tier gives parts of car1 and 500 coins.
        Assert.Equal("+10", road.Items[0].CarPartsShown);
        Assert.Equal("+500<sprite=1>", road.Items[0].CurrencyShown);

        float w = LeaderboardRewardItem.Width, s = LeaderboardRewardRoadPopup.Spacing;
        float full = 5 * w + 4 * s;
        // The score of 200 is 100 of the 200 points from the first threshold to the second, so the
        // bar ends half a step past the first card's middle.
        Assert.Equal(w / 2f + (w + s) * 100f / 200f, road.BarLocation, 3);
        // The fill is as long as the whole road and is moved back by the part not yet reached. At
        // location 0 it sits a full length back, and at the road's end its position would be 0.
        Assert.Equal(road.BarLocation - full, road.FillPosition, 3);
        Assert.Equal(0, road.FirstClaimableIndex);
        Assert.Equal(0f, road.ScrollTarget);
    }

    [Fact]
    public void A_score_of_0_leaves_the_bar_empty_and_the_first_card_marked()
    {
        SetBestDeckScore(0);
        LeaderboardRewardRoadPopup road = OpenRoad();

        Assert.All(road.Items, i => Assert.Equal(LeaderboardRewardStatus.Locked, i.Status));
        Assert.True(road.Items[0].HighlightShown);
        Assert.All(road.Items.Skip(1), i => Assert.False(i.HighlightShown));
        Assert.Equal(0f, road.BarLocation);
        Assert.Equal(-(5 * LeaderboardRewardItem.Width + 4 * LeaderboardRewardRoadPopup.Spacing), road.FillPosition, 3);
        // With no unlocked card the index is -1, and the scroll target stays at the start of the
        // road.
        Assert.Equal(-1, road.FirstClaimableIndex);
        Assert.Equal(0f, road.ScrollTarget);
    }

    [Fact]
    public void The_event_tab_of_the_battle_arena_destroys_every_card_and_keeps_the_scroll_target()
    {
        // A score of 700 passes the thresholds 100, 300 and 600, which gives the three unlocked
        // cards counted at the end.
        SetBestDeckScore(700);
        LeaderboardRewardRoadPopup road = OpenRoad();
        Assert.Equal(0, road.FirstClaimableIndex);
        // The parent is fetched while a card still exists, since the event tab leaves none to
        // reach it through.
        SceneObject content = road.Items[0].Transform.Parent!.Object;

        road.OnClickEventRewards();
        // The frame lets the destroyed cards leave the hierarchy, so that the child count is
        // right.
        _game.Host.StepFrame();

        Assert.Empty(road.Items);
        Assert.Equal(0, content.Transform.ChildCount - 2); // only the bar and its icon stay
        // The index still says 0 although the list is now empty, so it must not be used to index
        // Items without checking the count.
        Assert.Equal(0, road.FirstClaimableIndex);
        // Going back to the first tab builds the cards anew from the rows.
        road.OnClickFirstTimeRewards();
        Assert.Equal(5, road.Items.Count);
        Assert.Equal(3, road.Items.Count(i => i.Status == LeaderboardRewardStatus.Unlocked));
    }

    [Fact]
    public void A_claim_marks_the_card_queues_the_loot_grants_it_once_and_reopens_the_road()
    {
        SetBestDeckScore(200);
        int coins = Player.Inventory.NumCoins;
        LeaderboardRewardRoadPopup road = OpenRoad();

        road.Items[0].OnClickReward();
        // Settling lets the server run the claim as well, so its model can be checked beside the
        // client's.
        _game.Settle();

        Assert.Equal(LeaderboardRewardStatus.Claimed, road.Items[0].Status);
        Assert.True(road.Items[0].ClaimedShown);
        Assert.True(GameManager.Require().LeaderboardManager.UserClaimedReward);
        LogicScoreLimitedRewardId tier = road.RewardInfos[0].RewardInfo.Id!;
        Assert.True(Player.LeaderboardModel.HasCollectedLeaderboardReward(LogicGameMode.BattleArena, tier));
        Assert.True(_game.ServerModel.LeaderboardModel.HasCollectedLeaderboardReward(LogicGameMode.BattleArena, tier));
        Assert.Equal(coins + 500, Player.Inventory.NumCoins);

        // A new road shows it claimed; a second claim is refused by the model and grants nothing.
        LeaderboardRewardRoadPopup again = OpenRoad();
        Assert.Equal(LeaderboardRewardStatus.Claimed, again.Items[0].Status);
        Assert.Equal(-1, again.FirstClaimableIndex);
        // The flag is cleared by hand so that the check further down shows what the second click
        // does to it.
        GameManager.Require().LeaderboardManager.UserClaimedReward = false;
        // The card is forced back to the state in which it can be clicked, so only the model's own
        // record stands between the click and a second grant.
        again.Items[0].SetStatus(LeaderboardRewardStatus.Unlocked);
        again.Items[0].OnClickReward();
        // The card turns to Claimed only when the model accepts the claim; after a refusal it
        // keeps the status it had.
        Assert.Equal(LeaderboardRewardStatus.Unlocked, again.Items[0].Status);
        // The flag is set by the click even when the claim is refused, so it does not prove that
        // anything was granted.
        Assert.True(GameManager.Require().LeaderboardManager.UserClaimedReward);
        Assert.Equal(coins + 500, Player.Inventory.NumCoins);
    }

    [Fact]
    public void The_menu_opens_the_road_again_once_after_a_claim()
    {
        // Setting the flag by hand stands for an earlier claim. Initialize reads it, opens the
        // road and clears it, so a later menu does not open the road again.
        GameManager.Require().LeaderboardManager.UserClaimedReward = true;
        SceneObject root = _game.Host.World.ActiveScene.CreateObject("Leaderboards");
        root.AddComponent<Canvas>();
        root.AddComponent<RectLayout>().Stretch();
        LeaderboardMenu menu = root.AddComponent<LeaderboardMenu>();
        menu.Initialize();

        Assert.NotNull(menu.RewardRoad);
        Assert.False(GameManager.Require().LeaderboardManager.UserClaimedReward);
        // The back button closes the open road first and reports the press as handled.
        Assert.True(menu.OnClickBackButtonClick());
        Assert.Null(menu.RewardRoad);
    }

    [Fact]
    public void Zave_vodeze_event_cards_need_both_rewards_and_reached_event_rewards_show_claimed()
    {
        // The shipped evolution rows all carry event rewards; the third and the fifth also a first-time reward.
        List<LeaderboardRewardInfo> rows = LeaderboardRewardRoad.BuildRows(Player, LogicGameMode.ZaveVodeze);
        Assert.NotEmpty(rows);
        Assert.All(rows, r => Assert.NotNull(r.EventReward));
        // The current event's high score is 0, and the first row needs 0: reached, so claimed on the road.
        Assert.Equal(LeaderboardRewardStatus.Claimed, rows[0].EventRewardStatus);
        Assert.All(rows.Skip(1), r => Assert.Equal(LeaderboardRewardStatus.Locked, r.EventRewardStatus));
        // An event reward goes from Locked straight to Claimed on the road and is not collected
        // there; claiming it is the event dialog's work.
        Assert.All(rows, r => Assert.NotEqual(LeaderboardRewardStatus.Unlocked, r.EventRewardStatus));

        LeaderboardRewardRoadPopup road = OpenRoad(LogicGameMode.ZaveVodeze);
        road.OnClickEventRewards();
        // A row gets an event card only if it has a first-time reward too, so of all the rows just
        // the third and the fifth appear.
        Assert.Equal(["zv_rage_3", "zv_rage_5"], road.Items.Select(i => i.RewardInfo!.RewardInfo.Id!.ToString()));
        Assert.All(road.Items, i => Assert.True(i.IsEventReward && !i.TitleShown && !i.ClaimInteractable));
    }

    // The level shows on the rage badge the rift screens use: three levels to a badge, one star lit per level.
    [Theory]
    [InlineData(2, 0, 1)]
    [InlineData(4, 1, 0)]
    public void The_event_dialog_shows_the_rage_level_and_a_refused_claim_leaves_it_open(int level, int badgeIndex, int starIndex)
    {
        IReadOnlyList<LogicZaveVodezeEvolutionData> evolution = Player.GameConfig.GetSortedZaveVodezeEvolutionData();
        SceneObject o = _game.Host.World.ActiveScene.CreateObject("EventReward");
        LeaderboardEventRewardDialog dialog = o.AddComponent<LeaderboardEventRewardDialog>();
        // Levels count from 1 and the sorted list from 0, so level 2 goes with entry 1.
        dialog.Setup(level, evolution[level - 1]);

        Assert.Equal(level, dialog.RageLevel);
        Assert.EndsWith(" " + level, dialog.Description, StringComparison.Ordinal);
        // Rules out a description that is only the text key followed by the number, which the
        // check before it would let through.
        Assert.NotEqual("rage_level " + level, dialog.Description);
        var badge = o.Transform.Find("RageBadge")?.Object.GetComponent<Qv.Client.Screens.ZaveVodeze.TimeAttackBadgeSwitcher>();
        Assert.NotNull(badge);
        // Counting from 0, the badge is (level - 1) / 3 and the star (level - 1) % 3. Level 2
        // gives badge 0 and star 1; level 4 starts the next badge with 1 and 0.
        Assert.Equal((level, badgeIndex, starIndex), (badge.Evolution, badge.BadgeIndex, badge.StarIndex));
        Assert.Same(badge.badges[badgeIndex], badge.badgeImage!.Sprite);
        // Collects the indexes of all active stars, so a second lit star would fail the test as
        // well as a missing one.
        Assert.Equal([starIndex], Enumerable.Range(0, badge.stars.Count).Where(i => badge.stars[i]!.ActiveSelf));
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), badge.evolutionText!.Text);
        // The model holds no unclaimed event reward: the claim is refused and the dialog stays.
        Assert.False(dialog.OnClickClaim());
        Assert.True(o.ActiveSelf);
        // With no unclaimed reward in the model there is nothing to queue, and the call says so by
        // returning false.
        Assert.False(MenuScreenBase.TryShowLeaderboardsRewardsDialog());
    }

    [Fact]
    public void The_best_event_reward_reached_is_queued_claimed_once_and_the_dialog_closes()
    {
        IReadOnlyList<LogicZaveVodezeEvolutionData> evolution = Player.GameConfig.GetSortedZaveVodezeEvolutionData();
        LogicZaveVodezeEvolutionData best = evolution[1];
        // The reward is entered in both models. With only the client's set, the server would have
        // nothing to claim and the two would part.
        Player.Events.SetZaveVodezeLeaderboardEventReward(best.Id);
        _game.ServerModel.Events.SetZaveVodezeLeaderboardEventReward(best.Id);
        // The gems are read before the claim, so the check below measures just what the claim
        // added.
        int gems = Player.Inventory.NumGems;
        SceneObject o = _game.Host.World.ActiveScene.CreateObject("EventReward");
        LeaderboardEventRewardDialog dialog = o.AddComponent<LeaderboardEventRewardDialog>();
        dialog.Setup(2, best);

        Assert.True(dialog.OnClickClaim());
        _game.Settle();

        Assert.False(Player.Events.HasUnclaimedZaveVodezeLeaderboardEventReward);
        Assert.False(_game.ServerModel.Events.HasUnclaimedZaveVodezeLeaderboardEventReward);
        Assert.Equal(gems + best.EventReward!.MaybeRef!.Gems, Player.Inventory.NumGems);
        Assert.False(Qv.Client.Services.Payments.IAPManager.PurchaseEventActive);
        // The first claim cleared the reward in the model, so a second press on the same dialog is
        // refused.
        Assert.False(dialog.OnClickClaim());
    }

    [Fact]
    public void An_unclaimed_event_reward_waits_for_the_tutorial_then_opens_the_dialog_at_its_rage_level()
    {
        SingletonBase<Qv.Client.Tutorial.TutorialSteps>.Ensure(_game.Host.World.ActiveScene);
        LogicZaveVodezeEvolutionData best = Player.GameConfig.GetSortedZaveVodezeEvolutionData()[2];
        // Both copies get the same running tutorial step and the same reward, so the later claim
        // finds them equal.
        foreach (PlayerModel side in new[] { Player, _game.ServerModel })
        {
            side.Tutorial.SetTutorial(LogicTutorialStep.InitialTutorial, 0);
            side.Events.SetZaveVodezeLeaderboardEventReward(best.Id);
        }
        // The running tutorial holds the dialog back, but the reward stays in the model for the
        // next try.
        Assert.False(MenuScreenBase.TryShowLeaderboardsRewardsDialog());

        foreach (PlayerModel side in new[] { Player, _game.ServerModel })
            side.Tutorial.SetTutorial(LogicTutorialStep.None, 0);
        // True means that the dialog was queued, not that it is on screen, so the test has to wait
        // for it to become the current one.
        Assert.True(MenuScreenBase.TryShowLeaderboardsRewardsDialog());
        // The dialog's layout loads in the background: wait in real time.
        Assert.True(_game.Host.StepUntil(() =>
        {
            Thread.Sleep(1);
            return QVDialogManager.Instance?.GetCurrentDialog() is LeaderboardEventRewardDialog;
        }, 20000), "the queued dialog");
        var dialog = (LeaderboardEventRewardDialog)QVDialogManager.Instance!.GetCurrentDialog()!;
        // Entry 2 of the sorted list is rage level 3; the level was worked out from the reward's
        // id, as the test passes no level.
        Assert.Equal(3, dialog.RageLevel);
        Assert.True(dialog.OnClickClaim());
        _game.Settle();
        Assert.False(_game.ServerModel.Events.HasUnclaimedZaveVodezeLeaderboardEventReward);
        // Once claimed, the reward no longer brings up the dialog, even with the tutorial over.
        Assert.False(MenuScreenBase.TryShowLeaderboardsRewardsDialog());
    }
}
