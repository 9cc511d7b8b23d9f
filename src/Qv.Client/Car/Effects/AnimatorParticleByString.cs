using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Client.UI;

namespace Qv.Client.Car.Effects;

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
