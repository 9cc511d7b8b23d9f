using System.Collections;
using System.Numerics;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Arena.Fields;

/// <summary>
/// Launches its body once, each time the object is enabled, after a delay: a random force (kept
/// towards the middle of the arena when asked) and a random torque; joints listed are released first.
/// </summary>
public sealed class SingleTimeForce : Component
{
    public enum Orientation
    {
        Global = 0,
        Object = 1,
        Custom = 2,
    }

    public Vector2 _minForce;
    public Vector2 _maxForce;
    public float _minTorgue;
    public float _maxTorque;
    public bool _tryKeepOnScreen;
    public float _delay;
    public Orientation _orientation = Orientation.Global;
    public SceneObject? _orientationAnchor;
    public Joint[] _detachJoints = [];

    protected override void OnEnable()
    {
        if (GetComponent<RigidBody>() is { } body)
            StartRoutine(Launch(body));
    }

    IEnumerator Launch(RigidBody body)
    {
        if (_delay > 0f)
            yield return Wait.Seconds(_delay);
        float fx = HorizontalForce(body.Position.X);
        foreach (Joint joint in _detachJoints)
            joint.Enabled = false;
        yield return null;
        float fy = GameRandom.Range(_minForce.Y, _maxForce.Y);
        Vector2 force = _orientation switch
        {
            Orientation.Object => Transform.Up * fy,
            Orientation.Custom when _orientationAnchor != null => _orientationAnchor.Transform.Up * fy,
            Orientation.Custom => Transform.Up * fy,
            _ => new Vector2(fx, fy),
        };
        body.AddForce(force * body.Mass);
        body.AddTorque(body.Mass * GameRandom.Range(_minTorgue, _maxTorque));
    }

    /// <summary>The horizontal launch; kept on screen, it points back to the middle and is strong near the edges.</summary>
    public float HorizontalForce(float x)
    {
        if (!_tryKeepOnScreen)
            return GameRandom.Range(_minForce.X, _maxForce.X);
        if (x < -220f)
            return _maxForce.X * 1.33f;
        if (x > 220f)
            return _minForce.X * 1.33f;
        return x < 0f ? GameRandom.Range(0f, _maxForce.X) : GameRandom.Range(_minForce.X, 0f);
    }
}
