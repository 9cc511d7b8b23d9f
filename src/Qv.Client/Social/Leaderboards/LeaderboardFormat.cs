using System.Globalization;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Social.Leaderboards;

/// <summary>The rules the leaderboard screens show numbers and tags by, kept apart from the layout.</summary>
public static class LeaderboardFormat
{
    public const int MinTagCharacters = 1;
    public const int MaxTagCharacters = 12;

    static readonly NumberFormatInfo s_spaceGroups = new() { NumberGroupSeparator = " ", NumberGroupSizes = [3] };

    /// <summary>A score with a space between groups of three: 1234567 shows as "1 234 567".</summary>
    public static string Score(int score) => score.ToString("#,0", s_spaceGroups);

    /// <summary>Which of the four rank looks a row takes: 0 to 2 for the medals, 3 for any other rank.</summary>
    public static int RankSlot(int rank) => rank is >= 1 and <= 3 ? rank - 1 : 3;

    /// <summary>The rank text of a row; off the board (0 or below) a row shows no rank.</summary>
    public static string RankText(int rank) => rank > 0 ? rank.ToString(CultureInfo.InvariantCulture) : "";

    /// <summary>score / next; a board with no next step (0 or below) shows full rather than dividing by 0.</summary>
    public static float Fill(int score, int next) => next <= 0 ? 1f : Math.Clamp((float)score / next, 0f, 1f);

    /// <summary>How far the trophies are between two trophy-road steps; two steps at the same mark show full.</summary>
    public static float TrophyFill(int trophies, int previous, int next) =>
        next - previous == 0 ? 1f : Math.Clamp((float)(trophies - previous) / (next - previous), 0f, 1f);

    /// <summary>
    /// The trophy-road steps around <paramref name="trophies"/>: the first step above them (else the last)
    /// and the last step below them (else the first); (0, 0) without steps.
    /// </summary>
    public static (int Previous, int Next) TrophySteps(IReadOnlyList<int> sortedRequirements, int trophies)
    {
        if (sortedRequirements.Count == 0)
            return (0, 0);
        int next = sortedRequirements[^1];
        int previous = sortedRequirements[0];
        foreach (int required in sortedRequirements)
        {
            if (required > trophies)
            {
                next = required;
                break;
            }
        }
        foreach (int required in sortedRequirements)
        {
            if (required < trophies)
                previous = required;
        }
        return (previous, next);
    }

    /// <summary>
    /// The typing check of the add-tag field: empty or only letters and digits of 7-bit ASCII. Other
    /// scripts are refused here because the tag action would strip them and store another tag.
    /// </summary>
    public static bool IsTagTextValid(string text)
    {
        foreach (char c in text)
        {
            if (!char.IsAsciiLetterOrDigit(c))
                return false;
        }
        return true;
    }

    /// <summary>The error key for the add tap with <paramref name="text"/>, or null when the text may go to the word check.</summary>
    public static string? TagError(string text) =>
        text.Length > MaxTagCharacters ? "add_tag_error_char_limit"
        : text.Length < MinTagCharacters ? "add_tag_error_min_chars"
        : !IsTagTextValid(text) ? "add_tag_error_text_validation"
        : null;

    /// <summary>The board of the battle arena's best-team tab: next = the first tier above the score, else none.</summary>
    public static int NextArenaTier(SharedGameConfig? config, int score) =>
        config != null && config.TryGetNextBattleArenaLeaderboardTier(score, out LogicBattleArenaLeaderboardTier? tier) ? tier.RequiredScore : 0;

    /// <summary>
    /// The zave vodeze board's next step from the highest rage level reached: the score of the next
    /// level while rows remain, else the last row's requirement; 0 without rows.
    /// </summary>
    public static int NextRageScore(IReadOnlyList<LogicZaveVodezeEvolutionData> sortedRows, int level)
    {
        if (sortedRows.Count == 0)
            return 0;
        return level < sortedRows.Count ? PlayerEventModel.GetScoreForRageLevel(level + 1, sortedRows) : sortedRows[^1].RequiredScore;
    }
}
