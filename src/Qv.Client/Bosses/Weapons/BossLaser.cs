/*
 * Fires a straight laser built from a template. Start creates the laser under the weapon, takes
 * its parts from BossLaserComponent and switches off the beam and its trigger. Activate starts
 * Fire, which plays the warm-up, turns both on and calls Reach each frame until the time is up,
 * then turns them off again. Reach moves the end point and resizes the trigger to the first
 * obstacle.
 */
using System.Collections;
using System.Numerics;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Weapons;

/// <summary>A beam down the weapon's axis after a warm-up, stopped by the first obstacle, harmful for a while.</summary>
public sealed class BossLaser : BossWeapon
{
    /// <summary>
    /// The layers whose solid colliders stop the beam.
    /// </summary>
    public LayerMask _layerMask = LayerMask.All;
    public float _distance = 333f;
    public float _warmUpTime = 1f;
    public float _duration = 3f;
    public ObjectTemplate? _bossLaserPrefab;

    /// <summary>The laser template by resource path, for weapons written as data.</summary>
    public string _bossLaserPrefabPath = "";

    SceneObject? _laserObject;
    Transform? _startPoint;
    Transform? _endPoint;
    BoxCollider? _boxCollider2D;
    SceneObject? _beam;
    ParticleGroup? _anticipation;
    Routine? _routine;

    public Transform? EndPoint => _endPoint;

    public BoxCollider? BoxCollider => _boxCollider2D;

    public SceneObject? Beam => _beam;

    protected override void Start()
    {
        ObjectTemplate? template = WeaponKit.Template(World, _bossLaserPrefab, _bossLaserPrefabPath);
        if (template == null)
            return;
        _laserObject = TemplateLoader.Instantiate(template, World, Transform.Position, Transform.Rotation, Transform);
        // Without this component the start and end points stay null, and Fire then ends before it
        // shows anything.
        if (_laserObject.GetComponent<BossLaserComponent>() is not { } parts)
            return;
        _startPoint = parts.StartPoint;
        _endPoint = parts.EndPoint;
        _boxCollider2D = parts.BoxCollider;
        _beam = parts.Beam;
        _anticipation = new ParticleGroup(parts.Anticipation);
        _beam?.SetActive(false);
        if (_boxCollider2D != null)
            _boxCollider2D.Enabled = false;
    }

    public override void Activate() => _routine = StartRoutine(Fire());

    IEnumerator Fire()
    {
        if (_startPoint == null || _endPoint == null)
            yield break;
        _anticipation?.Play();
        yield return Wait.Seconds(_warmUpTime);
        _anticipation?.Stop();
        // No yield lies between this and the first Reach, so the trigger has its proper length
        // before a frame passes with it on, provided _duration is above zero.
        if (_boxCollider2D != null)
            _boxCollider2D.Enabled = true;
        _beam?.SetActive(true);
        float t = 0f;
        while (t < _duration)
        {
            // Repeated each frame, because the boss may turn or an obstacle may move while the
            // beam is on.
            Reach();
            t += Clock.DeltaTime;
            yield return null;
        }
        if (_boxCollider2D != null)
            _boxCollider2D.Enabled = false;
        _beam?.SetActive(false);
    }

    void Reach()
    {
        if (_startPoint == null || _endPoint == null)
            return;
        Vector2 start = _startPoint.Position;
        Vector2 down = -_startPoint.Up;
        // Triggers are passed over, so the beam's own trigger can't cut it short.
        Vector2 end = PhysicsSystem.Of(World).Simulation.Raycast(start, down, _distance, _layerMask, out RayHit hit, hitTriggers: false)
            ? hit.Point
            : start - _startPoint.Up * _distance;
        _endPoint.Position = end;
        if (_boxCollider2D != null)
        {
            float d = Vector2.Distance(start, end);
            // Width and sideways offset stay as the template has them. The box hangs down from the
            // start point: a beam of 100 gets length 100 and centre -50, and so covers 0 to -100.
            _boxCollider2D.Size = new Vector2(_boxCollider2D.Size.X, d);
            _boxCollider2D.Offset = new Vector2(_boxCollider2D.Offset.X, -d / 2f);
        }
    }
}
