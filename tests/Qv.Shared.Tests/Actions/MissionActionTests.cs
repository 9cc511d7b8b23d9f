/*
 * Drives the mission actions through a player's mission life: a mission is offered as Unlockable,
 * opened to Uncompleted by a ticket or an advert skip, then recorded as Completed. Most tests put
 * the model into a starting status with SetMissionStatus, execute one action and compare the
 * result, the status and the ticket count. A second group gives the configuration its own
 * MissionScriptData and follows the items and tickets a win brings, including payment at session
 * start for older wins. The last tests read that mission data alone, both at once and on first
 * use, and expect the same answers and refusals from both ways.
 */
using System.Globalization;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Tests.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Actions;

/// <summary>The mission actions' rules: what each opens, records or refuses, and what it takes.</summary>
public sealed class MissionActionTests
{
    /// <summary>
    /// FromString can return null for a name it does not accept, hence the null-forgiving mark; the
    /// names used here are valid ones.
    /// </summary>
    static readonly LogicMissionId Stadium1 = LogicMissionId.FromString("mission1")!;
    static readonly LogicMissionId Stadium7 = LogicMissionId.FromString("mission7")!;

    /// <summary>
    /// Builds the id of a calendar mission relative to the player's clock, not the machine's. Whole
    /// days since 26 April 2016 UTC are added to SuperStarBase: at noon on 28 April 2016 the
    /// difference of 2.5 days is floored to 2, so an offset of -1 gives SuperStarBase + 1. The
    /// floor keeps the number the same for a whole UTC day.
    /// </summary>
    static LogicMissionId CalendarDay(PlayerModel player, int daysFromToday)
    {
        int today = (int)Math.Floor((player.CurrentTime.ToDateTime() - new DateTime(2016, 4, 26, 0, 0, 0, DateTimeKind.Utc)).TotalDays);
        return LogicMissionId.FromString("mission" + (PlayerCompleteMissionAction.SuperStarBase + today + daysFromToday).ToString(CultureInfo.InvariantCulture))!;
    }

    /// <summary>
    /// Puts a mission in the state where it may be opened but has not been paid for.
    /// </summary>
    static void Offer(PlayerModel p, LogicMissionId id) => p.Missions.SetMissionStatus(id, LogicMissionStatus.Unlockable);

    /// <summary>
    /// Each set-up runs on the test's own new player, and null leaves that player as created. The
    /// expected result is held as text and compared with the result's ToString. In the last case
    /// the mission is offered but the tickets are emptied, so the status must stay Unlockable: a
    /// failed payment may not open the mission.
    /// </summary>
    public static TheoryData<string, Action<PlayerModel>?, string, LogicMissionStatus, int> TicketCases => new()
    {
        // case, set-up, result, mission1's status after, tickets taken
        { "offered: opened for one ticket", p => Offer(p, Stadium1), "Success", LogicMissionStatus.Uncompleted, 1 },
        { "never offered", null, "Adhoc1", LogicMissionStatus.None, 0 },
        { "already open", p => p.Missions.SetMissionStatus(Stadium1, LogicMissionStatus.Uncompleted), "Adhoc1", LogicMissionStatus.Uncompleted, 0 },
        { "no ticket left", p => { Offer(p, Stadium1); p.Inventory.TakeMissionKeys(p, p.Inventory.NumMissionKeys, "test"); }, "NotEnoughMissionKeys", LogicMissionStatus.Unlockable, 0 },
    };

    [Theory]
    [MemberData(nameof(TicketCases))]
    public void A_ticket_opens_only_an_offered_mission_and_is_taken_with_it(string name, Action<PlayerModel>? setup, string expected, LogicMissionStatus after, int taken)
    {
        PlayerModel player = TestConfigs.NewPlayer();
        setup?.Invoke(player);
        // Counted after the set-up, because the last case takes all tickets away. There both the
        // count before and the count after are 0.
        int before = player.Inventory.NumMissionKeys;
        MetaActionResult result = new PlayerOpenMissionWithTicketAction(Stadium1).Execute(player, commit: true);
        Assert.True(expected == result.ToString(), $"{name}: {result}");
        Assert.Equal(after, player.Missions.GetMissionStatus(Stadium1));
        Assert.Equal(before - taken, player.Inventory.NumMissionKeys);
    }

