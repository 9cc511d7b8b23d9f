/*
 * Runs an end screen from lists of actions supplied from outside. The manager reads the id, then
 * initialises the state; entering starts the wait for a touch and leaving ends it. A touch goes to
 * the manager's switch, which runs the exit step before the following state enters.
 */
using System.Text;
using Qv.Engine.Input;

namespace Qv.Client.Match.EndScreen;

/// <summary>A screen that runs its bound actions on entering and leaving, and moves on at a touch anywhere.</summary>
public class SimpleGameState : GameState
{
    public List<Action> _onInitialise = [];
    public List<Action> _onEnter = [];
    public List<Action> _onExit = [];

    bool _listening;
    string? _id;

    /// <summary>
    /// Cached at the first read, so a later rename of the object cannot part it from the manager's
    /// key.
    /// </summary>
    public override string GameStateId => _id ??= IdFromName(Object.Name);

    /// <summary>"BattleArenaVictory" becomes "battle_arena_victory".</summary>
    public static string IdFromName(string name)
    {
        var id = new StringBuilder(name.Length + 8);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            // Each capital is split on its own, so "TipUI" gives "tip_u_i".
            if (char.IsUpper(c))
            {
                if (i > 0)
                    id.Append('_');
                id.Append(char.ToLowerInvariant(c));
            }
            else
            {
                id.Append(c);
            }
        }
        return id.ToString();
    }

    public override void Initialise(GameStateManager gameStateManager)
    {
        base.Initialise(gameStateManager);
        foreach (Action action in _onInitialise)
            action();
    }

    public override void EnterGameState()
    {
        // Set before the actions: one that moves on runs the exit step inside this loop, and that
        // must clear the flag last.
        _listening = true;
        foreach (Action action in _onEnter)
            action();
    }

    public override void ExitGameState()
    {
        _listening = false;
        foreach (Action action in _onExit)
            action();
    }

    protected override void Update()
    {
        if (_listening && World.GetSystem<InputSystem>()?.PointerWentDown == true)
            MoveToNextGameState();
    }
}
