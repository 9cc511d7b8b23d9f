/*
 * Watches one car part and puts it back some time after it has been switched off. Update notices
 * the inactive part and starts Return, which waits, removes the old joint, places the part, and
 * builds a new joint to the body the old one held. _isRespawning keeps a second Return from
 * starting meanwhile. If the car has died or the part is destroyed, Return stops early and the
 * flag stays set, so no further attempt is made.
 */
using System.Collections;
using Qv.Client.Content;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car.Scripts;

/// <summary>Brings a lost or used-up car part back to its spot a few seconds later, fixed on again; a dead car's parts stay lost.</summary>
public sealed class CarPartRespawner : Component
{
    public CarBehavior? _carScript;
    public SceneObject? _respawnObject;
    public Joint? _jointToRestore;
    public float _respawnTime = 3f;
    public ParticleEffectID _respawnEffect = ParticleEffectID.None;
    public Transform? _spawnPoint;
    bool _isRespawning;
    /// <summary>
    /// The part's tag as it was at Start, put back on each return.
    /// </summary>
    string _tag = "";
    RigidBody? _jointConnectionBody;

    public bool IsRespawning => _isRespawning;

    protected override void Start() => _tag = _respawnObject?.Tag ?? "";

    protected override void Update()
    {
        if (_respawnObject == null)
            return;
        if (!_isRespawning && !_respawnObject.ActiveSelf)
        {
            _isRespawning = true;
            StartRoutine(Return());
        }
        // Remembered while the joint exists, because Return needs the body after it has destroyed
        // the joint.
        if (_jointToRestore is { IsDestroyed: false } joint)
            _jointConnectionBody = joint.ConnectedBody;
    }

    IEnumerator Return()
    {
        yield return Wait.Seconds(_respawnTime);
        bool rebuild = false;
        // Only a joint that still exists after the wait is rebuilt; if it was already destroyed,
        // the part comes back unattached.
        if (_jointToRestore is { IsDestroyed: false } joint)
        {
            joint.Destroy();
            rebuild = true;
        }
        yield return null;
        if (_carScript is { alive: false } || _respawnObject == null || _respawnObject.IsDestroyed)
            yield break;
        Transform at = _spawnPoint ?? Transform;
        // The position may come from the spawn point, but the rotation is always this component's
        // own.
        _respawnObject.Transform.SetPositionAndRotation(at.Position, Transform.Rotation);
        _respawnObject.SetActive(true);
        // A part with a body is placed through its body, at rest, before the joint holds it again.
        if (_respawnObject.GetComponent<RigidBody>() is { } body)
        {
            body.Teleport(at.Position, Transform.Rotation);
            body.Velocity = System.Numerics.Vector2.Zero;
            body.AngularVelocity = 0f;
        }
        CarEffects.Spawn(World, _respawnEffect, at.Position);
        if (rebuild)
        {
            FixedJoint fixedJoint = _respawnObject.AddComponent<FixedJoint>();
            fixedJoint.ConnectedBody = _jointConnectionBody;
            // Held where it came back, not pulled onto the body's centre.
            if (_jointConnectionBody != null)
            {
                // Turns the world offset back by the body's rotation to get a local anchor: for a
                // body at 90 degrees and an offset of (0, 10), the anchor is (10, 0).
                float theta = -_jointConnectionBody.Rotation * (MathF.PI / 180f);
                System.Numerics.Vector2 d = at.Position - _jointConnectionBody.Position;
                fixedJoint.ConnectedAnchor = new System.Numerics.Vector2(
                    d.X * MathF.Cos(theta) - d.Y * MathF.Sin(theta), d.X * MathF.Sin(theta) + d.Y * MathF.Cos(theta));
            }
            // The next return must find this new joint, not the destroyed one.
            _jointToRestore = fixedJoint;
        }
        _respawnObject.Tag = _tag;
        _isRespawning = false;
    }
}
