using System.Globalization;
using Qv.Client.Content;
using Qv.Client.Save;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using AchievementType = Qv.Client.Services.AchievementManager.AchievementType;

namespace Qv.Client.App.Missions;

/// <summary>
/// Knows the mission being played, if any: counts its end conditions, judges it, records its completion
/// through player actions and answers what it pays. Keeps every authored mission by number, derives the
/// calendars' mission numbers from dates and owns the stadiums, the calendars and the daily generator.
/// </summary>
public sealed partial class MissionManager : SingletonBase<MissionManager>
{
    public const float EventTimeAtStart = 90f;
    public const float MaxEventTime = 999f;

    /// <summary>First day of the calendars; day offsets count from it.</summary>
    public static readonly DateTime OffsetBaseDay = DateTime.ParseExact("04/26/2016", "MM/dd/yyyy", CultureInfo.InvariantCulture);

    public const int SuperStarMissionBase = 10000;
    public const int EventMissionBase = 50000;
    const int CalendarBonusCoins = 25;

    RuntimeMission? _currentMission;
    StadiumManager? _stadiumManager;
    IMissionCalendar? _calendarManager;
    IMissionCalendar? _eventCalendarManager;
    Func<CalendarType, IMissionCalendar>? _calendarFactory;
    MissionGenerator? _missionGenerator;
    Dictionary<int, RuntimeMission>? _missionIdDictionary;

    float _eventStartTime = EventTimeAtStart;
    float _eventTime = EventTimeAtStart;
    bool _eventTimerRunning;

    /// <summary>Name of the current mission, refreshed whenever it is read.</summary>
    public string? CurrentMissionName { get; private set; }

    /// <summary>The running mission, or null when the next match is no mission.</summary>
    public RuntimeMission? Mission
    {
        get
        {
            CurrentMissionName = _currentMission?.MissionName;
            return _currentMission;
        }
    }

    /// <summary>The last completion was the mission's first record in the player model.</summary>
    public bool FirstCompletion { get; private set; }

    /// <summary>The coins the last won mission pays, normally and with the ad, as they stood before it was recorded.</summary>
    public (int Normal, int WithAd) LastCompletionCoins { get; private set; }

    /// <summary>Resets and forgets the running mission, so that nothing counts as a mission.</summary>
    public void SetNoMission()
    {
        if (_currentMission != null)
            Reset();
        FirstCompletion = false;
        LastCompletionCoins = default;
        _currentMission = null;
    }

    /// <summary>
    /// Makes <paramref name="template"/> the mission being played; with a date it becomes that day's
    /// calendar mission.
    /// </summary>
    public void SetUp(RuntimeMission? template, DateTime superstarDate = default)
    {
        SetNoMission();
        if (template == null)
        {
            Log.Warning("Tried to start a mission with null runtime mission!");
            return;
        }
        _currentMission = template;
        CurrentMissionName = template.MissionName;
        if (superstarDate != default)
        {
            template.SetToSuperStar(MissionNumber(GetMissionIDFromDate(superstarDate, CalendarType.SuperStar)));
            template.Date = superstarDate;
        }
    }

    // ---- end conditions ----

    /// <summary>Adds <paramref name="amount"/> to the current mission's conditions that <paramref name="type"/> selects.</summary>
    public void IncreaseConditionTypeBy(EndConditionType type, int amount)
    {
        if (_currentMission is not { } mission)
            return;
        Log.Info("Increasing wind condition");
        foreach (EndCondition condition in mission.EndConditions)
        {
            if (!Selects(type, condition))
                continue;
            condition.amountComplete += amount;
            Log.Info("end condition");
            if (!condition.victoryCondition && condition.IsMet && mission.ResetOnFail)
                Reset();
        }
    }

    /// <summary>Raises the selected conditions to at least <paramref name="amount"/> (king of the hill reports its score so).</summary>
    public void SetConditionTypeUpTo(EndConditionType type, int amount)
    {
        if (_currentMission is not { } mission)
            return;
        foreach (EndCondition condition in mission.EndConditions)
        {
            if (!Selects(type, condition))
                continue;
            condition.amountComplete = Math.Max(condition.amountComplete, amount);
            if (!condition.victoryCondition && condition.IsMet)
            {
                Log.Info("SetConditionTypeTo: fail condition met");
                if (mission.ResetOnFail)
                    Reset();
            }
        }
    }

