using System.Globalization;
using Qv.Backend.Session;
using Qv.Engine;
using Qv.Shared.Values;

namespace Qv.Client.App;

/// <summary>Where an announced maintenance stands for the player now.</summary>
public enum MaintenanceMode
{
    None = 0,
    Upcoming = 1,
    Ongoing = 2,
}

/// <summary>A maintenance the server announced: its start and, when known, its end (UTC).</summary>
public sealed record MaintenanceNotice(DateTime StartUtc, DateTime? EndUtc)
{
    /// <summary>An announcement further ahead than this is taken for a wrong clock or a bad message.</summary>
    public static readonly TimeSpan MaxLeadTime = TimeSpan.FromDays(366);

    /// <summary>Upcoming before its start, ongoing from then until its end (when known), none after.</summary>
    public MaintenanceMode ModeAt(DateTime nowUtc)
    {
        if (nowUtc < StartUtc)
            return MaintenanceMode.Upcoming;
        return EndUtc is { } end && nowUtc >= end ? MaintenanceMode.None : MaintenanceMode.Ongoing;
    }

    /// <summary>
    /// A time as the notices show it: the local date, a space, the local time, in the one form that
    /// reads the same in every language of the game (the build carries no culture tables).
    /// </summary>
    public static string TimeText(DateTime utc)
    {
        DateTime local = DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToLocalTime();
        return local.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + " " + local.ToString("HH:mm", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The server's announcement as the client keeps it, checked as any outside input: none (epoch)
    /// calls an announcement off; a start that has passed, or one beyond <see cref="MaxLeadTime"/>,
    /// is ignored with a log line and gives null; an end not after the start is dropped with one.
    /// </summary>
    public static MaintenanceNotice? FromServer(MetaTime startsAt, MetaTime endsAt, MetaTime now)
    {
        if (startsAt == MetaTime.Epoch)
            return null;
        if (startsAt <= now)
        {
            Log.Warning($"#MaintenanceNotice - Announced maintenance at {startsAt} ignored: that time has passed (now {now})");
            return null;
        }
        if ((startsAt - now).Milliseconds > (long)MaxLeadTime.TotalMilliseconds)
        {
            Log.Warning($"#MaintenanceNotice - Announced maintenance at {startsAt} ignored: more than {MaxLeadTime.TotalDays} days ahead");
            return null;
        }
        DateTime? end = null;
        if (endsAt != MetaTime.Epoch)
        {
            if (endsAt > startsAt && (endsAt - startsAt).Milliseconds <= (long)MaxLeadTime.TotalMilliseconds)
                end = endsAt.ToDateTime();
            else
                Log.Warning($"#MaintenanceNotice - End {endsAt} of the maintenance at {startsAt} dropped: not a time after its start");
        }
        return new MaintenanceNotice(startsAt.ToDateTime(), end);
    }
}

/// <summary>How this build stands to the store's versions.</summary>
public enum VersionStatus
{
    UpdateDelayed = -1,
    UpToDate = 0,
    UpdateAvailable = 1,
    ForceUpdate = 2,
}

/// <summary>The store version state: the store's newest version, the oldest one the server plays with, and what follows for this build.</summary>
public struct QVStoreInfo
{
    public string currentStoreVersion;
    public string forcedUpdateVersion;
    public VersionStatus versionStatus;

    /// <summary>
    /// Where <paramref name="current"/> stands: a forced version above it forces the update, a store
    /// version above it offers one. A version that cannot be read (empty, letters) counts for nothing,
    /// logged when it is not empty, so a bad value never locks a player out.
    /// </summary>
    public static VersionStatus StatusOf(string current, string? forced, string? store)
    {
        if (!AppVersions.TryParse(current, out _))
        {
            Log.Error($"#QVStoreInfo - This build's version \"{current}\" cannot be compared");
            return VersionStatus.UpToDate;
        }
        if (!string.IsNullOrEmpty(forced) && !AppVersions.TryParse(forced, out _))
            Log.Warning($"#QVStoreInfo - Forced update version \"{forced}\" is not a version; ignored");
        if (!string.IsNullOrEmpty(store) && !AppVersions.TryParse(store, out _))
            Log.Warning($"#QVStoreInfo - Store version \"{store}\" is not a version; ignored");
        if (AppVersions.IsNewer(forced, current))
            return VersionStatus.ForceUpdate;
        return AppVersions.IsNewer(store, current) ? VersionStatus.UpdateAvailable : VersionStatus.UpToDate;
    }
}

/// <summary>The notices a manager raises about the service: the maintenance banner and the update dialog.</summary>
public interface IServiceNoticePresenter
{
    /// <summary>Queues the maintenance banner in the given mode.</summary>
    void ShowMaintenance(MaintenanceNotice notice, MaintenanceMode mode);

    /// <summary>Opens the update-required dialog with these texts (keys or plain texts).</summary>
    void ShowUpdateRequired(string title, string description);
}

/// <summary>The service notices of this game, attached by the composition root; none in a test world.</summary>
public static class ServiceNotices
{
    static readonly StateSlot<IServiceNoticePresenter?> s_presenter = new();

    public static IServiceNoticePresenter? Presenter { get => s_presenter.Value; set => s_presenter.Value = value; }
}
