/*
 * Covers the league rules: random picks from a pool, theme multipliers, the league reached by a
 * trophy count, computer decks and the battle deck record. Most cases build small leagues in
 * memory with Car and Pool, so their expected ids can be read off the test. The last one loads the
 * shipped leagues through a ClassicWorld. Tests that check random draws seed GameRandom first,
 * because it is static state.
 */
using Qv.Client.Content;
using Qv.Client.Modes.Battle.Leagues;
using Qv.Client.Tests.Content;
using Qv.Engine;
using Qv.Engine.Assets;

namespace Qv.Client.Tests.Modes.Battle;

public sealed class LeagueTests
{
    static CarContentInfoScriptable Car(int id, LevelTheme theme = LevelTheme.Default) => new() { ID = id, Theme = theme };

    /// <summary>
    /// The order of the arguments becomes the pool order that the picks are checked against.
    /// </summary>
    static League Pool(params ContentInfoScriptable[] items) => new() { ItemPool = [.. items] };

    [Fact]
    public void A_random_pick_keeps_pool_order_and_asking_for_the_whole_pool_gives_it_all()
    {
        GameRandom.InitState(3);
        // Helmet 2 and arena 7 are mixed in to show that a car pick counts cars only: three is
        // then the whole car pool, and the result is fixed.
        League league = Pool(Car(1), new HelmetContentInfoScriptable { ID = 2 }, Car(3), Car(5), new ArenaContentInfoScriptable { ID = 7 });
        Assert.Equal([1, 3, 5], league.GetRandomCars(3).Select(c => c.ID));
        // Only 1-3, 1-5 and 3-5 are valid pairs. The strict comparison also rejects the same car
        // drawn twice.
        for (int i = 0; i < 20; i++)
        {
            int[] two = league.GetRandomCars(2).Select(c => c.ID).ToArray();
            Assert.True(two[0] < two[1], "pool order lost");
        }
        // While EndGameArenas is empty, an end-game pick falls back to the arena in the pool. Once
        // it holds 21, that one is returned and 7 is not.
        Assert.Equal([7], league.GetRandomArenas(1, endGame: true).Select(a => a.ID));
        league.EndGameArenas.Add(new ArenaContentInfoScriptable { ID = 21 });
        Assert.Equal([21], league.GetRandomArenas(1, endGame: true).Select(a => a.ID));
    }