    /// <summary>Every win condition of the mission (the current one when null) is met and no loss condition is.</summary>
    public bool IsCurrentlyComplete(RuntimeMission? mission = null)
    {
        mission ??= _currentMission;
        if (mission == null)
            return false;
        foreach (EndCondition condition in mission.EndConditions)
        {
            if (condition.victoryCondition != condition.IsMet)
                return false;
        }
        return true;
    }

    /// <summary>Some loss condition of the current mission is met.</summary>
    public bool HasFailed()
    {
        if (_currentMission is not { } mission)
            return false;
        foreach (EndCondition condition in mission.EndConditions)
        {
            if (!condition.victoryCondition && condition.IsMet)
                return true;
        }
        return false;
    }

    /// <summary>Puts the current mission's counters and minion switches back and restores the countdown.</summary>
    public void Reset()
    {
        if (_currentMission is { } mission)
        {
            foreach (EndCondition condition in mission.EndConditions)
                condition.amountComplete = 0;
            mission.UseAlternativeCarPool = false;
            mission.UseCustomSpawnInterval = false;
        }
        _eventTimerRunning = false;
        _eventTime = _eventStartTime;
    }

    static bool Selects(EndConditionType type, EndCondition condition) =>
        condition.type == type || type == EndConditionType.AllConditions
        || (type == EndConditionType.AllWinConditions && condition.victoryCondition)
        || (type == EndConditionType.AllLossConditions && !condition.victoryCondition);

    // ---- completion ----

    /// <summary>
    /// Records the current mission as completed: status, statistics on the first completion, the
    /// experience and the next stadium mission's offer. Only a mission that is won (complete and not
    /// failed) is recorded; anything else would pay for a mission that was not won.
    /// </summary>
    public void CompleteMission(bool UpdateStatistics)
    {
        if (_currentMission is not { } mission)
            return;
        if (!IsCurrentlyComplete(mission) || HasFailed())
        {
            Log.Warning("MissionManager: " + mission + " is not won; its completion is not recorded");
            return;
        }
        // What this win pays is reckoned before it is recorded: a recorded mission pays the repeat amounts.
        LastCompletionCoins = (CoinRewardAmount(mission), CoinRewardAmountWithAd());
        LogicMissionId id = mission.BackendCompliantId;
        // The completion's action grants the mission's items; the player is told of those it brought.
        List<Reward> unowned = GameManager.UnownedItems(mission.Rewards);
        LogicMissionStatus status = GetMissionStatus(id);
        // A mission the player's missions cannot record (one that was never offered, such as the
        // calendar event match's own) earns nothing: no statistics, no experience, no next mission.
        if (!RunAction(new PlayerCompleteMissionAction(id)))
            return;
        if (UpdateStatistics && status != LogicMissionStatus.Completed)
            CountStatistics(mission);
        if (status == LogicMissionStatus.None)
            FirstCompletion = true;
        if (unowned.Count > 0)
            GameManager.Require().AnnounceGrantedItems(unowned, mission.MissionDescrption);
        if (UserStateManager.TryGetPlayer(out PlayerModel? player))
        {
            LogicExperienceInfo experience = player.GameConfig.ExperienceInfo;
            RunAction(new LogicAddExperienceDebugAction(mission.GameMode == GameMode.RaidBoss ? experience.ExpGainRaidBoss : experience.ExpGainMission));
        }
        SetNextMissionUnlockable(id);
    }

    /// <summary>Records <paramref name="missionId"/> as completed and ends the current mission (developer tools).</summary>
    public void CompleteMission(LogicMissionId missionId)
    {
        ArgumentNullException.ThrowIfNull(missionId);
        if (GetMissionStatus(missionId) == LogicMissionStatus.None)
            FirstCompletion = true;
        RunAction(new LogicSetMissionStatusDebugAction(missionId, LogicMissionStatus.Completed));
        SetNextMissionUnlockable(missionId);
        _currentMission = null;
    }

