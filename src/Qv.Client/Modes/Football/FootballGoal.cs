using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Modes.Football;

/// <summary>
/// A goal's trigger: the ball entering it scores for <see cref="scoringPlayer"/>, and in a classic
/// match the conceding side's heads die, so that the classic rule gives the point to the scorer.
/// </summary>
public sealed class FootballGoal : Component, ITriggerListener
{
    public ScoreCounter? game;
    public int scoringPlayer = 1;

    public void OnTriggerEnter(Collider other) => BallEntered(other.AttachedBody?.Object ?? other.Object);

    /// <summary>Runs the goal for <paramref name="entering"/>; false when it is not the ball in play.</summary>
    public bool BallEntered(SceneObject entering)
    {
        if (game?.ball is not { } ball || entering != ball)
            return false;
        if (!game.ScoreForPlayer(scoringPlayer))
            return false;
        // The football scene counts goals itself; its heads are immune and stay on.
        if (BaseScene.instance is not { } match || match is IFootballMatch)
            return true;
        int conceding = scoringPlayer == 1 ? 2 : 1;
        for (int i = match.cars.Count - 1; i >= 0; i--)
        {
            CarBehavior car = match.cars[i];
            if (car.Player == conceding && car.HelmetBehaviour is { IsDestroyed: false } head)
                head.KillPlayer();
        }
        return true;
    }
}
