using System.Numerics;
using Qv.Client.Content;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Car;

/// <summary>
/// The dust and spark effects of one tyre: dust trails behind a rolling tyre, skid sparks fly when it
/// spins faster than it rolls, ice sparks on ice, and a winter tyre glitters on ice. The effects hang
/// under the car's root (so they stay level and go with the car) and follow the tyre every frame.
/// </summary>
sealed class TyreEffects
{
    const float DeadZone = 0.1f;

    /// <summary>Seconds a tyre may be off the ground before its effects stop.</summary>
    const float OffGroundGrace = 0.15f;

    // Dust flies up and away from the driving direction: toward +x while the control is positive.
    const float DustRightAngle = 30f;
    const float DustLeftAngle = 150f;

    readonly TyreBehaviour _tyre;
    readonly Transform _root;
    readonly float _radius;
    readonly float _sparkScale;
    readonly AssetStore? _assets;
    readonly ResourceManagerMono? _registry;
    ParticleSystem? _dust;
    float _dustPerUnit;
    ParticleSystem? _sparksLeft;
    ParticleSystem? _sparksRight;
    ParticleSystem? _iceSparksLeft;
    ParticleSystem? _iceSparksRight;
    bool _iceSparksMade;
    ParticleSystem? _winterIce;

    TyreEffects(TyreBehaviour tyre, Transform root, AssetStore? assets, ResourceManagerMono? registry)
    {
        _tyre = tyre;
        _root = root;
        _radius = tyre.Radius;
        _sparkScale = Math.Clamp(_radius / 5f, 1f, 2f);
        _assets = assets;
        _registry = registry;
    }

    public ParticleSystem? Dust => _dust;
    public ParticleSystem? SparksLeft => _sparksLeft;
    public ParticleSystem? SparksRight => _sparksRight;
    public ParticleSystem? IceSparksLeft => _iceSparksLeft;
    public ParticleSystem? IceSparksRight => _iceSparksRight;
    public ParticleSystem? WinterIce => _winterIce;

    /// <summary>Makes the dust and skid sparks of <paramref name="theme"/>'s arena look.</summary>
    public static TyreEffects Create(TyreBehaviour tyre, ResourceManagerMono? registry, Transform root, LevelTheme theme)
    {
        World world = tyre.World;
        var effects = new TyreEffects(tyre, root, world.GetSystem<AssetStore>(), registry);
        SagaThemeScriptable? record = registry?.GetSagaTheme(theme) ?? registry?.GetSagaTheme(LevelTheme.Default);
        ArenaMaterialScriptable? material = record == null ? null : registry!.GetArenaMaterial(record.ArenaMaterialID);
        if (material == null)
            return effects;
        effects._sparksLeft = effects.Make(material.TyreSparks, root, mirror: false, effects._sparkScale);
        effects._sparksRight = effects.Make(material.TyreSparks, root, mirror: true, effects._sparkScale);
        float d = MathF.Max(effects._radius / 5f, 1f);
        if (effects.Make(material.TyreDust, root, mirror: false, d) is { } dust)
        {
            // The template's rate is per unit the tyre travels; bigger tyres throw fewer, longer-lived puffs.
            effects._dustPerUnit = dust.EmissionRate * 0.2f / d;
            dust.EmissionRate = 0f;
            dust.MinLifetime *= 0.5f * d;
            dust.MaxLifetime *= 0.5f * d;
            effects._dust = dust;
        }
        return effects;
    }

    // A copy of the effect's blue template under the parent; "mirror" makes it throw the other way in the world.
    ParticleSystem? Make(ParticleEffectID id, Transform parent, bool mirror, float scale)
    {
        if (_assets == null || id == ParticleEffectID.None || _registry?.GetParticleEffectInfo(id)?.BluePrefab(_assets) is not { } template)
            return null;
        SceneObject copy = TemplateLoader.Instantiate(template, _tyre.World, _tyre.Transform.Position, 0f, parent);
        // The root of player 2's car is mirrored: the left copy mirrors back so both sides throw alike.
        float side = parent.IsMirrored ^ mirror ? -1f : 1f;
        copy.Transform.LocalScale = new Vector2(side * scale, scale);
        ParticleSystem? system = copy.GetComponent<ParticleSystem>();
        if (system != null && system.SimulationSpace == ParticleSpace.World)
        {
            system.MinSize *= scale;
            system.MaxSize *= scale;
        }
        return system;
    }

