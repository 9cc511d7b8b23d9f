using Qv.Client.Car;
using Qv.Engine.Scenes;

namespace Qv.Client.Match;

/// <summary>
/// The football match's score keeper. Here it only carries the ball and the red goal, which the
/// football computer driver aims between; the scoring itself comes with the football mode.
/// </summary>
public sealed class ScoreCounter : Component, IFootballPitch
{
    public SceneObject? ball;
    public SceneObject? redGoal;

    SceneObject? IFootballPitch.Ball => ball;
    SceneObject? IFootballPitch.RedGoal => redGoal;
}
