namespace Qv.Engine;

/// <summary>
/// The engine's one log. Lines name their class first ("#World - ..."). The desktop host points
/// <see cref="Sink"/> at the console and its log file; by default lines go to standard error.
/// </summary>
public static class Log
{
    static Action<string> s_sink = Console.Error.WriteLine;

    /// <summary>Where log lines go. Set once by the host at start-up.</summary>
    public static Action<string> Sink
    {
        get => s_sink;
        set => s_sink = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void Info(string message) => s_sink(message);

    public static void Warning(string message) => s_sink("WARNING " + message);

    public static void Error(string message) => s_sink("ERROR " + message);
}
