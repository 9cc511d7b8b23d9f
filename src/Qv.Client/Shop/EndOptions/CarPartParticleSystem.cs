/*
 * Runs one looping particle emitter whose run time depends on a number of parts. OnCreate finds or
 * adds the particle system and the sucker on the same object and configures both. A caller sets
 * the colour, start position and target, then calls Emit, which starts playback and loads the
 * countdown that Update runs down before stopping the emitter.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.UI;
using Qv.Client.UI.Particles;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Shared.Config;
using Qv.Client.Screens.CarPartPools;

namespace Qv.Client.Shop.EndOptions;

/// <summary>
/// Car parts flying from a pool bar to a car: the emitter plays for a base time plus a little per part,
/// so a bigger gain visibly streams longer.
/// </summary>
public sealed class CarPartParticleSystem : Component
{
    public float _defaultDuration = 0.2f;
    public float _extraDurationPerPart = 0.1f;

    ParticleSystem? _particles;
    ParticleSucker? _sucker;
    float _remaining;

    public bool IsEmitting => _particles?.IsPlaying == true;

    public Color Colour => _particles?.StartColor ?? Color.White;

    /// <summary>
    /// Five parts give 0.2 + 0.1 * 5 = 0.7 s, and a count of zero still gives the base 0.2 s.
    /// </summary>
    public float EmitDuration(int count) => _defaultDuration + _extraDurationPerPart * count;

    protected override void OnCreate()
    {
        _particles = GetComponent<ParticleSystem>() ?? Object.AddComponent<ParticleSystem>();
        _particles.PlayOnStart = false;
        // Looping leaves the end of the stream to the countdown in Update.
        _particles.Looping = true;
        _particles.EmissionRate = 30f;
        _particles.SimulationSpace = ParticleSpace.World;
        _particles.MinLifetime = 0.6f;
        _particles.MaxLifetime = 0.9f;
        _particles.MinSpeed = 60f;
        _particles.MaxSpeed = 140f;
        _particles.MinSize = 14f;
        _particles.MaxSize = 20f;
        _particles.EmissionSpread = 180f;
        _particles.ParticleSprite = CarPartPoolBar.PartSprite(Color.White);
        _sucker = GetComponent<ParticleSucker>() ?? Object.AddComponent<ParticleSucker>();
        _sucker._speed = 900f;
    }

    public void SetRarity(LogicRarity rarity)
    {
        // The range test relies on the enum's order from Common to Legendary; a value outside it
        // keeps the previous colour.
        if (rarity < LogicRarity.Common || rarity > LogicRarity.Legendary || _particles == null)
            return;
        _particles.StartColor = HelperMethods.GetRarityColor(rarity);
    }

    public void Emit(int count)
    {
        if (_particles == null)
            return;
        _particles.Play();
        // Assigned, not added: a second call while playing restarts the countdown with the new
        // count.
        _remaining = EmitDuration(count);
    }

    public void SetPosition(Vector2 position) => _sucker?.UpdatePosition(position);

    public void SetTarget(Transform target) => _sucker?.SetTarget(target);

    protected override void Update()
    {
        if (_particles is not { IsPlaying: true })
            return;
        // Scaled time: a paused game holds the stream where it is.
        _remaining -= Clock.DeltaTime;
        if (_remaining <= 0f)
            _particles.Stop();
    }
}
