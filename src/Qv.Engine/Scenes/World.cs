using System.Runtime.ExceptionServices;
using Qv.Engine.Time;

namespace Qv.Engine.Scenes;

/// <summary>
/// Everything that runs: the loaded scenes and their objects, the engine systems, the clock, the
/// routines and timed calls, and the frame loop that calls them all (<see cref="RunFrame"/>). One world
/// per game (and one per test); all of it runs on one thread.
/// </summary>
public sealed class World : IDisposable
{
    /// <summary>The name of the scene that holds objects kept across scene loads.</summary>
    public const string KeptSceneName = "KeptAcrossLoads";

    static readonly Predicate<Component> s_isDestroyed = c => c.IsDestroyed;

    readonly List<Scene> _scenes = new();
    readonly List<IEngineSystem> _systems = new();
    readonly List<Component> _startQueue = new();
    readonly List<Component> _fixedUpdaters = new();
    readonly List<Component> _updaters = new();
    readonly List<Component> _lateUpdaters = new();
    readonly List<SceneObject> _destroyQueue = new();
    readonly List<Component> _componentDestroyQueue = new();
    readonly List<(SceneObject Target, double At)> _timedDestroys = new();
    readonly List<PendingSceneChange> _sceneChanges = new();
    bool _anyComponentDestroyed;
    bool _applyingSceneChange;
    bool _disposed;

    public World()
    {
        Clock = new Clock();
        Routines = new RoutineRunner(this);
        TimedCalls = new TimedCalls(this);
        MainThread = new MainThreadContext(e => ReportError(null, "main-thread work", e));
        KeptScene = new Scene(this, KeptSceneName);
        ActiveScene = new Scene(this, "Untitled");
        _scenes.Add(ActiveScene);
    }

    public Clock Clock { get; }

    /// <summary>The context that runs continuations on the main thread; current while a frame runs.</summary>
    public MainThreadContext MainThread { get; }

    /// <summary>The layer collision matrix that the game supplies and physics reads.</summary>
    public CollisionMatrix Collisions { get; } = new();

    /// <summary>The scene new root objects go into.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The scenes this world can load by name; the host registers them at start-up.</summary>
    public SceneRegistry SceneRegistry { get; } = new();

    /// <summary>Named layers for templates and the game's code; the game fills it from its one table.</summary>
    public LayerNames Layers { get; } = new();

    /// <summary>What components' dependency fields are filled from when they are created; the game says where each comes from.</summary>
    public ComponentDependencies Dependencies { get; } = new();

    /// <summary>Raised after a scene was loaded and built (its objects created and enabled).</summary>
    public event Action<Scene, SceneLoadMode>? SceneLoaded;

    /// <summary>The scene of objects kept across scene loads.</summary>
    public Scene KeptScene { get; }

    /// <summary>
    /// When true, an exception thrown by a component callback, routine or timed call stops the frame
    /// and propagates to the caller of <see cref="RunFrame"/> (tests). Otherwise it is logged and the
    /// frame goes on with the next callback (the game).
    /// </summary>
    public bool RethrowErrors { get; set; }

    /// <summary>
    /// When false, systems that only draw are not called: no picture is made, while input, physics,
    /// components and UI run as always. Whole-match runs (balance runs, replays, soaks) and tests that
    /// check rules rather than pictures switch it off.
    /// </summary>
    public bool Drawing { get; set; } = true;

    /// <summary>The number of loaded scenes, not counting the kept scene.</summary>
    public int SceneCount => _scenes.Count;

    internal RoutineRunner Routines { get; }

    /// <summary>
    /// Moves on whenever something that places UI rectangles may have changed: the hierarchy, what is
    /// active or enabled, a scale, a layout value. Canvases lay out again only when it moved.
    /// </summary>
    internal int LayoutVersion { get; private set; }

    internal void LayoutChanged() => LayoutVersion++;

    /// <summary>Counts the objects' layer changes, so the physics system refilters colliders only after one.</summary>
    internal int LayerVersion { get; private set; }

