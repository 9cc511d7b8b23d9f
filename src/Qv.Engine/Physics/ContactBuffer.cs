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
        /// <summary>Of a collision only: a trigger's listeners are told the other collider alone.</summary>
        public Vector2 RelativeVelocity;
        /// <summary>Where the pair's contact stands in the order contacts are made; Aether updates and ends newer ones first.</summary>
        public long Order;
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
    // The last step in which a contact began (a trigger pair's entry is complete when it is made).
    private int _enteredStep = -1;
    // Each Aether contact's place in the order contacts are made, shared with the trigger pairs. Pooled
    // contacts are given a new place when they are made again.
    private readonly Dictionary<Contact, long> _contactOrder = new(ReferenceEqualityComparer.Instance);
    private long _made;
    // The events of a sub-step's contact update: the trigger pass's first, then Aether's, each newest first.
    private int _updateStart;
    private int _updateMid;
    private bool _inUpdate;
    private Event[] _merged = [];
    private int[] _mergedFrom = [];

    public int Count => _count;

    public ref Event this[int index] => ref _events[index];

    /// <summary>Starts a new physics step; events of earlier steps not yet dispatched stay queued.</summary>
    public void BeginStep() => _step++;

    /// <summary>The next place in the order contacts and trigger pairs are made.</summary>
    public long NextOrder() => ++_made;

    /// <summary>Aether made a contact (it is reused from a pool, so its place is set anew).</summary>
    public void OnContactMade(Contact contact) => _contactOrder[contact] = NextOrder();

    private long OrderOf(Contact contact) => _contactOrder.TryGetValue(contact, out long order) ? order : 0;

    /// <summary>A sub-step's contact update begins with the trigger pass.</summary>
    public void BeginContactUpdate()
    {
        _inUpdate = true;
        _updateStart = _count;
        _updateMid = _count;
    }

    /// <summary>The trigger pass is over; Aether's own contact update follows.</summary>
    public void TriggersUpdated() => _updateMid = _count;

    /// <summary>
    /// Aether's contact update is over: its events and the trigger pass's go in the one order Aether
    /// would have given them had the trigger pairs been its contacts, newest first.
    /// </summary>
    /// <returns>Whether an update was under way.</returns>
    public bool ContactUpdateOver()
    {
        if (!_inUpdate)
            return false;
        _inUpdate = false;
        Merge(_updateStart, _updateMid);
        return true;
    }

    /// <summary>The events from <paramref name="start"/> to <paramref name="mid"/> and from there to the end, each newest first, merged newest first.</summary>
    public void Merge(int start, int mid)
    {
        int end = _count;
        if (start >= mid || mid >= end || _events[mid - 1].Order > _events[mid].Order)
            return;
        int n = end - start;
        if (_merged.Length < n)
        {
            _merged = new Event[Math.Max(n, 2 * _merged.Length)];
            _mergedFrom = new int[_merged.Length];
        }
        int i = start, j = mid, k = 0;
        while (i < mid || j < end)
        {
            int from = j >= end || (i < mid && _events[i].Order >= _events[j].Order) ? i++ : j++;
            _mergedFrom[k] = from;
            _merged[k++] = _events[from];
        }
        for (k = 0; k < n; k++)
        {
            int at = start + k, from = _mergedFrom[k];
            ref Event e = ref _events[at];
            e = _merged[k];
            // An entry keeps its pair's pointer to it, where the step's impulses are written later.
            if (from == at || e.Phase != ContactPhase.Enter || e.A == null || e.B == null)
                continue;
            ref PairState pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, Key(e.A, e.B));
            if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair) && pair.EnterStep == _step && pair.EnterEvent == from)
                pair.EnterEvent = at;
        }
        Array.Clear(_merged, 0, n);
    }

    public bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b)
            return true;
        ref PairState pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, Key(a, b), out _);
        pair.Touching++;
        if (pair.Touching == 1)
        {
            pair.EnterStep = _step;
            _enteredStep = _step;
            pair.EnterEvent = _count;
            ref Event e = ref Add(KindOf(contact), ContactPhase.Enter, a, b);
            Capture(ref e, contact, withImpulses: false);
            e.RelativeVelocity = RelativeVelocity(contact.FixtureA.Body, contact.FixtureB.Body);
            e.Order = OrderOf(contact);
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
        e.Order = OrderOf(contact);
    }

    /// <summary>A trigger's piece began to overlap a piece of another collider (found by our own overlap pass).</summary>
    public void OnBeginOverlap(ColliderFixture a, ColliderFixture b, long order)
    {
        ref PairState pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, Key(a.Owner, b.Owner), out _);
        pair.Touching++;
        if (pair.Touching != 1)
            return;
        pair.EnterStep = _step;
        pair.EnterEvent = _count;
        ref Event e = ref Add(Kind.Trigger, ContactPhase.Enter, a.Owner, b.Owner);
        e.HasImpulses = true;
        e.Order = order;
    }

    /// <summary>A trigger's piece stopped overlapping, or one of the two left the world.</summary>
    public void OnEndOverlap(ColliderFixture a, ColliderFixture b, long order)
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
        e.Order = order;
    }

    /// <summary>
    /// After the step: completes this step's entries and adds one stay per pair still touching, in the
    /// order of Aether's contact list (newest first) with the trigger pairs in their places.
    /// </summary>
    public void EndStep(World world, TriggerOverlaps triggers, IContactReceiver? receiver = null)
    {
        // Only touching trigger pairs have stays to put among the contacts' (the pairs are in the order
        // they were made); once none is left, no contact's place in that order needs looking up.
        // The physics system keeps on each collider which stays it hears; while that is current it is read here
        // without asking the system for every touching pair.
        int epoch = receiver is PhysicsSystem system ? system.StayReadersEpoch : int.MinValue;
        int trigger = LastTouching(triggers, triggers.Count - 1, receiver, epoch);
        // Without a contact's entry this step, a touching contact only matters for its stay; most pairs in play
        // (wheels on the ground, cars on each other) have no reader for it and are passed over before
        // their pair is looked up.
        bool entered = _enteredStep == _step;
        ContactListHead head = world.ContactList;
        for (Contact c = head.Next; c != head; c = c.Next)
        {
            // Our fixtures are all of the one sealed kind, told apart at once from anything else.
            if (!c.IsTouching || c.FixtureA is not ColliderFixture fa || c.FixtureB is not ColliderFixture fb)
                continue;
            Collider a = fa.Owner, b = fb.Owner;
            Kind kind = KindOf(c);
            bool read = kind != Kind.Collision || receiver == null || WantsCollisionStay(a, receiver, epoch) || WantsCollisionStay(b, receiver, epoch);
            if (!read && !entered)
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
            if (!read || pair.StayStep == _step)
                continue;
            pair.StayStep = _step;
            // The trigger pairs' stays newer than this contact go first. Aether puts each new contact at
            // the head of its list, so the list runs newest first, and the trigger stays newer than a
            // contact passed over above come out here just as they would have there.
            if (trigger >= 0)
                trigger = LastTouching(triggers, StayTriggers(triggers, trigger, OrderOf(c), receiver, epoch), receiver, epoch);
            ref Event e = ref Add(kind, ContactPhase.Stay, a, b);
            Capture(ref e, c, withImpulses: true);
            e.RelativeVelocity = RelativeVelocity(c.FixtureA.Body, c.FixtureB.Body);
        }
        if (trigger >= 0)
            StayTriggers(triggers, trigger, long.MinValue, receiver, epoch);
    }

    private static bool WantsCollisionStay(Collider c, IContactReceiver receiver, int epoch) =>
        c.StayReadersEpoch == epoch && c.StayReadersBody == c.AttachedBody
            ? (c.StayReaders & PhysicsSystem.CollisionStayListeners) != 0
            : receiver.WantsCollisionStay(c);

    /// <summary>The newest touching trigger pair from <paramref name="from"/> down whose stay someone reads; -1 when there is none.</summary>
    private static int LastTouching(TriggerOverlaps triggers, int from, IContactReceiver? receiver, int epoch)
    {
        while (from >= 0 && !(triggers[from].Touching && ReadsStay(in triggers[from], receiver, epoch)))
            from--;
        return from;
    }

    private static bool ReadsStay(in TriggerOverlaps.Pair overlap, IContactReceiver? receiver, int epoch) =>
        receiver == null || WantsTriggerStay(overlap.A.Owner, receiver, epoch) || WantsTriggerStay(overlap.B.Owner, receiver, epoch);

    // Asked of every touching trigger pair twice a step (a zone under a car's wheels): the collider's kept
    // answer is read here while current, as for collisions, rather than through the receiver.
    private static bool WantsTriggerStay(Collider c, IContactReceiver receiver, int epoch) =>
        c.StayReadersEpoch == epoch && c.StayReadersBody == c.AttachedBody
            ? (c.StayReaders & PhysicsSystem.TriggerStayListeners) != 0
            : receiver.WantsTriggerStay(c);

    /// <summary>Stays for the touching trigger pairs from <paramref name="from"/> down that are newer than <paramref name="than"/>; returns where it stopped.</summary>
    private int StayTriggers(TriggerOverlaps triggers, int from, long than, IContactReceiver? receiver, int epoch)
    {
        int i = from;
        for (; i >= 0; i--)
        {
            ref TriggerOverlaps.Pair overlap = ref triggers[i];
            if (overlap.Order <= than)
                break;
            if (!overlap.Touching || !ReadsStay(in overlap, receiver, epoch))
                continue;
            ref PairState pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, Key(overlap.A.Owner, overlap.B.Owner));
            if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair) || pair.EnterStep == _step || pair.StayStep == _step)
                continue;
            pair.StayStep = _step;
            ref Event e = ref Add(Kind.Trigger, ContactPhase.Stay, overlap.A.Owner, overlap.B.Owner);
            e.HasImpulses = true;
            e.Order = overlap.Order;
        }
        return i;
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
        _contactOrder.Clear();
        _made = 0;
        _inUpdate = false;
        _step = 0;
        _enteredStep = -1;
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
