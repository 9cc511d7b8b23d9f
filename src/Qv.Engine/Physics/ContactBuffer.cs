using System.Numerics;
using Vector2 = System.Numerics.Vector2;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Qv.Engine.Physics;

/// <summary>
/// Collects contact beginnings and endings while the world steps (when nothing may be changed)
/// and hands them out afterwards in the order they happened. Contacts are counted per pair of
/// colliders, so a collider made of several pieces, or a wheel rolling from one segment of a
/// chain onto the next, enters once and exits once. Nothing here allocates once its tables have
/// grown to the scene's size.
/// </summary>
internal sealed class ContactBuffer
{
    internal enum Kind : byte
    {
        Collision,
        Trigger,
        JointBreak,
    }

    /// <summary>One buffered event; A and B in the solver's order, the normal pointing from A to B.</summary>
    internal struct Event
    {
        public Kind Kind;
        public ContactPhase Phase;
        public Collider? A;
        public Collider? B;
        public Joint? Joint;
        public int PointCount;
        public bool HasImpulses;
        public Vector2 Normal;
        public Vector2 Point0;
        public Vector2 Point1;
        public float NormalImpulse0;
        public float NormalImpulse1;
        public float TangentImpulse0;
        public float TangentImpulse1;
        public Vector2 RelativeVelocity;
    }

    private struct PairState
    {
        public int Touching;
        public int EnterStep;
        public int EnterEvent;
        public int StayStep;
    }

    private readonly Dictionary<long, PairState> _pairs = new();
    private Event[] _events = new Event[64];
    private int _count;
    private int _step;

    public int Count => _count;

    public ref Event this[int index] => ref _events[index];

    /// <summary>Starts a new physics step; events of earlier steps not yet dispatched stay queued.</summary>
    public void BeginStep() => _step++;

