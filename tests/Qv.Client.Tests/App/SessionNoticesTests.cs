/*
 * Checks three small session helpers directly, with no server and no game host: the notices a
 * session brings, the answer to an account deletion request, and the handing on of push tokens.
 * Messages are built by hand and given to the handlers; the outcome is read from properties, a
 * change event, the log or a list of queued actions.
 */
using Qv.Backend.Protocol;
using Qv.Client.App;
using Qv.Client.Tests.Content;
using Qv.Shared.Values;

namespace Qv.Client.Tests.App;

public class SessionNoticesTests
{
    static readonly MetaTime Now = MetaTime.FromDateTime(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));

    [Fact]
    public void An_announcement_is_told_once_when_it_changes_and_a_start_without_one_calls_it_off()
    {
        var notices = new SessionNotices();
        var told = new List<MaintenanceNotice?>();
        notices.MaintenanceChanged += told.Add;
        var scheduled = new MaintenanceScheduled { StartsAt = Now + MetaDuration.FromHours(2), EndsAt = Now + MetaDuration.FromHours(3) };

        notices.OnMaintenanceScheduled(scheduled, Now);
        // The same announcement a minute later changes nothing, so the event must stay silent.
        notices.OnMaintenanceScheduled(scheduled, Now + MetaDuration.FromMinutes(1));
        Assert.Single(told);
        Assert.Equal(scheduled.StartsAt.ToDateTime(), notices.Maintenance!.StartUtc);

        // This session start carries no maintenance, which clears the stored one and raises the
        // event with null.
        notices.TakeSessionNotices(new SessionStartSuccess { ForceUpdateVersion = "3.15.0", StoreVersion = "not a version" }, Now);
        Assert.Null(notices.Maintenance);
        Assert.Equal(2, told.Count);
        Assert.Null(told[1]);
        Assert.Equal("3.15.0", notices.ServerForceUpdateVersion);
        // A version that cannot be read is stored as empty, while the valid one beside it is kept.
        Assert.Equal("", notices.ServerStoreVersion);
    }
}

public class AccountDeletionTests
{
    [Fact]
    public void Only_an_accepted_answer_sets_the_date_and_without_a_connection_nothing_is_asked()
    {
        var deletion = new AccountDeletion();
        using var log = new LogCapture();

        Assert.False(deletion.Request(null));
        Assert.Equal(new[] { "#OnlineManager - No session to ask for the account's deletion" }, log.Warnings);

        // The refused answer carries a date as well, which must be ignored.
        deletion.OnPlayerScheduleDeletionResponse(new PlayerScheduleDeletionResponse { Accepted = false, ScheduledAt = MetaTime.FromMillisecondsSinceEpoch(1000) });
        Assert.Null(deletion.ScheduledDeletionAt);

        var at = new DateTime(2026, 4, 1, 0, 0, 0, DateTimeKind.Utc);
        deletion.OnPlayerScheduleDeletionResponse(new PlayerScheduleDeletionResponse { Accepted = true, ScheduledAt = MetaTime.FromDateTime(at) });
        Assert.Equal(at, deletion.ScheduledDeletionAt);
    }
}

public class PlayerDeviceSyncTests
{
    [Fact]
    public void A_token_waits_for_the_session_and_an_empty_one_is_dropped()
    {
        var queued = new List<Action>();
        // The queued actions are collected and never run, so the test sees whether a token was
        // accepted and not what is sent.
        var sync = new PlayerDeviceSync(queued.Add, () => true);

        sync.OnFirebaseTokenReceived("");
        Assert.Empty(queued);
        sync.OnFirebaseTokenReceived("device-token");
        Assert.Single(queued);
    }
}
