namespace Qv.Engine.Scenes;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    readonly List<SceneObject> _roots = new();

    internal Scene(World world, string name)
    {
        World = world;
        Name = name;
        IsLoaded = true;
    }

    public World World { get; }

    public string Name { get; }

    /// <summary>False once the scene was unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    public int RootCount => _roots.Count;

    public SceneObject GetRoot(int index) => _roots[index];

    /// <summary>Creates an active root object in this scene.</summary>
    public SceneObject CreateObject(string name) => World.CreateObject(name, null, this, building: false);

    /// <summary>Adds the scene's root objects to <paramref name="results"/> (not cleared first).</summary>
    public void GetRootObjects(List<SceneObject> results) => results.AddRange(_roots);

    public override string ToString() => Name;

    internal void AddRoot(SceneObject root)
    {
        _roots.Add(root);
        root.SetRootScene(this);
    }

    internal void RemoveRoot(SceneObject root)
    {
        _roots.Remove(root);
        root.SetRootScene(null);
    }

    internal int IndexOfRoot(SceneObject root) => _roots.IndexOf(root);

    internal void MoveRoot(SceneObject root, int index)
    {
        _roots.Remove(root);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), root);
    }
}
