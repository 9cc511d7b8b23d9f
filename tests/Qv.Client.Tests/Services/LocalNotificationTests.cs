/*
 * Tests the notification schedule, which lives in static state and in one file in a temporary
 * folder, and the banners made from it. Restart imitates a new run of the game by clearing the
 * static state and initializing from the same folder. Writes go through a background writer for
 * the file, so reading the schedule back or deleting the folder has to wait for them. The schedule
 * tests pass a fixed time, while the banner tests use the real clock that the game reads.
 */
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.Tests.UI;
using Qv.Client.UI;
using Qv.Shared.Config;
using Qv.Client.Composition;

namespace Qv.Client.Tests.Services;

/// <summary>The notification schedule kept in the data folder, and due notifications shown as banners.</summary>
public sealed class LocalNotificationTests : IDisposable
{
    static readonly DateTime s_now = new(2026, 12, 29, 8, 0, 0, DateTimeKind.Utc);
    readonly string _folder = Directory.CreateTempSubdirectory("qv-notify-").FullName;

    public void Dispose()
    {
        // Writes may still be queued when a test ends. Deleting the folder before they finish
        // could fail or let a late write run into a missing folder.
        Assert.True(LocalNotification.WaitForWrites(_folder, TimeSpan.FromSeconds(30)), "the queued schedule");
        Directory.Delete(_folder, recursive: true);
    }

    void Restart()
    {
        // Static state must go first; otherwise the schedule seen after Initialize could be what
        // was left in memory and would prove nothing about the file.
        GameAssembly.ResetState();
        LocalNotification.Initialize(_folder);
    }

    [Fact]
    public void Notifications_survive_a_restart_and_a_due_one_is_handed_out_once()
    {
        Restart();
        LocalNotification.SendNotification(3, 60_000, "Crashmoor", "first", LocalNotification.DEFAULT_CHANNEL, s_now);
        // The same id replaces the earlier entry, so 3 is now due after 1 second instead of 60. Id
        // 4 is due after 5 seconds.
        LocalNotification.SendNotification(3, 1_000, "Crashmoor", "replaced", LocalNotification.DEFAULT_CHANNEL, s_now);
        LocalNotification.SendNotification(4, 5_000, "Shop", "later", "shop", s_now);
        // Cancelling an id that was never scheduled leaves the others alone.
        LocalNotification.CancelNotification(99);
        Assert.True(LocalNotification.HasChannel("shop"));

        Restart();
        Assert.Equal(["replaced", "later"], LocalNotification.Pending.Select(n => n.Message));
        // At 500 ms neither is due. At 2 s only id 3 is, and taking it removes it, so asking again
        // for the same moment gives nothing.
        Assert.Empty(LocalNotification.TakeDue(s_now.AddMilliseconds(500)));
        Assert.Equal("replaced", Assert.Single(LocalNotification.TakeDue(s_now.AddSeconds(2))).Message);
        Assert.Empty(LocalNotification.TakeDue(s_now.AddSeconds(2)));

        // Shown before the restart, so not again after it.
        Restart();
        Assert.Equal(4, Assert.Single(LocalNotification.TakeDue(s_now.AddSeconds(10))).Id);
        Restart();
        Assert.Empty(LocalNotification.Pending);
        // No temporary file may remain beside the schedule once its writes are done.
        Assert.False(File.Exists(Path.Combine(_folder, LocalNotification.FileName + ".tmp")));
    }

