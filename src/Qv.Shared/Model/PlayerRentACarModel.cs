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
