/*
 * Checks the operations on save data that need no stream: choosing and pruning popup offers, the
 * show sequence of a recurring popup, statistics, and round settings. The offer tests build offers
 * with Timed, Running or Info, put them in a PlayerDataObject through Holding, and pass the fixed
 * Now to the time-dependent calls, so the machine's clock plays no part. The order handed to
 * Holding matters, because list position settles ties and decides which running offer is
 * considered first. The statistics tests set up a GameManager or Managers first, since counts are
 * reported to the achievements and car names come from the registry.
 */
using Qv.Client.App;
using Qv.Client.Arena;
using Qv.Client.Save;
using Qv.Client.Tests.Content;
using Qv.Engine.Scenes;
using AchievementType = Qv.Client.Services.AchievementManager.AchievementType;
using Qv.Client.Content;

namespace Qv.Client.Tests.Save;

public sealed class SaveRecordOperationsTests
{
    // A Tuesday.
    static readonly DateTime Now = new(2026, 12, 29, 12, 0, 0);

    /// <summary>
    /// Stands in for the check of guide items already seen. The selection methods pass it an
    /// offer's name, and true would exclude that offer.
    /// </summary>
    static readonly Func<string?, bool> NothingSeen = _ => false;

    /// <summary>
    /// Builds an offer that has not been shown yet. Its single day entry is "tuesday", matching
    /// Now, so it is eligible as a new timed offer.
    /// </summary>
    static RemotePopupOffer Timed(string name, int priority = 1, string location = "Main") => new()
    {
        Name = name, Location = location, isTimedOffer = true, Priority = priority,
        Days = new SerializableDictionary<string, int> { ["tuesday"] = 90 },
    };

    /// <summary>
    /// Builds an offer already under way: last shown 600 seconds before Now, with an hour left.
    /// CoolDown counts in seconds, so a value above 600 means it is still cooling at Now, and the
    /// default 0 means it is ready.
    /// </summary>
    static RemotePopupOffer Running(string name, int coolDown = 0) => new()
    {
        Name = name, Location = "Main", isTimedOffer = true, hasBeenShown = true,
        FirstShown = Now.AddMinutes(-10), ShownLastTime = Now.AddMinutes(-10), offerEnds = Now.AddHours(1), CoolDown = coolDown,
    };

    /// <summary>
    /// Builds an untimed offer whose window reaches a day to either side of Now. Without shownLast,
    /// the last showing is DateTime.MinValue, far enough back that no cooldown used here can still
    /// be running.
    /// </summary>
    static RemotePopupOffer Info(string name, int priority, int coolDown = 0, DateTime? shownLast = null) => new()
    {
        Name = name, Location = "Main", Priority = priority, StartTime = Now.AddDays(-1), EndTime = Now.AddDays(1),
        CoolDown = coolDown, ShownLastTime = shownLast ?? DateTime.MinValue,
    };

    static PlayerDataObject Holding(params RemotePopupOffer[] offers) => new() { ActivePopupOffers = [.. offers] };

    [Theory]
    [InlineData(true, -23, true)]
    [InlineData(true, -25, false)]
    [InlineData(false, -23, true)]
    [InlineData(false, -25, false)]
    public void Shown_offers_are_dropped_a_day_after_they_end_or_first_showed(bool timed, int hours, bool kept)
    {
        // The date that should not count is set to contradict the one that should. A timed offer
        // first showed five days ago, so going by FirstShown would drop it at -23 hours; an
        // untimed one ends in five days, so going by offerEnds would keep it at -25 hours.
        var shown = new RemotePopupOffer
        {
            Name = "shown", isTimedOffer = timed, hasBeenShown = true,
            offerEnds = timed ? Now.AddHours(hours) : Now.AddDays(5),
            FirstShown = timed ? Now.AddDays(-5) : Now.AddHours(hours),
        };
        // Both dates are nine days old, yet this offer must stay in every case: age removes an
        // offer only once it has been shown.
        var unseen = new RemotePopupOffer { Name = "unseen", isTimedOffer = timed, offerEnds = Now.AddDays(-9), FirstShown = Now.AddDays(-9) };
        PlayerDataObject data = Holding(unseen, shown);

        data.RemoveOldPopupOffers(Now);

        Assert.Equal(kept ? ["unseen", "shown"] : ["unseen"], data.ActivePopupOffers!.Select(offer => offer.Name));
    }

