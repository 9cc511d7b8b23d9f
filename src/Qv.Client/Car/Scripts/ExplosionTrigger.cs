/*
 * Activate starts the Blast routine once, which waits out the fuse, plays effect and sound, and
 * lets ExplosionPush fling the bodies in range. The list of pushed bodies it leaves behind then
 * serves to break tyres close to the centre. Finally the object destroys itself if so configured.
 */
using System.Collections;
using Qv.Client.Audio;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car.Scripts;

/// <summary>A charge that a trigger (or a mine) sets off once: after its fuse it blows everything near it away.</summary>
public sealed class ExplosionTrigger : CarTriggerScript
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    public ParticleEffectID _explosionEffect = ParticleEffectID.None;
    public float _explosionForce = 2500f;
    public float _explosionRadius = 300f;
    public float _tyreBreakChange = 10f;
    public string _audioID = "mine_explosion3";
    public bool _destroyItself = true;
    public float _delay;
    public SceneObject? _fuseTelegraphObject;
    bool _isExploding;
    readonly ExplosionPush _push = new();

    public bool IsExploding => _isExploding;

    protected override void Start() => _fuseTelegraphObject?.SetActive(false);

    public override void Activate()
    {
        if (_isExploding)
            return;
        // Never reset, so a charge that stays in the scene still ignores later activations.
        _isExploding = true;
        StartRoutine(Blast());
    }

    IEnumerator Blast()
    {
        // A delay of 0.01 or less skips both the telegraph and the wait.
        if (_delay > 0.01f)
        {
            _fuseTelegraphObject?.SetActive(true);
            yield return Wait.Seconds(_delay);
        }
        CarEffects.Spawn(World, _explosionEffect, Transform.Position, Transform.Parent);
        if (_audioID.Length > 0)
            _audioManager?.FXPlayOneShot(_audioID, 1f, GameRandom.Range(0.7f, 1f), 0f);
        _push.Blast(World, Transform.Position, _explosionRadius, _explosionForce);
        foreach ((RigidBody body, float distance) in _push.Pushed)
        {
            // Only tyres nearer than 50 units are at risk, and _tyreBreakChange acts as a
            // percentage: 10 breaks roughly one in ten, 0 none.
            if (body.Object.CompareTag(CarBehavior.TyreTag) && distance < ExplosionPush.NearDistance
                && GameRandom.Range(0, 100) < _tyreBreakChange)
                body.GetComponent<TyreBehaviour>()?.BreakJoint(false);
        }
        yield return null;
        if (_destroyItself)
            Object.Destroy();
    }
}
