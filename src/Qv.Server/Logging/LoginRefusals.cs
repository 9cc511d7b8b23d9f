using Qv.Backend.Protocol;

namespace Qv.Server.Logging;

/// <summary>
/// The refused logins of the last minute, counted by reason, said in one line a minute when there
/// were any: what an operator looks for first when players say they cannot get in.
/// </summary>
public sealed class LoginRefusals : IDisposable
{
    public static readonly TimeSpan Period = TimeSpan.FromMinutes(1);

    private readonly Action<string> _log;
    private readonly Lock _gate = new();
    private readonly SortedDictionary<string, int> _counts = new(StringComparer.Ordinal);
    private readonly Timer _timer;

    public LoginRefusals(Action<string> log, TimeSpan? period = null)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        TimeSpan every = period ?? Period;
        _timer = new Timer(_ => SummarizeOnTimer(), null, every, every);
    }

    public void Note(LoginRefusal reason)
    {
        lock (_gate)
            _counts[reason.ToString()] = _counts.GetValueOrDefault(reason.ToString()) + 1;
    }

    /// <summary>Says what was refused since the last summary, most frequent reason first, and starts counting again.</summary>
    public void Summarize()
    {
        KeyValuePair<string, int>[] counts;
        lock (_gate)
        {
            if (_counts.Count == 0)
                return;
            counts = [.. _counts.OrderByDescending(c => c.Value)];
            _counts.Clear();
        }
        int total = counts.Sum(c => c.Value);
        _log($"#LoginRefusals - {total} logins refused in the last minute: {string.Join(", ", counts.Select(c => $"{c.Value} {c.Key}"))}");
    }

    // On a pool thread: a log that cannot take the line (its sink gone with what owned it) costs
    // the line, never the process.
    private void SummarizeOnTimer()
    {
        try
        {
            Summarize();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
        }
    }

    public void Dispose() => _timer.Dispose();
}
