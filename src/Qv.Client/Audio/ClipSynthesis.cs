using System.Runtime.InteropServices;
using Qv.Engine.Audio;

namespace Qv.Client.Audio;

/// <summary>
/// Makes the clips of a table side by side on threads of their own that give way to the frame
/// thread: the synthesis is about a second of processor time, and at normal priority it took the
/// processor from the start-up's frames, which it overlaps. A thread that needs the clips before
/// they are in takes the ones nobody has started (<see cref="MakeRemaining"/>) instead of waiting
/// for the low-priority threads to reach them.
/// </summary>
sealed class ClipSynthesis
{
    // Low enough for the frame thread to win a shared core, high enough not to stall behind a busy machine.
    const int BackgroundNice = 10;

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
            new Thread(synthesis.Work) { IsBackground = true, Name = "Clip synthesis", Priority = ThreadPriority.BelowNormal }.Start();
        return synthesis;
    }

    void Work()
    {
        LowerThisThreadsPriority();
        MakeRemaining();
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

    // Thread priorities are a no-op on Linux; there a thread's own nice value is what the scheduler weighs.
    static void LowerThisThreadsPriority()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = NativeMethods.setpriority(NativeMethods.PriorityProcess, NativeMethods.gettid(), BackgroundNice);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A libc without them: the clips are made at normal priority, as before.
        }
    }

    static class NativeMethods
    {
        // With a thread id, Linux applies it to that thread alone.
        public const int PriorityProcess = 0;

        [DllImport("libc", SetLastError = true)]
        public static extern int setpriority(int which, int who, int priority);

        [DllImport("libc")]
        public static extern int gettid();
    }
}
