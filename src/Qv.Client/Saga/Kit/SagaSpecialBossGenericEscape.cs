/*
 * Lifts a boss car out of the arena and later sets it down at a spawn point. Escape parks the
 * car's bodies and raises the car; Return switches them back on before it moves the car. Both run
 * in _routine, so starting one cancels the other, and the immunity set by the base lasts until the
 * end of Return.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.Bosses.Weapons;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Engine.Physics;
using Qv.Engine.Time;

namespace Qv.Client.Saga.Kit;

/// <summary>A boss car that escapes by teleporting far above the arena and comes back at a free spawn point.</summary>
public sealed class SagaSpecialBossGenericEscape : SagaSpecialBossCarBehaviour
{
    public const float ParkedHeight = 10000f;
    /// <summary>
    /// Handed to ParkOutOfPlay on each escape; Return skips the bodies listed here, so it neither
    /// switches them on nor stops them.
    /// </summary>
    readonly List<RigidBody> _released = new();
    Routine? _routine;

    public override void EscapeFromArena()
    {
        base.EscapeFromArena();
        Helmet?.SetIgnoreUfoReturnToArena(true);
        StopRoutine(_routine);
        _routine = StartRoutine(Escape());
        Helmet?.Object.GetComponent<BossHitCancel>()?.CancelAllWeapons();
    }

    IEnumerator Escape()
    {
        yield return Wait.Seconds(0.5f);
        if (_car?.Body is not { } body)
            yield break;
        ShowEffect(ParticleEffectID.EscapeTeleport, body.Position);
        _released.Clear();
        BaseScene.ParkOutOfPlay(_car, _released);
        _car.Transform.Position += new Vector2(0f, ParkedHeight);
    }

    public override void ReturnToArena()
    {
        StopRoutine(_routine);
        _routine = StartRoutine(Return());
    }

    IEnumerator Return()
    {
        _escaping = false;
        if (_car == null)
            yield break;
        foreach (RigidBody rigid in _car.AllRigids)
        {
            if (rigid.IsDestroyed || _released.Contains(rigid))
                continue;
            // Has to come before MoveCar, which skips bodies that are not simulated and so would
            // not teleport them to the spawn point.
            rigid.Simulated = true;
            rigid.Teleport(rigid.Transform.Position, rigid.Transform.Rotation);
            rigid.Velocity = Vector2.Zero;
            rigid.AngularVelocity = 0f;
        }
        Vector2 spawn = BaseScene.instance?.GetFreeSpawnPoint(true, true) ?? Vector2.Zero;
        ShowEffect(ParticleEffectID.ReturnTeleport, spawn);
        yield return Wait.Seconds(0.2f);
        MoveCar(spawn);
        Helmet?.SetIgnoreUfoReturnToArena(false);
        yield return Wait.Seconds(1f);
        Helmet?.SetImmunity(false, HelmetImmunitySource.SagaBossEscapeImmunity);
    }
}
