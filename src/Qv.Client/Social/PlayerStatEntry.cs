namespace Qv.Client.Social;

/// <summary>One statistic of the profile: its title, its value, and a bar's fill when it shows one.</summary>
public sealed record PlayerStatEntry(string StatNameString, string StatValueString, float StatProgress, bool ShowProgressBar)
{
    public PlayerStatEntry()
        : this("", "", 0f, false)
    {
    }
}
