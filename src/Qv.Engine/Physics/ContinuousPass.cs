using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using static Qv.Engine.Physics.NativeInternals;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Qv.Engine.Physics;

/// <summary>
/// The continuous pass of a step, taken by our layer where Aether's would run, with Aether's own
/// members for every part of it: each round finds the earliest time of impact left, advances the
/// pair there, updates its contact, gathers the small island of what the two touch, lets Aether's
/// island solve the rest of the step from there and moves the fixtures. Aether's own pass makes two
/// copies of the outlines for every time of impact it works out and a list for every impact it
/// takes; this one works out the times on the fixtures' kept proxies and walks the two bodies
/// without a list, so a step allocates nothing, and every decision is taken in Aether's order on the
/// same numbers, so the simulation is the same bit for bit.
/// </summary>
/// <remarks>
/// Once it is over, every contact still enabled is switched off until the step ends, so that Aether's
/// own pass, which still runs after it, finds nothing left to do; Aether's pass then only sets each
/// sweep and contact back to the step's start, as it would before looking, which nothing reads until
/// the next pass sets them again.
/// </remarks>
internal sealed class ContinuousPass
{
    // Aether's limits: the earliest impact left must be before this fraction of the step, a pair takes
    // at most so many impacts a step, and a small island holds at most so many bodies and contacts.
    private const float LastImpact = 0.9999988f;
    private const int MostImpactsOfPair = Settings.MaxSubSteps;
    private const int IslandContacts = Settings.MaxTOIContacts;
    private const int IslandBodies = 2 * Settings.MaxTOIContacts;

    private TOIInput _input = new() { TMax = 1f };
    // Contacts switched off after the pass, so that Aether's own pass takes nothing; back at the step's end.
    private readonly List<Contact> _quieted = new();

    /// <summary>Times of impact worked out in the pass.</summary>
    public long SweptTotal { get; private set; }

    /// <summary>Impacts the pass acted on (advanced to, and solved from if they touched).</summary>
    public long ImpactsTotal { get; private set; }

    /// <summary>The whole pass of one step of <paramref name="dt"/> seconds, then Aether's own pass is left nothing.</summary>
    public void Run(World world, float dt)
    {
        ContactManager manager = world.ContactManager;
        Island island = world.Island;
        Start(world, manager, island);
        while (true)
        {
            Contact? first = Earliest(manager, out float time);
            if (first == null || time > LastImpact)
                break;
            Take(manager, island, first, time, dt);
        }
        Quiet(manager);
    }

    /// <summary>At the step's end: the contacts switched off for Aether's pass are as the pass left them.</summary>
    public void EndStep()
    {
        for (int i = 0; i < _quieted.Count; i++)
            _quieted[i].Enabled = true;
        _quieted.Clear();
    }

    // Every body's sweep starts at the step's start and no impact is known yet.
    private static void Start(World world, ContactManager manager, Island island)
    {
        island.Reset(IslandBodies, IslandContacts, 0, manager);
        BodyCollection bodies = world.BodyList;
        for (int i = 0; i < bodies.Count; i++)
        {
            Body body = bodies[i];
            InIsland(body) = false;
            SweepOf(body).Alpha0 = 0f;
        }
        for (Contact c = manager.ContactList.Next; c != manager.ContactList; c = c.Next)
        {
            SetIslandFlag(c, false);
            SetImpactKnown(c, false);
            ImpactCount(c) = 0;
            ImpactTime(c) = 1f;
        }
    }

    /// <summary>The contact with the earliest impact, in the contacts' order on a tie; new times are kept on the contact.</summary>
    private Contact? Earliest(ContactManager manager, out float earliest)
    {
        Contact? first = null;
        earliest = 1f;
        for (Contact c = manager.ContactList.Next; c != manager.ContactList; c = c.Next)
        {
            if (!c.Enabled || ImpactCount(c) > MostImpactsOfPair)
                continue;
            float time;
            if (ImpactKnown(c))
                time = ImpactTime(c);
            else if (!Sweep(c, out time))
                continue;
            if (time < earliest)
            {
                first = c;
                earliest = time;
            }
        }
        return first;
    }

