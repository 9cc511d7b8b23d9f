/*
 * Checks AnalyticsController, whose navigation history and EventRecorded event are static and so
 * carry over from test to test. The constructor subscribes a recorder, empties the history and
 * makes the main menu the current target, and Dispose unsubscribes. The flow and economy tests
 * send events and compare the recorded id and pairs with expected text. The others check text
 * builders, the set of event ids and the error log, without looking at recorded events.
 */
using Qv.Client.Services;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Services;

public sealed class AnalyticsControllerTests : IDisposable
{
    readonly List<(string Id, string Pairs)> _events = new();

    public AnalyticsControllerTests()
    {
        AnalyticsController.EventRecorded += Record;
        // Drain any way back an earlier test left in this state.
        while (AnalyticsController.PreviousUIFlowSourceCount > 0)
            AnalyticsController.PopPreviousUIFlowEventSource();
        // With isPreviousSource set, the target being left is not added to the way back. Otherwise
        // a screen left over from an earlier test would make the counts below one too high.
        AnalyticsController.SendUIFlowEvent(AnalyticsController.MainMenuTarget, isPreviousSource: true);
        // The recorder is already subscribed, so the setup's own event has to go: the economy test
        // compares the whole list.
        _events.Clear();
    }

    public void Dispose() => AnalyticsController.EventRecorded -= Record;

    /// <summary>
    /// Flattens the payload in its given order, so the expected texts fix the order of the pairs as
    /// well as their content.
    /// </summary>
    void Record(string id, IReadOnlyList<KeyValuePair<string, string>> payload) =>
        _events.Add((id, string.Join(" ", payload.Select(p => p.Key + "=" + p.Value))));

    [Fact]
    public void Back_leads_to_the_last_screen_once_and_an_empty_way_back_sends_nothing()
    {
        // Each forward move stores the target it leaves: going to a stores main_menu, going to b
        // stores a.
        AnalyticsController.SendUIFlowEvent("a");
        AnalyticsController.SendUIFlowEvent("b");
        Assert.Equal(("ui_flow", "target_ui=b previous_target=a"), _events[^1]);
        Assert.Equal(2, AnalyticsController.PreviousUIFlowSourceCount); // main_menu, a

        // Going back takes a off the way back and does not store b, so main_menu is the one entry
        // left for the pop below.
        AnalyticsController.SendUIFlowEventPrevious();
        Assert.Equal(("ui_flow", "target_ui=a previous_target=b"), _events[^1]);
        AnalyticsController.PopPreviousUIFlowEventSource();
        Assert.Equal(0, AnalyticsController.PreviousUIFlowSourceCount);

        // With nothing to go back to, no event is sent and a stays the current target.
        int sent = _events.Count;
        AnalyticsController.SendUIFlowEventPrevious();
        Assert.Equal(sent, _events.Count);
        Assert.Equal("a", AnalyticsController.PreviousUIFlowTarget);
    }

    [Fact]
    public void The_main_menu_clears_the_way_back_before_remembering_where_it_came_from_and_a_named_previous_is_sent_as_such()
    {
        AnalyticsController.SendUIFlowEvent("shop", "garage");
        Assert.Equal(("ui_flow", "target_ui=shop previous_ui=garage"), _events[^1]);
        // A named previous does not stop the way back from growing: the moves to shop and x add
        // one entry each.
        AnalyticsController.SendUIFlowEvent("x");
        Assert.Equal(2, AnalyticsController.PreviousUIFlowSourceCount);

        // Clearing comes first and x is stored after it, which leaves 1. In the opposite order the
        // count would be 0 and the step back to x would send nothing.
        AnalyticsController.SendUIFlowEvent(AnalyticsController.MainMenuTarget);
        Assert.Equal(("ui_flow", "target_ui=main_menu previous_target=x"), _events[^1]);
        Assert.Equal(1, AnalyticsController.PreviousUIFlowSourceCount);
        AnalyticsController.SendUIFlowEventPrevious();
        Assert.Equal("target_ui=x previous_target=main_menu", _events[^1].Pairs);
    }

    [Fact]
    public void Economy_gains_and_spends_are_sent_as_source_and_sink()
    {
        AnalyticsController.SendEconomySourceAnalytics("chest", "coins");
        AnalyticsController.SendEconomySinkAnalytics("upgrade", "gems");
        Assert.Equal([("economy_source", "source_id=chest currency_source=coins"), ("economy_sink", "sink_id=upgrade currency_sink=gems")], _events);
    }

