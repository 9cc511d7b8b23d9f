using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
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
    private bool _stepping;
    private bool _continuous;
    private int _stamp;

    /// <summary>Off, Aether's pass sees every pair itself (to compare with, in tests).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Contacts held back so far (for tests and probes).</summary>
    public long HeldTotal { get; private set; }

    /// <summary>Times of impact worked out here so far (Aether counts them among its own calls).</summary>
    public long SweptTotal { get; private set; }

    private TOIInput _input = new() { TMax = 1f };

    /// <summary>Whether Aether's continuous pass is under way (between the solve and the step's end).</summary>
    public bool InContinuousPass => _continuous;

    /// <summary>Before each of Aether's steps.</summary>
    public void BeginStep()
    {
        _stamp++;
        _stepping = true;
    }

    /// <summary>The solve is over and the continuous pass follows: hold back the pairs that cannot touch.</summary>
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
            if (!CannotTouch(fa, c.ChildIndexA, fb, c.ChildIndexB) && !NoImpact(c, fa, fb))
                continue;
            c.Enabled = false;
            _held.Add(c);
        }
        HeldTotal += _held.Count;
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
        _continuous = false;
        _stepping = false;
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

    /// <summary>
    /// Whether Aether's first look at the pair in its continuous pass finds no impact before the pass's
    /// end: it starts every body's sweep at the same point of the step (nothing has advanced yet), so its
    /// answer is this one, over the same sweeps and the same outlines.
    /// </summary>
    private bool NoImpact(Contact c, Fixture fa, Fixture fb)
    {
        if (fa is not ColliderFixture ka || fb is not ColliderFixture kb)
            return false;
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
        return output.State != TOIOutputState.Touching || MathF.Min(output.T, 1f) > LastImpact;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")]
    private static extern ref Sweep SweepOf(Body body);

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
