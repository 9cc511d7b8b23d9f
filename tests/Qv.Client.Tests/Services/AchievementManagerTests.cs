/*
 * Checks how the achievement manager turns gameplay counts into percent reports, and that its
 * table matches the server's known keys. The constructor replaces the sign-in check and the report
 * call with fields of the test, so reports land in a list in the order they were sent and a test
 * can sign out halfway.
 */
using Qv.Client.Services;
using AchievementType = Qv.Client.Services.AchievementManager.AchievementType;

namespace Qv.Client.Tests.Services;

public sealed class AchievementManagerTests
{
    readonly List<(string Key, double Percent)> _sent = [];
    readonly AchievementManager _manager = new();
    bool _signedIn = true;

    public AchievementManagerTests()
    {
        _manager.IsSignedIn = () => _signedIn;
        _manager.ReportProgress = (key, percent) => _sent.Add((key, percent));
    }

    /// <summary>
    /// Rows count from 1, as the numbers in the keys do, so row 3 is index 2.
    /// </summary>
    string Key(int row) => _manager.Achievements[row - 1].achievementKey;

    [Fact]
    public void A_count_reports_its_percent_to_every_row_of_its_kind_in_table_order()
    {
        _manager.SetAchievementValue(AchievementType.SmashHelmets, 50);
        // The percent is count × 100 / required and is not capped: 50 gives 500 for a row that
        // needs 10, and 0.5 for one that needs 10000.
        Assert.Equal([(Key(3), 500.0), (Key(4), 50.0), (Key(5), 5.0), (Key(6), 0.5)], _sent);
    }

    [Fact]
    public void Completing_a_kind_completes_only_the_row_of_that_amount()
    {
        _manager.CompleteAchievementType(AchievementType.UnlockStadium, 3);
        // Row 23 needs 3 stadiums. Other amounts of the same kind get no report.
        Assert.Equal([(Key(23), 100.0)], _sent);
    }

    [Fact]
    public void Kinds_without_a_row_and_reports_while_signed_out_send_nothing()
    {
        // Sent while signed in, so the empty list below also proves that this kind has no row.
        _manager.SetAchievementValue(AchievementType.HitByCow, 1);
        _signedIn = false;
        _manager.SetAchievementValue(AchievementType.SmashHelmets, 50);
        _manager.CompleteAchievementType(AchievementType.DefeatBoss, 1);
        Assert.Empty(_sent);
        // The count is remembered although it was reported while signed out.
        Assert.Equal(50, _manager.ReportedValue(AchievementType.SmashHelmets));
    }

    [Fact]
    public void The_table_has_35_rows_with_distinct_keys()
    {
        Assert.Equal(35, _manager.Achievements.Count);
        Assert.Equal(35, _manager.Achievements.Select(a => a.achievementKey).Distinct().Count());
    }

    [Theory]
    [InlineData(1, "qv.achievement.01", AchievementType.KillUnicorns, 1)]
    [InlineData(23, "qv.achievement.23", AchievementType.UnlockStadium, 3)]
    [InlineData(35, "qv.achievement.35", AchievementType.DefeatBoss, 3)]
    public void Each_row_carries_the_server_id_of_its_place_with_its_kind_and_amount(int row, string key, AchievementType type, int required)
    {
        Assert.Equal(new AchievementManager.Achievement(key, type, required), _manager.Achievements[row - 1]);
        Assert.True(Qv.Backend.Protocol.AchievementKeys.IsKnown(key));
    }
}
