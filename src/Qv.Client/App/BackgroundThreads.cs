using Qv.Server;

namespace Qv.Client.App;

/// <summary>
/// Threads for work nobody waits on soon (music loops, the saga's template): they give way to the
/// frames and to the pool work the start-up waits for when they share a core.
/// </summary>
static class BackgroundThreads
{
    // Low enough for the start-up's frames and pool work to win a shared core.
    const int BackgroundNice = 10;

    /// <summary>Runs <paramref name="work"/> on a background thread of its own that gives way to the rest.</summary>
    public static Task<T> Run<T>(string name, Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            LowerThisThreadsPriority();
            try
            {
                done.SetResult(work());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        }) { IsBackground = true, Name = name }.Start();
        return done.Task;
    }

    /// <summary>
    /// Lowers the calling thread's priority for the rest of its life (a thread of its own, never a pool
    /// thread); where the system cannot, the work runs at normal priority.
    /// </summary>
    public static void LowerThisThreadsPriority() => OsPriority.LowerCurrentThread(BackgroundNice);
}
