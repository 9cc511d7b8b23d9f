using Qv.Engine;
using Qv.Shared.Values;

namespace Qv.Client.App;

public enum ClientLogLevel
{
    Verbose = 0,
    Debug = 1,
    Info = 2,
    Warning = 3,
    Error = 4,
}

public sealed record LogLevelOverrideSpec(string ChannelName, ClientLogLevel LogLevel = ClientLogLevel.Debug);

/// <summary>The client's logging and consistency-check settings for the session.</summary>
public sealed class ClientRuntimeConfig
{
    public ClientLogLevel LogLevel { get; init; } = ClientLogLevel.Debug;
    public List<LogLevelOverrideSpec> LogLevelOverrides { get; init; } = [];
    public bool EnableUserCloneCheck { get; init; }
    public bool EnableUserRerunCheck { get; init; }

    /// <summary>
    /// The per-channel levels in list order; a channel named twice keeps the later level and
    /// <paramref name="warn"/> hears of it.
    /// </summary>
    public Dictionary<string, ClientLogLevel> ChannelLevels(Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(warn);
        var levels = new Dictionary<string, ClientLogLevel>(StringComparer.Ordinal);
        foreach (LogLevelOverrideSpec entry in LogLevelOverrides)
        {
            if (levels.TryGetValue(entry.ChannelName, out ClientLogLevel earlier))
                warn($"Duplicate log level override for channel {entry.ChannelName}: {earlier} vs {entry.LogLevel}. Using the latter.");
            levels[entry.ChannelName] = entry.LogLevel;
        }
        return levels;
    }

    public string ToVerboseString() =>
        $"ClientRuntimeConfig {{ LogLevel = {LogLevel}, LogLevelOverrides = [{string.Join(", ", LogLevelOverrides.Select(o => o.ChannelName + "=" + o.LogLevel))}], " +
        $"EnableUserCloneCheck = {EnableUserCloneCheck}, EnableUserRerunCheck = {EnableUserRerunCheck} }}";
}

/// <summary>Process-wide values the session fills in.</summary>
public static class ClientGlobal
{
    static readonly StateSlot<string> s_applicationVersion = new(() => "");
    public static string ApplicationVersion
    {
        get => s_applicationVersion.Value;
        set => s_applicationVersion.Value = value;
    }

    static readonly StateSlot<EntityId> s_userId = new();
    public static EntityId UserId
    {
        get => s_userId.Value;
        set => s_userId.Value = value;
    }

    static readonly StateSlot<bool> s_versionMismatch = new();
    public static bool VersionMismatch
    {
        get => s_versionMismatch.Value;
        set => s_versionMismatch.Value = value;
    }

    static readonly StateSlot<bool> s_commitIdMismatch = new();
    public static bool CommitIdMismatch
    {
        get => s_commitIdMismatch.Value;
        set => s_commitIdMismatch.Value = value;
    }

    static readonly StateSlot<int> s_logicVersion = new(() => -1);
    /// <summary>The session's logic version, or the shipped configuration's offline; -1 until known.</summary>
    public static int LogicVersion
    {
        get => s_logicVersion.Value;
        set => s_logicVersion.Value = value;
    }
}

/// <summary>The version of this build of the game.</summary>
public static class CurrentBundleVersion
{
    public const string Version = "3.14.2";
    public const string Build = "";

    /// <summary>The version as shown: "3.14.2", with ".build" only when there is a build number.</summary>
    public static string Visible => Build.Length == 0 ? Version : Version + "." + Build;
}
