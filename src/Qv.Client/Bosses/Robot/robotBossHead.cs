using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Bosses.Robot;

/// <summary>
/// The robot's head: turns contacts into damage on its <see cref="MasterComputer"/>. Which contacts count
/// depends on the mission's version: in version 1 only bullets hurt it, otherwise any part of a living
/// car but its driver's head.
/// </summary>
public sealed class robotBossHead : Component, ICollisionListener
{
    public const string BulletTag = "Bullet";

    /// <summary>Hidden model of the hurt effect (with a particle system); one copy is made and reused.</summary>
    public SceneObject? hurtEffect;
    public ParticleSystem? smallPieces;

    MasterComputer? _bossScript;
    ParticleSystem? _particleSystem;
    BaseScene? _sceneScript;

    /// <summary>The hurt effect's particles, parked far away between hits.</summary>
    public ParticleSystem? HurtParticles => _particleSystem;

    protected override void Start()
    {
        _sceneScript = World.FindObject(HelmetBehavior.SceneManagerName)?.GetComponent<BaseScene>();
        _bossScript = Object.GetComponentInParent<MasterComputer>();
        if (hurtEffect == null)
            return;
        hurtEffect.SetActive(false);
        SceneObject copy = TemplateLoader.Clone(hurtEffect, Transform);
        copy.SetActive(true);
        copy.Transform.Position = new Vector2(1000f, 0f);
        _particleSystem = copy.GetComponentInChildren<ParticleSystem>();
        _particleSystem?.Stop();
    }

    public void OnCollisionEnter(in Collision collision)
    {
        if (_bossScript == null || (_sceneScript?.roundOver ?? false))
            return;
        SceneObject other = collision.OtherObject;
        if (!Qualifies(other, RobotMission.CurrentVersion()))
            return;
        if (!_bossScript.TakeDamage())
            return;
        if (_particleSystem != null)
        {
            Vector2 at = other.Transform.Position;
            _particleSystem.Transform.Position = at + (Transform.Position - at) * 0.1f;
            _particleSystem.Play();
        }
        smallPieces?.Play();
    }

    /// <summary>Whether a contact with <paramref name="other"/> hurts the robot under mission version <paramref name="missionVersion"/>.</summary>
    public static bool Qualifies(SceneObject other, int missionVersion)
    {
        if (missionVersion == 1)
            return other.CompareTag(BulletTag);
        if (other.CompareTag(CarBehavior.HelmetTag))
            return false;
        // A car's parts hang under its root, which carries the car.
        CarBehavior? car = other.Transform.Parent?.Object.GetComponentInParent<CarBehavior>();
        return car is { alive: true, IsDestroyed: false };
    }
}
