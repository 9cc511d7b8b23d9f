using System.Numerics;
using Qv.Engine.Scenes;

namespace Qv.Client.Services;

/// <summary>Keeps an in-scene advert surface on its anchor and at its ratio and scale, after every frame's updates.</summary>
public sealed class AdmixUIAnchor : Component
{
    public Transform? Anchor;
    public Vector2 Ratio = Vector2.One;
    public float Scale = 1f;
    public Transform? Scaler;

    protected override void LateUpdate()
    {
        if (Anchor != null)
            Transform.Position = Anchor.Position;
        Vector2 scale = new(Scale * Ratio.X, Scale * Ratio.Y);
        if (Scaler != null)
            scale *= Scaler.LocalScale.X;
        Transform.LocalScale = scale;
    }
}
