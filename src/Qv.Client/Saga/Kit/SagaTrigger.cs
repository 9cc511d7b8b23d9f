using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Saga.Kit;

/// <summary>
/// A scripted event of a saga arena: a human-driven car entering its area fires it (once unless
/// repeatable), or the scene fires it from code on boss events. The kinds of trigger give the effect.
/// </summary>
public class SagaTrigger : Component, ITriggerListener
{
    public bool _repeatable;
    public bool _activateOnBossDamage;
    public bool _activateOnBossEscape;
    public float _startDelay = 0.1f;
    protected SagaMissionScene? _scene;
    protected bool _active;
    float _startTime = float.NaN;

    public bool ActivateOnBossDamage => _activateOnBossDamage;
    public bool ActivateOnBossEscape => _activateOnBossEscape;

    public SagaMissionScene? Scene
    {
        get => _scene;
        set => _scene = value;
    }

    /// <summary>The trigger has been used up by a car.</summary>
    public bool UsedUp => _active;

    protected override void Start() => _startTime = World.Clock.Time;

    public void OnTriggerEnter(Collider other) => FireByCar(other);

    public void OnTriggerStay(Collider other) => FireByCar(other);

    void FireByCar(Collider other)
    {
        if (float.IsNaN(_startTime) || World.Clock.Time < _startTime + _startDelay || _active || other.IsTrigger)
            return;
        if (BaseScene.instance?.LookForCar(other.Object, true) is not { AIControlled: false })
            return;
        if (!_repeatable)
            _active = true;
        ActivateTrigger();
    }

    /// <summary>Fires from code unless used up; no shake, effect or sound.</summary>
    public void Activate()
    {
        if (!_active)
            ActivateTrigger();
    }

    protected virtual void ActivateTrigger()
    {
    }

    public virtual void CancelTrigger()
    {
    }

    public virtual bool IsScreenWideAttackTrigger() => false;

    public virtual void SetToActivateOnBossEscape(int time) => _activateOnBossEscape = true;

    public virtual void SetPropId(ArenaPropID id)
    {
    }

    public virtual void SetObstacleIds(List<SagaObstacleID> ids)
    {
    }
}
