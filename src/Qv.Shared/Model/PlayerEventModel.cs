using System.Diagnostics.CodeAnalysis;
using Qv.Shared.Config;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

using Qv.Shared.Collections;

/// <summary>
/// The player's part in the scheduled live events: the rift-riders event with its points and
/// scores, the boss hunt with its stages, the collection events seen and the saga events running.
/// The once-a-second tick follows the configured windows; nothing changes while a battle runs, so
/// a window closing mid-fight is handled on the first tick after it.
/// </summary>
[MetaSerializable]
public sealed partial class PlayerEventModel : PlayerSubModel
{
    [MetaMember(1)] private OrderedSet<LogicCollectionEventId>? _collectionEventsSeen = new();

    [MetaMember(10)] public LogicZaveVodezeEventId? CurrentZaveVodezeEventId;
    [MetaMember(11)] private int _numZaveVodezePoints;
    [MetaMember(12)] private int _numZaveVodezeHighscore;
    [MetaMember(13)] private OrderedSet<LogicScoreLimitedRewardId>? _vudeDodadRewardsCollected = new();
    [MetaMember(14)] private int _zaveVodezeCurrentPhase;
    [MetaMember(15)] private int _zaveVodezeBetMultiplierIndex;
    [MetaMember(16)] private int _zaveVodezeHighestRageLevel = 1;
    [MetaMember(17)] private int _numZaveVodezeTotalScore;

    /// <summary>Set by the game server from the final standings of a leaderboard event.</summary>
    [MetaMember(18)] private LogicScoreLimitedRewardId? _bestZaveVodezeLeaderboardEventRewardId;
    [MetaMember(19)] public bool HasUnclaimedZaveVodezeLeaderboardEventReward;
    [MetaMember(20)] private int _numZaveVodezeAllTimeHighscore;
    /// <summary>A run paid with its tickets whose result is not recorded yet: a result records only such a run, once.</summary>
    [MetaMember(21)] private bool _zaveVodezeRunOpen;
    /// <summary>The UTC day (days since the epoch) of <see cref="_riftTicketAdsThatDay"/>.</summary>
    [MetaMember(22)] private long _riftTicketAdDay;
    [MetaMember(23)] private int _riftTicketAdsThatDay;

    /// <summary>The leaderboard-event reward the server settled and sent, until the model applies it (sent again at each session start).</summary>
    [MetaMember(200, MetaMemberFlags.ServerOnly)] public LogicZaveVodezeEventId? AwaitedLeaderboardEventId;
    [MetaMember(201, MetaMemberFlags.ServerOnly)] public LogicScoreLimitedRewardId? AwaitedLeaderboardEventRewardId;

    [MetaMember(30)] public LogicBossHuntEventId? CurrentBossHuntEventId;
    [MetaMember(31)] private int _bossHuntCurrentStage;
    [MetaMember(32)] private int _bossHuntCurrentHealth;
    [MetaMember(33)] private MetaTime _bossHuntTicketAdWatchTime;
    [MetaMember(34)] private int _bossHuntCompletionCount;
    [MetaMember(35)] private bool _bossHuntRewardCollected;

    [MetaMember(50)] public LogicSagaMapEventId? CurrentSagaMapEventId;
    [MetaMember(51)] public List<PlayerSagaEvent?> RunningSagaMapEvents = [];

    public int NumZaveVodezePoints => _numZaveVodezePoints;
    public int NumZaveVodezeHighscore => _numZaveVodezeHighscore;
    public int NumZaveVodezeAllTimeHighscore => _numZaveVodezeAllTimeHighscore;
    public int NumZaveVodezeTotalScore => _numZaveVodezeTotalScore;
    public int ZaveVodezeCurrentPhase => _zaveVodezeCurrentPhase;
    public int ZaveVodezeBetMultiplierIndex => _zaveVodezeBetMultiplierIndex;
    public int ZaveVodezeHighestRageLevel => _zaveVodezeHighestRageLevel;
    public LogicScoreLimitedRewardId? BestZaveVodezeLeaderboardEventRewardId => _bestZaveVodezeLeaderboardEventRewardId;
    public int BossHuntCurrentStage => _bossHuntCurrentStage;
    public int BossHuntCurrentHealth => _bossHuntCurrentHealth;
    public bool HasCollectedBossHuntReward => _bossHuntRewardCollected;
    public int BossHuntCompletionCount => _bossHuntCompletionCount;
    public MetaTime BossHuntTicketAdWatchTime => _bossHuntTicketAdWatchTime;
    public bool BossHuntEventCompleted => _bossHuntCompletionCount > 0;

