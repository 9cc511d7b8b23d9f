namespace Qv.Client.App;

/// <summary>The rift-riders menu's look: its event's theme.</summary>
public enum TimeAttackTheme
{
    Default = 0,
    ZipStreak = 1,
    ZaveVodeze = 2,
}
