using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Controllers;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using NativeBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using NativeSettings = nkast.Aether.Physics2D.Settings;

namespace Qv.Engine.Physics;

/// <summary>
/// Which trigger pieces overlap which other pieces, kept by our layer rather than as Aether contacts:
/// Aether makes a new distance proxy for both shapes every time it tests a sensor contact, so trigger
/// pairs are kept out of its contacts and tested here with the fixtures' kept proxies. Everything else
/// is Aether's own way with a sensor contact, so the same overlaps begin and end at the same moments:
/// a pair is made when the broad phase reports the two pieces' boxes meeting (<see cref="PairingBroadPhase"/>),
/// with the same filters, and at the start of each sub-step's contact update (<see cref="Stage"/>), newest
/// first, it is dropped once the boxes part or a filter refuses it, skipped while neither body is awake
/// and moving, and otherwise tested with the same distance test. Each pair takes its place in the order
/// Aether's contacts are made in, so the contact buffer can put its events where Aether would have.
/// </summary>
internal sealed class TriggerOverlaps
{
    internal struct Pair
    {
        public ColliderFixture A;
        public ColliderFixture B;
        public int ChildA;
        public int ChildB;
        /// <summary>Place among the engine's contacts in the order they were made (see <see cref="ContactBuffer.NextOrder"/>).</summary>
        public long Order;
        public bool Touching;
        public bool Gone;
    }

    private readonly struct PairKey : IEquatable<PairKey>
    {
        private readonly int _lo;
        private readonly int _loChild;
        private readonly int _hi;
        private readonly int _hiChild;

        public PairKey(ColliderFixture a, int childA, ColliderFixture b, int childB)
        {
            if (a.Serial <= b.Serial)
            {
                _lo = a.Serial;
                _loChild = childA;
                _hi = b.Serial;
                _hiChild = childB;
            }
            else
            {
                _lo = b.Serial;
                _loChild = childB;
                _hi = a.Serial;
                _hiChild = childA;
            }
        }

        public bool Equals(PairKey other) => _lo == other._lo && _hi == other._hi && _loChild == other._loChild && _hiChild == other._hiChild;

        public override bool Equals(object? obj) => obj is PairKey other && Equals(other);

        public override int GetHashCode() => HashCode.Combine(_lo, _hi, _loChild, _hiChild);
    }

    /// <summary>Runs the trigger pass where Aether's step updates its contacts: after its controllers' turn, before its contact update.</summary>
    internal sealed class Stage : Controller
    {
        private readonly TriggerOverlaps _owner;

        public Stage(TriggerOverlaps owner) => _owner = owner;

        public override void Update(float dt) => _owner.Update();
    }

    private readonly ContactBuffer _contacts;
    private readonly Func<Fixture, Fixture, bool> _notIgnored;
    // In the order they were made, oldest first; the pass walks them newest first, as Aether walks its contacts.
    private Pair[] _pairs = new Pair[32];
    private int _count;
    private readonly HashSet<PairKey> _known = new();
    private IBroadPhase? _broadPhase;

    public TriggerOverlaps(ContactBuffer contacts, Func<Fixture, Fixture, bool> notIgnored)
    {
        _contacts = contacts;
        _notIgnored = notIgnored;
    }

    /// <summary>Pairs kept now, oldest first (touching or not).</summary>
    public int Count => _count;

    public ref Pair this[int index] => ref _pairs[index];

    /// <summary>For a fresh solver world.</summary>
    public void Restart(IBroadPhase broadPhase)
    {
        Array.Clear(_pairs, 0, _count);
        _count = 0;
        _known.Clear();
        _broadPhase = broadPhase;
    }

