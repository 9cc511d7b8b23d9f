using Qv.Client.Services;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;

namespace Qv.Client.App;

/// <summary>The analytics of how a run's connection went, sent once, and what the player holds once it got online.</summary>
public sealed class ConnectionAnalytics
{
    bool _connectionAnalyticsSent;

    /// <summary>The analytics of how this run's connection went; sent once per run.</summary>
    public void SendConnectionStatus(bool inOfflineMode, OnlineStatus stateStatus, int reconnectionAttemptCount, string latestConnectionError, long sinceStartMs)
    {
        if (_connectionAnalyticsSent)
            return;
        _connectionAnalyticsSent = true;
        DeploymentSpec deployment = DeploymentConfig.Instance.Selected;
        bool online = !inOfflineMode;
        string latency = online
            ? (sinceStartMs / 1000.0).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)
            : "-1";
        AnalyticsController.GenericAnalyticsEventV2(AnalyticsController.EventIDV2ConnectionStatus,
        [
            new("connection_state", stateStatus.ToString()),
            new("got_online", online ? "True" : "False"),
            new("connection_attempts", (reconnectionAttemptCount + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)),
            new("connection_error", stateStatus == OnlineStatus.Online ? "none" : latestConnectionError),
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
        // Gathering the figures walks the player's whole inventory and the configuration: not for an event nobody records.
        if (AnalyticsController.Records && UserStateTick(users) is { } tick)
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
