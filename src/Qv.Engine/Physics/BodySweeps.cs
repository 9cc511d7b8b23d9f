using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using NativeSettings = nkast.Aether.Physics2D.Settings;

namespace Qv.Engine.Physics;

/// <summary>
/// Continuous collision for fast and continuous dynamic bodies, done by our layer instead of Aether's
/// time-of-impact pass (which makes two new distance proxies for every contact of such a body it looks at,
/// every sub-step). Each sub-step, the body's motion from its pose before to its pose after is swept against
/// the solid fixtures its path's box meets, with the fixtures' kept proxies; if it hit one on the way, it is
/// put back where it first touched, still moving, and the world then updates its contacts once more (a step of
/// no time), so the impact begins in this step as with Aether's sweep; the solver's ordinary contact stops the
/// body in the next sub-step. A thin wall is therefore never passed through.
/// </summary>
internal sealed class BodySweeps
{
    private struct Start
    {
        public RigidBody Body;
        public AVec Center;
        public float Angle;
    }

    private readonly Func<Fixture, Fixture, bool> _notIgnored;
    private readonly QueryReportFixtureDelegate _collect;
    private readonly List<Start> _starts = new();
    private readonly List<ColliderFixture> _candidates = new();
    // Passed by reference to the time of impact, so not readonly.
    private TOIInput _input = new();
    private Body? _body;
    private int _stamp;

    public BodySweeps(Func<Fixture, Fixture, bool> notIgnored)
    {
        _notIgnored = notIgnored;
        _collect = Collect;
    }

    /// <summary>Before a sub-step: where each body chosen for sweeping starts.</summary>
    public void Begin(List<RigidBody> bodies)
    {
        _starts.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody body = bodies[i];
            Body? native = body.Native;
            if (!body.Swept || native == null || !native.Enabled || !native.Awake)
                continue;
            _starts.Add(new Start { Body = body, Center = native.WorldCenter, Angle = native.Rotation });
        }
    }

    /// <summary>After the sub-step: a body that met something on its way goes back to where it first touched; true if any did.</summary>
    public bool Finish(World world)
    {
        bool moved = false;
        for (int i = 0; i < _starts.Count; i++)
        {
            Start start = _starts[i];
            Body? body = start.Body.Native;
            if (body == null || !body.Enabled)
                continue;
            AVec center = body.WorldCenter;
            float angle = body.Rotation;
            if (center == start.Center && angle == start.Angle)
                continue;
            var sweep = new Sweep
            {
                LocalCenter = body.LocalCenter,
                C0 = start.Center,
                C = center,
                A0 = start.Angle,
                A = angle,
            };
            if (!SweptBox(body, ref sweep, out AABB box))
                continue;
            _body = body;
            _stamp = ColliderFixture.NextStamp();
            _candidates.Clear();
            world.QueryAABB(_collect, ref box);
            float first = FirstTouch(body, ref sweep, in box);
            _candidates.Clear();
            _body = null;
            if (first < 1f)
            {
                sweep.GetTransform(out Transform at, first);
                body.SetTransform(at.p, start.Angle + (angle - start.Angle) * first);
                moved = true;
            }
        }
        _starts.Clear();
        return moved;
    }

    /// <summary>
    /// Whether, after touching at <paramref name="t"/>, the body goes on into the other shape (by more than the
    /// solver's slop) rather than along it: a body sliding on the ground touches it anew every sub-step and
    /// is left to the solver, while one that hits it is put back.
    /// </summary>
    private static bool HeadsInto(ref Sweep sweep, float t, DistanceProxy own, DistanceProxy other, in Transform otherTransform)
    {
        sweep.GetTransform(out Transform at, t);
        var input = new DistanceInput
        {
            ProxyA = own,
            ProxyB = other,
            TransformA = at,
            TransformB = otherTransform,
            UseRadii = false,
        };
        Distance.ComputeDistance(out DistanceOutput output, out _, input);
        AVec normal = output.PointB - output.PointA;
        float length = normal.Length();
        if (!(length > NativeSettings.Epsilon))
            return true;
        AVec rest = (sweep.C - sweep.C0) * (1f - t);
        return (rest.X * normal.X + rest.Y * normal.Y) / length > NativeSettings.LinearSlop;
    }

    /// <summary>The box around the body's solid shapes at both ends of the sub-step.</summary>
    private static bool SweptBox(Body body, ref Sweep sweep, out AABB box)
    {
        box = default;
        bool any = false;
        sweep.GetTransform(out Transform from, 0f);
        sweep.GetTransform(out Transform to, 1f);
        for (int f = 0; f < body.FixtureList.Count; f++)
        {
            Fixture fixture = body.FixtureList[f];
            if (fixture.IsSensor || fixture is not ColliderFixture)
                continue;
            for (int child = 0; child < fixture.Shape.ChildCount; child++)
            {
                fixture.Shape.ComputeAABB(out AABB a, ref from, child);
                fixture.Shape.ComputeAABB(out AABB b, ref to, child);
                a.Combine(ref b);
                if (any)
                    box.Combine(ref a);
                else
                    box = a;
                any = true;
            }
        }
        return any;
    }

    private bool Collect(Fixture found)
    {
        if (found is not ColliderFixture other || other.Stamp == _stamp)
            return true;
        other.Stamp = _stamp;
        if (other.IsSensor || other.Body == _body || !other.Body.Enabled)
            return true;
        _candidates.Add(other);
        return true;
    }

    /// <summary>The earliest time (0..1) in the sub-step at which the body touches a candidate on its way, or 1.</summary>
    private float FirstTouch(Body body, ref Sweep sweep, in AABB box)
    {
        float first = 1f;
        for (int c = 0; c < _candidates.Count; c++)
        {
            ColliderFixture other = _candidates[c];
            Body otherBody = other.Body;
            // The other body is taken where it ended the sub-step.
            var still = new Sweep
            {
                LocalCenter = otherBody.LocalCenter,
                C0 = otherBody.WorldCenter,
                C = otherBody.WorldCenter,
                A0 = otherBody.Rotation,
                A = otherBody.Rotation,
            };
            otherBody.GetTransform(out Transform otherTransform);
            for (int f = 0; f < body.FixtureList.Count; f++)
            {
                if (body.FixtureList[f] is not ColliderFixture own || own.IsSensor)
                    continue;
                if (!TriggerOverlaps.PairCollides(own, other) || !_notIgnored(own, other))
                    continue;
                for (int childB = 0; childB < other.ShapeProxies.Length; childB++)
                {
                    if (other.ShapeProxies.Length > 1)
                    {
                        other.Shape.ComputeAABB(out AABB piece, ref otherTransform, childB);
                        AABB swept = box;
                        if (!AABB.TestOverlap(ref piece, ref swept))
                            continue;
                    }
                    for (int childA = 0; childA < own.ShapeProxies.Length; childA++)
                    {
                        _input.ProxyA = own.ShapeProxies[childA];
                        _input.ProxyB = other.ShapeProxies[childB];
                        _input.SweepA = sweep;
                        _input.SweepB = still;
                        _input.TMax = 1f;
                        TimeOfImpact.CalculateTimeOfImpact(out TOIOutput output, ref _input);
                        // Touching at the very start is the solver's ordinary contact, which it has already seen.
                        if (output.State != TOIOutputState.Touching || !(output.T > 0f) || output.T >= first)
                            continue;
                        if (HeadsInto(ref sweep, output.T, own.ShapeProxies[childA], other.ShapeProxies[childB], in otherTransform))
                            first = output.T;
                    }
                }
            }
        }
        return first < 1f - 10f * NativeSettings.Epsilon ? first : 1f;
    }
}
