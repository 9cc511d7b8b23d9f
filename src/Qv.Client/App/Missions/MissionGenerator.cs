/*
 * Turns a date and a seed into a finished RuntimeMission by drawing from weighted mission kinds
 * and from pools of cars, helmets and arenas. Load reads the settings, then Initialize reads the
 * pools they list; it has to run before GetDaily, because without pools no mission can be built.
 * GetDaily restarts the random sequence, rolls rarity, kind and theme positions, and passes the
 * mission to a Build method, which selects pools through Pick and sets the rules, or returns false
 * to leave the day without a mission. The sequence, theme fields and pick counter are instance
 * state, so rolls on one generator must not overlap.
 */
using System.Text.Json;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.Save;
using Qv.Engine;
using Qv.Engine.Assets;

namespace Qv.Client.App.Missions;

/// <summary>The kinds of mission the daily generator rolls.</summary>
public enum MissionTypeEnums
{
    KOTH_DEFAULT = 0,
    KOTH_KILL_ENEMIES_IN_TIME = 1,
    /// <summary>
    /// Has no builder of its own: the switch in GetDaily sends it through its default arm to
    /// BuildClassic.
    /// </summary>
    KOTH_HEADLESS = 2,
    KOTH_SURVIVE = 3,
    CLASSIC_DEFAULT = 4,
    COLLECT = 5,
    MINIBOSS = 6,
}

/// <summary>A mission kind with its weight per rarity.</summary>
public sealed class MissionType
{
    /// <summary>
    /// Assets give this by enum name, so renaming a member makes an asset that uses the old name
    /// fail to parse, and Load then falls back to an empty generator.
    /// </summary>
    public MissionTypeEnums name;
    /// <summary>
    /// Weights are relative to the sum over the listed kinds, not percentages; a kind whose asset
    /// sets none keeps 10 for each rarity.
    /// </summary>
    public int weightCommon = 10;
    public int weightRare = 10;
    public int weightEpic = 10;
    public int weightLegendary = 10;
    /// <summary>
    /// When false, GetDaily skips the headlight roll for this kind.
    /// </summary>
    public bool darknessAllowed = true;

    /// <summary>
    /// A rarity outside the four listed weighs 0 and so adds nothing to the total.
    /// </summary>
    public int WeightFor(Rarity rarity) => rarity switch
    {
        Rarity.Common => weightCommon,
        Rarity.Rare => weightRare,
        Rarity.Epic => weightEpic,
        Rarity.Legendary => weightLegendary,
        _ => 0,
    };
}

/// <summary>Days (start and end excluded) on which the pool draws lean to a stadium's theme.</summary>
public sealed class TimedTheme
{
    public MissionPoolType primaryTheme;
    public bool hasSecondaryTheme;
    public MissionPoolType secondaryTheme;
    /// <summary>
    /// The defaults put start and end on the same day, and since both ends are excluded, an entry
    /// without dates matches no day.
    /// </summary>
    public int startYear = 2000, startMonth = 1, startDay = 1;
    public int endYear = 2000, endMonth = 1, endDay = 1;

    /// <summary>
    /// An impossible date such as month 13 throws here, while a mission is being rolled, not when
    /// the asset is loaded.
    /// </summary>
    public DateTime getStartDate() => new(startYear, startMonth, startDay);

    public DateTime getEndDate() => new(endYear, endMonth, endDay);
}

/// <summary>
/// Rolls a day's mission from a seed with the seeded subtractive generator, so every device rolls
/// the same mission for the same day from the same content. Authored as "Random Generator/Generator".
/// </summary>
public sealed class MissionGenerator
{
    public const string GeneratorPath = "Random Generator/Generator.json";
    public const string ThemesFolder = "Random Generator/Custom Themes/";
    public const string LayoutsFolder = "SceneObjects/ObjectLayouts/";
    /// <summary>
    /// Bounds the loops that redraw until two results differ, so content that cannot supply a
    /// second value does not hang the roll.
    /// </summary>
    const int MaxRedraws = 1000;

    public MissionType[] missionTypes = [];
    /// <summary>
    /// Compared with a 0 to 99 draw in BuildClassic, and only when the opponent is at most 2
    /// difficulty steps above the player.
    /// </summary>
    public int FlawlessChange = 25;
    /// <summary>
    /// Percent: at 10, the draws 0 to 9 out of 0 to 99 turn the headlights on.
    /// </summary>
    public int DarknessChange = 10;
    public TimedTheme[] timedThemes = [];
    /// <summary>The pool assets under <see cref="ThemesFolder"/>, in the order every device loads them.</summary>
    public string[] customThemes = [];

