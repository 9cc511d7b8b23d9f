using System.Numerics;
using Qv.Engine.Scenes;
using SceneTransform = Qv.Engine.Scenes.Transform;

namespace Qv.Engine.Physics;

/// <summary>
/// Physics for one scene world: puts enabled rigid bodies, colliders and joints into the
/// <see cref="Simulation"/>, steps it after every fixed update, writes the bodies' poses back to
/// their transforms, and tells the components of the objects involved about contacts. A transform
/// moved by hand between steps teleports its body. Added to a world on first use (<see cref="Of"/>).
/// </summary>
public sealed class PhysicsSystem : IEngineSystem, IContactReceiver
{
    private readonly World _world;
    private readonly List<RigidBody> _pendingBodies = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<Joint> _pendingJoints = new();
    private readonly List<PoseSync> _poses = new();
    // Where the bodies' poses sit among all poses, for the write after each step, which passes over the
    // static colliders' (never below a body in the simulation: a collider there joins that body).
    private int[] _bodyPoses = [];
    private int _bodyPoseCount;
    private bool _bodyPosesStale;
    private readonly List<Collider> _sceneColliders = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<RigidBody> _scratchBodies = new();
    private int _appliedLayerVersion = -1;
    // Set whenever a body, collider or joint starts waiting; a flush with nothing waiting then reads
    // none of the waiting lists, which are cold by the time the step comes.
    private bool _mayWait;
    private readonly List<Joint> _scratchJoints = new();

    /// <summary>
    /// The pose last exchanged between a transform and its body (or its static collider), seen from
    /// both sides, so that float noise between the two never counts as a move. The transform's own
    /// values and its parent's world matrix are kept too: while none of them changed, the transform
    /// did not move, and that is found without working out its world pose. Quicker still, while the
    /// transform's change stamp is the one kept, nothing at or above it was touched at all.
    /// </summary>
    private struct PoseSync
    {
        public SceneTransform Transform;
        public RigidBody? Body;
        public Collider? Static;
        public int Depth;
        public Vector2 Position;
        public float Rotation;
        public Vector2 Scale;
        public Vector2 BodyPosition;
        public float BodyRotation;
        public Vector2 LocalPosition;
        public float LocalRotation;
        public Vector2 LocalScale;
        public Matrix3x2 ParentMatrix;
        public Matrix3x2 ParentInverse;
        public float ParentRotation;
        public float ParentParity;
        /// <summary>The parent the values above are of, and its change stamp when they were taken, it fresh.</summary>
        public SceneTransform? ParentSeen;
        public int ParentStamp;
        /// <summary>The transform's change stamp when the values above were last taken, its parent fresh.</summary>
        public int Stamp;

        /// <summary>True while the transform's values and its parent's place are those last seen.</summary>
        public readonly bool IsUnchanged()
        {
            SceneTransform t = Transform;
            return t.LocalPosition == LocalPosition && t.LocalRotation == LocalRotation && t.LocalScale == LocalScale
                && (t.Parent == null || t.Parent.WorldMatrix == ParentMatrix);
        }

        public void RememberLocal()
        {
            SceneTransform t = Transform;
            LocalPosition = t.LocalPosition;
            LocalRotation = t.LocalRotation;
            LocalScale = t.LocalScale;
            if (t.Parent is { } parent)
                RememberParent(parent, parent.WorldMatrix);
        }

        /// <summary>What putting a world pose under the parent takes, worked out once while the parent stays where it is.</summary>
        public void RememberParent(SceneTransform parent, in Matrix3x2 matrix)
        {
            // The parent is fresh here (its matrix was just read), so while its stamp stays this one, it has not moved.
            ParentSeen = parent;
            ParentStamp = parent.ChangeStamp;
            if (matrix == ParentMatrix && ParentParity != 0f)
                return;
            ParentMatrix = matrix;
            ParentInverse = Matrix3x2.Invert(matrix, out Matrix3x2 inverse) ? inverse : Matrix3x2.Identity;
            ParentRotation = parent.Rotation;
            ParentParity = parent.IsMirrored ? -1f : 1f;
        }

