/*
 * Tests how the desktop identity service counts a minor's daily minutes and monthly spending, and
 * keeps them in a file between runs of the game. Run builds a fresh service over the same folder
 * and answers the identity check; Start then begins the play that is counted. The services of a
 * test share one clock, which the test moves by hand, and their callbacks run inline, so an answer
 * can be read right after the call.
 */
using Qv.Client.Services;
using Qv.Client.Tests.Content;

namespace Qv.Client.Tests.Services;

/// <summary>A minor's play time today and spending this month outlast a restart of the desktop identity service.</summary>
public sealed class RidPlayTimeTests : IDisposable
{
    /// <summary>
    /// Run passes the same name for both players, so this number alone makes the service treat one
    /// as an adult and the other as a minor.
    /// </summary>
    const string Adult = "110105199003071239";
    const string Minor = "110105201001011232";
    /// <summary>
    /// The 60 and the 200 are what a minor starts with: minutes of play a day and spending a month.
    /// </summary>
    static readonly RidLimits Limits = new(18, 60, 8, 22, 8, 50f, 200f);
    readonly string _folder = Directory.CreateTempSubdirectory("qv-rid-play-").FullName;
    readonly List<DesktopJadeportIdentity> _runs = [];
    /// <summary>
    /// Late December lets a test reach the next day within the same month, or a new month only a
    /// few days on.
    /// </summary>
    DateTime _now = new(2026, 12, 29, 10, 0, 0);

    public void Dispose()
    {
        // Some tests have already disposed a run, so a second Dispose must do no harm. Closing a
        // run writes its count, which is why the folder is deleted afterwards.
        foreach (DesktopJadeportIdentity run in _runs)
            run.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    string FilePath => Path.Combine(_folder, DesktopJadeportIdentity.PlayTimeFileName);

    // A new run of the game: a fresh service over the same data folder, the player identified again.
    (DesktopJadeportIdentity Sdk, JadeportRidEvent Check) Run(string rid)
    {
        // Now reads the field at each call, so moving _now also moves time for services already
        // created. ReportOnWorker runs its work at once on the calling thread.
        var sdk = new DesktopJadeportIdentity(() => Limits, _folder) { Now = () => _now, ReportOnWorker = work => work() };
        _runs.Add(sdk);
        JadeportRidEvent? answer = null;
        Assert.Equal(JadeportRidError.Success, sdk.DoInitialize("c", "https://rid.example/api/v1/usr", "{\"jwt\":\"t\"}", e => answer = e));
        Assert.Equal(JadeportRidEvent.RidCheckRequired, answer);
        Assert.Equal(JadeportRidError.Success, sdk.DoAttemptRidCheck("李四", rid, e => answer = e));
        return (sdk, answer!.Value);
    }

    static JadeportRidEvent Start(DesktopJadeportIdentity sdk)
    {
        JadeportRidEvent? answer = null;
        Assert.Equal(JadeportRidError.Success, sdk.DoStart(e => answer = e));
        return answer!.Value;
    }

    [Fact]
    public void A_minors_daily_minutes_add_up_over_runs_and_start_again_the_next_day()
    {
        var (first, check) = Run(Minor);
        Assert.Equal(JadeportRidEvent.UserRightsDetermined, check);
        Assert.Equal(JadeportRidEvent.GameStartAllowed, Start(first));
        _now = _now.AddMinutes(40);
        first.Checkpoint();

        // These 20 minutes come after the first run's checkpoint and are never saved, as if the
        // game had been killed. Only 40 minutes are on file, so the second run may still start.
        _now = _now.AddMinutes(20);
        var (second, secondCheck) = Run(Minor);
        Assert.Equal(JadeportRidEvent.UserRightsDetermined, secondCheck);
        Assert.Equal(JadeportRidEvent.GameStartAllowed, Start(second));
        // Closing the game writes what it counted.
        _now = _now.AddMinutes(25);
        second.Dispose();

        // 40 saved minutes plus 25 from the second run make 65, over the limit of 60.
        Assert.Equal(JadeportRidEvent.DailyGameTimeDepleted, Run(Minor).Check);
        string text = File.ReadAllText(FilePath);
        // The file may hold neither the player's name nor the identity number in plain text.
        Assert.DoesNotContain("李四", text, StringComparison.Ordinal);
        Assert.DoesNotContain(Minor, text, StringComparison.Ordinal);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));

