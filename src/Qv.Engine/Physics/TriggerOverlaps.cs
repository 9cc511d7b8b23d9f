using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using NativeBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using NativeSettings = nkast.Aether.Physics2D.Settings;

namespace Qv.Engine.Physics;

/// <summary>
/// Which trigger pieces overlap which other pieces, worked out by our layer rather than by Aether:
/// Aether makes a new distance proxy for both shapes every time it tests a sensor contact, so trigger
/// pairs are kept out of its contacts and tested here with the fixtures' kept proxies. The rules are
/// Aether's own: a pair counts while its shapes overlap by the same distance test, it is looked at only
/// while one of its bodies is awake and not static, at least one body must be dynamic, bodies joined
/// without collision do not pair, and layers and ignore rules filter as for contacts. Runs at the start
/// of each sub-step, where Aether updates its contacts.
/// </summary>
internal sealed class TriggerOverlaps
{
    private readonly struct PairKey : IEquatable<PairKey>
    {
        public readonly ColliderFixture A;
        public readonly ColliderFixture B;
        public readonly int ChildA;
        public readonly int ChildB;

        public PairKey(ColliderFixture a, int childA, ColliderFixture b, int childB)
        {
            A = a;
            B = b;
            ChildA = childA;
            ChildB = childB;
        }

        public bool Equals(PairKey other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B) && ChildA == other.ChildA && ChildB == other.ChildB;

        public override bool Equals(object? obj) => obj is PairKey other && Equals(other);

        public override int GetHashCode() =>
            HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(A), System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(B), ChildA, ChildB);
    }

    private readonly ContactBuffer _contacts;
    private readonly Func<Fixture, Fixture, bool> _notIgnored;
    private readonly QueryReportFixtureDelegate _visit;
    private readonly List<ColliderFixture> _triggers = new();
    // Overlapping pairs in the order they began (events go out in a fixed order), with the pass that last saw each.
    private readonly List<PairKey> _pairs = new();
    private readonly Dictionary<PairKey, int> _seen = new();
    private int _pass;
    private int _queryStamp;

    // The trigger piece being queried, for the cached callback.
    private ColliderFixture? _trigger;
    private int _triggerChild;
    private Transform _triggerTransform;
    private AABB _triggerBox;

    public TriggerOverlaps(ContactBuffer contacts, Func<Fixture, Fixture, bool> notIgnored)
    {
        _contacts = contacts;
        _notIgnored = notIgnored;
        _visit = Visit;
    }

    /// <summary>Pairs overlapping now.</summary>
    public int Count => _pairs.Count;

    public void GetPair(int index, out ColliderFixture a, out ColliderFixture b)
    {
        PairKey key = _pairs[index];
        a = key.A;
        b = key.B;
    }

    /// <summary>A trigger fixture joined a body in the world.</summary>
    public void AddTrigger(ColliderFixture fixture) => _triggers.Add(fixture);

    /// <summary>A fixture is leaving its body: the overlaps it was part of end now, as Aether's contacts would.</summary>
    public void Forget(ColliderFixture fixture)
    {
        if (fixture.IsSensor)
            _triggers.Remove(fixture);
        EndWhere(fixture, null);
    }

    /// <summary>A body was switched off: its overlaps end (they are found again when it is back).</summary>
    public void EndOn(Body body) => EndWhere(null, body);

    /// <summary>For a fresh solver world.</summary>
    public void Restart()
    {
        _triggers.Clear();
        _pairs.Clear();
        _seen.Clear();
    }

    /// <summary>Tests every trigger piece against what its box meets; pairs that began or ended go to the contact buffer.</summary>
    public void Update(World world)
    {
        if (_triggers.Count == 0 && _pairs.Count == 0)
            return;
        _pass++;
        for (int i = 0; i < _triggers.Count; i++)
        {
            ColliderFixture trigger = _triggers[i];
            Body body = trigger.Body;
            if (body == null || !body.Enabled)
                continue;
            body.GetTransform(out _triggerTransform);
            _trigger = trigger;
            for (int child = 0; child < trigger.ShapeProxies.Length; child++)
            {
                _triggerChild = child;
                _queryStamp = ColliderFixture.NextStamp();
                trigger.Shape.ComputeAABB(out _triggerBox, ref _triggerTransform, child);
                world.QueryAABB(_visit, ref _triggerBox);
            }
        }
        _trigger = null;
        // Pairs not seen in this pass stopped overlapping (or now are filtered out).
        int kept = 0;
        for (int i = 0; i < _pairs.Count; i++)
        {
            PairKey key = _pairs[i];
            if (_seen[key] == _pass)
            {
                _pairs[kept++] = key;
                continue;
            }
            _seen.Remove(key);
            _contacts.OnEndOverlap(key.A, key.B);
        }
        _pairs.RemoveRange(kept, _pairs.Count - kept);
    }

    private bool Visit(Fixture found)
    {
        ColliderFixture trigger = _trigger!;
        if (found is not ColliderFixture other || other.Stamp == _queryStamp)
            return true;
        other.Stamp = _queryStamp;
        Body a = trigger.Body, b = other.Body;
        if (a == b || !b.Enabled)
            return true;
        // Two triggers meet once, from the one made first.
        if (other.IsSensor && other.Owner.Id < trigger.Owner.Id)
            return true;
        if (!Collides(trigger, other))
            return true;
        bool active = IsActive(a) || IsActive(b);
        b.GetTransform(out Transform otherTransform);
        for (int child = 0; child < other.ShapeProxies.Length; child++)
        {
            if (other.ShapeProxies.Length > 1)
            {
                other.Shape.ComputeAABB(out AABB box, ref otherTransform, child);
                if (!AABB.TestOverlap(ref box, ref _triggerBox))
                    continue;
            }
            var key = new PairKey(trigger, _triggerChild, other, child);
            bool had = _seen.ContainsKey(key);
            // Aether leaves a pair between bodies that are asleep or static as it was.
            bool overlaps = active ? Overlaps(trigger.ShapeProxies[_triggerChild], in _triggerTransform, other.ShapeProxies[child], in otherTransform) : had;
            if (!overlaps)
                continue;
            _seen[key] = _pass;
            if (!had)
            {
                _pairs.Add(key);
                _contacts.OnBeginOverlap(trigger, other);
            }
        }
        return true;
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

    private bool Collides(Fixture a, Fixture b) => PairCollides(a, b) && _notIgnored(a, b);

    /// <summary>Aether's own rules for whether two fixtures on different bodies may touch (ignore rules apart).</summary>
    internal static bool PairCollides(Fixture a, Fixture b)
    {
        if ((a.CollidesWith & b.CollisionCategories) == Category.None || (a.CollisionCategories & b.CollidesWith) == Category.None)
            return false;
        Body ba = a.Body, bb = b.Body;
        if (ba.BodyType != NativeBodyType.Dynamic && bb.BodyType != NativeBodyType.Dynamic)
            return false;
        for (JointEdge? edge = ba.JointList; edge != null; edge = edge.Next)
            if (edge.Other == bb && !edge.Joint.CollideConnected)
                return false;
        return true;
    }

    private static bool IsActive(Body body) => body.Awake && body.BodyType != NativeBodyType.Static;

    private void EndWhere(ColliderFixture? fixture, Body? body)
    {
        if (_pairs.Count == 0)
            return;
        int kept = 0;
        for (int i = 0; i < _pairs.Count; i++)
        {
            PairKey key = _pairs[i];
            bool ends = fixture != null
                ? ReferenceEquals(key.A, fixture) || ReferenceEquals(key.B, fixture)
                : key.A.Body == body || key.B.Body == body;
            if (!ends)
            {
                _pairs[kept++] = key;
                continue;
            }
            _seen.Remove(key);
            _contacts.OnEndOverlap(key.A, key.B);
        }
        _pairs.RemoveRange(kept, _pairs.Count - kept);
    }
}
