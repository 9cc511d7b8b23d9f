using Qv.Client.App;
using Qv.Client.Shop;
using Qv.Client.Tests.Content;
using Qv.Client.Screens.Sidebar;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.UI;

/// <summary>The sidebar panel's trophy gain on the shipped trophy road, its steps moved to 100, 200, ... 1000.</summary>
public sealed class SidebarTrophyTests : IDisposable
{
    readonly Managers _managers = new();
    readonly PlayerModel _player;
    readonly IReadOnlyList<LogicTrophyRoadRewardInfo> _road;

    public SidebarTrophyTests()
    {
        _player = ShippedPlayer.Create(out SharedGameConfig config, loggedIn: true);
        _road = config.GetSortedTrophyRoadRewards();
        for (int i = 0; i < _road.Count; i++)
            _road[i].RequiredScore = 100 * (i + 1);
        _managers.Add<UserStateManager>().PlayerModel = _player;
    }

    public void Dispose() => _managers.Dispose();

    // All trophies on one owned car, so the total is exactly the given count.
    void SetTrophies(int trophies)
    {
        LogicCar[] cars = [.. _player.Inventory.UnlockedCars.Values];
        foreach (LogicCar car in cars)
            car.NumTrophies = 0;
        cars[0].NumTrophies = trophies;
    }

    SidebarPlayer PanelShowing(int trophies)
    {
        SetTrophies(trophies);
        SidebarPlayer panel = _managers.Add<SidebarPlayer>();
        _managers.Host.StepSeconds(0.1);
        panel.Refresh(useCachedValues: false);
        Assert.Equal(trophies, SidebarPlayer.CachedTrophies);
        return panel;
    }

    [Fact]
    public void A_gain_from_150_to_320_fills_to_each_step_passed_with_a_pause_after_each_then_the_rest()
    {
        SidebarPlayer panel = PanelShowing(150);
        Assert.Equal(("150", 0.5f), (panel.TrophiesText, panel.TrophyFill));
        SetTrophies(320);
        panel.StartRoutine(panel.TrophiesGainedRoutine());
        _managers.Host.StepFrames(1);
        Assert.True(panel.IsTrophiesRunning);

        // A second to fill 150..200, then just over a second's pause before the cache moves.
        _managers.Host.StepSeconds(1.5);
        Assert.Equal(150, SidebarPlayer.CachedTrophies);
        _managers.Host.StepSeconds(0.7);
        Assert.Equal(200, SidebarPlayer.CachedTrophies);
        Assert.Equal(1, panel.RewardsReachedPlayed);
        Assert.Equal(RewardStatus.Collectable, panel.TrophyRoadClaimableRewardPreview!.Status);
        // The full 200..300 step: two seconds, then the pause.
        _managers.Host.StepSeconds(3.1);
        Assert.Equal(300, SidebarPlayer.CachedTrophies);
        // The last leg, 300..320 of the 300..400 step, takes 0.4 s.
        _managers.Host.StepSeconds(0.6);
        Assert.False(panel.IsTrophiesRunning);
        Assert.Equal((320, "320"), (SidebarPlayer.CachedTrophies, panel.TrophiesText));
        Assert.Equal(0.2f, panel.TrophyFill, 3);
        // Only the first unclaimed step reached is offered.
        Assert.Equal(1, panel.RewardsReachedPlayed);
        Assert.False(panel.TrophiesGained);
    }

    [Fact]
    public void A_claimed_step_is_shown_collected_and_not_offered_again()
    {
        SidebarPlayer panel = PanelShowing(180);
        _player.TrophyRoad.AddClaimedTrophyRoadReward(_road[0].Id!);
        _player.TrophyRoad.AddClaimedTrophyRoadReward(_road[1].Id!);
        SetTrophies(210);
        panel.StartRoutine(panel.TrophiesGainedRoutine());
        _managers.Host.StepSeconds(4);

        Assert.False(panel.IsTrophiesRunning);
        Assert.Equal(0, panel.RewardsReachedPlayed);
        Assert.Equal(210, SidebarPlayer.CachedTrophies);
    }

    [Fact]
    public void A_gain_past_the_last_step_steps_through_the_rest_and_ends_full()
    {
        int last = _road[^1].RequiredScore;
        SidebarPlayer panel = PanelShowing(last - 150);
        SetTrophies(last + 40);
        panel.StartRoutine(panel.TrophiesGainedRoutine());
        _managers.Host.StepSeconds(12);

        Assert.False(panel.IsTrophiesRunning);
        Assert.Equal(last + 40, SidebarPlayer.CachedTrophies);
        Assert.Equal((last + 40).ToString(System.Globalization.CultureInfo.InvariantCulture), panel.TrophiesText);
        Assert.Equal(1f, panel.TrophyFill);
        Assert.Equal(1, panel.RewardsReachedPlayed);
        Assert.Equal(_road[^1].RequiredScore, panel.TrophyRoadRewardPreview!.ScoreLimitedReward.RequiredScore);
    }

