using System.Numerics;
using Vector2 = System.Numerics.Vector2;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using NativeSettings = nkast.Aether.Physics2D.Settings;
using CollisionMatrix = Qv.Engine.Scenes.CollisionMatrix;
using LayerMask = Qv.Engine.Scenes.LayerMask;

namespace Qv.Engine.Physics;

/// <summary>
/// The physics world in game units. <see cref="Step"/> advances it by one fixed step, split into
/// as many sub-steps as the fastest moving body needs so that its speed is not clipped; the
/// contacts found meanwhile are buffered and handed to <see cref="Receiver"/> by
/// <see cref="DispatchContacts"/>, when handlers may change bodies, layers and joints freely.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Most sub-steps one fixed step is split into.</summary>
    public const int MaxSubSteps = 8;

    // Sub-step before a body gets near Aether's per-step travel cap, leaving room for it to speed up within the step.
    // Spin does not count: a body turning on the spot carries nothing through a wall, so one spun past
    // Aether's own cap of a quarter turn a step (78 rad/s at 50 steps a second, four times any wheel's
    // spin in play) is held there rather than splitting the whole world's step.
    private const float CapHeadroom = 0.75f;

    /// <summary>
    /// How far (game units) below everything static a falling body must be before it no longer splits
    /// steps: from there it can meet nothing that stands, and Aether's own cap is its terminal speed.
    /// </summary>
    public const float FallenMargin = 100f;

    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Joint> _joints = new();
    // Set whenever a joint of the world may have begun waiting for its bodies (see Joint.WaitsForBodies).
    private bool _jointsMayWait;
    private readonly List<RigidBody> _forcedBodies = new();
    private readonly List<RigidBody> _finishedBodies = new();
    private readonly HashSet<long> _ignoredPairs = new();
    private int _forgetId;
    private Predicate<long>? _forgetMatch;
    private readonly ContactBuffer _contacts = new();
    private readonly TriggerOverlaps _triggers;
    private readonly QueryReportFixtureDelegate _collectOverlap;
    private readonly RayCastReportFixtureDelegate _nearestRayHit;
    private readonly CircleShape _queryCircle = new(1f, 0f);
    private readonly PolygonShape _queryBox = new(PolygonTools.CreateRectangle(1f, 1f), 0f);
    private readonly Vertices _boxVertices = new(4);
    private AVec _queryBoxHalf = new(float.NaN, float.NaN);
    private readonly uint[] _appliedMatrix = new uint[LayerMask.LayerCount];
    private int _appliedMatrixVersion = -1;
    private Vector2 _gravity;
    private bool _dispatching;
    // Colliders on the layers of the last point test, kept while no collider joins, leaves or changes layer.
    private int _collidersVersion;
    private int _pointVersion = -1;
    private uint _pointMask;
    private readonly List<Collider> _pointColliders = new();

    // Query state shared with the cached callbacks above, so queries allocate nothing.
    private Shape? _queryShape;
    // The query shape's proxy, made once a query rather than once a fixture tested (a proxy copies its vertices).
    private DistanceProxy _queryProxy;
    private DistanceProxy _queryBoxProxy;
    private Transform _queryTransform;
    private AVec _queryPoint;
    private uint _queryMask;
    private bool _queryTriggers;
    private List<Collider>? _queryResults;
    private Fixture? _rayFixture;
    private AVec _rayPoint;
    private AVec _rayNormal;
    private float _rayFraction;

    /// <summary>A world with the game's default gravity of 150 units per second squared, downward.</summary>
    public PhysicsWorld(CollisionMatrix? layers = null)
        : this(new Vector2(0f, -150f), layers)
    {
    }

    public PhysicsWorld(Vector2 gravity, CollisionMatrix? layers = null)
    {
        _gravity = gravity;
        Layers = layers ?? new CollisionMatrix();
        Array.Fill(_appliedMatrix, uint.MaxValue);
        _collectOverlap = CollectOverlap;
        _nearestRayHit = NearestRayHit;
        _triggers = new TriggerOverlaps(_contacts, NotIgnored);
        StartNative();
    }

    internal World Native { get; private set; } = null!;

    private readonly ContinuousPrefilter _prefilter = new();

    /// <summary>Pairs kept out of Aether's continuous pass since the world was made, as provably apart.</summary>
    public long ContinuousPairsHeld => _prefilter.HeldTotal;

    /// <summary>Times of impact our layer worked out to hold pairs back (Aether's call counter counts them too).</summary>
    public long ContinuousPairsSwept => _prefilter.SweptTotal;

    /// <summary>Hits of shots (continuous bodies) stopped by our layer at their time of impact, outside Aether's continuous pass.</summary>
    public long ContinuousHitsResolved => _prefilter.ResolvedTotal;

    /// <summary>Times of impact worked out by our layer's continuous pass, which runs in place of Aether's (counted by Aether's call counter too).</summary>
    public long ContinuousPassSwept => _prefilter.PassSweptTotal;

    /// <summary>Impacts our layer's continuous pass acted on, as Aether's own pass would have.</summary>
    public long ContinuousImpactsTaken => _prefilter.PassImpactsTotal;

    /// <summary>Off, a shot's hits are left to Aether's continuous pass, whose sub-step carries the shot on after the hit.</summary>
    internal bool ResolvesShotHits
    {
        get => _prefilter.ResolvesHits;
        set => _prefilter.ResolvesHits = value;
    }

    /// <summary>Off, what our layer leaves of the continuous pass is taken by Aether's own pass; the results are the same either way.</summary>
    internal bool TakesContinuousPass
    {
        get => _prefilter.TakesPass;
        set => _prefilter.TakesPass = value;
    }

    /// <summary>Off, Aether's continuous pass looks at every pair itself; the results are the same either way.</summary>
    internal bool HoldsApartPairs
    {
        get => _prefilter.Enabled;
        set => _prefilter.Enabled = value;
    }

    /// <summary>A static body at the origin: the other end of joints with no connected body.</summary>
    internal Body Ground { get; private set; } = null!;

    /// <summary>Trigger overlaps, which this layer finds itself (see <see cref="TriggerOverlaps"/>).</summary>
    internal TriggerOverlaps Triggers => _triggers;

    /// <summary>Where the next contact event will be buffered: before an operation that ends contacts.</summary>
    internal int ContactMark => _contacts.Count;

    /// <summary>
    /// After an operation ended contacts from <paramref name="start"/> (Aether's and trigger overlaps, one
    /// kind from <paramref name="start"/> and the other from <paramref name="mid"/>): they go in the order
    /// Aether ends a body's contacts, newest first.
    /// </summary>
    internal void MergeEnded(int start, int mid) => _contacts.Merge(start, mid);

    // The solver's world keeps what earlier scenes left in it (the broad phase's tree and free nodes,
    // contact pools, warm-start state), and that decides the order in which new pairs are found and
    // solved. A world that has stepped and then emptied (a scene unloaded) starts over, so the next
    // scene plays the same whatever ran before it.
    private bool _nativeUsed;

    private void StartNative()
    {
        var broadPhase = new PairingBroadPhase(_contacts, _triggers, _prefilter);
        Native = new World(broadPhase) { Gravity = PhysicsUnits.ToPhysics(_gravity) };
        broadPhase.Manager = Native.ContactManager;
        _triggers.Restart(broadPhase);
        Native.Add(new TriggerOverlaps.Stage(_triggers));
        Ground = Native.CreateBody(AVec.Zero, 0f, nkast.Aether.Physics2D.Dynamics.BodyType.Static);
        Native.ContactManager.BeginContact = _contacts.OnBeginContact;
        Native.ContactManager.EndContact = _contacts.OnEndContact;
        Native.ContactManager.ContactFilter = ShouldCollide;
        _nativeUsed = false;
    }

    /// <summary>Called before anything joins the world: an emptied world that has stepped starts fresh.</summary>
    private void RestartIfEmptied()
    {
        if (!_nativeUsed || _bodies.Count > 0 || _colliders.Count > 0 || _joints.Count > 0)
            return;
        _contacts.Restart();
        StartNative();
    }

    /// <summary>Which layers collide; changes take effect at the next step.</summary>
    public CollisionMatrix Layers { get; }

    /// <summary>Gets contacts and joint breaks after each step; none are kept while it is null.</summary>
    public IContactReceiver? Receiver { get; set; }

    /// <summary>Gravity in units per second squared.</summary>
    public Vector2 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            Native.Gravity = PhysicsUnits.ToPhysics(value);
        }
    }

    /// <summary>Runs before every query, so that objects made this frame are found.</summary>
    internal Action? BeforeQuery { get; set; }

    /// <summary>How many sub-steps the last step took.</summary>
    public int LastSubSteps { get; private set; }

    /// <summary>Steps and sub-steps taken since this world was made, for probes that ask how often a step was split.</summary>
    public (long Steps, long SubSteps) StepCounts => (_steps, _subSteps);

    long _steps;
    long _subSteps;

    /// <summary>
    /// Bytes allocated inside the physics engine's own steps since this world was made: its solver
    /// makes small arrays while bodies touch, which our code cannot pool. Allocation checks count
    /// them apart from ours.
    /// </summary>
    public long NativeStepAllocatedBytes { get; private set; }

    /// <summary>
    /// Time spent inside the physics engine's own steps while <see cref="TimeSteps"/> is on, in
    /// <see cref="System.Diagnostics.Stopwatch"/> ticks: beside the physics system's whole step, what our
    /// layer adds.
    /// </summary>
    public long NativeStepTicks { get; private set; }

    /// <summary>Off unless a measurement asks: reading the clock around every step costs about as much as a body's upkeep.</summary>
    public bool TimeSteps { get; set; }

    /// <summary>
    /// Engine steps timed into <see cref="NativeStepTicks"/>. Each adds about one clock read to that
    /// time and one to the time around it, so a bench can take the reads off both.
    /// </summary>
    public long NativeStepsTimed { get; private set; }

    public IReadOnlyList<RigidBody> Bodies => _bodies;

    /// <summary>
    /// A native body at a pose: <paramref name="kept"/>, a body this layer took out of a world with
    /// its fixtures already off, comes back as a new one would be (at rest, awake, enabled), so a
    /// pooled object switched on again makes no garbage; otherwise a new one. Either way it joins the
    /// end of the solver's body list, so the order the solver works in is the same.
    /// </summary>
    internal Body CreateBody(ref Body? kept, AVec position, float rotation, nkast.Aether.Physics2D.Dynamics.BodyType type)
    {
        Body? body = kept;
        kept = null;
        if (body == null || body.World != null || body.FixtureList.Count > 0 || body.JointList != null)
            return Native.CreateBody(position, rotation, type);
        body.Enabled = true;
        body.Position = position;
        body.Rotation = rotation;
        Native.Add(body);
        // Set in the world: a body turned static synchronises its fixtures through it.
        body.BodyType = type;
        // Asleep and awake again: no velocity, force or time towards sleep is left from before.
        body.Awake = false;
        body.Awake = true;
        return body;
    }

    /// <summary>Puts a body into the world at a pose.</summary>
    public void Add(RigidBody body, Vector2 position, float rotationDegrees)
    {
        RestartIfEmptied();
        body.AddTo(this, position, rotationDegrees);
        _bodies.Add(body);
        // A step lists the bodies with forces or a finish to run: room for all of them is made here, as a
        // body joins, so a step in play never grows the lists (a body's first force in play did).
        _forcedBodies.EnsureCapacity(_bodies.Count);
        _finishedBodies.EnsureCapacity(_bodies.Count);
    }

    /// <summary>Takes a body out, with its colliders; their contacts end with an exit.</summary>
    public void Remove(RigidBody body)
    {
        if (body.Simulation != this)
            return;
        for (int i = _joints.Count - 1; i >= 0; i--)
        {
            Joint joint = _joints[i];
            if (joint.Body == body)
                joint.Remove();
            else if (joint.ConnectedBody == body)
                joint.DropNative();
        }
        body.RemoveFromWorld();
        _bodies.Remove(body);
    }

    /// <summary>Puts a collider on a body of this world; <paramref name="objectToBody"/> maps the collider's object space to the body's.</summary>
    public void Attach(Collider collider, RigidBody body, in Matrix3x2 objectToBody) => collider.AttachTo(body, objectToBody);

    /// <summary>Puts a collider with no body into the world as static geometry at a pose; <paramref name="objectScale"/> carries its object's scale.</summary>
    public void AddStatic(Collider collider, Vector2 position, float rotationDegrees, in Matrix3x2 objectScale)
    {
        RestartIfEmptied();
        collider.AttachStatic(this, position, rotationDegrees, objectScale);
    }

    /// <summary>Puts a joint on a body of this world; the matrices map each object's space to its body's.</summary>
    public void Attach(Joint joint, RigidBody body, in Matrix3x2 ownerToBody, in Matrix3x2 connectedToBody) =>
        joint.AttachTo(body, ownerToBody, connectedToBody);

    public void Attach(Joint joint, RigidBody body) => joint.AttachTo(body, Matrix3x2.Identity, Matrix3x2.Identity);

    /// <summary>Makes two colliders pass through each other (or collide again); the rule ends when either is disabled.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        long key = PairKey(a, b);
        bool changed = ignore ? _ignoredPairs.Add(key) : _ignoredPairs.Remove(key);
        if (!changed)
            return;
        // Refiltering ends a contact that now must not exist and lets a new one be found.
        a.Refilter();
        b.Refilter();
    }

    public bool IsIgnoringCollision(Collider a, Collider b) => _ignoredPairs.Contains(PairKey(a, b));

    /// <summary>
    /// Advances the world by <paramref name="dt"/> seconds (one fixed step). A step of 0 or less
    /// (the game is paused) does nothing.
    /// </summary>
    public void Step(float dt)
    {
        if (!(dt > 0f))
            return;
        if (Native.IsLocked)
            throw new InvalidOperationException("The physics world is already stepping");
        _nativeUsed = true;
        // Joints are looked over only while one may wait: nearly every step none does.
        if (_jointsMayWait)
        {
            bool waiting = false;
            for (int i = 0; i < _joints.Count; i++)
            {
                Joint joint = _joints[i];
                if (!joint.WaitsForBodies)
                    continue;
                joint.TryCreate();
                waiting |= joint.WaitsForBodies;
            }
            _jointsMayWait = waiting;
        }
        ApplyMatrixChanges();

        // One pass readies each body and reads its speed (a body's preparation touches only its own
        // speed), and notes the few bodies that have forces to be given in every sub-step and those
        // with forces to spend or moves to undo after it.
        _forcedBodies.Clear();
        _finishedBodies.Clear();
        float maxLinear = 0f;
        // Nothing in this loop adds or removes bodies: the list is read as the array under it.
        ReadOnlySpan<RigidBody> bodies = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_bodies);
        for (int i = 0; i < bodies.Length; i++)
        {
            RigidBody body = bodies[i];
            body.PrepareStep(dt);
            // Chosen for one sub-step, as nearly every step is; a step split further chooses again below.
            body.ChooseContinuous(dt);
            Body? b = body.Native;
            if (b != null && b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static && b.Enabled && b.Awake)
                maxLinear = MathF.Max(maxLinear, b.LinearVelocity.LengthSquared());
            if (body.HasStepForces)
                _forcedBodies.Add(body);
            if (body.NeedsFinish)
                _finishedBodies.Add(body);
        }

        int subSteps = SubStepsFor(maxLinear, dt);
        // A body that fell out of the world speeds up for ever; left in the choice it would split every
        // later step of the whole world, more and more.
        if (subSteps > 1)
            subSteps = SubStepsInPlay(dt, subSteps);
        LastSubSteps = subSteps;
        _steps++;
        _subSteps += subSteps;
        float h = dt / subSteps;
        AVec gravity = Native.Gravity;
        if (subSteps > 1)
        {
            for (int i = 0; i < bodies.Length; i++)
                bodies[i].ChooseContinuous(h);
        }
        _contacts.BeginStep();
        // Giving forces allocates nothing, so the engine's bytes are counted once around all sub-steps.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 0; s < subSteps; s++)
        {
            // Aether clears forces after each of its steps, so the step's forces are given again to every sub-step.
            for (int i = 0; i < _forcedBodies.Count; i++)
                _forcedBodies[i].ApplyStepForces(gravity);
            _prefilter.BeginStep(Native, h);
            try
            {
                if (TimeSteps)
                {
                    long started = System.Diagnostics.Stopwatch.GetTimestamp();
                    Native.Step(h);
                    NativeStepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
                    NativeStepsTimed++;
                }
                else
                {
                    Native.Step(h);
                }
            }
            finally
            {
                _prefilter.EndStep();
            }
            // Aether looks for new pairs after solving, which closes the contact update; this is for a step that did not.
            _contacts.ContactUpdateOver();
        }
        NativeStepAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        _contacts.EndStep(Native, _triggers, Receiver);

        for (int i = 0; i < _finishedBodies.Count; i++)
            _finishedBodies[i].FinishStep();

        float inverseDt = 1f / dt;
        for (int i = 0; i < _joints.Count; i++)
        {
            Joint joint = _joints[i];
            if (joint.UpdateReaction(inverseDt) && Receiver != null)
                _contacts.AddJointBreak(joint);
        }
        if (Receiver == null)
            _contacts.Clear();
    }

    /// <summary>
    /// Hands the buffered contacts to <see cref="Receiver"/>, in the order they happened, once to
    /// each side. A side whose collider has left the world by then is skipped.
    /// </summary>
    public void DispatchContacts()
    {
        IContactReceiver? receiver = Receiver;
        if (receiver == null || _dispatching)
        {
            if (receiver == null)
                _contacts.Clear();
            return;
        }
        _dispatching = true;
        try
        {
            // Handlers may add events (a body switched off ends its contacts); they are dispatched too.
            for (int i = 0; i < _contacts.Count; i++)
            {
                // Read in place rather than copied: an event is a dozen fields, and most are never read. Events
                // are only appended while handlers run; one that outgrows the buffer leaves this entry as it was.
                ref readonly ContactBuffer.Event e = ref _contacts[i];
                switch (e.Kind)
                {
                    case ContactBuffer.Kind.JointBreak:
                        receiver.OnJointBreak(e.Joint!);
                        break;
                    case ContactBuffer.Kind.Trigger:
                        if (e.A!.IsInWorld || e.Phase == ContactPhase.Exit)
                            receiver.OnTrigger(e.Phase, e.A, e.B!);
                        if (e.B!.IsInWorld || e.Phase == ContactPhase.Exit)
                            receiver.OnTrigger(e.Phase, e.B, e.A);
                        break;
                    default:
                        DispatchCollision(receiver, in e);
                        break;
                }
            }
        }
        finally
        {
            _contacts.Clear();
            _dispatching = false;
        }
    }

    /// <summary>The nearest collider on the ray within <paramref name="distance"/>, on a layer of <paramref name="layerMask"/>.</summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, LayerMask layerMask, out RayHit hit, bool hitTriggers = true)
    {
        hit = default;
        BeforeQuery?.Invoke();
        float length = direction.Length();
        if (!(length > 0f) || !(distance > 0f))
            return false;
        Vector2 end = origin + direction / length * distance;
        _queryMask = layerMask.Bits;
        _queryTriggers = hitTriggers;
        _rayFixture = null;
        _rayFraction = 1f;
        AVec p1 = PhysicsUnits.ToPhysics(origin), p2 = PhysicsUnits.ToPhysics(end);
        if (p1 == p2)
            return false;
        Native.RayCast(_nearestRayHit, p1, p2);
        if (_rayFixture == null)
            return false;
        hit = new RayHit((Collider)_rayFixture.Tag, PhysicsUnits.ToGame(_rayPoint), PhysicsUnits.FromAether(_rayNormal), _rayFraction * distance);
        _rayFixture = null;
        return true;
    }

    /// <summary>Colliders containing the point; returns how many were added to <paramref name="results"/> (cleared first).</summary>
    public int OverlapPoint(Vector2 point, LayerMask layerMask, List<Collider> results, bool hitTriggers = true)
    {
        _queryShape = null;
        _queryPoint = PhysicsUnits.ToPhysics(point);
        return RunOverlap(new AABB(_queryPoint, 0f, 0f), layerMask, results, hitTriggers);
    }

    /// <summary>
    /// Whether any collider on a layer of <paramref name="layerMask"/> contains the point: the answer of
    /// <see cref="OverlapPoint"/> being above 0, for callers that ask every frame and need no list.
    /// </summary>
    public bool OverlapsPoint(Vector2 point, LayerMask layerMask, bool hitTriggers = true)
    {
        BeforeQuery?.Invoke();
        // Only the few colliders on the asked layers are looked at (kept until a collider joins, leaves
        // or changes layer), each piece by the same box the broad phase's tree holds for it and the same
        // point test, so the answer is the tree search's.
        if (layerMask.Bits != _pointMask || _pointVersion != _collidersVersion)
        {
            _pointMask = layerMask.Bits;
            _pointVersion = _collidersVersion;
            _pointColliders.Clear();
            foreach (Collider c in _colliders)
                if ((_pointMask & (1u << c.Layer)) != 0)
                    _pointColliders.Add(c);
        }
        _queryMask = layerMask.Bits;
        _queryTriggers = hitTriggers;
        AVec p = PhysicsUnits.ToPhysics(point);
        IBroadPhase broadPhase = Native.ContactManager.BroadPhase;
        for (int i = 0; i < _pointColliders.Count; i++)
        {
            Collider collider = _pointColliders[i];
            IReadOnlyList<Fixture> fixtures = collider.Fixtures;
            for (int f = 0; f < fixtures.Count; f++)
            {
                Fixture fixture = fixtures[f];
                if (!Accepts(fixture, collider))
                    continue;
                for (int child = 0; child < fixture.ProxyCount; child++)
                {
                    broadPhase.GetFatAABB(fixture.Proxies[child].ProxyId, out AABB box);
                    if (p.X < box.LowerBound.X || p.Y < box.LowerBound.Y || p.X > box.UpperBound.X || p.Y > box.UpperBound.Y)
                        continue;
                    if (fixture.TestPoint(ref p))
                        return true;
                }
            }
        }
        return false;
    }

    /// <summary>Colliders overlapping the circle; returns how many were added to <paramref name="results"/> (cleared first).</summary>
    public int OverlapCircle(Vector2 center, float radius, LayerMask layerMask, List<Collider> results, bool hitTriggers = true)
    {
        if (!(radius > 0f))
            return OverlapPoint(center, layerMask, results, hitTriggers);
        _queryCircle.Radius = PhysicsUnits.LengthToPhysics(radius);
        _queryShape = _queryCircle;
        _queryProxy = new DistanceProxy(_queryCircle, 0);
        _queryTransform = new Transform(PhysicsUnits.ToPhysics(center), 0f);
        AVec c = _queryTransform.p;
        float r = _queryCircle.Radius;
        return RunOverlap(new AABB(new AVec(c.X - r, c.Y - r), new AVec(c.X + r, c.Y + r)), layerMask, results, hitTriggers);
    }

    /// <summary>Colliders overlapping the box of full <paramref name="size"/> turned by <paramref name="angleDegrees"/>.</summary>
    public int OverlapBox(Vector2 center, Vector2 size, float angleDegrees, LayerMask layerMask, List<Collider> results, bool hitTriggers = true)
    {
        float hx = PhysicsUnits.LengthToPhysics(MathF.Abs(size.X) * 0.5f), hy = PhysicsUnits.LengthToPhysics(MathF.Abs(size.Y) * 0.5f);
        if (!(hx > 0f) || !(hy > 0f))
            return OverlapPoint(center, layerMask, results, hitTriggers);
        // The shape copies its vertices and works out its normals when given new ones: a search that asks
        // for the same box again and again (spawn checks) keeps the shape it has.
        if (hx != _queryBoxHalf.X || hy != _queryBoxHalf.Y)
        {
            _boxVertices.Clear();
            _boxVertices.Add(new AVec(-hx, -hy));
            _boxVertices.Add(new AVec(hx, -hy));
            _boxVertices.Add(new AVec(hx, hy));
            _boxVertices.Add(new AVec(-hx, hy));
            _queryBox.Vertices = _boxVertices;
            _queryBoxHalf = new AVec(hx, hy);
            _queryBoxProxy = new DistanceProxy(_queryBox, 0);
        }
        _queryShape = _queryBox;
        _queryProxy = _queryBoxProxy;
        _queryTransform = new Transform(PhysicsUnits.ToPhysics(center), angleDegrees * PhysicsUnits.RadiansPerDegree);
        _queryBox.ComputeAABB(out AABB box, ref _queryTransform, 0);
        return RunOverlap(box, layerMask, results, hitTriggers);
    }

    /// <summary>All colliders of the world, for receivers that look colliders up.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void AddCollider(Collider collider)
    {
        _colliders.Add(collider);
        _collidersVersion++;
    }

    internal void RemoveColliderRecord(Collider collider)
    {
        _colliders.Remove(collider);
        _collidersVersion++;
    }

    /// <summary>A collider of this world moved to another layer.</summary>
    internal void ColliderLayerChanged() => _collidersVersion++;

    /// <summary>Drops the ignore rules of a collider that is switched off, as they do not outlive it.</summary>
    internal void ForgetIgnoredPairs(Collider collider)
    {
        if (_ignoredPairs.Count == 0)
            return;
        // One predicate kept for good, reading the id from a field: a pooled collider is switched off every shot.
        _forgetId = collider.Id;
        _ignoredPairs.RemoveWhere(_forgetMatch ??= key => (int)(key >> 32) == _forgetId || (int)key == _forgetId);
    }

    internal void AddJoint(Joint joint)
    {
        _joints.Add(joint);
        _jointsMayWait = true;
    }

    /// <summary>A joint of this world may have begun waiting for its bodies: lost its solver joint, or was switched on or repaired.</summary>
    internal void JointMayWait() => _jointsMayWait = true;

    internal void RemoveJointRecord(Joint joint) => _joints.Remove(joint);

    /// <summary>Adds the joints that sit on <paramref name="body"/> to <paramref name="results"/>.</summary>
    internal void CollectJointsOf(RigidBody body, List<Joint> results)
    {
        foreach (Joint joint in _joints)
            if (joint.Body == body)
                results.Add(joint);
    }

    /// <summary>
    /// Sub-steps for the awake moving bodies less those that fell out of the world: below (gravity down)
    /// or above (gravity up) everything static by <see cref="FallenMargin"/>, and still falling away.
    /// </summary>
    private int SubStepsInPlay(float dt, int subSteps)
    {
        float gravity = Native.Gravity.Y;
        if (gravity == 0f || !TryStaticSpan(out float bottom, out float top))
            return subSteps;
        float margin = PhysicsUnits.LengthToPhysics(FallenMargin);
        float maxLinear = 0f;
        for (int i = 0; i < _bodies.Count; i++)
        {
            Body? b = _bodies[i].Native;
            if (b == null || b.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static || !b.Enabled || !b.Awake)
                continue;
            bool fallen = gravity < 0f
                ? b.Position.Y < bottom - margin && b.LinearVelocity.Y <= 0f
                : b.Position.Y > top + margin && b.LinearVelocity.Y >= 0f;
            if (fallen)
                continue;
            maxLinear = MathF.Max(maxLinear, b.LinearVelocity.LengthSquared());
        }
        return SubStepsFor(maxLinear, dt);
    }

    /// <summary>The lowest and highest y (physics units) of the static fixtures' boxes; false without any.</summary>
    private bool TryStaticSpan(out float bottom, out float top)
    {
        bottom = float.PositiveInfinity;
        top = float.NegativeInfinity;
        // By index: the engine's collections make no enumerator object that way.
        var bodies = Native.BodyList;
        for (int i = 0; i < bodies.Count; i++)
        {
            Body body = bodies[i];
            if (body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static || !body.Enabled)
                continue;
            var fixtures = body.FixtureList;
            for (int f = 0; f < fixtures.Count; f++)
            {
                Fixture fixture = fixtures[f];
                for (int child = 0; child < fixture.Shape.ChildCount; child++)
                {
                    fixture.GetAABB(out AABB box, child);
                    bottom = MathF.Min(bottom, box.LowerBound.Y);
                    top = MathF.Max(top, box.UpperBound.Y);
                }
            }
        }
        return bottom <= top;
    }

    /// <summary>Sub-steps for the fastest speed (squared) among the awake moving bodies: what can travel through a wall in a step.</summary>
    private static int SubStepsFor(float maxLinearSquared, float dt)
    {
        float linear = MathF.Sqrt(maxLinearSquared) * dt / (NativeSettings.MaxTranslation * CapHeadroom);
        int n = (int)MathF.Ceiling(linear);
        return Math.Clamp(n, 1, MaxSubSteps);
    }

    // Pairs with a trigger never become Aether contacts: their overlaps are found by our own pass.
    private bool ShouldCollide(Fixture a, Fixture b) => !a.IsSensor && !b.IsSensor && NotIgnored(a, b);

    private bool NotIgnored(Fixture a, Fixture b) =>
        _ignoredPairs.Count == 0 || a.Tag is not Collider ca || b.Tag is not Collider cb || !_ignoredPairs.Contains(PairKey(ca, cb));

    /// <summary>The collision matrix has no change event; compare it with what the fixtures were given.</summary>
    private void ApplyMatrixChanges()
    {
        if (Layers.Version == _appliedMatrixVersion)
            return;
        _appliedMatrixVersion = Layers.Version;
        bool changed = false;
        for (int layer = 0; layer < LayerMask.LayerCount; layer++)
        {
            uint row = Layers.CollidesWith(layer).Bits;
            if (row != _appliedMatrix[layer])
            {
                _appliedMatrix[layer] = row;
                changed = true;
            }
        }
        if (!changed)
            return;
        foreach (Collider c in _colliders)
            c.ApplyFilter();
    }

    private void DispatchCollision(IContactReceiver receiver, in ContactBuffer.Event e)
    {
        Collider a = e.A!, b = e.B!;
        int count = e.Phase == ContactPhase.Exit ? 0 : e.PointCount;
        if (a.IsInWorld || e.Phase == ContactPhase.Exit)
        {
            // A's view: the normal points from B toward A.
            var fromA = new Collision(a, b, e.RelativeVelocity, count,
                new ContactPoint(e.Point0, -e.Normal, e.NormalImpulse0, e.TangentImpulse0),
                new ContactPoint(e.Point1, -e.Normal, e.NormalImpulse1, e.TangentImpulse1));
            receiver.OnCollision(e.Phase, in fromA);
        }
        if (b.IsInWorld || e.Phase == ContactPhase.Exit)
        {
            var fromB = new Collision(b, a, -e.RelativeVelocity, count,
                new ContactPoint(e.Point0, e.Normal, e.NormalImpulse0, e.TangentImpulse0),
                new ContactPoint(e.Point1, e.Normal, e.NormalImpulse1, e.TangentImpulse1));
            receiver.OnCollision(e.Phase, in fromB);
        }
    }

    private int RunOverlap(AABB box, LayerMask layerMask, List<Collider> results, bool hitTriggers)
    {
        results.Clear();
        BeforeQuery?.Invoke();
        _queryMask = layerMask.Bits;
        _queryTriggers = hitTriggers;
        _queryResults = results;
        Native.QueryAABB(_collectOverlap, ref box);
        _queryResults = null;
        _queryShape = null;
        return results.Count;
    }

    private bool CollectOverlap(Fixture fixture)
    {
        if (fixture.Tag is not Collider collider || !Accepts(fixture, collider))
            return true;
        bool overlaps;
        if (_queryShape == null)
        {
            overlaps = fixture.TestPoint(ref _queryPoint);
        }
        else
        {
            fixture.Body.GetTransform(out Transform xf);
            overlaps = false;
            for (int child = 0; child < fixture.Shape.ChildCount && !overlaps; child++)
            {
                DistanceProxy proxy = fixture is ColliderFixture kept ? kept.ShapeProxies[child] : new DistanceProxy(fixture.Shape, child);
                overlaps = TriggerOverlaps.Overlaps(_queryProxy, in _queryTransform, proxy, in xf);
            }
        }
        if (overlaps && (collider.Fixtures.Count == 1 || !_queryResults!.Contains(collider)))
            _queryResults!.Add(collider);
        return true;
    }

    private float NearestRayHit(Fixture fixture, AVec point, AVec normal, float fraction)
    {
        if (fixture.Tag is not Collider collider || !Accepts(fixture, collider))
            return -1f;
        _rayFixture = fixture;
        _rayPoint = point;
        _rayNormal = normal;
        _rayFraction = fraction;
        return fraction;
    }

    private bool Accepts(Fixture fixture, Collider collider) =>
        (_queryMask & (1u << collider.Layer)) != 0 && (_queryTriggers || !fixture.IsSensor) && fixture.Body.Enabled;

    private static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }
}
