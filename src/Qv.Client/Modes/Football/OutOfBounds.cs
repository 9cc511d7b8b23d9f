using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Modes.Football;

/// <summary>Marks the ground beyond the touchlines; the triggers beside it do the work.</summary>
public sealed class FootballOB : Component
{
    public ScoreCounter? game;
    public SceneObject? sceneScript;
}

/// <summary>A trigger past the touchline: a ball entering it is put back on its spot.</summary>
public sealed class BallOutOfBounds : Component, ITriggerListener
{
    public ScoreCounter? game;

    public void OnTriggerEnter(Collider other)
    {
        if (game?.ball is { } ball && (other.AttachedBody?.Object ?? other.Object) == ball)
            game.RespawnBall();
    }
}

/// <summary>A trigger past the touchline: a car body entering it leaves the football match and comes back at a spawn point.</summary>
public sealed class CarOutOfBounds : Component, ITriggerListener
{
    public void OnTriggerEnter(Collider other)
    {
        if (BaseScene.instance is not { } match || match is not IFootballMatch football)
            return;
        if (match.LookForCar(other.Object, true) is { } car && car.Body?.Object == (other.AttachedBody?.Object ?? other.Object))
            football.CarOutOfBounds(car.Object);
    }
}
