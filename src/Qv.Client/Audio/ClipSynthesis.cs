using System.Collections.Concurrent;
using Qv.Engine.Audio;

namespace Qv.Client.Audio;

/// <summary>
/// Makes the clips of a table side by side on the pool, in table order (the long music loops stand
/// last, so the short effects are ready first). Its loops hand their workers back between slices, so
/// work queued behind them (reads the splash's prepare step waits for) is not held up. Each clip is
/// made once, by whoever takes it first: a thread that needs one clip before it is in makes that one
/// itself (<see cref="Make"/>), or waits for the worker already making it, and never for the others.
/// </summary>
sealed class ClipSynthesis
{
    const int Unstarted = 0, Making = 1, Made = 2;

    readonly IReadOnlyList<ClipRecipe> _recipes;
    readonly AudioClip?[] _made;
    readonly int[] _state;
    readonly ConcurrentQueue<int> _finished = new();
    readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly object _madeSignal = new();
    int _next = -1;
    int _left;

    ClipSynthesis(IReadOnlyList<ClipRecipe> recipes)
    {
        _recipes = recipes;
        _made = new AudioClip?[recipes.Count];
        _state = new int[recipes.Count];
        _left = recipes.Count;
    }

    /// <summary>Ends when every clip has been made (or has failed, to be tried again and named by its registration).</summary>
    public Task Completion => _done.Task;

    /// <summary>Starts making each recipe's clip.</summary>
    public static ClipSynthesis Start(IReadOnlyList<ClipRecipe> recipes)
    {
        var synthesis = new ClipSynthesis(recipes);
        if (recipes.Count == 0)
        {
            synthesis._done.SetResult();
            return synthesis;
        }
        // Each step makes the next clip nobody has taken: those taken by callers are skipped.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount };
        _ = Task.Run(() => Parallel.For(0, recipes.Count, options, _ => synthesis.MakeNext()));
        return synthesis;
    }

    /// <summary>True once clip <paramref name="index"/> is made or has failed.</summary>
    public bool IsDone(int index) => Volatile.Read(ref _state[index]) == Made;

    /// <summary>
    /// Clip <paramref name="index"/>, made on the calling thread if nobody has started it, else once
    /// the worker making it is done; null when its synthesis failed.
    /// </summary>
    public AudioClip? Make(int index)
    {
        if (TryTake(index))
            Build(index);
        else if (!IsDone(index))
        {
            lock (_madeSignal)
            {
                while (!IsDone(index))
                    Monitor.Wait(_madeSignal);
            }
        }
        return _made[index];
    }

    /// <summary>Starts clip <paramref name="index"/> on the pool now, ahead of its turn, unless someone has taken it.</summary>
    public void Hurry(int index)
    {
        if (Volatile.Read(ref _state[index]) == Unstarted)
            _ = Task.Run(() =>
            {
                if (TryTake(index))
                    Build(index);
            });
    }

    /// <summary>The next clip finished since the last call, made or failed, for registration on the caller's thread.</summary>
    public bool TryTakeFinished(out int index) => _finished.TryDequeue(out index);

    /// <summary>The clip made for <paramref name="index"/>; null while unmade or when its synthesis failed.</summary>
    public AudioClip? this[int index] => _made[index];

    void MakeNext()
    {
        int i;
        while ((i = Interlocked.Increment(ref _next)) < _recipes.Count)
        {
            if (TryTake(i))
            {
                Build(i);
                return;
            }
        }
    }

    bool TryTake(int index) => Interlocked.CompareExchange(ref _state[index], Making, Unstarted) == Unstarted;

    void Build(int index)
    {
        try
        {
            _made[index] = AudioClip.FromSamples(_recipes[index].Name, _recipes[index].Samples, 1, SoundSynth.SampleRate);
        }
        catch (Exception)
        {
            // Tried again, and named, when the clip is registered.
        }
        Volatile.Write(ref _state[index], Made);
        _finished.Enqueue(index);
        lock (_madeSignal)
            Monitor.PulseAll(_madeSignal);
        if (Interlocked.Decrement(ref _left) == 0)
            _done.SetResult();
    }
}
