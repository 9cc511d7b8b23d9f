using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.UI.Particles;

/// <summary>The particles a sidebar gain plays: three bursts of a third of the gain each.</summary>
static class GainBursts
{
    public static ParticleSystem Create(SceneObject parent, string name, Color color)
    {
        SceneObject o = parent.World.CreateObject(name, parent.Transform);
        ParticleSystem particles = o.AddComponent<ParticleSystem>();
        particles.PlayOnStart = false;
        particles.Looping = false;
        particles.EmissionRate = 0f;
        particles.Duration = 1f;
        particles.StartColor = color;
        return particles;
    }

    /// <summary>Plays bursts at 0, 0.1 and 0.2 s of gain / 3 particles (integer division, so under 3 emits none).</summary>
    public static void Play(ParticleSystem particles, int gain)
    {
        int each = gain / 3;
        particles.Bursts.Clear();
        particles.Bursts.Add(new ParticleBurst(0f, each));
        particles.Bursts.Add(new ParticleBurst(0.1f, each));
        particles.Bursts.Add(new ParticleBurst(0.2f, each));
        particles.Play();
    }
}
