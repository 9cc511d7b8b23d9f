/*
 * Adds a check of the player's own state to the base class's condition match for car buttons.
 * IsIncludedInPhase asks the base first, then the check that belongs to the step; steps other than
 * the two car steps need only the base match. When the button is highlighted, OnHighlight uses the
 * same step to pick which extra objects show. No result is kept, so each call judges the inventory
 * and deck as they are then.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Engine.Scenes;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tutorial;

/// <summary>
/// A car button (deck or battle list) lit in the upgrade step only when the car can be upgraded now, and in
/// the change step only when it can be put into the deck.
/// </summary>
public sealed class HighlightableTutorialCar : HighlightableTutorialObject
{
    public List<SceneObject?> _upgradeHighlightObjects = [];
    public List<SceneObject?> _changeHighlightObjects = [];

    public override bool IsIncludedInPhase(LogicTutorialStep step, int phase)
    {
        if (!base.IsIncludedInPhase(step, phase))
            return false;
        return step switch
        {
            LogicTutorialStep.ChangeCar => IsValidForChangeTutorial(),
            LogicTutorialStep.UpgradeCar => IsValidForUpgradeTutorial(),
            _ => true,
        };
    }

    public bool IsValidForUpgradeTutorial()
    {
        // The deck button is tried first; a null item ends as false in CanUpgradeCar.
        if (GetComponent<DeckButton>() is { } deck)
            return CanUpgradeCar(deck.Item);
        if (GetComponent<ContentItemListButtonBattle>() is { } listed)
            return listed.Source is CarContentInfoScriptable car && CanUpgradeCar(car);
        return false;
    }

    public bool IsValidForChangeTutorial()
    {
        // A deck button passes whatever it holds, even with no player; a list entry must be
        // unlocked and not yet in the arena deck.
        if (GetComponent<DeckButton>() is not null)
            return true;
        if (GetComponent<ContentItemListButtonBattle>() is not { Source: CarContentInfoScriptable car }
            || !UserStateManager.TryGetPlayer(out var player))
            return false;
        LogicCarId id = car.BackendCompliantId;
        return !player.GameModes.GetBattleDeck(LogicGameMode.BattleArena).Contains(id) && player.Inventory.IsCarUnlocked(id);
    }

    /// <summary>An owned car with a next level whose parts and coins the player already has.</summary>
    public static bool CanUpgradeCar(CarContentInfoScriptable? carInfo)
    {
        if (carInfo is null || !UserStateManager.TryGetPlayer(out var player))
            return false;
        LogicCarId id = carInfo.BackendCompliantId;
        if (!player.Inventory.IsCarUnlocked(id))
            return false;
        LogicCar car = player.Inventory.GetCar(player.GameConfig, id);
        // Exact amounts suffice: at a cost of 10 parts and 100 coins, 10 and 100 pass, 9 and 100
        // fail.
        return car.TryGetNextLevelInfo(player.GameConfig, out LogicUpgradeLevelInfo? next)
            && car.NumParts >= next.PartCost
            && player.Inventory.NumCoins >= next.CoinCost;
    }

    protected override void OnHighlight(LogicTutorialStep step, int phase)
    {
        base.OnHighlight(step, phase);
        // An object in both lists ends up hidden in the upgrade step, because the second call runs
        // last.
        SetAll(_upgradeHighlightObjects, step == LogicTutorialStep.UpgradeCar);
        SetAll(_changeHighlightObjects, step == LogicTutorialStep.ChangeCar);
    }

    protected override void OnUnhighlight()
    {
        base.OnUnhighlight();
        SetAll(_upgradeHighlightObjects, false);
        SetAll(_changeHighlightObjects, false);
    }
}