        /// <summary>Puts the transform at a world pose as its own setters would, with the parent's inverse kept from earlier steps.</summary>
        public void WriteWorldPose(Vector2 position, float rotation)
        {
            SceneTransform t = Transform;
            if (t.Parent is not { } parent)
            {
                t.SetLocalPose(position, rotation);
                return;
            }
            // Nearly always the car or arena the body sits in, which has not moved since the last step.
            if (!ReferenceEquals(parent, ParentSeen) || parent.ChangeStamp != ParentStamp)
                RememberParent(parent, parent.WorldMatrix);
            t.SetLocalPose(Vector2.Transform(position, ParentInverse), (rotation - ParentRotation) * ParentParity);
        }
    }

    public PhysicsSystem(World world)
    {
        _world = world;
        Simulation = new PhysicsWorld(world.Collisions) { Receiver = this };
        Simulation.BeforeQuery = Flush;
    }

    /// <summary>The physics world: gravity, queries, ignored pairs.</summary>
    public PhysicsWorld Simulation { get; }

    /// <summary>The world's physics system, added on first use.</summary>
    public static PhysicsSystem Of(World world)
    {
        PhysicsSystem? system = world.GetSystem<PhysicsSystem>();
        if (system == null)
        {
            system = new PhysicsSystem(world);
            world.AddSystem(system);
        }
        return system;
    }

    /// <summary>Time spent in the physics steps while the simulation's <see cref="PhysicsWorld.TimeSteps"/> is on, in <see cref="System.Diagnostics.Stopwatch"/> ticks, contact dispatch apart.</summary>
    public long StepTicks { get; private set; }

    /// <summary>Time spent handing contacts to the components after the steps, timed like <see cref="StepTicks"/>.</summary>
    public long DispatchTicks { get; private set; }

    /// <summary>
    /// The part of <see cref="StepTicks"/> spent bringing waiting bodies, colliders and joints into the
    /// simulation (a round's start, objects spawned): the engine's bodies and fixtures being made.
    /// </summary>
    public long JoinTicks { get; private set; }

    /// <summary>
    /// Steps timed so far. Each charges the cost of two clock reads to <see cref="StepTicks"/> and
    /// <see cref="DispatchTicks"/> beyond the work itself, and each timed engine step one more (see
    /// <see cref="PhysicsWorld.NativeStepsTimed"/>): a bench takes them off rather than billing them to this layer.
    /// </summary>
    public long TimedSteps { get; private set; }

    void IEngineSystem.AfterFixedUpdate()
    {
        if (Simulation.TimeSteps)
        {
            TimedSteps++;
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            // Timed apart only when something waits, so a step with nothing to bring in reads the clock no more.
            if (_mayWait || _world.LayerVersion != _appliedLayerVersion)
            {
                Flush();
                JoinTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
            }
            Step();
            long stepped = System.Diagnostics.Stopwatch.GetTimestamp();
            Simulation.DispatchContacts();
            StepTicks += stepped - started;
            DispatchTicks += System.Diagnostics.Stopwatch.GetTimestamp() - stepped;
            return;
        }
        Step();
        Simulation.DispatchContacts();
    }

    private void Step()
    {
        Flush();
        ReadScene();
        Simulation.Step(_world.Clock.FixedDeltaTime);
        WriteScene();
    }

    internal void Enable(RigidBody body)
    {
        _pendingBodies.Add(body);
        _mayWait = true;
    }

    internal void Disable(RigidBody body)
    {
        _pendingBodies.Remove(body);
        if (!body.IsInWorld)
            return;
        // A loop, not a predicate: pooled bodies go in and out every shot, and a closure each time is garbage.
        for (int i = _poses.Count - 1; i >= 0; i--)
        {
            if (_poses[i].Body == body)
            {
                _poses.RemoveAt(i);
                _bodyPosesStale = true;
            }
        }
        _scratchColliders.Clear();
        _scratchColliders.AddRange(body.Colliders);
        _scratchJoints.Clear();
        Simulation.CollectJointsOf(body, _scratchJoints);
        Simulation.Remove(body);
        // Its colliders stay in the scene: they look for another body, or stand static.
        foreach (Collider c in _scratchColliders)
            if (c.IsActiveAndEnabled)
                Requeue(c);
        // Its joints wait for it to come back.
        foreach (Joint joint in _scratchJoints)
        {
            if (joint.IsActiveAndEnabled && !_pendingJoints.Contains(joint))
            {
                _pendingJoints.Add(joint);
                _mayWait = true;
            }
        }
    }

