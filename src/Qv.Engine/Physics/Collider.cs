using System.Numerics;
using Qv.Engine.Scenes;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Qv.Engine.Physics;

/// <summary>
/// A shape that touches other shapes. Its geometry is given in its object's own space (offset
/// included) and placed on its body through the object-to-body transform, which carries the
/// object's scale: a negative x scale mirrors the shape, with polygon winding put right.
/// A collider on no body gets a static body of its own.
/// </summary>
public abstract class Collider : Component
{
    private static int s_nextId;

    private readonly List<Fixture> _fixtures = new();
    private readonly List<Shape> _shapeBuffer = new();
    // Fixtures taken off their body when the collider left it or changed shape, with what they were
    // made for; the collider's next fixtures are these again, reshaped in place when need be, so a
    // pooled collider switched on again or a trigger stretched every frame makes no garbage.
    private readonly List<Fixture> _kept = new();
    private Matrix3x2 _keptToBody;
    private float _keptDensity;
    private int _keptShapeVersion = -1;
    private int _shapeVersion;
    private Body? _keptStaticBody;
    private Vector2 _offset;
    private bool _isTrigger;
    private float _density = 1f;
    private PhysicsMaterial? _material;
    private int _layer;
    private Matrix3x2 _toBody = Matrix3x2.Identity;

