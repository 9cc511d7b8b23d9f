using Qv.Client.Car;
using Qv.Engine;
using Qv.Engine.Time;

namespace Qv.Client.Tutorial;

/// <summary>
/// Drives the first-battle opponents: the first stands still, the second drives in short random bursts with
/// long pauses between them.
/// </summary>
public sealed class TutorialAIController(Clock clock) : ICarController
{
    public const int BurstStage = 2;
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
            }
        }
        return dir;
    }

    public void Destroy()
    {
    }
}
