/*
 * Plays the end screen's part pool state on a flow of two states and reads the podiums, summaries
 * and pool bars as it counts up. The constructor prepares the player, pools and deck; a test then
 * records gains with Gain, enters the state through the flow and steps frames. The gains live in
 * the shared runtime settings, so they must be written before the state is entered, and the state
 * clears them when it is left. The player's stored numbers are those after the battle, and the
 * starting figures are worked back from them.
 */
using Qv.Client.App;
using Qv.Client.Match.EndScreen;
using Qv.Client.Shop.EndOptions;
using Qv.Client.Tests.Content;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.App.RuntimeSettings;

namespace Qv.Client.Tests.Shop;

/// <summary>The pools' gain animation after a battle on the shipped pools (common pool 10), a deck of three cars.</summary>
public sealed class CarPartPoolsStateTests : IDisposable
{
    readonly Managers _managers = new();
    readonly PlayerModel _player;
    readonly RuntimeSettings _runtime;
    readonly GameStateManager _flow;
    readonly CarPartPoolsGameState _state;
    readonly LogicCarId[] _deck;

    /// <summary>
    /// The state that follows the pools; an active id of "next" shows that the pools state has
    /// passed on.
    /// </summary>
    sealed class NextState : GameState
    {
        public int Entered;
        public override string GameStateId => "next";
        public override void EnterGameState() => Entered++;
        public override void ExitGameState()
        {
        }
    }

    public CarPartPoolsStateTests()
    {
        _player = ShippedPlayer.Create(out SharedGameConfig config, loggedIn: true);
        _managers.Add<UserStateManager>().PlayerModel = _player;
        OnlineManager online = _managers.Add<OnlineManager>();
        // The manager is disabled and its status set by hand, so the client counts as online
        // without the manager running.
        online.Enabled = false;
        online.StateStatus = OnlineStatus.Online;
        _runtime = _managers.Add<RuntimeSettings>();
        config.CarPartPools[LogicRarity.Common].PoolMax = 10;
        LogicCarPartPools pools = _player.Inventory.CarPartPools ??= new LogicCarPartPools(_player);
        pools.CreatePools(_player);
        pools.Active = true;
        List<LogicCarId> commons = config.CarData.Values.Where(c => c.Rarity == LogicRarity.Common).Select(c => c.Id!).Take(2).ToList();
        LogicCarId rare = config.CarData.Values.First(c => c.Rarity == LogicRarity.Rare).Id!;
        _deck = [commons[0], commons[1], rare];
        foreach (LogicCarId car in _deck)
        {
            // These 10 parts already contain the battle's gain. A gain of 4 therefore starts its
            // podium at 10 - 4 = 6 and ends it at 10.
            LogicCar owned = _player.Inventory.UnlockCarImmediately(_player, car);
            owned.Level = 2;
            owned.NumParts = 10;
        }
        _player.GameModes.SetBattleDeck(LogicGameMode.BattleArena, _deck);
        // Also the value after the battle: with 7 parts gained from the pool, its bar starts at 3
        // + 7 = 10 and drains to 3.
        Pool(LogicRarity.Common).NumCurrency = 3;

        SceneObject root = _managers.Host.World.CreateObject("EndScreen");
        root.AddComponent<Canvas>();
        root.AddComponent<RectLayout>();
        _flow = root.AddComponent<GameStateManager>();
        SceneObject pools2 = Qv.Client.UI.UIBuild.Fill(root, "Pools");
        _state = pools2.AddComponent<CarPartPoolsGameState>();
        _managers.Host.World.CreateObject("Next", root.Transform).AddComponent<NextState>();
        _managers.Host.StepFrame();
        // Runs last, once both states exist under the root and have had a frame.
        _flow.InitialiseGameStateManager(false);
    }

    public void Dispose()
    {
        // One test stops the clock, so the normal scale is put back before the managers go.
        _managers.Host.World.Clock.TimeScale = 1f;
        _managers.Dispose();
    }

    LogicCarPartPool Pool(LogicRarity rarity) => _player.Inventory.CarPartPools!.Pools![rarity];

    void Gain(int slot, int parts, int coins) =>
        _runtime.carPartPoolGains[_deck[slot]] = new CarPartPoolGain(_deck[slot], parts, 0, coins);

    /// <summary>
    /// Counts each frame as a sixtieth of a second, so 0.75 seconds is about 45 frames. The world's
    /// time scale plays no part in the count.
    /// </summary>
    void StepSeconds(float seconds)
    {
        for (float t = 0f; t < seconds; t += 1f / 60f)
            _managers.Host.StepFrame();
    }

    string Podium(int slot) => _state._carPodiums[slot]._partsCounterText!.Text;

