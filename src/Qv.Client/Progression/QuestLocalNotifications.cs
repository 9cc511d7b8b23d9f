using Qv.Client.App;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Progression;

/// <summary>
/// Schedules the reminder that the next batch of daily quests has arrived, again on every entry to
/// the menu, so the one scheduled always belongs to the current batch.
/// </summary>
public sealed class QuestLocalNotifications : Component
{
    public const int NOTIFICATION_ID = 28450;
    public const string PLAYER_PREF_KEY = "QV.available_daily_quests";

    static readonly Color s_background = new(14 / 255f, 90 / 255f, 196 / 255f);

    bool _done;

    /// <summary>Adds the component to the menu scene.</summary>
    public static QuestLocalNotifications AddTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.CreateObject(nameof(QuestLocalNotifications)).AddComponent<QuestLocalNotifications>();
    }

    protected override void Start() => TryUpdate();

    // The game's start-up clears every notification and the player may not be loaded yet: wait for both.
    protected override void Update()
    {
        if (!_done)
            TryUpdate();
    }

    void TryUpdate()
    {
        if (_done || GameManager.Instance is not { InitCompleted: true } || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        _done = true;
        UpdateNotificationState(player, World.GetSystem<Qv.Engine.Storage.SettingsStore>());
    }

    /// <summary>Replaces the scheduled reminder with one for the player's current daily batch.</summary>
    public static void UpdateNotificationState(PlayerModel player, Qv.Engine.Storage.SettingsStore? store)
    {
        ArgumentNullException.ThrowIfNull(player);
        LogicBattlePassQuestSettings settings = player.GameConfig.BattlePassQuestSettings;
        if (!settings.DailiesLocalNotificationEnabled)
        {
            LocalNotification.CancelNotification(NOTIFICATION_ID);
            if (store != null)
            {
                store.DeleteKey(PLAYER_PREF_KEY);
                store.Save();
            }
            return;
        }
        if (player.Quests.DailyQuests is not { Count: > 0 })
            return;
        if (store != null && store.GetString(PLAYER_PREF_KEY).Length > 0)
        {
            LocalNotification.CancelNotification(NOTIFICATION_ID);
            store.DeleteKey(PLAYER_PREF_KEY);
        }
        long delayMs = (player.Quests.DailyQuestLatestBatchTimestamp + Qv.Shared.Values.MetaDuration.FromHours(settings.DailyQuestGenerationIntervalHours)
            - player.CurrentTime).Milliseconds;
        LocalNotification.SendNotification(NOTIFICATION_ID, delayMs, "Crashmoor", Text("new_daily_quests"), s_background,
            true, true, true, "", "", LocalNotification.DEFAULT_CHANNEL, null);
        if (store != null)
        {
            store.SetString(PLAYER_PREF_KEY, NOTIFICATION_ID.ToString(System.Globalization.CultureInfo.InvariantCulture));
            store.Save();
        }
    }
}
