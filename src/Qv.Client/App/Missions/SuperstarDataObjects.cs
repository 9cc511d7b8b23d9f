/*
 * Rolls the superstar mission of a day and keeps a separate table of missions stored by day
 * offset. GetMissionTypeWithSeed restarts the generator, refills the theme tables, builds one
 * mission of every kind and only then draws which kind is returned. Every draw comes from the
 * shared rnd in a fixed order, so adding, removing or moving one changes what existing seeds give.
 * Forced themes depend on the date and on flags that are cleared between kinds. Rolls rewrite the
 * instance's fields, so two must not overlap on one instance.
 */
using Qv.Engine;
using SaveMission = Qv.Client.Save.Mission;

namespace Qv.Client.App.Missions;

/// <summary>
/// The built-in superstar catalogue: themed car, helmet and arena pools, the seven superstar mission
/// kinds a day can be rolled from (seeded, so every device rolls the same), and the table of legacy
/// missions authored for particular days.
/// </summary>
public sealed class SuperstarDataObjects
{
    /// <summary>Most draws a redraw loop makes before it takes what it has (the catalogue always ends sooner).</summary>
    public const int MaxRedraws = 1001;
    public const string CollectableObject = "PresentPickUp";

    /// <summary>
    /// These bounds are midnights and are compared with the date's day part, so both end days count
    /// in full. The halloween start lies inside the special phase and splits it: robots through 15
    /// October, halloween from 16 October through 30 November.
    /// </summary>
    static readonly DateTime s_specialPhaseStart = new(2016, 9, 8);
    static readonly DateTime s_halloweenPhaseStart = new(2016, 10, 16);
    static readonly DateTime s_specialPhaseEnd = new(2016, 11, 30);
    static readonly DateTime s_robotForcingEnd = new(2016, 12, 30);

    /// <summary>
    /// Keyed by the mission's dayOffset; stays null until the first mission is added. Rolling a day
    /// does not touch it.
    /// </summary>
    public Dictionary<int, SaveMission>? dateSpecificDailyMissions;
    public Dictionary<MissionThemes, SuperstarMissionTheme> dailyMissionThemes = [];
    public Dictionary<MissionTypes, SuperstarMissionType> dailyMissionTypes = [];
    public Dictionary<int, SuperstarMissionTheme> collectorThemes = [];
    public SuperstarMissionTheme? headlessLevelTheme;
    public SuperstarMissionTheme? collectorCarTheme;
    /// <summary>
    /// The one source of chance for a roll. Each GetMissionTypeWithSeed replaces it, so no draw
    /// carries over from an earlier day.
    /// </summary>
    public SubtractiveRandom rnd = new(0);
    public List<int> countryHelmets;
    public List<MissionTypes> disabledMissionTypes;
    /// <summary>
    /// The three flags record that the kind being built has already had its chance of a forced
    /// theme, which leaves its other side to an ordinary draw.
    /// </summary>
    public bool themeForced;
    public bool roboForced;
    public bool halloweenForced;
    /// <summary>
    /// Set to 1 for the robot phase or 2 for the halloween phase while a theme is chosen; it is
    /// back at 0 once GetMissionTypeWithSeed returns.
    /// </summary>
    public int themePhase;

    public SuperstarDataObjects()
    {
        countryHelmets = [150, 151, 152, 153, 154, 155, 156, 157, 158, 159, 160, 161, 162, 163, 164, 165, 166, 167, 168, 169, 170, 171, 172, 173, 174, 175, 176];
        disabledMissionTypes = [];
    }

    /// <summary>Makes the two fixed themes that do not come from the theme table.</summary>
    public void Initialize()
    {
        // Neither theme depends on the seed or the date, so they are made once and survive later
        // rolls. MakeType uses both without a null check.
        headlessLevelTheme = new SuperstarMissionTheme { name = "headless", levelPool = [1, 2, 4, 8, 9, 10, 13, 15] };
        collectorCarTheme = new SuperstarMissionTheme { name = "collectors", carPool = [1, 3, 5, 6, 7, 12, 19, 40, 158, 279, 280] };
    }