    /// <summary>
    /// The enum name is lowercased in front of the value, so Car with 17 gives car_17.
    /// </summary>
    [Theory]
    [InlineData(LogicRewardType.Car, 17, "car_17")]
    [InlineData(LogicRewardType.Arena, 3, "arena_3")]
    [InlineData(LogicRewardType.Coins, 500, "coins,500")]
    public void Reward_texts_join_items_with_an_underscore_and_amounts_with_a_comma(LogicRewardType type, int value, string expected) =>
        Assert.Equal(expected, AnalyticsController.GetAnalyticsString(type, value));

    /// <summary>
    /// Supplies upgrade levels 1 to highest, all with the default rarity; a highest of 0 gives an
    /// empty library.
    /// </summary>
    sealed class LevelsConfig(int highest) : SharedGameConfig
    {
        public override GameConfigLibrary<LogicUpgradeLevel, LogicUpgradeLevelInfo> UpgradeData =>
            new(Enumerable.Range(1, highest).Select(level => new LogicUpgradeLevelInfo { Rarity = default, Level = level }));
    }

    /// <summary>
    /// Pairs of level and count are joined by an ampersand. Levels 1, 1, 3 and 0 give two cars at
    /// level 1, none at 2, one at 3 and none at 4; the level 0 car is not counted. With no
    /// configured level the text is empty although cars are owned.
    /// </summary>
    [Theory]
    [InlineData(4, "1,2&2,0&3,1&4,0")]
    [InlineData(0, "")]
    public void Cars_per_level_count_every_level_up_to_the_highest_configured(int highest, string expected)
    {
        GlobalOptions.Install();
        var player = new PlayerModel();
        int[] levels = [1, 1, 3, 0];
        for (int i = 0; i < levels.Length; i++)
            player.UnlockedCars[LogicCarId.FromContentNumber(i + 1)] = new LogicCar { Level = levels[i] };
        Assert.Equal(expected, AnalyticsController.GetTotalCarsPerLevelAnalytics(player, new LevelsConfig(highest)));
    }

    [Fact]
    public void An_event_text_names_each_values_type_and_the_players_consent_state()
    {
        // One value of each kind: the framework types appear by short name, the enum by its full
        // name, and null without a type.
        string text = AnalyticsController.EventText("loading_finished",
            [new("seconds", 2.5f), new("count", 3), new("ok", true), new("name", "x"), new("kind", LogicRewardType.Coins), new("none", null)]);
        Assert.Equal("<color=cyan> FIREBASE ANALYTIC EVENT V2</color>: loading_finished\nArguments: \n"
            + "seconds: 2.5 (Single)\ncount: 3 (Int32)\nok: True (Boolean)\nname: x (String)\n"
            + "kind: Coins (" + typeof(LogicRewardType).FullName + ")\nnone: null\n"
            + "USER PREF: consent_status: null\nUSER PREF: under_gdpr: False\n", text);
        // The prefix of the second count also matches the V2 fields, so the 105 include these 36.
        // Adding or removing a public id field means updating the numbers.
        Assert.Equal(36, typeof(AnalyticsController).GetFields().Count(f => f.Name.StartsWith("EventIDV2", StringComparison.Ordinal)));
        Assert.Equal(105, typeof(AnalyticsController).GetFields().Count(f => f.Name.StartsWith("EventID", StringComparison.Ordinal)));
    }

    [Fact]
    public void Error_events_are_logged_only_with_a_message_and_while_data_may_be_collected()
    {
        // A game of its own: the removal switch it sets is read back by no other test.
        Qv.Client.Composition.GameAssembly.ResetState();
        // The delegate is static, so it is kept here and put back in the finally block.
        Func<Qv.Engine.Storage.SettingsStore?> settings = DataCollectionSettings.Settings;
        DataCollectionSettings.Settings = () => null;
        try
        {
            using var log = new Content.LogCapture();
            // Only the middle call may reach the warning log: the first has an empty message and
            // the last follows the removal request.
            AnalyticsController.AnalyticsErrorEvent(AnalyticsController.ErrorSeverity.Error, "");
            AnalyticsController.AnalyticsErrorEvent(AnalyticsController.ErrorSeverity.Warning, "save failed");
            DataCollectionSettings.IsDataRemovalRequested = true;
            AnalyticsController.AnalyticsErrorEvent(AnalyticsController.ErrorSeverity.Error, "after removal");
            Assert.Equal(["New AnalyticsErrorEvent Warning, msg: save failed"], log.Warnings);
        }
        finally
        {
            // The flag is reset before the delegate is restored, so it is cleared under the same
            // null settings it was set under.
            DataCollectionSettings.IsDataRemovalRequested = false;
            DataCollectionSettings.Settings = settings;
        }
    }
}