    internal void Enable(Collider collider)
    {
        _pendingColliders.Add(collider);
        _mayWait = true;
        _sceneColliders.Add(collider);
    }

    internal void Disable(Collider collider)
    {
        _pendingColliders.Remove(collider);
        _sceneColliders.Remove(collider);
        if (collider.OwnStaticBody != null)
            ForgetStaticPose(collider);
        collider.Remove();
        Simulation.ForgetIgnoredPairs(collider);
    }

    internal void Enable(Joint joint)
    {
        _pendingJoints.Add(joint);
        _mayWait = true;
    }

    internal void Disable(Joint joint)
    {
        _pendingJoints.Remove(joint);
        joint.Remove();
    }

    /// <summary>
    /// Makes the native bodies and fixtures of an object that is not in the simulation yet (its children's
    /// too, active or not), so that it joins later making nothing: for pools, whose objects would
    /// otherwise each make theirs on their first use in play.
    /// </summary>
    public void Prepare(SceneObject root)
    {
        _scratchColliders.Clear();
        root.GetComponentsInChildren(_scratchColliders, includeInactive: true);
        foreach (Collider collider in _scratchColliders)
            collider.PrepareFixtures();
        _scratchBodies.Clear();
        root.GetComponentsInChildren(_scratchBodies, includeInactive: true);
        // Every collider below counted for each body: room enough, whichever body each joins.
        foreach (RigidBody body in _scratchBodies)
            body.PrepareNative(_scratchColliders.Count);
        _scratchBodies.Clear();
        _scratchColliders.Clear();
    }

    /// <summary>
    /// Brings waiting components into the simulation (bodies first, then colliders, then joints) and
    /// objects' layer changes to their colliders. Runs before each step and each query.
    /// </summary>
    internal void Flush()
    {
        // Objects' layer changes reach their colliders; a collider joining takes its layer when it is put in.
        if (_world.LayerVersion != _appliedLayerVersion)
        {
            _appliedLayerVersion = _world.LayerVersion;
            for (int i = 0; i < _sceneColliders.Count; i++)
            {
                Collider c = _sceneColliders[i];
                c.Layer = c.Object.Layer;
            }
        }
        if (!_mayWait)
            return;
        if (_pendingBodies.Count > 0)
            FlushBodies();
        if (_pendingColliders.Count > 0)
            FlushColliders();
        // Joints join in the order they were enabled; those whose body is not in yet keep waiting.
        int waiting = 0;
        for (int i = 0; i < _pendingJoints.Count; i++)
        {
            Joint joint = _pendingJoints[i];
            RigidBody? body = joint.Object.GetComponent<RigidBody>();
            if (body == null || !body.IsInWorld)
                _pendingJoints[waiting++] = joint;
            else
                Simulation.Attach(joint, body, PoseMath.ObjectToOwnPose(joint.Transform), joint.ConnectedToBodyFromScene());
        }
        _pendingJoints.RemoveRange(waiting, _pendingJoints.Count - waiting);
        _mayWait = _pendingBodies.Count > 0 || _pendingColliders.Count > 0 || waiting > 0;
    }

    void IContactReceiver.OnCollision(ContactPhase phase, in Collision collision)
    {
        Collider self = collision.Collider;
        if (!self.InScene)
            return;
        SceneObject owner = self.Object;
        NotifyCollision(owner, phase, in collision);
        RigidBody? body = self.AttachedBody;
        if (body != null && body.InScene && body.Object != owner)
            NotifyCollision(body.Object, phase, in collision);
    }

    void IContactReceiver.OnTrigger(ContactPhase phase, Collider self, Collider other)
    {
        if (!self.InScene)
            return;
        SceneObject owner = self.Object;
        NotifyTrigger(owner, phase, other);
        RigidBody? body = self.AttachedBody;
        if (body != null && body.InScene && body.Object != owner)
            NotifyTrigger(body.Object, phase, other);
    }