    [Fact]
    public void Scheduling_leaves_the_write_to_the_files_writer_and_a_restart_reads_what_it_queued()
    {
        Restart();
        string path = Path.Combine(_folder, LocalNotification.FileName);
        using var held = new ManualResetEventSlim();
        using var writing = new ManualResetEventSlim();
        // The file's own writer is busy with another write: the schedule waits behind it, not the caller.
        Qv.Shared.IO.BackgroundFileWriter.For(path).Post(() => { writing.Set(); held.Wait(TimeSpan.FromSeconds(30)); });
        // Waits until the blocking write is really running, so the schedule's own write is certain
        // to queue behind it.
        Assert.True(writing.Wait(TimeSpan.FromSeconds(30)));
        LocalNotification.SendNotification(5, 60_000, "Crashmoor", "queued", LocalNotification.DEFAULT_CHANNEL, s_now);
        // SendNotification has returned while the writer is still held, so the file cannot exist
        // yet. This shows the caller did not wait for the disk.
        Assert.False(File.Exists(path));
        held.Set();

        // The write may still be queued at this point, so initializing has to wait for it before
        // reading; otherwise the list would come back empty.
        Restart();
        Assert.Equal(["queued"], LocalNotification.Pending.Select(n => n.Message));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void Cancel_and_clear_are_kept_and_a_damaged_file_starts_empty()
    {
        Restart();
        LocalNotification.SendNotification(1, 1_000, "a", "a", LocalNotification.DEFAULT_CHANNEL, s_now);
        LocalNotification.SendNotification(2, 1_000, "b", "b", LocalNotification.DEFAULT_CHANNEL, s_now);
        LocalNotification.CancelNotification(1);
        Restart();
        Assert.Equal([2], LocalNotification.Pending.Select(n => n.Id));
        LocalNotification.ClearNotifications();
        Restart();
        Assert.Empty(LocalNotification.Pending);

        // Overwrites the schedule with broken JSON. The next start must give an empty list without
        // throwing, and a later notification must be saved normally over the damaged file.
        File.WriteAllText(Path.Combine(_folder, LocalNotification.FileName), "{ not json");
        Restart();
        Assert.Empty(LocalNotification.Pending);
        LocalNotification.SendNotification(7, 0, "c", "c", LocalNotification.DEFAULT_CHANNEL, s_now);
        Restart();
        Assert.Equal([7], LocalNotification.Pending.Select(n => n.Id));
    }

    MenuWorld OpenMenus()
    {
        var menus = new MenuWorld(LogicMenuType.Arcade);
        menus.Settle();
        LocalNotification.Initialize(_folder);
        return menus;
    }

    /// <summary>
    /// Joins the banner on screen with the queued ones. OfType drops a null current banner as well
    /// as banners of other kinds.
    /// </summary>
    static IEnumerable<NotificationBanner> Shown(MenuWorld menus) =>
        new[] { menus.Dialogs.GetCurrentBanner }.Concat(menus.Dialogs.GetQueuedBanners).OfType<NotificationBanner>();

    [Fact]
    public void Android_packages_are_never_installed_on_a_desktop() =>
        Assert.False(AndroidSpecific.IsAndroidPackageInstalled("com.example.social"));

    [Fact]
    public void A_due_notification_shows_once_as_a_banner_and_later_ones_wait()
    {
        using MenuWorld menus = OpenMenus();
        // Sent an hour ago with no delay, so it is already due. The next one has a delay of
        // 3,600,000 ms, one hour from now, and must stay pending.
        LocalNotification.SendNotification(0, 0, "Crashmoor", "old reminder", LocalNotification.DEFAULT_CHANNEL, DateTime.UtcNow.AddHours(-1));
        LocalNotification.SendNotification(120, 3_600_000, "Shop", "shop offer", LocalNotification.DEFAULT_CHANNEL, DateTime.UtcNow);

        menus.Game.ShowDueNotifications();
        // The repeated call must not add a second banner, since the first call already took the
        // due entry off the schedule.
        menus.Game.ShowDueNotifications();

        NotificationBanner shown = Assert.Single(Shown(menus));
        Assert.Equal(("Crashmoor", "old reminder"), (shown.Title, shown.Message));
        Assert.Equal([120], LocalNotification.Pending.Select(n => n.Id));
    }

    [Fact]
    public void Start_up_shows_what_came_due_while_closed_and_schedules_the_two_reminders_again()
    {
        using MenuWorld menus = OpenMenus();
        // Id 110 came due a day ago, and 111 is due in an hour. Start-up must show the first
        // before it clears the schedule, or the banner would be lost; the second goes without
        // being shown.
        LocalNotification.SendNotification(110, 0, "Shop", "came due while closed", LocalNotification.DEFAULT_CHANNEL, DateTime.UtcNow.AddDays(-1));
        LocalNotification.SendNotification(111, 3_600_000, "Shop", "cleared at start", LocalNotification.DEFAULT_CHANNEL, DateTime.UtcNow);
        using var settings = Qv.Engine.Storage.SettingsStore.Open(_folder);
        menus.Game.Settings = settings;

        menus.Game.UpdateLocalNotifications();

        NotificationBanner shown = Assert.Single(Shown(menus));
        Assert.Equal("came due while closed", shown.Message);
        Assert.Equal([GameManager.ReminderNotificationId, GameManager.SecondReminderNotificationId], LocalNotification.Pending.Select(n => n.Id));
        Assert.All(LocalNotification.Pending, n => Assert.Equal("Crashmoor", n.Title));
        // The clock has moved on slightly since scheduling, so the time left is compared with a
        // range: more than 23 hours and no more than 24.
        Assert.InRange(LocalNotification.Pending[0].FireAtUtc - DateTime.UtcNow, TimeSpan.FromHours(23), TimeSpan.FromHours(24));
    }
}
