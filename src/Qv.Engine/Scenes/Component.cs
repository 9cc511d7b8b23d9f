using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Qv.Engine.Time;

namespace Qv.Engine.Scenes;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. Override the callbacks you need; the world calls them
/// on the main thread in this order:
/// <list type="bullet">
/// <item><see cref="OnCreate"/>: once, synchronously inside <see cref="SceneObject.AddComponent{T}"/> or the
/// template instantiation, as soon as the object is active in the hierarchy (a template's components are all
/// attached and their fields set before the first <see cref="OnCreate"/> runs). Its <see cref="DependencyAttribute"/> fields are filled just before (on an inactive object, also when attached, with what runs then). Runs even when disabled.</item>
/// <item><see cref="OnEnable"/> / <see cref="OnDisable"/>: whenever the component becomes enabled on an active
/// object, or stops being so (disabled, object or ancestor deactivated, destroyed).</item>
/// <item><see cref="Start"/>: once, before the first fixed or frame update after the first enable. A component
/// created during a frame's updates starts at the beginning of the next frame.</item>
/// <item><see cref="FixedUpdate"/>: once per fixed step (0.02 s of game time by default, accumulated and
/// scaled by the time scale, a capped number of steps per frame), before the physics step.</item>
/// <item><see cref="Update"/>, then for every component <see cref="LateUpdate"/> after all updates.</item>
/// <item><see cref="OnDestroy"/>: at the end of the frame in which the component or its object was destroyed
/// (after <see cref="OnDisable"/> when it was enabled).</item>
/// </list>
/// Only enabled components of active objects that have started receive updates.
/// <para>
/// Contacts: the physics system buffers contacts during its step and, after the step, calls
/// <see cref="Physics.ICollisionListener"/> (collision enter/stay/exit) and <see cref="Physics.ITriggerListener"/>
/// (trigger enter/stay/exit) on every enabled component that implements them, on the object whose collider
/// touched and on the object carrying that collider's rigid body when that is another object. A component
/// receives contacts by implementing those interfaces. Because dispatch happens after the step, a handler
/// may change bodies, layers, joints, active flags or destroy objects.
/// </para>
/// <para>
/// Routines (<see cref="StartRoutine"/>) and timed calls (<see cref="CallLater"/>) belong to the component and
/// end when its object is destroyed; routines also stop when the object is deactivated.
/// </para>
/// </summary>
public abstract class Component
{
    static readonly ConcurrentDictionary<Type, UpdateKinds> s_updateKinds = new();

    SceneObject? _object;
    bool _enabled = true;
    bool _created;
    bool _enabledNow;
    bool _startQueued;
    bool _started;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object => _object ?? NotAttached();

    // Thrown from a method of its own, so the getter stays small enough to be inlined where it is read.
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    SceneObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => Object.Transform;

    public World World => Object.World;

    /// <summary>The world's clock: frame time, game and real time, time scale.</summary>
    public Clock Clock => Object.World.Clock;