    public void TickSecond(PlayerModel player)
    {
        VudeDodadTick(player);
        BossHuntTick(player);
        SagaMapTick(player);
    }

    // ---- Collection events ----

    public bool IsAnyCollectionEventActive(PlayerModel player) => TryGetActiveCollectionEvent(player, out _);

    public bool TryGetActiveCollectionEvent(PlayerModel player, [MaybeNullWhen(false)] out LogicCollectionEventInfo info)
    {
        MetaTime now = player.CurrentTime;
        foreach (KeyValuePair<LogicCollectionEventId, LogicCollectionEventInfo> entry in player.GameConfig.CollectionEventInfos)
        {
            LogicCollectionEventInfo row = entry.Value;
            if (row.Active && row.StartDate <= now && row.EndDate > now)
            {
                info = row;
                return true;
            }
        }
        info = null;
        return false;
    }

    public IReadOnlyCollection<LogicCollectionEventId> GetSeenCollectionEvents() => _collectionEventsSeen ??= new();

    public bool HasSeenCollectionEvent(LogicCollectionEventId id) => _collectionEventsSeen?.Contains(id) == true;

    /// <summary>Records an event as seen; an id without a configured event is ignored, so the set holds only real events.</summary>
    public void MarkCollectionEventSeen(PlayerModel player, LogicCollectionEventId? id)
    {
        if (id != null && player.GameConfig.CollectionEventInfos.TryGetValue(id, out _))
            (_collectionEventsSeen ??= new()).Add(id);
    }

    public void RemoveSeenCollectionEvent(LogicCollectionEventId id) => _collectionEventsSeen?.Remove(id);

    public void ClearSeenCollectionEvents() => _collectionEventsSeen?.Clear();

