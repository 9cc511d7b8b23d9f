using Qv.Engine;

namespace Qv.Client.App;

/// <summary>
/// What a run that must draw the same frames each time (the screenshot runs' fixed clock) changes: loads
/// that would finish on a worker at any frame finish within the frame that asks, and the draws of looks
/// the server does not rule (which replay a card asks for, which clip of an answer is shown) come from
/// the game's seed. A normal run does neither: its loads go to workers and its draws to the shared
/// generator. Each running game has its own; safe from any thread.
/// </summary>
public static class RepeatableRun
{
    static readonly StateSlot<Random?> s_random = new();
    static readonly StateSlot<bool> s_loadsWithinFrame = new();

    /// <summary>True when loads are to finish within the frame that asks for them.</summary>
    public static bool LoadsWithinFrame => s_loadsWithinFrame.Value;

    /// <summary>True when the draws come from a seed rather than the shared generator.</summary>
    public static bool IsSeeded => s_random.Value != null;

    /// <summary>Set by the composition root: a seed makes the draws repeat; null leaves them to the shared generator.</summary>
    public static void Configure(int? seed, bool loadsWithinFrame)
    {
        s_random.Value = seed is { } value ? new Random(value) : null;
        s_loadsWithinFrame.Value = loadsWithinFrame;
    }

    /// <summary>A uniform float in [0, 1).</summary>
    public static float NextSingle()
    {
        if (s_random.Value is not { } random)
            return Random.Shared.NextSingle();
        lock (random)
            return random.NextSingle();
    }

    /// <summary>A uniform integer in [0, <paramref name="maxExclusive"/>).</summary>
    public static int Next(int maxExclusive)
    {
        if (s_random.Value is not { } random)
            return Random.Shared.Next(maxExclusive);
        lock (random)
            return random.Next(maxExclusive);
    }

    /// <summary>Runs <paramref name="work"/> on a worker, or at once within this frame on a run whose loads must.</summary>
    public static Task<T> Load<T>(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (!LoadsWithinFrame)
            return Task.Run(work);
        try
        {
            return Task.FromResult(work());
        }
        catch (Exception e)
        {
            return Task.FromException<T>(e);
        }
    }

    /// <inheritdoc cref="Load{T}(Func{T})"/>
    public static Task Load(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return Load(() =>
        {
            work();
            return true;
        });
    }
}