    /// <summary>The superstar mission kind of a day: everything is drawn afresh from <paramref name="seedNumber"/>.</summary>
    public SuperstarMissionType GetMissionTypeWithSeed(int seedNumber, DateTime date)
    {
        // The generator must be replaced before anything is drawn, and the tables emptied so that
        // nothing from an earlier roll remains.
        rnd = new SubtractiveRandom(seedNumber);
        dailyMissionThemes = [];
        dailyMissionTypes = [];
        if (headlessLevelTheme == null || collectorCarTheme == null)
            Initialize();
        // Themes come first because building the kinds draws from them. Every kind is built, even
        // one disabled for the day, so the final pick comes after the draws of all of them.
        FillThemes();
        FillMissionTypes(date);
        // Must be set before the pick below, which reads it; otherwise the previous roll's list
        // would still apply.
        disabledMissionTypes = DisabledTypes(date);
        return dailyMissionTypes[GetRandomMissionType()];
    }

    /// <summary>A kind that is not disabled; after <see cref="MaxRedraws"/> draws the last one is taken.</summary>
    public MissionTypes GetRandomMissionType()
    {
        var type = MissionTypes.KOTH_DEFAULT;
        for (int i = 0; i < MaxRedraws; i++)
        {
            // The upper bound is excluded, so LENGTH itself is not drawn. A refused kind costs one
            // more draw, not a step to its neighbour.
            type = (MissionTypes)rnd.Next(0, (int)MissionTypes.LENGTH);
            if (!disabledMissionTypes.Contains(type))
                break;
        }
        return type;
    }

    /// <summary>A side's theme: the day's forced theme when there is one, else a drawn theme with cars or helmets.</summary>
    public SuperstarMissionTheme GetRandomThemeForPlayer(DateTime date)
    {
        // A forced theme is returned without the check for cars or helmets. Asking also uses up
        // the kind's one chance, so the order in which the sides ask matters.
        if (OverrideTheme(date, levels: false) is { } forced)
            return forced;
        // The first draw counts towards MaxRedraws, hence the loop from 1. Arena-only themes such
        // as "lava" or "motordrome" are in the same table and have to be drawn past here.
        SuperstarMissionTheme theme = DrawTheme();
        for (int i = 1; i < MaxRedraws && !theme.HasCarsOrHelmets; i++)
            theme = DrawTheme();
        return theme;
    }

    /// <summary>The arena theme: the day's forced one when there is one, else one draw.</summary>
    public SuperstarMissionTheme GetRandomCommonTheme(DateTime date) => OverrideTheme(date, levels: true) ?? DrawTheme();

    public void AddSpecificDailyMission(SaveMission m)
    {
        ArgumentNullException.ThrowIfNull(m);
        dateSpecificDailyMissions ??= [];
        // A later mission with the same dayOffset replaces the earlier one.
        dateSpecificDailyMissions[m.dayOffset] = m;
    }

    /// <summary>
    /// Returns null both for an offset without a mission and before any mission has been added.
    /// </summary>
    public SaveMission? GetDateSpecificMission(int offset) =>
        dateSpecificDailyMissions != null && dateSpecificDailyMissions.TryGetValue(offset, out SaveMission? mission) ? mission : null;

    public MissionTheme GetMissionTheme(DateTime date)
    {
        _ = date;
        return MissionTheme.Winter;
    }

    /// <summary>
    /// Runs after each kind is built. Without it only the first kind of a special day would get the
    /// forced side.
    /// </summary>
    public void ResetMissionOverrideState()
    {
        themeForced = false;
        roboForced = false;
        halloweenForced = false;
        themePhase = 0;
    }

    /// <summary>
    /// Every value from 0 up to LENGTH needs an entry from FillThemes, or the lookup throws. A new
    /// theme also widens the range, which changes what existing seeds draw.
    /// </summary>
    SuperstarMissionTheme DrawTheme() => dailyMissionThemes[(MissionThemes)rnd.Next(0, (int)MissionThemes.LENGTH)];

