namespace Qv.Engine.Scenes;

/// <summary>
/// A thing in a scene: a name, a tag, a layer, an active flag, a <see cref="Transform"/> and the
/// components that give it behaviour. Create one with <see cref="World.CreateObject"/>; remove it
/// with <see cref="Destroy"/> (the object goes at the end of the frame).
/// </summary>
public sealed class SceneObject
{
    /// <summary>The tag of an object nobody tagged.</summary>
    public const string Untagged = "Untagged";

    readonly List<Component> _components = new();
    string _name;
    string _tag = Untagged;
    int _layer;
    bool _activeSelf = true;
    bool _activeInHierarchy;
    Scene? _rootScene;

    internal SceneObject(World world, string name, Scene scene, bool building)
    {
        World = world;
        _name = name;
        _rootScene = scene;
        IsBuilding = building;
        Transform = new Transform(this);
        scene.AddRoot(this);
        _activeInHierarchy = true;
    }

    public World World { get; }

    public Transform Transform { get; }

    public string Name
    {
        get => _name;
        set => _name = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>A tag string compared exactly ("Body", "Tyre", ...); <see cref="Untagged"/> by default.</summary>
    public string Tag
    {
        get => _tag;
        set => _tag = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The physics and culling layer, an index 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            LayerMask.CheckLayer(value);
            if (value == _layer)
                return;
            _layer = value;
            World.LayerChanged();
        }
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active; only then do its components run.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsBuilding;

    /// <summary>True once the object has been destroyed at the end of a frame.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True from <see cref="Destroy"/> until the object is gone at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>The scene this object's root belongs to.</summary>
    public Scene Scene
    {
        get
        {
            Transform root = Transform.Root;
            return root.Object._rootScene ?? throw new InvalidOperationException($"Object '{_name}' is in no scene");
        }
    }

    public int ComponentCount => _components.Count;

    /// <summary>True while a template is being built into this object: components exist but have not been created yet.</summary>
    internal bool IsBuilding { get; private set; }

    public Component GetComponentAt(int index) => _components[index];

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>
    /// Switches the object on or off. Components of objects that become active in the hierarchy are
    /// created (first time) and enabled; those of objects that become inactive are disabled and
    /// their routines stop.
    /// </summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>Adds a component; it is created (and enabled) at once when the object is active.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>Adds a component of a type known only at run time (it needs a parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"Type {type.FullName} is not a concrete component type", nameof(type));
        }
        var component = (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Could not create component {type.FullName}"));
        Attach(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> (a class or an interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> to <paramref name="results"/> (not cleared first).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first component of type T on this object or below it (depth first), or null.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        T? own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            T? found = Transform.GetChild(i).Object.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Adds every component of type T on this object and below it (depth first) to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).Object.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first component of type T on this object or its ancestors, nearest first, or null.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            T? found = t.Object.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Copies this object and its children as "{name}(Clone)"; see <see cref="TemplateLoader.Clone"/>.</summary>
    public SceneObject Clone(Transform? parent = null) => TemplateLoader.Clone(this, parent);

    /// <summary>Destroys this object and everything under it at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    /// <summary>Destroys this object after <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(float delaySeconds) => World.Destroy(this, delaySeconds);

    /// <summary>
    /// Keeps this root object (and everything under it) alive when a scene is loaded in place of the
    /// current ones. Only root objects can be kept.
    /// </summary>
    public void KeepAcrossLoads()
    {
        if (Transform.Parent != null)
        {
            throw new InvalidOperationException($"Only root objects can be kept across scene loads; '{_name}' has a parent");
        }
        MoveToScene(World.KeptScene);
    }

    /// <summary>Moves this root object into another loaded scene of the same world.</summary>
    public void MoveToScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (Transform.Parent != null)
        {
            throw new InvalidOperationException($"Only root objects can move between scenes; '{_name}' has a parent");
        }
        if (scene.World != World || !scene.IsLoaded)
        {
            throw new InvalidOperationException($"Scene '{scene.Name}' is not loaded in this object's world");
        }
        if (_rootScene == scene)
        {
            return;
        }
        _rootScene!.RemoveRoot(this);
        scene.AddRoot(this);
    }

    public override string ToString() => _name;

    internal Scene? RootScene => _rootScene;

    internal void SetRootScene(Scene? scene) => _rootScene = scene;

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        ComponentVersion++;
        World.ComponentsChanged();
    }

    /// <summary>Moves on when a component is added or removed, so systems may keep what they found among the components.</summary>
    internal int ComponentVersion { get; private set; }

    /// <summary>For the physics system: which kinds of contact listener this object had at <see cref="ContactListenersVersion"/>.</summary>
    internal byte ContactListenerKinds { get; set; }

    internal int ContactListenersVersion { get; set; } = -1;

    /// <summary>For the physics system: bit i set where component i is a collision (trigger) listener, at <see cref="ContactListenersVersion"/>.</summary>
    internal uint CollisionListenerSlots { get; set; }

    internal uint TriggerListenerSlots { get; set; }

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Ends template building for this object; the caller then refreshes the hierarchy.</summary>
    internal void FinishBuilding() => IsBuilding = false;

    /// <summary>Room for the components a template is about to add, so the list grows once.</summary>
    internal void ReserveComponents(int count)
    {
        if (_components.Capacity < _components.Count + count)
            _components.Capacity = _components.Count + count;
    }

    void Attach(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{_name}'");
        }
        component.Attach(this);
        _components.Add(component);
        ComponentVersion++;
        World.ComponentsChanged();
        component.RefreshState();
        // Not created yet (an inactive object): what its owner calls before then still finds the managers.
        if (!component.IsCreated)
            World.Dependencies.FillAvailable(component);
    }

    /// <summary>Recomputes whether this object and its descendants are active in the hierarchy.</summary>
    internal void RefreshActiveInHierarchy()
    {
        if (IsDestroyed)
        {
            return;
        }
        Transform? parent = Transform.Parent;
        bool active = _activeSelf && (parent == null || parent.Object._activeInHierarchy);
        if (active != _activeInHierarchy)
        {
            _activeInHierarchy = active;
            if (!active)
            {
                World.StopRoutinesOf(this);
            }
            // Callbacks may add components or children; index loops see the additions.
            for (int i = 0; i < _components.Count; i++)
            {
                _components[i].RefreshState();
            }
            for (int i = 0; i < Transform.ChildCount; i++)
            {
                Transform.GetChild(i).Object.RefreshActiveInHierarchy();
            }
        }
    }

    /// <summary>Runs the creation and enabling of a freshly built template object and its children.</summary>
    internal void RefreshBuiltTree()
    {
        for (int i = 0; i < _components.Count; i++)
        {
            _components[i].RefreshState();
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).Object.RefreshBuiltTree();
        }
    }
}