    internal void LayerChanged() => LayerVersion++;

    /// <summary>Moves on whenever any object of this world gains or loses a component, so what was found among components may be kept until then.</summary>
    internal int ComponentEpoch { get; private set; }

    internal void ComponentsChanged() => ComponentEpoch++;

    internal TimedCalls TimedCalls { get; }

    public Scene GetScene(int index) => _scenes[index];

    /// <summary>Creates an active root object in the active scene, or a child of <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null) => CreateObject(name, parent, null, building: false);

    /// <summary>The loaded scene named <paramref name="name"/> (ignoring case), or null.</summary>
    public Scene? FindScene(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        for (int i = 0; i < _scenes.Count; i++)
        {
            if (string.Equals(_scenes[i].Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return _scenes[i];
            }
        }
        return null;
    }

    /// <summary>Makes a loaded scene the one that new root objects go into.</summary>
    public void SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!_scenes.Contains(scene))
        {
            throw new InvalidOperationException($"Scene '{scene.Name}' is not loaded in this world");
        }
        ActiveScene = scene;
    }

    /// <summary>
    /// Starts game time again from zero, between frames: for hosts that play matches one after another
    /// (balance runs, soaks, tests), so that each starts at the same time and fixed-step phase as the
    /// first one did and its time keeps full float precision however long the run. Waits and timed calls
    /// keep what they had left; times that components stored themselves do not move, so call it just
    /// before loading a scene whose objects are all new.
    /// </summary>
    public void RestartGameTime()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Clock.InFrame)
            throw new InvalidOperationException("Game time restarts between frames, not inside one");
        double elapsed = Clock.TimeAsDouble;
        Clock.RestartGameTime();
        Routines.ShiftGameTime(elapsed);
        TimedCalls.ShiftGameTime(elapsed);
    }

    /// <summary>
    /// Loads a registered scene by name (ignoring case). Called during a frame, the load happens at the
    /// end of that frame; called between frames (at start-up, in a test), at once.
    /// </summary>
    public void LoadScene(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var (registeredName, build) = SceneRegistry.Get(name);
        ApplyOrQueue(new PendingSceneChange(registeredName, build, mode, null, null, Clock.FrameCount));
    }

    /// <summary>Loads a registered scene by name at the end of the next frame; the operation tells when it is done.</summary>
    public SceneLoad LoadSceneAsync(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var (registeredName, build) = SceneRegistry.Get(name);
        int dueFrame = Clock.InFrame ? Clock.FrameCount + 1 : Clock.FrameCount;
        var load = new SceneLoad(registeredName, mode, dueFrame);
        _sceneChanges.Add(new PendingSceneChange(registeredName, build, mode, load, null, dueFrame));
        return load;
    }

    /// <summary>Unloads a loaded scene and destroys its objects, at the end of the frame (at once between frames).</summary>
    public void UnloadScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!_scenes.Contains(scene))
        {
            throw new InvalidOperationException($"Scene '{scene.Name}' is not loaded in this world");
        }
        ApplyOrQueue(new PendingSceneChange(scene.Name, null, SceneLoadMode.Additive, null, scene, Clock.FrameCount));
    }

    /// <summary>Adds an engine system; its hooks run every frame in the order systems were added.</summary>
    public void AddSystem(IEngineSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (_systems.Contains(system))
        {
            throw new InvalidOperationException($"System {system.GetType().Name} was already added");
        }
        _systems.Add(system);
    }

    /// <summary>The first added system of type T, or null.</summary>
    public T? GetSystem<T>() where T : class
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            if (_systems[i] is T match)
            {
                return match;
            }
        }
        return null;
    }

    /// <summary>Destroys an object and everything under it at the end of this frame.</summary>
    public void Destroy(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.World != this)
        {
            throw new InvalidOperationException($"Object '{target.Name}' belongs to another world");
        }
        if (target.IsDestroying || target.IsDestroyed)
        {
            return;
        }
        target.IsDestroying = true;
        _destroyQueue.Add(target);
    }

    /// <summary>Destroys an object after <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(SceneObject target, float delaySeconds)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!(delaySeconds >= 0f) || float.IsInfinity(delaySeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(delaySeconds), delaySeconds, "A delay is a finite, non-negative number of seconds");
        }
        if (delaySeconds == 0f)
        {
            Destroy(target);
            return;
        }
        _timedDestroys.Add((target, Clock.TimeAsDouble + delaySeconds));
    }

    /// <summary>Removes a component from its object at the end of this frame.</summary>
    public void Destroy(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.IsDestroying || component.IsDestroyed)
        {
            return;
        }
        component.IsDestroying = true;
        _componentDestroyQueue.Add(component);
    }

    /// <summary>The first active object named <paramref name="name"/> (exactly), searching scenes in load order; or null.</summary>
    public SceneObject? FindObject(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return FindInScenes(static (o, n) => o.Name == n, name);
    }

    /// <summary>The first active object with tag <paramref name="tag"/>, or null.</summary>
    public SceneObject? FindObjectWithTag(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        return FindInScenes(static (o, t) => o.CompareTag(t), tag);
    }

    /// <summary>Adds every active object with tag <paramref name="tag"/> to <paramref name="results"/>.</summary>
    public void FindObjectsWithTag(string tag, List<SceneObject> results)
    {
        ArgumentNullException.ThrowIfNull(tag);
        for (int s = 0; s < AllScenesCount; s++)
        {
            Scene scene = AllScenes(s);
            for (int i = 0; i < scene.RootCount; i++)
            {
                CollectWithTag(scene.GetRoot(i), tag, results);
            }
        }
    }

    /// <summary>The first component of type T on an active object, or null.</summary>
    public T? FindComponent<T>() where T : class
    {
        for (int s = 0; s < AllScenesCount; s++)
        {
            Scene scene = AllScenes(s);
            for (int i = 0; i < scene.RootCount; i++)
            {
                T? found = scene.GetRoot(i).GetComponentInChildren<T>();
                if (found != null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>Adds every component of type T on active objects (or all objects) to <paramref name="results"/>.</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int s = 0; s < AllScenesCount; s++)
        {
            Scene scene = AllScenes(s);
            for (int i = 0; i < scene.RootCount; i++)
            {
                scene.GetRoot(i).GetComponentsInChildren(results, includeInactive);
            }
        }
    }

    /// <summary>
    /// Runs one frame of <paramref name="realDeltaSeconds"/> real seconds: input, fixed steps, updates,
    /// routines and timed calls, main-thread work, late updates, rendering, end of frame, destruction.
    /// </summary>
    public void RunFrame(double realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        int fixedSteps = Clock.BeginFrame(realDeltaSeconds);
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        MainThread.BeginFrame();
        try
        {
            for (int i = 0; i < _systems.Count; i++)
            {
                if (Drawing || !_systems[i].Draws)
                {
                    _systems[i].BeginFrame();
                }
            }
            for (int step = 0; step < fixedSteps; step++)
            {
                // Input of this frame that stopped the clock (a pause, a retry's start view) stops the
                // steps counted before it: a paused game must not move.
                if (Clock.TimeScale == 0f)
                {
                    break;
                }
                RunStarts();
                Clock.BeginFixedStep();
                try
                {
                    RunPhase(_fixedUpdaters, CallbackKind.FixedUpdate);
                    for (int i = 0; i < _systems.Count; i++)
                    {
                        if (Drawing || !_systems[i].Draws)
                {
                    _systems[i].AfterFixedUpdate();
                }
                    }
                    Routines.RunFixedStepPass(Clock);
                }
                finally
                {
                    Clock.EndFixedStep();
                }
            }
            RunStarts();
            RunPhase(_updaters, CallbackKind.Update);
            Routines.RunFramePass(Clock);
            TimedCalls.Run(Clock);
            MainThread.Pump();
            RunPhase(_lateUpdaters, CallbackKind.LateUpdate);
            for (int i = 0; i < _systems.Count; i++)
            {
                if (Drawing || !_systems[i].Draws)
                {
                    _systems[i].AfterLateUpdate();
                }
            }
            Routines.RunEndOfFramePass(Clock);
            for (int i = 0; i < _systems.Count; i++)
            {
                if (Drawing || !_systems[i].Draws)
                {
                    _systems[i].EndFrame();
                }
            }
            RunTimedDestroys();
            RunDestroys();
            RunSceneChanges();
            Routines.Compact();
        }
        finally
        {
            MainThread.EndFrame();
            Clock.EndFrame();
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Destroys every object of every scene at once (their callbacks run) and disposes the systems.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        var roots = new List<SceneObject>();
        KeptScene.GetRootObjects(roots);
        foreach (Scene scene in _scenes)
        {
            scene.GetRootObjects(roots);
        }
        foreach (SceneObject root in roots)
        {
            DestroyNow(root);
        }
        RunDestroys();
        _disposed = true;
        for (int i = _systems.Count - 1; i >= 0; i--)
        {
            (_systems[i] as IDisposable)?.Dispose();
        }
    }

    internal SceneObject CreateObject(string name, Transform? parent, Scene? rootScene, bool building)
    {
        ArgumentNullException.ThrowIfNull(name);
        ObjectDisposedException.ThrowIf(_disposed, this);
        Scene scene = parent?.Object.Scene ?? rootScene ?? ActiveScene;
        if (!scene.IsLoaded)
        {
            throw new InvalidOperationException($"Cannot create '{name}' in unloaded scene '{scene.Name}'");
        }
        var created = new SceneObject(this, name, scene, building);
        if (parent != null)
        {
            created.Transform.SetParent(parent, keepWorldPose: false);
        }
        return created;
    }

    // A component can be enabled from a worker's callback; the queue is read by the frame's thread.
    internal void QueueStart(Component component)
    {
        lock (_startQueue)
        {
            _startQueue.Add(component);
        }
    }

    internal void StopRoutinesOf(SceneObject owner)
    {
        if (Routines.Count > 0)
        {
            Routines.StopAllOf(owner);
        }
    }

    /// <summary>When set, the bytes each component type's frame callbacks and each routine allocate are counted in it.</summary>
    public AllocationProbe? Allocations { get; set; }

    /// <summary>Runs one lifecycle callback, reporting its failure instead of breaking the frame.</summary>
    internal void Call(Component component, CallbackKind kind)
    {
        try
        {
            if (Allocations is { } probe && kind is CallbackKind.Update or CallbackKind.FixedUpdate or CallbackKind.LateUpdate)
            {
                long since = AllocationProbe.Now();
                component.Invoke(kind);
                probe.Add(AllocationProbe.Name(kind), component.GetType(), since);
            }
            else
                component.Invoke(kind);
        }
        catch (Exception e)
        {
            ReportError(component, kind.ToString(), e);
        }
    }

    internal void ReportError(Component? component, string what, Exception error)
    {
        if (RethrowErrors)
        {
            ExceptionDispatchInfo.Capture(error).Throw();
        }
        string where = component == null ? "" : $" of {component.GetType().Name} on '{component.Object.Name}'";
        Log.Error($"#World - {what}{where} failed: {error}");
    }

    int AllScenesCount => _scenes.Count + 1;

    /// <summary>The loaded scenes in load order, then the kept scene.</summary>
    Scene AllScenes(int index) => index < _scenes.Count ? _scenes[index] : KeptScene;

    SceneObject? FindInScenes(Func<SceneObject, string, bool> match, string key)
    {
        for (int s = 0; s < AllScenesCount; s++)
        {
            Scene scene = AllScenes(s);
            for (int i = 0; i < scene.RootCount; i++)
            {
                SceneObject? found = FindInTree(scene.GetRoot(i), match, key);
                if (found != null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    static SceneObject? FindInTree(SceneObject node, Func<SceneObject, string, bool> match, string key)
    {
        if (!node.ActiveInHierarchy)
        {
            return null;
        }
        if (match(node, key))
        {
            return node;
        }
        for (int i = 0; i < node.Transform.ChildCount; i++)
        {
            SceneObject? found = FindInTree(node.Transform.GetChild(i).Object, match, key);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    static void CollectWithTag(SceneObject node, string tag, List<SceneObject> results)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }
        if (node.CompareTag(tag))
        {
            results.Add(node);
        }
        for (int i = 0; i < node.Transform.ChildCount; i++)
        {
            CollectWithTag(node.Transform.GetChild(i).Object, tag, results);
        }
    }

    // Components made and not started yet, by the update lists they join when they start.
    int _unstartedFixed, _unstartedUpdate, _unstartedLate;

    // Components may be made on a worker (a template read in the background), so only the counts change here.
    internal void CountUnstarted(UpdateKinds kinds, int change)
    {
        if ((kinds & UpdateKinds.FixedUpdate) != 0)
            Interlocked.Add(ref _unstartedFixed, change);
        if ((kinds & UpdateKinds.Update) != 0)
            Interlocked.Add(ref _unstartedUpdate, change);
        if ((kinds & UpdateKinds.LateUpdate) != 0)
            Interlocked.Add(ref _unstartedLate, change);
    }

    // Room for every component made, started or not: a pool's copies are made inactive while a level
    // loads and start one by one in play, where growing a list would allocate.
    static void MakeRoom(List<Component> list, int unstarted)
    {
        int wanted = list.Count + Math.Max(unstarted, 0);
        if (list.Capacity < wanted)
            list.EnsureCapacity(wanted);
    }

    void RunStarts()
    {
        MakeRoom(_fixedUpdaters, Volatile.Read(ref _unstartedFixed));
        MakeRoom(_updaters, Volatile.Read(ref _unstartedUpdate));
        MakeRoom(_lateUpdaters, Volatile.Read(ref _unstartedLate));
        // Starts may create components that start in this same pass.
        for (int i = 0; ; i++)
        {
            Component component;
            lock (_startQueue)
            {
                if (i >= _startQueue.Count)
                {
                    _startQueue.Clear();
                    break;
                }
                component = _startQueue[i];
            }
            if (!component.TryBeginStart())
            {
                continue;
            }
            Call(component, CallbackKind.Start);
            UpdateKinds kinds = component.Kinds;
            if ((kinds & UpdateKinds.FixedUpdate) != 0)
            {
                _fixedUpdaters.Add(component);
            }
            if ((kinds & UpdateKinds.Update) != 0)
            {
                _updaters.Add(component);
            }
            if ((kinds & UpdateKinds.LateUpdate) != 0)
            {
                _lateUpdaters.Add(component);
            }
        }
    }

    void RunPhase(List<Component> components, CallbackKind kind)
    {
        // The list only grows between phases (at starts), so the count is stable here.
        for (int i = 0; i < components.Count; i++)
        {
            Component component = components[i];
            if (component.IsActiveAndEnabled)
            {
                Call(component, kind);
            }
        }
    }

    void RunTimedDestroys()
    {
        if (_timedDestroys.Count == 0)
        {
            return;
        }
        double now = Clock.TimeAsDouble;
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            (SceneObject target, double at) = _timedDestroys[i];
            if (target.IsDestroyed)
            {
                _timedDestroys.RemoveAt(i);
            }
            else if (at <= now + Clock.TimeSlack)
            {
                _timedDestroys.RemoveAt(i);
                Destroy(target);
            }
        }
    }

    void RunDestroys()
    {
        // OnDestroy callbacks may destroy more; the loops pick those up in this same pass.
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            for (int i = 0; i < _componentDestroyQueue.Count; i++)
            {
                Component component = _componentDestroyQueue[i];
                if (!component.IsDestroyed)
                {
                    component.RunDestroy();
                    Routines.StopAll(component);
                    component.Object.RemoveComponent(component);
                    _anyComponentDestroyed = true;
                }
            }
            _componentDestroyQueue.Clear();
            for (int i = 0; i < _destroyQueue.Count; i++)
            {
                DestroyNow(_destroyQueue[i]);
            }
            _destroyQueue.Clear();
        }
        if (_anyComponentDestroyed)
        {
            _fixedUpdaters.RemoveAll(s_isDestroyed);
            _updaters.RemoveAll(s_isDestroyed);
            _lateUpdaters.RemoveAll(s_isDestroyed);
            _anyComponentDestroyed = false;
        }
    }

    void ApplyOrQueue(PendingSceneChange change)
    {
        // A load asked for while a frame runs, or while a scene is being built, waits its turn.
        if (Clock.InFrame || _applyingSceneChange)
        {
            _sceneChanges.Add(change);
            return;
        }
        Apply(change);
        RunSceneChanges(includeAsync: false);
    }

    void RunSceneChanges(bool includeAsync = true)
    {
        // Builders may ask for more loads; those due now run in this same pass.
        for (int i = 0; i < _sceneChanges.Count; i++)
        {
            PendingSceneChange change = _sceneChanges[i];
            if (change.DueFrame > Clock.FrameCount || (!includeAsync && change.Load != null))
            {
                continue;
            }
            _sceneChanges.RemoveAt(i);
            i--;
            Apply(change);
        }
    }

    void Apply(PendingSceneChange change)
    {
        _applyingSceneChange = true;
        try
        {
            ApplyNow(change);
        }
        finally
        {
            _applyingSceneChange = false;
        }
    }

    void ApplyNow(PendingSceneChange change)
    {
        if (change.Unload != null)
        {
            UnloadNow(change.Unload);
            return;
        }
        if (change.Mode == SceneLoadMode.Single)
        {
            var roots = new List<SceneObject>();
            foreach (Scene loaded in _scenes)
            {
                loaded.GetRootObjects(roots);
            }
            foreach (SceneObject root in roots)
            {
                DestroyNow(root);
            }
            RunDestroys();
            foreach (Scene loaded in _scenes)
            {
                loaded.IsLoaded = false;
            }
            _scenes.Clear();
        }
        var scene = new Scene(this, change.Name);
        _scenes.Add(scene);
        if (change.Mode == SceneLoadMode.Single)
        {
            ActiveScene = scene;
        }
        try
        {
            change.Build!(scene);
            SceneLoaded?.Invoke(scene, change.Mode);
        }
        catch (Exception e)
        {
            change.Load?.Fail(e);
            ReportError(null, $"loading scene '{change.Name}'", e);
            return;
        }
        change.Load?.Complete(scene);
    }

    void UnloadNow(Scene scene)
    {
        if (!scene.IsLoaded)
        {
            return;
        }
        if (_scenes.Count == 1)
        {
            ReportError(null, $"unloading scene '{scene.Name}'", new InvalidOperationException("The last loaded scene cannot be unloaded"));
            return;
        }
        var roots = new List<SceneObject>();
        scene.GetRootObjects(roots);
        foreach (SceneObject root in roots)
        {
            DestroyNow(root);
        }
        RunDestroys();
        scene.IsLoaded = false;
        _scenes.Remove(scene);
        if (ActiveScene == scene)
        {
            ActiveScene = _scenes[0];
        }
    }

    void DestroyNow(SceneObject target)
    {
        if (target.IsDestroyed)
        {
            return;
        }
        StopRoutinesOf(target);
        target.MarkDestroyed();
        for (int i = 0; i < target.ComponentCount; i++)
        {
            target.GetComponentAt(i).RunDestroy();
            _anyComponentDestroyed = true;
        }
        for (int i = target.Transform.ChildCount - 1; i >= 0; i--)
        {
            DestroyNow(target.Transform.GetChild(i).Object);
        }
        if (target.Transform.Parent == null)
        {
            target.RootScene?.RemoveRoot(target);
        }
        target.Transform.DetachForDestroy();
    }
}

internal sealed record PendingSceneChange(
    string Name, Action<Scene>? Build, SceneLoadMode Mode, SceneLoad? Load, Scene? Unload, int DueFrame);
