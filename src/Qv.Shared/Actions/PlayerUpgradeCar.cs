/*
 * Validates and performs a one-level upgrade of a car. Execute runs its refusals in a fixed order
 * (known car, unlocked, next level exists, then parts, coins and wrenches), so the first that
 * fails decides the result. A dry run stops after those checks and changes nothing; a commit
 * passes the same checks, then pays, raises the level and reports to the client listener.
 */
using System.Globalization;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Takes an owned car one level up for the next level's parts, coins and wrenches.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerUpgradeCar)]
public sealed partial class PlayerUpgradeCar : PlayerAction
{
    [MetaMember(1)] public LogicCarId? CarId;

    public PlayerUpgradeCar()
    {
    }

    public PlayerUpgradeCar(LogicCarId carId)
    {
        CarId = carId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        SharedGameConfig config = player.GameConfig;
        if (CarId == null || !config.CarData.ContainsKey(CarId))
            return ActionResult.CarIdInvalid;
        PlayerInventoryModel inventory = player.Inventory;
        LogicCar car = inventory.GetCar(config, CarId);
        if (car.Level < 1)
            return ActionResult.CarIsNotUnlocked;
        if (!car.TryGetNextLevelInfo(config, out LogicUpgradeLevelInfo? next))
            return ActionResult.NoSuchCarLevel;
        // A cost of zero or less skips its check, here and for both currencies below. Parts are
        // counted on the car itself, coins and wrenches in the inventory.
        if (next.PartCost >= 1 && next.PartCost > car.NumParts)
            return ActionResult.NotEnoughParts;
        if (next.CoinCost > 0 && inventory.NumCoins < next.CoinCost)
            return ActionResult.NotEnoughCoins;
        if (next.WrenchCost > 0 && inventory.NumWrenches < next.WrenchCost)
            return ActionResult.NotEnoughWrenches;
        if (!commit)
            return ActionResult.Success;

        string source = string.Format("updatecar_{0}", CarId);
        inventory.TakeCoins(player, next.CoinCost, source);
        inventory.TakeWrenches(player, next.WrenchCost, source);
        car.NumParts -= next.PartCost;
        car.Level++;
        car.UpdateTrophyRank(config);
        // Runs after the level has risen: a car going from 3 to 4 reports 4, with the costs of the
        // row that was paid.
        player.ClientListener.OnCarUpgraded(car,
        [
            new("currency_sink", string.Format(CultureInfo.InvariantCulture, "wrenches,{0}&coins,{1}&carparts,{2}", next.WrenchCost, next.CoinCost, next.PartCost)),
            new("car_id", LegacyId.GetFor(CarId).ToString(CultureInfo.InvariantCulture)),
            new("new_car_level", car.Level.ToString(CultureInfo.InvariantCulture)),
        ]);
        return ActionResult.Success;
    }
}
