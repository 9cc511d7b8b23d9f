using Qv.Client.Match.EndScreen;
using Qv.Engine;
using Qv.Engine.Scenes;

namespace Qv.Client.Match;

/// <summary>The reward wheel a match screen opens over itself.</summary>
public interface IRewardWheel
{
    SceneObject Object { get; }

    bool IsDestroyed { get; }

    /// <summary>Whether the end of a match may offer the wheel now (online, switched on, spins and an advert left, not open).</summary>
    bool CanActivate { get; }

    /// <summary>Asks the server for a spin and opens the wheel; the wheel stays hidden when none is left.</summary>
    void Setup(GameStateManager? gameStateManager);

    /// <summary>Runs <paramref name="callback"/> once the wheel has closed.</summary>
    void SetupOnCloseAction(Action? callback);

    void Close();
}

/// <summary>
/// The parts of the match screen that belong to the modes and screens above the match: the score
/// panel, the mission's coin choice and the reward wheel. The game registers them when it is
/// assembled (<see cref="MatchScreenParts.Current"/>); a world without them gets a match screen with
/// none of these.
/// </summary>
public interface IMatchScreenParts
{
    /// <summary>The mode's score panel, hidden, as a child of <paramref name="screen"/>.</summary>
    SceneObject BuildScorePanel(SceneObject screen);

    /// <summary>Hands the score panel the screen's reward bars once they are built.</summary>
    void ConnectScorePanel(SceneObject scorePanel, SceneObject sliders, SceneObject screen);

    /// <summary>The coin choice under a mission's reward bar.</summary>
    void AddRewardChoice(SceneObject bar);

    /// <summary>A reward wheel, hidden, as a child of <paramref name="screen"/>.</summary>
    IRewardWheel BuildRewardWheel(SceneObject screen);
}

/// <summary>The running game's <see cref="IMatchScreenParts"/>, or none.</summary>
public static class MatchScreenParts
{
    static readonly StateSlot<IMatchScreenParts?> s_current = new();

    public static IMatchScreenParts? Current
    {
        get => s_current.Value;
        set => s_current.Value = value;
    }
}