    [Fact]
    public void Offers_are_taken_up_once_by_name_and_location_and_tries_mark_every_namesake()
    {
        RemotePopupOffer held = Timed("sale");
        held.hasBeenShown = true;
        PlayerDataObject data = Holding(held);
        RemotePopupOffer sameAgain = Timed("sale");
        RemotePopupOffer elsewhere = Timed("sale", location: "Shop");

        // An incoming offer is skipped when both its name and location match a held one, so
        // sameAgain cannot reset the progress stored in held. The "Shop" offer shares just the
        // name and is appended.
        data.GetRemotePopupsFromRemoteSettings([sameAgain, elsewhere]);

        Assert.Equal([held, elsewhere], data.ActivePopupOffers!);
        Assert.True(held.hasBeenShown);
        Assert.True(data.RemotePopupOffersContains("sale", "Shop"));
        Assert.False(data.RemotePopupOffersContains("sale", "Quests"));

        Assert.False(data.RemotePopupOfferTried("sale"));
        // Trying goes by name alone, unlike taking up offers: one call marks the "Main" and the
        // "Shop" entry. Looking up by name then returns the first of the two.
        data.TryRemotePopupOffer("sale");
        Assert.True(held.hasBeenTried && elsewhere.hasBeenTried);
        Assert.True(data.RemotePopupOfferTried("sale"));
        Assert.Same(held, data.GetActiveOfferByPopup("sale"));
    }

    [Fact]
    public void The_first_running_offer_decides_even_while_it_cools_down()
    {
        PlayerDataObject data = Holding(Running("cooling", coolDown: 3600), Running("ready"), Timed("fresh", priority: 9));

        // The first running offer was shown 600 seconds ago and needs 3600, so the answer is null.
        // Neither the ready offer behind it nor the new one with priority 9 is used as a fallback.
        Assert.Null(data.GetTimedOfferFromLocation("Main", Now, NothingSeen));

        // With a cooldown of 60 seconds, the 600 already passed are enough, and the same offer is
        // returned.
        data.ActivePopupOffers![0].CoolDown = 60;
        Assert.Equal("cooling", data.GetTimedOfferFromLocation("Main", Now, NothingSeen)?.Name);
        Assert.Equal("cooling", data.GetActiveOfferFromLocation("Main", Now, NothingSeen)?.Name);

        // A seen guide item takes the offer out of both phases.
        Assert.Equal("ready", data.GetTimedOfferFromLocation("Main", Now, name => name == "cooling")?.Name);
    }

    [Fact]
    public void New_offers_need_today_in_their_days_and_the_earliest_wins_a_tie()
    {
        // Has the highest priority of the "Main" offers but lists another day, so the day filter
        // must come before the priority comparison.
        RemotePopupOffer monday = Timed("monday-only", priority: 9);
        monday.Days = new SerializableDictionary<string, int> { ["monday"] = 30 };
        PlayerDataObject data = Holding(monday, Timed("first", 2), Timed("second", 2), Timed("elsewhere", 5, "Shop"));

        // "first" and "second" tie at priority 2 and the earlier in the list wins. The "Shop"
        // offer has priority 5 but belongs to another location.
        Assert.Equal("first", data.GetTimedOfferFromLocation("Main", Now, NothingSeen)?.Name);
        Assert.Equal("first", data.GetTimedOfferFromLocation("Main", Now, name => name == "monday-only")?.Name);
        Assert.Null(data.GetTimedOfferFromLocation("Quests", Now, NothingSeen));
        // Selecting a new offer does not start it: after the calls above have returned "first",
        // there is still no active offer.
        Assert.Null(data.GetActiveOfferFromLocation("Main", Now, NothingSeen));
    }