    [Theory]
    [InlineData(150)]
    [InlineData(120)]
    public void No_gain_or_a_loss_plays_nothing_and_leaves_the_cache(int trophies)
    {
        SidebarPlayer panel = PanelShowing(150);
        SetTrophies(trophies);
        panel.StartRoutine(panel.TrophiesGainedRoutine());
        _managers.Host.StepFrames(2);
        Assert.False(panel.IsTrophiesRunning);
        Assert.Equal(150, SidebarPlayer.CachedTrophies);
    }

    [Fact]
    public void A_bar_fill_runs_at_half_a_bar_per_second_and_counts_with_the_bar()
    {
        SidebarPlayer panel = PanelShowing(0);
        // 125..200 of the 100..200 step: from a quarter to full takes 1.5 s; the count is the start
        // plus the bar's share of the gain, 125 + floor(0.25 * 75).
        panel.StartRoutine(panel.TrophyBarFillRoutine(125, 200, 100, 200));
        Assert.Equal("143", panel.TrophiesText);
        _managers.Host.StepSeconds(1.3);
        Assert.InRange(panel.TrophyFill, 0.8f, 0.99f);
        _managers.Host.StepSeconds(0.3);
        Assert.Equal(("200", 1f), (panel.TrophiesText, panel.TrophyFill));
    }
}

/// <summary>Back in the battle lobby after battles: the visualizer plays the deck's trophy gains, and the sidebar counts along.</summary>
public sealed class LobbyTrophyGainTests : IDisposable
{
    readonly Qv.Client.Tests.Modes.ClassicWorld _world = new();

    public LobbyTrophyGainTests() => Qv.Client.Tests.Garage.GarageLobby.Open(_world);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_lobby_counts_each_deck_car_up_once_and_the_gains_are_cleared_after()
    {
        Qv.Client.UI.AsyncMenuHandler.Instance!.OpenMenu(LogicMenuType.BattleArena, null);
        Assert.True(_world.StepUntilLoaded(() => Qv.Client.UI.AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: Qv.Client.Screens.Battle.BattleModeMenu }));
        RewardVisualizer visualizer = RewardVisualizer.Instance!;
        // The lobby's own sequence has played out.
        Assert.True(_world.Host.StepUntil(() => !visualizer.IsRunning, 3000));
        PlayerModel player = _world.Player;
        List<LogicCarId> deck = player.GameModes.GetBattleDeck(LogicGameMode.BattleArena);
        Assert.NotEmpty(deck);
        int before = SidebarPlayer.CachedTrophies;

        // What a battle leaves: the car holds its new trophies (on both sides), the gains wait for the lobby.
        foreach (PlayerModel model in new[] { player, Qv.Client.App.OnlineManager.Instance!.OfflineServer!.PlayerModel! })
            model.Inventory.UnlockedCars[deck[0]].NumTrophies += 30;
        RuntimeSettings gains = RuntimeSettings.Instance ?? Qv.Client.App.SingletonBase<RuntimeSettings>.Ensure(_world.World.ActiveScene);
        gains.trophiesGainedPerCar[deck[0]] = 30;
        gains.trophiesGained = 30;
        visualizer.Refresh(LogicMenuType.BattleArena);
        _world.Host.StepSeconds(12);

        Assert.Equal(1, visualizer.TrophyStepsPlayed);
        Assert.Equal((0, 0), (gains.trophiesGained, gains.trophiesGainedPerCar.Count));
        Assert.Equal(before + 30, SidebarPlayer.CachedTrophies);

        // Nothing left to play: the next refresh skips the step.
        visualizer.Refresh(LogicMenuType.BattleArena);
        _world.Host.StepSeconds(5);
        Assert.Equal(1, visualizer.TrophyStepsPlayed);
    }
}

/// <summary>The first menu after the game starts: the panel's trophies are the player's, not a count left from nothing.</summary>
public sealed class SidebarFirstDrawTests : IDisposable
{
    readonly Qv.Client.Tests.Modes.ClassicWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_new_start_with_trophies_won_before_shows_them_and_plays_no_gain()
    {
        // Trophies won in an earlier run: the saved model holds them on both sides, no gain waits.
        foreach (PlayerModel model in new[] { _world.Player, Qv.Client.App.OnlineManager.Instance!.OfflineServer!.PlayerModel! })
            model.Inventory.UnlockedCars.Values.First().NumTrophies += 30;
        int total = _world.Player.GetTotalTrophies();
        Assert.True(total >= 30);

        Qv.Client.Tests.Garage.GarageLobby.Open(_world);
        SidebarPlayer panel = _world.World.FindComponent<SidebarPlayer>()!;
        _world.Host.StepSeconds(3);

        Assert.Equal(total.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.TrophiesText);
        Assert.Equal(total, SidebarPlayer.CachedTrophies);
        Assert.False(panel.TrophiesGained);
    }
}
