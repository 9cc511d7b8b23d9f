using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Bosses.Weapons;

/// <summary>The parts of a laser template: where the beam starts and ends, its trigger, warm-up and look.</summary>
public sealed class BossLaserComponent : Component
{
    /// <summary>The beam leaves along minus this object's up axis.</summary>
    public Transform? _startPoint;
    public Transform? _endPoint;

    /// <summary>The beam's trigger; its local origin sits at the start point.</summary>
    public BoxCollider? _boxCollider2D;
    public ParticleSystem? _anticipationParticles;
    public SceneObject? _beam;

    public Transform? StartPoint => _startPoint;

    public Transform? EndPoint => _endPoint;

    public BoxCollider? BoxCollider => _boxCollider2D;

    public ParticleSystem? Anticipation => _anticipationParticles;

    public SceneObject? Beam => _beam;
}