    /// <summary>
    /// The broad phase found two pieces' boxes meeting, one of them a trigger: a pair is made as Aether
    /// would make a contact, with its checks in its order, and its pieces in its order by shape.
    /// </summary>
    public void OnBroadPhasePair(Fixture fa, int childA, Fixture fb, int childB)
    {
        if (fa is not ColliderFixture a || fb is not ColliderFixture b || a.Body == b.Body)
            return;
        var key = new PairKey(a, childA, b, childB);
        if (_known.Contains(key) || !Collides(a, b))
            return;
        _known.Add(key);
        ShapeType typeA = a.Shape.ShapeType, typeB = b.Shape.ShapeType;
        bool asGiven = (typeA >= typeB || (typeA == ShapeType.Edge && typeB == ShapeType.Polygon)) && !(typeB == ShapeType.Edge && typeA == ShapeType.Polygon);
        if (_count == _pairs.Length)
            Array.Resize(ref _pairs, _pairs.Length * 2);
        ref Pair pair = ref _pairs[_count++];
        pair = asGiven
            ? new Pair { A = a, ChildA = childA, B = b, ChildB = childB }
            : new Pair { A = b, ChildA = childB, B = a, ChildB = childA };
        pair.Order = _contacts.NextOrder();
    }

    /// <summary>A fixture is leaving its body: the overlaps it was part of end now, as Aether's contacts would.</summary>
    public void Forget(ColliderFixture fixture) => EndWhere(fixture, null);

    /// <summary>A body was switched off or changed type: its overlaps end (they are found again when it is back).</summary>
    public void EndOn(Body body) => EndWhere(null, body);

    /// <summary>The contact update of one sub-step, for the trigger pairs; begun and ended overlaps go to the contact buffer.</summary>
    public void Update()
    {
        _contacts.BeginContactUpdate();
        if (_count > 0)
        {
            IBroadPhase broadPhase = _broadPhase!;
            bool dropped = false;
            for (int i = _count - 1; i >= 0; i--)
            {
                ref Pair pair = ref _pairs[i];
                Body bodyA = pair.A.Body, bodyB = pair.B.Body;
                if (!bodyA.Enabled || !bodyB.Enabled)
                    continue;
                // Aether checks its filters again only after a change that flags them; the answer is the same.
                if (!Collides(pair.A, pair.B))
                {
                    Drop(ref pair);
                    dropped = true;
                    continue;
                }
                if (!IsActive(bodyA) && !IsActive(bodyB))
                    continue;
                if (!broadPhase.TestOverlap(pair.A.Proxies[pair.ChildA].ProxyId, pair.B.Proxies[pair.ChildB].ProxyId))
                {
                    Drop(ref pair);
                    dropped = true;
                    continue;
                }
                bodyA.GetTransform(out Transform transformA);
                bodyB.GetTransform(out Transform transformB);
                bool touching = Touching(pair.A, pair.ChildA, in transformA, pair.B, pair.ChildB, in transformB);
                if (touching == pair.Touching)
                    continue;
                pair.Touching = touching;
                if (touching)
                    _contacts.OnBeginOverlap(pair.A, pair.B, pair.Order);
                else
                    _contacts.OnEndOverlap(pair.A, pair.B, pair.Order);
            }
            if (dropped)
                Compact();
        }
        _contacts.TriggersUpdated();
    }

    // How far a point must be inside a polygon, or two boxes apart, to be told without the distance test:
    // far above that test's rounding, far below any shape's size.
    private const float ClearMargin = 1e-3f;

    /// <summary>
    /// The answer of <see cref="Overlaps"/> for two pieces, found without it where that is plain: a point of
    /// one core deep inside the other polygon's core (the shapes meet, the distance is 0), or boxes around
    /// the two shapes with their skins clearly apart (the distance is more than the gap). Pieces resting in
    /// a trigger or passing near it are nearly always one of the two.
    /// </summary>
    internal static bool Touching(ColliderFixture a, int childA, in Transform transformA, ColliderFixture b, int childB, in Transform transformB)
    {
        // Aether's shape methods take their transforms by reference.
        Transform xa = transformA, xb = transformB;
        if (CoreInside(a.Shape, ref xa, b.Shape, ref xb) || CoreInside(b.Shape, ref xb, a.Shape, ref xa))
            return true;
        a.Shape.ComputeAABB(out AABB boxA, ref xa, childA);
        b.Shape.ComputeAABB(out AABB boxB, ref xb, childB);
        if (boxA.LowerBound.X - boxB.UpperBound.X > ClearMargin || boxB.LowerBound.X - boxA.UpperBound.X > ClearMargin
            || boxA.LowerBound.Y - boxB.UpperBound.Y > ClearMargin || boxB.LowerBound.Y - boxA.UpperBound.Y > ClearMargin)
            return false;
        return Overlaps(a.ShapeProxies[childA], in transformA, b.ShapeProxies[childB], in transformB);
    }

