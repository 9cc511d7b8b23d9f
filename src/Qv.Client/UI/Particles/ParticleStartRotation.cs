using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.UI.Particles;

/// <summary>New particles start turned with a reference object (less an offset).</summary>
public sealed class ParticleStartRotation : Component
{
    public ParticleSystem? _particleSystem;
    public Transform? _referenceTransform;
    public float _rotationOffset;

    protected override void Start()
    {
        if (_particleSystem != null)
            _referenceTransform ??= Transform;
    }

    protected override void Update()
    {
        if (_particleSystem == null || _referenceTransform == null)
            return;
        // The emitter's particles turn the other way round from the scene's rotations.
        _particleSystem.StartRotation = -(_referenceTransform.Rotation - _rotationOffset);
    }
}
