using Qv.Client.Content;
using Qv.Engine.Scenes;

namespace Qv.Client.UI.Particles;

/// <summary>Names which registry effect its object is.</summary>
public sealed class ParticleEffectData : Component
{
    public ParticleEffectID _particleEffectID;
}
