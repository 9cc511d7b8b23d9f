using System.Numerics;
using Qv.Engine.Scenes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using NativeJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Qv.Engine.Physics;

/// <summary>
/// A constraint between the body it is on and a connected body (or a fixed point in the world
/// when there is none). <see cref="Anchor"/> is in the joint's object space and
/// <see cref="ConnectedAnchor"/> in the connected object's space (a world point without a
/// connected body); both go through their object's scale, so a mirrored object mirrors its
/// anchors. Disabling a joint takes it out of the solver, and the two bodies collide again.
/// </summary>
public abstract class Joint : Component
{
    private RigidBody? _connectedBody;
    private Vector2 _anchor;
    private Vector2 _connectedAnchor;
    private bool _enableCollision;
    private bool _active = true;
    private Matrix3x2 _ownerToBody = Matrix3x2.Identity;
    private Matrix3x2 _connectedToBody = Matrix3x2.Identity;

    /// <summary>The body the joint is on; set when the joint joins a world.</summary>
    public RigidBody? Body { get; private set; }

    internal PhysicsWorld? Simulation { get; private set; }

    internal NativeJoint? Native { get; private set; }

    /// <summary>True once the joint has been enabled on a scene object (not a standalone joint).</summary>
    internal bool InScene { get; private set; }

    /// <summary>True while the joint acts in the solver.</summary>
    public bool IsActive => Native != null;

