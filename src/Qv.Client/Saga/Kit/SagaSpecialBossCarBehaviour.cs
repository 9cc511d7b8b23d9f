using System.Collections;
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Saga.Kit;

/// <summary>
/// A boss car's answer to the hits it survives: a short special-move immunity, or leaving the arena and
/// coming back when the mission says it escapes. The kinds leave and move in their own ways.
/// </summary>
public class SagaSpecialBossCarBehaviour : Component
{
    public const float ReturnAfterHit = 1f;

    protected CarBehavior? _car;
    protected HelmetBehavior? _helmet;
    protected bool _escaping;
    Routine? _delayedReturn;

    public bool Escaping => _escaping;

    protected override void OnCreate() => _car = Object.GetComponent<CarBehavior>();

    // The head is made by the car at its start: take it once it is there.
    protected HelmetBehavior? Helmet => _helmet ??= _car?.HelmetBehaviour;

    /// <summary>The scene lifted the boss's immunity: an escaped boss comes back, one in a special move ends it.</summary>
    public virtual void TriggerReturn()
    {
        if (_escaping)
            ReturnToArena();
        else
            Helmet?.SetImmunity(false, HelmetImmunitySource.SagaBossImmunityDuringSpecialMove);
    }

    /// <summary>A hit that leaves the boss in the arena; unless the mission keeps it immune, it is back to normal a second later.</summary>
    public virtual void OnHitTrigger(bool bossRemainsImmune)
    {
        if (bossRemainsImmune)
            return;
        StopRoutine(_delayedReturn);
        _delayedReturn = StartRoutine(TriggerReturnLater(ReturnAfterHit));
    }

    protected IEnumerator TriggerReturnLater(float seconds)
    {
        yield return Wait.Seconds(seconds);
        TriggerReturn();
    }

    public virtual void EscapeFromArena()
    {
        _escaping = true;
        Helmet?.SetImmunity(true, HelmetImmunitySource.SagaBossEscapeImmunity);
    }

    public virtual void ReturnToArena()
    {
        _escaping = false;
        Helmet?.SetImmunity(false, HelmetImmunitySource.SagaBossEscapeImmunity);
    }

    /// <summary>
    /// Puts the whole car at <paramref name="target"/> with its body upright: the children are shifted so
    /// the car's own origin sits on its body first. Bodies in the simulation are moved with it, stopped.
    /// </summary>
    protected void MoveCar(Vector2 target)
    {
        if (_car?.Body is not { } body)
            return;
        Transform root = _car.Transform;
        Vector2 shift = body.Transform.Parent == root ? body.Transform.LocalPosition : Vector2.Zero;
        for (int i = 0; i < root.ChildCount; i++)
            root.GetChild(i).LocalPosition -= shift;
        root.Position = target;
        root.Rotation -= body.Transform.Rotation;
        foreach (RigidBody rigid in _car.AllRigids)
        {
            if (rigid.IsDestroyed || !rigid.Simulated || !rigid.Transform.IsChildOf(root))
                continue;
            rigid.Teleport(rigid.Transform.Position, rigid.Transform.Rotation);
            rigid.Velocity = Vector2.Zero;
            rigid.AngularVelocity = 0f;
        }
    }

    /// <summary>Shows a content effect at a point, when the effect has a record.</summary>
    protected void ShowEffect(ParticleEffectID id, Vector2 at)
    {
        if (World.GetSystem<AssetStore>() is { } assets && ResourceManagerMono.Instance?.GetParticleEffectInfo(id)?.BluePrefab(assets) is { } effect)
            TemplateLoader.Instantiate(effect, World, at, 0f);
    }
}
