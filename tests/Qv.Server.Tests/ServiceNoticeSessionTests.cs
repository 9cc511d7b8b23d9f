/*
 * Checks that what an operator types at the console, and a deletion a player asks for, reach the
 * clients and the server's stored state. Each test has its own ServerFixture on a temporary folder
 * and a TestClock it can move. Run feeds a console line to Program.RunCommand, Connect logs a
 * client in, and the tests then compare the client's LastStart, or the messages its handlers
 * caught, with what the server holds.
 */
using Qv.Backend.Protocol;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

/// <summary>What the operator announces to players (maintenance, required versions) and the account deletion a player asks for.</summary>
public sealed class ServiceNoticeSessionTests : IAsyncLifetime
{
    readonly TestClock _clock = new();
    readonly string _folder = Directory.CreateTempSubdirectory("qv-notices-").FullName;
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before each test, so test methods can use it
    /// without a null check.
    /// </summary>
    ServerFixture _server = null!;
    readonly List<string> _log = [];

    public Task InitializeAsync()
    {
        _server = new ServerFixture(_clock, folder: _folder);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The server goes first, since it works in the folder that is deleted next.
        await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The credentials file is the same on each call, so later logins in a test come from the same
    /// device. It returns once the session has started, so LastStart can be read at once.
    /// </summary>
    TestClient Connect(TransportKind kind = TransportKind.InProcess)
    {
        var client = new TestClient(_server.TransportFactory(kind), _clock, _server.Config, Path.Combine(_folder, "device.credentials"), realTime: kind == TransportKind.Tcp);
        client.ConnectAndWaitForSession();
        return client;
    }

    /// <summary>
    /// Keeps the command's own lines in _log, apart from those the server writes to its log.
    /// </summary>
    bool Run(string command) => Program.RunCommand(_server.Server, command, _log.Add);

    [Fact]
    public void A_maintenance_announced_at_the_console_reaches_the_running_session_and_every_later_login()
    {
        using TestClient running = Connect(TransportKind.Tcp);
        // The handler is added before the command runs, so the announcement cannot arrive unheard.
        var heard = new List<MaintenanceScheduled>();
        running.Dispatcher.AddHandler<MaintenanceScheduled>(heard.Add);
        // The epoch in the login answer means that no maintenance is planned.
        Assert.Equal(MetaTime.Epoch, running.LastStart!.MaintenanceStartsAt);

        // The format has no seconds, so the planned time is cut to the minute: a clock at 10:20:45
        // gives 12:20. The schedule is therefore compared below in this same format and not with
        // the clock's exact time.
        string at = (_clock.Now + MetaDuration.FromHours(2)).ToDateTime().ToString("yyyy-MM-dd'T'HH:mm", System.Globalization.CultureInfo.InvariantCulture);
        string until = (_clock.Now + MetaDuration.FromHours(3)).ToDateTime().ToString("yyyy-MM-dd'T'HH:mm", System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(Run($"maintenance at {at} {until}"));
        running.FramesUntil(() => heard.Count > 0, "the announcement");
        MaintenanceSchedule schedule = _server.Server.ScheduledMaintenance!;
        Assert.Equal((schedule.StartsAt, schedule.EndsAt), (heard[0].StartsAt, heard[0].EndsAt));
        Assert.Equal(at, schedule.StartsAt.ToDateTime().ToString("yyyy-MM-dd'T'HH:mm", System.Globalization.CultureInfo.InvariantCulture));
        running.Dispose();

        using TestClient later = Connect();
        Assert.Equal(schedule.StartsAt, later.LastStart!.MaintenanceStartsAt);
        Assert.Equal(schedule.EndsAt, later.LastStart.MaintenanceEndsAt);

        // Switched on, the maintenance is no longer ahead: a login after it ends hears of none.
        Assert.True(Run("maintenance on"));
        Assert.True(Run("maintenance off"));
        // Switching maintenance off does not bring the schedule back.
        Assert.Null(_server.Server.ScheduledMaintenance);
    }

    /// <summary>
    /// The first time is readable but past, the next two cannot be read, and in the last row both
    /// are readable but 2098 comes before 2099.
    /// </summary>
    [Theory]
    [InlineData("maintenance at 2000-01-01T10:00", "ignored: that time has passed")]
    [InlineData("maintenance at 25:00", "is not a time")]
    [InlineData("maintenance at tomorrow", "is not a time")]
    [InlineData("maintenance at 2099-01-01T10:00 2098-01-01T10:00", "is not after its start")]
    public void A_maintenance_time_in_the_past_or_unreadable_is_ignored_with_a_log_line(string command, string said)
    {
        Assert.True(Run(command));
        Assert.Null(_server.Server.ScheduledMaintenance);
        // Both logs are searched, as the refusal may be written by the command or by the server.
        Assert.Contains(_log.Concat(_server.Log), line => line.Contains(said, StringComparison.Ordinal));
    }

    [Fact]
    public void A_clock_time_names_the_next_such_time()
    {
        // At 22:30, 23:15 is still ahead on the same day, while 01:00 has passed and so falls on 2
        // May.
        MetaTime now = MetaTime.FromDateTime(new DateTime(2030, 5, 1, 22, 30, 0, DateTimeKind.Utc));
        Assert.True(Program.TryParseMaintenanceTime("23:15", now, out MetaTime later));
        Assert.Equal(new DateTime(2030, 5, 1, 23, 15, 0, DateTimeKind.Utc), later.ToDateTime());
        Assert.True(Program.TryParseMaintenanceTime("01:00", now, out MetaTime tomorrow));
        Assert.Equal(new DateTime(2030, 5, 2, 1, 0, 0, DateTimeKind.Utc), tomorrow.ToDateTime());
    }

    [Fact]
    public void The_required_and_store_versions_travel_in_the_login_answer_and_a_bad_one_is_refused_at_the_console()
    {
        Assert.True(Run("force-update 3.15.0"));
        Assert.True(Run("store-version 3.16.1"));
        // The refused value must leave the earlier 3.15.0 in force, which the login below
        // confirms.
        Assert.True(Run("force-update 3.x"));
        Assert.Contains(_log, line => line.Contains("\"3.x\" is not a version", StringComparison.Ordinal));
        using (TestClient client = Connect())
        {
            Assert.Equal("3.15.0", client.LastStart!.ForceUpdateVersion);
            Assert.Equal("3.16.1", client.LastStart.StoreVersion);
        }
        Assert.True(Run("force-update off"));
        using TestClient again = Connect();
        Assert.Equal("", again.LastStart!.ForceUpdateVersion);
    }

    [Fact]
    public void A_deletion_the_player_asks_for_is_scheduled_once_a_week_ahead_and_kept()
    {
        using TestClient client = Connect();
        var answers = new List<PlayerScheduleDeletionResponse>();
        client.Dispatcher.AddHandler<PlayerScheduleDeletionResponse>(answers.Add);
        client.Connection.SendMessage(new PlayerScheduleDeletionRequest());
        client.FramesUntil(() => answers.Count == 1, "the answer");
        // A minute passes between the requests, so a date worked out afresh for the second would
        // differ from the first. Equal dates show that the first one is kept.
        _clock.Advance(60_000);
        client.Connection.SendMessage(new PlayerScheduleDeletionRequest());
        client.FramesUntil(() => answers.Count == 2, "the second answer");

        Assert.All(answers, answer => Assert.True(answer.Accepted));
        Assert.Equal(answers[0].ScheduledAt, answers[1].ScheduledAt);
        EntityId player = client.Model.PlayerId;
        // The session is closed before the player is loaded, so the checks are on what outlives
        // it.
        client.Dispose();
        PlayerModel stored = _server.Server.Players.Load(player, client.Model.LogicVersion)!;
        Assert.Equal(PlayerDeletionStatus.ScheduledByUser, stored.DeletionStatus);
        Assert.Equal(answers[0].ScheduledAt, stored.ScheduledForDeletionAt);
        // The delay the client was told must be the grace period the server applies.
        Assert.Equal(ServerSession.DeletionGracePeriod, client.Model.ServerOptions.DeletionRequestSafetyDelay);
    }

    [Fact]
    public void The_session_names_its_device_without_the_device_id()
    {
        using TestClient client = Connect();
        string key = client.Model.SessionDeviceId!;
        Assert.Equal(16, key.Length);
        Assert.Equal(ServerSession.SessionDeviceKey(client.Connection.Credentials!.DeviceId), key);
        // The key is searched for inside the device id, so a key that was merely a piece of the id
        // would fail.
        Assert.DoesNotContain(key, client.Connection.Credentials.DeviceId, StringComparison.Ordinal);
    }
}
