using Qv.Shared.Config;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

using Qv.Shared.Collections;

/// <summary>
/// The modes available to the player, their peek rewards, per-mode counters and play-reward times,
/// the selected helmet, the car deck per mode, battle skill and streaks, and king-of-the-hill bests.
/// </summary>
[MetaSerializable]
public sealed partial class PlayerGameModesModel : PlayerSubModel
{
    [MetaMember(1)] private OrderedSet<LogicGameMode>? _availableGameModes = new();
    [MetaMember(2)] private OrderedSet<LogicGameMode>? _unclaimedPeekGameModeRewards = new();
    [MetaMember(3)] private OrderedDictionary<LogicGameMode, MetaTime>? _gameModePlayRewardLastCollectedTimes = new();
    [MetaMember(4)] private OrderedDictionary<LogicGameMode, int>? _gameModeGamesPlayedCounts = new();
    [MetaMember(5)] public LogicHelmetId? SelectedHelmet = LogicHelmetId.FromString("helmet1");
    [MetaMember(30)] private OrderedDictionary<LogicGameMode, List<LogicCarId>?>? _battleDecks = new();
    [MetaMember(31)] public int BattleSkill;
    [MetaMember(32)] public int WinStreak;
    [MetaMember(33)] public int LoseStreak;
    [MetaMember(34)] public int BestDeckScore;
    [MetaMember(50)] public OrderedDictionary<LogicArenaId, int>? KothHighscores = new();

    /// <summary>
    /// The match started and not yet ended, with its start: one match end may name it once. Older
    /// saves may hold one per mode; the next start keeps only its own.
    /// </summary>
    [MetaMember(51)] private OrderedDictionary<LogicGameMode, MetaTime>? _openMatches = new();

    /// <summary>When the match ends of the last hour were paid, oldest first.</summary>
    [MetaMember(52)] private List<MetaTime>? _paidMatchEnds = new();

    /// <summary>The modes whose games-played counter the match that started at <see cref="_countedMatchStartedAt"/> has raised already.</summary>
    [MetaMember(53)] private OrderedSet<LogicGameMode>? _openMatchCounted = new();

    /// <summary>Whether a mission was won inside the last match started (its mission reward may then be paid while it is open).</summary>
    [MetaMember(54)] public bool OpenMatchMissionWon;

    [MetaMember(55)] private MetaTime _countedMatchStartedAt;

    /// <summary>A match of <paramref name="mode"/> starts; a match still open, of any mode, is over unpaid.</summary>
    public void StartMatch(LogicGameMode mode, MetaTime now)
    {
        (_openMatches ??= new()).Clear();
        _openMatches[mode] = now;
        OpenMatchMissionWon = false;
    }

    public bool TryGetOpenMatch(LogicGameMode mode, out MetaTime startedAt)
    {
        startedAt = default;
        return _openMatches?.TryGetValue(mode, out startedAt) == true;
    }

    /// <summary>The open match (the last started, for a save that held several), or false when none is open.</summary>
    public bool TryGetOpenMatch(out LogicGameMode mode, out MetaTime startedAt)
    {
        mode = LogicGameMode.None;
        startedAt = default;
        if (_openMatches is not { Count: > 0 } open)
            return false;
        foreach (KeyValuePair<LogicGameMode, MetaTime> entry in open)
        {
            if (mode == LogicGameMode.None || entry.Value >= startedAt)
            {
                mode = entry.Key;
                startedAt = entry.Value;
            }
        }
        return true;
    }

    public void EndMatch(LogicGameMode mode) => _openMatches?.Remove(mode);

    /// <summary>Match ends paid in the hour before <paramref name="now"/>.</summary>
    public int PaidMatchEndsInHour(MetaTime now)
    {
        MetaTime since = now - MetaDuration.FromHours(1);
        int count = 0;
        foreach (MetaTime paid in _paidMatchEnds ?? [])
        {
            if (paid > since)
                count++;
        }
        return count;
    }

