using Qv.Client.Audio;
using Qv.Client.Bosses.Penguin;
using Qv.Client.Car;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Saga.Kit;

/// <summary>
/// The penguin boss car: every hit it survives shows more damage, makes it scream and charges its arm's
/// swing while it is immune; it keeps to the middle of the arena by turning round at its sides.
/// </summary>
public sealed class SagaSpecialBossPenguin : SagaSpecialBossCarBehaviour
{
    public const float SwingImmunity = 9.5f;
    public const float TurnX = 100f;

    public SceneObject? _damagedBody;
    public SceneObject? _damagedBody2;
    public List<ParticleSystem> _damageParticles = new();
    public string[] _hitSounds = [];
    public string[] _screamSounds = [];
    public PenguinBossArm? _arm;

    int _damageTaken;
    Routine? _swingReturn;

    public int DamageTaken => _damageTaken;

    public override void OnHitTrigger(bool bossRemainsImmune)
    {
        base.OnHitTrigger(false);
        _damageTaken++;
        _damagedBody?.SetActive(_damageTaken == 1);
        _damagedBody2?.SetActive(_damageTaken == 2);
        foreach (ParticleSystem effect in _damageParticles)
        {
            if (effect is { IsDestroyed: false })
                effect.Play();
        }
        if (_hitSounds.Length > 0)
            AudioManager.Instance?.PlayRandomFXOneShot(_hitSounds, 1f, 1f, 0f);
        if (_screamSounds.Length > 0)
            AudioManager.Instance?.PlayRandomFXOneShot(_screamSounds, 1f, 1f, 0f);
        SagaBossBehaviour.ShakeCamera(World);
        Helmet?.SetImmunity(true, HelmetImmunitySource.SagaBossImmunityDuringSpecialMove);
        if (_arm is { IsDestroyed: false } arm)
            arm.StartChargedSwing();
        StopRoutine(_swingReturn);
        _swingReturn = StartRoutine(TriggerReturnLater(SwingImmunity));
    }

    // The penguin never leaves the arena: a return only ends its special move.
    public override void TriggerReturn() =>
        Helmet?.SetImmunity(false, HelmetImmunitySource.SagaBossImmunityDuringSpecialMove);

    protected override void Update()
    {
        if (_car?.Body is not { } body)
            return;
        if (body.Position.X > TurnX)
            _car.forcedDirection = 1;
        else if (body.Position.X < -TurnX)
            _car.forcedDirection = -1;
    }
}