    public bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b)
            return true;
        ref PairState pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, Key(a, b), out _);
        pair.Touching++;
        if (pair.Touching == 1)
        {
            pair.EnterStep = _step;
            pair.EnterEvent = _count;
            ref Event e = ref Add(KindOf(contact), ContactPhase.Enter, a, b);
            Capture(ref e, contact, withImpulses: false);
            e.RelativeVelocity = RelativeVelocity(contact.FixtureA.Body, contact.FixtureB.Body);
        }
        return true;
    }

    public void OnEndContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b)
            return;
        long key = Key(a, b);
        ref PairState pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair))
            return;
        // A contact that began and ended within one step still reports what the solver did.
        if (pair.EnterStep == _step && pair.EnterEvent < _count && !_events[pair.EnterEvent].HasImpulses)
            Capture(ref _events[pair.EnterEvent], contact, withImpulses: true);
        pair.Touching--;
        if (pair.Touching > 0)
            return;
        _pairs.Remove(key);
        ref Event e = ref Add(KindOf(contact), ContactPhase.Exit, a, b);
        e.RelativeVelocity = RelativeVelocity(contact.FixtureA.Body, contact.FixtureB.Body);
    }

    /// <summary>A trigger's piece began to overlap a piece of another collider (found by our own overlap pass).</summary>
    public void OnBeginOverlap(ColliderFixture a, ColliderFixture b)
    {
        ref PairState pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, Key(a.Owner, b.Owner), out _);
        pair.Touching++;
        if (pair.Touching != 1)
            return;
        pair.EnterStep = _step;
        pair.EnterEvent = _count;
        ref Event e = ref Add(Kind.Trigger, ContactPhase.Enter, a.Owner, b.Owner);
        e.HasImpulses = true;
        e.RelativeVelocity = RelativeVelocity(a.Body, b.Body);
    }

    /// <summary>A trigger's piece stopped overlapping, or one of the two left the world.</summary>
    public void OnEndOverlap(ColliderFixture a, ColliderFixture b)
    {
        long key = Key(a.Owner, b.Owner);
        ref PairState pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair))
            return;
        pair.Touching--;
        if (pair.Touching > 0)
            return;
        _pairs.Remove(key);
        ref Event e = ref Add(Kind.Trigger, ContactPhase.Exit, a.Owner, b.Owner);
        e.RelativeVelocity = RelativeVelocity(a.Body, b.Body);
    }

    /// <summary>After the step: completes this step's entries and adds one stay per pair still touching.</summary>
    public void EndStep(World world, TriggerOverlaps triggers)
    {
        ContactListHead head = world.ContactList;
        for (Contact c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching || c.FixtureA.Tag is not Collider a || c.FixtureB.Tag is not Collider b)
                continue;
            ref PairState pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, Key(a, b));
            if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair))
                continue;
            if (pair.EnterStep == _step)
            {
                if (pair.EnterEvent < _count && !_events[pair.EnterEvent].HasImpulses)
                    Capture(ref _events[pair.EnterEvent], c, withImpulses: true);
                continue;
            }
            if (pair.StayStep == _step)
                continue;
            pair.StayStep = _step;
            ref Event e = ref Add(KindOf(c), ContactPhase.Stay, a, b);
            Capture(ref e, c, withImpulses: true);
            e.RelativeVelocity = RelativeVelocity(c.FixtureA.Body, c.FixtureB.Body);
        }
        for (int i = 0; i < triggers.Count; i++)
        {
            triggers.GetPair(i, out ColliderFixture fa, out ColliderFixture fb);
            ref PairState pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, Key(fa.Owner, fb.Owner));
            if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair) || pair.EnterStep == _step || pair.StayStep == _step)
                continue;
            pair.StayStep = _step;
            ref Event e = ref Add(Kind.Trigger, ContactPhase.Stay, fa.Owner, fb.Owner);
            e.HasImpulses = true;
            e.RelativeVelocity = RelativeVelocity(fa.Body, fb.Body);
        }
    }

    public void AddJointBreak(Joint joint)
    {
        ref Event e = ref Add(Kind.JointBreak, ContactPhase.Exit, null, null);
        e.Joint = joint;
    }

    /// <summary>For a fresh solver world: no pair touches any more and steps count from the start.</summary>
    public void Restart()
    {
        _pairs.Clear();
        _step = 0;
    }

    /// <summary>Forgets the dispatched events; pair bookkeeping goes on.</summary>
    public void Clear()
    {
        Array.Clear(_events, 0, _count);
        _count = 0;
    }

    private ref Event Add(Kind kind, ContactPhase phase, Collider? a, Collider? b)
    {
        if (_count == _events.Length)
            Array.Resize(ref _events, _events.Length * 2);
        ref Event e = ref _events[_count++];
        e = default;
        e.Kind = kind;
        e.Phase = phase;
        e.A = a;
        e.B = b;
        return ref e;
    }

    private static Kind KindOf(Contact c) => c.FixtureA.IsSensor || c.FixtureB.IsSensor ? Kind.Trigger : Kind.Collision;

    private static long Key(Collider a, Collider b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    private static void Capture(ref Event e, Contact contact, bool withImpulses)
    {
        if (e.Kind == Kind.Trigger)
        {
            e.HasImpulses = true;
            return;
        }
        contact.GetWorldManifold(out AVec normal, out FixedArray2<AVec> points);
        int count = contact.Manifold.PointCount;
        e.PointCount = count;
        e.Normal = PhysicsUnits.FromAether(normal);
        if (count > 0)
            e.Point0 = PhysicsUnits.ToGame(points[0]);
        if (count > 1)
            e.Point1 = PhysicsUnits.ToGame(points[1]);
        if (!withImpulses)
            return;
        e.HasImpulses = true;
        if (count > 0)
        {
            e.NormalImpulse0 = PhysicsUnits.LengthToGame(contact.Manifold.Points[0].NormalImpulse);
            e.TangentImpulse0 = PhysicsUnits.LengthToGame(contact.Manifold.Points[0].TangentImpulse);
        }
        if (count > 1)
        {
            e.NormalImpulse1 = PhysicsUnits.LengthToGame(contact.Manifold.Points[1].NormalImpulse);
            e.TangentImpulse1 = PhysicsUnits.LengthToGame(contact.Manifold.Points[1].TangentImpulse);
        }
    }

    /// <summary>Velocity of B's body relative to A's (bodies' linear velocities).</summary>
    private static Vector2 RelativeVelocity(Body a, Body b)
    {
        AVec va = a.LinearVelocity;
        AVec vb = b.LinearVelocity;
        return PhysicsUnits.ToGame(new AVec(vb.X - va.X, vb.Y - va.Y));
    }
}
