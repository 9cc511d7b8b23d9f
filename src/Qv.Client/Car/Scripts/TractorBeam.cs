/*
 * Each trigger call pushes the body toward the origin point with a strength that does not depend
 * on distance, for as long as the owning car, if there is one, lives.
 */
using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>Pulls every loose body in its area toward its point, falling ones harder; laser shots pass through.</summary>
public sealed class TractorBeam : Component, ITriggerListener
{
    public SceneObject? origoObj;
    public float pullForce;
    public float _extraForceForDownwardsTargets;
    public CarBehavior? _carScript;
    Transform? _origo;

    protected override void OnCreate() => _origo = origoObj?.Transform;

    public void OnTriggerStay(Collider other)
    {
        // Looks again in case origoObj was assigned only after creation.
        _origo ??= origoObj?.Transform;
        if (_origo == null || (_carScript != null && !_carScript.alive) || other.IsTrigger
            || other.Object.GetComponent<RigidBody>() is not { } body || IsLaserShot(other.Object.Name))
            return;
        float pull = pullForce + (body.Velocity.Y < 0f ? _extraForceForDownwardsTargets : 0f);
        Vector2 toOrigo = _origo.Position - body.Position;
        // Normalizing a zero vector would give NaN, so a body exactly on the point gets no force.
        if (toOrigo.LengthSquared() > 0f)
            body.AddForce(Vector2.Normalize(toOrigo) * (pull * body.Mass));
    }

    /// <summary>
    /// The match is exact, so renaming the shots' templates would let the beam pull them.
    /// </summary>
    static bool IsLaserShot(string name) => name is "BlueLaser(Clone)" or "RedLaser(Clone)";
}
