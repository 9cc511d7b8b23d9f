/*
 * Pulls the robot's eye toward the player's driver head on each physics step until a hit switches
 * the pull off and shakes the eye with random kicks. MasterComputer starts the shake through
 * TakeDamage. Tracking, spring damping and the normal sprite come back only in OnEnable, not when
 * the shake ends.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Robot;

/// <summary>The robot's eye: a body on a spring that keeps pulling toward the player's driver head, and shakes when the robot is hit.</summary>
public sealed class robotBossEye : Component
{
    public Sprite? normalSprite;
    public Sprite? damagedSprite;

    SpriteRenderer? _renderer;
    SpringJoint? _joint;
    RigidBody? _rigidBody;
    BaseScene? _sceneScript;
    bool _trackingPlayer;

    public bool IsTracking => _trackingPlayer;

    protected override void OnCreate()
    {
        _renderer = GetComponent<SpriteRenderer>();
        _joint = GetComponent<SpringJoint>();
        _rigidBody = GetComponent<RigidBody>();
    }

    protected override void Start() => _sceneScript = World.FindObject(HelmetBehavior.SceneManagerName)?.GetComponent<BaseScene>();

    protected override void OnEnable()
    {
        if (_joint != null)
            _joint.DampingRatio = 0.5f;
        _trackingPlayer = true;
        ShowSprite(normalSprite);
    }

    protected override void FixedUpdate()
    {
        // The head is looked up on each step, so a replaced car is followed; without one, only the
        // spring acts.
        if (!_trackingPlayer || _rigidBody == null || RobotTargets.PlayerHead(_sceneScript) is not { } playerHead)
            return;
        // The negative factor turns the offset toward the player: a head 10 units to the right
        // gives -10 * -200 = +2000, times mass and step time. Distance strengthens the pull.
        Vector2 pull = (Transform.Position - playerHead.Position) * _rigidBody.Mass * -200f * Clock.DeltaTime;
        _rigidBody.AddForce(pull);
    }

    /// <summary>
    /// Calls are not merged: a second one during a shake adds its own kicks.
    /// </summary>
    public void TakeDamage() => StartRoutine(Shake());

    IEnumerator Shake()
    {
        _trackingPlayer = false;
        ShowSprite(damagedSprite);
        if (_joint != null)
            _joint.DampingRatio = 0f;
        // Twenty kicks 0.17 seconds apart last about 3.4 seconds.
        for (int n = 0; n < 20; n++)
        {
            if (_rigidBody != null)
            {
                // Scaling by mass keeps the jolt equal for light and heavy eyes.
                float f = _rigidBody.Mass * 200f;
                _rigidBody.AddForce(new Vector2(GameRandom.Range(-f, f), GameRandom.Range(-f, f)), ForceMode.Impulse);
            }
            yield return Wait.Seconds(0.17f);
        }
    }

    /// <summary>The stare of a beaten robot: back to the socket's centre, held still, damaged.</summary>
    public void StartDeathStare()
    {
        if (Transform.Parent is { } socket)
            Transform.Position = socket.Position;
        // A kinematic body ignores forces, so neither spring nor kicks move it.
        if (_rigidBody != null)
            _rigidBody.Type = BodyType.Kinematic;
        ShowSprite(damagedSprite);
    }

    void ShowSprite(Sprite? sprite)
    {
        // A missing sprite leaves the current one showing.
        if (_renderer != null && sprite != null)
            _renderer.Sprite = sprite;
    }
}
