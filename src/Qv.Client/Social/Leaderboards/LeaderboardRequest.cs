using Qv.Backend.Protocol;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Social.Leaderboards;

/// <summary>The kind of a tag button on the tag bar.</summary>
public enum TagType
{
    Global = 0,
    Local = 1,
    Custom = 2,
}

/// <summary>Which board the tag bar asks for, from the menu's mode, the selected tag and the score tab.</summary>
public static class LeaderboardRequest
{
    /// <summary>
    /// The board for <paramref name="mode"/>, <paramref name="tag"/> and the selected tab; None
    /// outside the table. Tab 1 is best team or high score, tab 2 total trophies or total score.
    /// The numbering is the server's and not regular, hence the table.
    /// </summary>
    public static LogicLeaderboardType TypeFor(LogicGameMode mode, TagType tag, bool scoreTab1) => (mode, tag) switch
    {
        (LogicGameMode.BattleArena, TagType.Global) => scoreTab1 ? LogicLeaderboardType.BattleArenaBestTeamGlobal : LogicLeaderboardType.BattleArenaTotalTrophiesGlobal,
        (LogicGameMode.BattleArena, TagType.Local) => scoreTab1 ? LogicLeaderboardType.BattleArenaBestTeamLocal : LogicLeaderboardType.BattleArenaTotalTrophiesLocal,
        (LogicGameMode.BattleArena, TagType.Custom) => scoreTab1 ? LogicLeaderboardType.BattleArenaBestTeamByTag : LogicLeaderboardType.BattleArenaTotalTrophiesByTag,
        (LogicGameMode.ZaveVodeze, TagType.Global) => scoreTab1 ? LogicLeaderboardType.ZaveVodezeHighScoreGlobal : LogicLeaderboardType.ZaveVodezeTotalScoreGlobal,
        (LogicGameMode.ZaveVodeze, TagType.Local) => scoreTab1 ? LogicLeaderboardType.ZaveVodezeHighScoreLocal : LogicLeaderboardType.ZaveVodezeTotalScoreLocal,
        (LogicGameMode.ZaveVodeze, TagType.Custom) => scoreTab1 ? LogicLeaderboardType.ZaveVodezeHighScoreByTag : LogicLeaderboardType.ZaveVodezeTotalScoreByTag,
        _ => LogicLeaderboardType.None,
    };

    /// <summary>
    /// The request for the selected tag, or null when the mode or tag is outside the table. A custom
    /// tag is shown with a leading "#": the request carries its name without that character.
    /// </summary>
    public static PlayerLeaderboardsRequest? For(LogicGameMode mode, TagType tag, string? shownTagText, bool scoreTab1)
    {
        LogicLeaderboardType type = TypeFor(mode, tag, scoreTab1);
        if (type == LogicLeaderboardType.None)
            return null;
        string? name = tag == TagType.Custom && !string.IsNullOrEmpty(shownTagText) ? shownTagText[1..] : null;
        return new PlayerLeaderboardsRequest { Type = type, Tag = name };
    }
}
