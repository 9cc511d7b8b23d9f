using System.Collections;
using Qv.Client.Content;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Saga;

/// <summary>
/// A saga attempt's clock: every second the player's car lives counts towards a time mission and the time
/// survived, and the HUD's clock runs down; it stops with the attempt or the car.
/// </summary>
public sealed class SagaMissionClock
{
    readonly SagaMissionScene _scene;
    Routine? _missionTimeRoutine;

    public SagaMissionClock(SagaMissionScene scene) => _scene = scene ?? throw new ArgumentNullException(nameof(scene));

    /// <summary>The seconds the player's car has lived this attempt.</summary>
    public int CurrentTime { get; private set; }

    /// <summary>Starts counting the seconds.</summary>
    public void Start() => _missionTimeRoutine = _scene.StartRoutine(MissionClock());

    /// <summary>A new attempt: the last one's clock stops and the count starts from zero.</summary>
    public void Reset()
    {
        _scene.StopRoutine(_missionTimeRoutine);
        _missionTimeRoutine = null;
        CurrentTime = 0;
    }

    IEnumerator MissionClock()
    {
        while (true)
        {
            yield return Wait.Seconds(1f);
            if (_scene.State == SagaMissionState.Ended)
                yield break;
            if (_scene.PlayerCar is not { } car || car.IsDestroyed)
                continue;
            if (!car.alive)
                yield break;
            CurrentTime++;
            _scene.HandleMissionProgress(SagaMissionWinCondition.Time);
            _scene.IncreaseScore(SagaHighscoreType.TimeSurvived);
            _scene.Hud?.SubstractTime();
        }
    }
}
