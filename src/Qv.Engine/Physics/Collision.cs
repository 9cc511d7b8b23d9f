using System.Numerics;

namespace Qv.Engine.Physics;

/// <summary>
/// A contact between two colliders as one of them receives it. A value type handed out by
/// reference, so dispatching contacts allocates nothing; copy it to keep it.
/// </summary>
public readonly struct Collision
{
    private readonly ContactPoint _point0;
    private readonly ContactPoint _point1;

    internal Collision(Collider collider, Collider other, Vector2 relativeVelocity, int contactCount, ContactPoint point0, ContactPoint point1)
    {
        Collider = collider;
        OtherCollider = other;
        RelativeVelocity = relativeVelocity;
        ContactCount = contactCount;
        _point0 = point0;
        _point1 = point1;
    }

    /// <summary>The collider that receives this contact.</summary>
    public Collider Collider { get; }

    /// <summary>The collider it touches.</summary>
    public Collider OtherCollider { get; }

    /// <summary>The object of the collider it touches (where its tag and layer are).</summary>
    public Qv.Engine.Scenes.SceneObject OtherObject => OtherCollider.Object;

    public RigidBody? Body => Collider.AttachedBody;

    public RigidBody? OtherBody => OtherCollider.AttachedBody;

    /// <summary>
    /// The other body's velocity minus the receiving body's, in units per second, taken when the
    /// contact began (before the solver separated them); for a stay, at the end of the step.
    /// </summary>
    public Vector2 RelativeVelocity { get; }

    /// <summary>0 for an exit, otherwise 1 or 2.</summary>
    public int ContactCount { get; }

    public ContactPoint GetContact(int index) => index switch
    {
        0 when ContactCount > 0 => _point0,
        1 when ContactCount > 1 => _point1,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, $"This collision has {ContactCount} contact points"),
    };

    /// <summary>The sum of the normal impulses of all contact points.</summary>
    public float TotalNormalImpulse => (ContactCount > 0 ? _point0.NormalImpulse : 0f) + (ContactCount > 1 ? _point1.NormalImpulse : 0f);
}
