using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using static Qv.Engine.Physics.NativeInternals;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Qv.Engine.Physics;

/// <summary>
/// Aether's continuous pass computes a time of impact for every contact of a swept body whose boxes
/// overlap, and each computation makes two new copies of the shapes' outlines. Most of those pairs are
/// nowhere near touching within the step (a stream of bullets, a car's own helmet and tyres), and for
/// them Aether finds "no impact", which changes nothing. Right before the pass, this holds back the
/// pairs that provably cannot come within Aether's touching distance during the step: their centres'
/// closest approach over the step, less the shapes' reach around them, is past that distance. A held
/// pair is given back as soon as Aether would look at it again (one of its bodies took part in a time
/// of impact and moved), and all are given back when the step ends, so Aether sees every pair it
/// would have seen, with the same sweeps, in the same order.
/// </summary>
/// <remarks>
/// A pair the bound cannot settle has its time of impact worked out here, by Aether's own computation
/// over the same sweeps with the fixtures' kept proxies (which make nothing): where Aether's first look
/// would find no impact within the step, it is held back too, and Aether never copies its outlines.
/// <para>
/// A shot (a free body marked continuous) that really hits something within the step is stopped here too:
/// it is put where it stands at the time of impact, as Aether's own pass would (against a moving body,
/// where it then stands on that body, which goes on to the end of the step), and the contact is updated
/// there, so the hit begins in this step at the same place on what it hit; the pair then stays out of
/// Aether's pass (whose sub-step copies both outlines and makes a list) and the next step's solve
/// resolves the contact as any other. The shot keeps its velocity until then, and so does not carry on
/// off what it hit for the rest of this step. Its other pairs are looked at again from where it stopped.
/// A hit on a body that has another impact in the step, and every later hit of that shot, is left to
/// Aether's pass, which takes them in order of time.
/// </para>
/// <para>
/// What is left of the pass is then taken here in Aether's place by <see cref="ContinuousPass"/>, which
/// does what Aether's pass does, in its order, without its copies; "Aether's pass" above is that pass,
/// whoever runs it.
/// </para>
/// </remarks>
internal sealed class ContinuousPrefilter
{
    // Aether's touching distance for a pair is at most max(LinearSlop, radiusA + radiusB) plus a quarter
    // slop; the margin covers rounding in the sweep's interpolation.
    private const float Margin = 0.01f;
    private const float Tolerance = 0.25f * Settings.LinearSlop;

    // Aether's continuous pass ends when the earliest impact left is later than this fraction of the step.
    private const float LastImpact = 0.9999988f;

    private readonly List<Contact> _held = new();
    // Pairs whose hit was resolved here: out of Aether's pass until the step ends, whatever moves.
    private readonly List<Contact> _resolved = new();
    // This step's hits of shots, earliest first.
    private readonly List<(Contact Contact, float Time)> _hits = new();
    private readonly ContinuousPass _pass = new();
    private World? _world;
    private float _dt;
    private bool _stepping;
    private bool _continuous;
    private int _stamp;

    /// <summary>Off, Aether's pass sees every pair itself (to compare with, in tests).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Contacts held back so far (for tests and probes).</summary>
    public long HeldTotal { get; private set; }

    /// <summary>Times of impact worked out here so far (Aether counts them among its own calls).</summary>
    public long SweptTotal { get; private set; }

    /// <summary>Off, a shot's hits are left to Aether's pass like any other pair's (to compare with, in tests).</summary>
    public bool ResolvesHits { get; set; } = true;

    /// <summary>Off, what is left after the holding and the shots' first hits goes to Aether's own pass (to compare with, in tests).</summary>
    public bool TakesPass { get; set; } = true;

    /// <summary>Hits of shots resolved here so far, kept out of Aether's pass.</summary>
    public long ResolvedTotal { get; private set; }

    /// <summary>Times of impact worked out by our own continuous pass, which takes Aether's place.</summary>
    public long PassSweptTotal => _pass.SweptTotal;