    void CountStatistics(RuntimeMission mission)
    {
        var achievements = GameManager.Instance?.AchievementManager;
        if (mission.IsHardCoreVersion)
        {
            if (PlayerDataManager.Instance?.PlayerData?.statistics is { } statistics)
                statistics.HardcoreMissionCompleted += 1;
            return;
        }
        bool calendar = mission.IsSuperstarMission || mission.IsGeneratedMission;
        LogicGameMode mode = calendar ? LogicGameMode.Calendar : LogicGameMode.Missions;
        RunAction(new LogicIncrementGameModeGamesPlayedCountDebugAction(mode));
        if (UserStateManager.TryGetPlayer(out PlayerModel? player) && achievements != null)
        {
            achievements.SetAchievementValue(calendar ? AchievementType.SuperStarMissionsCompleted : AchievementType.MissionsCompleted,
                player.GameModes.GetGameModeGamesPlayedCount(mode));
        }
        if (!calendar)
            GameManager.Instance?.CurrentDailyChallenge?.IncreaseConditionTypeBy(Save.Mission.EndConditionType.CompleteMissions, 1);
    }

    // Dry run first, so a refused action is never journaled; offline without a player context nothing is recorded.
    static bool RunAction(PlayerAction action)
    {
        if (UserStateManager.Instance is not { PlayerModel: not null } users)
            return false;
        if (!users.DryExecuteAction(action, out MetaActionResult result))
        {
            Log.Warning("MissionManager: " + action.GetType().Name + " refused (" + result + ")");
            return false;
        }
        users.ExecuteAction(action);
        return true;
    }

    // ---- statuses ----

    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    public LogicMissionStatus GetMissionStatus(LogicMissionId id) =>
        Player is { } player ? player.Missions.GetMissionStatus(id) : LogicMissionStatus.None;

    /// <summary>Whether the player's missions hold <paramref name="id"/> as completed.</summary>
    public static bool IsMissionCompleted(PlayerModel? player, LogicMissionId id) =>
        player is not null && player.Missions.GetMissionStatus(id) == LogicMissionStatus.Completed;

    public bool IsMissionCompleted(LogicMissionId id) => IsMissionCompleted(Player, id);

    public bool IsMissionUnlockable(LogicMissionId id) => GetMissionStatus(id) == LogicMissionStatus.Unlockable;

    public void SetMissionStatus(LogicMissionId id, LogicMissionStatus status) => RunAction(new LogicSetMissionStatusDebugAction(id, status));

    public void SetMissionStatus(LogicMissionStatus status)
    {
        if (_currentMission is { } mission)
            SetMissionStatus(mission.BackendCompliantId, status);
    }

    public bool IsDailyMissionCompleted(int dayOffset) =>
        IsMissionCompleted(LogicMissionId.FromString(RuntimeMission.BackendIdFor(dayOffset + SuperStarMissionBase))!);

    // ---- rewards ----

    /// <summary>Coins by rarity: first time, grind, first-time video bonus, grind video bonus.</summary>
    static readonly Dictionary<Rarity, (int FirstTime, int Grind, int FirstTimeVideo, int GrindVideo)> s_rewardValues = new()
    {
        [Rarity.Common] = (40, 10, 55, 50),
        [Rarity.Rare] = (80, 15, 60, 55),
        [Rarity.Epic] = (120, 20, 65, 55),
        [Rarity.Legendary] = (150, 25, 75, 55),
        [Rarity.Achievement] = (80, 30, 60, 60),
        [Rarity.Boss] = (200, 40, 75, 60),
        [Rarity.Uncommon] = (60, 10, 55, 50),
    };

    public static int GetCoinRewardByRarity(Rarity rarity, CoinRewardType kind)
    {
        if (!s_rewardValues.TryGetValue(rarity, out var values))
        {
            string prefix = kind switch
            {
                CoinRewardType.firstTime => "ERROR! coin reward not set for ",
                CoinRewardType.grind => "ERROR! Grind coin reward not set for ",
                CoinRewardType.firstTimeAd => "ERROR! 1st time video bonus not set for ",
                _ => "ERROR! Grind video bonus not set for ",
            };
            Log.Error(prefix + rarity);
            return 0;
        }
        return kind switch
        {
            CoinRewardType.firstTime => values.FirstTime,
            CoinRewardType.firstTimeAd => values.FirstTime + values.FirstTimeVideo,
            CoinRewardType.grind => values.Grind,
            CoinRewardType.grindAd => values.Grind + values.GrindVideo,
            _ => 0,
        };
    }

