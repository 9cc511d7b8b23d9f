using Qv.Client.Content;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.SuddenDeaths;

/// <summary>
/// A saga hazard that closes in after its start time and retreats for a while when a head is hit.
/// This base holds what the match scenes set and call; the kinds run the hazard itself.
/// </summary>
public class SagaSuddenDeath : Component
{
    public enum State
    {
        Peaking = 0,
        NotActive = 1,
        Active = 2,
        Retracting = 3,
    }

    public State SuddenDeathState = State.NotActive;
    public float _retractDuration = 5f;
    public float _retractTime = 5f;
    public float _timeForStart = 15f;
    public float _speedMultiplier = 1f;

    public float SpeedMultiplier
    {
        get => _speedMultiplier;
        set => _speedMultiplier = value;
    }

    /// <summary>Seconds of game time before it starts.</summary>
    public float TimeForStart
    {
        get => _timeForStart;
        set => _timeForStart = value;
    }

    /// <summary>The liquid's start height, kind and top; the water kinds take it.</summary>
    public virtual void SetWater(float height, SagaWaterType waterId, float maxHeight)
    {
    }

    /// <summary>Starts at once, as soon as it may.</summary>
    public void ByPassStartTimer() => _timeForStart = 0f;

    public void Activate() => SuddenDeathState = State.Active;

    /// <summary>An active hazard starts its retreat.</summary>
    public void Retract()
    {
        if (SuddenDeathState != State.Active)
            return;
        SuddenDeathState = State.Retracting;
        _retractTime = _retractDuration;
    }

    protected override void Update()
    {
        float dt = World.Clock.DeltaTime;
        switch (SuddenDeathState)
        {
            case State.NotActive:
                _timeForStart -= dt;
                if (_timeForStart <= 0f)
                    Activate();
                break;
            case State.Retracting:
                _retractTime -= dt;
                if (_retractTime <= 0f)
                    SuddenDeathState = State.Active;
                break;
        }
    }
}