    [Fact]
    public void Podiums_and_summaries_count_up_while_the_pool_drains_over_one_and_a_half_unscaled_seconds()
    {
        Gain(0, 4, 0);
        Gain(1, 3, 0);
        Gain(2, 0, 5);
        // The count-up plays even while the game is paused.
        _managers.Host.World.Clock.TimeScale = 0f;

        _flow.SetGameState(CarPartPoolsGameState.Id, false);

        Assert.Equal(CarPartPoolsGameState.Id, _flow.ActiveState?.GameStateId);
        Assert.True(_state.AnimationOnGoing);
        // The two common cars gained 4 and 3; the rare car's coins add nothing here.
        Assert.Equal(7, _state.GainedParts(LogicRarity.Common));
        Assert.Equal(("6/20", "7/20"), (Podium(0), Podium(1)));
        Assert.Equal("10/10", _state.Bar(LogicRarity.Common)!.PartAmountText);
        Assert.Equal(("+0", "+0", "+0"), (_state._carPartSummaries[0].AmountText, _state._carPartSummaries[1].AmountText, _state._carPartSummaries[2].AmountText));
        Assert.False(_state._bottomBar!.ActiveSelf);

        // Halfway through the 1.5 seconds, the first car has 2 of its 4 parts, so 6 + 2 = 8. The
        // pool has given half of 7, and its 6.5 is shown as 7.
        StepSeconds(0.75f);
        Assert.Equal(("8/20", "+2"), (Podium(0), _state._carPartSummaries[0].AmountText));
        Assert.Equal("7/10", _state.Bar(LogicRarity.Common)!.PartAmountText);

        // Brings the total to 1.6 seconds, just past the end, where the final figures and the
        // bottom bar must show.
        StepSeconds(0.85f);
        Assert.False(_state.AnimationOnGoing);
        Assert.Equal(("10/20", "10/20"), (Podium(0), Podium(1)));
        Assert.Equal(("+4", "+3"), (_state._carPartSummaries[0].AmountText, _state._carPartSummaries[1].AmountText));
        Assert.Equal("3/10", _state.Bar(LogicRarity.Common)!.PartAmountText);
        Assert.True(_state._bottomBar.ActiveSelf);
        Assert.True(_state._battlePassPurchaseButton!.ActiveSelf);
        // Coins alone flip the summary; they send no parts flying.
        Assert.True(_state._carPartSummaries[2].FlippingEnabled);
        Assert.False(_state._carPartSummaries[0].FlippingEnabled);
    }

    /// <summary>
    /// Five parts fly for 0.2 + 5 × 0.1 = 0.7 seconds and ten for 1.2; each pair of rows looks 0.05
    /// seconds before and after that end.
    /// </summary>
    [Theory]
    [InlineData(5, 0.65f, true)]
    [InlineData(5, 0.75f, false)]
    [InlineData(10, 1.15f, true)]
    [InlineData(10, 1.25f, false)]
    public void Parts_keep_flying_a_fifth_of_a_second_plus_a_tenth_per_part(int parts, float after, bool flying)
    {
        Gain(0, parts, 0);
        _flow.SetGameState(CarPartPoolsGameState.Id, false);
        Assert.True(_state._carPartParticles[0].IsEmitting);
        Assert.False(_state._carPartParticles[1].IsEmitting);

        StepSeconds(after);

        Assert.Equal(flying, _state._carPartParticles[0].IsEmitting);
    }

    [Fact]
    public void A_deck_that_gained_nothing_passes_on_and_leaving_clears_every_gain()
    {
        // Neither entry counts as a gain for the deck: one has no parts or coins, the other
        // belongs to a car outside it. The state passes on within SetGameState, before any frame,
        // and still removes both.
        Gain(0, 0, 0);
        _runtime.carPartPoolGains[LogicCarId.FromString("not_in_deck")!] = new CarPartPoolGain(LogicCarId.FromString("not_in_deck")!, 2, 0, 0);

        _flow.SetGameState(CarPartPoolsGameState.Id, false);

        Assert.Equal("next", _flow.ActiveState?.GameStateId);
        Assert.Empty(_runtime.carPartPoolGains);
    }

    [Fact]
    public void Continuing_after_the_count_up_clears_the_gains_for_the_next_match()
    {
        Gain(1, 2, 0);
        _flow.SetGameState(CarPartPoolsGameState.Id, false);
        // Long enough for the 1.5 second count-up to finish, so this covers leaving by the
        // continue step and not by the empty pass above.
        StepSeconds(1.6f);

        _state.MoveToNextGameState();

        Assert.Equal("next", _flow.ActiveState?.GameStateId);
        Assert.Empty(_runtime.carPartPoolGains);
        Assert.False(_state._container!.ActiveSelf);
    }
}
