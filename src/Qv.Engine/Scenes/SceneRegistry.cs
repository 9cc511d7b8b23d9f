namespace Qv.Engine.Scenes;

/// <summary>
/// The scenes a game can load, by name. Names are compared ignoring case ("menu" and "Menu" are one
/// scene); a loaded scene carries the name as it was registered. A scene's builder fills a new, empty
/// scene with its objects (with <see cref="Scene.CreateObject"/> or a template).
/// </summary>
public sealed class SceneRegistry
{
    readonly Dictionary<string, (string Name, Action<Scene> Build)> _scenes = new(StringComparer.OrdinalIgnoreCase);
    readonly List<string> _names = new();

    /// <summary>The registered names in registration order.</summary>
    public IReadOnlyList<string> Names => _names;

    public void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        if (_scenes.TryGetValue(name, out var existing))
        {
            throw new InvalidOperationException($"A scene named '{existing.Name}' is already registered");
        }
        _scenes.Add(name, (name, build));
        _names.Add(name);
    }

    public bool Contains(string name) => _scenes.ContainsKey(name);

    /// <summary>
    /// Replaces a registered scene's builder with <paramref name="wrap"/> of it: the game's assembly
    /// puts in place what a scene runs with before the scene's own objects.
    /// </summary>
    public void Wrap(string name, Func<Action<Scene>, Action<Scene>> wrap)
    {
        ArgumentNullException.ThrowIfNull(wrap);
        var (registeredName, build) = Get(name);
        _scenes[registeredName] = (registeredName, wrap(build) ?? throw new InvalidOperationException($"Wrapping scene '{registeredName}' gave no builder"));
    }

    internal (string Name, Action<Scene> Build) Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_scenes.TryGetValue(name, out var scene))
        {
            return scene;
        }
        string known = _names.Count == 0 ? "none" : string.Join(", ", _names);
        throw new KeyNotFoundException($"No scene named '{name}' is registered (registered: {known})");
    }
}
