using System.Diagnostics;
using Orleans.Runtime;

namespace Qv.Server.Cluster;

/// <summary>
/// Calls to the cluster's one-of-a-kind grains (boards, deck pool, crew host, switches) that wait
/// out the death of the silo holding them: while the cluster finds the silo gone, a call fails;
/// once it has, the next call starts the grain on a silo that runs, which loads it from the
/// database. The caller's answer is late by that much rather than empty or lost.
/// </summary>
public static class ClusterCalls
{
    /// <summary>Between tries, while the cluster still counts the dead silo a member.</summary>
    public static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(200);

    /// <summary>
    /// How long a call waits for the grain: twice the membership timeout, in which the dead silo
    /// is found and the grain started elsewhere, and never below <paramref name="callTimeout"/>.
    /// </summary>
    public static TimeSpan FailoverWait(TimeSpan membershipTimeout, TimeSpan callTimeout) =>
        membershipTimeout * 2 > callTimeout ? membershipTimeout * 2 : callTimeout;

    /// <summary>
    /// <paramref name="call"/>'s answer, tried again after each failure <paramref name="again"/>
    /// accepts until <paramref name="limit"/> has passed; each try waits for what is left of it.
    /// </summary>
    public static async Task<T> Until<T>(Func<Task<T>> call, TimeSpan limit, Func<Exception, bool> again)
    {
        var waited = Stopwatch.StartNew();
        while (true)
        {
            TimeSpan left = limit - waited.Elapsed;
            try
            {
                return await call().WaitAsync(left > TimeSpan.Zero ? left : TimeSpan.Zero).ConfigureAwait(false);
            }
            catch (Exception e) when (again(e) && waited.Elapsed + Pause < limit)
            {
                await Task.Delay(Pause).ConfigureAwait(false);
            }
        }
    }

    /// <inheritdoc cref="Until{T}(Func{Task{T}}, TimeSpan, Func{Exception, bool})"/>
    public static Task Until(Func<Task> call, TimeSpan limit, Func<Exception, bool> again) =>
        Until(async () =>
        {
            await call().ConfigureAwait(false);
            return true;
        }, limit, again);

    /// <summary>
    /// The grain's silo could not be reached or is known gone: a read is safe to make again, and
    /// a change was never handed to the grain.
    /// </summary>
    public static bool Unreachable(Exception error) =>
        error.GetBaseException() is SiloUnavailableException or Orleans.Runtime.Messaging.ConnectionFailedException or OrleansMessageRejectionException;

    /// <summary>No answer of any kind: only for calls that read, or that set what they set again unchanged.</summary>
    public static bool Unanswered(Exception error) =>
        Unreachable(error) || error.GetBaseException() is TimeoutException or OrleansException;
}