    public int CoinRewardAmount() => _currentMission is { } mission ? CoinRewardAmount(mission) : 0;

    /// <summary>Coins of a normal completion of <paramref name="mission"/>.</summary>
    public int CoinRewardAmount(RuntimeMission mission)
    {
        ArgumentNullException.ThrowIfNull(mission);
        bool completed = IsMissionCompleted(mission.BackendCompliantId);
        int coins = 0;
        foreach (Reward reward in mission.Rewards ?? [])
        {
            if (reward.type == RewardType.Coins)
                coins += reward.value;
            else if (reward.type == RewardType.CoinsByRarity && !completed)
                coins += GetCoinRewardByRarity(mission.Rarity, CoinRewardType.firstTime);
        }
        if (mission.IsSuperstarMission && !completed)
            coins += CalendarBonusCoins;
        return coins;
    }

    /// <summary>Coins of the rewarded-ad completion of the current mission.</summary>
    public int CoinRewardAmountWithAd()
    {
        if (_currentMission is not { } mission)
            return 0;
        bool completed = IsMissionCompleted(mission.BackendCompliantId);
        int coins = 0;
        foreach (Reward reward in mission.Rewards ?? [])
        {
            if (reward.type == RewardType.CoinsWithAdReward)
                coins += reward.value;
            else if (reward.type == RewardType.CoinsByRarity && !completed)
                coins += GetCoinRewardByRarity(mission.Rarity, CoinRewardType.firstTimeAd);
        }
        if (mission.IsSuperstarMission && completed)
            coins += CalendarBonusCoins;
        return coins;
    }

    /// <summary>Coins of the rewarded-ad completion of <paramref name="mission"/>; a completed one pays the grind amount.</summary>
    public int CoinRewardAmountWithAd(RuntimeMission mission)
    {
        ArgumentNullException.ThrowIfNull(mission);
        bool completed = IsMissionCompleted(mission.BackendCompliantId);
        int coins = 0;
        foreach (Reward reward in mission.Rewards ?? [])
        {
            if (reward.type == RewardType.CoinsWithAdReward)
                coins += reward.value;
            else if (reward.type == RewardType.CoinsByRarity)
                coins += GetCoinRewardByRarity(mission.Rarity, completed ? CoinRewardType.grindAd : CoinRewardType.firstTimeAd);
        }
        if (mission.IsSuperstarMission && completed)
            coins += CalendarBonusCoins;
        return coins;
    }

    public int KeyRewardAmount() => _currentMission?.Rewards?.Where(r => r.type == RewardType.Keys).Sum(r => r.value) ?? 0;

    public bool HasGiftReward() => _currentMission?.Rewards?.Any(r => r.IsInventoryItem()) ?? false;

    /// <summary>Hands the mission's rewards to the game manager's grant: coins only with <paramref name="giveCoins"/>, items not yet owned.</summary>
    public void GiveRewards(RuntimeMission? mission, bool giveCoins)
    {
        if (mission == null)
        {
            Log.Warning("Missionmanager:GiveRewards() mission was null");
            return;
        }
        GameManager.Require().GiveRewards(mission.Rewards ?? [], giveCoins, mission.MissionDescrption);
    }

    // ---- registry, stadiums, calendars, generator ----

    /// <summary>The stadium layouts and their missions; read from the shipped layouts on first use.</summary>
    public StadiumManager StadiumManager => _stadiumManager ??= TakeStadiumsRead();

    Task<StadiumManager>? _stadiumsReading;

    // Parsing the stadium layouts is a good part of the splash's work and the splash draws none of it:
    // the texts are read here and parsed on a worker, joined where the stadiums are first used.
    protected override void OnAwake()
    {
        if (_stadiumManager == null && _stadiumsReading == null && World.GetSystem<AssetStore>() is { } assets)
        {
            (string Path, string? Text)[] texts = StadiumManager.ReadContent(assets);
            _stadiumsReading = Task.Run(() => StadiumManager.FromTexts(texts));
        }
    }

    StadiumManager TakeStadiumsRead()
    {
        Task<StadiumManager>? reading = _stadiumsReading;
        _stadiumsReading = null;
        return reading?.GetAwaiter().GetResult() ?? StadiumManager.FromContent(World.GetSystem<AssetStore>());
    }

