using Qv.Client.Audio;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Saga.Kit;

/// <summary>
/// A scripted event of a saga arena: a human-driven car entering its area fires it (once unless
/// repeatable), or the scene fires it from code on boss events. The kinds of trigger give the effect;
/// a kind that has finished its job starts its end trigger, so triggers form chains.
/// </summary>
public class SagaTrigger : Component, ITriggerListener
{
    public bool _screenShake;
    public ParticleEffectID _triggerEffect = ParticleEffectID.None;
    public string _audioKey = "";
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

    /// <summary>A car has used the trigger up.</summary>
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
        if (_screenShake)
            World.FindObjectWithTag(BaseScene.MainCameraTag)?.GetComponent<CameraPerlinShake>()?.shakeScreen();
        if (_triggerEffect != ParticleEffectID.None && World.GetSystem<AssetStore>() is { } assets
            && ResourceManagerMono.Instance?.GetParticleEffectInfo(_triggerEffect)?.BluePrefab(assets) is { } effect)
            TemplateLoader.Instantiate(effect, World, Transform.Position, 0f);
        if (_audioKey.Length > 0)
            AudioManager.Instance?.FXPlayOneShot(_audioKey, false, false);
    }

    /// <summary>Fires from code unless used up; it leaves the trigger fresh and plays no shake, effect or sound.</summary>
    public void Activate()
    {
        if (!_active)
            ActivateTrigger();
    }

    /// <summary>The trigger's own effect.</summary>
    protected virtual void ActivateTrigger()
    {
    }

    /// <summary>Aborts whatever the trigger started.</summary>
    public virtual void CancelTrigger()
    {
    }

    /// <summary>The trigger's effect hits the whole screen (the boss's bomb).</summary>
    public virtual bool IsScreenWideAttackTrigger() => false;

    public virtual void SetToActivateOnBossEscape(int time) => _activateOnBossEscape = true;

    /// <summary>The prop the trigger places; only prop waves take it.</summary>
    public virtual void SetPropId(ArenaPropID id)
    {
    }

    /// <summary>The obstacles the trigger brings in; only obstacle triggers take them.</summary>
    public virtual void SetObstacleIds(List<SagaObstacleID> ids)
    {
    }

    /// <summary>Starts the next trigger of a chain, when there is one.</summary>
    protected static void StartEndTrigger(SagaTrigger? endTrigger)
    {
        if (endTrigger != null && !endTrigger.IsDestroyed)
            endTrigger.Activate();
    }
}