    /// <summary>Keeps the time of a paid match end; those older than an hour are dropped.</summary>
    public void RecordPaidMatchEnd(MetaTime now)
    {
        List<MetaTime> paid = _paidMatchEnds ??= new();
        MetaTime since = now - MetaDuration.FromHours(1);
        paid.RemoveAll(time => time <= since);
        paid.Add(now);
    }

    /// <summary>Whether the match that started at <paramref name="matchStartedAt"/> has raised the games-played counter of <paramref name="mode"/>.</summary>
    public bool MatchCounted(LogicGameMode mode, MetaTime matchStartedAt) =>
        _countedMatchStartedAt == matchStartedAt && _openMatchCounted?.Contains(mode) == true;

    public void MarkMatchCounted(LogicGameMode mode, MetaTime matchStartedAt)
    {
        if (_countedMatchStartedAt != matchStartedAt)
        {
            _openMatchCounted?.Clear();
            _countedMatchStartedAt = matchStartedAt;
        }
        (_openMatchCounted ??= new()).Add(mode);
    }

    public override void Initialize(PlayerModel player)
    {
        BattleSkill = 0;
        WinStreak = 0;
        LoseStreak = 0;
    }

    /// <summary>First login: the default modes become available, without peek rewards, and the battle deck is the starting cars.</summary>
    public void GiveInitialResources(PlayerModel player)
    {
        SharedGameConfig config = player.GameConfig;
        foreach (LogicGameModeInfo mode in config.GameModeInfos.Values)
        {
            if (mode.IsDefaultGameMode)
                AddAvailableGameMode(mode.GameMode);
        }
        SetBattleDeck(LogicGameMode.BattleArena, config.StartingSettings.StartingCars);
    }

    /// <summary>After a battle: makes available, with a peek reward, every mode whose trophy requirement the player now meets.</summary>
    public bool TryUnlockGameModes(PlayerModel player)
    {
        int trophies = player.GetTotalTrophies();
        bool unlocked = false;
        foreach (LogicGameModeInfo mode in player.GameConfig.GameModeInfos.Values)
        {
            if (mode.IsDefaultGameMode || AvailableGameModesContains(mode.GameMode) || mode.NumTrophyRequirement > trophies)
                continue;
            AddAvailableGameMode(mode.GameMode);
            AddUnclaimedGameModePeekReward(mode.GameMode);
            unlocked = true;
        }
        return unlocked;
    }

    public bool AvailableGameModesContains(LogicGameMode mode) => _availableGameModes?.Contains(mode) ?? false;

    public void AddAvailableGameMode(LogicGameMode mode) => (_availableGameModes ??= new()).Add(mode);

    public void RemoveAvailableGameMode(LogicGameMode mode) => _availableGameModes?.Remove(mode);

    public void ClearAvailableGameModes() => _availableGameModes?.Clear();

    public IReadOnlyCollection<LogicGameMode> GetAvailableGameModes() => (IReadOnlyCollection<LogicGameMode>?)_availableGameModes ?? [];

    /// <summary>Offers a mode's peek reward once; the saga map and no mode never have one.</summary>
    public void AddUnclaimedGameModePeekReward(LogicGameMode mode)
    {
        if (mode == LogicGameMode.None || mode == LogicGameMode.SagaMap)
            return;
        (_unclaimedPeekGameModeRewards ??= new()).Add(mode);
    }

    public bool UnclaimedGameModePeekRewardsContains(LogicGameMode mode) => _unclaimedPeekGameModeRewards?.Contains(mode) ?? false;

    public void RemoveUnclaimedGameModePeekReward(LogicGameMode mode) => _unclaimedPeekGameModeRewards?.Remove(mode);

    public void ClearUnclaimedGameModePeekRewards() => _unclaimedPeekGameModeRewards?.Clear();