    SubtractiveRandom _rnd = new(0);
    bool _hasPrimaryTheme, _hasSecondaryTheme;
    /// <summary>
    /// Which Pick call of the roll, counted from 1, is held to the theme; -1 matches none, because
    /// the counter is at least 1 whenever Candidates reads it.
    /// </summary>
    int _usePrimaryThemeAt = -1, _useSecondaryThemeAt = -1;
    /// <summary>
    /// Counts Pick calls within one roll, not single random draws; GetDaily sets it back to 0.
    /// </summary>
    int _timesRandomizerIsUsed;
    MissionPoolType _primaryTheme, _secondaryTheme;
    readonly List<RandomMissionData> _missionDataObjects = [];
    AssetStore? _assets;
    bool _initialized;

    /// <summary>The pool assets loaded by <see cref="Initialize"/>, in load order.</summary>
    public IReadOnlyList<RandomMissionData> MissionDataObjects => _missionDataObjects;

    /// <summary>The generator asset; an empty generator (logged) when it is missing or unreadable.</summary>
    public static MissionGenerator Load(AssetStore? assets)
    {
        string? text = assets?.LoadResourceText(GeneratorPath);
        MissionGenerator? generator = null;
        if (text == null)
            Log.Error("#MissionGenerator - No generator asset " + GeneratorPath);
        else
        {
            try
            {
                generator = JsonSerializer.Deserialize<MissionGenerator>(text, MissionLayout.Options);
            }
            catch (JsonException e)
            {
                Log.Error($"#MissionGenerator - {GeneratorPath} is not a generator asset: {e.Message}");
            }
        }
        // Also covers an asset holding the JSON value null. The empty generator has no mission
        // types, so GetDaily logs and returns null instead of failing.
        generator ??= new MissionGenerator();
        // Kept for Initialize, which reads the pools, and for BuildCollector, which reads the
        // pickup layouts.
        generator._assets = assets;
        return generator;
    }

    /// <summary>A generator of these pools (tests and tools); <see cref="Initialize"/> keeps them.</summary>
    public static MissionGenerator WithPools(IEnumerable<RandomMissionData> pools, AssetStore? assets = null)
    {
        var generator = new MissionGenerator { _assets = assets };
        generator._missionDataObjects.AddRange(pools);
        generator._initialized = true;
        return generator;
    }

    /// <summary>Reads the pool assets once, in the listed order; restricted ones are logged and kept.</summary>
    public void Initialize()
    {
        if (_initialized)
            return;
        // Set before reading, so a pool that is missing or fails to parse is not tried again by a
        // later call.
        _initialized = true;
        CountryCodes region = PlayerDataManager.Instance?.PlayerRegion ?? CountryCodes.None;
        foreach (string name in customThemes)
        {
            string path = ThemesFolder + name + ".json";
            string? text = _assets?.LoadResourceText(path);
            if (text == null)
            {
                Log.Error("#MissionGenerator - No pool asset " + path);
                continue;
            }
            RandomMissionData? data;
            try
            {
                data = JsonSerializer.Deserialize<RandomMissionData>(text, MissionLayout.Options);
            }
            catch (JsonException e)
            {
                Log.Error($"#MissionGenerator - {path} is not a pool asset: {e.Message}");
                continue;
            }
            if (data == null)
                continue;
            // An asset without a name takes its file name, which the restriction log below uses.
            if (string.IsNullOrEmpty(data.name))
                data.name = name;
            // A restricted pool must stay in the list: dropping it would shift the indices Pick
            // draws, and players in that region would roll a different mission for the same day.
            if (data.Restrictions.Contains(region))
                Log.Info(data.name + " is restricted in " + region);
            _missionDataObjects.Add(data);
        }
        Log.Info("MissionGenerator initilized");
    }

    /// <summary>
    /// The upper bound is excluded, so Draw(1, 4) gives 1, 2 or 3. Each roll is one step on the
    /// shared sequence: adding, removing or moving a call changes the results after it, and with
    /// them the missions that existing seeds produce.
    /// </summary>
    int Draw(int min, int max) => _rnd.Next(min, max);

