/*
 * Stores the chosen helmet in the player's game mode data and tells the server listener that
 * guild-visible data changed. Ownership is checked in both phases, while the store and the
 * notification happen only on commit.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Makes an owned helmet the player's own: the one player 1 wears in matches.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicSetSelectedHelmetAction)]
public sealed partial class LogicSetSelectedHelmetAction : PlayerAction
{
    [MetaMember(1)] public LogicHelmetId? SelectedHelmet;

    public LogicSetSelectedHelmetAction()
    {
    }

    public LogicSetSelectedHelmetAction(LogicHelmetId selectedHelmet)
    {
        SelectedHelmet = selectedHelmet;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        // A null selection gets the same result as a locked helmet, so this action cannot clear
        // the choice.
        if (SelectedHelmet == null || !player.Inventory.IsHelmetUnlocked(SelectedHelmet))
            return ActionResult.HelmetIsNotUnlocked;
        if (commit)
        {
            player.GameModes.SelectedHelmet = SelectedHelmet;
            // Crew mates see the player's helmet.
            player.CoreServerListener.GuildMemberPlayerDataChanged();
        }
        return ActionResult.Success;
    }
}
