using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.UI.Particles;

/// <summary>On the mirrored (second player's) side, swaps its emitter's red and blue.</summary>
public sealed class ChangeRendererColor : Component
{
    protected override void Start()
    {
        if (Transform.LocalScale.X >= 0f || GetComponent<ParticleSystem>() is not { } emitter)
            return;
        Color c = emitter.StartColor;
        emitter.StartColor = new Color(c.B, c.G, c.R, c.A);
    }
}
