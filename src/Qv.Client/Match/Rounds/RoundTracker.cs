using Qv.Client.Car;
using Qv.Engine;

namespace Qv.Client.Match.Rounds;

/// <summary>
/// The match's round figures (the round's and the match's time, the shortest and longest round, the rounds
/// won and lost, player 1's score) and the match's static events, which are raised through it.
/// </summary>
public sealed class RoundTracker
{
    /// <summary>The shortest round before any round has ended: longer than any round.</summary>
    public const float NoRoundYet = 1_000_000f;

    internal static readonly StateSlot<BaseScene.PlayerScoredEventHandler?> PlayerScored = new();
    internal static readonly StateSlot<BaseScene.GameStateChangedEventHandler?> GameStateChanged = new();
    internal static readonly StateSlot<CarAddedEventHandler?> CarAdded = new();
    internal static readonly StateSlot<CarRemovedEventHandler?> CarRemoved = new();
    internal static readonly StateSlot<BaseScene.SuddenDeathTimerEventHandler?> SuddenDeathTimerTick = new();
    internal static readonly StateSlot<BaseScene.MissionTimerEventHandler?> MissionTimerTick = new();

    /// <summary>Game seconds of the current round.</summary>
    public float RoundTime;

    /// <summary>Game seconds of the match since its figures were last reset.</summary>
    public float MatchTime;

    public float RoundTimeShortest = NoRoundYet;
    public float RoundTimeLongest;
    public int RoundsWon;
    public int RoundsLost;

    /// <summary>Player 1's last announced score of the match.</summary>
    public int PlayerScore;

    public void StartRound() => RoundTime = 0f;

    public void Advance(float dt)
    {
        RoundTime += dt;
        MatchTime += dt;
    }

    /// <summary>Counts the round that just ended with <paramref name="matchResult"/> ("win", "lose" or another).</summary>
    public void EndRound(string matchResult)
    {
        RoundTimeLongest = MathF.Max(RoundTimeLongest, RoundTime);
        RoundTimeShortest = MathF.Min(RoundTimeShortest, RoundTime);
        if (matchResult == "win")
            RoundsWon++;
        else if (matchResult == "lose")
            RoundsLost++;
    }

    /// <summary>A new match's figures; the current round's time runs on.</summary>
    public void ResetMatch()
    {
        RoundsLost = 0;
        PlayerScore = 0;
        RoundsWon = 0;
        MatchTime = 0f;
        RoundTimeShortest = NoRoundYet;
        RoundTimeLongest = 0f;
    }

    /// <summary>Tells the listeners of a score; player 1's counts as the match's score only when someone listens.</summary>
    public void Scored(int player, int score, bool playerWon)
    {
        if (PlayerScored.Value == null)
            return;
        PlayerScored.Value(player, score, playerWon);
        if (player == 1)
            PlayerScore = score;
    }

    /// <summary>Tells the listeners of a score without counting it.</summary>
    public static void Announce(int player, int score, bool playerWon) => PlayerScored.Value?.Invoke(player, score, playerWon);

    public static void StateChanged(GameStateEvent gameStateEvent) => GameStateChanged.Value?.Invoke(gameStateEvent);

    public static void Added(CarBehavior car) => CarAdded.Value?.Invoke(car);

    public static void Removed(CarBehavior car) => CarRemoved.Value?.Invoke(car);

    public static void SuddenDeathTick(int secondsLeft) => SuddenDeathTimerTick.Value?.Invoke(secondsLeft);

    public static void MissionTick(int secondsLeft) => MissionTimerTick.Value?.Invoke(secondsLeft);
}