    /// <summary>
    /// The set-up returns the mission id as well as preparing the player, since a calendar id can
    /// be worked out only from that player's current time. A completed mission counts as a success
    /// when won again, while an offered one is refused until it has been opened.
    /// </summary>
    public static TheoryData<string, Func<PlayerModel, LogicMissionId>, bool> CompletionCases => new()
    {
        { "an opened stadium mission", p => { p.Missions.SetMissionStatus(Stadium1, LogicMissionStatus.Uncompleted); return Stadium1; }, true },
        { "a completed one, won again", p => { p.Missions.SetMissionStatus(Stadium1, LogicMissionStatus.Completed); return Stadium1; }, true },
        { "an offered one not paid for", p => { Offer(p, Stadium1); return Stadium1; }, false },
        { "a stadium mission never offered", _ => Stadium7, false },
        { "today's calendar mission", p => CalendarDay(p, 0), true },
        { "yesterday's, within the grace", p => CalendarDay(p, -1), true },
        { "a week ago, not unlocked", p => CalendarDay(p, -7), false },
        { "next week", p => CalendarDay(p, 7), false },
        { "an event number", _ => LogicMissionId.FromString("mission" + (PlayerCompleteMissionAction.EventBase + 1).ToString(CultureInfo.InvariantCulture))!, false },
        { "not a mission number", _ => LogicMissionId.FromString("mission-12")!, false },
    };

    [Theory]
    [MemberData(nameof(CompletionCases))]
    public void Only_an_open_mission_or_a_playable_day_is_recorded_as_won(string name, Func<PlayerModel, LogicMissionId> setup, bool recorded)
    {
        PlayerModel player = TestConfigs.NewPlayer();
        LogicMissionId id = setup(player);
        // Read after the set-up, so a refusal is compared with the prepared status: an offered
        // mission must still be Unlockable, not reset to None.
        LogicMissionStatus before = player.Missions.GetMissionStatus(id);
        MetaActionResult result = new PlayerCompleteMissionAction(id).Execute(player, commit: true);
        Assert.True(recorded == result.IsSuccess, $"{name}: {result}");
        Assert.Equal(recorded ? LogicMissionStatus.Completed : before, player.Missions.GetMissionStatus(id));
    }

    [Fact]
    public void The_next_stadium_opens_only_after_progress_and_offers_its_first_mission_once()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        // One action object serves for both dry runs and the commit; only the player's state
        // changes between its three different answers.
        var open = new PlayerUnlockMissionPoolAction(LogicMissionPoolType.SummerStadium, Stadium7);
        Assert.Equal(ActionResult.Adhoc1, new PlayerUnlockMissionPoolAction(LogicMissionPoolType.ClassicStadium, null).Execute(player, commit: false));
        // No mission is completed yet, so the stadium is refused with Adhoc2. One completed
        // mission, set below, is enough to let it open.
        Assert.Equal(ActionResult.Adhoc2, open.Execute(player, commit: false));

