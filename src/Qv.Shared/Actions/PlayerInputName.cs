using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>
/// Names a player who has no name yet (the start-up names a new player this way); a named player keeps the name.
/// A name longer than <see cref="ClientInputLimits.MaxNameLength"/> is refused with <c>PlayerNameInvalid</c>.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerInputName)]
public sealed partial class PlayerInputName : PlayerAction
{
    [MetaMember(1)] public string? Name;

    public PlayerInputName()
    {
    }

    public PlayerInputName(string name)
    {
        Name = name;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (!string.IsNullOrEmpty(player.Avatar.Name))
            return ActionResult.AlreadyHasName;
        if (!ClientInputLimits.IsWithin(Name, ClientInputLimits.MaxNameLength))
            return ActionResult.PlayerNameInvalid;
        if (commit)
        {
            player.Avatar.Name = Name;
            player.CoreServerListener.OnPlayerNameChanged(Name);
            player.CoreClientListener.OnPlayerNameChanged(Name);
        }
        return ActionResult.Success;
    }
}