    // Late 2016 ran a robot phase, then a halloween phase: each kind's first side and its arenas were the
    // phase's; until the year's end a robot side could still be forced, one kind in two.
    SuperstarMissionTheme? OverrideTheme(DateTime date, bool levels)
    {
        DateTime day = date.Date;
        if (day >= s_specialPhaseStart && day <= s_specialPhaseEnd)
        {
            bool halloween = day >= s_halloweenPhaseStart;
            themePhase = halloween ? 2 : 1;
            // Arena requests are answered before the flags are looked at, so they neither need nor
            // use up the side's forced theme.
            if (levels)
                return dailyMissionThemes[halloween ? MissionThemes.HALLOWEEN_LEVELS : MissionThemes.ROBOT_LEVELS];
            // The second side of a kind gets null here and falls back to an ordinary draw.
            if (halloween ? halloweenForced : roboForced)
                return null;
            if (halloween)
                halloweenForced = true;
            else
                roboForced = true;
            return dailyMissionThemes[halloween ? MissionThemes.HALLOWEEN : MissionThemes.ROBOTS];
        }
        if (day > s_specialPhaseEnd && day <= s_robotForcingEnd && !levels && !themeForced)
        {
            // Set before the toss, so a kind tosses once whether it wins or not. On a 1 the first
            // side draws normally and the second side does not toss again.
            themeForced = true;
            if (rnd.Next(0, 2) == 0)
                return dailyMissionThemes[MissionThemes.ROBOTS];
        }
        return null;
    }

    /// <summary>
    /// The two kinds refused during the special phase are the ones that take their arena from a
    /// fixed or collector theme instead of GetRandomCommonTheme, so the phase's arenas would not
    /// reach them.
    /// </summary>
    static List<MissionTypes> DisabledTypes(DateTime date)
    {
        DateTime day = date.Date;
        return day >= s_specialPhaseStart && day <= s_specialPhaseEnd ? [MissionTypes.KOTH_HEADLESS, MissionTypes.COLLECT] : [];
    }

    void FillMissionTypes(DateTime date)
    {
        // The enum order is the order of the draws. Reordering the kinds, or inserting one,
        // changes the missions and the pick that existing seeds give.
        for (var kind = MissionTypes.KOTH_DEFAULT; kind < MissionTypes.LENGTH; kind++)
        {
            dailyMissionTypes[kind] = MakeType(kind, date);
            ResetMissionOverrideState();
        }
    }

