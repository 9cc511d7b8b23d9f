namespace Qv.Client.Match;

/// <summary>The match modifiers a match can be played with.</summary>
public enum MatchMods
{
    FlamePillars = 0,
    HighWinds = 1,
    IceStorms = 2,
}
