using System.Globalization;
using Qv.Shared.Model;

namespace Qv.Server.Logging;

/// <summary>
/// How the server's lines read in an operator's log: each prefixed with its UTC time to the
/// millisecond, and an error as the one line of its reason (the stack is for the debug level).
/// </summary>
public static class ServerLog
{
    /// <summary><paramref name="sink"/> with the time of each line in front of it, read from <paramref name="clock"/> (the system's by default).</summary>
    public static Action<string> Timestamped(Action<string> sink, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(sink);
        clock ??= TimeProvider.System;
        return line => sink(Stamp(clock.GetUtcNow()) + " " + line);
    }

    /// <summary>A time as it heads a line: ISO 8601 in UTC with milliseconds.</summary>
    public static string Stamp(DateTimeOffset time) =>
        time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// Where a model's own lines go: its information lines (one an action, many a second under
    /// load) at the debug level, its warnings and errors to the log.
    /// </summary>
    public static Action<ModelLogLevel, string, string> ModelSink(ServerOptions options, string owner)
    {
        ArgumentNullException.ThrowIfNull(options);
        return (level, channel, text) =>
        {
            if (level != ModelLogLevel.Information)
                options.Log($"{owner} [{channel}] {level}: {text}");
            else if (options.LogDebug is { } debug)
                debug($"{owner} [{channel}] {level}: {text}");
        };
    }

    /// <summary>
    /// What went wrong, in one line: the innermost error's message up to its first line break
    /// (some wrappers carry their inner errors' stacks in their own message).
    /// </summary>
    public static string Reason(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        Exception inner = error.GetBaseException();
        string message = inner.Message;
        int end = message.IndexOfAny(['\r', '\n']);
        string first = (end < 0 ? message : message[..end]).Trim();
        return first.Length == 0 ? inner.GetType().Name : first;
    }
}
