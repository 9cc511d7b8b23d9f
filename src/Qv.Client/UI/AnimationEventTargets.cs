using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.UI;

/// <summary>An animation event target: destroys the object.</summary>
public sealed class AnimationDestroyObject : Component
{
    public void DestroySceneObject() => Object.Destroy();
}

/// <summary>An animation event target: switches parts back on.</summary>
public sealed class AnimatorPartReactivation : Component
{
    public List<SceneObject> _gameObjects = [];

    public void ReactivateParts()
    {
        foreach (SceneObject part in _gameObjects)
        {
            if (!part.IsDestroyed)
                part.SetActive(true);
        }
    }
}

/// <summary>An animation event target: starts the emitters that are not playing.</summary>
public sealed class AnimatorParticleActivator : Component
{
    public List<ParticleSystem> _particles = [];

    public void PlayParticleEffects()
    {
        foreach (ParticleSystem emitter in _particles)
        {
            if (emitter.Object.ActiveSelf && !emitter.IsPlaying)
                Emitters.PlayWithChildren(emitter);
        }
    }
}
