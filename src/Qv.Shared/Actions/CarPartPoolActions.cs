/*
 * Turns the player's car-part pools on and off and sells early refills for gems. All three actions
 * work on player.Inventory.CarPartPools, which can be null until an activation creates it.
 * Activation and refill first require the feature to be enabled in the configuration, while
 * deactivation has no such condition. Nothing is created, charged or switched unless commit is
 * true.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Refills every car-part pool early, for gems; each refill in a period costs more.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicRefillCarPartPoolsAction)]
public sealed partial class LogicRefillCarPartPoolsAction : PlayerAction
{
    private const string RefillSink = "CarPartPoolsRefill";

    public LogicRefillCarPartPoolsAction()
    {
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (!player.GameConfig.CarPartPoolSettings.Enabled)
            return ActionResult.CarPartPoolsNotEnabled;
        LogicCarPartPools? pools = player.Inventory.CarPartPools;
        // Missing pools and pools that offer no refill price give the same result. The cost read
        // here is used for both the balance check and the charge.
        if (pools == null || !pools.TryGetRefillCost(player, out int cost))
            return ActionResult.ShopInvalidCurrencyType;
        // An exact balance is enough: at a cost of 30, 30 gems pass and 29 do not.
        if (player.Inventory.NumGems < cost)
            return ActionResult.NotEnoughGems;
        if (commit)
        {
            // The cost was fixed before RefillPools runs, so the player pays this refill's price
            // and not the dearer next one.
            player.Inventory.TakeGems(player, cost, RefillSink);
            pools.RefillPools(player);
        }
        return ActionResult.Success;
    }
}

/// <summary>Switches the car-part pools on once enough battle-arena games are played.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicActivateCarPartPoolsAction)]
public sealed partial class LogicActivateCarPartPoolsAction : PlayerAction
{
    public LogicActivateCarPartPoolsAction()
    {
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        LogicCarPartPoolSettings settings = player.GameConfig.CarPartPoolSettings;
        if (!settings.Enabled)
            return ActionResult.CarPartPoolsNotEnabled;
        LogicCarPartPools? pools = player.Inventory.CarPartPools;
        // Pools that do not exist yet count as inactive.
        if (pools != null && pools.IsActive(player))
            return ActionResult.CarPartPoolsAlreadyActive;
        // Reaching the required count suffices: with 5 required, 4 games are refused and 5 pass.
        if (player.GameModes.GetGameModeGamesPlayedCount(LogicGameMode.BattleArena) < settings.BattleArenaMatchesRequired)
            return ActionResult.GameModeNotEnoughMatchesPlayed;
        // Existing pools are reused and only switched on; new ones are built only when there are
        // none.
        if (commit)
            (player.Inventory.CarPartPools ??= new LogicCarPartPools(player)).Active = true;
        return ActionResult.Success;
    }
}

/// <summary>Switches the car-part pools off; no screen runs it.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicDeactivateCarPartPoolsAction)]
public sealed partial class LogicDeactivateCarPartPoolsAction : PlayerAction
{
    public LogicDeactivateCarPartPoolsAction()
    {
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        // Clears the flag but keeps the object, so a later activation picks up the same pools.
        // Without pools there is nothing to do, and the result is still Success.
        if (commit && player.Inventory.CarPartPools != null)
            player.Inventory.CarPartPools.Active = false;
        return ActionResult.Success;
    }
}