    /// <summary>The component's own switch. Disabled components get no updates.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            RefreshState();
        }
    }

    /// <summary>True while the component is enabled on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabledNow;

    /// <summary>True once the component has been destroyed at the end of a frame.</summary>
    public bool IsDestroyed { get; private set; }

    internal bool IsDestroying { get; set; }

    internal bool HasStarted => _started;

    internal bool IsCreated => _created;

    internal UpdateKinds Kinds { get; private set; }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    /// <summary>Destroys this component (not its object) at the end of the frame.</summary>
    public void Destroy() => Object.World.Destroy(this);

    /// <summary>Runs a routine on this component; it takes its first step at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => Object.World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null)
        {
            Object.World.Routines.Stop(routine);
        }
    }

    /// <summary>Stops every routine this component runs.</summary>
    public void StopAllRoutines() => Object.World.Routines.StopAll(this);

    /// <summary>Calls <paramref name="method"/> after <paramref name="delaySeconds"/> of game time, under its method name.</summary>
    public void CallLater(Action method, float delaySeconds) => Object.World.TimedCalls.Add(this, method, delaySeconds, -1f);

    /// <summary>Calls <paramref name="method"/> after <paramref name="delaySeconds"/> and then every <paramref name="intervalSeconds"/> of game time.</summary>
    public void CallRepeating(Action method, float delaySeconds, float intervalSeconds)
    {
        if (intervalSeconds <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(intervalSeconds), intervalSeconds, "A repeating call needs a positive interval");
        }
        Object.World.TimedCalls.Add(this, method, delaySeconds, intervalSeconds);
    }

    /// <summary>Cancels this component's pending timed calls of the method named <paramref name="methodName"/>.</summary>
    public void CancelCalls(string methodName) => Object.World.TimedCalls.Cancel(this, methodName);

    /// <summary>Cancels all of this component's pending timed calls.</summary>
    public void CancelCalls() => Object.World.TimedCalls.Cancel(this, null);

    /// <summary>True while a timed call of the method named <paramref name="methodName"/> is pending on this component.</summary>
    public bool IsCalling(string methodName) => Object.World.TimedCalls.IsPending(this, methodName);

    protected virtual void OnCreate()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>Tells the world that a value the UI layout reads has changed; nothing before the component is attached.</summary>
    private protected void LayoutChanged() => _object?.World.LayoutChanged();

    internal void Attach(SceneObject owner)
    {
        if (_object != null)
        {
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{_object.Name}'");
        }
        _object = owner;
        Kinds = s_updateKinds.GetOrAdd(GetType(), FindUpdateKinds);
        if (Kinds != UpdateKinds.None)
        {
            _awaitingStart = true;
            owner.World.CountUnstarted(Kinds, 1);
        }
    }

    // Counted by the world until it starts or goes, so its update lists have room for it made early.
    bool _awaitingStart;

    private void StopAwaitingStart()
    {
        if (_awaitingStart)
        {
            _awaitingStart = false;
            Object.World.CountUnstarted(Kinds, -1);
        }
    }

    /// <summary>Brings the callbacks in line with the object's state: create, enable or disable as due.</summary>
    internal void RefreshState()
    {
        SceneObject owner = Object;
        if (IsDestroyed)
        {
            return;
        }
        if (!_created && owner.ActiveInHierarchy)
        {
            // Outside the guarded call: a component without what it needs fails its load, not later in play.
            owner.World.Dependencies.Fill(this);
            _created = true;
            owner.World.Call(this, CallbackKind.Create);
        }
        bool shouldBeEnabled = _created && _enabled && owner.ActiveInHierarchy && !IsDestroyed;
        if (shouldBeEnabled && !_enabledNow)
        {
            _enabledNow = true;
            if (!_started && !_startQueued)
            {
                _startQueued = true;
                owner.World.QueueStart(this);
            }
            if (owner.Transform.InUiTree)
                owner.World.LayoutChanged();
            owner.World.Call(this, CallbackKind.Enable);
        }
        else if (!shouldBeEnabled && _enabledNow)
        {
            _enabledNow = false;
            if (owner.Transform.InUiTree)
                owner.World.LayoutChanged();
            owner.World.Call(this, CallbackKind.Disable);
        }
    }

    /// <summary>Called by the world when the queued start comes up; false when the component is not due to start.</summary>
    internal bool TryBeginStart()
    {
        _startQueued = false;
        // A component whose destruction is pending never starts: it would only live to the end of the frame.
        if (_started || !_enabledNow || IsDestroyed || IsDestroying || Object.IsDestroying)
        {
            return false;
        }
        _started = true;
        StopAwaitingStart();
        return true;
    }

    /// <summary>Runs the teardown callbacks of a component whose destruction came due.</summary>
    internal void RunDestroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        World world = Object.World;
        if (_enabledNow)
        {
            _enabledNow = false;
            world.Call(this, CallbackKind.Disable);
        }
        IsDestroyed = true;
        StopAwaitingStart();
        if (_created)
        {
            world.Call(this, CallbackKind.Destroy);
        }
    }

    internal void Invoke(CallbackKind kind)
    {
        switch (kind)
        {
            case CallbackKind.Create: OnCreate(); break;
            case CallbackKind.Enable: OnEnable(); break;
            case CallbackKind.Disable: OnDisable(); break;
            case CallbackKind.Start: Start(); break;
            case CallbackKind.FixedUpdate: FixedUpdate(); break;
            case CallbackKind.Update: Update(); break;
            case CallbackKind.LateUpdate: LateUpdate(); break;
            case CallbackKind.Destroy: OnDestroy(); break;
        }
    }

    static UpdateKinds FindUpdateKinds(Type type)
    {
        UpdateKinds kinds = UpdateKinds.None;
        if (Overrides(type, nameof(Update)))
        {
            kinds |= UpdateKinds.Update;
        }
        if (Overrides(type, nameof(LateUpdate)))
        {
            kinds |= UpdateKinds.LateUpdate;
        }
        if (Overrides(type, nameof(FixedUpdate)))
        {
            kinds |= UpdateKinds.FixedUpdate;
        }
        return kinds;
    }

    static bool Overrides(Type type, string name)
    {
        MethodInfo? method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}

/// <summary>Which of the per-frame callbacks a component type overrides; the world only calls those.</summary>
[Flags]
internal enum UpdateKinds
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}

internal enum CallbackKind
{
    Create,
    Enable,
    Disable,
    Start,
    FixedUpdate,
    Update,
    LateUpdate,
    Destroy,
}
