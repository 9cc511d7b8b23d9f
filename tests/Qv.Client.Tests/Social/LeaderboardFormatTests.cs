/*
 * Exercises the pure formatting and validation functions of LeaderboardFormat with tables of
 * inputs. No world or session is needed, since each result depends on the arguments alone. The
 * cases sit on the edges: ranks off the board, progress whose divisor is 0, an empty step list and
 * tag texts at the length limits.
 */
using Qv.Client.Social.Leaderboards;

namespace Qv.Client.Tests.Social;

public sealed class LeaderboardFormatTests
{
    [Theory]
    [InlineData(1234567, "1 234 567")]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1 000")]
    public void Scores_group_by_three_with_a_space(int score, string shown) => Assert.Equal(shown, LeaderboardFormat.Score(score));

    /// <summary>
    /// Ranks 1 to 3 map to slots 0 to 2. Rank 4 and the ranks 0 and -1 share slot 3, so only the
    /// text tells them apart.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "1")]
    [InlineData(2, 1, "2")]
    [InlineData(3, 2, "3")]
    [InlineData(4, 3, "4")]
    [InlineData(0, 3, "")]
    [InlineData(-1, 3, "")]
    public void Ranks_pick_a_medal_look_and_off_the_board_shows_no_rank(int rank, int slot, string text)
    {
        Assert.Equal(slot, LeaderboardFormat.RankSlot(rank));
        Assert.Equal(text, LeaderboardFormat.RankText(rank));
    }

    [Theory]
    [InlineData(50, 100, 0.5f)]
    [InlineData(150, 100, 1f)]
    [InlineData(30, 0, 1f)]
    [InlineData(0, 0, 1f)]
    public void A_progress_without_a_next_step_shows_full(int score, int next, float fill) =>
        Assert.Equal(fill, LeaderboardFormat.Fill(score, next), 4);

    /// <summary>
    /// The fill is the share of the way between two steps: (150 - 100) / (200 - 100) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(150, 100, 200, 0.5f)]
    [InlineData(100, 100, 100, 1f)]
    [InlineData(0, 0, 0, 1f)]
    public void Two_trophy_steps_at_the_same_mark_show_full(int trophies, int previous, int next, float fill) =>
        Assert.Equal(fill, LeaderboardFormat.TrophyFill(trophies, previous, next), 4);

    [Fact]
    public void Trophy_steps_are_the_first_above_and_the_last_below()
    {
        // The lower end includes a step equal to the trophies: 0 trophies gives (0, 100), not a
        // step below 0.
        int[] steps = [0, 100, 100, 300];
        Assert.Equal((100, 300), LeaderboardFormat.TrophySteps(steps, 150));
        Assert.Equal((0, 100), LeaderboardFormat.TrophySteps(steps, 0));
        // Past the last step both ends sit on it: the fill divides by 0 and shows full.
        Assert.Equal((300, 300), LeaderboardFormat.TrophySteps(steps, 500));
        Assert.Equal((0, 0), LeaderboardFormat.TrophySteps([], 10));
    }

    /// <summary>
    /// An empty text passes here because this check looks at characters only; TagError is what
    /// refuses it for its length.
    /// </summary>
    [Theory]
    [InlineData("abc", true)]
    [InlineData("Abc123", true)]
    [InlineData("", true)]
    [InlineData("a b", false)]
    [InlineData("café", false)]
    [InlineData("标签", false)]
    [InlineData("ＡＢ", false)]
    [InlineData("١٢", false)]
    [InlineData("a_b", false)]
    public void Tag_text_takes_only_ascii_letters_and_digits(string text, bool valid) =>
        Assert.Equal(valid, LeaderboardFormat.IsTagTextValid(text));

    /// <summary>
    /// Twelve characters are the most allowed: the thirteen-letter text fails and the twelve-letter
    /// one returns null, which means no error.
    /// </summary>
    [Theory]
    [InlineData("abcdefghijklm", "add_tag_error_char_limit")]
    [InlineData("abcdefghijkl", null)]
    [InlineData("", "add_tag_error_min_chars")]
    [InlineData("标签", "add_tag_error_text_validation")]
    [InlineData("a b", "add_tag_error_text_validation")]
    public void The_add_tap_names_the_first_fault_of_the_text(string text, string? error) =>
        Assert.Equal(error, LeaderboardFormat.TagError(text));
}
