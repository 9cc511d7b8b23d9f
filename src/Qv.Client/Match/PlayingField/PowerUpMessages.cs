using System.Numerics;
using Qv.Client.Car.PowerUps;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Match.PlayingField;

/// <summary>
/// The power-up messages of a match: shown one after another in front of the match camera, each for
/// <see cref="Seconds"/>, on a routine of the component that owns the queue.
/// </summary>
public sealed class PowerUpMessages
{
    public const float Seconds = 3.5f;

    readonly Component _owner;
    readonly Func<Camera?> _camera;
    readonly Queue<SceneObject> _powerUpMessages = new();
    Qv.Engine.Time.Routine? _powerUpMessageRoutine;

    /// <param name="owner">The component the showing routine runs on.</param>
    /// <param name="camera">The camera a message is shown in front of, read when it is shown.</param>
    public PowerUpMessages(Component owner, Func<Camera?> camera)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(camera);
        _owner = owner;
        _camera = camera;
    }

    /// <summary>Messages queued and not yet gone, the one shown first.</summary>
    public int Count => _powerUpMessages.Count;

    /// <summary>Queues a message; it waits hidden until the ones before it have gone.</summary>
    public void Show(SceneObject message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (message.GetComponent<PowerUpDescriptionBehaviour>() is { } animation)
            animation.Enabled = false;
        _powerUpMessages.Enqueue(message);
        _powerUpMessageRoutine ??= _owner.StartRoutine(PowerUpMessageRoutine());
    }

    System.Collections.IEnumerator PowerUpMessageRoutine()
    {
        while (_powerUpMessages.Count > 0)
        {
            SceneObject message = _powerUpMessages.Peek();
            if (!message.IsDestroyed)
            {
                message.Transform.Position = Vector2.Zero;
                if (message.GetComponent<PowerUpDescriptionBehaviour>() is { } animation)
                    animation.Enabled = true;
                if (_camera() is { } camera)
                    message.Transform.SetParent(camera.Transform, false);
                yield return Qv.Engine.Time.Wait.Seconds(Seconds);
                message.Destroy();
            }
            _powerUpMessages.Dequeue();
        }
        _powerUpMessageRoutine = null;
    }
}
