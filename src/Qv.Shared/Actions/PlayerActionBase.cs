using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>
/// What every action on the player model has: the id the player's client context gives it when it
/// runs, and the one operation that validates (dry run) or validates and applies (commit).
/// </summary>
public abstract partial class PlayerActionBase
{
    /// <summary>Assigned by the client context that runs the action.</summary>
    [MetaMember(100)] public int Id;

    /// <summary>
    /// Runs the action's checks in their fixed order and returns the first failure, changing
    /// nothing. With <paramref name="commit"/> false that is all (no change, no draw, no listener
    /// call); with it true and all checks passed the change is applied.
    /// </summary>
    public abstract MetaActionResult Execute(PlayerModel player, bool commit);

    /// <summary>The untyped entry of the client and server contexts: casts the model and forwards both arguments.</summary>
    public MetaActionResult InvokeExecute(object model, bool commit) => Execute((PlayerModel)model, commit);
}
