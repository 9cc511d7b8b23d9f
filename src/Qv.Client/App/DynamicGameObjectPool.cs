using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.App;

/// <summary>
/// Copies of one template made ahead of need and reused: a copy is taken by activating it and given
/// back by deactivating it, so that effects during play create no objects. A pool kept across scene
/// loads keeps its copies in the world's kept scene, for matches one after another.
/// </summary>
public sealed class DynamicGameObjectPool
{
    readonly ObjectTemplate _seed;
    readonly World _world;
    readonly Transform? _parent;
    readonly int _growByIfFull;
    readonly bool _keptAcrossLoads;
    readonly List<SceneObject> _objects = new();
    // Parallel to _objects: whether the copy was taken since it was made.
    readonly List<bool> _taken = new();

    public DynamicGameObjectPool(ObjectTemplate seed, World world, int initSize, int growByIfFull, Transform? parent)
        : this(seed, world, initSize, growByIfFull, parent, keptAcrossLoads: false)
    {
    }

    /// <param name="keptAcrossLoads">Copies go to the world's kept scene, so a scene load leaves them; only without a parent.</param>
    public DynamicGameObjectPool(ObjectTemplate seed, World world, int initSize, int growByIfFull, Transform? parent, bool keptAcrossLoads)
    {
        ArgumentNullException.ThrowIfNull(seed);
        ArgumentNullException.ThrowIfNull(world);
        if (keptAcrossLoads && parent != null)
            throw new ArgumentException("Only a pool of root copies can be kept across scene loads", nameof(parent));
        _seed = seed;
        _world = world;
        _parent = parent;
        _growByIfFull = growByIfFull > 0 ? growByIfFull : 1;
        _keptAcrossLoads = keptAcrossLoads;
        Grow(initSize);
    }

    public int Count => _objects.Count;

    /// <summary>Every copy, in use or not.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>The first copy that is not active, activated; when all are in use the pool grows first.</summary>
    public SceneObject AcquireObject()
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            SceneObject pooled = _objects[i];
            if (!pooled.IsDestroyed && !pooled.ActiveInHierarchy)
            {
                _taken[i] = true;
                pooled.SetActive(true);
                return pooled;
            }
        }
        int first = _objects.Count;
        Grow(_growByIfFull);
        SceneObject added = _objects[first];
        _taken[first] = true;
        added.SetActive(true);
        return added;
    }

    /// <summary>
    /// Destroys the copies taken since they were made and forgets those destroyed elsewhere, keeping
    /// the untouched ones: what a use leaves on a copy (its pose and parent, a spent effect, a history,
    /// a borrowed picture) must not reach whoever takes it next, in another match.
    /// </summary>
    public void DropTaken()
    {
        int kept = 0;
        for (int i = 0; i < _objects.Count; i++)
        {
            SceneObject pooled = _objects[i];
            if (pooled.IsDestroyed || pooled.IsDestroying)
                continue;
            if (_taken[i])
            {
                pooled.Destroy();
                continue;
            }
            _objects[kept] = pooled;
            _taken[kept] = false;
            kept++;
        }
        _objects.RemoveRange(kept, _objects.Count - kept);
        _taken.RemoveRange(kept, _taken.Count - kept);
    }

    /// <summary>Grows the pool to at least <paramref name="count"/> copies.</summary>
    public void EnsureCount(int count)
    {
        if (count > _objects.Count)
            Grow(count - _objects.Count);
    }

    public void HidePoolItems()
    {
        foreach (SceneObject pooled in _objects)
        {
            if (!pooled.IsDestroyed)
                pooled.SetActive(false);
        }
    }

    public void DestroyPool()
    {
        foreach (SceneObject pooled in _objects)
            pooled.Destroy();
        _objects.Clear();
        _taken.Clear();
    }

    void Grow(int count)
    {
        PhysicsSystem? physics = _world.GetSystem<PhysicsSystem>();
        for (int i = 0; i < count; i++)
        {
            SceneObject copy = TemplateLoader.Instantiate(_seed, _world, _parent);
            copy.SetActive(false);
            if (_keptAcrossLoads)
                copy.KeepAcrossLoads();
            // Its physics made now: an object's first use in play would otherwise make its body and fixtures then.
            physics?.Prepare(copy);
            _objects.Add(copy);
            _taken.Add(false);
        }
    }
}
