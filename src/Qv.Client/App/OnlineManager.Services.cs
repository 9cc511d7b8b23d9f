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
    bool _connectionAnalyticsSent;
    string _languageId = "";

    /// <summary>The maintenance the server announced, checked; null when none is ahead.</summary>
    public MaintenanceNotice? Maintenance { get; private set; }

    /// <summary>Raised when the announcement changed (null: called off).</summary>
    public event Action<MaintenanceNotice?>? MaintenanceChanged;

    /// <summary>The oldest app version the server plays with, as its login answer said; empty when it named none or one that is not a version.</summary>
    public string ServerForceUpdateVersion { get; private set; } = "";

    /// <summary>The store's newest app version, as the server's login answer said; empty when not known.</summary>
    public string ServerStoreVersion { get; private set; } = "";

    /// <summary>When the server scheduled this account's deletion at the player's request; null until it answered.</summary>
    public DateTime? ScheduledDeletionAt { get; private set; }

    // The login answer's notices; its fields are outside input, checked before use.
    void TakeSessionNotices(SessionStartSuccess start)
    {
        SetMaintenance(MaintenanceNotice.FromServer(start.MaintenanceStartsAt, start.MaintenanceEndsAt, Now()));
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

    void OnMaintenanceScheduled(MaintenanceScheduled message) =>
        SetMaintenance(MaintenanceNotice.FromServer(message.StartsAt, message.EndsAt, Now()));

    void SetMaintenance(MaintenanceNotice? notice)
    {
        if (Equals(notice, Maintenance))
            return;
        Maintenance = notice;
        Log.Info(notice == null ? "#OnlineManager - No maintenance ahead" : $"#OnlineManager - Maintenance announced for {notice.StartUtc:u}");
        MaintenanceChanged?.Invoke(notice);
    }

    /// <summary>
    /// The notification layer gave this device's token: once a session exists it is registered with
    /// the server, unless the session has no device or the player's model holds this token for it already.
    /// </summary>
    public void OnFirebaseTokenReceived(string token)
    {
        if (string.IsNullOrEmpty(token))
            return;
        EnqueueFuncToExecuteDuringSession(() =>
        {
            if (InOfflineMode || !UserStateManager.TryGetPlayer(out PlayerModel? player) || string.IsNullOrEmpty(player.SessionDeviceId))
                return;
            if (player.PushNotifications?.TokensByDevice is { } tokens && tokens.TryGetValue(player.SessionDeviceId, out string? held) && held == token)
                return;
            var add = new PlayerAddFirebaseMessagingToken(token);
            UserStateManager users = UserStateManager.Require();
            if (users.DryExecuteAction(add, logFailed: true))
                users.ExecuteAction(add);
        });
    }

    /// <summary>An advert is about to take the screen: its silence, up to ten minutes, keeps the session.</summary>
    public void OnJustBeforeAdShow() => _connection?.ExpectPause("Ad", AdPauseLimit);

    /// <summary>Nothing to do: the first message after the advert ends the pause allowance.</summary>
    public void OnAdClosed()
    {
    }

    /// <summary>Asks our server to schedule this account's deletion; false when no session can carry the request.</summary>
    public bool RequestPlayerDeletion()
    {
        if (InOfflineMode || _connection == null || !_connection.SendMessage(new PlayerScheduleDeletionRequest()))
        {
            Log.Warning("#OnlineManager - No session to ask for the account's deletion");
            return false;
        }
        Log.Info("#OnlineManager - Account deletion requested");
        return true;
    }

    void OnPlayerScheduleDeletionResponse(PlayerScheduleDeletionResponse answer)
    {
        if (!answer.Accepted)
        {
            Log.Warning("#OnlineManager - The server refused to schedule the account's deletion");
            return;
        }
        ScheduledDeletionAt = answer.ScheduledAt.ToDateTime();
        Log.Info($"#OnlineManager - Account deletion scheduled for {ScheduledDeletionAt:u}");
        UserStateManager.Instance?.OnPlayerScheduledForDeletionChanged(answer.ScheduledAt);
    }

    /// <summary>
    /// Tells the server the language the player reads, when it changed since last told: once a session
    /// exists, and only a language the configuration knows (another is logged and not sent).
    /// </summary>
    public void SyncPlayerLanguage()
    {
        if (LocalizationManager.Instance is not { } localization)
            return;
        string id = localization.GetCurrentLanguage().ToString();
        if (id == _languageId || localization.GetCurrentLanguage() == Languages.None)
            return;
        _languageId = id;
        EnqueueFuncToExecuteDuringSession(() => SendLanguage(id));
    }

    void SendLanguage(string languageId)
    {
        if (InOfflineMode || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        if (player.Language?.LanguageId?.ToString() == languageId)
            return;
        LanguageId? id = LanguageId.FromString(languageId);
        if (id == null || !player.GameConfig.TryGetLanguageInfo(id, out _))
        {
            Log.Warning($"#OnlineManager - No such language in config: {languageId}");
            return;
        }
        // The device keeps no downloaded localization of its own: the empty version.
        var change = new PlayerChangeLanguage(id, "");
        UserStateManager users = UserStateManager.Require();
        if (users.DryExecuteAction(change, logFailed: true))
            users.ExecuteAction(change);
    }

    /// <summary>The analytics of how this run's connection went; sent once per run.</summary>
    public void SendConnectionStatusEventToFirebase()
    {
        if (_connectionAnalyticsSent)
            return;
        _connectionAnalyticsSent = true;
        DeploymentSpec deployment = DeploymentConfig.Instance.Selected;
        bool online = !InOfflineMode;
        string latency = online
            ? ((NowMs() - _startedAtMs) / 1000.0).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)
            : "-1";
        AnalyticsController.GenericAnalyticsEventV2(AnalyticsController.EventIDV2ConnectionStatus,
        [
            new("connection_state", StateStatus.ToString()),
            new("got_online", online ? "True" : "False"),
            new("connection_attempts", (_reconnectionAttemptCount + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)),
            new("connection_error", StateStatus == OnlineStatus.Online ? "none" : LatestConnectionError),
            new("remote_settings_version", (RemoteSettingsManager.Instance?.RemoteSettingsVersion ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture)),
            new("server_id", deployment.Id),
            new("server_host", deployment.ServerHost ?? ""),
            new("server_port", deployment.ServerPort.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            new("cdn_base_url", deployment.CdnBaseUrl ?? ""),
            new("enable_tls", deployment.EnableTls ? "True" : "False"),
            new("player_data_received_latency", latency),
        ]);
        if (!online || UserStateManager.Instance is not { PlayerModel: { } } users)
            return;
        // The crew's state follows the session's start: the report waits until the crew client has heard whether there is one.
        if (users.GuildClient is { Phase: Qv.Backend.Crew.CrewClientPhase.NoSession })
        {
            void OnPhase(Qv.Backend.Crew.CrewClientPhase phase)
            {
                users.CrewPhaseChanged -= OnPhase;
                SendUserStateTick(users);
            }
            users.CrewPhaseChanged += OnPhase;
            return;
        }
        SendUserStateTick(users);
    }

    static void SendUserStateTick(UserStateManager users)
    {
        if (UserStateTick(users) is { } tick)
            AnalyticsController.GenericAnalyticsEventV2(AnalyticsController.EventIDV2UserState, tick);
    }

    /// <summary>What the facade's player holds, with the crew they are in; null without a player.</summary>
    public static List<KeyValuePair<string, string>>? UserStateTick(UserStateManager users)
    {
        ArgumentNullException.ThrowIfNull(users);
        if (users.PlayerModel is not { } player)
            return null;
        GuildModel? crew = users.IsInActiveCrew ? users.GuildClient!.GuildContext!.CommittedModel : null;
        return UserStateTick(player, crew);
    }

    /// <summary>What the player holds, for the analytics of a run that got online.</summary>
    public static List<KeyValuePair<string, string>> UserStateTick(PlayerModel player, GuildModel? crew = null)
    {
        ArgumentNullException.ThrowIfNull(player);
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        PlayerInventoryModel inventory = player.Inventory;
        string balance = string.Join("&", new (string, int)[]
        {
            ("gems", inventory.NumGems), ("coins", inventory.NumCoins), ("tokens", inventory.NumTokens), ("bolts", inventory.NumBolts),
            ("rift_bolts", inventory.NumRiftBolts), ("basic_tickets", inventory.NumBasicTickets), ("rift_tickets", inventory.NumRiftTickets),
            ("mission_keys", inventory.NumMissionKeys),
        }.Select(pair => pair.Item1 + "," + pair.Item2.ToString(invariant)));
        string size = string.Join("&", new (string, int)[]
        {
            ("cars", player.UnlockedCars.Count), ("helmets", inventory.UnlockedHelmets.Count), ("arenas", inventory.UnlockedArenas.Count),
        }.Select(pair => pair.Item1 + "," + pair.Item2.ToString(invariant)));
        int parts = inventory.UnlockedCars.Values.Sum(car => car.NumParts);
        return
        [
            new("currency_balance", balance),
            new("inventory_size", size),
            new("trophy_count", player.GetTotalTrophies().ToString(invariant)),
            new("num_of_lifetime_purchases", (player.InAppPurchaseHistory?.Count ?? 0).ToString(invariant)),
            new("total_lifetime_value_in_gross_usd", player.TotalIapSpend.ToDouble().ToString("0.##", invariant)),
            new("install_version", CurrentBundleVersion.Visible),
            new("install_date", player.Stats.CreatedAt.ToDateTime().ToString("yyyy-MM-dd", invariant)),
            new("total_car_parts", parts.ToString(invariant)),
            new("total_cars_per_level", AnalyticsController.GetTotalCarsPerLevelAnalytics(player, player.GameConfig)),
            // The experiments are the server's own: the client's copy holds none.
            new("cohort", ""),
            new("crew_name", crew?.DisplayName ?? ""),
            new("crew_id", crew is { GuildId.IsValid: true } ? Qv.Backend.Crew.CrewIdText.Of(crew.GuildId) : ""),
        ];
    }
}
