using System.Numerics;
using System.Runtime.CompilerServices;
using Qv.Engine.Scenes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using NativeBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Qv.Engine.Physics;

/// <summary>
/// A 2D rigid body in game units: positions and velocities in units and units per second,
/// rotation in degrees, angular velocity in degrees per second. Settings made before the body
/// joins a world are kept and applied when it does.
/// </summary>
public sealed class RigidBody : Component
{
    private readonly List<Collider> _colliders = new();
    private BodyType _type = BodyType.Dynamic;
    private bool _simulated = true;
    private float _mass = 1f;
    private bool _useAutoMass;
    private float _gravityScale = 1f;
    private float _linearDrag;
    private float _angularDrag = 0.05f;
    private bool _freezeRotation;
    private bool _continuous;
    private Vector2 _position;
    private float _rotation;
    private Vector2 _velocity;
    private float _angularVelocity;
    private bool _hasMoveTarget;
    private Vector2 _moveTarget;
    private float _moveRotationTarget;
    private bool _hasMoveRotation;
    private AVec _stepForce;
    private float _stepTorque;
    private bool _hasStepForce;
    private AVec _pendingImpulse;
    private float _pendingAngularImpulse;

    internal Body? Native { get; private set; }

    // The native body this one had when it last left a world, taken back when it joins one again.
    private Body? _keptNative;

    /// <summary>True once the body has been enabled on a scene object (not a standalone body).</summary>
    internal bool InScene { get; private set; }

    internal PhysicsWorld? Simulation { get; private set; }

    public IReadOnlyList<Collider> Colliders => _colliders;

    public bool IsInWorld => Native != null;

    public BodyType Type
    {
        get => _type;
        set
        {
            _type = value;
            if (Native == null)
                return;
            // Aether ends a body's contacts when its type changes; its trigger overlaps end with them.
            var type = ToNative(value);
            if (Native.BodyType != type)
            {
                int start = Simulation!.ContactMark;
                Native.BodyType = type;
                int mid = Simulation.ContactMark;
                Simulation.Triggers.EndOn(Native);
                Simulation.MergeEnded(start, mid);
            }
            Native.IgnoreCCD = value != BodyType.Dynamic;
            Native.IsBullet = _continuous;
            ApplyMass();
        }
    }

