using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Client.App;

namespace Qv.Client.Car;

/// <summary>
/// On a frozen body: holds it still for the freeze time, shows a frost effect over it, then lets it go and
/// removes itself. While it is on, the body is not freezable, so freezes never stack.
/// </summary>
public sealed class FreezedObject : Component
{
    SceneObject? _effect;
    RigidBody? _body;

    public SceneObject? Effect => _effect;

    /// <summary>Whether a freezing gadget may freeze the object of this collider: a dynamic body not already frozen, not the level.</summary>
    public static bool IsFreezable(Collider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        var owner = collider.Object;
        if (owner.Tag == GameObjectTags.LEVEL || owner.Layer == GameLayers.Ground)
            return false;
        return collider.AttachedBody is { Type: BodyType.Dynamic } && owner.GetComponent<FreezedObject>() == null;
    }

    /// <summary>Freezes the body for <paramref name="duration"/> seconds under <paramref name="effect"/>, a pooled frost effect.</summary>
    public void SetFreeze(float duration, SceneObject? effect, Collider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        _body = GetComponent<RigidBody>() ?? collider.AttachedBody;
        if (_body != null)
            _body.Type = BodyType.Static;
        _effect = effect;
        if (effect != null)
        {
            effect.Transform.SetPositionAndRotation(collider.Transform.Position, collider.Transform.Rotation);
            if (effect.GetComponent<ParticleSystem>() is { } frost)
            {
                Vector2 size = collider.Bounds.Size;
                frost.ShapeRadius = MathF.Max(size.X, size.Y) / 2f;
                frost.MinSize = frost.MaxSize = (size.X + size.Y) / 6f;
                frost.Play();
            }
        }
        CallLater(DeFreeze, duration);
    }

    public void DeFreeze()
    {
        if (_body is { IsDestroyed: false })
            _body.Type = BodyType.Dynamic;
        // Back to its pool.
        if (_effect is { IsDestroyed: false })
            _effect.SetActive(false);
        Destroy();
    }
}
