using Qv.Engine.Audio;

namespace Qv.Client.Audio;

/// <summary>
/// Makes the clips of a table side by side on the pool, behind the start-up's work queued there before
/// (threads of their own took the processor from the session's frames). A thread that needs the clips
/// before they are in makes the ones nobody has started (<see cref="MakeRemaining"/>) instead of only
/// waiting for them.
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
        int threads = Math.Min(Environment.ProcessorCount, recipes.Count);
        for (int i = 0; i < threads; i++)
            ThreadPool.QueueUserWorkItem(static s => s.MakeRemaining(), synthesis, preferLocal: false);
        return synthesis;
    }

    /// <summary>Makes, on the calling thread, every clip no thread has started yet.</summary>
    public void MakeRemaining()
    {
        int i;
        while ((i = Interlocked.Increment(ref _next)) < _recipes.Count)
        {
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
        }
    }
}