    /// <summary>Impacts our own continuous pass acted on.</summary>
    public long PassImpactsTotal => _pass.ImpactsTotal;

    private TOIInput _input = new() { TMax = 1f };

    /// <summary>Whether Aether's continuous pass is under way (between the solve and the step's end).</summary>
    public bool InContinuousPass => _continuous;

    /// <summary>Before each of Aether's steps, of <paramref name="dt"/> seconds in <paramref name="world"/>.</summary>
    public void BeginStep(World world, float dt)
    {
        _stamp++;
        _stepping = true;
        _world = world;
        _dt = dt;
    }

    /// <summary>
    /// The solve is over and the continuous pass follows: hold back the pairs that cannot touch, stop the
    /// shots' first hits, then take the rest of the pass in Aether's place.
    /// </summary>
    public void HoldSeparated(ContactManager manager)
    {
        // Only in a step begun here: the bodies' starting centres are known for no other.
        if (!_stepping)
            return;
        _continuous = true;
        if (!Enabled || !Settings.ContinuousPhysics)
            return;
        for (Contact c = manager.ContactList.Next; c != manager.ContactList; c = c.Next)
        {
            if (!c.Enabled)
                continue;
            Fixture fa = c.FixtureA, fb = c.FixtureB;
            if (fa.IsSensor || fb.IsSensor)
                continue;
            Body a = fa.Body, b = fb.Body;
            // Only the pairs Aether would sweep (the same test as its own).
            bool activeA = a.Awake && a.BodyType != ABodyType.Static;
            bool activeB = b.Awake && b.BodyType != ABodyType.Static;
            if (!activeA && !activeB)
                continue;
            bool sweptA = (a.IsBullet || a.BodyType != ABodyType.Dynamic) && !a.IgnoreCCD;
            bool sweptB = (b.IsBullet || b.BodyType != ABodyType.Dynamic) && !b.IgnoreCCD;
            if (!sweptA && !sweptB)
                continue;
            if (CannotTouch(fa, c.ChildIndexA, fb, c.ChildIndexB))
            {
                Hold(c);
                continue;
            }
            Impact impact = ImpactOf(c, fa, fb, out float t);
            if (impact == Impact.None)
            {
                Hold(c);
                continue;
            }
            // An impact Aether may act on, of each of the two bodies.
            CountImpact(a);
            CountImpact(b);
            if (impact == Impact.Within && ResolvesHits && ShotOf(c) != null)
                AddHit(c, t);
        }
        for (int i = 0; i < _hits.Count; i++)
            Resolve(manager, _hits[i].Contact, _hits[i].Time);
        _hits.Clear();
        HeldTotal += _held.Count;
        if (TakesPass)
            _pass.Run(_world!, _dt);
    }

    private void Hold(Contact c)
    {
        c.Enabled = false;
        _held.Add(c);
    }

    // Kept in order of time, as Aether's pass would take them.
    private void AddHit(Contact c, float t)
    {
        int at = _hits.Count;
        while (at > 0 && _hits[at - 1].Time > t)
            at--;
        _hits.Insert(at, (c, t));
    }

    private void CountImpact(Body body)
    {
        if (body.Tag is not RigidBody rigid)
            return;
        if (rigid.ImpactStamp != _stamp)
        {
            rigid.ImpactStamp = _stamp;
            rigid.Impacts = 0;
        }
        rigid.Impacts++;
    }

    /// <summary>
    /// The shot of a pair with a body marked continuous that was not touching the other when the step
    /// began (a contact already touching was solved in the step, and Aether's pass only corrects it);
    /// anything else is left to Aether's pass.
    /// </summary>
    private static Body? ShotOf(Contact c)
    {
        if (c.IsTouching)
            return null;
        Body a = c.FixtureA.Body, b = c.FixtureB.Body;
        return IsShot(a) ? a : IsShot(b) ? b : null;
    }