    public IReadOnlyCollection<LogicGameMode> GetUnclaimedGameModePeekRewards() => (IReadOnlyCollection<LogicGameMode>?)_unclaimedPeekGameModeRewards ?? [];

    public int GetGameModeGamesPlayedCount(LogicGameMode mode) =>
        _gameModeGamesPlayedCounts != null && _gameModeGamesPlayedCounts.TryGetValue(mode, out int count) ? count : 0;

    public void SetGameModeGamesPlayedCount(LogicGameMode mode, int count) => (_gameModeGamesPlayedCounts ??= new())[mode] = count;

    public void IncrementGameModeGamesPlayed(LogicGameMode mode) => SetGameModeGamesPlayedCount(mode, GetGameModeGamesPlayedCount(mode) + 1);

    public void ClearGameModeGamesPlayedCounts() => _gameModeGamesPlayedCounts?.Clear();

    public MetaTime GetGameModePlayRewardLastCollectedTime(LogicGameMode mode) =>
        _gameModePlayRewardLastCollectedTimes != null && _gameModePlayRewardLastCollectedTimes.TryGetValue(mode, out MetaTime time) ? time : default;

    public void SetGameModePlayRewardLastCollectedTime(LogicGameMode mode, MetaTime time) => (_gameModePlayRewardLastCollectedTimes ??= new())[mode] = time;

    public IReadOnlyDictionary<LogicGameMode, MetaTime> GetGameModePlayRewardLastCollectedTimes() =>
        (IReadOnlyDictionary<LogicGameMode, MetaTime>?)_gameModePlayRewardLastCollectedTimes ?? new Dictionary<LogicGameMode, MetaTime>();

    public void ClearGameModePlayRewardLastCollectedTimes() => _gameModePlayRewardLastCollectedTimes?.Clear();

    /// <summary>The mode's deck, or a new empty list (not stored) when it has none.</summary>
    public List<LogicCarId> GetBattleDeck(LogicGameMode mode) =>
        _battleDecks != null && _battleDecks.TryGetValue(mode, out List<LogicCarId>? deck) && deck != null ? deck : [];

    /// <summary>Replaces the mode's deck with <paramref name="cars"/>; the deck action checks size and ownership.</summary>
    public void SetBattleDeck(LogicGameMode mode, IEnumerable<LogicCarId> cars)
    {
        _battleDecks ??= new();
        if (!_battleDecks.TryGetValue(mode, out List<LogicCarId>? deck) || deck == null)
            _battleDecks[mode] = deck = [];
        List<LogicCarId> copy = cars.ToList();
        deck.Clear();
        deck.AddRange(copy);
    }

    public bool BattleDeckContains(LogicGameMode mode, LogicCarId car) => GetBattleDeck(mode).Contains(car);

    /// <summary>
    /// Removes a car from a deck and refills the gap with the first inventory car not yet in it.
    /// The removed car itself is never the refill, or the removal would undo itself.
    /// </summary>
    public bool BattleDeckRemove(PlayerModel player, LogicGameMode mode, LogicCarId car)
    {
        if (_battleDecks == null || !_battleDecks.TryGetValue(mode, out List<LogicCarId>? deck) || deck == null || !deck.Remove(car))
            return false;
        foreach (LogicCarId candidate in player.Inventory.UnlockedCars.Keys)
        {
            if (candidate != car && !deck.Contains(candidate))
            {
                deck.Add(candidate);
                break;
            }
        }
        return true;
    }

    public int GetBattleDeckTrophies(PlayerModel player, LogicGameMode mode)
    {
        int total = 0;
        foreach (LogicCarId car in GetBattleDeck(mode))
        {
            if (player.Inventory.UnlockedCars.TryGetValue(car, out LogicCar? entry))
                total += entry.NumTrophies;
        }
        return total;
    }

    public void ClearBattleDecks() => _battleDecks?.Clear();
}
