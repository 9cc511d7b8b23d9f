/*
 * Takes a boss car through an escape in two routines. Escape parks the car far above the arena,
 * waits until the player is clear of the float point, then hangs the car there on a hinge with
 * altered gravity and drag while Rock swings it. Return undoes that, parks the car again and sets
 * it down at a spawn point. The two share _routine, so starting one stops the other wherever it is
 * waiting.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Saga.Kit;

/// <summary>
/// A boss car that escapes by floating, rocking on a hinge, in the middle of the arena: in view but
/// immune until the scene brings it back down at a free spawn point.
/// </summary>
public sealed class SagaSpecialBossFloatEscape : SagaSpecialBossCarBehaviour
{
    public static readonly Vector2 FloatPoint = new(0f, 44f);
    public const float ParkedHeight = 10000f;
    public const float ClearRadius = 30f;
    public const float RockTorque = 3000f;
    public const float RockHalfPeriod = 1.5f;

    HingeJoint? _hinge;
    readonly List<float> _gravitys = new();
    readonly List<float> _drags = new();
    Routine? _routine;
    Routine? _rocking;
    SceneObject? _floatEffect;

    public bool Floating => _hinge != null;

    public override void EscapeFromArena()
    {
        base.EscapeFromArena();
        StopRoutine(_routine);
        _routine = StartRoutine(Escape());
    }

    IEnumerator Escape()
    {
        yield return null;
        if (_car == null)
            yield break;
        BaseScene.instance?.CancelRescueRoutine(_car);
        yield return Wait.Seconds(0.5f);
        if (_car.Body is not { } body)
            yield break;
        ShowEffect(ParticleEffectID.EscapeTeleport, body.Position);
        MoveCar(new Vector2(0f, ParkedHeight));
        yield return Wait.Seconds(0.5f);
        // The boss never lands on the player: it waits for the float point to be clear.
        while (PlayerNearFloatPoint())
            yield return Wait.Seconds(0.2f);
        yield return Wait.Seconds(0.2f);
        if (_car.Body is not { } floating)
            yield break;
        ShowEffect(ParticleEffectID.ReturnTeleport, FloatPoint);
        MoveCar(FloatPoint);
        _hinge = floating.Object.AddComponent<HingeJoint>();
        _hinge.Anchor = Vector2.Zero;
        _hinge.SetLimits(-20f, 20f);
        _gravitys.Clear();
        _drags.Clear();
        foreach (RigidBody rigid in _car.AllRigids)
        {
            // Saved before the destroyed check, so a destroyed body still takes a slot and entry i
            // keeps matching body i of AllRigids when Return restores them.
            _gravitys.Add(rigid.GravityScale);
            _drags.Add(rigid.LinearDrag);
            if (rigid.IsDestroyed)
                continue;
            rigid.GravityScale = -0.33f;
            rigid.LinearDrag = 2f;
            rigid.Velocity = Vector2.Zero;
        }
        _rocking = StartRoutine(Rock());
        if (BaseScene.instance?.Level is { } arena
            && ResourceManagerMono.Instance?.GetMultiplayerArenaObject(ObjectSpawner.Spawnable.EpicFloatEffect) is { } effect)
            _floatEffect = TemplateLoader.Instantiate(effect, World, FloatPoint, 0f, arena.Transform);
    }

    /// <summary>
    /// False when there is no player car or it has no body, so Escape does not wait for a player
    /// who is not there.
    /// </summary>
    bool PlayerNearFloatPoint() =>
        BaseScene.instance?.GetPlayerCar(1)?.Body is { } player && Vector2.Distance(player.Position, FloatPoint) < ClearRadius;

    /// <summary>
    /// The timer climbs to 1.5 s under positive torque, then runs back to 0 under negative torque.
    /// With 0.5 s frames that is three pushes one way and three the other, so a full swing takes
    /// about 3 s.
    /// </summary>
    IEnumerator Rock()
    {
        float timer = 0f;
        while (true)
        {
            while (timer < RockHalfPeriod)
            {
                Turn(1f);
                timer += Clock.DeltaTime;
                yield return null;
            }
            while (timer > 0f)
            {
                Turn(-1f);
                timer -= Clock.DeltaTime;
                yield return null;
            }
        }
    }

    void Turn(float sign)
    {
        // Scaled by the car's mass, so heavy and light cars rock alike: a total mass of 2 and a
        // 0.02 s frame give 3000 * 2 * 0.02 = 120.
        if (_car?.Body is { } body)
            body.AddTorque(sign * RockTorque * _car.totalMass * Clock.DeltaTime);
    }

    /// <summary>
    /// The base version is not called because it would lift the escape immunity at once; Return
    /// lifts it only when the car has been at its spawn point for a second.
    /// </summary>
    public override void ReturnToArena()
    {
        StopRoutine(_routine);
        _routine = StartRoutine(Return());
    }

    IEnumerator Return()
    {
        StopRoutine(_rocking);
        _rocking = null;
        _escaping = false;
        if (_car == null)
            yield break;
        Vector2 spawn = BaseScene.instance?.GetFreeSpawnPoint(true, true) ?? Vector2.Zero;
        if (_car.Body is { } body)
            ShowEffect(ParticleEffectID.EscapeTeleport, body.Position);
        if (_hinge is { IsDestroyed: false })
            _hinge.Destroy();
        _hinge = null;
        if (_floatEffect is { IsDestroyed: false })
            _floatEffect.Destroy();
        _floatEffect = null;
        // Bounded by the saved values too: an escape stopped before the float saved none, so
        // nothing is restored and the bodies keep the settings they have.
        for (int i = 0; i < _car.AllRigids.Count && i < _gravitys.Count; i++)
        {
            RigidBody rigid = _car.AllRigids[i];
            if (rigid.IsDestroyed)
                continue;
            rigid.GravityScale = _gravitys[i];
            rigid.LinearDrag = _drags[i];
        }
        _gravitys.Clear();
        _drags.Clear();
        MoveCar(new Vector2(0f, ParkedHeight));
        yield return Wait.Seconds(0.5f);
        ShowEffect(ParticleEffectID.ReturnTeleport, spawn);
        MoveCar(spawn);
        yield return Wait.Seconds(1f);
        Helmet?.SetImmunity(false, HelmetImmunitySource.SagaBossEscapeImmunity);
    }
}
