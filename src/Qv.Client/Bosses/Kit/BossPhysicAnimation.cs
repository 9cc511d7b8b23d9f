/*
 * Walks the bodies in turn, giving each a torque of mass × curve value × amount and yielding after
 * each push. The curve time moves on once per pass, by a single frame's share, so four bodies make
 * a cycle last about four times _length.
 */
using System.Collections;
using Qv.Engine.Physics;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Kit;

/// <summary>Torque pulses along a curve that shake jointed pieces, one body per frame.</summary>
public sealed class BossPhysicAnimation : BossComponent
{
    public RigidBody[] _targetRigidbodies = [];
    public float _length = 1f;
    public float _torgueAmount;
    public Curve _torgueCurve = Curve.Constant(1f);
    public int _repeats;

    protected override IEnumerator ComponentsCoroutine(float overrideDuration)
    {
        for (int cycle = 0; cycle < _repeats; cycle++)
        {
            float time = 0f;
            while (time < 1f)
            {
                time += Clock.DeltaTime / Math.Max(_length, 0.0001f);
                foreach (RigidBody body in _targetRigidbodies)
                {
                    if (body is { IsDestroyed: false })
                        body.AddTorque(body.Mass * _torgueCurve.Evaluate(time) * _torgueAmount);
                    yield return null;
                }
                // With no bodies the inner loop never yields, so this keeps a cycle spread over
                // frames.
                if (_targetRigidbodies.Length == 0)
                    yield return null;
            }
        }
        yield return null;
    }
}