        player.Missions.SetMissionStatus(Stadium1, LogicMissionStatus.Completed);
        Assert.Equal(ActionResult.Success, open.Execute(player, commit: true));
        Assert.True(player.Missions.IsMissionPoolUnlocked(LogicMissionPoolType.SummerStadium));
        Assert.Equal(LogicMissionStatus.Unlockable, player.Missions.GetMissionStatus(Stadium7));
        // Once unlocked, the pool answers Adhoc1, so its first mission cannot be offered a second
        // time.
        Assert.Equal(ActionResult.Adhoc1, open.Execute(player, commit: false));
    }

    [Fact]
    public void A_skip_needs_an_unpaid_advert_view_and_comes_once_a_day()
    {
        PlayerModel player = TestConfigs.NewPlayer();
        Offer(player, Stadium1);
        // No advert view has been recorded for this player, so the id "1" matches nothing and the
        // skip is refused with Adhoc3.
        Assert.Equal(ActionResult.Adhoc3, new PlayerSkipMissionAction(Stadium1, "1").Execute(player, commit: false));
        // RecordAdView returns the view's number, and the action takes it as text. The invariant
        // culture keeps that text the same on every machine.
        string view = player.InApps.RecordAdView(player, LogicAdType.RewardedAd).ToString(CultureInfo.InvariantCulture);

        Assert.Equal(ActionResult.Success, new PlayerSkipMissionAction(Stadium1, view).Execute(player, commit: true));
        // A skip stands in for the ticket, not for the win: the mission becomes open to play and
        // still has to be completed.
        Assert.Equal(LogicMissionStatus.Uncompleted, player.Missions.GetMissionStatus(Stadium1));
        Assert.Equal(player.CurrentTime + MetaDuration.FromDays(1), player.Missions.GetNextMissionSkipTime());

        // The same view pays nothing twice, and a fresh one waits for tomorrow.
        LogicMissionId next = LogicMissionId.FromString("mission2")!;
        Offer(player, next);
        Assert.Equal(ActionResult.Adhoc2, new PlayerSkipMissionAction(next, view).Execute(player, commit: false));
        string second = player.InApps.RecordAdView(player, LogicAdType.RewardedAd).ToString(CultureInfo.InvariantCulture);
        Assert.Equal(ActionResult.Adhoc2, new PlayerSkipMissionAction(next, second).Execute(player, commit: false));
        // Stadium1 is already open, so there is nothing to skip. The daily wait is running here
        // too, yet the answer is Adhoc1 and not Adhoc2, which shows that the mission's status is
        // judged before the wait.
        Assert.Equal(ActionResult.Adhoc1, new PlayerSkipMissionAction(Stadium1, second).Execute(player, commit: false));
    }

    // Mission 1 gives car 5, helmet 2, arena 3 and 2 tickets; mission 2 a car this configuration does not know.
    static PlayerModel PlayerWithMissionItems()
    {
        // The mission data is put into the configuration before the player is created from it. For
        // Car, Helmet and Level the value is a content number; for Keys it is an amount of
        // tickets.
        SharedGameConfig config = TestConfigs.Create();
        config.MissionData = new MissionScriptData("""
            { "itemRewards": {
                "mission1": [ { "type": "Car", "value": 5 }, { "type": "Helmet", "value": 2 }, { "type": "Level", "value": 3 }, { "type": "Keys", "value": 2 } ],
                "mission2": [ { "type": "Car", "value": 77 } ] } }
            """u8.ToArray());
        return TestConfigs.NewPlayer(config);
    }

    /// <summary>
    /// Gathers the three ownership checks into one tuple, so a single comparison shows whether all
    /// or none of mission 1's items were granted.
    /// </summary>
    static (bool Car, bool Helmet, bool Arena) Owned(PlayerModel p) =>
        (p.Inventory.IsCarUnlocked(TestConfigs.Car(5)), p.Inventory.IsHelmetUnlocked(LogicHelmetId.FromContentNumber(2)), p.Inventory.IsArenaUnlocked(LogicArenaId.FromContentNumber(3)));

    [Fact]
    public void A_won_mission_brings_its_configured_items_once_and_a_refused_win_brings_none()
    {
        PlayerModel player = PlayerWithMissionItems();
        Assert.Equal((false, false, false), Owned(player));

        // Offered but not opened: refused, nothing granted, and the dry run grants nothing either.
        Offer(player, Stadium1);
        Assert.False(new PlayerCompleteMissionAction(Stadium1).Execute(player, commit: true).IsSuccess);
        // Opening the mission by status alone takes no ticket, so the count read next is the base
        // for both the dry run and the later + 2.
        player.Missions.SetMissionStatus(Stadium1, LogicMissionStatus.Uncompleted);
        int tickets = player.Inventory.NumMissionKeys;
        Assert.True(new PlayerCompleteMissionAction(Stadium1).Execute(player, commit: false).IsSuccess);
        Assert.Equal((false, false, false), Owned(player));
        Assert.Equal(tickets, player.Inventory.NumMissionKeys);

        // The first win brings the items and the tickets; winning it again brings neither.
        Assert.True(new PlayerCompleteMissionAction(Stadium1).Execute(player, commit: true).IsSuccess);
        Assert.Equal((true, true, true), Owned(player));
        Assert.Equal(tickets + 2, player.Inventory.NumMissionKeys);
        // The unlocked cars are counted after the first win. The replay must leave this number as
        // it is, and so must mission 2, whose car 77 has no row.
        int cars = player.Inventory.UnlockedCars.Count;
        Assert.True(new PlayerCompleteMissionAction(Stadium1).Execute(player, commit: true).IsSuccess);
        Assert.Equal(cars, player.Inventory.UnlockedCars.Count);
        Assert.Equal(tickets + 2, player.Inventory.NumMissionKeys);

        // An item the configuration has no row for is skipped, the win still recorded.
        LogicMissionId second = LogicMissionId.FromString("mission2")!;
        player.Missions.SetMissionStatus(second, LogicMissionStatus.Uncompleted);
        Assert.True(new PlayerCompleteMissionAction(second).Execute(player, commit: true).IsSuccess);
        Assert.Equal(cars, player.Inventory.UnlockedCars.Count);
        Assert.Equal(LogicMissionStatus.Completed, player.Missions.GetMissionStatus(second));
    }

    // A save from before won missions paid their tickets has mission 1 won and neither the ticket record
    // nor the settled mark (a stored model without them reads back to the sub-model's defaults). The server's
    // session start pays it once; the record survives storage, so later sessions and wins pay nothing.
    [Fact]
    public void A_mission_won_before_tickets_were_paid_gets_them_once_at_the_next_session()
    {
        PlayerModel player = PlayerWithMissionItems();
        // A newly constructed sub-model has only default values, which is how the older save
        // described above reads back. The win is then written as a bare status, without the action
        // that would have paid for it.
        player.Missions = new PlayerMissionModel();
        player.Missions.SetMissionStatus(Stadium1, LogicMissionStatus.Completed);
        // Offered and open missions promise nothing yet.
        player.Missions.SetMissionStatus(Stadium7, LogicMissionStatus.Uncompleted);
        int tickets = player.Inventory.NumMissionKeys;

        // Session start looks for completed missions whose tickets are not recorded as paid:
        // mission 1 brings its 2 tickets, while mission 7 is only open and brings none.
        player.OnSessionStarted(player.CurrentTime);
        Assert.Equal(tickets + 2, player.Inventory.NumMissionKeys);
        Assert.True(player.Missions.AreTicketsPaid(Stadium1));
        Assert.False(player.Missions.AreTicketsPaid(Stadium7));

        // The sub-model goes through real serialization, so a payment record that was not stored
        // would be lost here and the next session start would pay 2 tickets again.
        byte[] stored = MetaSerialization.SerializeObject(player.Missions);
        player.Missions = MetaSerialization.DeserializeObject<PlayerMissionModel>(stored);
        player.OnSessionStarted(player.CurrentTime);
        Assert.True(new PlayerCompleteMissionAction(Stadium1).Execute(player, commit: true).IsSuccess);
        Assert.Equal(tickets + 2, player.Inventory.NumMissionKeys);

        // A fresh model's first session pays nothing; its first win pays once, and a replayed win nothing.
        PlayerModel fresh = PlayerWithMissionItems();
        int start = fresh.Inventory.NumMissionKeys;
        fresh.OnSessionStarted(fresh.CurrentTime);
        Assert.Equal(start, fresh.Inventory.NumMissionKeys);
        fresh.Missions.SetMissionStatus(Stadium1, LogicMissionStatus.Uncompleted);
        Assert.True(new PlayerCompleteMissionAction(Stadium1).Execute(fresh, commit: true).IsSuccess);
        Assert.True(new PlayerCompleteMissionAction(Stadium1).Execute(fresh, commit: true).IsSuccess);
        fresh.OnSessionStarted(fresh.CurrentTime);
        Assert.Equal(start + 2, fresh.Inventory.NumMissionKeys);
    }

    [Fact]
    public void A_client_cannot_unlock_a_mission_item_itself()
    {
        PlayerModel player = PlayerWithMissionItems();
        player.Missions.SetMissionStatus(Stadium1, LogicMissionStatus.Completed);
        // The mission is already won, so even a player who has earned the car may not send the
        // unlock directly. Admit only decides whether an action may run; nothing is executed here.
        // Completing the mission is the route open to a client.
        Assert.False(ActionTable.Admit(new LogicUnlockCarDebugAction(TestConfigs.Car(5)), player, asDeveloper: false).Allowed);
        Assert.True(ActionTable.Admit(new PlayerCompleteMissionAction(Stadium1), player, asDeveloper: false).Allowed);
    }

    /// <summary>
    /// Each text breaks one rule, so a failing case names the rule that was lost. The values must
    /// be at least 1 for content numbers and for tickets alike, and a repeated mission is refused
    /// even when both of its lists are empty.
    /// </summary>
    public static TheoryData<string, string> BrokenMissionData => new()
    {
        { "not JSON", "{" },
        { "not an object", "[]" },
        { "missions not an object", """{ "itemRewards": [] }""" },
        { "items not a list", """{ "itemRewards": { "mission1": { "type": "Car", "value": 5 } } }""" },
        { "unknown kind", """{ "itemRewards": { "mission1": [ { "type": "Coins", "value": 5 } ] } }""" },
        { "no content number", """{ "itemRewards": { "mission1": [ { "type": "Car" } ] } }""" },
        { "content number 0", """{ "itemRewards": { "mission1": [ { "type": "Car", "value": 0 } ] } }""" },
        { "no tickets", """{ "itemRewards": { "mission1": [ { "type": "Keys", "value": 0 } ] } }""" },
        { "a mission twice", """{ "itemRewards": { "mission1": [], "mission1": [] } }""" },
    };

    [Theory]
    [MemberData(nameof(BrokenMissionData))]
    public void Malformed_mission_data_is_refused_when_read(string name, string json)
    {
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(json);
        // Wrapped in Assert.True so that the case name appears on failure. The type test is also
        // false when nothing is thrown, so silently accepted data fails too.
        Assert.True(Record.Exception(() => new MissionScriptData(bytes)) is InvalidDataException, name);
        // Out of an archive the items are read at their first use, and refused there just the same.
        MissionScriptData later = MissionScriptData.ReadOnFirstUse(bytes);
        // Creating the object above must not throw; the error belongs to the first read. The same
        // object is then asked a second time by another member, so one failed read must not leave
        // it looking merely empty. ToList forces the enumeration in case the missions are produced
        // lazily.
        Assert.True(Record.Exception(() => later.ItemRewardsOf("mission1")) is InvalidDataException, name);
        Assert.True(Record.Exception(() => later.MissionsWithItems.ToList()) is InvalidDataException, name);
    }

    [Fact]
    public async Task Mission_data_read_at_first_use_gives_what_it_gives_read_at_once()
    {
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes("""
            { "itemRewards": { "mission1": [ { "type": "Car", "value": 5 }, { "type": "Keys", "value": 3 } ], "mission2": [ { "type": "Helmet", "value": 40 } ] } }
            """);
        var now = new MissionScriptData(bytes);
        // Made from the same bytes as the one read at once, so any difference in the answers comes
        // from the time of reading.
        MissionScriptData later = MissionScriptData.ReadOnFirstUse(bytes);
        // Threads of the server may be the first readers together.
        IReadOnlyList<LogicMissionItemReward>[] read = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => later.ItemRewardsOf("mission1"))));
        foreach (IReadOnlyList<LogicMissionItemReward> items in read)
            Assert.Equal(now.ItemRewardsOf("mission1"), items);
        // Compared with written-out values as well, since two readers making the same mistake
        // would still agree with each other.
        Assert.Equal([new LogicMissionItemReward(LogicMissionItemKind.Car, 5), new LogicMissionItemReward(LogicMissionItemKind.Keys, 3)], later.ItemRewardsOf("mission1"));
        // Both sides are sorted because the order in which missions are listed is not part of what
        // is promised.
        Assert.Equal(now.MissionsWithItems.Order(), later.MissionsWithItems.Order());
        // A mission the data does not mention gives an empty list and not an exception or null.
        Assert.Empty(later.ItemRewardsOf("mission9"));
    }

    /// <summary>
    /// Leaving itemRewards out, or giving it no missions, is valid and means no items. That differs
    /// from an itemRewards of the wrong type, which the test of malformed data expects to be
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("""{ "itemRewards": {} }""")]
    public void Mission_data_without_items_gives_nothing(string json)
    {
        Assert.Empty(new MissionScriptData(System.Text.Encoding.UTF8.GetBytes(json)).ItemRewardsOf("mission1"));
    }
}
