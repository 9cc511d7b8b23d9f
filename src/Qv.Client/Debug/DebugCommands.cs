namespace Qv.Client.Debug;

/// <summary>The console's help groups, in the order the help lists them.</summary>
public enum CommandCategory
{
    Common = 0,
    Scenes = 1,
    Resources = 2,
    Help = 99,
}

/// <summary>One console command: its id, one-line description, usage line (empty without an argument) and help group.</summary>
public abstract class DebugCommandBase
{
    readonly string _commandID;
    readonly string _description;
    readonly string _format;
    readonly CommandCategory _category;

    protected DebugCommandBase(string id, string description, string format, CommandCategory category)
    {
        _commandID = id ?? throw new ArgumentNullException(nameof(id));
        _description = description ?? "";
        _format = format ?? "";
        _category = category;
    }

    public string CommandId => _commandID;
    public string Description => _description;
    public string Format => _format;
    public CommandCategory Category => _category;
}

/// <summary>A command without an argument.</summary>
public sealed class DebugCommand : DebugCommandBase
{
    readonly Action? _command;

    public DebugCommand(string id, string description, Action? command, string format = "", CommandCategory category = CommandCategory.Common)
        : base(id, description, format, category) => _command = command;

    public void Invoke() => _command?.Invoke();
}

/// <summary>A command with one argument.</summary>
public sealed class DebugCommand<T> : DebugCommandBase
{
    readonly Action<T>? _command;

    public DebugCommand(string id, string description, Action<T>? command, string format = "", CommandCategory category = CommandCategory.Common)
        : base(id, description, format, category) => _command = command;

    public void Invoke(T value) => _command?.Invoke(value);
}
