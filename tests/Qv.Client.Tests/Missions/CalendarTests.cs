/*
 * Covers the mission calendar from its data to its page. CalendarManager is built from a list of
 * month layouts and a clock function, and answers a date with the layout's mission or, failing
 * that, a generated one. The page tests start a whole game in a temporary folder, put their own
 * calendar factory into MissionManager and then build a CalendarMenu, whose slots, chests, card
 * and paging they read back. Player progress is made with game actions or debug actions and shows
 * once the calendar is built or refreshed.
 */
using System.Globalization;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Content;
using Qv.Client.Screens.Calendar;
using Qv.Client.Screens.Missions;
using Qv.Client.Tests.App;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Missions;

/// <summary>
/// Each test runs on its own instance and so with its own save folder; progress made in one test
/// cannot reach another.
/// </summary>
public sealed class CalendarTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-calendar-").FullName;

    /// <summary>
    /// The delete is recursive because a started game leaves files in the folder. The worlds are
    /// declared with using, so they are closed before this runs.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The smallest mission that works: win one game, and get coins by rarity, so the reward's own
    /// amount can stay 0.
    /// </summary>
    static MissionTemplate Template(string name, Rarity rarity = Rarity.Common) => new()
    {
        missionName = name,
        rarity = rarity,
        endConditions = [new EndCondition(true, EndConditionType.WinGames, 1)],
        rewards = [new Reward(RewardType.CoinsByRarity, 0)],
    };

    /// <summary>A month's layout with missions on the given days and the given chests.</summary>
    static MissionLayout Layout(int year, int month, int[] days, int[]? chests = null, string tag = "")
    {
        // Days count from 1 and the array from 0, so day 5 sits at index 4 and days not listed
        // stay null. A day outside the month throws here.
        var missions = new MissionTemplate?[DateTime.DaysInMonth(year, month)];
        foreach (int day in days)
            missions[day - 1] = Template(tag + "day" + day.ToString(CultureInfo.InvariantCulture));
        chests ??= [];
        // Each number in chests is the count of won days that opens a chest, and each gets a
        // mission at the same index: [2, 4] gives chest0 at two wins and chest1 at four. The tag
        // marks names when two layouts cover the same month.
        return new MissionLayout
        {
            _year = year,
            _month = month,
            _missions = missions,
            UnlockAmountForChests = chests,
            ChestMissions = [.. chests.Select((_, i) => (MissionTemplate?)new MissionTemplate { _missionID = 91000 + i, missionName = tag + "chest" + i.ToString(CultureInfo.InvariantCulture) })],
        };
    }

    // A label's drawn text, centred in its box.
    static Qv.Engine.Rendering.Rect TextRect(UIText label)
    {
        // Half the spare room goes on each side: text 40 wide in a box 100 wide at X 10 starts at
        // 40. If the text is larger than its box, the result sticks out evenly on both sides.
        Qv.Engine.Rendering.Rect box = label.Object.GetComponent<RectLayout>()!.Rect;
        System.Numerics.Vector2 size = label.PreferredSize;
        return new Qv.Engine.Rendering.Rect(box.X + (box.Width - size.X) / 2f, box.Y + (box.Height - size.Y) / 2f, size.X, size.Y);
    }

    /// <summary>
    /// The id depends on the calendar type as well as the date, so the same day has one id in the
    /// daily calendar and another in the event calendar.
    /// </summary>
    static LogicMissionId DayId(DateTime day, CalendarType type = CalendarType.SuperStar) => MissionManager.GetMissionIDFromDate(day, type);

    [Fact]
    public void The_manager_loads_this_month_and_the_last_and_answers_every_day()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        // The clock is fixed at 3 January 2021, which makes December 2020 the last month and
        // November too old to load.
        DateTime today = new(2021, 1, 3);
        MissionLayout[] layouts =
        [
            Layout(2021, 1, [5], [2, 4]),
            Layout(2020, 12, [31], [1]),
            Layout(2020, 11, [10], [1]),
            // The month again: its chests and days are logged and the first ones stay.
            Layout(2021, 1, [5, 6], [9], "again-"),
        ];
        var calendar = new CalendarManager(CalendarType.SuperStar, layouts, () => today);

        // January has two chests, so the repeated layout's single chest was dropped, and November
        // counts 0 although a layout with a chest was passed in.
        Assert.Equal((2, 1, 0), (calendar.GetChestAmountInMonth(new YearMonth(2021, 1)), calendar.GetChestAmountInMonth(new YearMonth(2020, 12)), calendar.GetChestAmountInMonth(new YearMonth(2020, 11))));
        Assert.Equal([2, 4], calendar.GetUnlockAmountsForChests(new YearMonth(2021, 1))!);
        Assert.Null(calendar.GetChestMissions(new YearMonth(2020, 11)));
        Assert.Equal("chest1", calendar.GetChestMissions(new YearMonth(2021, 1))![1]!.MissionName);

        // A layout day: the same record every time, numbered by its date.
        RuntimeMission fifth = calendar.GetCalendarMissionByDate(new DateTime(2021, 1, 5))!;
        // Asking at 13:00 gives the same object as at midnight: the time of day plays no part in
        // the lookup.
        Assert.Same(fifth, calendar.GetCalendarMissionByDate(new DateTime(2021, 1, 5, 13, 0, 0)));
        Assert.Equal(("day5", false, true), (fifth.MissionName, fifth.IsGeneratedMission, fifth.IsSuperstarMission));
        // The number is the date's offset plus 10000 for this calendar; the event calendar adds
        // 50000 instead, which keeps the two apart.
        Assert.Equal(MissionManager.MissionOffsetForDate(fifth.Date) + 10000, fifth.MissionID);
        Assert.Equal("day31", calendar.GetCalendarMissionByDate(new DateTime(2020, 12, 31))!.MissionName);

        // The repeated layout's date not taken yet is filed; an empty day and a month not loaded are the generator's roll, new each time and alike.
        Assert.Equal("again-day6", calendar.GetCalendarMissionByDate(new DateTime(2021, 1, 6))!.MissionName);
        // Two ways to end up with a roll: 7 January is in a loaded month but has no mission, and
        // 10 November has one in a layout that was not loaded.
        foreach (DateTime day in new[] { new DateTime(2021, 1, 7), new DateTime(2020, 11, 10) })
        {
            RuntimeMission rolled = calendar.GetCalendarMissionByDate(day)!;
            RuntimeMission again = calendar.GetCalendarMissionByDate(day)!;
            Assert.True(rolled.IsGeneratedMission);
            // Rolls are made anew on each call, so nobody may rely on object identity; the name
            // and number still agree because they follow from the date.
            Assert.NotSame(rolled, again);
            Assert.Equal((rolled.MissionName, rolled.MissionID), (again.MissionName, again.MissionID));
            Assert.Equal(MissionManager.MissionOffsetForDate(day) + 10000, rolled.MissionID);
        }

        // A development build loads every layout; the event calendar numbers its days from 50,000.
        var everything = new CalendarManager(CalendarType.Event, layouts, () => today, () => true);
        // The last argument answers true and lifts the two-month limit, so November's authored day
        // is found with the clock still in January.
        RuntimeMission november = everything.GetCalendarMissionByDate(new DateTime(2020, 11, 10))!;
        Assert.Equal(("day10", MissionManager.MissionOffsetForDate(november.Date) + 50000), (november.MissionName, november.MissionID));
        Assert.True(everything.HasLayoutMission(new DateTime(2020, 11, 10)));
        Assert.False(everything.HasLayoutMission(new DateTime(2020, 11, 11)));
    }

    [Fact]
    public void A_mission_barred_in_the_players_region_gives_way_to_the_generators_roll()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        MissionLayout layout = Layout(2021, 1, [5]);
        // Index 4 is the fifth day, and the list names the countries where the mission is barred.
        layout._missions[4]!._restrictions = [CountryCodes.FI];
        var calendar = new CalendarManager(CalendarType.SuperStar, [layout], () => new DateTime(2021, 1, 3));
        // The same manager is asked before and after the region changes, so the bar is applied on
        // each query and not when the layouts are loaded.
        game.Data.SetPlayerRegion(CountryCodes.SE);
        Assert.False(calendar.GetCalendarMissionByDate(new DateTime(2021, 1, 5))!.IsGeneratedMission);
        game.Data.SetPlayerRegion(CountryCodes.FI);
        Assert.True(calendar.GetCalendarMissionByDate(new DateTime(2021, 1, 5))!.IsGeneratedMission);
        // HasLayoutMission obeys the bar too: a barred day counts as having no layout mission.
        Assert.False(calendar.HasLayoutMission(new DateTime(2021, 1, 5)));
    }

    // The calendar lobby built into the test world, with this month's layout in place of the shipped one.
    static CalendarMenu OpenCalendar(StartupWorld game, MissionLayout month, MissionLayout? events = null)
    {
        // Today is read once and captured, so each manager the factory makes sees the same date.
        DateTime today = GameManager.Require().GetServerOrDeviceTime();
        // The factory goes in before the menu is built, so that the menu's calendars come from
        // these layouts. Without an events layout the event calendar gets an empty list.
        MissionManager.Require().SetCalendarFactory(type => new CalendarManager(type,
            type == CalendarType.Event ? (events is null ? [] : [events]) : [month], () => today));
        SceneObject root = game.Host.World.CreateObject("Calendar");
        root.AddComponent<RectLayout>().Stretch();
        CalendarMenu menu = root.AddComponent<CalendarMenu>();
        menu.Initialize();
        // False selects the daily calendar; the frame after it lets the new page run before a test
        // reads it.
        menu.ShowEventCalendar(false);
        game.Host.StepFrame();
        return menu;
    }

    /// <summary>
    /// Tries one date inside the event months and three outside them, before and after.
    /// </summary>
    [Fact]
    public void The_bubble_over_the_event_button_tells_of_event_battles_only_inside_the_shipped_event_months()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        DateTime now = GameManager.Require().GetServerOrDeviceTime();
        CalendarMenu menu = OpenCalendar(game, Layout(now.Year, now.Month, [now.Day]));
        CalendarEventBubble bubble = menu.Object.GetComponentInChildren<CalendarEventBubble>(includeInactive: true)!;
        UIText text = bubble.Object.GetComponent<UIText>()!;
        var texts = Qv.Client.Localization.LocalizationManager.Require();
        foreach ((DateTime today, string key) in new[]
        {
            (new DateTime(2027, 6, 15), "calendar_event_match"),
            (new DateTime(2026, 11, 1, 0, 0, 0), "event_calendar"),
            (new DateTime(2026, 10, 20), "event_calendar"),
            (new DateTime(2028, 1, 2), "event_calendar"),
        })
        {
            GameManager.Require().Today = today;
            // Switching the bubble off and on makes it choose its text again after Today has
            // changed.
            bubble.Object.SetActive(false);
            bubble.Object.SetActive(true);
            Assert.Equal(texts.GetString(key), text.Text);
        }
        // If both keys had the same wording, the loop above would pass whatever the bubble chose.
        Assert.NotEqual(texts.GetString("event_calendar"), texts.GetString("calendar_event_match"));
    }

    /// <summary>
    /// Follows one page from the saved progress to its cells: three days are given different
    /// states, then the cells, the chests and the day card are checked.
    /// </summary>
    [Fact]
    public void A_month_of_31_days_fills_42_cells_with_its_days_then_three_chests_after_slot_37()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        DateTime now = GameManager.Require().GetServerOrDeviceTime();
        DateTime today = now.Date;
        // The cell numbers below hold for a month of 31 days, so the test first makes sure the
        // game's clock is in one.
        Assert.Equal(31, DateTime.DaysInMonth(today.Year, today.Month));
        LogicMissionId yesterday = DayId(today.AddDays(-1)), twoDaysAgo = DayId(today.AddDays(-2));
        // Today is won through the ordinary action, the day before yesterday is unlocked by a
        // debug action, and yesterday is left alone to show the locked state.
        game.Users.ExecuteAction(new PlayerCompleteMissionAction(DayId(today)));
        DeveloperSetup.Run(game.Host, new LogicUnlockDailyMissionDebugAction(twoDaysAgo));
        CalendarMenu menu = OpenCalendar(game, Layout(today.Year, today.Month, [today.Day], [3, 5, 7]));
        CalendarController calendar = menu.dailyCalendar!;
        IReadOnlyList<QVCalendarSlot> slots = calendar.Slots;

        // The page has six weeks of seven cells, whatever the length of the month.
        Assert.Equal(42, slots.Count);
        // Opening the calendar also marks its guide item as seen in the player's tutorial.
        Assert.True(game.Users.PlayerModel!.Tutorial.HasSeenGuideItem(SuperstarStadiumMenu.GuideItemId));
        for (int i = 0; i < 42; i++)
        {
            int cell = i + 1;
            DailyMissionStatus status = slots[i].DailyMissionStatus;
            // Cells 1 to 31 are days and 38 to 40 hold the three chests; 32 to 37 and 41 to 42
            // stay empty.
            if (cell <= 31)
                Assert.True(status is not (DailyMissionStatus.None or DailyMissionStatus.Chest), $"cell {cell}: {status}");
            else
                Assert.True((cell is >= 38 and <= 40 ? DailyMissionStatus.Chest : DailyMissionStatus.None) == status, $"cell {cell}: {status}");
        }
        // Index 37 is cell 38, the first chest, and index 40 is cell 41, the first cell after the
        // last one.
        Assert.NotNull(slots[37].Object.GetComponentInChildren<CalendarSlotChest>());
        Assert.Null(slots[40].Object.GetComponentInChildren<CalendarSlotChest>());

        // Today won, yesterday behind its advert, the day before opened, tomorrow closed; today is selected.
        QVCalendarSlot Slot(DateTime day) => slots[day.Day - 1];
        // Slot goes by the day of the month alone, so the dates passed to it must lie in the month
        // on the page.
        Assert.Equal(DailyMissionStatus.Completed, Slot(today).DailyMissionStatus);
        Assert.Equal(DailyMissionStatus.Locked, Slot(today.AddDays(-1)).DailyMissionStatus);
        Assert.Equal(DailyMissionStatus.Open, Slot(today.AddDays(-2)).DailyMissionStatus);
        Assert.Equal(DailyMissionStatus.Disabled, Slot(today.AddDays(1)).DailyMissionStatus);
        Assert.False(Slot(today.AddDays(1)).GetComponent<Button>()!.Interactable);
        Assert.Same(Slot(today), calendar.SelectedQVSlot);
        // The locked look has to agree with the player's model, where yesterday is not unlocked.
        Assert.False(game.Users.PlayerModel!.Missions.IsDailyMissionUnlocked(yesterday));

        // A won day still opens its card, with the day's own mission.
        Slot(today).OnQVCalendarSlotOnClick();
        // The card holds the very object MissionManager gives for the day, which is possible
        // because a layout day is one shared record.
        Assert.Same(MissionManager.Require().GetDailyMission(today, CalendarType.SuperStar), calendar.dailyMissionCard!.Mission);
        Assert.Equal("day" + today.Day.ToString(CultureInfo.InvariantCulture), calendar.dailyMissionCard.Mission!.MissionName);
        Assert.Equal(today, GameManager.Require().SelectedDailyMission);
    }

    /// <summary>
    /// Loads each layout on the game's calendar list, so the tests using it follow the shipped
    /// content and fail if a listed layout is missing.
    /// </summary>
    static MissionLayout[] ShippedCalendars(StartupWorld game)
    {
        var assets = game.Host.World.GetSystem<Qv.Engine.Assets.AssetStore>();
        return [.. MissionLayoutList.Load(assets).calendars.Select(path => MissionLayout.Load(assets, path)!)];
    }

    // A day once played from its card stays open, so after midnight it is not behind an advert; the event
    // card opens nothing by itself (its days are bought).
    [Fact]
    public void Playing_a_day_from_its_card_keeps_the_day_open_for_good()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        // The match scene's name is registered with a builder that makes a single object, so
        // PlayMission can go there without a real match.
        game.Host.World.SceneRegistry.Register(Qv.Client.Match.GameScene.Name, scene => scene.CreateObject("Match stand-in"));
        DateTime today = GameManager.Require().GetServerOrDeviceTime().Date;
        CalendarMenu menu = OpenCalendar(game, Layout(today.Year, today.Month, [today.Day]));
        CalendarController calendar = menu.dailyCalendar!;
        LogicMissionId id = DayId(today);
        // The day starts out not unlocked, so the true at the end can only come from playing it.
        Assert.False(game.Users.PlayerModel!.Missions.IsDailyMissionUnlocked(id));

        // The event card's play (a bought day) opens no day by itself.
        menu.ShowEventCalendar(true);
        DailyMissionCard events = menu.eventCalendar!.dailyMissionCard!;
        Assert.Equal(CalendarType.Event, events.type);
        RuntimeMission eventDay = MissionManager.Require().GetDailyMission(today, CalendarType.Event)!;
        events.OpenDailyMissionCard(eventDay);
        events.PlayMission();
        Assert.False(game.Users.PlayerModel!.Missions.IsDailyMissionUnlocked(eventDay.BackendCompliantId));
        // After the event card's play the calendar is built again, and calendar is pointed at the
        // new menu so that the rest works on its slots.
        menu = OpenCalendar(game, Layout(today.Year, today.Month, [today.Day]));
        calendar = menu.dailyCalendar!;

        calendar.Slots[today.Day - 1].OnQVCalendarSlotOnClick();
        DailyMissionCard card = calendar.dailyMissionCard!;
        Assert.Equal(id, card.Mission!.BackendCompliantId);
        // The card's prize once read as a bare number: it names its coins.
        game.StepUntil(() => card.prize!.Text.Length > 0, "the card's prize");
        // The expected prize repeats the card's sum, the mission's coins times the game's reward
        // multiplier, followed by the word for coins.
        int coins = MissionManager.Require().CoinRewardAmount(card.Mission) * GameManager.Require().GetRewardMultiplier();
        Assert.Equal($"{coins.ToString(CultureInfo.InvariantCulture)} {Qv.Client.UI.UIBuild.Text("coins")}", card.prize!.Text);
        card.PlayMission();

        Assert.True(game.Users.PlayerModel!.Missions.IsDailyMissionUnlocked(id));
        // Playing hands the card's own mission object to MissionManager and marks the match as a
        // calendar one.
        Assert.Same(card.Mission, MissionManager.Require().Mission);
        Assert.Equal(GameManager.MissionType.Calendar, GameManager.Require().currentMissionType);

    }

    // The event calendar sells only its own days: each month from December 2026 to December 2027 has some,
    // seen from any day of that month (only this month's and last month's layouts load).
    [Fact]
    public void Every_month_through_2027_has_event_days_of_its_own()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        var assets = game.Host.World.GetSystem<Qv.Engine.Assets.AssetStore>();
        MissionLayout[] shipped = [.. MissionLayoutList.Load(assets).events.Select(path => MissionLayout.Load(assets, path)!)];
        var empty = new List<string>();
        // Thirteen months are walked, from December 2026 up to December 2027; the loop ends when
        // the year turns 2028.
        for (var month = new DateTime(2026, 12, 1); month.Year <= 2027; month = month.AddMonths(1))
        {
            // The first and last day of the month are tried as today, 1 and 28 February for
            // instance, so the layout must be loaded at both ends.
            foreach (DateTime today in new[] { month, month.AddMonths(1).AddDays(-1) })
            {
                var events = new CalendarManager(CalendarType.Event, shipped, () => today);
                // Asking for a date always gives a mission here, so only those that were not
                // generated count as the month's own.
                int days = Enumerable.Range(1, DateTime.DaysInMonth(month.Year, month.Month))
                    .Count(day => events.GetCalendarMissionByDate(new DateTime(month.Year, month.Month, day)) is { IsGeneratedMission: false });
                if (days == 0)
                    empty.Add(today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            }
        }
        // Failing dates are collected and compared at the end, so one run names each month that
        // lacks event days.
        Assert.Empty(empty);
    }

    // Every month of 2027 ships its layout: authored days among rolled ones, and two chests with missions.
    [Theory]
    [InlineData(2027, 2)]
    [InlineData(2027, 7)]
    [InlineData(2027, 12)]
    public void A_shipped_month_of_the_coming_year_has_its_days_and_two_chests(int year, int month)
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        MissionLayout[] shipped = ShippedCalendars(game);
        // The tenth serves as today, which puts the tested month among the two the manager loads.
        var today = new DateTime(year, month, 10);
        var calendar = new CalendarManager(CalendarType.SuperStar, shipped, () => today);

        Assert.Equal(2, calendar.GetChestAmountInMonth(YearMonth.Of(today)));
        Assert.All(calendar.GetChestMissions(YearMonth.Of(today))!, Assert.NotNull);
        Assert.Equal([3, 6], calendar.GetUnlockAmountsForChests(YearMonth.Of(today))!);
        // The first is an authored day and the second a rolled one, so the month is a mix and not
        // filled throughout.
        Assert.False(calendar.GetCalendarMissionByDate(new DateTime(year, month, 1))!.IsGeneratedMission);
        Assert.True(calendar.GetCalendarMissionByDate(new DateTime(year, month, 2))!.IsGeneratedMission);
    }

    // The shipped layouts run out after December 2027: a later month is the generator's, a mission every
    // day (29 in a leap February), alike on every query, and no chests; the month before keeps its own.
    [Theory]
    [InlineData(2028, 1, 31, 2)]
    [InlineData(2028, 2, 29, 0)]
    [InlineData(2028, 3, 31, 0)]
    public void A_month_after_the_shipped_layouts_rolls_every_day_and_has_no_chests(int year, int month, int days, int chestsBefore)
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        MissionLayout[] shipped = ShippedCalendars(game);
        var today = new DateTime(year, month, 10);
        var calendar = new CalendarManager(CalendarType.SuperStar, shipped, () => today);
        // The month before is still loaded: for January 2028 it is December 2027 with its two
        // chests, while for February and March it is past the layouts as well and has none.
        YearMonth previous = YearMonth.Of(today.AddMonths(-1));

        Assert.Equal(0, calendar.GetChestAmountInMonth(YearMonth.Of(today)));
        Assert.Null(calendar.GetChestMissions(YearMonth.Of(today)));
        Assert.Equal(chestsBefore, calendar.GetChestAmountInMonth(previous));
        Assert.Equal(days, DateTime.DaysInMonth(year, month));
        // Collects the mission numbers, so that a number used for two days would leave the set
        // smaller than the month.
        var numbers = new HashSet<int>();
        for (int day = 1; day <= days; day++)
        {
            var date = new DateTime(year, month, day);
            RuntimeMission rolled = calendar.GetCalendarMissionByDate(date)!;
            RuntimeMission again = calendar.GetCalendarMissionByDate(date)!;
            Assert.True(rolled.IsGeneratedMission, date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            // Two separate queries must agree on name, mode and rarity, which shows that the roll
            // hangs on the date and not on running random state.
            Assert.Equal((rolled.MissionName, rolled.GameMode, rolled.Rarity), (again.MissionName, again.GameMode, again.Rarity));
            Assert.Equal(MissionManager.MissionOffsetForDate(date) + 10000, rolled.MissionID);
            // A rolled day pays coins by its rarity and gives no car, arena or helmet to grant.
            Assert.DoesNotContain(rolled.Rewards ?? [], reward => reward.IsInventoryItem());
            numbers.Add(rolled.MissionID);
        }
        Assert.Equal(days, numbers.Count);
        // The highest number of the month is directly followed by that of the next month's first
        // day, so the numbering runs on without gap or overlap, from 29 February to 1 March too.
        Assert.Equal(numbers.Max() + 1, MissionManager.MissionOffsetForDate(new DateTime(year, month, 1).AddMonths(1)) + 10000);

        // The page of that month: its days, then empty cells, no chest.
        MissionManager.Require().SetCalendarFactory(type => new CalendarManager(type, type == CalendarType.Event ? [] : shipped, () => today));
        // The page is steered to the month through SelectedDailyMission. OpenCalendar is not used,
        // since it would take the game's present date.
        GameManager.Require().SelectedDailyMission = today;
        SceneObject root = game.Host.World.CreateObject("Calendar");
        root.AddComponent<RectLayout>().Stretch();
        CalendarMenu menu = root.AddComponent<CalendarMenu>();
        menu.Initialize();
        menu.dailyCalendar!.InitCalendar();
        game.Host.StepFrame();
        IReadOnlyList<QVCalendarSlot> slots = menu.dailyCalendar.Slots;
        Assert.Equal(42, slots.Count);
        // Holds in both directions: with 29 days, indexes 0 to 28 must have a status and 29 to 41
        // must have none.
        for (int i = 0; i < 42; i++)
            Assert.Equal(i < days, slots[i].DailyMissionStatus != DailyMissionStatus.None);
        Assert.DoesNotContain(slots, slot => slot.DailyMissionStatus == DailyMissionStatus.Chest);
        Assert.Equal(days, slots[days - 1].dayNumber);
    }

    /// <summary>
    /// Walks the chests from three won days to seven, and then wins the first chest's own mission.
    /// </summary>
    [Fact]
    public void A_chest_opens_at_its_threshold_of_won_days_and_shows_how_far_it_is()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        DateTime today = GameManager.Require().GetServerOrDeviceTime().Date;
        // Today and two earlier days make three wins for the daily calendar; the event win is
        // there to prove that it is not counted.
        game.Users.ExecuteAction(new PlayerCompleteMissionAction(DayId(today)));
        // Won days of the event calendar count for its own chests only.
        DeveloperSetup.Run(game.Host, new LogicSetMissionStatusDebugAction(DayId(today.AddDays(-5)), LogicMissionStatus.Completed),
            new LogicSetMissionStatusDebugAction(DayId(today.AddDays(-6)), LogicMissionStatus.Completed),
            new LogicSetMissionStatusDebugAction(DayId(today.AddDays(-7), CalendarType.Event), LogicMissionStatus.Completed));
        CalendarMenu menu = OpenCalendar(game, Layout(today.Year, today.Month, [today.Day], [3, 5, 7]));
        CalendarController calendar = menu.dailyCalendar!;
        game.Host.StepFrame();

        // Takes the chests at indexes 37 to 39. It is a function because a refresh may put new
        // chest objects there, so they are fetched again afterwards.
        CalendarSlotChest[] Chests() => [.. calendar.Slots.Skip(37).Take(3).Select(s => s.Object.GetComponentInChildren<CalendarSlotChest>()!)];
        CalendarSlotChest[] chests = Chests();
        Assert.Equal((true, false, false), (chests[0].Unlocked, chests[1].Unlocked, chests[2].Unlocked));
        Assert.Equal(3, chests[1].MissionsAlreadyCompleted);
        // The same three wins are set against each chest's own threshold of 3, 5 and 7.
        Assert.Equal(("3/3", "3/5", "3/7"), (chests[0].CurrentlyUnlockedText!.Text, chests[1].CurrentlyUnlockedText!.Text, chests[2].CurrentlyUnlockedText!.Text));
        // The five-day chest has three wins and so asks for 2 more.
        Assert.Contains("2", chests[1].UnlockMoreMissionsText!.Text, StringComparison.Ordinal);
        // The count once lay on the chest's lower border: it stands below the chest, locked or open.
        // The bare menu has no canvas of its own to lay it out on.
        menu.Object.AddComponent<Canvas>();
        // Two frames let the layout run under the new canvas before rectangles are read.
        game.Host.StepFrames(2);
        foreach (CalendarSlotChest chest in chests)
        {
            Qv.Engine.Rendering.Rect count = TextRect(chest.CurrentlyUnlockedText!);
            // A chest has pictures for its locked, closed and open state; only those now visible
            // are compared with the count.
            foreach (UIImage picture in new[] { chest.LockImage!, chest.ClosedChest!, chest.OpenChest! }.Where(p => p.Object.ActiveInHierarchy && p.Enabled))
            {
                Qv.Engine.Rendering.Rect shape = picture.Object.GetComponent<RectLayout>()!.Rect;
                // A picture that was never laid out has no height and could pass the gap check by
                // accident.
                Assert.True(shape.Height > 0f, $"the chest's {picture.Object.Name} is laid out");
                // The count must clear the picture by at least one unit, either above or below; a
                // gap to the side would not do.
                Assert.True(count.Y + count.Height + 1f <= shape.Y || shape.Y + shape.Height + 1f <= count.Y,
                    $"the count \"{chest.CurrentlyUnlockedText!.Text}\" {count} lies on the chest's {picture.Object.Name} {shape}");
            }
        }

        // A locked chest's tap shows how many are missing; the open one offers its mission through the card.
        chests[1].Open();
        Assert.True(chests[1].UnlockMoreMissionsBubble!.ActiveSelf);
        chests[0].Open();
        // The card does not open at once, so it gets up to 30 frames; the loop ends early when it
        // does, and the next check fails if it never did.
        for (int i = 0; i < 30 && !calendar.dailyMissionCard!.IsOpen; i++)
            game.Host.StepFrame();
        Assert.Equal("chest0", calendar.dailyMissionCard!.Mission!.MissionName);
        Assert.Equal(LogicMissionStatus.Uncompleted, MissionManager.Require().GetMissionStatus(chests[0].Mission!.BackendCompliantId));

        // Seven won days open the five-day chest, shown full.
        DeveloperSetup.Run(game.Host, [.. Enumerable.Range(8, 4).Select(d => new LogicSetMissionStatusDebugAction(DayId(today.AddDays(-d)), LogicMissionStatus.Completed))]);
        // Progress set in the save does not reach the drawn slots by itself here: the calendar is
        // refreshed first.
        calendar.RefreshCalendar();
        game.Host.StepFrame();
        chests = Chests();
        Assert.Equal((true, true, true), (chests[0].Unlocked, chests[1].Unlocked, chests[2].Unlocked));
        // Seven wins against a threshold of 5 read 5/5 and not 7/5, as the shown count stops at
        // the threshold.
        Assert.Equal("5/5", chests[1].CurrentlyUnlockedText!.Text);

        // The chest is done once its mission is won, and the save's set says so.
        DeveloperSetup.Run(game.Host, new LogicSetMissionStatusDebugAction(chests[0].Mission!.BackendCompliantId, LogicMissionStatus.Completed));
        Assert.True(chests[0].IsMissionCompleted());
        // Winning the chest's mission also enters its number in the saved set of completed chest
        // missions.
        Assert.Contains(chests[0].Mission!.MissionID, game.Data.PlayerData!.CompletedChestMissions!);
    }

    [Fact]
    public void Paging_goes_back_one_month_to_its_last_day_and_forward_to_today()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        DateTime now = GameManager.Require().GetServerOrDeviceTime();
        CalendarMenu menu = OpenCalendar(game, Layout(now.Year, now.Month, [1]));
        CalendarPageController pages = menu.dailyCalendar!.GetComponent<CalendarPageController>()!;
        // On the present month only the way back is open; the pair of flags turns round once the
        // earlier month is shown.
        Assert.Equal((false, true), (pages.forwardButton!.Interactable, pages.backButton!.Interactable));

        pages.MoveBackwards();
        // One day before the first of this month is the last day of the previous one, whatever its
        // length and also across a new year.
        DateTime previous = new DateTime(now.Year, now.Month, 1).AddDays(-1);
        Assert.Equal(previous, GameManager.Require().SelectedDailyMission);
        Assert.Equal((true, false), (pages.forwardButton.Interactable, pages.backButton.Interactable));
        Assert.Equal(previous.Day, menu.dailyCalendar.SelectedQVSlot!.dayNumber);
        // No further back than one month.
        pages.MoveBackwards();
        // The second step back changes nothing, since the month before is the last one the page
        // goes to.
        Assert.Equal(previous, GameManager.Require().SelectedDailyMission);

        pages.MoveForward();
        // Only the date is compared, because the selected value may carry a time of day.
        Assert.Equal(now.Date, GameManager.Require().SelectedDailyMission.Date);
        Assert.Equal((false, true), (pages.forwardButton.Interactable, pages.backButton.Interactable));
    }

    [Fact]
    public void The_event_calendar_shows_only_its_days_priced_and_a_bought_day_opens()
    {
        using var game = new StartupWorld(_folder);
        game.RunStartup();
        DateTime today = GameManager.Require().GetServerOrDeviceTime().Date;
        // Layout files days by their number, so yesterday and the two days after today must be
        // days of this month.
        MissionLayout events = Layout(today.Year, today.Month, [today.Day - 1, today.Day, today.Day + 1, today.Day + 2]);
        CalendarMenu menu = OpenCalendar(game, Layout(today.Year, today.Month, []), events);
        menu.ShowEventCalendar(true);
        game.Host.StepFrame();
        CalendarController calendar = menu.eventCalendar!;
        // Cast throws if any cell of the event calendar is not an event slot.
        var slots = calendar.Slots.Cast<QVEventCalendarSlot>().ToArray();

        string Price(int day) => slots[day - 1].ticketPriceText!.Text;
        // The price depends on the day's distance from today: today costs 2 tickets, tomorrow 3,
        // and both yesterday and the day after tomorrow 4.
        Assert.Equal(("4", "2", "3", "4"), (Price(today.Day - 1), Price(today.Day), Price(today.Day + 1), Price(today.Day + 2)));
        Assert.Equal(DailyMissionStatus.Locked, slots[today.Day - 1].DailyMissionStatus);
        // A day without an event mission is there, unseen and not tappable.
        QVEventCalendarSlot empty = slots[today.Day + 3 - 1];
        // The cell three days ahead has no mission. It keeps its place so the others do not shift,
        // but its picture and date are switched off.
        Assert.False(empty.GetComponent<UIImage>()!.Enabled);
        Assert.False(empty.dateLabel!.Object.ActiveSelf);

        // Bought: the tickets are gone, and the rebuilt day is open without its price.
        int tickets = game.Users.PlayerModel!.Inventory.NumBasicTickets;
        game.Users.ExecuteAction(new PlayerUnlockEventMissionAction(DayId(today, CalendarType.Event)));
        calendar.RefreshCalendar();
        // Two tickets are gone, the same number the slot showed as today's price.
        Assert.Equal(tickets - 2, game.Users.PlayerModel.Inventory.NumBasicTickets);
        // The array was taken before the refresh and still shows the new state, so the day slots
        // are updated in place.
        Assert.Equal(DailyMissionStatus.Open, slots[today.Day - 1].DailyMissionStatus);
        Assert.False(slots[today.Day - 1].ticketPriceText!.Object.ActiveSelf);
    }
}
