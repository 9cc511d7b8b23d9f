/*
 * Runs the victory and defeat steps of the battle end screen. Entering shows the banner and result
 * canvas and opens the tap detector; Update polls it, and a tap leads through Touched to the next
 * state, while exiting closes and hides them again. The two subclasses differ only in their ids,
 * between which ResolveResult chooses.
 */
using Qv.Client.Match.EndScreen;
using Qv.Client.Shop.EndOptions;
using Qv.Engine.Input;
using Qv.Engine.Scenes;
using Qv.Client.Screens.EndScreen;

namespace Qv.Client.Screens.Battle.EndScreen;

/// <summary>Shows its banner with the after-match cards; a touch moves on to the stunt progress, or the summary without one.</summary>
public abstract class BattleArenaResultState : GameState
{
    public const string StuntProgressId = "stunt_progress_game_state";

    public SceneObject? banner;
    readonly TapToContinue _tap = new(TapToContinue.Arming.OnRelease);

    public override void EnterGameState()
    {
        banner?.SetActive(true);
        (Manager as BattleArenaEndScreenManager)?.ResultCanvas?.SetActive(true);
        // The touch that opened this state is not the one that leaves it.
        _tap.Open();
    }

    public override void ExitGameState()
    {
        _tap.Close();
        banner?.SetActive(false);
        (Manager as BattleArenaEndScreenManager)?.HideResultCanvas();
    }

    protected override void Update()
    {
        // Taps count only while this state is the active one; without a manager the comparison
        // also fails, so nothing is polled.
        if (Manager?.ActiveState != this)
            return;
        if (_tap.Step(World.GetSystem<InputSystem>()))
            Touched();
    }

    public void Touched()
    {
        if (Manager == null)
            return;
        // Order matters: the first successful attempt short-circuits the rest, so the summary is
        // set only after both others fail.
        if (!Manager.TrySettingGameState(StuntProgressId, out _) && !Manager.TrySettingGameState(CarPartPoolsGameState.Id, out _))
            Manager.SetGameState(SummaryGameState.Id, true);
    }
}

public sealed class BattleArenaVictoryState : BattleArenaResultState
{
    public const string Id = "battle_arena_victory_game_state";

    public override string GameStateId => Id;
}

public sealed class BattleArenaDefeatState : BattleArenaResultState
{
    public const string Id = "battle_arena_defeat_game_state";

    public override string GameStateId => Id;
}
