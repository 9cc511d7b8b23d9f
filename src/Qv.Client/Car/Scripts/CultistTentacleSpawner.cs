using System.Collections;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car.Scripts;

/// <summary>
/// A portal that sends out a fan of tentacles in waves while its car lives; a telegraph shows a
/// little before each wave.
/// </summary>
public sealed class CultistTentacleSpawner : Component
{
    public CarBehavior? _carScript;
    public List<RigidBody> _freezeRigidBodies = new();
    public ObjectTemplate? _tentaclePrefab;
    public float _timeBetween = 7f;
    public float _spawnRate = 0.25f;
    public int _amount = 10;
    public float _angle = 90f;
    public float _telegraphTime = 2f;
    public ParticleSystem? _portalParticles;
    public ParticleSystem? _telegraphParticles;

    /// <summary>Tentacles sent out so far.</summary>
    public int Spawned { get; private set; }

    protected override void Start() => StartRoutine(Waves());

    /// <summary>Pins the listed bodies in place (or lets them go); meant for the car's animation.</summary>
    public void FreezeCar(bool value)
    {
        foreach (RigidBody body in _freezeRigidBodies)
            body.Type = value ? BodyType.Static : BodyType.Dynamic;
    }

    public void PlayTelegraphParticles() => _telegraphParticles?.Play();

    IEnumerator Waves()
    {
        while (true)
        {
            StartRoutine(TelegraphAfter(_timeBetween - _telegraphTime));
            yield return Wait.Seconds(_timeBetween);
            CarEffects.PlayWithChildren(_portalParticles, true);
            if (_carScript is { alive: false })
                yield break;
            for (int i = 0; i < _amount; i++)
            {
                float r = GameRandom.Range(0f, _angle);
                if (_tentaclePrefab != null)
                {
                    TemplateLoader.Instantiate(_tentaclePrefab, World, Transform.Position, Transform.Rotation + r - _angle / 2f, Transform);
                    Spawned++;
                }
                yield return Wait.Seconds(_spawnRate);
            }
        }
    }

    IEnumerator TelegraphAfter(float seconds)
    {
        if (seconds > 0f)
            yield return Wait.Seconds(seconds);
        PlayTelegraphParticles();
    }
}
