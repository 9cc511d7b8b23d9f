/*
 * Plays a head's hit particles, including those of direct children, and shows its damage objects
 * for a second through one routine that each new hit restarts.
 */
using System.Collections;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car;

/// <summary>Extra effects a head shows when it takes a hit: particles and objects shown for a second.</summary>
public sealed class AdditionalHitEffects : Component
{
    public const float ShowSeconds = 1f;

    public List<SceneObject> _damageObjects = new();
    public ParticleSystem? _particles;

    Routine? _routine;

    public void ActivateEffects()
    {
        // Stopping the earlier routine keeps its pending hide from cutting this display short; a
        // hit at 0.8 seconds keeps the objects shown until 1.8.
        StopRoutine(_routine);
        _routine = StartRoutine(Show());
    }

    IEnumerator Show()
    {
        if (_particles != null)
        {
            _particles.Play();
            for (int i = 0; i < _particles.Transform.ChildCount; i++)
                _particles.Transform.GetChild(i).Object.GetComponent<ParticleSystem>()?.Play();
        }
        foreach (SceneObject shown in _damageObjects)
            shown.SetActive(true);
        yield return Wait.Seconds(ShowSeconds);
        foreach (SceneObject shown in _damageObjects)
            shown.SetActive(false);
        _routine = null;
    }
}