    void IContactReceiver.OnJointBreak(Joint joint)
    {
        if (!joint.InScene)
            return;
        joint.Enabled = false;
        SceneObject owner = joint.Object;
        for (int i = 0; i < owner.ComponentCount; i++)
        {
            Component c = owner.GetComponentAt(i);
            if (c is IJointBreakListener listener && c.IsActiveAndEnabled)
            {
                try
                {
                    listener.OnJointBreak(joint);
                }
                catch (Exception e)
                {
                    _world.ReportError(c, nameof(IJointBreakListener.OnJointBreak), e);
                }
            }
        }
    }

    private void FlushBodies()
    {
        for (int i = 0; i < _pendingBodies.Count; i++)
        {
            RigidBody body = _pendingBodies[i];
            SceneTransform t = body.Transform;
            Simulation.Add(body, t.Position, t.Rotation);
            Track(new PoseSync { Transform = t, Body = body });
            // Colliders that stood static or sat on an outer body now move with this one.
            _scratchColliders.Clear();
            body.Object.GetComponentsInChildren(_scratchColliders);
            foreach (Collider c in _scratchColliders)
                if (c.IsInWorld && c.AttachedBody != body && FindBody(c) == body)
                    Requeue(c);
        }
        _pendingBodies.Clear();
    }

    private void FlushColliders()
    {
        for (int i = 0; i < _pendingColliders.Count; i++)
        {
            Collider c = _pendingColliders[i];
            c.Layer = c.Object.Layer;
            RigidBody? body = FindBody(c);
            SceneTransform t = c.Transform;
            if (body != null)
            {
                Simulation.Attach(c, body, PoseMath.ObjectToBody(t, body.Position, body.Rotation));
            }
            else
            {
                Simulation.AddStatic(c, t.Position, t.Rotation, PoseMath.ObjectToOwnPose(t));
                Track(new PoseSync { Transform = t, Static = c });
            }
        }
        _pendingColliders.Clear();
    }

    private void Requeue(Collider c)
    {
        if (c.OwnStaticBody != null)
            ForgetStaticPose(c);
        c.Remove();
        if (!_pendingColliders.Contains(c))
        {
            _pendingColliders.Add(c);
            _mayWait = true;
        }
    }

    // A loop, not a predicate: a lambda's captured collider is allocated on every call of the method that
    // holds it, taken or not, and pooled colliders are switched off every shot.
    private void ForgetStaticPose(Collider c)
    {
        for (int i = _poses.Count - 1; i >= 0; i--)
        {
            if (_poses[i].Static == c)
            {
                _poses.RemoveAt(i);
                _bodyPosesStale = true;
            }
        }
    }

    /// <summary>The nearest enabled rigid body on the collider's object or above it that is in the simulation.</summary>
    private static RigidBody? FindBody(Collider c)
    {
        for (SceneTransform? t = c.Transform; t != null; t = t.Parent)
        {
            SceneObject o = t.Object;
            for (int i = 0; i < o.ComponentCount; i++)
                if (o.GetComponentAt(i) is RigidBody body && body.IsActiveAndEnabled && body.IsInWorld)
                    return body;
        }
        return null;
    }

    /// <summary>Keeps poses ordered outer objects first, so a body under another body is written after it.</summary>
    private void Track(PoseSync sync)
    {
        sync.Depth = Depth(sync.Transform);
        sync.Position = sync.Transform.Position;
        sync.Rotation = sync.Transform.Rotation;
        sync.Scale = sync.Transform.LossyScale;
        if (sync.Body != null)
        {
            sync.BodyPosition = sync.Body.Position;
            sync.BodyRotation = sync.Body.Rotation;
        }
        sync.RememberLocal();
        sync.Stamp = sync.Transform.ChangeStamp;
        int at = _poses.Count;
        while (at > 0 && _poses[at - 1].Depth > sync.Depth)
            at--;
        _poses.Insert(at, sync);
        _bodyPosesStale = true;
    }

