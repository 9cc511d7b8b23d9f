/*
 * Holds the player actions that change player.RentACar, the one state they share. Each Execute
 * answers with the same result whether commit is true or false and changes the model only when it
 * is true, so a call without commit is a dry run. Renting is the only step that can be refused;
 * the other actions return Success in both modes and leave the work to the RentACar model.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Rents the car on offer; any other car is refused.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerRentACarAction)]
public sealed partial class PlayerRentACarAction : PlayerAction
{
    [MetaMember(1)] public LogicCarId? _car;

    public PlayerRentACarAction()
    {
    }

    public PlayerRentACarAction(LogicCarId car)
    {
        _car = car;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        // The client names the car, so it is compared with the offer held in the model. The null
        // test comes first because Equals is called on _car. With no car on offer nothing matches,
        // and the rent is refused.
        if (_car == null || !_car.Equals(player.RentACar.AvailableCar))
            return ActionResult.Adhoc1;
        if (commit)
            player.RentACar.SetRentedCar(_car, player);
        return ActionResult.Success;
    }
}

/// <summary>Sets or clears the pending offer to keep the last rented car.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerRentACarSetOfferPendingAction)]
public sealed partial class PlayerRentACarSetOfferPendingAction : PlayerAction
{
    [MetaMember(1)] public bool _pending;

    public PlayerRentACarSetOfferPendingAction()
    {
    }

    public PlayerRentACarSetOfferPendingAction(bool pending)
    {
        _pending = pending;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            player.RentACar.SetOfferPending(player, _pending);
        return ActionResult.Success;
    }
}

/// <summary>Withdraws the car on offer.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerRentACarClearSelectionAction)]
public sealed partial class PlayerRentACarClearSelectionAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            player.RentACar.ClearAvailableCar();
        return ActionResult.Success;
    }
}

/// <summary>Runs the rent-a-car update: a new offer, the end of a rent, a replaced offer.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerRentACarRefreshAction)]
public sealed partial class PlayerRentACarRefreshAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        // The action carries no arguments: what Refresh changes depends on the player's state
        // alone.
        if (commit)
            player.RentACar.Refresh(player);
        return ActionResult.Success;
    }
}
