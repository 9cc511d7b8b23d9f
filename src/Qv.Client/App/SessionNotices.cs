using Qv.Backend.Protocol;
using Qv.Engine;
using Qv.Shared.Values;

namespace Qv.Client.App;

/// <summary>What the server tells the session beside the player's state: maintenance ahead and the app versions it plays with.</summary>
public sealed class SessionNotices
{
    /// <summary>The maintenance the server announced, checked; null when none is ahead.</summary>
    public MaintenanceNotice? Maintenance { get; private set; }

    /// <summary>Raised when the announcement changed (null: called off).</summary>
    public event Action<MaintenanceNotice?>? MaintenanceChanged;

    /// <summary>The oldest app version the server plays with, as its login answer said; empty when it named none or one that is not a version.</summary>
    public string ServerForceUpdateVersion { get; private set; } = "";

    /// <summary>The store's newest app version, as the server's login answer said; empty when not known.</summary>
    public string ServerStoreVersion { get; private set; } = "";

    // The login answer's notices; its fields are outside input, checked before use.
    public void TakeSessionNotices(SessionStartSuccess start, MetaTime now)
    {
        SetMaintenance(MaintenanceNotice.FromServer(start.MaintenanceStartsAt, start.MaintenanceEndsAt, now));
        ServerForceUpdateVersion = CheckedVersion(start.ForceUpdateVersion, "force-update");
        ServerStoreVersion = CheckedVersion(start.StoreVersion, "store");
    }

    static string CheckedVersion(string? text, string what)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        if (Qv.Backend.Session.AppVersions.TryParse(text, out _))
            return text;
        Log.Warning($"#OnlineManager - The server's {what} version is not a version and is ignored ({text.Length} characters)");
        return "";
    }

    public void OnMaintenanceScheduled(MaintenanceScheduled message, MetaTime now) =>
        SetMaintenance(MaintenanceNotice.FromServer(message.StartsAt, message.EndsAt, now));

    void SetMaintenance(MaintenanceNotice? notice)
    {
        if (Equals(notice, Maintenance))
            return;
        Maintenance = notice;
        Log.Info(notice == null ? "#OnlineManager - No maintenance ahead" : $"#OnlineManager - Maintenance announced for {notice.StartUtc:u}");
        MaintenanceChanged?.Invoke(notice);
    }
}
