using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match.SuddenDeath;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Match;

// The match's side of the sudden-death countdown, the saucer rescue of cars and the round's camera
// framing; each part holds its own state.
public partial class BaseScene
{
    SuddenDeathCountdown? _suddenDeathCountdown;
    CarRescue? _carRescue;
    MatchCameraFraming? _cameraFraming;

    /// <summary>The round's countdown to sudden death.</summary>
    public SuddenDeathCountdown SuddenDeathClock => _suddenDeathCountdown ??= new SuddenDeathCountdown(OnSuddenDeathTimerTick);

    /// <summary>The saucer rescues of this match's cars.</summary>
    public CarRescue Rescue => _carRescue ??= new CarRescue(this);

    /// <summary>How the round's camera frames the play.</summary>
    public MatchCameraFraming CameraFraming => _cameraFraming ??= new MatchCameraFraming();

    protected float _suddenDeathTimer
    {
        get => SuddenDeathClock.Timer;
        set => SuddenDeathClock.Timer = value;
    }

    protected internal bool _suddenDeathActivated
    {
        get => SuddenDeathClock.Activated;
        set => SuddenDeathClock.Activated = value;
    }

    /// <summary>The mission fixed the sudden-death countdown this round.</summary>
    public bool MissionChangedSuddenDeathTime
    {
        get => SuddenDeathClock.MissionChangedTime;
        set => SuddenDeathClock.MissionChangedTime = value;
    }

    /// <summary>Cars being carried by a saucer right now.</summary>
    public IReadOnlyCollection<CarBehavior> CarsBeingRescued => Rescue.CarsBeingRescued;

    // The match's rule outside the menus' background match; 0 when it sets none.
    float SuddenDeathRuleTime => !DemoMode && Settings is { } settings ? settings.Rules.SuddenDeathTime : 0f;

    float GameWideSuddenDeathTime => _gman?.suddenDeathTime ?? GameManager.DefaultSuddenDeathTime;

    /// <summary>Runs the sudden-death countdown for this frame; the kinds that started now, or none while it does not run.</summary>
    public virtual List<SuddenDeathType>? HandleSuddenDeath() => Rounds.AdvanceSuddenDeath();

    /// <summary>The countdown's start: the arena's own time when it sets one, else the game-wide time.</summary>
    public void SetDefaultSuddenDeathSettings() => SuddenDeathClock.SetDefault(SuddenDeathRuleTime, Level, GameWideSuddenDeathTime);

    /// <summary>Puts the round's sudden death back to its start: the water at rest and the full countdown again.</summary>
    public void ResetSuddenDeath() => SuddenDeathClock.Reset(SuddenDeathRuleTime, Level, GameWideSuddenDeathTime);

    /// <summary>Takes away what a round's end leaves behind without a new arena: saucer rescues and thrown drivers.</summary>
    protected void ClearRoundLeftovers() => Rounds.ClearLeftovers();

    /// <summary>After a head hit: the rising water goes back fast and the countdown restarts short.</summary>
    public virtual void RetractWater() => SuddenDeathClock.Retract(Level, _sagaSuddenDeaths);

    /// <summary>Hook run when a saucer has set its car down.</summary>
    public virtual void UfoRescueFinished()
    {
    }

    /// <summary>A saucer lifts the car out of the water (or back from outside the arena) onto free ground.</summary>
    public void MoveCarOutOfWater(CarBehavior? car) => Rescue.MoveCarOutOfWater(car);

    public void CancelRescueRoutine(CarBehavior car) => Rescue.CancelRescueRoutine(car);

    internal void StopAllRescues() => Rescue.StopAllRescues();

    /// <summary>
    /// Takes a car out of play before it is moved away: its props, broken-off parts and bullets are let go
    /// into the world (collected in <paramref name="loose"/>), every other body stops taking part in physics.
    /// </summary>
    public static void ParkOutOfPlay(CarBehavior car, List<RigidBody> loose) => CarRescue.ParkOutOfPlay(car, loose);

    // ---- camera ----

    public void SetCameraDefaultSettings() => CameraFraming.SetDefault(_levelCamera);

    /// <summary>Frames the given cars with the camera rig and jumps there.</summary>
    public void StartDefaultCameraSpanning(SceneObject[] targets) => CameraFraming.StartDefaultSpanning(_levelCamera, Level, targets);
}
