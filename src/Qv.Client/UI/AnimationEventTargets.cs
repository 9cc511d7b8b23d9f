using Qv.Client.Car;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.UI;

/// <summary>Plays, by the name an animation event passes, the emitters listed under it; the second player's car plays its red ones.</summary>
public sealed class AnimatorParticleByString : Component
{
    public sealed class ParticleActivation
    {
        public string id = "";
        public List<ParticleSystem> Particles = [];
        public List<ParticleSystem> RedParticles = [];
    }

    public CarBehavior? _carScript;
    public List<ParticleActivation> _particles = [];

    public void PlayParticleEffects(string id)
    {
        foreach (ParticleActivation activation in _particles)
        {
            if (activation.id != id)
                continue;
            List<ParticleSystem> list = _carScript is { Player: 2 } && activation.RedParticles.Count > 0
                ? activation.RedParticles : activation.Particles;
            foreach (ParticleSystem emitter in list)
            {
                if (emitter.Object.ActiveSelf)
                    Emitters.PlayWithChildren(emitter);
            }
        }
    }
}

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
