using Qv.Backend.Protocol;
using Qv.Client.Localization;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;

namespace Qv.Client.App;

/// <summary>The session's services beside the connection: notices the server sends, push token, language, account deletion and the connection analytics.</summary>
public sealed partial class OnlineManager
{
    /// <summary>The longest pause an advert may take without the session being taken for lost.</summary>
    public static readonly TimeSpan AdPauseLimit = TimeSpan.FromMinutes(10);

    long _startedAtMs;
    PlayerDeviceSync? _playerSync;

    readonly SessionNotices _notices = new();
    readonly ConnectionAnalytics _analytics = new();

    /// <summary>The maintenance the server announced, checked; null when none is ahead.</summary>
    public MaintenanceNotice? Maintenance => _notices.Maintenance;
    /// <summary>Raised when the announcement changed (null: called off).</summary>
    public event Action<MaintenanceNotice?>? MaintenanceChanged { add => _notices.MaintenanceChanged += value; remove => _notices.MaintenanceChanged -= value; }
    public string ServerForceUpdateVersion => _notices.ServerForceUpdateVersion;
    public string ServerStoreVersion => _notices.ServerStoreVersion;

    readonly AccountDeletion _deletion = new();

    /// <summary>When the server scheduled this account's deletion at the player's request; null until it answered.</summary>
    public DateTime? ScheduledDeletionAt => _deletion.ScheduledDeletionAt;

    void TakeSessionNotices(SessionStartSuccess start) => _notices.TakeSessionNotices(start, Now());

    void OnMaintenanceScheduled(MaintenanceScheduled message) => _notices.OnMaintenanceScheduled(message, Now());

    /// <summary>The notification layer gave this device's token: registered with the server once a session exists.</summary>
    public void OnFirebaseTokenReceived(string token) => PlayerSync.OnFirebaseTokenReceived(token);

    /// <summary>An advert is about to take the screen: its silence, up to ten minutes, keeps the session.</summary>
    public void OnJustBeforeAdShow() => _connection?.ExpectPause("Ad", AdPauseLimit);

    /// <summary>Nothing to do: the first message after the advert ends the pause allowance.</summary>
    public void OnAdClosed()
    {
    }

    /// <summary>Asks our server to schedule this account's deletion; false when no session can carry the request.</summary>
    public bool RequestPlayerDeletion() => _deletion.Request(InOfflineMode ? null : _connection);

    void OnPlayerScheduleDeletionResponse(PlayerScheduleDeletionResponse answer) => _deletion.OnPlayerScheduleDeletionResponse(answer);

    /// <summary>Tells the server the language the player reads, when it changed since last told.</summary>
    public void SyncPlayerLanguage() => PlayerSync.SyncPlayerLanguage();

    PlayerDeviceSync PlayerSync => _playerSync ??= new PlayerDeviceSync(EnqueueFuncToExecuteDuringSession, () => InOfflineMode);

    /// <summary>The analytics of how this run's connection went; sent once per run.</summary>
    public void SendConnectionStatusEventToFirebase() =>
        _analytics.SendConnectionStatus(InOfflineMode, StateStatus, _reconnectionAttemptCount, LatestConnectionError, NowMs() - _startedAtMs);

    /// <summary>What the facade's player holds, with the crew they are in; null without a player.</summary>
    public static List<KeyValuePair<string, string>>? UserStateTick(UserStateManager users) => ConnectionAnalytics.UserStateTick(users);

    /// <summary>What the player holds, for the analytics of a run that got online.</summary>
    public static List<KeyValuePair<string, string>> UserStateTick(PlayerModel player, GuildModel? crew = null) => ConnectionAnalytics.UserStateTick(player, crew);
}