    /// <summary>Works out a swept pair's time of impact from where its bodies' sweeps stand; false for a pair that is not swept.</summary>
    private bool Sweep(Contact c, out float time)
    {
        time = 1f;
        Fixture fa = c.FixtureA, fb = c.FixtureB;
        if (fa.IsSensor || fb.IsSensor)
            return false;
        Body a = fa.Body, b = fb.Body;
        bool activeA = a.Awake && a.BodyType != ABodyType.Static;
        bool activeB = b.Awake && b.BodyType != ABodyType.Static;
        if (!activeA && !activeB)
            return false;
        bool sweptA = (a.IsBullet || a.BodyType != ABodyType.Dynamic) && !a.IgnoreCCD;
        bool sweptB = (b.IsBullet || b.BodyType != ABodyType.Dynamic) && !b.IgnoreCCD;
        if (!sweptA && !sweptB)
            return false;
        // Both sweeps from the later of their starts: the one behind is moved up to it.
        ref Sweep sweepA = ref SweepOf(a);
        ref Sweep sweepB = ref SweepOf(b);
        float alpha = sweepA.Alpha0;
        if (sweepA.Alpha0 < sweepB.Alpha0)
        {
            alpha = sweepB.Alpha0;
            sweepA.Advance(alpha);
        }
        else if (sweepB.Alpha0 < sweepA.Alpha0)
        {
            alpha = sweepA.Alpha0;
            sweepB.Advance(alpha);
        }
        _input.ProxyA = ProxyOf(fa, c.ChildIndexA);
        _input.ProxyB = ProxyOf(fb, c.ChildIndexB);
        _input.SweepA = sweepA;
        _input.SweepB = sweepB;
        _input.TMax = 1f;
        TimeOfImpact.CalculateTimeOfImpact(out TOIOutput output, ref _input);
        SweptTotal++;
        float t = output.T;
        time = output.State != TOIOutputState.Touching ? 1f : Math.Min(alpha + (1f - alpha) * t, 1f);
        ImpactTime(c) = time;
        SetImpactKnown(c, true);
        return true;
    }

    // The kept proxy of our fixtures; any other fixture gets a fresh one, as Aether makes.
    private static DistanceProxy ProxyOf(Fixture fixture, int child) =>
        fixture is ColliderFixture kept ? kept.ShapeProxies[child] : new DistanceProxy(fixture.Shape, child);

    /// <summary>The impact at <paramref name="time"/>: the pair there, and if it touches, its island solved on to the step's end.</summary>
    private void Take(ContactManager manager, Island island, Contact contact, float time, float dt)
    {
        ImpactsTotal++;
        Body a = contact.FixtureA.Body, b = contact.FixtureB.Body;
        Sweep keptA = SweepOf(a), keptB = SweepOf(b);
        Advance(a, time);
        Advance(b, time);
        UpdateContact(contact, manager);
        SetImpactKnown(contact, false);
        ImpactCount(contact)++;
        if (!contact.Enabled || !contact.IsTouching)
        {
            // No hit after all: both go back and the pair is out of the pass.
            contact.Enabled = false;
            SweepOf(a) = keptA;
            SweepOf(b) = keptB;
            SynchronizeTransform(a);
            SynchronizeTransform(b);
            return;
        }
        a.Awake = true;
        b.Awake = true;
        island.Clear();
        island.Add(a);
        island.Add(b);
        island.Add(contact);
        InIsland(a) = true;
        InIsland(b) = true;
        SetIslandFlag(contact, true);
        Gather(manager, island, a, time);
        Gather(manager, island, b, time);
        float rest = (1f - time) * dt;
        // The pair went into the cleared island first, so its bodies are the island's first two.
        SolveIslandAfterImpact(island, rest, 1f / rest, Settings.TOIPositionIterations, Settings.TOIVelocityIterations, 0, 1);
        for (int i = 0; i < island.BodyCount; i++)
        {
            Body body = island.Bodies[i];
            InIsland(body) = false;
            if (body.BodyType != ABodyType.Dynamic)
                continue;
            SynchronizeFixtures(body);
            // Its contacts' impacts are to be worked out again from where it now stands.
            for (ContactEdge? edge = body.ContactList; edge != null; edge = edge.Next)
            {
                SetImpactKnown(edge.Contact, false);
                SetIslandFlag(edge.Contact, false);
            }
        }
        FindNewContacts(manager);
    }

    /// <summary>
    /// Adds to the small island what a dynamic body of the impact touches at that time: static and
    /// kinematic bodies, and any body where one of the two is a bullet, each moved to the time first.
    /// </summary>
    private static void Gather(ContactManager manager, Island island, Body body, float time)
    {
        if (body.BodyType != ABodyType.Dynamic)
            return;
        for (ContactEdge? edge = body.ContactList; edge != null; edge = edge.Next)
        {
            if (island.BodyCount == island.BodyCapacity || island.ContactCount == island.ContactCapacity)
                break;
            Contact c = edge.Contact;
            if (IslandFlag(c))
                continue;
            Body other = edge.Other;
            if (other.BodyType == ABodyType.Dynamic && !body.IsBullet && !other.IsBullet)
                continue;
            if (c.FixtureA.IsSensor || c.FixtureB.IsSensor)
                continue;
            Sweep kept = SweepOf(other);
            if (!InIsland(other))
                Advance(other, time);
            UpdateContact(c, manager);
            if (!c.Enabled || !c.IsTouching)
            {
                SweepOf(other) = kept;
                SynchronizeTransform(other);
                continue;
            }
            SetIslandFlag(c, true);
            island.Add(c);
            if (InIsland(other))
                continue;
            InIsland(other) = true;
            if (other.BodyType != ABodyType.Static)
                other.Awake = true;
            island.Add(other);
        }
    }

    private void Quiet(ContactManager manager)
    {
        for (Contact c = manager.ContactList.Next; c != manager.ContactList; c = c.Next)
        {
            if (!c.Enabled)
                continue;
            c.Enabled = false;
            _quieted.Add(c);
        }
    }
}
