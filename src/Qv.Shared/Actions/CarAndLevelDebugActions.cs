/*
 * Direct edits of a player's cars, level, experience and trophies, each packed as a player action.
 * Every Execute follows the same path: checks that can fail come first and return an error result,
 * and the model is written only when commit is true, so a run without commit is a dry check. The
 * actions share no state except the PlayerModel they are given. Car actions reach their cars
 * through player.Inventory and look up levels, ranks and valid ids in player.GameConfig.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Raises a car to its last level; parts are left as they are.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerSetCarToMaxLevelDebug)]
public sealed partial class PlayerSetCarToMaxLevelDebug : PlayerAction
{
    /// <summary>
    /// May be null: Execute then returns Success and changes nothing.
    /// </summary>
    [MetaMember(1)] public LogicCarId? CarId;

    public PlayerSetCarToMaxLevelDebug()
    {
    }

    public PlayerSetCarToMaxLevelDebug(LogicCarId carId)
    {
        CarId = carId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        // Only an id that is set but missing from the configuration is refused, and this happens
        // before GetCar is asked for it.
        if (CarId != null && !player.GameConfig.CarData.ContainsKey(CarId))
            return ActionResult.CarIdInvalid;
        if (commit && CarId != null)
        {
            SharedGameConfig config = player.GameConfig;
            LogicCar car = player.Inventory.GetCar(config, CarId);
            // Climbs one level per pass until the configuration has no next level. A car at level
            // 3 whose last level is 5 goes to 4, then 5, and the loop stops. The increment is what
            // moves the loop towards its end, so it must stay in the body.
            while (car.TryGetNextLevelInfo(config, out _))
                car.Level++;
            // Done once, after the final level is reached. No rank coins are handed out here,
            // unlike in LogicAddTrophiesToCarDebugAction.
            car.UpdateTrophyRank(config);
        }
        return ActionResult.Success;
    }
}

/// <summary>Puts every car entry back to level 1 without parts.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerResetCarLevelsDebugAction)]
public sealed partial class PlayerResetCarLevelsDebugAction : PlayerAction
{
    public PlayerResetCarLevelsDebugAction()
    {
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
        {
            // Writes to the existing entries only, so no car is added or removed. Trophies and
            // trophy rank are not written.
            foreach (LogicCar car in player.Inventory.UnlockedCars.Values)
            {
                car.Level = 1;
                car.NumParts = 0;
            }
        }
        return ActionResult.Success;
    }
}

/// <summary>Gives parts to every car entry, in entry order.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerGiveCarPartsToOwnedCarsDebugAction)]
public sealed partial class PlayerGiveCarPartsToOwnedCarsDebugAction : PlayerAction
{
    [MetaMember(1)] public int Amount;

    public PlayerGiveCarPartsToOwnedCarsDebugAction()
    {
    }

    public PlayerGiveCarPartsToOwnedCarsDebugAction(int amount)
    {
        Amount = amount;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
        {
            SharedGameConfig config = player.GameConfig;
            // ToList copies the ids first, so the loop does not depend on UnlockedCars staying
            // unchanged while GiveCarParts works on the inventory.
            foreach (LogicCarId id in player.Inventory.UnlockedCars.Keys.ToList())
                player.Inventory.GiveCarParts(player, config, id, Amount, DebugSource);
        }
        return ActionResult.Success;
    }
}

/// <summary>Gives parts to every configured car, in configuration order.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerGiveCarPartsToAllCarsDebugAction)]
public sealed partial class PlayerGiveCarPartsToAllCarsDebugAction : PlayerAction
{
    [MetaMember(1)] public int Amount;

    public PlayerGiveCarPartsToAllCarsDebugAction()
    {
    }

    public PlayerGiveCarPartsToAllCarsDebugAction(int amount)
    {
        Amount = amount;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
        {
            SharedGameConfig config = player.GameConfig;
            // Walks the configuration and not the player's entries, so cars the player has no
            // entry for are included. No copy of the keys is needed, because the parts go to the
            // inventory and not to the collection being walked.
            foreach (LogicCarInfo car in config.CarData.Values)
                player.Inventory.GiveCarParts(player, config, car.Id!, Amount, DebugSource);
        }
        return ActionResult.Success;
    }
}

/// <summary>Checks that a car is owned; cars here keep no power-point balance, so a commit changes nothing.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicChangePowerpointBalanceDebugAction)]
public sealed partial class LogicChangePowerpointBalanceDebugAction : PlayerAction
{
    [MetaMember(1)] public LogicCarId? CarId;
    [MetaMember(2)] public int PowerpointDelta;

    public LogicChangePowerpointBalanceDebugAction()
    {
    }

    public LogicChangePowerpointBalanceDebugAction(LogicCarId carId, int powerpointDelta)
    {
        CarId = carId;
        PowerpointDelta = powerpointDelta;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        // A null id is an error here, whereas the max-level and trophy actions accept it and do
        // nothing.
        if (CarId == null)
            return ActionResult.CarIdInvalid;
        // Ownership is asked of the inventory; the configuration is not consulted, so an id the
        // player does not own gives CarIsNotUnlocked.
        if (!player.Inventory.IsCarUnlocked(CarId))
            return ActionResult.CarIsNotUnlocked;
        return ActionResult.Success;
    }
}

/// <summary>Sets the player's level.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicSetLevelDebugAction)]
public sealed partial class LogicSetLevelDebugAction : PlayerAction
{
    [MetaMember(1)] public int NumLevel;

    public LogicSetLevelDebugAction()
    {
    }

    public LogicSetLevelDebugAction(int numLevel)
    {
        NumLevel = numLevel;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        // Level 1 is the lowest accepted; 0 and below are refused even without commit.
        if (NumLevel < 1)
            return ActionResult.InvalidLevel;
        // Replaces the level outright and leaves the experience as it is.
        if (commit)
            player.Avatar.Level = NumLevel;
        return ActionResult.Success;
    }
}

/// <summary>Sets the player's experience (the level kept by the local save is set up this way).</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicSetExperienceDebugAction)]
public sealed partial class LogicSetExperienceDebugAction : PlayerAction
{
    [MetaMember(1)] public int NumExp;

    public LogicSetExperienceDebugAction()
    {
    }

    public LogicSetExperienceDebugAction(int numExp)
    {
        NumExp = numExp;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        // Zero is accepted, which allows a reset to no experience.
        if (NumExp < 0)
            return ActionResult.NegativeResourceGain;
        // An absolute value, not a gain: sending 200 to a player with 500 leaves 200. The level is
        // not recalculated.
        if (commit)
            player.Avatar.NumExperience = NumExp;
        return ActionResult.Success;
    }
}

/// <summary>Adds trophies to a car with the rank coins they earn; a car without an entry keeps nothing.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicAddTrophiesToCarDebugAction)]
public sealed partial class LogicAddTrophiesToCarDebugAction : PlayerAction
{
    [MetaMember(1)] public int Amount;
    [MetaMember(2)] public LogicCarId? CarId;

    public LogicAddTrophiesToCarDebugAction()
    {
    }

    public LogicAddTrophiesToCarDebugAction(int amount, LogicCarId carId)
    {
        Amount = amount;
        CarId = carId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        // This action can only add; an amount of 0 passes and still refreshes the rank on commit.
        if (Amount < 0)
            return ActionResult.NegativeResourceGain;
        if (CarId != null && !player.GameConfig.CarData.ContainsKey(CarId))
            return ActionResult.CarIdInvalid;
        // Placed after the checks, so a dry run reports the same errors as a commit. A null id
        // also ends here, with Success.
        if (!commit || CarId == null)
            return ActionResult.Success;
        SharedGameConfig config = player.GameConfig;
        LogicCar car = player.Inventory.GetCar(config, CarId);
        car.NumTrophies = PlayerInventoryModel.SaturatingAdd(car.NumTrophies, Amount);
        // Must be read before UpdateTrophyRank overwrites it. If the new trophies lift the car
        // from rank 2 to rank 4, the reward call below receives 2 as the old rank while the car
        // already holds 4.
        int oldRank = car.TrophyRank;
        car.UpdateTrophyRank(config);
        int coins = car.GetTrophyRankRewards(config, oldRank);
        if (coins != 0)
            player.Inventory.GiveCoins(player, coins, "debug", null);
        // Runs after the trophies are added, so the total offered as the all-time high includes
        // them.
        player.TrophyRoad.SetTrophiesAllTimeHigh(player.GetTotalTrophies(), false);
        // The listener hears of real changes only, and receives the amount requested with an empty
        // list.
        if (Amount != 0)
            player.ClientListener.OnNumTrophiesChanged(Amount, []);
        return ActionResult.Success;
    }
}