    // Only a free body: one held by joints (a car's tyre) would pull against them from where it stopped,
    // where Aether's sub-step carries it on.
    private static bool IsShot(Body body) =>
        body.BodyType == ABodyType.Dynamic && body.IsBullet && !body.IgnoreCCD && body.Awake
        && body.JointList == null && body.Tag is RigidBody { ContinuousCollision: true };

    /// <summary>
    /// Stops the shot at its time of impact and updates the contact there, as Aether's pass does at a hit
    /// (beginning the contact); a hit that turns out not to touch is put back as Aether would.
    /// </summary>
    private void Resolve(ContactManager manager, Contact c, float t)
    {
        Body shot = ShotOf(c)!;
        var rigid = (RigidBody)shot.Tag;
        // One stop a step: its later hits were looked at again from where it stopped; and once a hit is
        // Aether's, so are the later ones.
        if (rigid.SettledInSweepStamp == _stamp)
            return;
        Body other = c.FixtureA.Body == shot ? c.FixtureB.Body : c.FixtureA.Body;
        bool still = other.BodyType == ABodyType.Static;
        // A moving body is left where it ends the step, so the shot is put on it there; Aether's pass
        // must not move it again, so it has this impact only, and is not stopped here itself.
        if (!still && (other.Tag is not RigidBody moving || moving.SettledInSweepStamp == _stamp
            || moving.ImpactStamp != _stamp || moving.Impacts != 1))
        {
            rigid.SettledInSweepStamp = _stamp;
            return;
        }
        ref Sweep sweep = ref SweepOf(shot);
        Sweep kept = sweep;
        Transform keptPose = PoseOf(shot);
        // Aether starts every sweep at the step's start before it looks; the times are from there.
        sweep.Alpha0 = 0f;
        if (still)
            Advance(shot, t);
        else
            PutOn(shot, other, t);
        // From here the shot stands still over the whole step, which is where Aether's pass starts it.
        sweep.Alpha0 = 0f;
        UpdateContact(c, manager);
        c.Enabled = false;
        if (!c.IsTouching)
        {
            // Not a hit after all: Aether too puts the shot back and takes the pair out of its pass.
            sweep = kept;
            PoseOf(shot) = keptPose;
            _held.Add(c);
            return;
        }
        _resolved.Add(c);
        rigid.SettledInSweepStamp = _stamp;
        if (other.Tag is RigidBody hit)
            hit.SettledInSweepStamp = _stamp;
        ResolvedTotal++;
        LookAgain(shot, c);
    }

    /// <summary>
    /// Puts the shot where it touches the moving body at the time of impact, carried with that body to
    /// the end of the step: the two stand as they stood then, relative to each other.
    /// </summary>
    private static void PutOn(Body shot, Body other, float t)
    {
        ref Sweep sweep = ref SweepOf(shot);
        Sweep carrier = SweepOf(other);
        carrier.Alpha0 = 0f;
        // Each centre and angle at the time of impact, and how the moving body turns from then on.
        AVec shotAt = sweep.C0 + t * (sweep.C - sweep.C0);
        float shotAngle = sweep.A0 + t * (sweep.A - sweep.A0);
        AVec carrierAt = carrier.C0 + t * (carrier.C - carrier.C0);
        float turn = carrier.A - (carrier.A0 + t * (carrier.A - carrier.A0));
        AVec offset = shotAt - carrierAt;
        float cos = MathF.Cos(turn), sin = MathF.Sin(turn);
        var center = new AVec(carrier.C.X + cos * offset.X - sin * offset.Y, carrier.C.Y + sin * offset.X + cos * offset.Y);
        float angle = shotAngle + turn;
        sweep.C0 = center;
        sweep.C = center;
        sweep.A0 = angle;
        sweep.A = angle;
        ref Transform pose = ref PoseOf(shot);
        pose.q = Complex.FromAngle(angle);
        pose.p = center - Complex.Multiply(ref sweep.LocalCenter, ref pose.q);
    }

