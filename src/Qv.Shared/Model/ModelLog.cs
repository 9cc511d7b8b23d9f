namespace Qv.Shared.Model;

public enum ModelLogLevel
{
    Information,
    Warning,
    Error,
}

/// <summary>
/// A named log channel of the shared rules. The rules have no logging of their own; the client and
/// the server attach a sink that forwards lines to their log. Without a sink lines are dropped.
/// </summary>
public sealed class ModelLog
{
    public ModelLog(string channel)
    {
        Channel = channel;
    }

    public string Channel { get; }

    /// <summary>Receives every line: level, channel name and text.</summary>
    public Action<ModelLogLevel, string, string>? Sink { get; set; }

    public void Information(string message) => Sink?.Invoke(ModelLogLevel.Information, Channel, message);

    public void Warning(string message) => Sink?.Invoke(ModelLogLevel.Warning, Channel, message);

    public void Error(string message) => Sink?.Invoke(ModelLogLevel.Error, Channel, message);
}
