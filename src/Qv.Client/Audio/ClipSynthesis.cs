using System.Collections.Concurrent;
using Qv.Client.App;
using Qv.Engine.Audio;

namespace Qv.Client.Audio;

/// <summary>
/// Makes the clips of a table side by side on threads of their own that give way to the rest of the
/// game (the synthesis is over half a second of processor time), in table order: the long music loops
/// stand last, so the short effects are ready first. Each clip is made once, by whoever takes it first:
/// a thread that needs one clip before it is in makes that one itself (<see cref="Make"/>), or waits
/// for the worker already making it, and never for the others; a clip wanted soon but not at once
/// (music) is made on a thread of its own ahead of its turn (<see cref="Hurry"/>).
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
    int _started;

    ClipSynthesis(IReadOnlyList<ClipRecipe> recipes)
    {
        _recipes = recipes;
        _made = new AudioClip?[recipes.Count];
        _state = new int[recipes.Count];
        _left = recipes.Count;
    }

    /// <summary>Ends when every clip has been made (or has failed, to be tried again and named by its registration).</summary>
    public Task Completion => _done.Task;

    /// <summary>The synthesis of each recipe's clip; none is made before it is asked for or <see cref="StartAll"/>.</summary>
    public static ClipSynthesis For(IReadOnlyList<ClipRecipe> recipes)
    {
        var synthesis = new ClipSynthesis(recipes);
        if (recipes.Count == 0)
            synthesis._done.SetResult();
        return synthesis;
    }

    /// <summary>True once <see cref="StartAll"/> has run.</summary>
    public bool Started => Volatile.Read(ref _started) != 0;

    /// <summary>Starts making, in table order, every clip nobody has taken; a second call does nothing.</summary>
    public void StartAll()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0)
            return;
        int threads = Math.Min(Environment.ProcessorCount, _recipes.Count);
        for (int i = 0; i < threads; i++)
            new Thread(Work) { IsBackground = true, Name = "Clip synthesis" }.Start();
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

    /// <summary>
    /// Starts clip <paramref name="index"/> now, ahead of its turn, unless someone has taken it; on a thread
    /// that gives way like the others: a music loop is tens of milliseconds of processor time, and on the
    /// pool during the start-up it took a core from the work the splash waits for.
    /// </summary>
    public void Hurry(int index)
    {
        if (Volatile.Read(ref _state[index]) == Unstarted)
            _ = BackgroundThreads.Run("Clip synthesis", () =>
            {
                if (TryTake(index))
                    Build(index);
                return true;
            });
    }

    /// <summary>The next clip finished since the last call, made or failed, for registration on the caller's thread.</summary>
    public bool TryTakeFinished(out int index) => _finished.TryDequeue(out index);

    /// <summary>The clip made for <paramref name="index"/>; null while unmade or when its synthesis failed.</summary>
    public AudioClip? this[int index] => _made[index];

    void Work()
    {
        BackgroundThreads.LowerThisThreadsPriority();
        int i;
        while ((i = Interlocked.Increment(ref _next)) < _recipes.Count)
        {
            if (TryTake(i))
                Build(i);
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
