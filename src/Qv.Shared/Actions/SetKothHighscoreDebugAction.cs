/*
 * Writes one arena's score into player.GameModes.KothHighscores, creating the dictionary on first
 * use. The new value replaces the stored one even when it is lower, so callers must compare first.
 * A null arena is refused before the write, since null cannot be a dictionary key.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Stores a king-of-the-hill score for an arena; the caller has already compared it with the best.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.SetKothHighscoreDebugAction)]
public sealed partial class SetKothHighscoreDebugAction : PlayerAction
{
    [MetaMember(1)] public LogicArenaId? ArenaId;
    [MetaMember(2)] public int Highscore;

    public SetKothHighscoreDebugAction()
    {
    }

    public SetKothHighscoreDebugAction(LogicArenaId arenaId, int highscore)
    {
        ArenaId = arenaId;
        Highscore = highscore;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (ArenaId == null)
            return ActionResult.ArenaIdInvalid;
        if (commit)
            (player.GameModes.KothHighscores ??= new())[ArenaId] = Highscore;
        return ActionResult.Success;
    }
}