    /// <summary>Every frame: follow the tyre and show what its spin and contact call for.</summary>
    public void Update(float control, float now)
    {
        Vector2 position = _tyre.Transform.Position;
        if (_winterIce is { IsPlaying: true } && now - _tyre.LastTimeOnIce > TyreBehaviour.IceBoostSeconds)
            _winterIce.Stop();
        float speed = _tyre.Speed;
        if (_dust != null)
            _dust.EmissionRate = _dustPerUnit * speed;

        if (!_tyre.isGrounded() && now - _tyre.LastTimeOnGround >= OffGroundGrace)
        {
            Switch(_sparksLeft, false);
            Switch(_sparksRight, false);
            Switch(_dust, false);
        }
        else if (control > DeadZone)
        {
            Switch(_sparksRight, speed < _tyre.ExpectedGroundSpeed);
            Switch(_sparksLeft, false);
            AimDust(DustRightAngle);
        }
        else if (control < -DeadZone)
        {
            Switch(_sparksLeft, speed < _tyre.ExpectedGroundSpeed);
            Switch(_sparksRight, false);
            AimDust(DustLeftAngle);
        }
        else
        {
            Switch(_sparksLeft, false);
            Switch(_sparksRight, false);
            Switch(_dust, false);
        }
        UpdateIceSparks(control, position);
        // After the switches, so a system switched on this frame starts at the tyre.
        Place(_sparksLeft, position);
        Place(_sparksRight, position);
        Place(_iceSparksLeft, position);
        Place(_iceSparksRight, position);
        Place(_dust, position - new Vector2(0f, _radius));
    }

    void UpdateIceSparks(float control, Vector2 position)
    {
        bool onIce = _tyre.IsOnIce;
        if (onIce && !_iceSparksMade && MathF.Abs(control) > DeadZone)
        {
            _iceSparksMade = true;
            _iceSparksLeft = Make(ParticleEffectID.TyreSparksIce, _root, mirror: false, _sparkScale);
            _iceSparksRight = Make(ParticleEffectID.TyreSparksIce, _root, mirror: true, _sparkScale);
            Place(_iceSparksLeft, position);
            Place(_iceSparksRight, position);
        }
        Switch(_iceSparksRight, onIce && control > DeadZone);
        Switch(_iceSparksLeft, onIce && control < -DeadZone);
    }

    /// <summary>A winter tyre touched ice: its glitter plays, made on the first touch.</summary>
    public void TouchedIce(bool winterTyre)
    {
        if (!winterTyre)
            return;
        _winterIce ??= Make(ParticleEffectID.WinterTyreIceEffect, _tyre.Transform, mirror: false, _sparkScale);
        _winterIce?.Play();
    }

    /// <summary>The tyre broke off: dust and skid sparks stop.</summary>
    public void Stop()
    {
        Switch(_dust, false);
        Switch(_sparksLeft, false);
        Switch(_sparksRight, false);
    }

    /// <summary>Both skid sparks lose any rotation they were given.</summary>
    public void Straighten()
    {
        if (_sparksLeft != null)
            _sparksLeft.Transform.LocalRotation = 0f;
        if (_sparksRight != null)
            _sparksRight.Transform.LocalRotation = 0f;
    }

    public void Destroy()
    {
        if (_dust is { IsDestroyed: false })
            _dust.Object.Destroy();
    }

    void AimDust(float worldAngle)
    {
        if (_dust == null)
            return;
        // Angles turn with the mirroring of the car's root.
        _dust.EmissionAngle = _dust.Transform.IsMirrored ? 180f - worldAngle : worldAngle;
        Switch(_dust, true);
    }

    // A system that neither emits nor shows a particle has nothing to place: it rides on the car's root
    // until it is switched on again.
    static void Place(ParticleSystem? system, Vector2 position)
    {
        if (system is { IsDestroyed: false, IsAlive: true })
            system.Transform.Position = position;
    }

    static void Switch(ParticleSystem? system, bool on)
    {
        if (system == null || system.IsDestroyed || system.IsPlaying == on)
            return;
        if (on)
            system.Play();
        else
            system.Stop();
    }
}