    SuperstarMissionType MakeType(MissionTypes kind, DateTime date)
    {
        var type = new SuperstarMissionType { missionType = kind, name = kind.ToString().ToLowerInvariant() };
        switch (kind)
        {
            case MissionTypes.KOTH_DEFAULT:
            case MissionTypes.KOTH_KILL_ENEMIES_IN_TIME:
            {
                // Arguments are evaluated left to right: first side, second side, arena. The first
                // side therefore receives the forced theme, and swapping the calls would change
                // the roll.
                Sides(type, GetRandomThemeForPlayer(date), GetRandomThemeForPlayer(date), GetRandomCommonTheme(date));
                type.gameMode = GameMode.Koth;
                // Bigger opponents come in smaller numbers. With the upper bound excluded, TINY
                // gives 5 to 8, SMALL 4 to 6, NORMAL 3 to 5, BIG 3 or 4 and HUGE just 3; GIANT
                // falls to 2 without a draw.
                type.enemies = type.p2Themes[0].carSize switch
                {
                    CarSize.TINY => rnd.Next(5, 9),
                    CarSize.SMALL => rnd.Next(4, 7),
                    CarSize.NORMAL => rnd.Next(3, 6),
                    CarSize.BIG => rnd.Next(3, 5),
                    CarSize.HUGE => rnd.Next(3, 4),
                    _ => 2,
                };
                if (kind == MissionTypes.KOTH_DEFAULT)
                {
                    type.missionDescription = "kill_x_enemies";
                }
                else
                {
                    type.missionDescription = "kill_x_in_y_seconds";
                    // Ten seconds plus five per enemy: 3 enemies give 25 seconds, 8 give 50.
                    type.seconds = 5 * type.enemies + 10;
                }
                break;
            }
            case MissionTypes.KOTH_HEADLESS:
            {
                // The first side is drawn before the second, so a forced theme lands on it. The
                // second side refuses more themes, among them "boats" and "army".
                SuperstarMissionTheme p1 = DrawUntil(date, "no_gravity", "vorariz");
                SuperstarMissionTheme p2 = DrawUntil(date, "no_gravity", "vorariz", "boats", "army");
                Sides(type, p1, p2, headlessLevelTheme!);
                type.gameMode = GameMode.Koth;
                type.missionDescription = "kill_x_enemies";
                type.epic = true;
                type.useInvisibleHelmetForP2 = true;
                // TINY gives 3 or 4 enemies; the last arm can only give 2, its upper bound being
                // excluded.
                type.enemies = p2.carSize switch
                {
                    CarSize.GIANT => 1,
                    CarSize.TINY => rnd.Next(3, 5),
                    _ => rnd.Next(2, 3),
                };
                break;
            }
            case MissionTypes.KOTH_SURVIVE:
            {
                Sides(type, GetRandomThemeForPlayer(date), GetRandomThemeForPlayer(date), GetRandomCommonTheme(date));
                type.gameMode = GameMode.Koth;
                type.missionDescription = "survive";
                // The larger the opponent's cars, the shorter the time; TINY and SMALL take the
                // last arm's 30.
                type.timeToSurvive = type.p2Themes[0].carSize switch
                {
                    CarSize.NORMAL => 25,
                    CarSize.BIG => 20,
                    CarSize.HUGE or CarSize.GIANT => 15,
                    _ => 30,
                };
                break;
            }
            case MissionTypes.CLASSIC_DEFAULT:
            case MissionTypes.CLASSIC_FLAWLESS:
                // Both classic kinds are built alike and differ here only in kind, name and
                // description; no enemy count is set.
                Sides(type, GetRandomThemeForPlayer(date), GetRandomThemeForPlayer(date), GetRandomCommonTheme(date));
                type.gameMode = GameMode.Classic;
                type.missionDescription = kind == MissionTypes.CLASSIC_DEFAULT ? "win_a_match" : "win_without_dying";
                break;
            default:
            {
                // The collector theme is drawn before the opponent and fixes arena, pick-up layout
                // and goal together. Arena 38, for example, brings "SpawnersLevel38-1" and 4
                // items.
                SuperstarMissionTheme collector = collectorThemes[rnd.Next(0, collectorThemes.Count)];
                SuperstarMissionTheme p2 = DrawUntil(date, "no_gravity", "vorariz");
                // The first side has a fixed car pool and draws nothing, so in this kind a forced
                // theme goes to the second side.
                Sides(type, collectorCarTheme!, p2, collector);
                type.gameMode = GameMode.Koth;
                type.missionDescription = "collect_x_gifts";
                type.itemsToCollect = collector.maxAmountOfCollectables;
                type.collectableLayout = collector.collectableLayout;
                type.collectableObject = CollectableObject;
                type.enemies = p2.carSize switch
                {
                    CarSize.TINY or CarSize.SMALL or CarSize.NORMAL => 15,
                    CarSize.HUGE => rnd.Next(3, 4),
                    CarSize.GIANT => 2,
                    _ => 8,
                };
                break;
            }
        }
        return type;
    }

    /// <summary>
    /// Refuses by theme name, not by key. If a forced theme were refused, the next try would be an
    /// ordinary draw, as its flag is already set. Once MaxRedraws is reached, the last theme is
    /// returned even if refused.
    /// </summary>
    SuperstarMissionTheme DrawUntil(DateTime date, params string[] refused)
    {
        SuperstarMissionTheme theme = GetRandomThemeForPlayer(date);
        for (int i = 1; i < MaxRedraws && refused.Contains(theme.name); i++)
            theme = GetRandomThemeForPlayer(date);
        return theme;
    }

