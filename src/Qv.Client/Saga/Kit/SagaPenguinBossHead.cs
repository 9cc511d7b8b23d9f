/*
 * Shows a boss head's damage hit by hit and plays out its death. TakeHit swaps which damage object
 * is active, by a count that only goes up; KillBoss turns off the colliders on the hit box's
 * object and the eye, starts the explosions, then leaves a routine to hide the head.
 */
using System.Collections;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Saga.Kit;

/// <summary>The giant penguin head: each hit shows the next damage look; at its death the eye goes dark and the head blows up.</summary>
public sealed class SagaPenguinBossHead : SagaBossBehaviour
{
    public const float HeadHiddenAfter = 1.5f;

    public List<SceneObject> _damageObjects = new();
    public SceneObject? _eye;
    public SceneObject? _head;
    public List<ParticleSystem> _deathExplosion = new();

    int _damage;
    readonly List<Collider> _shapes = new();

    public int Damage => _damage;

    public override void TakeHit()
    {
        // The count before this hit is the index shown: hit 1 shows object 0, hit 2 object 1. With
        // two objects, hit 3 matches neither, so both end hidden.
        for (int i = 0; i < _damageObjects.Count; i++)
            _damageObjects[i]?.SetActive(i == _damage);
        _damage++;
    }

    public override void KillBoss()
    {
        if (_collider is { IsDestroyed: false } hitBox)
        {
            hitBox.Enabled = false;
            hitBox.Object.GetComponents(_shapes);
            foreach (Collider shape in _shapes)
                shape.Enabled = false;
        }
        _eye?.SetActive(false);
        foreach (ParticleSystem effect in _deathExplosion)
        {
            if (effect is { IsDestroyed: false })
            {
                effect.Object.SetActive(true);
                effect.Play();
            }
        }
        StartRoutine(HideHead());
    }

    IEnumerator HideHead()
    {
        yield return Wait.Seconds(HeadHiddenAfter);
        _head?.SetActive(false);
    }
}