    /// <summary>Before a step: transforms moved by hand teleport their bodies.</summary>
    private void ReadScene()
    {
        Span<PoseSync> poses = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_poses);
        for (int i = 0; i < poses.Length; i++)
        {
            ref PoseSync sync = ref poses[i];
            // Most transforms were not touched since the last step (or were last written by it).
            if (sync.Transform.ChangeStamp == sync.Stamp)
                continue;
            // Either way the parent is fresh from here on (both read its world matrix).
            bool unchanged = sync.IsUnchanged();
            if (!unchanged)
                sync.RememberLocal();
            sync.Stamp = sync.Transform.ChangeStamp;
            if (unchanged)
                continue;
            Vector2 scale = sync.Transform.LossyScale;
            if (scale != sync.Scale)
            {
                sync.Scale = scale;
                Rescale(in sync);
            }
            Vector2 p = sync.Transform.Position;
            float r = sync.Transform.Rotation;
            if (p == sync.Position && r == sync.Rotation)
                continue;
            sync.Position = p;
            sync.Rotation = r;
            if (sync.Body != null)
            {
                sync.Body.Teleport(p, r);
                sync.BodyPosition = sync.Body.Position;
                sync.BodyRotation = sync.Body.Rotation;
            }
            else
            {
                sync.Static!.TeleportStatic(p, r);
            }
        }
    }

    /// <summary>An object that grew, shrank or flipped rebuilds its shapes and re-anchors its joints.</summary>
    private void Rescale(in PoseSync sync)
    {
        if (sync.Static != null)
        {
            sync.Static.SetObjectToBody(PoseMath.ObjectToOwnPose(sync.Transform));
            return;
        }
        RigidBody body = sync.Body!;
        Vector2 position = sync.Transform.Position;
        float rotation = sync.Transform.Rotation;
        for (int i = 0; i < body.Colliders.Count; i++)
        {
            Collider c = body.Colliders[i];
            if (c.InScene)
                c.SetObjectToBody(PoseMath.ObjectToBody(c.Transform, position, rotation));
        }
        _scratchJoints.Clear();
        Simulation.CollectJointsOf(body, _scratchJoints);
        foreach (Joint joint in _scratchJoints)
            if (joint.InScene)
                joint.SetOwnerToBody(PoseMath.ObjectToOwnPose(joint.Transform));
    }

    /// <summary>
    /// After a step: bodies that moved (in the step, or set by code) put their transforms there,
    /// outer bodies first.
    /// </summary>
    private void WriteScene()
    {
        Span<PoseSync> poses = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_poses);
        if (_bodyPosesStale)
            FindBodyPoses(poses);
        ReadOnlySpan<int> bodies = _bodyPoses.AsSpan(0, _bodyPoseCount);
        bool moved = false;
        for (int b = 0; b < bodies.Length; b++)
        {
            ref PoseSync sync = ref poses[bodies[b]];
            sync.Body!.ReadPose(out Vector2 p, out float r);
            if (p == sync.BodyPosition && r == sync.BodyRotation)
                continue;
            sync.BodyPosition = p;
            sync.BodyRotation = r;
            sync.WriteWorldPose(p, r);
            // The transform's own values are what was just written, under a parent just read; an outer
            // body written later (out of order) would change the stamp again, and is seen below.
            SceneTransform t = sync.Transform;
            sync.LocalPosition = t.LocalPosition;
            sync.LocalRotation = t.LocalRotation;
            sync.LocalScale = t.LocalScale;
            sync.Stamp = t.ChangeStamp;
            // The world pose the transform reports is worked out only if someone asks for it; until the
            // transform changes again, it is the body's.
            sync.Position = p;
            sync.Rotation = r;
            moved = true;
        }
        if (!moved)
            return;
        // After all writes: an inner pose is only final once its outer body moved. The transforms' own
        // values are as the read before the step (or the write above) remembered; only the places of
        // their parents can have changed, and only where a write reached the transform's stamp, which is
        // below a body.
        for (int b = 0; b < bodies.Length; b++)
        {
            ref PoseSync sync = ref poses[bodies[b]];
            SceneTransform t = sync.Transform;
            if (t.ChangeStamp == sync.Stamp)
                continue;
            if (t.Parent is { } parent)
                sync.RememberParent(parent, parent.WorldMatrix);
            sync.Stamp = t.ChangeStamp;
        }
    }

    private void FindBodyPoses(ReadOnlySpan<PoseSync> poses)
    {
        if (_bodyPoses.Length < poses.Length)
            _bodyPoses = new int[Math.Max(poses.Length, 2 * _bodyPoses.Length)];
        _bodyPoseCount = 0;
        for (int i = 0; i < poses.Length; i++)
            if (poses[i].Body != null)
                _bodyPoses[_bodyPoseCount++] = i;
        _bodyPosesStale = false;
    }

    private const byte CollisionListeners = 1;
    private const byte TriggerListeners = 2;
    internal const byte CollisionStayListeners = 4;
    internal const byte TriggerStayListeners = 8;

    // Whether a listener type has a stay of its own rather than the interface's empty one.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> s_readsStays = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> s_readsTriggerStays = new();

    private static bool ReadsStays(Type type) => s_readsStays.GetOrAdd(type, static t => HasOwn(t, typeof(ICollisionListener), nameof(ICollisionListener.OnCollisionStay)));

    private static bool ReadsTriggerStays(Type type) => s_readsTriggerStays.GetOrAdd(type, static t => HasOwn(t, typeof(ITriggerListener), nameof(ITriggerListener.OnTriggerStay)));

    private static bool HasOwn(Type type, Type listener, string method)
    {
        System.Reflection.InterfaceMapping map = type.GetInterfaceMap(listener);
        for (int i = 0; i < map.InterfaceMethods.Length; i++)
        {
            if (map.InterfaceMethods[i].Name == method)
                return map.TargetMethods[i].DeclaringType != listener;
        }
        return true;
    }

    /// <summary>While a collider's kept stay readers carry this epoch (and its body is the one kept), they are current.</summary>
    internal int StayReadersEpoch => _world.ComponentEpoch;

    bool IContactReceiver.WantsCollisionStay(Collider collider) => (StayReaders(collider) & CollisionStayListeners) != 0;

    bool IContactReceiver.WantsTriggerStay(Collider collider) => (StayReaders(collider) & TriggerStayListeners) != 0;

    /// <summary>
    /// The kinds of stay the collider's object and its body's object hear. Asked for every touching pair
    /// each step, so it is kept on the collider until a component joins or leaves any object of the world
    /// or the collider moves to another body: the objects themselves are then not looked at.
    /// </summary>
    private byte StayReaders(Collider collider)
    {
        RigidBody? body = collider.AttachedBody;
        int epoch = _world.ComponentEpoch;
        if (collider.StayReadersEpoch == epoch && collider.StayReadersBody == body)
            return collider.StayReaders;
        SceneObject owner = collider.Object;
        byte kinds = ListenerKinds(owner);
        if (body != null && body.Object != owner)
            kinds |= ListenerKinds(body.Object);
        kinds &= CollisionStayListeners | TriggerStayListeners;
        collider.StayReaders = kinds;
        collider.StayReadersBody = body;
        collider.StayReadersEpoch = epoch;
        return kinds;
    }

    // Listener slots are one bit a component, in a 32-bit word on every scene object: a wider one costs a
    // match load several kilobytes over its hundreds of objects. An object with more components asks each.
    private const int SlotBits = 32;

    /// <summary>
    /// Which kinds of contact listener an object has, and which of its components they are, looked up
    /// once per change of its component list: most objects that touch (ground, walls, props) have none
    /// and are then passed over at once.
    /// </summary>
    private static byte ListenerKinds(SceneObject owner)
    {
        if (owner.ContactListenersVersion == owner.ComponentVersion)
            return owner.ContactListenerKinds;
        byte kinds = 0;
        uint collisionSlots = 0, triggerSlots = 0;
        int count = owner.ComponentCount;
        for (int i = 0; i < count; i++)
        {
            Component c = owner.GetComponentAt(i);
            if (c is ICollisionListener)
            {
                kinds |= ReadsStays(c.GetType()) ? (byte)(CollisionListeners | CollisionStayListeners) : CollisionListeners;
                if (i < SlotBits)
                    collisionSlots |= 1u << i;
            }
            if (c is ITriggerListener)
            {
                kinds |= ReadsTriggerStays(c.GetType()) ? (byte)(TriggerListeners | TriggerStayListeners) : TriggerListeners;
                if (i < SlotBits)
                    triggerSlots |= 1u << i;
            }
        }
        // Past 32 components every one is asked.
        owner.CollisionListenerSlots = count > SlotBits ? uint.MaxValue : collisionSlots;
        owner.TriggerListenerSlots = count > SlotBits ? uint.MaxValue : triggerSlots;
        owner.ContactListenerKinds = kinds;
        owner.ContactListenersVersion = owner.ComponentVersion;
        return kinds;
    }

    /// <summary>
    /// The next component from <paramref name="from"/> that may be a listener of the kind whose slots are
    /// given; the component count when there is none. While the component list is the one the slots were
    /// taken from, the slots answer; after a handler added or removed components, every one is asked.
    /// </summary>
    private static int NextListener(SceneObject owner, int from, uint slots, int version)
    {
        int count = owner.ComponentCount;
        if (owner.ComponentVersion != version || count > SlotBits || from >= count)
            return from;
        uint rest = slots >> from;
        return rest == 0 ? count : from + System.Numerics.BitOperations.TrailingZeroCount(rest);
    }

    private void NotifyCollision(SceneObject owner, ContactPhase phase, in Collision collision)
    {
        if (owner.IsDestroyed)
            return;
        byte kinds = ListenerKinds(owner);
        if ((kinds & CollisionListeners) == 0)
            return;
        // Of a stay, an object none of whose listeners reads it would only hear the interface's empty one.
        if (phase == ContactPhase.Stay && (kinds & CollisionStayListeners) == 0)
            return;
        int version = owner.ComponentVersion;
        uint slots = owner.CollisionListenerSlots;
        for (int i = NextListener(owner, 0, slots, version); i < owner.ComponentCount; i = NextListener(owner, i + 1, slots, version))
        {
            Component c = owner.GetComponentAt(i);
            // A component found by its slot is known to listen; after a change of the list it is asked.
            ICollisionListener? listener = owner.ComponentVersion == version && owner.ComponentCount <= SlotBits
                ? System.Runtime.CompilerServices.Unsafe.As<ICollisionListener>(c)
                : c as ICollisionListener;
            if (listener == null || !c.IsActiveAndEnabled)
                continue;
            try
            {
                switch (phase)
                {
                    case ContactPhase.Enter: listener.OnCollisionEnter(in collision); break;
                    case ContactPhase.Stay: listener.OnCollisionStay(in collision); break;
                    default: listener.OnCollisionExit(in collision); break;
                }
            }
            catch (Exception e)
            {
                _world.ReportError(c, "OnCollision" + phase, e);
            }
        }
    }

    private void NotifyTrigger(SceneObject owner, ContactPhase phase, Collider other)
    {
        if (owner.IsDestroyed)
            return;
        byte kinds = ListenerKinds(owner);
        if ((kinds & TriggerListeners) == 0)
            return;
        // Of a stay, an object none of whose listeners reads it would only hear the interface's empty one.
        if (phase == ContactPhase.Stay && (kinds & TriggerStayListeners) == 0)
            return;
        int version = owner.ComponentVersion;
        uint slots = owner.TriggerListenerSlots;
        for (int i = NextListener(owner, 0, slots, version); i < owner.ComponentCount; i = NextListener(owner, i + 1, slots, version))
        {
            Component c = owner.GetComponentAt(i);
            // A component found by its slot is known to listen; after a change of the list it is asked.
            ITriggerListener? listener = owner.ComponentVersion == version && owner.ComponentCount <= SlotBits
                ? System.Runtime.CompilerServices.Unsafe.As<ITriggerListener>(c)
                : c as ITriggerListener;
            if (listener == null || !c.IsActiveAndEnabled)
                continue;
            try
            {
                switch (phase)
                {
                    case ContactPhase.Enter: listener.OnTriggerEnter(other); break;
                    case ContactPhase.Stay: listener.OnTriggerStay(other); break;
                    default: listener.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                _world.ReportError(c, "OnTrigger" + phase, e);
            }
        }
    }

    private static int Depth(SceneTransform t)
    {
        int depth = 0;
        for (SceneTransform? p = t.Parent; p != null; p = p.Parent)
            depth++;
        return depth;
    }
}
