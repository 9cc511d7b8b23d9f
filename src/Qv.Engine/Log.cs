namespace Qv.Engine;

/// <summary>
/// The engine's one log. Lines name their class first ("#World - ..."). The desktop host points
/// <see cref="Sink"/> at the console and its log file; by default lines go to standard error. A game
/// that sets a sink of its own (a test capturing its lines) hears only its own lines.
/// </summary>
public static class Log
{
    static volatile Action<string> s_process = Console.Error.WriteLine;
    static readonly StateSlot<Action<string>?> s_game = new();

    /// <summary>
    /// Where the running game's lines go: its own sink once it set one, else the process's. Set on a
    /// flow that runs no game of its own (the host at start-up), it sets the process's.
    /// </summary>
    public static Action<string> Sink
    {
        get => s_game.Value ?? s_process;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (GameState.IsProcessWide)
                s_process = value;
            else
                s_game.Value = value;
        }
    }

    /// <summary>Where the lines of every game that set no sink of its own go.</summary>
    public static Action<string> ProcessSink
    {
        get => s_process;
        set => s_process = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void Info(string message) => Sink(message);

    public static void Warning(string message) => Sink("WARNING " + message);

    public static void Error(string message) => Sink("ERROR " + message);
}
