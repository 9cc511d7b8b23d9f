/*
 * Adds cars, helmets and arenas to a player's inventory or removes them, one item or a whole kind
 * at a time. Each Execute checks the request first, returns a result code when it refuses, and
 * touches the inventory only when commit is true, so a call with commit false only reports the
 * outcome. Single unlocks need an id that is configured and not yet owned, while single locks need
 * an owned id. The actions that clear a kind or restore the starting content carry no fields and
 * refuse nothing.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Owns a car at level 1 at once (bought with bolts, or a reward of the lifetime manager).</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicUnlockCarDebugAction)]
public sealed partial class LogicUnlockCarDebugAction : PlayerAction
{
    /// <summary>
    /// Stays null when the parameterless constructor is used and nothing fills it in; Execute
    /// answers that with CarIdInvalid instead of failing.
    /// </summary>
    [MetaMember(1)] public LogicCarId? CarId;

    public LogicUnlockCarDebugAction()
    {
    }

    public LogicUnlockCarDebugAction(LogicCarId carId)
    {
        CarId = carId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        // The null test comes first so that the lookup runs only with a real id. Requiring a
        // configuration row keeps ids the game does not know out of the inventory.
        if (CarId == null || !player.GameConfig.CarData.ContainsKey(CarId))
            return ActionResult.CarIdInvalid;
        // Stops UnlockCarImmediately from running on a car that is already owned, so a repeated
        // request cannot touch the existing entry.
        if (player.Inventory.IsCarUnlocked(CarId))
            return ActionResult.CarIsAlreadyUnlocked;
        if (commit)
            player.Inventory.UnlockCarImmediately(player, CarId);
        return ActionResult.Success;
    }
}

/// <summary>Owns a helmet, reported under the source text.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicUnlockHelmetDebugAction)]
public sealed partial class LogicUnlockHelmetDebugAction : PlayerAction
{
    [MetaMember(1)] public LogicHelmetId? HelmetId;
    /// <summary>
    /// Optional: it plays no part in the checks, and a null is passed on as an empty text.
    /// </summary>
    [MetaMember(2)] public string? Source;

    public LogicUnlockHelmetDebugAction()
    {
    }

    public LogicUnlockHelmetDebugAction(LogicHelmetId helmetId, string source)
    {
        HelmetId = helmetId;
        Source = source;
    }

    /// <summary>
    /// Checks in the order id, then ownership, so an unknown helmet gives HelmetIdInvalid and an
    /// owned one HelmetIsAlreadyUnlocked. The configuration is handed to UnlockHelmet along with
    /// the player, which the car unlock does not need.
    /// </summary>
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (HelmetId == null || !player.GameConfig.HelmetData.ContainsKey(HelmetId))
            return ActionResult.HelmetIdInvalid;
        if (player.Inventory.IsHelmetUnlocked(HelmetId))
            return ActionResult.HelmetIsAlreadyUnlocked;
        if (commit)
            player.Inventory.UnlockHelmet(player, player.GameConfig, HelmetId, Source ?? "");
        return ActionResult.Success;
    }
}

/// <summary>Owns a arena, reported under the source text.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicUnlockArenaDebugAction)]
public sealed partial class LogicUnlockArenaDebugAction : PlayerAction
{
    [MetaMember(1)] public LogicArenaId? ArenaId;
    /// <summary>
    /// Reported with the unlock only; a missing text does not cause a refusal.
    /// </summary>
    [MetaMember(2)] public string? Source;

    public LogicUnlockArenaDebugAction()
    {
    }

    public LogicUnlockArenaDebugAction(LogicArenaId arenaId, string source)
    {
        ArenaId = arenaId;
        Source = source;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (ArenaId == null || !player.GameConfig.ArenaData.ContainsKey(ArenaId))
            return ActionResult.ArenaIdInvalid;
        if (player.Inventory.IsArenaUnlocked(ArenaId))
            return ActionResult.ArenaIsAlreadyUnlocked;
        // All refusals lie above this point, so the inventory is changed only for a configured
        // arena the player lacks. With commit false the same request still returns Success.
        if (commit)
            player.Inventory.UnlockArena(player, player.GameConfig, ArenaId, Source ?? "");
        return ActionResult.Success;
    }
}

/// <summary>Removes an owned car's entry.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicLockCarDebugAction)]
public sealed partial class LogicLockCarDebugAction : PlayerAction
{
    [MetaMember(1)] public LogicCarId? CarId;

    public LogicLockCarDebugAction()
    {
    }

    public LogicLockCarDebugAction(LogicCarId carId)
    {
        CarId = carId;
    }

    /// <summary>
    /// Does not consult the configuration, unlike the unlock: an owned car can be removed even if
    /// its row is gone, and an unknown id ends as CarIsNotUnlocked rather than CarIdInvalid.
    /// </summary>
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (CarId == null)
            return ActionResult.CarIdInvalid;
        // Also makes a second lock of the same car a refusal instead of a silent success.
        if (!player.Inventory.IsCarUnlocked(CarId))
            return ActionResult.CarIsNotUnlocked;
        if (commit)
            player.Inventory.LockCar(CarId);
        return ActionResult.Success;
    }
}

/// <summary>Removes an owned helmet.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicLockHelmetDebugAction)]
public sealed partial class LogicLockHelmetDebugAction : PlayerAction
{
    [MetaMember(1)] public LogicHelmetId? HelmetId;

    public LogicLockHelmetDebugAction()
    {
    }

    public LogicLockHelmetDebugAction(LogicHelmetId helmetId)
    {
        HelmetId = helmetId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (HelmetId == null)
            return ActionResult.HelmetIdInvalid;
        // Ownership is the only test beyond null, so LockHelmet is called only for a helmet the
        // inventory reports as unlocked.
        if (!player.Inventory.IsHelmetUnlocked(HelmetId))
            return ActionResult.HelmetIsNotUnlocked;
        if (commit)
            player.Inventory.LockHelmet(HelmetId);
        return ActionResult.Success;
    }
}

/// <summary>Removes an owned arena.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicLockArenaDebugAction)]
public sealed partial class LogicLockArenaDebugAction : PlayerAction
{
    [MetaMember(1)] public LogicArenaId? ArenaId;

    public LogicLockArenaDebugAction()
    {
    }

    public LogicLockArenaDebugAction(LogicArenaId arenaId)
    {
        ArenaId = arenaId;
    }

    /// <summary>
    /// Mirrors the car and helmet locks: a null id is ArenaIdInvalid, any id not owned is
    /// ArenaIsNotUnlocked, and only then may a commit remove the arena.
    /// </summary>
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (ArenaId == null)
            return ActionResult.ArenaIdInvalid;
        if (!player.Inventory.IsArenaUnlocked(ArenaId))
            return ActionResult.ArenaIsNotUnlocked;
        if (commit)
            player.Inventory.LockArena(ArenaId);
        return ActionResult.Success;
    }
}

/// <summary>Removes every car entry (the tutorial restart).</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicLockAllCarsDebugAction)]
public sealed partial class LogicLockAllCarsDebugAction : PlayerAction
{
    public LogicLockAllCarsDebugAction()
    {
    }

    /// <summary>
    /// Has no precondition, so an inventory without cars also gives Success. Helmets and arenas are
    /// left to their own actions.
    /// </summary>
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            player.Inventory.ClearUnlockedCars();
        return ActionResult.Success;
    }
}

/// <summary>Removes every helmet entry (the tutorial restart).</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicLockAllHelmetsDebugAction)]
public sealed partial class LogicLockAllHelmetsDebugAction : PlayerAction
{
    public LogicLockAllHelmetsDebugAction()
    {
    }

    /// <summary>
    /// Succeeds whatever the player owns, so it can be repeated without a refusal.
    /// </summary>
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            player.Inventory.ClearUnlockedHelmets();
        return ActionResult.Success;
    }
}

/// <summary>Removes every arena entry (the tutorial restart).</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicLockAllArenasDebugAction)]
public sealed partial class LogicLockAllArenasDebugAction : PlayerAction
{
    public LogicLockAllArenasDebugAction()
    {
    }

    /// <summary>
    /// Clears arenas alone and, like the other two clears, changes nothing when commit is false.
    /// </summary>
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            player.Inventory.ClearUnlockedArenas();
        return ActionResult.Success;
    }
}

/// <summary>Owns the starting cars, helmets and arenas again (the tutorial restart).</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicUnlockStartingContentDebugAction)]
public sealed partial class LogicUnlockStartingContentDebugAction : PlayerAction
{
    public LogicUnlockStartingContentDebugAction()
    {
    }

    /// <summary>
    /// Does not look at what is owned and does not clear anything itself; a caller that wants only
    /// the starting content has to run the three clearing actions before this one.
    /// </summary>
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            player.Inventory.UnlockStartingContent(player);
        return ActionResult.Success;
    }
}
