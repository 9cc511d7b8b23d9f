using System.Collections.ObjectModel;

namespace Qv.Backend.Protocol;

/// <summary>The ids of the game's 35 achievements, as the client reports them and the server keeps them.</summary>
public static class AchievementKeys
{
    /// <summary>The ids in the order of the client's achievement rows.</summary>
    public static IReadOnlyList<string> All { get; } = CreateKeys();

    const int Count = 35;

    // A plain loop: the client makes these in its start-up, where a LINQ range was compiled at run time.
    static ReadOnlyCollection<string> CreateKeys()
    {
        var keys = new string[Count];
        for (int i = 0; i < Count; i++)
            keys[i] = $"qv.achievement.{i + 1:D2}";
        return Array.AsReadOnly(keys);
    }

    static readonly HashSet<string> s_known = [.. All];

    public static bool IsKnown(string key) => s_known.Contains(key);
}
