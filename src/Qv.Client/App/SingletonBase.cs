using Qv.Engine;
using Qv.Engine.Scenes;

namespace Qv.Client.App;

/// <summary>
/// Base of the client's managers: one registered instance per manager type, reached through
/// <see cref="Instance"/>, normally kept alive across scene loads. Managers do their set-up in
/// <see cref="OnAwake"/>.
/// </summary>
public abstract class SingletonBase<T> : Component where T : SingletonBase<T>
{
    // Kept in the running game's state, so that each game (and each test world) has its own managers.
    static readonly StateSlot<T?> s_instance = new();

    /// <summary>Keep the manager's object when another scene is loaded (only for objects without a parent).</summary>
    [TemplateField]
    protected bool _dontDestroyOnLoad = true;

    /// <summary>The registered instance of <typeparamref name="T"/>, or null when there is none.</summary>
    public static T? Instance => s_instance.Value is { IsDestroyed: false } instance ? instance : null;

    /// <summary>
    /// The registered instance, for callers that cannot do their work without it: when none runs, a
    /// missing manager is a bug in how the game was assembled, so this says so instead of doing nothing.
    /// </summary>
    public static T Require() => Instance ?? throw new InvalidOperationException(
        $"#{typeof(T).Name} - No {typeof(T).Name} is running: the game assembles its managers (GameAssembly) before anything needs them");

    /// <summary>The registered instance, or a new one on its own object in <paramref name="scene"/> when there is none.</summary>
    public static T Ensure(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Instance ?? (T)scene.CreateObject(typeof(T).Name).AddComponent(typeof(T));
    }

    /// <summary>Called once, right after this component registered as the instance.</summary>
    protected virtual void OnAwake()
    {
    }

    /// <summary>Clears the registered slot when this is the registered instance, so that a later copy can register.</summary>
    protected void Unregister()
    {
        if (s_instance.Value == this)
        {
            s_instance.Value = null;
        }
    }

    protected sealed override void OnCreate()
    {
        // The first instance wins; a copy arriving with a newly loaded scene removes its whole object.
        if (Instance != null && Instance != this)
        {
            Object.Destroy();
            return;
        }
        s_instance.Value = (T)this;
        if (_dontDestroyOnLoad && Transform.Parent == null)
        {
            Object.KeepAcrossLoads();
        }
        OnAwake();
    }
}
