/*
 * Exercises car rental on a player model: which car comes on offer, who may rent it, when the rent
 * ends and what is tidied up then. The tests build their player with NewPlayer and drive the
 * rental through player actions or through calls on player.RentACar. Time moves by setting
 * DebugTimeShift, so nothing waits on a real clock. Order matters: a refresh puts a car on offer,
 * the rent action takes that car, and a refresh after the duration ends the rent and leaves an
 * offer pending.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Model;

public sealed class RentACarTests
{
    // Cars 3, 4, 5 and 6 are rentable; the player owns 1 and 2.
    static PlayerModel NewPlayer(int requirement = 0)
    {
        SharedGameConfig config = TestConfigs.Create();
        foreach (int n in new[] { 3, 4, 5, 6 })
            config.CarData[TestConfigs.Car(n)].TestDriveAvailability = true;
        // A rent lasts 2 hours and a new car is due after 24, so a rent has long run out by the
        // time of the next refresh.
        config.GeneralSettings.RentACarEnabled = true;
        config.GeneralSettings.RentACarTrophyRequirement = requirement;
        config.GeneralSettings.RentACarRefreshTimeHours = 24;
        config.GeneralSettings.RentACarDurationHours = 2;
        return TestConfigs.NewPlayer(config);
    }

    // Takes the car on offer, lets its rent run out and comes back when a new car may be offered.
    static LogicCarId RentOnce(PlayerModel player, ref long hours)
    {
        // The shift is an absolute distance from the unshifted clock and not a step, which is why
        // the caller's running total comes in by ref.
        player.DebugTimeShift = MetaDuration.FromHours(hours);
        // On the first round this puts a car on offer. On later rounds it first ends the rent that
        // ran out, which raises OfferPending.
        Assert.Equal(ActionResult.Success, new PlayerRentACarRefreshAction().Execute(player, commit: true));
        if (player.RentACar.OfferPending)
        {
            // The ended rent's offer is shown first; the next refresh brings a new car.
            Assert.Equal(ActionResult.Success, new PlayerRentACarSetOfferPendingAction(false).Execute(player, commit: true));
            Assert.Equal(ActionResult.Success, new PlayerRentACarRefreshAction().Execute(player, commit: true));
        }
        LogicCarId car = player.RentACar.AvailableCar!;
        Assert.Equal(ActionResult.Success, new PlayerRentACarAction(car).Execute(player, commit: true));
        // 25 hours passes both the 2-hour rent and the 24-hour refresh, so four rounds run at
        // shifts of 0, 25, 50 and 75 hours.
        hours += 25;
        return car;
    }

    [Fact]
    public void The_last_three_rentals_are_never_offered_again_and_a_fourth_drops_the_oldest()
    {
        PlayerModel player = NewPlayer();
        long hours = 0;
        var rented = new List<LogicCarId>();
        for (int i = 0; i < 4; i++)
        {
            LogicCarId car = RentOnce(player, ref hours);
            // TakeLast gives the whole list while it holds fewer than three cars. On the fourth
            // round it holds three of the four rentable cars, so just one can still be offered.
            Assert.DoesNotContain(car, rented.TakeLast(3));
            Assert.DoesNotContain(car, new[] { TestConfigs.Car(1), TestConfigs.Car(2) });
            rented.Add(car);
        }
        // After rentals A, B, C, D the list must be B, C, D, oldest first.
        Assert.Equal(rented.Skip(1), player.RentACar.LastRentedCars!);
        Assert.Equal(4, rented.Distinct().Count());
    }

    [Fact]
    public void With_every_candidate_owned_or_recent_no_car_is_offered_and_the_attempt_is_logged()
    {
        PlayerModel player = NewPlayer();
        var log = new List<string>();
        player.Log.Sink = (_, _, text) => log.Add(text);
        // Three of the four rentable cars are recent and the fourth is unlocked below, so no
        // candidate is left whatever the random draw.
        player.RentACar.LastRentedCars = [TestConfigs.Car(3), TestConfigs.Car(4), TestConfigs.Car(5)];
        player.Inventory.UnlockCarImmediately(player, TestConfigs.Car(6));
        player.RentACar.RefreshRandomAvailableCar(player);
        player.RentACar.RefreshRandomAvailableCar(player);
        Assert.Null(player.RentACar.AvailableCar);
        Assert.Equal(2, log.Count(line => line == "Player owns all rentable cars!"));
    }

    [Fact]
    public void Only_the_car_on_offer_can_be_rented_and_the_rent_ends_by_game_time_leaving_the_decks()
    {
        PlayerModel player = NewPlayer();
        Assert.Equal(ActionResult.Success, new PlayerRentACarRefreshAction().Execute(player, commit: true));
        LogicCarId car = player.RentACar.AvailableCar!;
        // This car is rentable too, so the refusal comes from its not being the one on offer.
        LogicCarId other = new[] { 3, 4, 5, 6 }.Select(TestConfigs.Car).First(c => !c.Equals(car));
        Assert.Equal(ActionResult.Adhoc1, new PlayerRentACarAction(other).Execute(player, commit: true));
        Assert.Equal(ActionResult.Success, new PlayerRentACarAction(car).Execute(player, commit: true));
        Assert.True(player.RentACar.GetRentedCar(player, out LogicCarId? rentedCar) && rentedCar.Equals(car));
        player.GameModes.SetBattleDeck(LogicGameMode.BattleArena, [TestConfigs.Car(1), car]);

        // At exactly 2 hours the rent still holds; one millisecond later a refresh ends it.
        player.DebugTimeShift = MetaDuration.FromHours(2);
        player.RentACar.Refresh(player);
        Assert.Equal(car, player.RentACar.RentedCar);
        player.DebugTimeShift = MetaDuration.FromHours(2) + MetaDuration.FromMilliseconds(1);
        player.RentACar.Refresh(player);
        Assert.Null(player.RentACar.RentedCar);
        Assert.True(player.RentACar.OfferPending);
        Assert.DoesNotContain(car, player.GameModes.GetBattleDeck(LogicGameMode.BattleArena));
        Assert.True(player.RentACar.GetCarToOffer(player, out LogicCarId? offered) && offered.Equals(car));
    }

    [Fact]
    public void A_rented_car_the_player_came_to_own_stays_in_the_decks_and_too_few_trophies_clear_the_offer()
    {
        PlayerModel player = NewPlayer();
        player.RentACar.Refresh(player);
        LogicCarId car = player.RentACar.AvailableCar!;
        new PlayerRentACarAction(car).Execute(player, commit: true);
        // The car is now both rented and owned, so ending the rent must not take it out of the
        // deck.
        player.Inventory.UnlockCarImmediately(player, car);
        player.GameModes.SetBattleDeck(LogicGameMode.BattleArena, [car]);
        player.RentACar.FinishRentAndEnableOffer(player);
        Assert.Contains(car, player.GameModes.GetBattleDeck(LogicGameMode.BattleArena));

        PlayerModel poor = NewPlayer(requirement: 1_000_000);
        // The offer is set by hand so that the refresh has something to clear for a player below
        // the requirement.
        poor.RentACar.AvailableCar = TestConfigs.Car(3);
        poor.RentACar.Refresh(poor);
        Assert.Null(poor.RentACar.AvailableCar);
    }
    [Fact]
    public void Developer_tools_end_a_rent_at_once_and_roll_another_car_on_commit_only()
    {
        PlayerModel player = NewPlayer();
        Assert.Equal(ActionResult.Success, new PlayerRentACarRefreshAction().Execute(player, commit: true));
        LogicCarId car = player.RentACar.AvailableCar!;
        Assert.Equal(ActionResult.Success, new PlayerRentACarAction(car).Execute(player, commit: true));

        // A run without commit reports success but leaves the rent as it was. The committed run
        // ends it with no change to the clock.
        Assert.Equal(ActionResult.Success, new PlayerRentACarExpireDebugAction().Execute(player, commit: false));
        Assert.Equal(car, player.RentACar.RentedCar);
        Assert.Equal(ActionResult.Success, new PlayerRentACarExpireDebugAction().Execute(player, commit: true));
        Assert.Equal((null, true), (player.RentACar.RentedCar, player.RentACar.OfferPending));

        Assert.Equal(ActionResult.Success, new PlayerRentACarRandomizeAvailableCarDebugAction().Execute(player, commit: true));
        Assert.False(player.RentACar.OfferPending);
        Assert.NotEqual(car, player.RentACar.AvailableCar);
    }
}