    protected Collider()
    {
        Id = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>Unique per collider; orders pairs so that contact bookkeeping needs no hashing of objects.</summary>
    internal int Id { get; }

    /// <summary>The rigid body the collider moves with, or null when it is static on its own.</summary>
    public RigidBody? AttachedBody { get; private set; }

    internal Body? OwnStaticBody { get; private set; }

    // For the physics system: which stays this collider's object and body hear, as found at a world's
    // component epoch with this body attached (see PhysicsSystem.WantsStay).
    internal int StayReadersEpoch = -1;
    internal RigidBody? StayReadersBody;
    internal byte StayReaders;

    /// <summary>True once the collider has been enabled on a scene object (not a standalone collider).</summary>
    internal bool InScene { get; private set; }

    internal PhysicsWorld? Simulation { get; private set; }

    public bool IsInWorld => Simulation != null;

    internal IReadOnlyList<Fixture> Fixtures => _fixtures;

    /// <summary>The smallest centre-to-outline distance of the collider's solid shapes, in physics units (infinite for lines).</summary>
    internal float MinExtent { get; private set; } = float.PositiveInfinity;

    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            Rebuild();
        }
    }

    /// <summary>
    /// A trigger reports overlaps and pushes nothing. Switching it ends the contacts it has (as
    /// collisions or as trigger overlaps) and finds them again as the other kind.
    /// </summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            Rebuild();
        }
    }

    /// <summary>Mass per square unit, used when the body takes its mass from its colliders.</summary>
    public float Density
    {
        get => _density;
        set
        {
            if (value < 0f || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A collider's density must be finite and not negative");
            _density = value;
            // Density only changes the mass: the shapes and their contacts stay.
            float physics = PhysicsUnits.DensityToPhysics(value);
            foreach (Fixture f in _fixtures)
                f.Shape.Density = physics;
            AttachedBody?.ApplyMass();
        }
    }

    /// <summary>The material, or null for the default friction 0.4 and no bounce.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set
        {
            if (ReferenceEquals(_material, value))
                return;
            if (Simulation != null)
                _material?.RemoveUser(this);
            _material = value;
            if (Simulation != null)
                _material?.AddUser(this);
            ApplyMaterial();
        }
    }

    public float Friction => _material?.Friction ?? PhysicsMaterial.DefaultFriction;

    public float Bounciness => _material?.Bounciness ?? 0f;

    /// <summary>Physics layer 0..31 (its object's layer), matched against the world's collision matrix.</summary>
    public int Layer
    {
        get => _layer;
        internal set
        {
            if (value == _layer)
                return;
            LayerMask.CheckLayer(value);
            _layer = value;
            Simulation?.ColliderLayerChanged();
            ApplyFilter();
        }
    }

    /// <summary>The world box around the collider's shapes; empty at its position when it is not in a world.</summary>
    public Bounds Bounds
    {
        get
        {
            if (_fixtures.Count == 0)
                return default;
            float minX = float.PositiveInfinity, minY = float.PositiveInfinity;
            float maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
            foreach (Fixture f in _fixtures)
            {
                f.Body.GetTransform(out nkast.Aether.Physics2D.Common.Transform xf);
                for (int child = 0; child < f.Shape.ChildCount; child++)
                {
                    f.Shape.ComputeAABB(out nkast.Aether.Physics2D.Collision.AABB box, ref xf, child);
                    minX = MathF.Min(minX, box.LowerBound.X);
                    minY = MathF.Min(minY, box.LowerBound.Y);
                    maxX = MathF.Max(maxX, box.UpperBound.X);
                    maxY = MathF.Max(maxY, box.UpperBound.Y);
                }
            }
            // Polygons carry a thin skin that is no part of the outline.
            float skin = _fixtures[0].Shape is PolygonShape ? nkast.Aether.Physics2D.Settings.PolygonRadius : 0f;
            return new Bounds(
                PhysicsUnits.ToGame(new(minX + skin, minY + skin)),
                PhysicsUnits.ToGame(new(maxX - skin, maxY - skin)));
        }
    }

    /// <summary>True when a world point lies inside the collider.</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        var p = PhysicsUnits.ToPhysics(worldPoint);
        foreach (Fixture f in _fixtures)
            if (f.TestPoint(ref p))
                return true;
        return false;
    }

    /// <summary>Appends this collider's shapes, in physics units and body space, to <paramref name="shapes"/>.</summary>
    internal abstract void BuildShapes(in Matrix3x2 toBody, float density, List<Shape> shapes);

    /// <summary>Puts the collider on a rigid body already in a world.</summary>
    internal void AttachTo(RigidBody body, in Matrix3x2 objectToBody)
    {
        if (Simulation != null)
            throw new InvalidOperationException("This collider is already in a physics world");
        if (body.Native == null || body.Simulation == null)
            throw new InvalidOperationException("A collider can only join a body that is in a physics world");
        Simulation = body.Simulation;
        AttachedBody = body;
        _toBody = objectToBody;
        Simulation.AddCollider(this);
        _material?.AddUser(this);
        CreateFixtures();
        body.AttachCollider(this);
    }

    /// <summary>Puts the collider in the world on a static body of its own at its object's pose.</summary>
    internal void AttachStatic(PhysicsWorld world, Vector2 position, float rotationDegrees, in Matrix3x2 objectScale)
    {
        if (Simulation != null)
            throw new InvalidOperationException("This collider is already in a physics world");
        Simulation = world;
        _toBody = objectScale;
        OwnStaticBody = world.CreateBody(ref _keptStaticBody, PhysicsUnits.ToPhysics(position), rotationDegrees * PhysicsUnits.RadiansPerDegree, nkast.Aether.Physics2D.Dynamics.BodyType.Static);
        OwnStaticBody.IgnoreCCD = true;
        world.AddCollider(this);
        _material?.AddUser(this);
        CreateFixtures();
    }

    /// <summary>Moves a collider that has its own static body.</summary>
    internal void TeleportStatic(Vector2 position, float rotationDegrees)
    {
        OwnStaticBody?.SetTransform(PhysicsUnits.ToPhysics(position), rotationDegrees * PhysicsUnits.RadiansPerDegree);
    }

    /// <summary>Takes the collider out of its world; the contacts it had end with an exit.</summary>
    internal void Remove()
    {
        if (Simulation == null)
            return;
        if (AttachedBody != null)
        {
            DetachFromBody();
            return;
        }
        DestroyFixtures();
        if (OwnStaticBody != null)
        {
            Simulation.Native.Remove(OwnStaticBody);
            _keptStaticBody = OwnStaticBody;
        }
        OwnStaticBody = null;
        Forget();
    }

    internal void DetachFromBody()
    {
        RigidBody? body = AttachedBody;
        DestroyFixtures();
        Forget();
        body?.DetachCollider(this);
    }

    /// <summary>Changes the object-to-body transform (the object moved on its body or changed scale).</summary>
    internal void SetObjectToBody(in Matrix3x2 objectToBody)
    {
        if (_toBody == objectToBody)
            return;
        _toBody = objectToBody;
        Rebuild();
    }

    internal void ApplyMaterial()
    {
        float friction = Friction, bounciness = Bounciness;
        foreach (Fixture f in _fixtures)
        {
            f.Friction = friction;
            f.Restitution = bounciness;
        }
        // Contacts mix the two materials when they start; mix again for those already touching.
        Body? body = _fixtures.Count > 0 ? _fixtures[0].Body : null;
        for (ContactEdge? edge = body?.ContactList; edge != null; edge = edge.Next)
        {
            Contact c = edge.Contact;
            if (c.FixtureA.Tag == this || c.FixtureB.Tag == this)
            {
                c.ResetFriction();
                c.ResetRestitution();
                // A body resting on the old material must notice the new one.
                if (c.FixtureA.Body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static)
                    c.FixtureA.Body.Awake = true;
                if (c.FixtureB.Body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static)
                    c.FixtureB.Body.Awake = true;
            }
        }
    }

    internal void ApplyFilter()
    {
        if (Simulation == null)
            return;
        var category = (Category)(int)(1u << _layer);
        var mask = (Category)(int)Simulation.Layers.CollidesWith(_layer).Bits;
        foreach (Fixture f in _fixtures)
        {
            f.CollisionCategories = category;
            f.CollidesWith = mask;
        }
    }

    /// <summary>Makes the broad phase look at this collider's pairs again (after an ignore rule changed).</summary>
    internal void Refilter()
    {
        foreach (Fixture f in _fixtures)
        {
            // Aether refilters when a filter value changes; flip one and put it back.
            Category mask = f.CollidesWith;
            f.CollidesWith = mask == Category.None ? Category.All : Category.None;
            f.CollidesWith = mask;
        }
    }

    /// <summary>
    /// Takes the fixtures off and puts them on again after a change of geometry, as new ones would be:
    /// their contacts end and are found again in the next step.
    /// </summary>
    protected void Rebuild()
    {
        _shapeVersion++;
        if (Simulation == null)
            return;
        DestroyFixtures();
        CreateFixtures();
        AttachedBody?.ApplyMass();
    }

    /// <summary>
    /// Makes the fixtures a collider out of any world will take on joining one (reshaped in place then
    /// if its pose on the body differs), when it has none yet.
    /// </summary>
    internal void PrepareFixtures()
    {
        if (Simulation != null || _fixtures.Count > 0 || _kept.Count > 0)
            return;
        float density = PhysicsUnits.DensityToPhysics(_density);
        _shapeBuffer.Clear();
        BuildShapes(_toBody, density, _shapeBuffer);
        foreach (Shape shape in _shapeBuffer)
            _kept.Add(new ColliderFixture(shape, this));
        _shapeBuffer.Clear();
        _fixtures.EnsureCapacity(_kept.Count);
        _keptToBody = _toBody;
        _keptDensity = density;
        _keptShapeVersion = _shapeVersion;
    }

    private void CreateFixtures()
    {
        Body body = AttachedBody?.Native ?? OwnStaticBody!;
        float density = PhysicsUnits.DensityToPhysics(_density);
        if (!ReuseKept(density))
        {
            _kept.Clear();
            _shapeBuffer.Clear();
            BuildShapes(_toBody, density, _shapeBuffer);
            foreach (Shape shape in _shapeBuffer)
                _kept.Add(new ColliderFixture(shape, this));
            _shapeBuffer.Clear();
        }
        _keptToBody = _toBody;
        _keptDensity = density;
        _keptShapeVersion = _shapeVersion;
        MinExtent = float.PositiveInfinity;
        foreach (Fixture fixture in _kept)
        {
            MinExtent = MathF.Min(MinExtent, Extent(fixture.Shape));
            // Off any body, so setting these wakes nothing, as on a new fixture.
            fixture.IsSensor = _isTrigger;
            fixture.Friction = Friction;
            fixture.Restitution = Bounciness;
            var kept = (ColliderFixture)fixture;
            // A reshaped fixture's proxies copy its new points (in place: nothing is made).
            kept.RefreshProxies();
            body.Add(fixture);
            _fixtures.Add(fixture);
        }
        _kept.Clear();
        ApplyFilter();
    }

    /// <summary>Whether the kept fixtures fit the collider as it is now, reshaped in place where they can be.</summary>
    private bool ReuseKept(float density)
    {
        if (_kept.Count == 0)
            return false;
        foreach (Fixture f in _kept)
            if (f.Body != null)
                return false;
        if (_keptShapeVersion == _shapeVersion && _keptToBody == _toBody && _keptDensity == density)
            return true;
        return ReshapeKept(_toBody, density, _kept);
    }

    /// <summary>
    /// Gives <paramref name="fixtures"/> (off any body) the shapes <see cref="BuildShapes"/> would make
    /// now, in place, exactly as it would; false, changing nothing, where they cannot take them.
    /// </summary>
    private protected virtual bool ReshapeKept(in Matrix3x2 toBody, float density, List<Fixture> fixtures) => false;

    private void DestroyFixtures()
    {
        foreach (Fixture f in _fixtures)
        {
            if (Simulation != null && f.Body != null)
            {
                // Its trigger overlaps end beside the contacts Aether ends, in the order Aether would end them all.
                int start = Simulation.ContactMark;
                Simulation.Triggers.Forget((ColliderFixture)f);
                int mid = Simulation.ContactMark;
                f.Body.Remove(f);
                Simulation.MergeEnded(start, mid);
            }
            else
            {
                f.Body?.Remove(f);
            }
            _kept.Add(f);
        }
        _fixtures.Clear();
    }

    private void Forget()
    {
        _material?.RemoveUser(this);
        Simulation?.RemoveColliderRecord(this);
        Simulation = null;
        AttachedBody = null;
    }

    protected override void OnEnable()
    {
        InScene = true;
        PhysicsSystem.Of(World).Enable(this);
    }

    protected override void OnDisable() => PhysicsSystem.Of(World).Disable(this);

    private static float Extent(Shape shape)
    {
        switch (shape)
        {
            case CircleShape circle:
                return circle.Radius;
            case PolygonShape polygon:
                var centroid = polygon.MassData.Centroid;
                float min = float.PositiveInfinity;
                for (int i = 0; i < polygon.Vertices.Count; i++)
                {
                    var n = polygon.Normals[i];
                    var v = polygon.Vertices[i];
                    min = MathF.Min(min, n.X * (v.X - centroid.X) + n.Y * (v.Y - centroid.Y));
                }
                return min;
            default:
                return float.PositiveInfinity;
        }
    }

    private protected static float ScaleX(in Matrix3x2 m) => MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);

    private protected static float ScaleY(in Matrix3x2 m) => MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);

    /// <summary>True when the transform mirrors (its determinant is negative).</summary>
    internal static bool IsMirroring(in Matrix3x2 m) => m.M11 * m.M22 - m.M12 * m.M21 < 0f;
}
