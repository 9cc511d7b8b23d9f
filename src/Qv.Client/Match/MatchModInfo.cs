using Qv.Engine.Scenes;

namespace Qv.Client.Match;

/// <summary>One match modifier and the hazard template it brings into the arena.</summary>
public sealed class MatchModInfo
{
    public MatchMods Modifier { get; set; }

    public ObjectTemplate? HazardPrefab { get; set; }
}
