using Qv.Client.Content;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Liquids;

/// <summary>The splash effects of a saga liquid, carried by the liquid's look; None for no effect.</summary>
public sealed class SagaWaterEffects : Component
{
    public ParticleEffectID _bigSplash = ParticleEffectID.None;
    public ParticleEffectID _smallSplash = ParticleEffectID.None;

    public ParticleEffectID BigSplash => _bigSplash;
    public ParticleEffectID SmallSplash => _smallSplash;
}