    /// <summary>
    /// The shot stands still for the rest of the step now: each of its other pairs is held back or given
    /// to Aether's pass by what it does from there.
    /// </summary>
    private void LookAgain(Body shot, Contact resolved)
    {
        for (ContactEdge? edge = shot.ContactList; edge != null; edge = edge.Next)
        {
            Contact c = edge.Contact;
            if (c == resolved || _resolved.Contains(c))
                continue;
            Fixture fa = c.FixtureA, fb = c.FixtureB;
            if (fa.IsSensor || fb.IsSensor)
                continue;
            int held = c.Enabled ? -1 : _held.IndexOf(c);
            // Disabled by Aether, not here: it stays out of the pass as it was.
            if (!c.Enabled && held < 0)
                continue;
            bool apart = CannotTouch(fa, c.ChildIndexA, fb, c.ChildIndexB) || ImpactOf(c, fa, fb, out _) == Impact.None;
            if (apart && held < 0)
                Hold(c);
            else if (!apart && held >= 0)
            {
                c.Enabled = true;
                _held.RemoveAt(held);
            }
        }
    }

    /// <summary>A body's fixtures moved in the continuous pass: Aether looks at its contacts again.</summary>
    public void OnMoved(Body body)
    {
        if (_continuous && body.Tag is RigidBody rigid)
            rigid.MovedInSweepStamp = _stamp;
    }

    /// <summary>Aether looks for new pairs after a time of impact: give back the pairs of the bodies it moved.</summary>
    public void ReleaseMoved()
    {
        if (!_continuous)
            return;
        for (int i = _held.Count - 1; i >= 0; i--)
        {
            Contact c = _held[i];
            if (Moved(c.FixtureA.Body) || Moved(c.FixtureB.Body))
            {
                c.Enabled = true;
                _held.RemoveAt(i);
            }
        }
    }

    private bool Moved(Body body) => body.Tag is RigidBody rigid && rigid.MovedInSweepStamp == _stamp;

    /// <summary>After Aether's step: every held pair is as Aether left it.</summary>
    public void EndStep()
    {
        for (int i = 0; i < _held.Count; i++)
            _held[i].Enabled = true;
        _held.Clear();
        for (int i = 0; i < _resolved.Count; i++)
            _resolved[i].Enabled = true;
        _resolved.Clear();
        _hits.Clear();
        _pass.EndStep();
        _continuous = false;
        _stepping = false;
        _world = null;
    }

    private bool CannotTouch(Fixture fa, int childA, Fixture fb, int childB)
    {
        Body a = fa.Body, b = fb.Body;
        if (!Reach(fa.Shape, childA, a.LocalCenter, out float coreA, out float skinA)
            || !Reach(fb.Shape, childB, b.LocalCenter, out float coreB, out float skinB))
            return false;
        float touch = MathF.Max(Settings.LinearSlop, skinA + skinB) + Tolerance + Margin;
        bool staticA = a.BodyType == ABodyType.Static, staticB = b.BodyType == ABodyType.Static;
        if (staticA || staticB)
        {
            if (staticA && staticB)
                return false;
            Fixture still = staticA ? fa : fb, moving = staticA ? fb : fa;
            return Apart(still, staticA ? childA : childB, moving.Body, (staticA ? coreB : coreA) + touch);
        }
        if (!StartCenter(a, out AVec a0) || !StartCenter(b, out AVec b0))
            return false;
        // The centres' offset moves linearly over the step: its smallest length is the closest approach.
        AVec a1 = a.WorldCenter, b1 = b.WorldCenter;
        float dx = a0.X - b0.X, dy = a0.Y - b0.Y;
        float mx = (a1.X - a0.X) - (b1.X - b0.X), my = (a1.Y - a0.Y) - (b1.Y - b0.Y);
        float mm = mx * mx + my * my;
        float t = mm > 0f ? Math.Clamp(-(dx * mx + dy * my) / mm, 0f, 1f) : 0f;
        float cx = dx + t * mx, cy = dy + t * my;
        float reach = coreA + coreB + touch;
        return cx * cx + cy * cy > reach * reach;
    }

