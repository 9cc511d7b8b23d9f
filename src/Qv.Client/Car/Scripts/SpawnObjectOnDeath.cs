using System.Numerics;
using Qv.Client.Content;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>When its car dies, leaves a shared arena object behind, flung off, and hides the listed parts.</summary>
public sealed class SpawnObjectOnDeath : Component
{
    [Dependency] ResourceManagerMono _registry = null!;

    public CarBehavior? _carScript;
    public ObjectSpawner.Spawnable _objectToSpawn;
    public List<SceneObject> _carPartsToDisable = new();
    public Vector2 _boostForce;
    public bool _hasSpawned;

    /// <summary>The object left behind; none before the death or when the registry had no template.</summary>
    public SceneObject? Spawned { get; private set; }

    protected override void Update()
    {
        if (_hasSpawned || _carScript == null || _carScript.alive)
            return;
        _hasSpawned = true;
        if (_registry.GetMultiplayerArenaObject(_objectToSpawn) is { } template)
        {
            Spawned = TemplateLoader.Instantiate(template, World, Transform.Position, 0f);
            if (Spawned.GetComponent<RigidBody>() is { } body)
                body.AddForce(_boostForce * body.Mass, ForceMode.Impulse);
        }
        foreach (SceneObject part in _carPartsToDisable)
            part.SetActive(false);
    }
}