    public RigidBody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            if (InScene)
                _connectedToBody = ConnectedToBodyFromScene();
            Recreate();
        }
    }

    public Vector2 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Recreate();
        }
    }

    public Vector2 ConnectedAnchor
    {
        get => _connectedAnchor;
        set
        {
            _connectedAnchor = value;
            Recreate();
        }
    }

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            _enableCollision = value;
            if (Native != null)
                Native.CollideConnected = value;
        }
    }

    /// <summary>Switches the joint in or out of the solver; the component's enabled flag does this in a scene.</summary>
    internal void SetActive(bool active)
    {
        if (_active == active)
            return;
        _active = active;
        if (active)
        {
            Simulation?.JointMayWait();
            TryCreate();
        }
        else
            DestroyNative();
    }

    /// <summary>Force above which the joint breaks (switches itself off and reports it); infinite by default.</summary>
    public float BreakForce { get; set; } = float.PositiveInfinity;

    public float BreakTorque { get; set; } = float.PositiveInfinity;

    public bool IsBroken { get; private set; }

    // The reaction is worked out when it is read (or when it may break the joint), from the last step's
    // impulses: most joints are never asked, and every step would otherwise pay for all of them.
    private Vector2 _reactionForce;
    private float _reactionTorque;
    private float _reactionInverseDt;
    private bool _reactionFresh = true;

    /// <summary>The force the joint applied to the connected body in the last step, in game units.</summary>
    public Vector2 ReactionForce
    {
        get
        {
            RefreshReaction();
            return _reactionForce;
        }
    }

    public float ReactionTorque
    {
        get
        {
            RefreshReaction();
            return _reactionTorque;
        }
    }

    private void RefreshReaction()
    {
        if (_reactionFresh)
            return;
        _reactionFresh = true;
        if (Native == null)
            return;
        _reactionForce = PhysicsUnits.ToGame(Native.GetReactionForce(_reactionInverseDt));
        _reactionTorque = PhysicsUnits.TorqueToGame(Native.GetReactionTorque(_reactionInverseDt));
    }

    /// <summary>True when the joint's object is mirrored (its transform to the body flips orientation).</summary>
    protected bool Mirrored => Collider.IsMirroring(_ownerToBody);

    /// <summary>The owner object's transform to its body, for directions such as a suspension axis.</summary>
    protected ref readonly Matrix3x2 OwnerToBody => ref _ownerToBody;

    /// <summary>Puts the joint on a body that is in a world. The connected body may join later.</summary>
    internal void AttachTo(RigidBody body, in Matrix3x2 ownerToBody, in Matrix3x2 connectedToBody)
    {
        if (Simulation != null)
            throw new InvalidOperationException("This joint is already in a physics world");
        if (body.Simulation == null)
            throw new InvalidOperationException("A joint can only join a body that is in a physics world");
        Body = body;
        Simulation = body.Simulation;
        _ownerToBody = ownerToBody;
        _connectedToBody = connectedToBody;
        Simulation.AddJoint(this);
        TryCreate();
    }

    internal void SetOwnerToBody(in Matrix3x2 ownerToBody)
    {
        if (_ownerToBody == ownerToBody)
            return;
        _ownerToBody = ownerToBody;
        Recreate();
    }

    internal void Remove()
    {
        if (Simulation == null)
            return;
        DestroyNative();
        Simulation.RemoveJointRecord(this);
        Simulation = null;
        Body = null;
    }

    /// <summary>Creates the solver joint once both bodies are in the world; called again before each step while it waits.</summary>
    internal void TryCreate()
    {
        if (Native != null || !_active || IsBroken || Simulation == null || Body?.Native == null)
            return;
        Body? connected = _connectedBody == null ? Simulation.Ground : _connectedBody.Native;
        if (connected == null || _connectedBody?.Simulation != null && _connectedBody.Simulation != Simulation)
            return;
        AVec anchorA = PhysicsUnits.ToPhysics(Vector2.Transform(_anchor, _ownerToBody));
        AVec anchorB = _connectedBody == null
            ? PhysicsUnits.ToPhysics(_connectedAnchor)
            : PhysicsUnits.ToPhysics(Vector2.Transform(_connectedAnchor, _connectedToBody));
        NativeJoint joint = CreateNative(Body.Native, connected, anchorA, anchorB);
        joint.CollideConnected = _enableCollision;
        joint.Tag = this;
        Simulation.Native.Add(joint);
        Native = joint;
    }

    internal bool WaitsForBodies => Native == null && _active && !IsBroken;

    internal bool IsBreakable => float.IsFinite(BreakForce) || float.IsFinite(BreakTorque);

    /// <summary>After a step: reads the reaction and breaks the joint when it was pulled too hard.</summary>
    internal bool UpdateReaction(float inverseDt)
    {
        if (Native == null)
            return false;
        _reactionInverseDt = inverseDt;
        _reactionFresh = false;
        if (!IsBreakable)
            return false;
        RefreshReaction();
        if (_reactionForce.Length() <= BreakForce && MathF.Abs(_reactionTorque) <= BreakTorque)
            return false;
        IsBroken = true;
        DestroyNative();
        return true;
    }

    /// <summary>Re-creates the solver joint after a change that the solver cannot take live.</summary>
    protected void Recreate()
    {
        if (Native == null)
            return;
        DestroyNative();
        TryCreate();
    }

    /// <summary>The connected object's space onto its body's frame, from the scene (its scale, mirroring included).</summary>
    internal Matrix3x2 ConnectedToBodyFromScene() =>
        _connectedBody is { InScene: true } connected ? PoseMath.ObjectToOwnPose(connected.Transform) : Matrix3x2.Identity;

    protected override void OnEnable()
    {
        InScene = true;
        // Enabling a broken joint again is a deliberate repair.
        IsBroken = false;
        _active = true;
        Simulation?.JointMayWait();
        PhysicsSystem.Of(World).Enable(this);
    }

    protected override void OnDisable() => PhysicsSystem.Of(World).Disable(this);

    private protected abstract NativeJoint CreateNative(Body bodyA, Body bodyB, AVec localAnchorA, AVec localAnchorB);

    /// <summary>Takes the solver joint out (its connected body is leaving); it is made again once that body is back.</summary>
    internal void DropNative() => DestroyNative();

    private void DestroyNative()
    {
        if (Native == null)
            return;
        // The last step's reaction stays readable after the joint leaves the solver.
        RefreshReaction();
        // Aether drops a body's joints with the body; only remove what is still there.
        if (Native.World != null)
            Simulation?.Native.Remove(Native);
        Native = null;
        Simulation?.JointMayWait();
    }
}