    /// <summary>
    /// Each list gets exactly one theme; MakeType relies on that when it reads p2Themes[0]. The
    /// arena theme may come without a level pool, since GetRandomCommonTheme accepts any draw.
    /// </summary>
    static void Sides(SuperstarMissionType type, SuperstarMissionTheme p1, SuperstarMissionTheme p2, SuperstarMissionTheme common)
    {
        type.p1Themes = [p1];
        type.p2Themes = [p2];
        type.commonThemes = [common];
    }

    /// <summary>
    /// Makes no draws, so editing a pool leaves the sequence of theme picks alone, but a changed
    /// car size can alter enemy counts and how many draws they take.
    /// </summary>
    void FillThemes()
    {
        List<int> horrorArenas = [54, 55, 56, 57, 59, 60];
        List<int> alienArenas = [41, 42, 43, 44, 45, 46, 48, 49, 50, 51, 53, 76];
        // A pool left out stays null, meaning the theme has nothing of that sort to offer. Adding
        // the same key twice keeps the later theme.
        void Add(MissionThemes key, string name, CarSize size, List<int>? cars = null, List<int>? helmets = null, List<int>? levels = null,
            bool forcedLevels = false, bool epic = false) =>
            dailyMissionThemes[key] = new SuperstarMissionTheme
            {
                name = name, carSize = size, carPool = cars, helmetPool = helmets, levelPool = levels, forcedLevelPool = forcedLevels, epic = epic,
            };

        Add(MissionThemes.DAVID, "david", CarSize.TINY, cars: [1, 3, 5, 6]);
        Add(MissionThemes.GOLIATH, "goliath", CarSize.HUGE, cars: [7, 12, 19, 40, 158, 279, 280, 281]);
        Add(MissionThemes.LAVA, "lava", CarSize.TINY, levels: [3, 7, 14, 22, 30, 35, 44, 58]);
        Add(MissionThemes.DINOSAUR, "dinosaurs", CarSize.BIG, cars: [70, 71, 72, 73, 74, 75, 77, 78], helmets: [30, 31, 32, 33, 34, 35]);
        Add(MissionThemes.HORROR, "horror", CarSize.BIG, cars: [20, 21, 22, 23, 24], helmets: [14, 15, 16, 17, 18, 19, 20, 21], levels: horrorArenas);
        Add(MissionThemes.BONES, "bones_mission", CarSize.HUGE, cars: [76, 111], helmets: [22, 2], levels: horrorArenas);
        Add(MissionThemes.CONSTRUCTION, "construction", CarSize.BIG, cars: [26, 27, 28, 29, 30, 31, 32, 33, 34, 35], helmets: [64]);
        Add(MissionThemes.POLICE, "police", CarSize.NORMAL, cars: [43, 40], helmets: [1, 56]);
        Add(MissionThemes.MOTORDROME, "motordrome", CarSize.TINY, levels: [52, 62, 63, 65, 67, 69, 70, 71, 72, 73, 74, 75]);
        Add(MissionThemes.SHOOTING_ARMY, "army", CarSize.BIG, cars: [36, 37, 38, 39, 41, 42], helmets: [10, 11]);
        Add(MissionThemes.BOATS, "boats", CarSize.NORMAL, cars: [46, 47, 48, 50]);
        Add(MissionThemes.ALIEN, "aliens", CarSize.NORMAL, cars: [53, 54, 55, 56], helmets: [41, 42, 43, 44, 45], levels: alienArenas);
        Add(MissionThemes.SPACE, "spaceships", CarSize.NORMAL, cars: [57, 58, 59, 60, 61], helmets: [11, 3], levels: alienArenas);
        Add(MissionThemes.COWS, "cows", CarSize.NORMAL, cars: [49, 52], levels: [41]);
        Add(MissionThemes.ALIEN_BOSS, "alien_overlord", CarSize.NORMAL, levels: [47]);
        // The only GIANT theme, so refusing it by name keeps that size out of a side. Its arenas
        // are 1 to 39, as the second argument of Range is a count.
        Add(MissionThemes.VORARIZ, "vorariz", CarSize.GIANT, cars: [87], helmets: [67], levels: [.. Enumerable.Range(1, 39)], forcedLevels: true, epic: true);
        Add(MissionThemes.DEVELOPERS, "developers", CarSize.TINY, helmets: [90, 91, 92, 93, 94, 95, 96, 97, 98, 99, 100]);
        Add(MissionThemes.HORSES, "horses", CarSize.BIG, cars: [44, 45], helmets: [12, 25]);
        Add(MissionThemes.MONSTERS, "monsters", CarSize.HUGE, cars: [80, 81, 82, 83]);
        Add(MissionThemes.BIKES, "bikes", CarSize.SMALL, cars: [63, 64, 66, 67, 68, 69, 84]);
        Add(MissionThemes.WINTER, "winter", CarSize.NORMAL, cars: [85, 86, 88, 89, 92, 93, 94, 95, 96],
            helmets: [46, 47, 48, 49, 50, 51, 52, 53, 54, 55, 57, 58], levels: [61, 78, 79, 80, 82, 83, 84, 85]);
        Add(MissionThemes.ROCKETS, "rockets", CarSize.SMALL, cars: [91, 90]);
        Add(MissionThemes.MIDDLECLASS, "compact_cars", CarSize.NORMAL, cars: [1, 3, 5, 6, 7, 12, 19, 40, 97, 98, 99, 100, 101]);
        Add(MissionThemes.BANANAS, "bananas", CarSize.SMALL, cars: [13, 25], helmets: [88]);
        Add(MissionThemes.FAST, "fast_cars", CarSize.BIG, cars: [102, 103, 104, 105, 106]);
        Add(MissionThemes.ROBBERS, "robbers", CarSize.BIG, cars: [107, 108, 109, 110, 112, 113, 114], helmets: [59, 60, 61, 62]);
        Add(MissionThemes.SHOOTING_LASER, "laser_shooters", CarSize.SMALL, cars: [62, 65]);
        Add(MissionThemes.SHOOTING_WINTER, "snowball_fight", CarSize.NORMAL, cars: [86, 85]);
        Add(MissionThemes.ROBOTS, "robots", CarSize.NORMAL, cars: [115, 116, 117, 118, 119, 120, 121, 122, 123, 124, 125, 126]);
        // Shares its name with the car theme above but holds only arenas: the phase uses it for
        // the arena, the other for the side. Both also stay in the ordinary draw.
        Add(MissionThemes.ROBOT_LEVELS, "robots", CarSize.NORMAL, levels: [86, 87, 88, 89, 90, 91, 92, 93], forcedLevels: true);
        Add(MissionThemes.HALLOWEEN, "monsters", CarSize.NORMAL, cars: [127, 128, 129, 130, 131, 132]);
        Add(MissionThemes.HALLOWEEN_LEVELS, "monsters", CarSize.NORMAL, levels: [54, 55, 56, 94, 95], forcedLevels: true);

        (int Arena, int Most)[] collectors = [(4, 10), (11, 9), (38, 4), (39, 5), (61, 4), (64, 4), (66, 4), (68, 10), (77, 8), (81, 12)];
        // Keys must run from 0 without gaps, because MakeType draws an index below Count and looks
        // it up directly.
        collectorThemes = [];
        for (int i = 0; i < collectors.Length; i++)
        {
            (int arena, int most) = collectors[i];
            collectorThemes[i] = new SuperstarMissionTheme
            {
                name = "collector",
                levelPool = [arena],
                collectableLayout = "SpawnersLevel" + arena.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-1",
                maxAmountOfCollectables = most,
            };
        }
    }
}