    private enum Impact
    {
        /// <summary>Not worked out here (a fixture without kept outlines).</summary>
        Unknown,
        /// <summary>No impact before the pass's end.</summary>
        None,
        /// <summary>An impact Aether's pass acts on.</summary>
        Within,
    }

    /// <summary>
    /// What Aether's first look at the pair in its continuous pass finds, and when: it starts every body's
    /// sweep at the same point of the step (nothing has advanced yet), so its answer is this one, over the
    /// same sweeps and the same outlines.
    /// </summary>
    private Impact ImpactOf(Contact c, Fixture fa, Fixture fb, out float time)
    {
        time = 1f;
        if (fa is not ColliderFixture ka || fb is not ColliderFixture kb)
            return Impact.Unknown;
        // Aether sets every body's sweep back to the step's start before it looks.
        Sweep sweepA = SweepOf(fa.Body), sweepB = SweepOf(fb.Body);
        sweepA.Alpha0 = 0f;
        sweepB.Alpha0 = 0f;
        _input.ProxyA = ka.ShapeProxies[c.ChildIndexA];
        _input.ProxyB = kb.ShapeProxies[c.ChildIndexB];
        _input.SweepA = sweepA;
        _input.SweepB = sweepB;
        _input.TMax = 1f;
        TimeOfImpact.CalculateTimeOfImpact(out TOIOutput output, ref _input);
        SweptTotal++;
        // Aether takes a non-touching answer as the step's end, and nothing past its last impact acts.
        if (output.State != TOIOutputState.Touching)
            return Impact.None;
        time = MathF.Min(output.T, 1f);
        return time > LastImpact ? Impact.None : Impact.Within;
    }

    /// <summary>A still fixture's box against the box the moving body's centre sweeps, grown by its reach.</summary>
    private bool Apart(Fixture still, int child, Body moving, float reach)
    {
        if (!StartCenter(moving, out AVec m0))
            return false;
        still.Body.GetTransform(out Transform xf);
        still.Shape.ComputeAABB(out AABB box, ref xf, child);
        AVec m1 = moving.WorldCenter;
        return MathF.Min(m0.X, m1.X) - reach > box.UpperBound.X || MathF.Max(m0.X, m1.X) + reach < box.LowerBound.X
            || MathF.Min(m0.Y, m1.Y) - reach > box.UpperBound.Y || MathF.Max(m0.Y, m1.Y) + reach < box.LowerBound.Y;
    }

    /// <summary>
    /// Where a body's sweep starts in this step: Aether's solve starts every awake body's sweep where the
    /// body stood when the step began (a sleeping body's sweep may be older).
    /// </summary>
    private static bool StartCenter(Body body, out AVec center)
    {
        center = default;
        if (!body.Awake)
            return false;
        center = SweepOf(body).C0;
        return true;
    }

    /// <summary>How far a shape's outline (without its skin) reaches from the body's centre of mass, and its skin.</summary>
    private static bool Reach(Shape shape, int child, AVec center, out float core, out float skin)
    {
        core = 0f;
        skin = shape.Radius;
        switch (shape)
        {
            case CircleShape circle:
                core = Distance(circle.Position, center);
                return true;
            case PolygonShape polygon:
                Vertices vertices = polygon.Vertices;
                for (int i = 0; i < vertices.Count; i++)
                    core = MathF.Max(core, Distance(vertices[i], center));
                return vertices.Count > 0;
            case EdgeShape edge:
                core = MathF.Max(Distance(edge.Vertex1, center), Distance(edge.Vertex2, center));
                return true;
            case ChainShape chain:
                Vertices points = chain.Vertices;
                if (child < 0 || child >= points.Count)
                    return false;
                AVec next = child + 1 < points.Count ? points[child + 1] : points[0];
                core = MathF.Max(Distance(points[child], center), Distance(next, center));
                return true;
            default:
                return false;
        }
    }

    private static float Distance(AVec p, AVec q)
    {
        float x = p.X - q.X, y = p.Y - q.Y;
        return MathF.Sqrt(x * x + y * y);
    }
}
