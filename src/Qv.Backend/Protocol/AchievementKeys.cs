namespace Qv.Backend.Protocol;

/// <summary>The ids of the game's 35 achievements, as the client reports them and the server keeps them.</summary>
public static class AchievementKeys
{
    /// <summary>The ids in the order of the client's achievement rows.</summary>
    public static IReadOnlyList<string> All { get; } = [.. Enumerable.Range(1, 35).Select(n => $"qv.achievement.{n:D2}")];

    static readonly HashSet<string> s_known = [.. All];

    public static bool IsKnown(string key) => s_known.Contains(key);
}