    /// <summary>
    /// The mission of <paramref name="currentDate"/> rolled from <paramref name="seed"/>; null for a
    /// seed of -1, and null (logged) when the content offers nothing to draw from.
    /// </summary>
    public RuntimeMission? GetDaily(DateTime currentDate, int seed)
    {
        if (seed == -1)
        {
            Log.Error("No date given for daily mission generator!");
            return null;
        }
        // A fresh sequence and cleared theme state make the result independent of earlier calls,
        // so a day can be rolled again with the same outcome.
        _rnd = new SubtractiveRandom(seed);
        _timesRandomizerIsUsed = 0;
        _hasPrimaryTheme = _hasSecondaryTheme = false;
        _usePrimaryThemeAt = _useSecondaryThemeAt = -1;
        foreach (TimedTheme theme in timedThemes)
        {
            // With a start of the 1st and an end of the 5th, midnight dates from the 2nd to the
            // 4th match. Where ranges overlap, the last match in the list sets the primary theme.
            if (currentDate > theme.getStartDate() && currentDate < theme.getEndDate())
            {
                _hasPrimaryTheme = true;
                _primaryTheme = theme.primaryTheme;
                if (theme.hasSecondaryTheme)
                {
                    _hasSecondaryTheme = true;
                    _secondaryTheme = theme.secondaryTheme;
                }
            }
        }

        var mission = new RuntimeMission
        {
            MissionID = MissionManager.MissionOffsetForDate(currentDate) + MissionManager.SuperStarMissionBase,
            DayOffset = seed,
            IsGeneratedMission = true,
            Date = currentDate,
        };
        // Draws 0 to 84 give Common, 85 to 99 Rare. Rarity has to be settled first because the
        // kind weights below depend on it.
        if (Draw(0, 100) < 85)
        {
            mission.Rarity = Rarity.Common;
            mission.MissionTheme = MissionTheme.CalendarDefined;
        }
        else
        {
            mission.Rarity = Rarity.Rare;
            mission.MissionTheme = MissionTheme.CalendarDefinedGolden;
        }
        mission.Rewards = [new Reward(RewardType.CoinsByRarity, 0)];
        mission.MissionName = "daily_challenge";
        mission.MissionDescrption = "win_a_match";

        if (missionTypes.Length == 0)
        {
            Log.Error("#MissionGenerator - The generator has no mission types: no daily mission for " + currentDate.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
            return null;
        }
        // Summing the weights of the rolled rarity scales the draw to the list, so they need not
        // add up to 100.
        int total = 0;
        foreach (MissionType type in missionTypes)
            total += type.WeightFor(mission.Rarity);
        int x = Draw(0, total);
        MissionType chosen = missionTypes[^1];
        int sum = 0;
        foreach (MissionType type in missionTypes)
        {
            sum += type.WeightFor(mission.Rarity);
            if (sum >= x)
            {
                chosen = type;
                break;
            }
        }

        if (_hasPrimaryTheme)
        {
            // Positions 1 to 3 stand for the first three Pick calls. In classic, king of the hill
            // and collector missions these are player, opponent and arena; in a mini-boss mission
            // they are player, leader and minion, so its arena is the fourth pick and never
            // themed. These draws happen only while a theme is active.
            _usePrimaryThemeAt = Draw(1, 4);
            if (_hasSecondaryTheme)
            {
                // Three positions hold two themes, so this ends; bounded all the same.
                int tries = 0;
                do
                    _useSecondaryThemeAt = Draw(1, 4);
                while (_useSecondaryThemeAt == _usePrimaryThemeAt && ++tries < MaxRedraws);
            }
        }

        bool built = chosen.name switch
        {
            MissionTypeEnums.KOTH_DEFAULT or MissionTypeEnums.KOTH_KILL_ENEMIES_IN_TIME or MissionTypeEnums.KOTH_SURVIVE => BuildKoth(mission, chosen.name),
            MissionTypeEnums.COLLECT => BuildCollector(mission),
            MissionTypeEnums.MINIBOSS => BuildMiniBoss(mission),
            _ => BuildClassic(mission),
        };
        // The half-filled mission is dropped here, so the builders can return false at any point
        // without undoing what they have set.
        if (!built)
        {
            Log.Error("#MissionGenerator - The pools offer no " + chosen.name + " mission: no daily mission for "
                + currentDate.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
            return null;
        }

        // This is the last roll of the day, so skipping it for a kind without darkness shifts no
        // other result.
        if (chosen.darknessAllowed && Draw(0, 100) < DarknessChange)
            mission.HeadLightsOn = true;
        return mission;
    }

    /// <summary>A pool for this draw, or null when no pool at all qualifies.</summary>
    RandomMissionData? Pick(bool needsArenas, MissionGeneratorTags mustHave, MissionGeneratorTags mustNot, int lowest, int highest)
    {
        _timesRandomizerIsUsed++;
        // The theme is a preference: if no pool fits it, the same filters run again without it, so
        // a theme alone never costs the day its mission.
        List<RandomMissionData> candidates = Candidates(needsArenas, mustHave, mustNot, lowest, highest, themed: true);
        if (candidates.Count == 0)
            candidates = Candidates(needsArenas, mustHave, mustNot, lowest, highest, themed: false);
        // Drawn before the empty check, so the call is made whether or not a pool was found.
        int index = Draw(0, candidates.Count);
        return candidates.Count == 0 ? null : candidates[index];
    }

    /// <summary>
    /// Keeps the load order of the pools, which the drawn index relies on to mean the same pool on
    /// each device.
    /// </summary>
    List<RandomMissionData> Candidates(bool needsArenas, MissionGeneratorTags mustHave, MissionGeneratorTags mustNot, int lowest, int highest, bool themed)
    {
        var candidates = new List<RandomMissionData>();
        foreach (RandomMissionData data in _missionDataObjects)
        {
            // Gives callers a pool with at least one arena or one car, so they can index or draw
            // from that list without checking it.
            if ((needsArenas ? data.levelpool.Count : data.carpool.Count) == 0)
                continue;
            // With mustHave set to None both tag tests are skipped, mustNot included.
            if (mustHave != MissionGeneratorTags.None && (!data.hasTag(mustHave) || data.hasTag(mustNot)))
                continue;
            // Both bounds are excluded and -1 turns one off: a lowest of 2 admits difficulty 3 and
            // up, a highest of 4 admits 3 and below.
            if (lowest != -1 && data.carDifficulty <= lowest)
                continue;
            if (highest != -1 && data.carDifficulty >= highest)
                continue;
            if (themed && _timesRandomizerIsUsed == _usePrimaryThemeAt && data.theme != _primaryTheme)
                continue;
            if (themed && _hasSecondaryTheme && _timesRandomizerIsUsed == _useSecondaryThemeAt && data.theme != _secondaryTheme)
                continue;
            candidates.Add(data);
        }
        return candidates;
    }

    /// <summary>
    /// Shows the key itself when there is no localization manager or it returns null.
    /// </summary>
    static string Localized(string key) => LocalizationManager.Instance?.GetString(key) ?? key;

    /// <summary>
    /// The fallback formats the key as if it were the pattern; "a_vs_b" has no placeholders, so it
    /// comes out unchanged and the values are lost.
    /// </summary>
    static string Formatted(string key, params string[] values) =>
        LocalizationManager.Instance?.GetFormattedString(key, values, true) ?? string.Format(System.Globalization.CultureInfo.InvariantCulture, key, values);

    /// <summary>
    /// A pool without helmets leaves the mission's helmet pool at its default instead of
    /// overwriting it.
    /// </summary>
    static void FillPlayer(RuntimeMission mission, RandomMissionData pool)
    {
        mission.CarPoolP1 = pool.intCarpool();
        if (pool.helmetpool.Count > 0)
            mission.HelmetPoolP1 = pool.intHelmetpool();
    }

    static void FillOpponent(RuntimeMission mission, RandomMissionData pool)
    {
        mission.CarPoolP2 = pool.intCarpool();
        if (pool.helmetpool.Count > 0)
            mission.HelmetPoolP2 = pool.intHelmetpool();
    }

    // Steps shared by classic and king of the hill: both sides, the name and the arenas.
    (RandomMissionData P, RandomMissionData O)? Sides(RuntimeMission mission)
    {
        RandomMissionData? p = Pick(false, MissionGeneratorTags.NormalCars, MissionGeneratorTags.None, -1, -1);
        RandomMissionData? o = Pick(false, MissionGeneratorTags.NormalCars, MissionGeneratorTags.None, -1, -1);
        if (p == null || o == null)
            return null;
        mission.MissionName = Formatted("a_vs_b", p.poolname, o.poolname);
        // One giant side is enough to require a giant arena. The tag depends on both sides, so the
        // arena has to be picked third.
        MissionGeneratorTags arenaTag = p.hasTag(MissionGeneratorTags.GiantCars) || o.hasTag(MissionGeneratorTags.GiantCars)
            ? MissionGeneratorTags.GiantLevels : MissionGeneratorTags.NormalLevels;
        RandomMissionData? l = Pick(true, arenaTag, MissionGeneratorTags.None, -1, -1);
        if (l == null)
            return null;
        FillPlayer(mission, p);
        FillOpponent(mission, o);
        mission.LevelPool = l.intLevelpool();
        return (p, o);
    }

    bool BuildClassic(RuntimeMission mission)
    {
        mission.GameMode = GameMode.Classic;
        if (Sides(mission) is not var (p, o))
            return false;
        // Drawn even when the difficulty gap rules the flawless variant out, which keeps the
        // number of draws in this method constant.
        int f = Draw(0, 100);
        // A player at 3 against an opponent at 5 still qualifies; against a 6 the gap is 3 and the
        // match stays a plain win.
        if (o.carDifficulty - p.carDifficulty <= 2 && f <= FlawlessChange)
        {
            // The second entry is a loss condition: a single lost round meets it. The name already
            // built by Sides is wrapped in the "flawless" text.
            mission.EndConditions = [new EndCondition(true, EndConditionType.WinGames, 1), new EndCondition(false, EndConditionType.LoseRounds, 1)];
            mission.MissionDescrption = "win_without_dying";
            mission.MissionName = Formatted("flawless", mission.MissionName);
        }
        else
        {
            mission.EndConditions = [new EndCondition(true, EndConditionType.WinGames, 1)];
            mission.MissionDescrption = "win_a_match";
        }
        return true;
    }

    bool BuildKoth(RuntimeMission mission, MissionTypeEnums type)
    {
        mission.GameMode = GameMode.Koth;
        if (Sides(mission) is not var (p, o))
            return false;
        // Positive when the opponent is stronger. n is the kill goal and b the base survival time:
        // the stronger the opponent, the lower both tend to be. For example, a gap of 0 gives 3 to
        // 5 kills and a base of 25. Draw(3, 4) can only return 3, yet it still advances the
        // sequence.
        int diff = o.carDifficulty - p.carDifficulty;
        (int n, int b, bool drawn) = diff switch
        {
            >= 5 => (2, 15, false),
            3 or 4 => (Draw(3, 4), 15, true),
            1 or 2 => (Draw(3, 5), 20, true),
            0 or -1 => (Draw(3, 6), 25, true),
            -2 or -3 => (Draw(4, 7), 30, true),
            -4 => (Draw(5, 9), 30, true),
            _ => (3, 20, false),
        };
        // Caps the goal against opponents of difficulty 6: for an even match at 6 the draw gives 3
        // to 5, and a 4 or 5 becomes 3.
        if (drawn && o.carDifficulty == 6 && n > 3)
            n = 3;
        // Adds 0 or 5 to the base, so 25 becomes 25 or 30. Only the survival kind uses s, but the
        // draw is made for all three.
        int s = b + 5 * Draw(0, 2);
        switch (type)
        {
            case MissionTypeEnums.KOTH_SURVIVE:
                mission.SuddenDeathEnabled = true;
                if (Draw(0, 100) < 50)
                {
                    mission.OverrideSuddenDeathTime = true;
                    mission.SuddenDeathTime = 0;
                }
                mission.SuddenDeathResets = true;
                mission.SuddenDeathResetTime = 6;
                mission.FastRetractEnabled = true;
                mission.WinByTime = true;
                // Running out the clock wins for player 1 here, while the timed kill mission below
                // gives the time win to player 2.
                mission.PlayerToWinByTime = 1;
                mission.WinTime = s;
                mission.SpawnEnemies = -1;
                // Grows with the opponent: difficulty 4 gives an interval of 6, so stronger
                // enemies come further apart.
                mission.SpawnInterval = o.carDifficulty + 2;
                mission.MissionDescrption = "survive";
                mission.MissionDescriptionReplaceStrings = [Invariant(s)];
                mission.EndConditions = [new EndCondition(true, EndConditionType.WinRounds, 1)];
                break;
            case MissionTypeEnums.KOTH_KILL_ENEMIES_IN_TIME:
                mission.P2HitEndsGame = false;
                mission.WinByTime = true;
                mission.PlayerToWinByTime = 2;
                // The limit follows the goal: 3 kills give 25, 5 kills give 35. The description
                // below repeats this formula, so change both together.
                mission.WinTime = 5 * n + 10;
                mission.SpawnEnemies = -1;
                mission.SpawnInterval = 5;
                // Must equal the KothScore requirement below, so that the match ends at the score
                // that completes the mission.
                mission.ScoreToEndGame = n;
                SuddenDeathRules(mission);
                mission.MissionDescrption = "kill_x_in_y_seconds";
                mission.MissionDescriptionReplaceStrings = [Invariant(n), Invariant(5 * n + 10)];
                mission.EndConditions = [new EndCondition(true, EndConditionType.KothScore, n)];
                break;
            default:
                mission.ScoreToEndGame = n;
                SuddenDeathRules(mission);
                mission.SpawnEnemies = -1;
                mission.SpawnInterval = o.carDifficulty + 2;
                mission.MissionDescrption = "kill_x_enemies";
                mission.MissionDescriptionReplaceStrings = [Invariant(n)];
                mission.EndConditions = [new EndCondition(true, EndConditionType.KothScore, n)];
                break;
        }
        return true;
    }

    /// <summary>
    /// Shared by the two kill-count missions and the mini-boss; survival and collector missions set
    /// their own variants.
    /// </summary>
    static void SuddenDeathRules(RuntimeMission mission)
    {
        mission.SuddenDeathEnabled = true;
        mission.SuddenDeathRetracks = true;
        mission.SuddenDeathResets = true;
        mission.SuddenDeathResetTime = 6;
        mission.FastRetractEnabled = true;
    }

    static string Invariant(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    bool BuildCollector(RuntimeMission mission)
    {
        mission.GameMode = GameMode.Koth;
        RandomMissionData? p = Pick(false, MissionGeneratorTags.CollectorCars, MissionGeneratorTags.None, -1, -1);
        // Ordinary, non-giant opponents of difficulty 3 or below. All three picks are made before
        // the null check, so a missing pool does not cut the draws short.
        RandomMissionData? o = Pick(false, MissionGeneratorTags.NormalCars, MissionGeneratorTags.GiantCars, -1, 4);
        RandomMissionData? l = Pick(true, MissionGeneratorTags.CollectorLevels, MissionGeneratorTags.None, -1, -1);
        if (p == null || o == null || l == null)
            return false;
        FillPlayer(mission, p);
        FillOpponent(mission, o);
        mission.LevelPool = l.intLevelpool();
        int k = Draw(0, l.collectableLayouts.Length);
        if (l.collectableLayouts.Length == 0)
            return false;
        string layout = l.collectableLayouts[k];
        mission.CollectableLayouts = [layout];
        // In order unless the pool says otherwise: the flags count only when there is one per
        // layout. With flags true, false, true and k = 1 the result is false; with no flags it is
        // true.
        mission.CollectablesSpawnInOrder = !(l.collectablesSpawnInOrder.Length == l.collectableLayouts.Length && !l.collectablesSpawnInOrder[k]);
        // The goal is the number of direct children in the layout, so adding a pickup there raises
        // it. A missing store or layout counts as 0 and fails the build below.
        int goal = _assets?.LoadResourceTemplate(LayoutsFolder + layout + ".json")?.Children.Count ?? 0;
        if (goal == 0)
        {
            Log.Error("#MissionGenerator - " + layout + " was not found or holds no pickups");
            return false;
        }
        mission.ItemsToCollect = goal;
        mission.WinByCollectingItems = true;
        mission.CollectableObject = "PresentPickUp";
        mission.SuddenDeathEnabled = false;
        mission.SuddenDeathRetracks = true;
        mission.SuddenDeathResets = true;
        mission.SuddenDeathResetTime = 6;
        mission.FastRetractEnabled = true;
        mission.SpawnEnemies = -1;
        mission.SpawnInterval = 8;
        mission.EndConditions = [new EndCondition(true, EndConditionType.CollectItems, goal)];
        // Index 0 exists because Pick was asked for a pool with arenas. The name comes from the
        // first arena even though LevelPool holds the whole pool.
        string arenaKey = ResourceManagerMono.Instance?.GetArenaContentInfo(l.levelpool[0])?.NameKey ?? "";
        mission.MissionName = Localized(arenaKey) + " " + Localized("collector");
        mission.MissionDescrption = "collect_x_gifts";
        mission.MissionDescriptionReplaceStrings = [Invariant(goal)];
        return true;
    }

    bool BuildMiniBoss(RuntimeMission mission)
    {
        mission.GameMode = GameMode.Koth;
        HelmetContentInfoScriptable[] helmets = ResourceManagerMono.Instance?.GetHelmetContentInfos([UnlockedBy.SlotMachine]) ?? [];
        int leaderAt = Draw(0, helmets.Length);
        int minionAt = Draw(0, helmets.Length);
        if (helmets.Length < 2)
        {
            Log.Error("#MissionGenerator - A mini-boss mission needs two slot-machine helmets, the content has " + helmets.Length);
            return false;
        }
        int tries = 0;
        // Compares IDs, not indices, so two entries sharing an ID count as the same helmet. The
        // check after the loop catches the case where the redraws ran out.
        while (helmets[minionAt].ID == helmets[leaderAt].ID && ++tries < MaxRedraws)
            minionAt = Draw(0, helmets.Length);
        if (helmets[minionAt].ID == helmets[leaderAt].ID)
        {
            Log.Error("#MissionGenerator - No minion helmet apart from the leader's");
            return false;
        }
        HelmetContentInfoScriptable leaderHelmet = helmets[leaderAt];
        HelmetContentInfoScriptable minionHelmet = helmets[minionAt];

        // Difficulty ranges: player 3 and up, leader 6 and up, minions 3 and below.
        RandomMissionData? p = Pick(false, MissionGeneratorTags.NormalCars, MissionGeneratorTags.None, 2, -1);
        RandomMissionData? q = Pick(false, MissionGeneratorTags.NormalCars, MissionGeneratorTags.None, 5, -1);
        RandomMissionData? m = Pick(false, MissionGeneratorTags.NormalCars, MissionGeneratorTags.None, -1, 4);
        if (p == null || q == null || m == null)
            return false;
        // Without giants the tag is None, which admits any pool that has arenas.
        MissionGeneratorTags arenaTag = p.hasTag(MissionGeneratorTags.GiantCars) || q.hasTag(MissionGeneratorTags.GiantCars)
            ? MissionGeneratorTags.GiantLevels : MissionGeneratorTags.None;
        RandomMissionData? l = Pick(true, arenaTag, MissionGeneratorTags.None, -1, -1);
        if (l == null)
            return false;
        // Only the cars are taken from the player's pool; its helmets are not used.
        mission.CarPoolP1 = p.intCarpool();
        mission.LevelPool = l.intLevelpool();
        int minionCar = m.carpool[Draw(0, m.carpool.Count)];
        int leaderCar = q.carpool[Draw(0, q.carpool.Count)];
        // Three or four minions, all with one car and one helmet, and the leader in the last slot.
        // With k = 3 the arrays hold 4 entries and SpawnEnemies is 4.
        int k = Draw(3, 5);
        var cars = new int[k + 1];
        var helmetPool = new int[k + 1];
        for (int i = 0; i < k; i++)
        {
            cars[i] = minionCar;
            helmetPool[i] = minionHelmet.ID;
        }
        cars[k] = leaderCar;
        helmetPool[k] = leaderHelmet.ID;
        mission.CarPoolP2 = cars;
        mission.HelmetPoolP2 = helmetPool;
        // The car and helmet arrays are matched by index and the leader must come last, so they
        // have to be used in order.
        mission.SummonP2CarsAndHelmetsInOrder = true;
        mission.SpawnEnemies = k + 1;
        // The win condition identifies the leader by helmet, which is why the minions must wear a
        // different one.
        mission.SpecificHelmetToKill = leaderHelmet.ID;
        SuddenDeathRules(mission);
        mission.SpawnInterval = 6;
        mission.EndConditions = [new EndCondition(true, EndConditionType.KillSpecificEnemy, 1)];
        mission.MissionName = Localized(leaderHelmet.NameKey);
        mission.MissionDescrption = "defeat_the_enemy_leader!";
        return true;
    }
}
