using System.Collections;
using System.Numerics;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car.Scripts;

/// <summary>
/// Turns the car once into another car model: an anticipation, an optional full-screen moment with
/// the game frozen, then the match swaps the car for one drawn from <see cref="_possibleCars"/>.
/// </summary>
public sealed class CarTransformation : CarTriggerScript
{
    public const float NearCarDistance = 50f;
    public const float SpawnHeight = 15f;
    public static readonly Vector2 SpawnAreaSize = new(40f, 30f);

    public List<CarContentInfoScriptable> _possibleCars = new();

    /// <summary>Cars a template names by content number (a template cannot hold whole car records); added to <see cref="_possibleCars"/> at start.</summary>
    public List<int> _possibleCarIds = new();
    public LayerMask _layerMask;
    public bool _activateInstantly;
    public SceneObject? _transformationSprite;
    public ParticleSystem? _transformationEffect;
    public ParticleEffectID _transformEffect = ParticleEffectID.None;
    public ParticleEffectID _anticipationEffect = ParticleEffectID.None;
    public float _transformEffectDuration = 0.33f;
    public ObjectTemplate? _fullScreenEffect;
    public ParticleEffectID _finishingEffect = ParticleEffectID.None;
    public float _timeStopDuration = 1.5f;
    public float _finishEffectDuration = 0.2f;
    bool _activated;
    readonly List<Collider> _blocking = new();

    public bool Activated => _activated;

    protected override void Start()
    {
        if (_possibleCarIds.Count == 0)
            return;
        ResourceManagerMono registry = ResourceManagerMono.Require();
        foreach (int id in _possibleCarIds)
        {
            if (registry.GetCarContentInfo(id) is { } car)
                _possibleCars.Add(car);
            else
                Log.Error("#CarTransformation - No car record " + id);
        }
    }

    public override void Activate()
    {
        if (_activated || _carScript == null || _carScript.IsPodiumCar || !Object.ActiveInHierarchy)
            return;
        StartRoutine(Transformation(_carScript));
    }

    IEnumerator Transformation(CarBehavior car)
    {
        _activated = true;
        car.Match?.ShakeCamera(CarScriptShakes.Gentle);
        _transformationSprite?.SetActive(true);
        _transformationEffect?.Play();
        if (_anticipationEffect != ParticleEffectID.None && car.Body != null)
            CarEffects.Spawn(World, _anticipationEffect, car.Body.Position, car.Body.Transform);
        if (!_activateInstantly)
        {
            yield return Wait.Seconds(1f);
            while (!SpawnAreaFree(car))
                yield return Wait.Seconds(0.2f);
        }
        if (_transformEffect != ParticleEffectID.None && car.Body != null)
            CarEffects.Spawn(World, _transformEffect, car.Body.Position);
        if (_fullScreenEffect != null)
        {
            HidePictures();
            yield return Wait.Seconds(_transformEffectDuration);
            Clock clock = World.Clock;
            // The freeze gives back whatever ran before it (slow motion, say), not plain speed.
            float previousScale = clock.TimeScale;
            float previousStep = clock.FixedDeltaTime;
            clock.TimeScale = 0f;
            TemplateLoader.Instantiate(_fullScreenEffect, World);
            yield return Wait.RealSeconds(_timeStopDuration);
            // A pause taken during the freeze owns the clock now; leave it to the pause.
            if (clock.TimeScale == 0f && !(car.Match?.Paused ?? false))
            {
                clock.TimeScale = previousScale;
                clock.FixedDeltaTime = previousStep;
            }
            if (_finishingEffect != ParticleEffectID.None && car.Body != null)
                CarEffects.Spawn(World, _finishingEffect, car.Body.Position);
            yield return Wait.Seconds(_finishEffectDuration);
        }
        car.Match?.ShakeCamera(CarScriptShakes.Default);
        if (_possibleCars.Count == 0 || car.IsDestroyed || car.Body == null)
        {
            Log.Warning("#CarTransformation - Nothing to turn into");
            yield break;
        }
        CarContentInfoScriptable result = _possibleCars[GameRandom.Range(0, _possibleCars.Count)];
        car.Match?.TransformCar(car, result, car.Body.Position + new Vector2(0f, SpawnHeight));
    }

    // Free when no other car's body is near and nothing of the blocking layers fills the box above.
    bool SpawnAreaFree(CarBehavior car)
    {
        Vector2 at = Transform.Position;
        if (car.Match is { } match)
        {
            foreach (CarBehavior other in match.Cars)
            {
                if (other != car && !other.IsDestroyed && other.Body is { } body && Vector2.Distance(body.Position, at) < NearCarDistance)
                    return false;
            }
        }
        _blocking.Clear();
        PhysicsSystem.Of(World).Simulation.OverlapBox(at + new Vector2(0f, SpawnHeight), SpawnAreaSize, 0f, _layerMask, _blocking);
        return _blocking.Count == 0;
    }

    void HidePictures()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).Object.GetComponent<SpriteRenderer>() is { } picture)
                picture.Color = picture.Color.WithAlpha(0f);
        }
    }
}
