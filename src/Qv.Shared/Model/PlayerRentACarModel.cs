using Qv.Shared.Config;
using Qv.Shared.Rules;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

/// <summary>Rent-a-car: the car on offer, the car rented now and the most recent rentals.</summary>
[MetaSerializable]
public sealed partial class PlayerRentACarModel : PlayerSubModel
{
    private const int MinOfferedLevel = 1;
    private const int MaxOfferedLevel = 9;
    public const int LastRentedCarMaxCount = 3;

    // A rented car leaves the decks of these modes when the rent ends, in this order.
    private static readonly LogicGameMode[] s_deckModes = [LogicGameMode.ZaveVodeze, LogicGameMode.BattleArena, LogicGameMode.SagaMap];

    /// <summary>Never travels: kept only while the model lives.</summary>
    public List<LogicCarId> excludedCars = [];

    [MetaMember(1)] public LogicCarId? AvailableCar;
    [MetaMember(2)] public LogicCarId? RentedCar;
    [MetaMember(3)] public LogicUpgradeLevel? RentedCarLevel;
    [MetaMember(4)] public MetaTime RentPeriodEnd;

    /// <summary>The most recent rentals, oldest first.</summary>
    [MetaMember(5)] public List<LogicCarId>? LastRentedCars = [];
    [MetaMember(6)] public RandomPCG? Random = new();
    [MetaMember(7)] public MetaTime AvailableCarRefreshTime;
    [MetaMember(8)] public bool OfferPending;

    /// <summary>
    /// The level the car would play at: 1 without an owned car of its rarity, else the best owned
    /// level of that rarity moved by the configured modifier, kept within 1 to 9.
    /// </summary>
    public LogicUpgradeLevel GetOfferedCarLevel(PlayerModel player, LogicCarId carId)
    {
        LogicRarity rarity = player.GameConfig.CarData[carId].Rarity;
        int best = 0;
        foreach (LogicCar car in player.Inventory.UnlockedCars.Values)
        {
            if (car.IsCarUnlocked() && car.CarInfo?.Rarity == rarity)
                best = Math.Max(best, car.Level);
        }
        int level = best == 0 ? MinOfferedLevel : Math.Clamp(best + player.GameConfig.GeneralSettings.RentACarLevelModifier, MinOfferedLevel, MaxOfferedLevel);
        return new LogicUpgradeLevel(rarity, level);
    }

    /// <summary>
    /// The periodic update: offers a car when there is none, ends a rent whose period is over and
    /// replaces the offer once its refresh time has come. Off, or below the trophy requirement, the
    /// offer and the rent are cleared.
    /// </summary>
    public void Refresh(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        LogicGeneralSettings settings = player.GameConfig.GeneralSettings;
        if (!settings.RentACarEnabled || player.GetTotalTrophies() < settings.RentACarTrophyRequirement)
        {
            AvailableCar = null;
            RentedCar = null;
            return;
        }
        MetaTime now = player.CurrentTime;
        if (AvailableCar == null && RentedCar == null && AvailableCarRefreshTime < now)
            RefreshRandomAvailableCar(player);
        // Game time, not the machine clock, so the client and the server end the rent alike.
        if (RentedCar != null && now > RentPeriodEnd)
            FinishRentAndEnableOffer(player);
        if (OfferPending)
            return;
        if (AvailableCarRefreshTime < now)
        {
            if (RentedCar != null)
            {
                RemoveFromDecks(player, RentedCar);
                RentedCar = null;
            }
            RefreshRandomAvailableCar(player);
        }
    }

    /// <summary>Offers a rentable car the player neither owns nor rented lately; nothing changes when there is none.</summary>
    public void RefreshRandomAvailableCar(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var candidates = new List<LogicCarId>();
        foreach (LogicCarInfo car in player.GameConfig.CarData.Values)
        {
            if (car.TestDriveAvailability && car.Id != null && !player.Inventory.IsCarUnlocked(car.Id) && LastRentedCars?.Contains(car.Id) != true)
                candidates.Add(car.Id);
        }
        if (candidates.Count == 0)
        {
            player.Log.Information("Player owns all rentable cars!");
            return;
        }
        RentedCar = null;
        OfferPending = false;
        AvailableCar = candidates[(Random ??= new RandomPCG()).NextInt(candidates.Count)];
        RentedCarLevel = GetOfferedCarLevel(player, AvailableCar);
        AvailableCarRefreshTime = player.CurrentTime + MetaDuration.FromHours(player.GameConfig.GeneralSettings.RentACarRefreshTimeHours);
    }

    /// <summary>Rents the car for the configured period at the offer's level, remembering it among the last rentals.</summary>
    public void SetRentedCar(LogicCarId car, PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(player);
        LastRentedCars ??= [];
        LastRentedCars.Add(car);
        if (LastRentedCars.Count > LastRentedCarMaxCount)
            LastRentedCars.RemoveAt(0);
        RentPeriodEnd = player.CurrentTime + MetaDuration.FromHours(player.GameConfig.GeneralSettings.RentACarDurationHours);
        RentedCar = car;
    }

    /// <summary>Ends the rent: the car leaves the decks unless the player came to own it, and the offer to keep it is pending.</summary>
    public void FinishRentAndEnableOffer(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (RentedCar != null)
            RemoveFromDecks(player, RentedCar);
        OfferPending = true;
        RentedCar = null;
    }

    public void ClearAvailableCar() => AvailableCar = null;

    public void SetOfferPending(PlayerModel player, bool pending) => OfferPending = pending;

    public bool GetRentedCar(PlayerModel player, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out LogicCarId? car)
    {
        ArgumentNullException.ThrowIfNull(player);
        car = player.GameConfig.GeneralSettings.RentACarEnabled ? RentedCar : null;
        return car != null;
    }

    public bool GetCarToOffer(PlayerModel player, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out LogicCarId? car)
    {
        ArgumentNullException.ThrowIfNull(player);
        car = player.GameConfig.GeneralSettings.RentACarEnabled && LastRentedCars is { Count: > 0 } ? LastRentedCars[^1] : null;
        return car != null;
    }

    public bool IsRented(LogicCarId car) => car.Equals(RentedCar);

    private static void RemoveFromDecks(PlayerModel player, LogicCarId car)
    {
        if (player.Inventory.IsCarUnlocked(car))
            return;
        foreach (LogicGameMode mode in s_deckModes)
            player.GameModes.BattleDeckRemove(player, mode, car);
    }

    /// <summary>Gives the player the newest rented car for good, at the level it was offered at.</summary>
    public void ClaimRentedCar(PlayerModel player)
    {
        if (LastRentedCars is not { Count: > 0 })
        {
            player.Log.Information("#PlayerRentACarModel - no rented cars");
            return;
        }
        LogicCarId carId = LastRentedCars[^1];
        if (carId.Equals(RentedCar))
            RentedCar = null;
        OfferPending = false;
        LogicUpgradeLevel offered = GetOfferedCarLevel(player, carId);
        LogicCar car = player.Inventory.IsCarUnlocked(carId)
            ? player.Inventory.UnlockedCars[carId]
            : player.Inventory.UnlockCarImmediately(player, carId);
        car.Level = offered.Level;
        car.UpdateTrophyRank(player.GameConfig);
    }
}
