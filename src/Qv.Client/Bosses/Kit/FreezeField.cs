using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Bosses.Kit;

/// <summary>The freeze trigger a freezing bullet carries: freezes what it touches, except the colliders it was told to ignore.</summary>
public sealed class FreezeField : Component, ITriggerListener
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    public float _freezeDuration = 1f;
    public string _freezeSound = "";
    public List<Collider> _ignoreList = new();

    DynamicGameObjectPool? _pool;
    float _lastFreezeSound = float.NegativeInfinity;

    public void SetEffectPool(DynamicGameObjectPool? pool) => _pool = pool;

    /// <summary>Adds to the colliders never frozen; a turret calls it on every shot.</summary>
    public void SetCollisionIgnores(Collider[]? ignoreList)
    {
        if (ignoreList != null)
            _ignoreList.AddRange(ignoreList);
    }

    public void OnTriggerEnter(Collider other) => Touch(other);

    public void OnTriggerStay(Collider other) => Touch(other);

    void Touch(Collider other)
    {
        if (_ignoreList.Contains(other))
            return;
        FreezeSupport.TryFreeze(other, _freezeDuration, _pool);
        if (!string.IsNullOrEmpty(_freezeSound) && Clock.Time - _lastFreezeSound >= FreezeSupport.SoundGap && !DemoMatch.Running)
        {
            _audioManager?.FXPlayOneShot(_freezeSound);
            _lastFreezeSound = Clock.Time;
        }
    }
}
