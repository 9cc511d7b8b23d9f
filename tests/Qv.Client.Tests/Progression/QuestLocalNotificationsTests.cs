using Qv.Client.Progression;
using Qv.Client.Services;
using Qv.Client.Tests.App;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Shared.Actions;
using Qv.Shared.Model;
using Qv.Client.Screens;

namespace Qv.Client.Tests.Progression;

/// <summary>The new-daily-quests reminder scheduled by the menu scene over a real start-up.</summary>
public sealed class QuestLocalNotificationsTests : IDisposable
{
    readonly StartupWorld _game = new();

    // The start-up world's "Menu" is an empty stand-in; this one is built as the real menu is.
    const string RealMenu = "RealMenu";

    public QuestLocalNotificationsTests() => _game.Host.World.SceneRegistry.Register(RealMenu, MenuScene.Build);

    public void Dispose() => _game.Dispose();

    int Scheduled => LocalNotification.Pending.Count(n => n.Id == QuestLocalNotifications.NOTIFICATION_ID);

    [Fact]
    public void Two_menu_starts_leave_one_reminder_for_the_next_daily_batch()
    {
        _game.RunStartup();
        PlayerModel player = _game.Users.PlayerModel!;
        _game.Users.ExecuteAction(new LogicEndTutorialAction());
        _game.StepUntil(() => player.Quests.DailyQuests is { Count: > 0 }, "the first quests");

        _game.Host.World.LoadScene(RealMenu);
        _game.StepUntil(() => Scheduled == 1 && _game.Settings.GetString(QuestLocalNotifications.PLAYER_PREF_KEY) == "28450", "the first reminder");

        QuestLocalNotifications first = _game.Host.World.FindComponent<QuestLocalNotifications>()!;
        // Emptied here, the key shows that the second start scheduled again.
        _game.Settings.DeleteKey(QuestLocalNotifications.PLAYER_PREF_KEY);
        _game.Host.World.LoadScene(RealMenu);
        _game.StepUntil(() => _game.Host.World.FindComponent<QuestLocalNotifications>() is { } again && again != first
            && _game.Settings.GetString(QuestLocalNotifications.PLAYER_PREF_KEY).Length > 0, "the menu's second start");

        LocalNotification.Scheduled reminder = Assert.Single(LocalNotification.Pending, n => n.Id == QuestLocalNotifications.NOTIFICATION_ID);
        Assert.Equal(LocalNotification.DEFAULT_CHANNEL, reminder.Channel);
        Assert.Equal("28450", _game.Settings.GetString(QuestLocalNotifications.PLAYER_PREF_KEY));
        // Due when the next batch comes: the latest batch plus the generation interval.
        long dueMs = (player.Quests.DailyQuestLatestBatchTimestamp
            + Qv.Shared.Values.MetaDuration.FromHours(player.GameConfig.BattlePassQuestSettings.DailyQuestGenerationIntervalHours) - player.CurrentTime).Milliseconds;
        double scheduledMs = (reminder.FireAtUtc - DateTime.UtcNow).TotalMilliseconds;
        Assert.InRange(scheduledMs, dueMs - 60_000, dueMs + 1_000);
    }
}
