using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Bosses.Weapons;
using Qv.Engine.Input;
using Qv.Engine.Time;

namespace Qv.Client.Saga.Kit;

/// <summary>
/// The UFO boss: a hit sends it up out of view with its laser paused, and back down after a while; it
/// sinks out of the fight when it dies. Developers can end it with the L key.
/// </summary>
public sealed class SagaUfoBoss : SagaBossBehaviour
{
    public const float FlightHeight = 100f;
    public const float FlightSpeed = 100f;
    public const float RemoveAfter = 4f;

    public Animator? _ufoAnimator;
    public BossDeathLaser? _laser;
    public float _ufoOffscreenTime = 3f;

    InputSystem? _input;
    Routine? _flight;
    bool _killed;

    internal bool DebugKeys { get; set; } = DevelopmentBuild.Enabled;

    /// <summary>The hit flight is under way.</summary>
    public bool Flying => _flight is { IsRunning: true };

    protected override void Start()
    {
        base.Start();
        _input = World.GetSystem<InputSystem>();
    }

    protected override void Update()
    {
        if (DebugKeys && !_killed && _input != null && _input.GetKeyDown(Key.L))
            KillBoss();
    }

    public override void TakeHit()
    {
        StopRoutine(_flight);
        _flight = StartRoutine(HitFlight());
    }

    IEnumerator HitFlight()
    {
        _laser?.PauseLaser();
        float h = 0f;
        while (h < FlightHeight)
        {
            h = MathF.Min(FlightHeight, h + FlightSpeed * Clock.DeltaTime);
            Transform.LocalPosition = new Vector2(0f, h);
            yield return null;
        }
        yield return Wait.Seconds(_ufoOffscreenTime);
        while (h > 0f)
        {
            h = MathF.Max(0f, h - FlightSpeed * Clock.DeltaTime);
            Transform.LocalPosition = new Vector2(0f, h);
            yield return null;
        }
        _laser?.UnpauseLaser();
    }

    public override void KillBoss()
    {
        if (_killed)
            return;
        _killed = true;
        _state = State.Dead;
        _ufoAnimator?.SetTrigger("dead");
        Object.Destroy(RemoveAfter);
    }
}