    [Fact]
    public void Info_popups_show_inside_their_window_off_cooldown_and_by_priority()
    {
        RemotePopupOffer late = Info("late", 9);
        late.StartTime = Now.AddMinutes(1);
        // The pair around the cooldown limit: 119 of 120 seconds is still cooling, while exactly
        // 120 counts as over.
        RemotePopupOffer cooling = Info("cooling", 8, coolDown: 120, shownLast: Now.AddSeconds(-119));
        RemotePopupOffer cooled = Info("cooled", 3, coolDown: 120, shownLast: Now.AddSeconds(-120));
        // "late" opens in a minute, "cooling" is held back, and "timed" is not an info popup, so
        // the three highest priorities drop out. "tie" and "cooled" remain at priority 3, and
        // "tie" comes first in the list.
        PlayerDataObject data = Holding(late, cooling, Info("tie", 3), cooled, Timed("timed", 9));

        Assert.Equal("tie", data.GetInfoPopupsFromLocation("Main", Now)?.Name);
        Assert.True(cooling.IsOnCooldown(Now));
        Assert.False(cooled.IsOnCooldown(Now));
    }

    /// <summary>
    /// Each interval is added to the session of the previous show, starting from 0: 1, 3, 5 gives
    /// 1, 1+3=4, 4+5=9, and then the last interval repeats for 14 and 19. With a final 0 nothing is
    /// shown, not even at session 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 3, 5 }, new[] { 1, 4, 9, 14, 19 })]
    [InlineData(new[] { 1, 3, 0 }, new int[0])]
    [InlineData(new int[0], new int[0])]
    public void A_recurring_popup_shows_after_each_interval_and_the_last_repeats(int[] intervals, int[] shownAt)
    {
        var sequence = new PopupShowSequence();

        // The sequence remembers its last show, so sessions must be asked in rising order and once
        // each. ToArray runs the whole query here, before the state is read through ToString.
        int[] shown = Enumerable.Range(1, 20).Where(session => sequence.NeedsToBeShownThisSession(session, intervals)).ToArray();

        Assert.Equal(shownAt, shown);
        // The phase counts shows and is not capped at the number of intervals: three intervals end
        // in phase 5 after five shows.
        Assert.Equal($"Previous show at session {(shownAt.Length > 0 ? shownAt[^1] : 0)}, Current phase {shownAt.Length}", sequence.ToString());
    }

    [Fact]
    public void Statistics_report_their_counts_to_the_achievements()
    {
        using var host = FreshGame.Host();
        // Statistics receives no reference to this manager, yet its property setters report to it,
        // so the manager is created before the first assignment.
        GameManager game = host.World.CreateObject("GameManager").AddComponent<GameManager>();
        var statistics = new Statistics();

        statistics.HelmetSmashed = 12;
        statistics.HelmetSmashed = 4;
        statistics.Headshots++;
        statistics.GamesPlayed2PScore = 7;
        statistics.KilledByWater = 3;

        // Assigning a property reports the new value itself, neither a sum nor a maximum: 12
        // followed by 4 leaves 4. A statistic that was not assigned has no reported value, hence
        // the null for HitByAsteroid.
        Assert.Equal(4, game.AchievementManager.ReportedValue(AchievementType.SmashHelmets));
        Assert.Equal(1, game.AchievementManager.ReportedValue(AchievementType.HeadShots));
        Assert.Equal(7, game.AchievementManager.ReportedValue(AchievementType.LocalMultiplayerGames));
        Assert.Equal(3, statistics.killedByWater);
        Assert.Null(game.AchievementManager.ReportedValue(AchievementType.HitByAsteroid));
    }