    /// <summary>Every listed item has a row and is owned; an empty list counts as owned.</summary>
    public bool CollectionEventItemsOwned(PlayerModel player, LogicCollectionEventId eventId)
    {
        SharedGameConfig config = player.GameConfig;
        if (!config.CollectionEventInfos.TryGetValue(eventId, out LogicCollectionEventInfo? info))
            return false;
        if (info.Items == null)
            return true;
        foreach (LogicCollectionEventItemId itemId in info.Items)
        {
            if (!config.CollectionEventItems.TryGetValue(itemId, out LogicCollectionEventItemInfo? item) || !CollectionEventItemOwned(player, item))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Whether the running collection event's reward item of one kind (its reward's first car,
    /// helmet or arena) is <paramref name="itemId"/>, not yet owned, with every required item owned:
    /// the one content unlock a client may claim on its own.
    /// </summary>
    public bool IsCollectionEventRewardDue(PlayerModel player, string itemId)
    {
        if (!TryGetActiveCollectionEvent(player, out LogicCollectionEventInfo? info) || info.Reward?.MaybeRef is not { } reward
            || info.EventId == null || !CollectionEventItemsOwned(player, info.EventId))
            return false;
        PlayerInventoryModel inventory = player.Inventory;
        return reward.Cars is [var car, ..] && car.Value == itemId && !inventory.IsCarUnlocked(car)
            || reward.Helmets is [var helmet, ..] && helmet.Value == itemId && !inventory.IsHelmetUnlocked(helmet)
            || reward.Arenas is [var arena, ..] && arena.Value == itemId && !inventory.IsArenaUnlocked(arena);
    }

    /// <summary>An item names one thing, by the first field set: a car, else a helmet, else an arena.</summary>
    public bool CollectionEventItemOwned(PlayerModel player, LogicCollectionEventItemInfo item)
    {
        if (item.CarId != null)
            return player.Inventory.IsCarUnlocked(item.CarId);
        if (item.HelmetId != null)
            return player.Inventory.IsHelmetUnlocked(item.HelmetId);
        if (item.ArenaId != null)
            return player.Inventory.IsArenaUnlocked(item.ArenaId);
        return false;
    }

    // ---- Rift riders ----

    public bool TryGetCurrentZaveVodezeEvent(PlayerModel player, [MaybeNullWhen(false)] out LogicZaveVodezeEventInfo info)
    {
        info = null;
        return CurrentZaveVodezeEventId != null && player.GameConfig.ZaveVodezeEventInfos.TryGetValue(CurrentZaveVodezeEventId, out info);
    }

    /// <summary>The first upcoming row in library order, which need not be the soonest.</summary>
    public bool TryGetNextZaveVodezeEvent(PlayerModel player, [MaybeNullWhen(false)] out LogicZaveVodezeEventInfo info)
    {
        MetaTime now = player.CurrentTime;
        foreach (KeyValuePair<LogicZaveVodezeEventId, LogicZaveVodezeEventInfo> entry in player.GameConfig.ZaveVodezeEventInfos)
        {
            if (entry.Value.Active && now < entry.Value.StartDate)
            {
                info = entry.Value;
                return true;
            }
        }
        info = null;
        return false;
    }

    public bool TryFindActiveZaveVodezeEvent(PlayerModel player, [MaybeNullWhen(false)] out LogicZaveVodezeEventInfo info)
    {
        foreach (KeyValuePair<LogicZaveVodezeEventId, LogicZaveVodezeEventInfo> entry in player.GameConfig.ZaveVodezeEventInfos)
        {
            if (entry.Value.IsEventActive(player))
            {
                info = entry.Value;
                return true;
            }
        }
        info = null;
        return false;
    }

    private void VudeDodadTick(PlayerModel player)
    {
        if (player.IsBattleActive)
            return;
        if (!TryFindActiveZaveVodezeEvent(player, out LogicZaveVodezeEventInfo? active))
        {
            if (CurrentZaveVodezeEventId != null)
                EndZaveVodezeEvent(player);
            return;
        }
        if (!active.EventId!.Equals(CurrentZaveVodezeEventId))
            StartNewZaveVodezeEvent(player, active.EventId);
    }

    public void StartNewZaveVodezeEvent(PlayerModel player, LogicZaveVodezeEventId id)
    {
        if (!player.GameConfig.ZaveVodezeEventInfos.TryGetValue(id, out _))
        {
            player.Log.Error($"Couldn't start new ZaveVodezeEvent with id {id}, no such event could be found in the configs!");
            return;
        }
        TellZaveVodezeEventEnded(player);
        ResetZaveVodezeEventProgression();
        CurrentZaveVodezeEventId = id;
        player.GameModes.AddUnclaimedGameModePeekReward(LogicGameMode.ZaveVodeze);
        ResetCurrentSeasonStatistics(player);
        player.Inventory.SetRiftTickets(player, player.GameConfig.ZaveVodezeSettings.StarterTickets, "season_reset");
    }

    /// <summary>Ends the participation; the multiplier index, highest rage level and all-time highscore stay.</summary>
    public void EndZaveVodezeEvent(PlayerModel player)
    {
        TellZaveVodezeEventEnded(player);
        CurrentZaveVodezeEventId = null;
        ResetZaveVodezeEventProgression();
    }

    // The scores are still those of the event that ends; the server settles its reward from them.
    private void TellZaveVodezeEventEnded(PlayerModel player)
    {
        if (CurrentZaveVodezeEventId is { } ending)
            player.ServerListener.ZaveVodezeEventEnded(ending);
    }

    public void ResetZaveVodezeEventProgression()
    {
        _numZaveVodezePoints = 0;
        _numZaveVodezeHighscore = 0;
        _numZaveVodezeTotalScore = 0;
        _zaveVodezeCurrentPhase = 0;
        ClearCollectedVudeDodadRewards();
    }

    public void ClearCollectedVudeDodadRewards() => _vudeDodadRewardsCollected?.Clear();

    public void ResetCurrentSeasonStatistics(PlayerModel player)
    {
        PlayerStatistics.SetBossFightCurrentSeasonGlobalPosition(player, -1);
        player.Inventory.NumberOfRiftTicketRefillsBought = 0;
    }

    public void GiveZaveVodezePoints(PlayerModel player, int amount)
    {
        if (amount < 0)
        {
            player.Log.Warning($"GiveZaveVodezePoints: refusing a negative amount {amount}");
            return;
        }
        _numZaveVodezePoints += amount;
    }

    public void SetZaveVodezeScore(int score, int bossLevel, int multiplier)
    {
        _numZaveVodezeHighscore = Math.Max(_numZaveVodezeHighscore, score);
        _numZaveVodezeAllTimeHighscore = Math.Max(_numZaveVodezeAllTimeHighscore, score);
        if (score > 0)
            _numZaveVodezeTotalScore += multiplier * score;
        _zaveVodezeHighestRageLevel = Math.Max(_zaveVodezeHighestRageLevel, bossLevel);
    }

    /// <summary>The score that reaches a rage level; 0 below level 2 and past the last row.</summary>
    public static int GetScoreForRageLevel(int rageLevel, IReadOnlyList<LogicZaveVodezeEvolutionData> evolutionData) =>
        rageLevel < 2 || rageLevel >= evolutionData.Count ? 0 : evolutionData[rageLevel - 1].RequiredScore;

    /// <summary>
    /// How far the highscore has come towards the next rage level. Past the last row there is no
    /// next level to reach, so the bar is full rather than a division by zero.
    /// </summary>
    public float GetZaveVodezeRageProgress(int bossLevel, IReadOnlyList<LogicZaveVodezeEvolutionData> evolutionData)
    {
        int next = GetScoreForRageLevel(bossLevel + 1, evolutionData);
        if (next <= 0)
            return 1f;
        return (float)_numZaveVodezeHighscore / next;
    }

    public void SetZaveVodezePhase(int phase) => _zaveVodezeCurrentPhase = phase;

    public bool IsZaveVodezeRunOpen => _zaveVodezeRunOpen;

    /// <summary>A run's tickets are paid: its result may be recorded once.</summary>
    public void OpenZaveVodezeRun() => _zaveVodezeRunOpen = true;

    public void CloseZaveVodezeRun() => _zaveVodezeRunOpen = false;

    private const long MillisecondsPerDay = 86_400_000L;

    private static long DayOf(MetaTime time) => Math.DivRem(time.MillisecondsSinceEpoch, MillisecondsPerDay, out long rest) - (rest < 0 ? 1 : 0);

    /// <summary>
    /// The rift-ticket adverts that may still pay today (the model's UTC day), or null without a
    /// daily limit. The count starts again at midnight UTC.
    /// </summary>
    public int? RiftTicketAdsLeftToday(PlayerModel player)
    {
        int limit = player.GameConfig.ZaveVodezeSettings.TicketAdDailyLimit;
        if (limit <= 0)
            return null;
        int used = DayOf(player.CurrentTime) == _riftTicketAdDay ? _riftTicketAdsThatDay : 0;
        return Math.Max(0, limit - used);
    }

    /// <summary>Counts one paid rift-ticket advert in today's count.</summary>
    public void CountRiftTicketAd(PlayerModel player)
    {
        long today = DayOf(player.CurrentTime);
        if (today != _riftTicketAdDay)
        {
            _riftTicketAdDay = today;
            _riftTicketAdsThatDay = 0;
        }
        _riftTicketAdsThatDay++;
    }

    public void SetZaveVodezeMultiplierIndex(int index) => _zaveVodezeBetMultiplierIndex = index;

    public static int GetRiftTicketMultiplier(SharedGameConfig config) => 1;

    public static int GetRiftTicketCost(SharedGameConfig config) => config.ZaveVodezeSettings.PlayTicketCost;

    public IReadOnlyCollection<LogicScoreLimitedRewardId> GetCollectedVudeDodadRewards() => _vudeDodadRewardsCollected ??= new();

    public bool HasCollectedZaveVodezeReward(LogicScoreLimitedRewardId id) => _vudeDodadRewardsCollected?.Contains(id) == true;

    public void MarkZaveVodezeRewardCollected(LogicScoreLimitedRewardId? id)
    {
        if (id != null)
            (_vudeDodadRewardsCollected ??= new()).Add(id);
    }

    /// <summary>Sets the leaderboard-event reward the player earned; only the game server calls this.</summary>
    public void SetZaveVodezeLeaderboardEventReward(LogicScoreLimitedRewardId? id)
    {
        _bestZaveVodezeLeaderboardEventRewardId = id;
        HasUnclaimedZaveVodezeLeaderboardEventReward = id != null;
    }

    public void MarkZaveVodezeEventLeaderboardRewardCollected(LogicScoreLimitedRewardId id)
    {
        if (!id.Equals(_bestZaveVodezeLeaderboardEventRewardId))
            return;
        _bestZaveVodezeLeaderboardEventRewardId = null;
        HasUnclaimedZaveVodezeLeaderboardEventReward = false;
    }

    // ---- Boss hunt ----

    public bool TryGetCurrentBossHuntEvent(PlayerModel player, [MaybeNullWhen(false)] out LogicBossHuntEventInfo info)
    {
        info = null;
        return CurrentBossHuntEventId != null && player.GameConfig.BossHuntEventInfos.TryGetValue(CurrentBossHuntEventId, out info);
    }

    public bool TryGetNextBossHuntEvent(PlayerModel player, [MaybeNullWhen(false)] out LogicBossHuntEventInfo info)
    {
        MetaTime now = player.CurrentTime;
        foreach (KeyValuePair<LogicBossHuntEventId, LogicBossHuntEventInfo> entry in player.GameConfig.BossHuntEventInfos)
        {
            if (entry.Value.Active && now < entry.Value.StartDate)
            {
                info = entry.Value;
                return true;
            }
        }
        info = null;
        return false;
    }

    public bool TryFindActiveBossHuntEvent(PlayerModel player, [MaybeNullWhen(false)] out LogicBossHuntEventInfo info)
    {
        foreach (KeyValuePair<LogicBossHuntEventId, LogicBossHuntEventInfo> entry in player.GameConfig.BossHuntEventInfos)
        {
            if (entry.Value.IsEventActive(player))
            {
                info = entry.Value;
                return true;
            }
        }
        info = null;
        return false;
    }

    private void BossHuntTick(PlayerModel player)
    {
        if (player.IsBattleActive)
            return;
        if (!TryFindActiveBossHuntEvent(player, out LogicBossHuntEventInfo? active))
        {
            if (CurrentBossHuntEventId != null)
                EndBossHuntEvent();
            return;
        }
        if (!active.EventId!.Equals(CurrentBossHuntEventId))
            StartNewBossHuntEvent(player, active.EventId);
    }

    public void StartNewBossHuntEvent(PlayerModel player, LogicBossHuntEventId id)
    {
        if (!player.GameConfig.BossHuntEventInfos.TryGetValue(id, out LogicBossHuntEventInfo? info))
        {
            player.Log.Error($"Couldn't start new BossHuntEvent with id {id}, no such event could be found in the configs!");
            return;
        }
        CurrentBossHuntEventId = id;
        ResetBossHuntProgression();
        _bossHuntCurrentHealth = info.GetHealthForStage(0);
        player.GameModes.AddUnclaimedGameModePeekReward(LogicGameMode.BossHunt);
    }

    /// <summary>Ends the hunt; the boss's health is left as it was.</summary>
    public void EndBossHuntEvent()
    {
        CurrentBossHuntEventId = null;
        ResetBossHuntProgression();
    }

    public void ResetBossHuntProgression()
    {
        _bossHuntCurrentStage = 0;
        _bossHuntRewardCollected = false;
        _bossHuntCompletionCount = 0;
    }

    public void BossHuntResetHealth(LogicBossHuntEventInfo info) => _bossHuntCurrentHealth = info.GetHealthForStage(_bossHuntCurrentStage);

    public void BossHuntDealDamage(int damage) => _bossHuntCurrentHealth -= damage;

    public void BossHuntSetHealth(int health) => _bossHuntCurrentHealth = health;

    /// <summary>Advances a stage; past the last one the hunt starts over at stage 0 and counts a completion.</summary>
    public void BossHuntNextStage(PlayerModel player)
    {
        if (!TryGetCurrentBossHuntEvent(player, out LogicBossHuntEventInfo? info))
            return;
        _bossHuntCurrentStage++;
        if (_bossHuntCurrentStage < (info.StageHealths?.Count ?? 0))
        {
            _bossHuntCurrentHealth = info.GetHealthForStage(_bossHuntCurrentStage);
            return;
        }
        _bossHuntCurrentStage = 0;
        _bossHuntCompletionCount++;
    }

    public void BossHuntSetStage(PlayerModel player, int stage)
    {
        if (!TryGetCurrentBossHuntEvent(player, out LogicBossHuntEventInfo? info))
            return;
        _bossHuntCurrentStage = stage;
        _bossHuntCurrentHealth = info.GetHealthForStage(stage);
    }

    public void BossHuntIncrementCompletionCount() => _bossHuntCompletionCount++;

    public void BossHuntResetCompletionCount() => _bossHuntCompletionCount = 0;

    public void MarkBossHuntRewardCollected() => _bossHuntRewardCollected = true;

    public void MarkBossHuntRewardNotCollected() => _bossHuntRewardCollected = false;

    /// <summary>Once the hunt has been completed, fights are free.</summary>
    public int BossHuntPlayTicketCost(PlayerModel player) => BossHuntEventCompleted ? 0 : player.GameConfig.BossHuntSettings.PlayTicketCost;

    public void BossHuntSetTicketAdWatchTime(MetaTime time) => _bossHuntTicketAdWatchTime = time;

    // ---- Saga events ----

    public PlayerSagaEvent? CurrentSagaMap() => CurrentSagaMapEventId == null ? null : GetRunningSagaEvent(CurrentSagaMapEventId);

    public PlayerSagaEvent? GetRunningSagaEvent(LogicSagaMapEventId? id)
    {
        if (id == null)
            return null;
        foreach (PlayerSagaEvent? run in RunningSagaMapEvents)
        {
            if (run != null && id.Equals(run.EventId))
                return run;
        }
        return null;
    }

    public bool TryFindActiveSagamapEvent(PlayerModel player, out List<LogicSagaMapEventId> ids)
    {
        ids = [];
        foreach (KeyValuePair<LogicSagaMapEventId, LogicSagaMapEventInfo> entry in player.GameConfig.SagaMapEventInfos)
        {
            if (entry.Value.IsEventActive(player))
                ids.Add(entry.Key);
        }
        return ids.Count > 0;
    }

    /// <summary>The saga events that run now or are announced ahead of their start.</summary>
    public bool TryFindVisibleSagaEvent(PlayerModel player, out List<LogicSagaMapEventId> ids)
    {
        ids = [];
        foreach (KeyValuePair<LogicSagaMapEventId, LogicSagaMapEventInfo> entry in player.GameConfig.SagaMapEventInfos)
        {
            if (entry.Value.IsEventActive(player) || IsSagaEventOnlyTeased(player, entry.Value))
                ids.Add(entry.Key);
        }
        return ids.Count > 0;
    }

    /// <summary>Announced: the start is ahead, but less than the teasing days away.</summary>
    public static bool IsSagaEventOnlyTeased(PlayerModel player, LogicSagaMapEventInfo info) =>
        player.CurrentTime < info.StartDate
        && info.StartDate < player.CurrentTime + MetaDuration.FromDays(player.GameConfig.GeneralSettings.RoadTripEventTeasingDays);

    private void SagaMapTick(PlayerModel player)
    {
        if (player.IsBattleActive)
            return;
        GameConfigLibrary<LogicSagaMapEventId, LogicSagaMapEventInfo> rows = player.GameConfig.SagaMapEventInfos;
        foreach (KeyValuePair<LogicSagaMapEventId, LogicSagaMapEventInfo> entry in rows)
        {
            if (entry.Value.IsEventActive(player) && GetRunningSagaEvent(entry.Key) == null)
                StartNewSagaMapEvent(player, entry.Key);
        }
        for (int i = RunningSagaMapEvents.Count - 1; i >= 0; i--)
        {
            PlayerSagaEvent? run = RunningSagaMapEvents[i];
            LogicSagaMapEventId? id = run?.EventId;
            if (id != null && rows.TryGetValue(id, out LogicSagaMapEventInfo? row) && row.IsEventActive(player))
                continue;
            RunningSagaMapEvents.RemoveAt(i);
            if (id != null && id.Equals(CurrentSagaMapEventId))
                CurrentSagaMapEventId = null;
        }
        if (CurrentSagaMapEventId == null && RunningSagaMapEvents.Count > 0)
            CurrentSagaMapEventId = RunningSagaMapEvents[0]?.EventId;
    }

    public void StartNewSagaMapEvent(PlayerModel player, LogicSagaMapEventId id)
    {
        if (!player.GameConfig.SagaMapEventInfos.TryGetValue(id, out LogicSagaMapEventInfo? info))
        {
            player.Log.Error($"Couldn't start new SagaMapEvent with id {id}, no such event could be found in the configs!");
            return;
        }
        var run = new PlayerSagaEvent();
        run.StartNewEvent(player, id, info.StartSagaMapId!);
        RunningSagaMapEvents.Add(run);
        CurrentSagaMapEventId ??= id;
    }

    // ---- Battle-arena events ----

    public bool TryGetActiveBattleArenaEvent(PlayerModel player, [MaybeNullWhen(false)] out LogicBattleEventInfo info)
    {
        info = GetActiveBattleArenaEvent(player);
        return info != null;
    }

    /// <summary>Among the running rows the one started last; the earlier row on equal starts.</summary>
    public LogicBattleEventInfo? GetActiveBattleArenaEvent(PlayerModel player)
    {
        MetaTime now = player.CurrentTime;
        LogicBattleEventInfo? best = null;
        foreach (KeyValuePair<LogicBattleEventId, LogicBattleEventInfo> entry in player.GameConfig.BattleEventInfos)
        {
            LogicBattleEventInfo row = entry.Value;
            if (row.StartTime <= now && now <= row.EndTime && (best == null || row.StartTime > best.StartTime))
                best = row;
        }
        return best;
    }

    /// <summary>The row after the active one by start time among those not yet ended; the active one itself when none follows.</summary>
    public LogicBattleEventInfo? GetNextBattleArenaEvent(PlayerModel player)
    {
        MetaTime now = player.CurrentTime;
        var candidates = new List<LogicBattleEventInfo>();
        foreach (KeyValuePair<LogicBattleEventId, LogicBattleEventInfo> entry in player.GameConfig.BattleEventInfos)
        {
            if (now <= entry.Value.EndTime)
                candidates.Add(entry.Value);
        }
        if (candidates.Count == 0)
            return null;
        // A stable sort, so rows with equal starts keep their library order.
        List<LogicBattleEventInfo> sorted = candidates.OrderBy(r => r.StartTime).ToList();
        LogicBattleEventInfo? active = GetActiveBattleArenaEvent(player);
        int i = active == null ? 0 : sorted.IndexOf(active);
        if (i < 0)
            i = 0;
        return i + 1 < sorted.Count ? sorted[i + 1] : sorted[i];
    }

    /// <summary>When the battle-arena screen must pick its event again; the epoch when no event runs.</summary>
    public MetaTime GetBattleArenaEventRefreshTime(PlayerModel player)
    {
        LogicBattleEventInfo? active = GetActiveBattleArenaEvent(player);
        if (active == null)
            return MetaTime.Epoch;
        LogicBattleEventInfo? next = GetNextBattleArenaEvent(player);
        if (next == null)
            return active.EndTime;
        long refreshMs = active.RefreshDuration.Milliseconds;
        if (refreshMs <= 0)
            return ReferenceEquals(next, active) ? active.EndTime : Min(next.StartTime, active.EndTime);
        MetaTime now = player.CurrentTime;
        long elapsed = (now - active.StartTime).Milliseconds;
        MetaTime boundary = active.StartTime + MetaDuration.FromMilliseconds((elapsed / refreshMs + 1) * refreshMs);
        MetaTime limit = now < next.StartTime ? next.StartTime : active.EndTime;
        return Min(boundary, limit);
    }

    private static MetaTime Min(MetaTime a, MetaTime b) => a <= b ? a : b;
}