    /// <summary>A body that is not simulated neither moves nor touches anything; its contacts end.</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            _simulated = value;
            if (Native == null)
                return;
            if (value)
            {
                Native.Enabled = true;
                return;
            }
            if (!Native.Enabled)
                return;
            int start = Simulation!.ContactMark;
            Native.Enabled = false;
            int mid = Simulation.ContactMark;
            Simulation.Triggers.EndOn(Native);
            Simulation.MergeEnded(start, mid);
        }
    }

    /// <summary>The mass, used unless <see cref="UseAutoMass"/> takes it from the colliders' densities.</summary>
    public float Mass
    {
        get => Native != null && _type == BodyType.Dynamic ? Native.Mass : _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be finite and above 0");
            _mass = value;
            ApplyMass();
        }
    }

    public bool UseAutoMass
    {
        get => _useAutoMass;
        set
        {
            _useAutoMass = value;
            ApplyMass();
        }
    }

    /// <summary>Factor on the world's gravity for this body; 0 floats, negative falls upward.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = value;
            if (Native == null)
                return;
            Native.IgnoreGravity = value != 1f;
            Native.Awake = true;
        }
    }

    public float LinearDrag
    {
        get => _linearDrag;
        set
        {
            _linearDrag = Math.Max(0f, value);
            if (Native != null)
                Native.LinearDamping = _linearDrag;
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = Math.Max(0f, value);
            if (Native != null)
                Native.AngularDamping = _angularDrag;
        }
    }

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Native == null)
                return;
            Native.FixedRotation = value;
            ApplyMass();
        }
    }

    /// <summary>Sweeps the body between steps against dynamic bodies too, so it cannot pass through them.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Native != null)
                Native.IsBullet = value;
        }
    }

    /// <summary>World position of the body's origin (its object's position).</summary>
    public Vector2 Position
    {
        get => Native != null ? PhysicsUnits.ToGame(Native.Position) : _position;
        set => Teleport(value, Rotation);
    }

    /// <summary><see cref="Position"/> and <see cref="Rotation"/> together, the engine's body looked up once: read for every body after each step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void ReadPose(out Vector2 position, out float rotation)
    {
        Body? body = Native;
        if (body == null)
        {
            position = _position;
            rotation = _rotation;
            return;
        }
        position = PhysicsUnits.ToGame(body.Position);
        rotation = body.Rotation * PhysicsUnits.DegreesPerRadian;
    }

    /// <summary>World rotation in degrees, counter-clockwise.</summary>
    public float Rotation
    {
        get => Native != null ? Native.Rotation * PhysicsUnits.DegreesPerRadian : _rotation;
        set => Teleport(Position, value);
    }

    public Vector2 Velocity
    {
        get => Native != null ? PhysicsUnits.ToGame(Native.LinearVelocity) : _velocity;
        set
        {
            _velocity = value;
            if (Native != null)
                Native.LinearVelocity = PhysicsUnits.ToPhysics(value);
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Native != null ? Native.AngularVelocity * PhysicsUnits.DegreesPerRadian : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Native != null)
                Native.AngularVelocity = value * PhysicsUnits.RadiansPerDegree;
        }
    }

    /// <summary>World position of the centre of mass.</summary>
    public Vector2 WorldCenterOfMass => Native != null ? PhysicsUnits.ToGame(Native.WorldCenter) : _position;

    /// <summary>Rotational inertia about the centre of mass (mass times square units).</summary>
    public float Inertia
    {
        get
        {
            if (Native == null)
                return 0f;
            AVec c = Native.LocalCenter;
            float aboutOrigin = Native.Inertia;
            float aboutCentre = aboutOrigin - Native.Mass * (c.X * c.X + c.Y * c.Y);
            return aboutCentre * PhysicsUnits.InverseScale * PhysicsUnits.InverseScale;
        }
    }

    public bool IsAwake => Native?.Awake ?? false;

    public void WakeUp()
    {
        if (Native != null)
            Native.Awake = true;
    }

    /// <summary>Moves the body at once, without sweeping; contacts are found again on the next step.</summary>
    public void Teleport(Vector2 position, float rotationDegrees)
    {
        _position = position;
        _rotation = rotationDegrees;
        if (Native == null)
        {
            // Not simulated yet: the body will start where its object is.
            if (InScene)
                Transform.SetPositionAndRotation(position, rotationDegrees);
            return;
        }
        Native.SetTransform(PhysicsUnits.ToPhysics(position), rotationDegrees * PhysicsUnits.RadiansPerDegree);
        Native.Awake = true;
    }

    /// <summary>
    /// Moves a kinematic body to <paramref name="position"/> during the next step, pushing what is in
    /// the way; its velocity is given back afterwards.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        _moveTarget = position;
        _hasMoveTarget = true;
    }

    public void MoveRotation(float rotationDegrees)
    {
        _moveRotationTarget = rotationDegrees;
        _hasMoveRotation = true;
    }

    /// <summary>
    /// Pushes the body. A body made this frame that has not joined the simulation yet keeps the
    /// push for its first step (a projectile launched as it is created). A body that leaves the
    /// simulation (switched off, or its object deactivated) drops the pushes no step has spent yet;
    /// an impulse to a body in the simulation is its velocity at once.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode mode = ForceMode.Force)
    {
        if (_type != BodyType.Dynamic)
            return;
        AVec f = PhysicsUnits.ToPhysics(force);
        if (mode == ForceMode.Force)
            AccumulateForce(f, 0f);
        else
            AccumulateImpulse(f, 0f);
    }

    public void AddForceAtPosition(Vector2 force, Vector2 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (_type != BodyType.Dynamic)
            return;
        AVec f = PhysicsUnits.ToPhysics(force);
        AVec p = PhysicsUnits.ToPhysics(worldPoint);
        AVec c = Native?.WorldCenter ?? PhysicsUnits.ToPhysics(InScene ? Transform.Position : _position);
        float torque = (p.X - c.X) * f.Y - (p.Y - c.Y) * f.X;
        if (mode == ForceMode.Force)
            AccumulateForce(f, torque);
        else
            AccumulateImpulse(f, torque);
    }

    /// <summary>Torque in mass times square units per second squared; positive turns counter-clockwise.</summary>
    public void AddTorque(float torque, ForceMode mode = ForceMode.Force)
    {
        if (_type != BodyType.Dynamic)
            return;
        float t = PhysicsUnits.TorqueToPhysics(torque);
        if (mode == ForceMode.Force)
            AccumulateForce(default, t);
        else
            AccumulateImpulse(default, t);
    }

    private void AccumulateForce(AVec force, float torque)
    {
        _stepForce.X += force.X;
        _stepForce.Y += force.Y;
        _stepTorque += torque;
        _hasStepForce = true;
        if (Native != null)
            Native.Awake = true;
    }

    private void AccumulateImpulse(AVec impulse, float angularImpulse)
    {
        if (Native != null)
        {
            Native.ApplyLinearImpulse(ref impulse);
            Native.ApplyAngularImpulse(angularImpulse);
            return;
        }
        _pendingImpulse.X += impulse.X;
        _pendingImpulse.Y += impulse.Y;
        _pendingAngularImpulse += angularImpulse;
    }

    /// <summary>The velocity of the body's material at a world point.</summary>
    public Vector2 GetPointVelocity(Vector2 worldPoint)
    {
        if (Native == null)
            return _velocity;
        return PhysicsUnits.ToGame(Native.GetLinearVelocityFromWorldPoint(PhysicsUnits.ToPhysics(worldPoint)));
    }

    /// <summary>A world direction turned into the body's frame (mirroring not included).</summary>
    public Vector2 WorldToLocalDirection(Vector2 direction)
    {
        float r = Rotation * PhysicsUnits.RadiansPerDegree;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(c * direction.X + s * direction.Y, -s * direction.X + c * direction.Y);
    }

    internal void AddTo(PhysicsWorld world, Vector2 position, float rotationDegrees)
    {
        if (Native != null)
            throw new InvalidOperationException("This body is already in a physics world");
        _position = position;
        _rotation = rotationDegrees;
        Simulation = world;
        Body body = world.CreateBody(ref _keptNative, PhysicsUnits.ToPhysics(position), rotationDegrees * PhysicsUnits.RadiansPerDegree, ToNative(_type));
        body.Tag = this;
        body.FixedRotation = _freezeRotation;
        body.IsBullet = _continuous;
        body.LinearDamping = _linearDrag;
        body.AngularDamping = _angularDrag;
        body.IgnoreGravity = _gravityScale != 1f;
        body.LinearVelocity = PhysicsUnits.ToPhysics(_velocity);
        body.AngularVelocity = _angularVelocity * PhysicsUnits.RadiansPerDegree;
        Native = body;
        // Static and kinematic bodies take part in sweeps only through fast bodies (see ChooseContinuous).
        body.IgnoreCCD = _type != BodyType.Dynamic;
        body.Enabled = _simulated;
        ApplyMass();
    }

    /// <summary>
    /// Makes the native body a body out of any world will take on joining one, when it has none yet, with
    /// room for <paramref name="colliders"/> colliders.
    /// </summary>
    internal void PrepareNative(int colliders)
    {
        if (Native == null && _keptNative == null)
            _keptNative = new Body();
        _colliders.EnsureCapacity(colliders);
    }

    internal void RemoveFromWorld()
    {
        if (Native == null || Simulation == null)
            return;
        _position = Position;
        _rotation = Rotation;
        _velocity = Velocity;
        _angularVelocity = AngularVelocity;
        DropUnspent();
        for (int i = _colliders.Count - 1; i >= 0; i--)
            _colliders[i].DetachFromBody();
        Simulation.Native.Remove(Native);
        // Kept, without its fixtures (each collider keeps its own), for when the body comes back.
        _keptNative = Native;
        Native = null;
        Simulation = null;
    }

    internal void AttachCollider(Collider collider)
    {
        _colliders.Add(collider);
        ApplyMass();
    }

    internal void DetachCollider(Collider collider)
    {
        _colliders.Remove(collider);
        ApplyMass();
    }

    /// <summary>The mark of the step in whose continuous pass the body last moved.</summary>
    internal int MovedInSweepStamp;

    /// <summary>The mark of the step in which the body's hits were last settled: stopped at one by our layer, or left to Aether's pass.</summary>
    internal int SettledInSweepStamp;

    /// <summary>The mark of the step in whose continuous pass <see cref="Impacts"/> were counted.</summary>
    internal int ImpactStamp;

    /// <summary>The body's pairs with an impact in that step's continuous pass (or not worked out by our layer).</summary>
    internal int Impacts;

    /// <summary>
    /// The smallest distance from a shape's centre to its outline, in physics units: a body that moves
    /// less than this in a sub-step cannot pass through anything, so it needs no continuous collision.
    /// </summary>
    internal float MinExtent { get; private set; } = float.PositiveInfinity;

    /// <summary>
    /// Before a sub-step of <paramref name="h"/> seconds: sweep the body only when it is marked
    /// continuous or moves more than half its smallest extent. Aether would otherwise compute a time of
    /// impact for every resting contact with static ground every step (and allocate for each).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void ChooseContinuous(float h)
    {
        Body? body = Native;
        if (body == null || _type == BodyType.Static)
            return;
        AVec v = body.LinearVelocity;
        float travel = MathF.Sqrt(v.X * v.X + v.Y * v.Y) * h;
        bool fast = travel > 0.5f * MinExtent;
        if (_type == BodyType.Dynamic)
            body.IsBullet = _continuous || fast;
        else
            body.IgnoreCCD = !(_continuous || fast);
    }

    /// <summary>
    /// Mass from the colliders' shapes and densities; with a fixed mass the inertia is scaled by the
    /// same factor, so the shape still decides how the mass is spread.
    /// </summary>
    internal void ApplyMass()
    {
        if (Native == null)
            return;
        MinExtent = float.PositiveInfinity;
        foreach (Collider c in _colliders)
            MinExtent = MathF.Min(MinExtent, c.MinExtent);
        if (_type != BodyType.Dynamic)
            return;
        // A sleeping body must feel its new mass (a joint holding it, for one).
        Native.Awake = true;
        Native.ResetMassData();
        if (_useAutoMass)
            return;
        float autoMass = Native.Mass;
        float autoInertia = Native.Inertia;
        Native.Mass = _mass;
        if (autoMass > 0f && autoInertia > 0f && !_freezeRotation)
            Native.Inertia = autoInertia * (_mass / autoMass);
    }

    /// <summary>Before a step: early pushes are given, kinematic moves become the velocity that reaches the target in one step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void PrepareStep(float dt)
    {
        // Taken in the step's loop over every body; nearly all have nothing to give or move.
        if (_pendingImpulse == default && _pendingAngularImpulse == 0f && !_hasMoveTarget && !_hasMoveRotation)
            return;
        PrepareMoves(dt);
    }

    private void PrepareMoves(float dt)
    {
        Body? body = Native;
        if (body == null || !_simulated)
            return;
        // Pushes given before the body joined, now that its colliders (and so its mass) are on it.
        if (_pendingImpulse != default || _pendingAngularImpulse != 0f)
        {
            if (_type == BodyType.Dynamic)
            {
                body.ApplyLinearImpulse(ref _pendingImpulse);
                body.ApplyAngularImpulse(_pendingAngularImpulse);
            }
            _pendingImpulse = default;
            _pendingAngularImpulse = 0f;
        }
        if (_hasMoveTarget)
        {
            _velocity = Velocity;
            AVec target = PhysicsUnits.ToPhysics(_moveTarget);
            AVec p = body.Position;
            body.LinearVelocity = new AVec((target.X - p.X) / dt, (target.Y - p.Y) / dt);
        }
        if (_hasMoveRotation)
        {
            _angularVelocity = AngularVelocity;
            body.AngularVelocity = (_moveRotationTarget * PhysicsUnits.RadiansPerDegree - body.Rotation) / dt;
        }
    }

    /// <summary>Whether <see cref="ApplyStepForces"/> has anything to give in this step; nothing the engine's step does changes it.</summary>
    internal bool HasStepForces
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Native != null && _type == BodyType.Dynamic && _simulated && (_hasStepForce || (_gravityScale != 0f && _gravityScale != 1f));
    }

    /// <summary>Before each sub-step: the forces added for this step and the gravity of a scaled body.</summary>
    internal void ApplyStepForces(AVec gravity)
    {
        Body? body = Native;
        if (body == null || _type != BodyType.Dynamic || !_simulated)
            return;
        if (_hasStepForce)
        {
            body.ApplyForce(ref _stepForce);
            if (_stepTorque != 0f)
                body.ApplyTorque(_stepTorque);
        }
        if (_gravityScale != 0f && _gravityScale != 1f)
        {
            float m = body.Mass * _gravityScale;
            var g = new AVec(gravity.X * m, gravity.Y * m);
            body.ApplyForce(ref g);
        }
    }

    /// <summary>Whether <see cref="FinishStep"/> has anything to undo or spend; nothing the engine's step does changes it.</summary>
    internal bool NeedsFinish => _hasStepForce || _hasMoveTarget || _hasMoveRotation;

    /// <summary>After the step: forces are spent, kinematic moves give their velocity back.</summary>
    internal void FinishStep()
    {
        _stepForce = default;
        _stepTorque = 0f;
        _hasStepForce = false;
        if (Native == null)
            return;
        if (_hasMoveTarget)
        {
            _hasMoveTarget = false;
            Native.LinearVelocity = PhysicsUnits.ToPhysics(_velocity);
        }
        if (_hasMoveRotation)
        {
            _hasMoveRotation = false;
            Native.AngularVelocity = _angularVelocity * PhysicsUnits.RadiansPerDegree;
        }
    }

    protected override void OnEnable()
    {
        InScene = true;
        PhysicsSystem.Of(World).Enable(this);
    }

    protected override void OnDisable()
    {
        // Also for a body that was switched on and off again before it joined the simulation.
        DropUnspent();
        PhysicsSystem.Of(World).Disable(this);
    }

    /// <summary>
    /// Forgets the forces, impulses and kinematic moves no step has spent yet: a pooled body used again
    /// starts as a new one would, not with a push its last use was given after its last step.
    /// Velocities stay; they are the body's own.
    /// </summary>
    private void DropUnspent()
    {
        _stepForce = default;
        _stepTorque = 0f;
        _hasStepForce = false;
        _pendingImpulse = default;
        _pendingAngularImpulse = 0f;
        _hasMoveTarget = false;
        _hasMoveRotation = false;
    }

    private static NativeBodyType ToNative(BodyType type) => type switch
    {
        BodyType.Dynamic => NativeBodyType.Dynamic,
        BodyType.Kinematic => NativeBodyType.Kinematic,
        _ => NativeBodyType.Static,
    };
}
