using Qv.Engine.Scenes;

namespace Qv.Client.UI.Particles;

/// <summary>Each time it becomes active, plays a copy of an effect where it stands.</summary>
public sealed class PlayParticlesOnEnable : Component
{
    public ObjectTemplate? particleEffect;

    protected override void OnEnable()
    {
        if (particleEffect != null)
            TemplateLoader.Instantiate(particleEffect, World, Transform.Position, 0f);
    }
}
