using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Match.Background;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.SuddenDeaths;

/// <summary>
/// A saga hazard: a short peek at the start that shows what is coming, a countdown, the active phase,
/// and a temporary retreat whenever a head is hit. The kinds run the hazard in the virtual steps.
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

    public State SuddenDeathState = State.Peaking;
    public float _retractDuration = 5f;
    public float _retractTime = 5f;
    public float _timeForStart = 15f;
    public float _speedMultiplier = 1f;
    bool _prepared;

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

    public bool Prepared => _prepared;

    public void SetStartTime(float time) => _timeForStart = time;

    public void SetSpeedMultiplier(float multi) => _speedMultiplier = multi;

    /// <summary>The liquid's start height, kind and top; the water kinds take it.</summary>
    public virtual void SetWater(float height, SagaWaterType waterId, float maxHeight)
    {
    }

    /// <summary>Starts as soon as it may: at once when counting down, at the end of the peek otherwise.</summary>
    public void ByPassStartTimer() => _timeForStart = 0f;

    public void EndPeaking() => SuddenDeathState = State.NotActive;

    /// <summary>Enters the active phase, preparing the hazard the first time; never in a menu's background match or a finished battle round.</summary>
    public void Activate()
    {
        BaseScene? scene = BaseScene.instance;
        if (scene is BackgroundScene || (scene is { roundOver: true } && MatchSettings.Instance?.gameMode == GameMode.Battle))
            return;
        if (!_prepared)
        {
            _prepared = true;
            PrepareSuddenDeath();
        }
        SuddenDeathState = State.Active;
    }

    /// <summary>An active hazard starts its retreat; in any other phase nothing happens.</summary>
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
        // A phase entered in one step is handled by the later steps of the same frame.
        if (SuddenDeathState == State.Peaking)
            UpdatePeaking();
        if (SuddenDeathState == State.NotActive)
        {
            _timeForStart -= dt;
            if (_timeForStart <= 0f)
                Activate();
        }
        if (SuddenDeathState == State.Active)
            UpdateSuddenDeath();
        if (SuddenDeathState == State.Retracting)
        {
            UpdateRetract();
            _retractTime -= dt;
            if (_retractTime < 0f)
                Activate();
        }
    }

    protected virtual void UpdatePeaking()
    {
    }

    protected virtual void UpdateSuddenDeath()
    {
    }

    protected virtual void UpdateRetract()
    {
    }

    protected virtual void PrepareSuddenDeath()
    {
    }
}