        _now = new DateTime(2026, 12, 30, 9, 0, 0);
        Assert.Equal(JadeportRidEvent.UserRightsDetermined, Run(Minor).Check);
    }

    [Fact]
    public void The_service_reports_a_minors_minutes_and_credit_left_and_no_limit_for_an_adult()
    {
        var (minor, _) = Run(Minor);
        Assert.Equal(JadeportRidEvent.GameStartAllowed, Start(minor));
        Assert.Equal((60, 200f), (minor.GetRemainingPlayTime(), minor.GetRemainingPurchaseCredit()));
        _now = _now.AddMinutes(25);
        Assert.Equal(JadeportRidError.Success, minor.DoAnnounceCompletedInappPurchase(12.5f, _ => { }));
        // 25 of 60 minutes leave 35, and 12.5 of 200 leave 187.5.
        Assert.Equal((35, 187.5f), (minor.GetRemainingPlayTime(), minor.GetRemainingPurchaseCredit()));
        _now = _now.AddMinutes(50);
        // 75 minutes have been played by now; the remainder stops at 0 instead of falling to -15.
        Assert.Equal(0, minor.GetRemainingPlayTime());

        var (adult, _) = Run(Adult);
        // For an adult, -1 stands for no limit in both values.
        Assert.Equal((-1, -1f), (adult.GetRemainingPlayTime(), adult.GetRemainingPurchaseCredit()));
    }

    [Fact]
    public void An_adults_play_and_spending_do_not_count_against_a_minor_on_the_same_computer()
    {
        var (adult, _) = Run(Adult);
        Assert.Equal(JadeportRidEvent.GameStartAllowed, Start(adult));
        // 500 spent and three hours played would each exceed a minor's limits, so any carry-over
        // would block the minor below.
        Assert.Equal(JadeportRidError.Success, adult.DoAnnounceCompletedInappPurchase(500f, _ => { }));
        _now = _now.AddHours(3);
        adult.Dispose();

        var (minor, check) = Run(Minor);
        Assert.Equal(JadeportRidEvent.UserRightsDetermined, check);
        JadeportRidEvent? answer = null;
        Assert.Equal(JadeportRidError.Success, minor.DoRequestInappPurchase(50f, e => answer = e));
        Assert.Equal(JadeportRidEvent.IapAllowed, answer);
    }

    [Fact]
    public void A_minors_month_of_spending_outlasts_a_restart_until_the_month_ends()
    {
        var (first, _) = Run(Minor);
        // Four purchases of 50 use up the month's 200, so even 1 more is refused. The first run is
        // not closed before the second reads the file, so each announcement has to be saved on its
        // own.
        for (int i = 0; i < 4; i++)
            Assert.Equal(JadeportRidError.Success, first.DoAnnounceCompletedInappPurchase(50f, _ => { }));

        JadeportRidEvent? answer = null;
        var (second, _) = Run(Minor);
        Assert.Equal(JadeportRidError.Success, second.DoRequestInappPurchase(1f, e => answer = e));
        Assert.Equal(JadeportRidEvent.IapNotAllowedMonthlyPurchaseLimitExceeded, answer);

        _now = new DateTime(2027, 1, 2, 10, 0, 0);
        var (third, _) = Run(Minor);
        Assert.Equal(JadeportRidError.Success, third.DoRequestInappPurchase(1f, e => answer = e));
        Assert.Equal(JadeportRidEvent.IapAllowed, answer);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"day\":\"2026-12-29\"}")]
    [InlineData("{\"day\":\"yesterday\",\"played_seconds\":\"x\",\"month\":1,\"spent\":null}")]
    public void An_unreadable_file_counts_from_zero_and_is_replaced(string contents)
    {
        File.WriteAllText(FilePath, contents);
        using var log = new LogCapture();
        var (sdk, check) = Run(Minor);
        Assert.Equal(JadeportRidEvent.UserRightsDetermined, check);
        Assert.Contains(log.Warnings, line => line.Contains("Play time file unreadable", StringComparison.Ordinal));
        Assert.Equal(JadeportRidEvent.GameStartAllowed, Start(sdk));
        _now = _now.AddMinutes(61);
        sdk.Checkpoint();
        // Only a rewritten, readable file can tell this new run about the 61 minutes.
        Assert.Equal(JadeportRidEvent.DailyGameTimeDepleted, Run(Minor).Check);
    }
}