    /// <summary>Puts the stadiums in place (tests and tools), dropping the registry built from the old ones.</summary>
    public void SetStadiumManager(StadiumManager stadiums)
    {
        _stadiumsReading = null;
        _stadiumManager = stadiums ?? throw new ArgumentNullException(nameof(stadiums));
        _missionIdDictionary = null;
    }

    /// <summary>Replaces a stadium's missions with these records (tests and tools); they are filed under that stadium.</summary>
    public void SetStadiumMissions(LogicMissionPoolType stadium, IEnumerable<RuntimeMission> missions)
    {
        StadiumManager.SetStadiumMissions(stadium, missions);
        _missionIdDictionary = null;
    }

    /// <summary>The stadium's missions in layout order, leaving out those restricted in the player's region.</summary>
    public RuntimeMission[] GetStadiumMissions(LogicMissionPoolType stadium) => StadiumManager.GetStadiumMissions(stadium);

    /// <summary>
    /// Where the calendars come from: called once per calendar type, on first use. The calendar screens'
    /// owner attaches it; without one the days' missions are the daily generator's rolls.
    /// </summary>
    public void SetCalendarFactory(Func<CalendarType, IMissionCalendar> factory)
    {
        _calendarFactory = factory ?? throw new ArgumentNullException(nameof(factory));
        _calendarManager = null;
        _eventCalendarManager = null;
    }

    /// <summary>The superstar calendar, made on first use: the attached factory's, else the shipped calendar layouts.</summary>
    public IMissionCalendar? CalendarManager => _calendarManager ??= MakeCalendar(CalendarType.SuperStar);

    /// <summary>The event calendar, made on first use: the attached factory's, else the shipped event layouts.</summary>
    public IMissionCalendar? EventCalendarManager => _eventCalendarManager ??= MakeCalendar(CalendarType.Event);

    IMissionCalendar MakeCalendar(CalendarType type) =>
        _calendarFactory?.Invoke(type) ?? App.Missions.CalendarManager.FromContent(type, World.GetSystem<AssetStore>());

    /// <summary>The daily generator, read from "Random Generator/Generator" on first use.</summary>
    public MissionGenerator MissionGenerator
    {
        get
        {
            if (_missionGenerator == null)
            {
                _missionGenerator = MissionGenerator.Load(World.GetSystem<AssetStore>());
                _missionGenerator.Initialize();
            }
            return _missionGenerator;
        }
    }

    /// <summary>Puts a generator in place (tests); it is initialised here.</summary>
    public void SetMissionGenerator(MissionGenerator generator)
    {
        ArgumentNullException.ThrowIfNull(generator);
        generator.Initialize();
        _missionGenerator = generator;
    }

    /// <summary>
    /// The mission of a calendar day: the event calendar's for <see cref="CalendarType.Event"/>, the
    /// superstar calendar's otherwise; without a calendar, the daily generator's roll for the day.
    /// </summary>
    public RuntimeMission? GetDailyMission(DateTime date, CalendarType type)
    {
        IMissionCalendar? calendar = type == CalendarType.Event ? EventCalendarManager : CalendarManager;
        return calendar != null ? calendar.GetCalendarMissionByDate(date) : GetGeneratedDailyMission(date, type);
    }

    /// <summary>The generator's roll for a day, numbered as the calendar of <paramref name="type"/> numbers that day.</summary>
    public RuntimeMission? GetGeneratedDailyMission(DateTime date, CalendarType type = CalendarType.SuperStar)
    {
        RuntimeMission? mission = MissionGenerator.GetDaily(date, MissionOffsetForDate(date));
        if (mission == null)
            return null;
        mission.IsGeneratedMission = true;
        mission.SetToSuperStar(MissionNumber(GetMissionIDFromDate(date, type)));
        return mission;
    }

    /// <summary>The registry entry for a mission number; null and a warning when none has it.</summary>
    public RuntimeMission? GetMission(int id)
    {
        Dictionary<int, RuntimeMission> registry = GetMissionDictionary();
        if (registry.TryGetValue(id, out RuntimeMission? mission))
            return mission;
        Log.Warning("ERROR! Mission not found for id: " + id.ToString(CultureInfo.InvariantCulture));
        return null;
    }

