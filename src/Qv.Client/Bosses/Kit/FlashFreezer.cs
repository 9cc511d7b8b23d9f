/*
 * Activate runs Shot, which enables the freeze trigger for _shootDuration and then closes it.
 * While it is open, touches reported through SendTrigger go to FreezeSupport, which does the
 * freezing and takes frost effects from this component's pool. The pool is made on the first shot
 * that has a template and is kept until the component is destroyed.
 */
using System.Collections;
using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Kit;

/// <summary>Opens a freeze trigger for a moment and freezes every freezable body that touches it.</summary>
public sealed class FlashFreezer : BossComponent
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    public float _shootDuration = 0.25f;
    public float _freezeDuration = 1f;
    public Collider? _freezeTrigger;
    public ParticleSystem? _freezeParticles;
    public ObjectTemplate? _freezeEffectPrefab;
    public string _freezeEffectPrefabPath = "";
    public string _shootSound = "";
    public float _shootVolume = 1f;
    public string _freezeSound = "";
    public float _freezeVolume = 1f;

    DynamicGameObjectPool? _pool;
    /// <summary>
    /// Negative infinity lets the first touch pass the sound gap at any clock time.
    /// </summary>
    float _lastFreezeSound = float.NegativeInfinity;

    public DynamicGameObjectPool? Pool => _pool;

    /// <summary>Freeze sounds started so far; overlapping freezes share one.</summary>
    public int FreezeSounds { get; private set; }

    protected override void Start()
    {
        // Keeps the trigger closed until the first shot.
        if (_freezeTrigger != null)
            _freezeTrigger.Enabled = false;
    }

    public override void Activate()
    {
        if (Object.ActiveInHierarchy)
            StartRoutine(Shot());
    }

    IEnumerator Shot()
    {
        _freezeEffectPrefab = BossEffects.Template(World, _freezeEffectPrefab, _freezeEffectPrefabPath);
        // Without a template the pool stays null, and bodies are still frozen but with no frost
        // object.
        if (_pool == null && _freezeEffectPrefab != null)
            _pool = FreezeSupport.MakePool(_freezeEffectPrefab, World);
        if (!string.IsNullOrEmpty(_shootSound))
            _audioManager?.FXPlayOneShot(_shootSound, _shootVolume, 1f, 1f);
        if (_freezeTrigger != null)
            _freezeTrigger.Enabled = true;
        BossParticles.Play(_freezeParticles);
        yield return Wait.Seconds(_shootDuration);
        if (_freezeTrigger != null)
            _freezeTrigger.Enabled = false;
    }

    public override void SendTrigger(Collider collider, Transform sender)
    {
        FreezeSupport.TryFreeze(collider, _freezeDuration, _pool);
        // Touches at 2.00, 2.05 and 2.12 s start sounds at 2.00 and 2.12, since the gap is 0.1 s.
        if (Clock.Time - _lastFreezeSound >= FreezeSupport.SoundGap && !string.IsNullOrEmpty(_freezeSound))
        {
            _audioManager?.FXPlayOneShot(_freezeSound, _freezeVolume, 1f, 1f);
            _lastFreezeSound = Clock.Time;
            FreezeSounds++;
        }
    }

    protected override void OnDestroy() => _pool?.DestroyPool();
}
