using System.Collections;
using System.Numerics;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Bosses.Robot;

/// <summary>A robot saw on its arm: pulled toward the player's driver head, or swinging left and right while it is active.</summary>
public sealed class RobotBossSawblade : Component
{
    public float force = 44444f;

    /// <summary>The push of a free swing, per second of the push; the set-up scales it to the saw's mass.</summary>
    public float swingForce = 3444444f;
    public SawMode mode = SawMode.tracking;
    public bool _isActive;

    RigidBody? _rigidBody;
    BaseScene? _sceneScript;

    protected override void OnCreate() => _rigidBody = GetComponent<RigidBody>();

    protected override void Start()
    {
        _isActive = true;
        _sceneScript = World.FindObject(HelmetBehavior.SceneManagerName)?.GetComponent<BaseScene>();
        if (mode == SawMode.swingFreely)
            StartRoutine(Swing());
    }

    public void ToggleMoving(bool toggle) => _isActive = toggle;

    protected override void FixedUpdate()
    {
        if (mode != SawMode.tracking || !_isActive || _rigidBody == null || RobotTargets.PlayerHead(_sceneScript) is not { } target)
            return;
        _rigidBody.AddForce((target.Position - _rigidBody.Position) * force * Clock.DeltaTime);
    }

    // Each push lasts a second: m climbs to 2 and falls back at 2 per second.
    IEnumerator Swing()
    {
        if (!_isActive)
            yield break;
        while (true)
        {
            float m = 0f;
            while (m < 2f)
            {
                m += 2f * Clock.DeltaTime;
                _rigidBody?.AddForce(-Vector2.UnitX * Clock.DeltaTime * swingForce);
                yield return null;
            }
            while (m > 0f)
            {
                m -= 2f * Clock.DeltaTime;
                _rigidBody?.AddForce(Vector2.UnitX * Clock.DeltaTime * swingForce);
                yield return null;
            }
            yield return null;
            if (!_isActive)
                yield break;
        }
    }
}
