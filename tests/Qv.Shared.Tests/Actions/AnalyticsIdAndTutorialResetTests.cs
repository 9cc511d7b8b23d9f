/*
 * Drives the analytics-id action and the tutorial debug reset through the imported Run helper and
 * reads the results back from the player model. The first two tests follow one path: the action
 * stores the id on the player and adds an event to the player's log, which drops its oldest lines
 * when full. The third moves the tutorial state before resetting it. The last pins the serialized
 * bytes of both actions and of the event, so a changed type code or member tag fails here.
 */
using Qv.Shared.Actions;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using static Qv.Shared.Tests.Actions.ActionRunner;
using static Qv.Shared.Tests.Model.EventTestConfigs;

namespace Qv.Shared.Tests.Actions;

public sealed class AnalyticsIdAndTutorialResetTests
{
    private static string Hex(byte[] bytes) => Convert.ToHexString(bytes);

    [Fact]
    public void The_analytics_id_is_stored_and_each_report_logs_the_new_and_the_previous_id()
    {
        PlayerModel player = NewPlayer();
        Assert.Equal(ActionResult.Success, Run(player, new PlayerSetFirebaseAnalyticsId("a1")));
        Assert.Equal(ActionResult.Success, Run(player, new PlayerSetFirebaseAnalyticsId("a1")));

        Assert.Equal("a1", player.LastKnownFirebaseAnalyticsId);
        List<PlayerEventLogEntry?> log = player.EventLog!.Entries!;
        Assert.Equal(2, log.Count);
        var first = Assert.IsType<PlayerEventFirebaseAnalyticsIdChanged>(log[0]!.Event);
        var second = Assert.IsType<PlayerEventFirebaseAnalyticsIdChanged>(log[1]!.Event);
        // Nothing was stored before the first run, so its previous id is null; the second run
        // finds the a1 that the first left behind.
        Assert.Equal(("a1", (string?)null), (first.FirebaseAnalyticsId, first.PreviousFirebaseAnalyticsId));
        // The same id again still reports, with equal ids.
        Assert.Equal(("a1", "a1"), (second.FirebaseAnalyticsId, second.PreviousFirebaseAnalyticsId));
        Assert.Equal("Firebase analytics id updated to a1", log[1]!.Text);
        Assert.Equal(2, player.EventLog.RunningEntryId);
    }

    [Fact]
    public void An_overlong_id_is_refused_and_the_log_keeps_only_its_newest_lines()
    {
        PlayerModel player = NewPlayer();
        // One character over the limit is enough for a refusal, and the next two checks show that
        // a refused id reaches neither the player nor the log.
        Assert.Equal(ActionResult.Adhoc1, Run(player, new PlayerSetFirebaseAnalyticsId(new string('x', ClientInputLimits.MaxIdLength + 1))));
        Assert.Null(player.LastKnownFirebaseAnalyticsId);
        Assert.Empty(player.EventLog!.Entries!);

        for (int i = 0; i < PlayerEventLog.MaxEntries + 5; i++)
            Run(player, new PlayerSetFirebaseAnalyticsId("id" + i));
        Assert.Equal(PlayerEventLog.MaxEntries, player.EventLog.Entries!.Count);
        // The loop logs id0 up to id(MaxEntries + 4), five more than fit. The oldest five, id0 to
        // id4, are gone, so index 0 holds id5: the list runs from oldest to newest.
        Assert.Equal("id5", ((PlayerEventFirebaseAnalyticsIdChanged)player.EventLog.Entries[0]!.Event!).FirebaseAnalyticsId);
    }

    [Fact]
    public void The_tutorial_reset_starts_the_tutorial_over_and_forgets_hints_and_the_rate_us_flag()
    {
        PlayerModel player = NewPlayer();
        // These five actions move the tutorial state that the checks below read. Without them the
        // checks could hold on a fresh player and would say nothing about the reset.
        Run(player, new LogicSetTutorialAction(LogicTutorialStep.ChangeCar, 2));
        Run(player, new LogicEndTutorialAction());
        Run(player, new LogicMarkGuideItemSeenAction("hint"));
        Run(player, new MarkRateUsPopupShownAction());
        Run(player, new TipProgressAction());

        Assert.Equal(ActionResult.Success, Run(player, new LogicResetAllTutorialsDebugAction()));
        Assert.Equal(LogicTutorialStep.InitialTutorial, player.Tutorial.CurrentTutorialStep);
        Assert.False(player.Tutorial.IsTutorialStepCompleted(LogicTutorialStep.ChangeCar));
        Assert.False(player.Tutorial.HasSeenGuideItem("hint"));
        Assert.False(player.Tutorial.RateUsPopupShown);
        Assert.Equal(0, player.Tutorial.TipProgress);
        Assert.Equal(ActionClass.DeveloperOnly, ActionTable.ClassOf(typeof(LogicResetAllTutorialsDebugAction)));
        Assert.Equal(ActionClass.PlayerAction, ActionTable.ClassOf(typeof(PlayerSetFirebaseAnalyticsId)));
    }

    [Fact]
    public void Both_actions_and_the_event_travel_under_their_roots_with_their_codes_and_tags()
    {
        // 0E: abstract value; C2 17: code 1505; 02 C8 01 06: Id 3; 11: end.
        byte[] reset = MetaSerialization.SerializeObject<PlayerAction>(new LogicResetAllTutorialsDebugAction { Id = 3 });
        // Codes, tags and the Id are written as doubled numbers in seven-bit groups, lowest first:
        // 1505 becomes 3010, which is C2 17, and Id 3 becomes 06.
        Assert.Equal("0EC21702C8010611", Hex(reset));
        Assert.IsType<LogicResetAllTutorialsDebugAction>(MetaSerialization.DeserializeObject<PlayerAction>(reset));

        // E8 0F: code 1012; 0C 02: String tag 1; 04 61 62: "ab" (length 2); then the Id and the end byte.
        byte[] id = MetaSerialization.SerializeObject<PlayerAction>(new PlayerSetFirebaseAnalyticsId("ab") { Id = 1 });
        Assert.Equal("0EE80F0C02046162" + "02C8010211", Hex(id));
        Assert.Equal("ab", Assert.IsType<PlayerSetFirebaseAnalyticsId>(MetaSerialization.DeserializeObject<PlayerAction>(id)).AnalyticsId);

        // Under the player-event root the event is code 1, then tags 1 and 2.
        byte[] ev = MetaSerialization.SerializeObject<PlayerEventBase>(new PlayerEventFirebaseAnalyticsIdChanged("n", "p"));
        // The same doubling applies here: 02 is code 1, then 02 02 6E is tag 1, length 1 and "n",
        // and 04 02 70 is tag 2, length 1 and "p".
        Assert.Equal("0E02" + "0C02026E" + "0C040270" + "11", Hex(ev));
        var read = Assert.IsType<PlayerEventFirebaseAnalyticsIdChanged>(MetaSerialization.DeserializeObject<PlayerEventBase>(ev));
        Assert.Equal(("n", "p"), (read.FirebaseAnalyticsId, read.PreviousFirebaseAnalyticsId));

        var log = new PlayerEventLog();
        log.Add(read, default);
        var back = MetaSerialization.DeserializeObject<PlayerEventLog>(MetaSerialization.SerializeObject(log))!;
        Assert.Equal("n", Assert.IsType<PlayerEventFirebaseAnalyticsIdChanged>(back.Entries![0]!.Event).FirebaseAnalyticsId);
    }
}
