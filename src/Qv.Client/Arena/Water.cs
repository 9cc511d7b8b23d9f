using System.Numerics;
using Qv.Client.App;
using Qv.Client.UI.Particles;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Client.Content;

namespace Qv.Client.Arena;

/// <summary>
/// A liquid's trigger area: bodies inside get sluggish (their velocity is damped every physics step and
/// their spin dragged) and a body falling in throws a splash. Whether a car or a driver is lost in
/// it is for the tyres and the driver head to decide.
/// </summary>
public sealed class Water : Component, ITriggerListener
{
    public const string LevelTag = "Level";

    public SceneObject? splashParticleSystemWater;
    public SceneObject? splashParticleSystemAcid;
    public SceneObject? splashParticleSystemPumpkinjuice;
    public SceneObject? splashParticleSystemLava;
    public SceneObject? splashParticleSystemOil;
    public float maxSplashIntensity = 2f;
    public float minSplashIntensity = 0.4f;
    public float velocityFactor = 0.9f;
    public float angularDragInWater = 10f;
    public float defaultAngularDrag = 0.05f;

    // Both cars and their drivers may splash at once: the pool starts that big, so a round in play
    // does not clone splashes.
    const int SplashesMadeAtStart = 4;

    readonly List<ParticleSystemWrapper> _splashPool = new();
    readonly List<ParticleSystemWrapper> _playing = new(SplashesMadeAtStart);
    readonly List<(Vector2 Position, float Intensity)> _earlySplashes = new();
    SceneObject? _selectedParticleSystem;
    bool _started;
    int _floatingVehicleLayerMask = GameLayers.FloatingVehicle;

    protected override void OnCreate()
    {
        int layer = World.Layers.IndexOf("FloatingVehicle");
        if (layer >= 0)
            _floatingVehicleLayerMask = layer;
        // The templates are parts of the liquid that show only as splashes.
        foreach (SceneObject? splash in new[] { splashParticleSystemWater, splashParticleSystemAcid, splashParticleSystemPumpkinjuice, splashParticleSystemLava, splashParticleSystemOil })
            splash?.SetActive(false);
    }

    protected override void Start()
    {
        WaterType liquid = World.FindComponent<Arena>()?.suddenDeathWaterType ?? WaterType.Water;
        _selectedParticleSystem = liquid switch
        {
            WaterType.Acid => splashParticleSystemAcid,
            WaterType.PumpkinJuice => splashParticleSystemPumpkinjuice,
            WaterType.Lava => splashParticleSystemLava,
            WaterType.Oil => splashParticleSystemOil,
            _ => splashParticleSystemWater,
        };
        _started = true;
        if (_selectedParticleSystem != null)
        {
            while (_splashPool.Count < SplashesMadeAtStart && MakeSplash() is not null)
            {
            }
            foreach (ParticleSystemWrapper splash in _splashPool)
                splash.Object.SetActive(false);
        }
        foreach ((Vector2 position, float intensity) in _earlySplashes)
            PlaySplash(position, intensity);
        _earlySplashes.Clear();
    }

    /// <summary>The splash strength of a body entering at <paramref name="speed"/>: speed x mass x 0.02, within the bounds.</summary>
    public float SplashIntensity(float speed, float mass) => Math.Clamp(speed * mass * 0.02f, minSplashIntensity, maxSplashIntensity);

    public void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<RigidBody>() is not { } body || BelongsToLevel(body.Object))
            return;
        body.AngularDrag = angularDragInWater;
        if (body.Object.Layer == _floatingVehicleLayerMask)
            return;
        PlaySplash(body.Position, SplashIntensity(body.Velocity.Length(), body.Mass));
    }

    public void OnTriggerStay(Collider other)
    {
        if (other.GetComponent<RigidBody>() is { } body)
            body.Velocity *= velocityFactor;
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<RigidBody>() is { } body)
            body.AngularDrag = defaultAngularDrag;
    }

    static bool BelongsToLevel(SceneObject part)
    {
        for (Transform? t = part.Transform; t != null; t = t.Parent)
        {
            if (t.Object.CompareTag(LevelTag))
                return true;
        }
        return false;
    }

    // A splash plays from the pool, and goes back to it in the first frame after its last particle.
    void PlaySplash(Vector2 position, float intensity)
    {
        if (!_started)
        {
            _earlySplashes.Add((position, intensity));
            return;
        }
        if (_selectedParticleSystem == null)
            return;
        ParticleSystemWrapper? splash = TakeSplash();
        if (splash == null)
            return;
        splash.Init(_selectedParticleSystem, false, 0f, false, 0f, intensity);
        splash.Emit(position);
        _playing.Add(splash);
    }

    protected override void Update()
    {
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            ParticleSystemWrapper splash = _playing[i];
            if (splash.IsDestroyed || splash.Emitter is not { IsDestroyed: false })
            {
                _playing.RemoveAt(i);
            }
            else if (!splash.IsPlaying)
            {
                splash.Object.SetActive(false);
                _playing.RemoveAt(i);
            }
        }
    }

    ParticleSystemWrapper? TakeSplash()
    {
        foreach (ParticleSystemWrapper pooled in _splashPool)
        {
            if (!pooled.IsDestroyed && !pooled.Object.ActiveSelf)
            {
                pooled.Object.SetActive(true);
                return pooled;
            }
        }
        return MakeSplash();
    }

    ParticleSystemWrapper? MakeSplash()
    {
        SceneObject holder = World.CreateObject("Splash");
        holder.Transform.SetParent(Transform, false);
        ParticleSystemWrapper splash = holder.AddComponent<ParticleSystemWrapper>();
        splash.Init(_selectedParticleSystem!, false, 0f, false, 0f, 1f);
        if (splash.Emitter == null)
        {
            holder.Destroy();
            return null;
        }
        _splashPool.Add(splash);
        return splash;
    }
}
