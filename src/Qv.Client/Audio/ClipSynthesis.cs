using Qv.Engine.Audio;

namespace Qv.Client.Audio;

/// <summary>
/// Makes the clips of a table side by side on the pool. Its loops hand their workers back between
/// slices, so work queued behind them (reads the splash's prepare step waits for) is not held up:
/// workers of ours that kept on to the last clip held that step for most of the synthesis. A thread
/// that needs the clips before they are in makes the ones nobody has started (<see cref="MakeRemaining"/>)
/// instead of only waiting for them.
/// </summary>
sealed class ClipSynthesis
{
    readonly IReadOnlyList<ClipRecipe> _recipes;
    readonly AudioClip?[] _made;
    readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    int _next = -1;
    int _left;

    ClipSynthesis(IReadOnlyList<ClipRecipe> recipes, AudioClip?[] made)
    {
        _recipes = recipes;
        _made = made;
        _left = recipes.Count;
    }

    /// <summary>Ends when every clip has been made (or has failed, to be tried again and named by its registration).</summary>
    public Task Completion => _done.Task;

    /// <summary>Starts making each recipe's clip into the same index of <paramref name="made"/>.</summary>
    public static ClipSynthesis Start(IReadOnlyList<ClipRecipe> recipes, AudioClip?[] made)
    {
        var synthesis = new ClipSynthesis(recipes, made);
        if (recipes.Count == 0)
        {
            synthesis._done.SetResult();
            return synthesis;
        }
        // Each step makes the next clip nobody has taken: those this thread's callers took are skipped.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount };
        _ = Task.Run(() => Parallel.For(0, recipes.Count, options, _ => synthesis.MakeNext()));
        return synthesis;
    }

    /// <summary>Makes, on the calling thread, every clip no one has started yet.</summary>
    public void MakeRemaining()
    {
        while (MakeNext())
        {
        }
    }

    bool MakeNext()
    {
        int i = Interlocked.Increment(ref _next);
        if (i >= _recipes.Count)
            return false;
        try
        {
            _made[i] = AudioClip.FromSamples(_recipes[i].Name, _recipes[i].Samples, 1, SoundSynth.SampleRate);
        }
        catch (Exception)
        {
            // Tried again, and named, when the clips are registered.
        }
        if (Interlocked.Decrement(ref _left) == 0)
            _done.SetResult();
        return true;
    }
}
