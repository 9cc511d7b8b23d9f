using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.App;

/// <summary>
/// Copies of one template made ahead of need and reused: a copy is taken by activating it and given
/// back by deactivating it, so that effects during play create no objects.
/// </summary>
public sealed class DynamicGameObjectPool
{
    readonly ObjectTemplate _seed;
    readonly World _world;
    readonly Transform? _parent;
    readonly int _growByIfFull;
    readonly List<SceneObject> _objects = new();

    public DynamicGameObjectPool(ObjectTemplate seed, World world, int initSize, int growByIfFull, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(seed);
        ArgumentNullException.ThrowIfNull(world);
        _seed = seed;
        _world = world;
        _parent = parent;
        _growByIfFull = growByIfFull > 0 ? growByIfFull : 1;
        Grow(initSize);
    }

    public int Count => _objects.Count;

    /// <summary>Every copy, in use or not.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>The first copy that is not active, activated; when all are in use the pool grows first.</summary>
    public SceneObject AcquireObject()
    {
        foreach (SceneObject pooled in _objects)
        {
            if (!pooled.IsDestroyed && !pooled.ActiveInHierarchy)
            {
                pooled.SetActive(true);
                return pooled;
            }
        }
        int first = _objects.Count;
        Grow(_growByIfFull);
        SceneObject added = _objects[first];
        added.SetActive(true);
        return added;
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
    }

    void Grow(int count)
    {
        PhysicsSystem? physics = _world.GetSystem<PhysicsSystem>();
        for (int i = 0; i < count; i++)
        {
            SceneObject copy = TemplateLoader.Instantiate(_seed, _world, _parent);
            copy.SetActive(false);
            // Its physics made now: an object's first use in play would otherwise make its body and fixtures then.
            physics?.Prepare(copy);
            _objects.Add(copy);
        }
    }
}