    /// <summary>
    /// With three cars the valid counts are 1 to 3, so 0 and 4 are the nearest failures on either
    /// side. Only the start of the message is compared, as ArgumentOutOfRangeException can append
    /// the parameter name.
    /// </summary>
    [Theory]
    [InlineData(0, "Car count value does not make sense: 0. Must be geater than zero!")]
    [InlineData(4, "Car count value does not make sense: 4. Must be less than pool size!")]
    public void A_count_outside_the_pool_fails_with_its_message(int count, string message)
    {
        League league = Pool(Car(1), Car(3), Car(5));
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => league.GetRandomCars(count));
        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
        // The pool holds no helmets, so even a count of one is too many.
        Assert.StartsWith("Helmet count value does not make sense: 1.", Assert.Throws<ArgumentOutOfRangeException>(() => league.GetRandomHelmets(1)).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The Halloween car gets 1.5, neither the earlier 2 nor their product 3. A theme without a
    /// rule gives a neutral 1.
    /// </summary>
    [Fact]
    public void The_last_rule_for_a_cars_theme_wins()
    {
        League league = Pool();
        league.LeagueRules.Add(new LeagueRule(LevelTheme.Halloween, 2f));
        league.LeagueRules.Add(new LeagueRule(LevelTheme.Default, 3f));
        league.LeagueRules.Add(new LeagueRule(LevelTheme.Halloween, 1.5f));
        Assert.Equal(1.5f, league.GetThemeRuleMultiplier(Car(1, LevelTheme.Halloween)));
        Assert.Equal(3f, league.GetThemeRuleMultiplier(Car(1)));
        Assert.Equal(1f, Pool().GetThemeRuleMultiplier(Car(1)));
    }

    /// <summary>
    /// A threshold counts as reached when it is met exactly: 300 already gives "c", while 99 stays
    /// in "a". Above the highest threshold the last league holds.
    /// </summary>
    [Theory]
    [InlineData(0, "a")]
    [InlineData(99, "a")]
    [InlineData(150, "b")]
    [InlineData(300, "c")]
    [InlineData(5000, "c")]
    public void The_current_league_is_the_last_one_the_deck_trophies_reach(int trophies, string expected)
    {
        var leagues = new LeagueCollection
        {
            Leagues = [new League { LeagueName = "a" }, new League { LeagueName = "b", RequiredTrophyCount = 100 }, new League { LeagueName = "c", RequiredTrophyCount = 300 }],
        };
        Assert.Equal(expected, leagues.CurrentLeagueFor(trophies)!.LeagueName);
    }

    [Fact]
    public void Available_content_joins_the_pools_of_every_reached_league()
    {
        // The thresholds are out of order on purpose. At 150 trophies the second league is skipped
        // and the third still counts, so the search must not end at the first league out of reach.
        var leagues = new LeagueCollection
        {
            Leagues = [Pool(Car(1)), new League { RequiredTrophyCount = 300, ItemPool = [Car(3)] }, new League { RequiredTrophyCount = 100, ItemPool = [Car(5)] }],
        };
        Assert.Equal([1, 5], leagues.AvailableContentFor(150).Select(c => c.ID));
    }

    [Fact]
    public void A_computer_deck_never_repeats_an_index_and_runs_out()
    {
        GameRandom.InitState(11);
        var ai = new AIDeck();
        // League 1 holds three cars, undoubled: three draws use them all.
        int[] first = ai.GetAIDeck(1, 2);
        int[] second = ai.GetAIDeck(1, 1);
        // Sorted before comparing, since the draw order is random. The two calls share one AIDeck,
        // which remembers what it has dealt.
        Assert.Equal([1, 5, 19], first.Concat(second).Order());
        Assert.Throws<InvalidOperationException>(() => ai.GetAIDeck(1, 1));
        // Above league 1 the table is doubled.
        Assert.Equal(6, new AIDeck().GetAIDeck(2, 6).Length);
    }

    [Fact]
    public void A_deck_record_refuses_wrong_sizes_and_slots_with_its_messages()
    {
        // Refused calls are logged and not thrown, so the captured errors are the evidence.
        using var log = new LogCapture();
        // Three car slots, 0 to 2, and one helmet slot.
        var deck = new AsyncBattleDeck(3, 1);
        deck.SetCars([1, 2, 3]);
        // This call and the null below leave 1, 2, 3 in place. Car 7 then replaces the 3 in slot
        // 2, and slot 3 is refused.
        deck.SetCars([9, 9]);
        deck.SetCars(null);
        deck.AddCar(7, 2);
        deck.AddCar(7, 3);
        deck.AddHelmet(4, 0);
        int[] cars = deck.GetCars();
        // Writing to the returned array must not reach the deck, so GetCars has to hand out a
        // copy.
        cars[0] = 99;
        Assert.Equal([1, 2, 7], deck.GetCars());
        Assert.Equal(4, deck.GetHelmetAtSlot(0));
        Assert.Equal(0, deck.GetCarAtSlot(-1));
        Assert.Empty(deck.CalculateCarScores());
        // The exact list, in call order, also shows that the accepted calls log nothing.
        Assert.Equal(
        [
            "Trying to set an invalid amount of cars (2) to Battle Deck with size 3",
            "car array can not be null",
            "Invalid Deck Slot! 3/2",
            "Trying to get a car from invalid deck slot -1/2",
        ], log.Errors);
    }

    [Fact]
    public void The_shipped_leagues_load_in_trophy_order_with_known_content()
    {
        using var world = new ClassicWorld(seed: 1);
        world.World.LoadScene(Qv.Client.Screens.MenuScene.Name);
        world.Host.StepFrames(2);
        // Opened after the menu has loaded, so that only errors from loading the leagues count.
        using var log = new LogCapture();
        LeagueCollection leagues = LeagueCollection.Load(world.World.GetSystem<AssetStore>()!, ResourceManagerMono.Instance!)!;
        Assert.Empty(log.Errors);
        Assert.Equal([0, 100, 300], leagues.Leagues.Select(l => l.RequiredTrophyCount));
        // Three is the smallest number of cars with which GetRandomCars(3) can succeed.
        Assert.All(leagues.Leagues, l => Assert.True(l.Cars.Count >= 3 && l.Arenas.Count > 0));
    }
}