    [Fact]
    public void Favourite_and_nemesis_cars_go_to_the_first_counted_on_a_tie_and_car_0_counts_for_nothing()
    {
        using var managers = new Managers();
        string car3 = managers.Registry.GetCarContentInfo(3)!.LocalizationKey;
        string car5 = managers.Registry.GetCarContentInfo(5)!.LocalizationKey;
        var statistics = new Statistics();

        // Both cars end with two plays. Car 5 reaches two first, but car 3 was counted first, and
        // that decides the tie.
        foreach (int car in new[] { 3, 5, 5, 3 })
            statistics.IncreasePlayTimesToCar(car);
        Assert.Equal(car3, statistics.favoriteCar);
        statistics.IncreasePlayTimesToCar(5);
        Assert.Equal(car5, statistics.FavoriteCar());

        statistics.AddKillToNemesis(0);
        statistics.AddKillToNemesis(0);
        Assert.Equal("", statistics.deadliestNemesis);
        statistics.AddKillToNemesis(5);
        Assert.Equal(car5, statistics.deadliestNemesis);
        // Kills by car 0 are dropped before counting, so they leave no entry that could later win.
        Assert.False(statistics.deadliestNemesisDict!.ContainsKey(0));

        // One dictionary is empty and the other null. Neither lookup throws, but the null one logs
        // an error.
        var untouched = new Statistics { favoriteCarDict = [], deadliestNemesisDict = null };
        using var log = new LogCapture();
        Assert.Equal("", untouched.FavoriteCar());
        Assert.Equal("", untouched.NemesisCar());
        Assert.Contains("nemesis dictionary null", log.Errors);
    }

    [Fact]
    public void Round_presets_and_a_deep_copy_that_shares_nothing()
    {
        RoundSettings koth = new(GameMode.Koth);
        Assert.True(koth.suddenDeathRetracts && koth.suddenDeathResets && koth.fastRetractEnabled);
        Assert.Equal((-1, 8f, 6f), (koth.spawnEnemies, koth.spawnInterval, koth.suddenDeathResetTime));
        Assert.Equal(0, new RoundSettings(GameMode.Battle).spawnEnemies);

        // SettingsWithAction hands a settings object to the action and returns it configured.
        RoundSettings demo = RoundSettings.SettingsWithAction(settings =>
        {
            // The preset goes first so that the assignments below it have the last word.
            settings.DefaultAiDemoModeSettings();
            settings.suddenDeathTypes = ["water", "spikes"];
            settings.suddenDeathEnums = [SuddenDeathType.Asteroids, SuddenDeathType.Spikes];
            settings.foreGround = "fog";
            settings.gravity = -90;
        });
        Assert.False(demo.suddenDeathEnabled);
        Assert.Equal(5f, demo.spawnInterval);

        RoundSettings copy = demo.DeepCopy();

        Assert.NotSame(demo, copy);
        Assert.NotSame(demo.suddenDeathTypes, copy.suddenDeathTypes);
        Assert.NotSame(demo.suddenDeathEnums, copy.suddenDeathEnums);
        Assert.Equal(demo.suddenDeathTypes, copy.suddenDeathTypes);
        Assert.Equal(demo.suddenDeathEnums, copy.suddenDeathEnums);
        Assert.Equal(("fog", -90f, -1, false), (copy.foreGround, copy.gravity, copy.spawnEnemies, copy.suddenDeathEnabled));
        // Changing the copy in both ways, by adding an element and by replacing one, shows that
        // the two collections are separate storage and not merely separate wrappers.
        copy.suddenDeathTypes!.Add("lava");
        copy.suddenDeathEnums![0] = SuddenDeathType.StaticWater;
        Assert.Equal(2, demo.suddenDeathTypes!.Count);
        Assert.Equal(SuddenDeathType.Asteroids, demo.suddenDeathEnums![0]);
    }
}
