namespace Qv.Engine.Scenes;

/// <summary>An asynchronous scene load: done at the end of a later frame; await <see cref="Task"/> for the scene.</summary>
public sealed class SceneLoad
{
    readonly TaskCompletionSource<Scene> _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal SceneLoad(string name, SceneLoadMode mode, int dueFrame)
    {
        Name = name;
        Mode = mode;
        DueFrame = dueFrame;
    }

    /// <summary>The scene's registered name.</summary>
    public string Name { get; }

    public SceneLoadMode Mode { get; }

    public bool IsDone => _completion.Task.IsCompleted;

    /// <summary>0 until the scene is loaded, then 1.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The loaded scene once done; null before.</summary>
    public Scene? Scene => _completion.Task.IsCompletedSuccessfully ? _completion.Task.Result : null;

    /// <summary>Completes with the loaded scene (its continuations run on the main thread when awaited there).</summary>
    public Task<Scene> Task => _completion.Task;

    internal int DueFrame { get; }

    internal void Complete(Scene scene) => _completion.TrySetResult(scene);

    internal void Fail(Exception error) => _completion.TrySetException(error);
}
