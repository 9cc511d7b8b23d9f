using Qv.Engine;

namespace Qv.Client.App;

/// <summary>One named log channel of the client: lines below its level are left out.</summary>
public sealed class ClientLogChannel
{
    internal ClientLogChannel(string name, ClientLogLevel level)
    {
        Name = name;
        Level = level;
    }

    public string Name { get; }

    public ClientLogLevel Level { get; internal set; }

    public bool IsEnabled(ClientLogLevel level) => level >= Level;

    public void Verbose(string message) => Write(ClientLogLevel.Verbose, message);

    public void Debug(string message) => Write(ClientLogLevel.Debug, message);

    public void Info(string message) => Write(ClientLogLevel.Info, message);

    public void Warning(string message) => Write(ClientLogLevel.Warning, message);

    public void Error(string message) => Write(ClientLogLevel.Error, message);

    void Write(ClientLogLevel level, string message)
    {
        if (!IsEnabled(level))
            return;
        string line = "[" + Name + "] " + message;
        if (level == ClientLogLevel.Error)
            Log.Error(line);
        else if (level == ClientLogLevel.Warning)
            Log.Warning(line);
        else
            Log.Info(line);
    }
}

/// <summary>
/// The client's six log channels, each made when first used with the level the runtime configuration
/// gives it (its override, else the configuration's level). The player model logs on "player";
/// the session's steps on "config", "network" and "main".
/// </summary>
public static class ClientLog
{
    sealed class Channels
    {
        public ClientRuntimeConfig Config = new();
        public Dictionary<string, ClientLogLevel>? Overrides;
        public readonly Dictionary<string, ClientLogChannel> Made = new(StringComparer.Ordinal);
    }

    static readonly StateSlot<Channels> s_channels = new(() => new Channels());

    public static ClientLogChannel Assert => Get("assert");
    public static ClientLogChannel Network => Get("network");
    public static ClientLogChannel Config => Get("config");
    public static ClientLogChannel Message => Get("message");
    public static ClientLogChannel Main => Get("main");
    public static ClientLogChannel Player => Get("player");

    /// <summary>Takes the levels of <paramref name="config"/>, for the channels made already and those to come.</summary>
    public static void Configure(ClientRuntimeConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        Channels channels = s_channels.Value;
        channels.Config = config;
        channels.Overrides = config.ChannelLevels(Log.Warning);
        foreach (ClientLogChannel channel in channels.Made.Values)
            channel.Level = LevelOf(channels, channel.Name);
    }

    static ClientLogChannel Get(string name)
    {
        Channels channels = s_channels.Value;
        if (!channels.Made.TryGetValue(name, out ClientLogChannel? channel))
        {
            channel = new ClientLogChannel(name, LevelOf(channels, name));
            channels.Made[name] = channel;
        }
        return channel;
    }

    static ClientLogLevel LevelOf(Channels channels, string name)
    {
        channels.Overrides ??= channels.Config.ChannelLevels(Log.Warning);
        return channels.Overrides.TryGetValue(name, out ClientLogLevel level) ? level : channels.Config.LogLevel;
    }
}
