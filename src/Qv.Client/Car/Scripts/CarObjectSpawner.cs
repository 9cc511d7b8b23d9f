using Qv.Client.Content;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>Mounts a shared arena object on the car each time it is activated; the red car's copy faces the other way.</summary>
public sealed class CarObjectSpawner : CarTriggerScript
{
    [Dependency] ResourceManagerMono _registry = null!;

    public ObjectSpawner.Spawnable _item = ObjectSpawner.Spawnable.SuperColliderPowerUp;
    public Transform? _spawnPosition;
    public RigidBody? _connectToRigidBody;
    public float _rotation;

    /// <summary>The object the last activation mounted; none when the registry had no template for it.</summary>
    public SceneObject? LastSpawned { get; private set; }

    public override void Activate()
    {
        base.Activate();
        _spawnPosition ??= Transform;
        LastSpawned = null;
        if (_registry.GetMultiplayerArenaObject(_item) is not { } template)
            return;
        SceneObject copy = TemplateLoader.Instantiate(template, World, _spawnPosition.Position, _spawnPosition.Rotation, _spawnPosition);
        float turn = _carScript is { Player: 2 } ? 180f : 0f;
        if (MathF.Abs(_rotation) > 0.1f)
            turn += _rotation;
        if (turn != 0f)
            copy.Transform.Rotation += turn;
        if (_connectToRigidBody != null)
        {
            FixedJoint joint = copy.AddComponent<FixedJoint>();
            joint.ConnectedBody = _connectToRigidBody;
            // Held where it was mounted, not pulled onto the body's centre.
            joint.ConnectedAnchor = _connectToRigidBody.Transform.InverseTransformPoint(copy.Transform.Position);
        }
        LastSpawned = copy;
    }
}
