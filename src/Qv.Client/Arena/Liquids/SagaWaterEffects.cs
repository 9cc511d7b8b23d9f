using Qv.Client.Content;

namespace Qv.Client.Arena.Liquids;

/// <summary>The splash effects of a saga liquid; None for no effect.</summary>
public sealed class SagaWaterEffects
{
    public ParticleEffectID BigSplash = ParticleEffectID.None;
    public ParticleEffectID SmallSplash = ParticleEffectID.None;
}
