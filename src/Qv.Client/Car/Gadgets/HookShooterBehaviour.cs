/*
 * Repeats a throw for as long as the hook exists. HookRoutine places and activates the hook, calls
 * ShootHook, then polls until the hook has reported back through ReturnHook and the slash is no
 * longer running. What is left of the period is waited out before the next throw.
 */
using System.Collections;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car.Gadgets;

/// <summary>Throws its hook forwards at a steady rhythm, waiting for the hook and the slash to finish.</summary>
public sealed class HookShooterBehaviour : Component
{
    public const float PollSeconds = 0.25f;

    public CarBehavior? _carScript;
    public HookBehaviour? _hook;
    public float _startDelay = 2f;
    public float _time = 5f;
    public SceneObject? _hookArm;
    public SlashingBehaviour? _slashingBehaviour;
    public SceneObject? _shootDirectionReference;
    public bool _hookFlying;

    /// <summary>Throws made so far.</summary>
    public int Throws { get; private set; }

    public void ReturnHook() => _hookFlying = false;

    protected override void Start()
    {
        _hook?.Object.SetActive(false);
        _hookArm?.SetActive(false);
        StartRoutine(HookRoutine());
    }

    IEnumerator HookRoutine()
    {
        yield return Wait.Seconds(_startDelay);
        while (_hook != null)
        {
            _hook.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
            _hook.Object.SetActive(true);
            // The body is moved along with the transform, so that the throw starts at the shooter
            // and not where the hook last parked.
            if (_hook.GetComponent<Qv.Engine.Physics.RigidBody>() is { } body)
                body.Teleport(Transform.Position, Transform.Rotation);
            Transform reference = (_shootDirectionReference ?? Object).Transform;
            System.Numerics.Vector2 direction = reference.Right;
            // The red side throws along the negative right axis, which a mirrored car's world axis already is.
            if (_carScript?.Player != 1 && !reference.IsMirrored)
                direction = -direction;
            _hook.ShootHook(direction);
            Throws++;
            _hookFlying = true;
            _hookArm?.SetActive(true);
            // Counts down by polls: with _time at 5, a hook back after 12 polls (3 s) leaves 2 s
            // to wait. If the polls used up the whole period, the next throw follows after a
            // single yield.
            float remaining = _time;
            while (_hookFlying || (_slashingBehaviour?.IsRunning() ?? false))
            {
                yield return Wait.Seconds(PollSeconds);
                remaining -= PollSeconds;
            }
            _hookArm?.SetActive(false);
            if (remaining > 0f)
                yield return Wait.Seconds(remaining);
            else
                yield return null;
        }
    }
}