    /// <summary>Whether a point of <paramref name="other"/>'s core (a circle's centre, a polygon's first corner) is deep inside the polygon <paramref name="container"/>.</summary>
    private static bool CoreInside(Shape container, ref Transform containerTransform, Shape other, ref Transform otherTransform)
    {
        if (container is not PolygonShape polygon)
            return false;
        Vector2 local;
        switch (other)
        {
            case CircleShape circle:
                local = Transform.Divide(Transform.Multiply(circle.Position, ref otherTransform), ref containerTransform);
                break;
            case PolygonShape inner:
                local = Transform.Divide(Transform.Multiply(inner.Vertices[0], ref otherTransform), ref containerTransform);
                break;
            default:
                return false;
        }
        Vertices vertices = polygon.Vertices, normals = polygon.Normals;
        for (int i = 0; i < vertices.Count; i++)
        {
            Vector2 n = normals[i], v = vertices[i];
            if (n.X * (local.X - v.X) + n.Y * (local.Y - v.Y) > -ClearMargin)
                return false;
        }
        return vertices.Count >= 3;
    }

    /// <summary>The distance test Aether gives a sensor contact, with the kept proxies.</summary>
    internal static bool Overlaps(DistanceProxy a, in Transform transformA, DistanceProxy b, in Transform transformB)
    {
        var input = new DistanceInput
        {
            ProxyA = a,
            ProxyB = b,
            TransformA = transformA,
            TransformB = transformB,
            UseRadii = true,
        };
        Distance.ComputeDistance(out DistanceOutput output, out _, input);
        return output.Distance < 10f * NativeSettings.Epsilon;
    }

    /// <summary>Aether's checks, in its order, for whether two fixtures on different bodies may make a contact.</summary>
    private bool Collides(Fixture a, Fixture b)
    {
        Body ba = a.Body, bb = b.Body;
        if (ba.BodyType != NativeBodyType.Dynamic && bb.BodyType != NativeBodyType.Dynamic)
            return false;
        for (JointEdge? edge = bb.JointList; edge != null; edge = edge.Next)
            if (edge.Other == ba && !edge.Joint.CollideConnected)
                return false;
        if (a.CollisionGroup != 0 && a.CollisionGroup == b.CollisionGroup)
        {
            if (a.CollisionGroup < 0)
                return false;
        }
        else if ((a.CollidesWith & b.CollisionCategories) == Category.None || (b.CollidesWith & a.CollisionCategories) == Category.None)
        {
            return false;
        }
        return _notIgnored(a, b);
    }

    private static bool IsActive(Body body) => body.Awake && body.BodyType != NativeBodyType.Static;

    private void Drop(ref Pair pair)
    {
        if (pair.Touching)
            _contacts.OnEndOverlap(pair.A, pair.B, pair.Order);
        _known.Remove(new PairKey(pair.A, pair.ChildA, pair.B, pair.ChildB));
        pair.Touching = false;
        pair.Gone = true;
    }

    private void EndWhere(ColliderFixture? fixture, Body? body)
    {
        bool dropped = false;
        // Newest first, as Aether ends a body's contacts.
        for (int i = _count - 1; i >= 0; i--)
        {
            ref Pair pair = ref _pairs[i];
            bool ends = fixture != null
                ? ReferenceEquals(pair.A, fixture) || ReferenceEquals(pair.B, fixture)
                : pair.A.Body == body || pair.B.Body == body;
            if (!ends)
                continue;
            Drop(ref pair);
            dropped = true;
        }
        if (dropped)
            Compact();
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            if (_pairs[i].Gone)
                continue;
            if (kept != i)
                _pairs[kept] = _pairs[i];
            kept++;
        }
        Array.Clear(_pairs, kept, _count - kept);
        _count = kept;
    }
}