    /// <summary>Every authored mission by number (built on first use and kept).</summary>
    public Dictionary<int, RuntimeMission> GetMissionDictionary()
    {
        if (_missionIdDictionary is not { Count: > 0 })
            _missionIdDictionary = CreateMissionDictionary();
        return _missionIdDictionary;
    }

    Dictionary<int, RuntimeMission> CreateMissionDictionary()
    {
        var registry = new Dictionary<int, RuntimeMission>();
        StadiumManager stadiums = StadiumManager;
        foreach (LogicMissionPoolType stadium in stadiums.availableStadiums)
        {
            foreach (RuntimeMission mission in stadiums.GetAllStadiumMissions(stadium))
            {
                if (registry.TryGetValue(mission.MissionID, out RuntimeMission? taken))
                {
                    Log.Warning("Two missions with the same id: " + mission + " and " + taken);
                    continue;
                }
                if (mission.HardcoreVersion is { } twin)
                    registry[twin.MissionID] = twin;
                registry[mission.MissionID] = mission;
            }
        }
        // The calendar as read so far: the registry never reads months itself.
        if (_calendarManager is { } calendar)
        {
            foreach (KeyValuePair<DateTime, RuntimeMission> entry in calendar.MissionsByDate)
                registry[MissionNumber(GetMissionIDFromDate(entry.Key, CalendarType.SuperStar))] = entry.Value;
        }
        // The boss fights' missions: a won fight is a mission record like any other.
        AssetStore? assets = World.GetSystem<AssetStore>();
        if (assets != null)
        {
            MissionLayoutList list = MissionLayoutList.Load(assets);
            foreach (string path in list.bosses)
                AddRecord(registry, MissionRecords.Load(assets, path)?.Mission);
            // The rift missions, whose arena is their level pool's one entry.
            foreach (string path in list.rifts)
                AddRecord(registry, TimeAttackMissionRecords.Load(assets, path)?.Mission);
        }
        return registry;
    }

    static void AddRecord(Dictionary<int, RuntimeMission> registry, RuntimeMission? mission)
    {
        if (mission == null)
            return;
        if (registry.TryGetValue(mission.MissionID, out RuntimeMission? taken))
        {
            Log.Warning("Two missions with the same id: " + mission + " and " + taken);
            return;
        }
        registry[mission.MissionID] = mission;
    }

    // ---- ids from dates ----

    /// <summary>Whole days from the calendars' first day to the day of <paramref name="date"/>; negative before it.</summary>
    public static int MissionOffsetForDate(DateTime date) => (int)(date.Date - OffsetBaseDay).TotalDays;

    public static LogicMissionId GetMissionIDFromDate(DateTime date, CalendarType type) =>
        LogicMissionId.FromString(RuntimeMission.BackendIdFor(MissionOffsetForDate(date) + (type == CalendarType.Event ? EventMissionBase : SuperStarMissionBase)))!;

    /// <summary>The day <paramref name="n"/> days after the calendars' first day.</summary>
    public static DateTime GetDateFromMissionID(int n) => OffsetBaseDay.AddDays(n);

    /// <summary>The number in a "mission{n}" id.</summary>
    public static int MissionNumber(LogicMissionId id) => LegacyId.GetFor(id);

    // ---- the boss fight's countdown ----

    /// <summary>Seconds left on the countdown; may go below 0 while it runs.</summary>
    public float EventTime => _eventTime;

    public bool IsEventRunning => _eventTimerRunning;

    /// <summary>Starts the countdown afresh at <paramref name="winTime"/>, kept within 0 to 999 s.</summary>
    public void SetEventTime(float winTime)
    {
        float clamped = Math.Clamp(winTime, 0f, MaxEventTime);
        _eventStartTime = clamped;
        _eventTime = clamped;
    }

    public void ToggleEventTimer(bool running) => _eventTimerRunning = running;

    protected override void Update()
    {
        if (_eventTimerRunning)
            _eventTime -= Clock.DeltaTime;
    }
}

/// <summary>Which of a rarity's coin amounts is asked for.</summary>
public enum CoinRewardType
{
    firstTime = 0,
    firstTimeAd = 1,
    grind = 2,
    grindAd = 3,
}
