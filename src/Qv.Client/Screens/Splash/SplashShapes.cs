using System.Numerics;
using System.Threading.Channels;
using Qv.Engine.Rendering;

namespace Qv.Client.Screens.Splash;

/// <summary>
/// Builds the meshes of the splash's shapes at the sizes they are laid out at, on a worker, while the
/// scene is still being made: its first frame, the first the window shows, then finds them in the shared
/// mesh table instead of building each itself. A shape the worker has not reached yet (or one laid out
/// at another size) is built by the frame as before, so nothing waits for the worker.
/// </summary>
public sealed class SplashShapes
{
    readonly Channel<Sprite> _queue = Channel.CreateUnbounded<Sprite>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = true });

    /// <summary>Starts the worker; it runs on the calling game's state, whose mesh table the frames read.</summary>
    public SplashShapes() => Built = Task.Run(BuildQueued);

    /// <summary>Ends once every shape added before <see cref="Complete"/> has its mesh.</summary>
    public Task Built { get; }

    /// <summary>
    /// Queues <paramref name="sprite"/> as a picture shows it in a rectangle of <paramref name="size"/>:
    /// a polygon scaled onto it, any other shape rebuilt at that size with its corner as pivot. The shape
    /// queued; null for a picture, which needs no mesh.
    /// </summary>
    public Sprite? Add(Sprite sprite, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (sprite.Texture is not null || sprite.Kind == ShapeKind.Texture)
            return null;
        bool fits = sprite.Pivot == Vector2.Zero && sprite.Size == size;
        Sprite shape = sprite.Kind == ShapeKind.Polygon || fits ? sprite : sprite with { Size = size, Pivot = Vector2.Zero };
        _queue.Writer.TryWrite(shape);
        return shape;
    }

    /// <summary>No more shapes: the worker ends after the last one queued.</summary>
    public void Complete() => _queue.Writer.TryComplete();

    async Task BuildQueued()
    {
        await foreach (Sprite sprite in _queue.Reader.ReadAllAsync().ConfigureAwait(false))
            _ = sprite.Geometry;
    }
}
