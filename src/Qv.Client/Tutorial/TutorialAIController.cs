using Qv.Client.Car;
using Qv.Engine;
using Qv.Engine.Time;

namespace Qv.Client.Tutorial;

/// <summary>
/// Drives the first-battle opponents: the first stands still, the second drives in short random bursts with
/// long pauses between them. Given its position and where it started, the second never bursts toward
/// the near edge from its start or beyond: left to chance, one burst there carries the light car over
/// the edge, and the player gets the point for nothing.
/// </summary>
public sealed class TutorialAIController(Clock clock, Func<float?>? positionX = null, float homeX = 0f) : ICarController
{
    public const int BurstStage = 2;

    /// <summary>How far inward of its start (arena units, toward the arena's middle at x = 0) the car must be before a burst may head outward.</summary>
    public const float EdgeMargin = 50f;
    public const float MinPause = 1.5f;
    public const float MaxPause = 2.5f;
    public const float MinBurst = 0.02f;
    public const float MaxBurst = 0.3f;

    public float timer;
    public int dir;

    public float GetControl()
    {
        if (TutorialScene.CurrentStage != BurstStage)
            return 0f;
        timer -= clock.DeltaTime;
        if (timer <= 0f)
        {
            if (dir != 0)
            {
                dir = 0;
                timer = GameRandom.Range(MinPause, MaxPause);
            }
            else
            {
                dir = GameRandom.Range(0, 2) == 0 ? -1 : 1;
                timer = GameRandom.Range(MinBurst, MaxBurst);
                // A positive control rolls the car toward -x: outward on the left.
                if (positionX?.Invoke() is float x && MathF.Abs(x) > MathF.Abs(homeX) - EdgeMargin && (dir > 0) == (x < 0f))
                    dir = -dir;
            }
        }
        return dir;
    }

    public void Destroy()
    {
    }
}
