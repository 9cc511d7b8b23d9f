using Qv.Backend.Protocol;
using Qv.Client.App;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Modes.Battle;

/// <summary>
/// Finds the opponent of a battle-arena match: asks the game server and waits up to
/// <see cref="MATCHMAKING_TIMEOUT"/> ms for a usable reply; otherwise builds an opponent from the
/// configuration's car pools, scaled by the player's deck trophies and battle skill. Either way the
/// opponent goes into the match settings and <see cref="IsMatchmakingReady"/> is raised.
/// </summary>
public sealed class MatchmakingManager : SingletonBase<MatchmakingManager>
{
    public const int CARS_TO_SELECT = 3;
    public const int MATCHMAKING_TIMEOUT = 3000;

    // Past this many draws a pool that only holds the player's own name gives that name.
    const int MaxNameDraws = 32;

    UserStateManager? _subscribed;
    double _startedAt = double.NaN;

    /// <summary>The clock of the wait, in milliseconds; real time unless a test sets its own.</summary>
    public Func<double> NowMilliseconds { get; set; } = () => 0.0;

    public bool IsMatchmakingReady { get; private set; }

    /// <summary>A request is out and neither a reply nor the local opponent has settled it.</summary>
    public bool IsWaiting => !double.IsNaN(_startedAt);

    protected override void OnAwake()
    {
        NowMilliseconds = () => Clock.RealTimeSinceStartup * 1000.0;
        // The request starts in the lobby and its answer is awaited by the battle intro.
        if (Object.Transform.Parent == null)
            Object.KeepAcrossLoads();
    }

    public void StartMatchmaking()
    {
        MatchSettings settings = MatchSettings.Require();
        settings.MatchmakingCarInfos.Clear();
        Subscribe();
        UserStateManager.Require().RequestMatchmaking();
        IsMatchmakingReady = false;
        _startedAt = NowMilliseconds();
    }

    void Subscribe()
    {
        UserStateManager? users = UserStateManager.Instance;
        if (users == _subscribed)
            return;
        if (_subscribed != null)
            _subscribed.MatchmakingResponseReceived -= MatchmakingResultReceived;
        _subscribed = users;
        if (users != null)
            users.MatchmakingResponseReceived += MatchmakingResultReceived;
    }

    protected override void Update()
    {
        if (!IsWaiting)
            return;
        if (IsMatchmakingReady)
        {
            _startedAt = double.NaN;
            return;
        }
        if (NowMilliseconds() - _startedAt >= MATCHMAKING_TIMEOUT)
        {
            _startedAt = double.NaN;
            LocalMatchMaking();
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null)
            _subscribed.MatchmakingResponseReceived -= MatchmakingResultReceived;
        _subscribed = null;
        Unregister();
    }

    public void MatchmakingResultReceived(PlayerMatchmakingResponse? response)
    {
        if (IsMatchmakingReady)
            return;
        if (!TryReadCars(response, out List<int> cars))
        {
            Log.Warning("#MatchmakingManager - The server's opponent is unusable; building one here");
            LocalMatchMaking();
            return;
        }
        MatchmakingData data = response!.Data!;
        MatchSettings settings = MatchSettings.Require();
        settings.MatchmakingCarInfos.Clear();
        for (int i = 0; i < cars.Count; i++)
            settings.MatchmakingCarInfos[cars[i]] = data.CarInfos![i];
        settings.SetP2Cars(cars.ToArray());
        settings.opponentPoints = Math.Max(0, data.DeckPower);
        settings.opponentName = response.OpponentName;
        settings.OpponentEmblem = data.EmblemData;
        settings.opponentCrewName = data.CrewData?.Name ?? "";
        settings.OpponentCrewEmblem = data.CrewData?.EmblemData;
        if (data.HelmetId != null)
            settings.p2Helmet = LegacyId.GetFor(data.HelmetId);
        settings.realDeck = !response.IsGenerated;
        var levels = new int[CARS_TO_SELECT];
        for (int i = 0; i < CARS_TO_SELECT; i++)
            levels[i] = data.CarInfos![i].Level;
        settings.P2Levels = levels;
        IsMatchmakingReady = true;
    }

    // A reply is usable with an opponent, a name and a deck of at least three cars whose ids carry their numbers.
    static bool TryReadCars(PlayerMatchmakingResponse? response, out List<int> cars)
    {
        cars = [];
        if (response is null || response.Data?.CarInfos is not { } infos || !response.OpponentId.IsValid
            || response.OpponentName is null || infos.Count < CARS_TO_SELECT)
            return false;
        foreach (MatchmakingCarInfo info in infos)
        {
            if (info?.CarId is null)
                return false;
            try
            {
                cars.Add(LegacyId.GetFor(info.CarId));
            }
            catch (FormatException)
            {
                return false;
            }
        }
        if (response.Data!.HelmetId is { } helmet)
        {
            try
            {
                LegacyId.GetFor(helmet);
            }
            catch (FormatException)
            {
                return false;
            }
        }
        return true;
    }

    public void LocalMatchMaking()
    {
        if (IsMatchmakingReady)
            return;
        MatchSettings settings = MatchSettings.Require();
        PlayerModel player = UserStateManager.Require().PlayerModel
            ?? throw new InvalidOperationException("#MatchmakingManager - No player model to match against");
        SharedGameConfig config = player.GameConfig;
        settings.opponentName = DrawOpponentName(player.PlayerName);
        settings.realDeck = false;

        int d = player.GameModes.GetBattleDeckTrophies(player, LogicGameMode.BattleArena);
        int s = player.GameModes.BattleSkill;
        float p = config.GeneralBattleSettings.PercentageOfDeckTrophiesPerSkillpoint.ToFloat();
        int t = TrophiesPerSkillPoint(p, d);
        Log.Info($"#matchmaking percentage of deck trophies given per skill point {p}, trophies per skill points {t}");
        long extra = (long)s * t;
        int pool = OpponentTrophyPool(d, s, t);
        Log.Info($"#matchmaking battle skill {s}, extra trophies from battle skill {extra}");

        if (!config.TryGetOpponentCarPoolInfo(pool, out LogicOpponentCarPoolInfo? row) || row.CarIds.Count < CARS_TO_SELECT)
        {
            Log.Error($"Coudn't find opponent car pool for trophy count {pool}");
            return;
        }
        var carIds = new List<LogicCarId>(row.CarIds);
        while (carIds.Count > CARS_TO_SELECT)
            carIds.RemoveAt(GameRandom.Range(0, carIds.Count));
        var cars = carIds.Select(id => LegacyId.GetFor(id)).ToArray();
        settings.SetP2Cars(cars);

        Log.Info($"#matchmaking player's trophypool {d}");
        settings.opponentPoints = Math.Max(0, pool);
        var levels = new int[CARS_TO_SELECT];
        Array.Fill(levels, 1);
        Log.Info("#matchmaking opponent trophy pool size " + pool);
        Log.Info($"#matchmaking player's trophypool {d}");
        Log.Info($"#matchmaking opponent trophypool {pool}");

        var caps = new int[CARS_TO_SELECT];
        var trophies = new int[CARS_TO_SELECT];
        int remaining = pool;
        for (int i = 0; i < CARS_TO_SELECT; i++)
        {
            caps[i] = MaxTrophies(player, carIds[i], config.GetMaxLevelForCar(Rarity(config, carIds[i])));
            int give = i < CARS_TO_SELECT - 1 ? (remaining > 0 ? GameRandom.Range(0, remaining) : 0) : remaining;
            give = Math.Clamp(give, 0, caps[i]);
            trophies[i] = give;
            remaining -= give;
            Log.Info($"#matchmaking car {cars[i]} got {give} trophies. {remaining} Trophies left in pool");
        }
        for (int i = 0; i < CARS_TO_SELECT && remaining > 0; i++)
        {
            if (trophies[i] >= caps[i])
                continue;
            int add = Math.Min(caps[i] - trophies[i], remaining);
            trophies[i] += add;
            remaining -= add;
            Log.Info($"#matchmaking poured {add} leftover trophies to car index {i} ({trophies[i]}/{caps[i]}). {remaining} Trophies left in pool");
        }

        settings.MatchmakingCarInfos.Clear();
        for (int i = 0; i < CARS_TO_SELECT; i++)
        {
            int maxLevel = config.GetMaxLevelForCar(Rarity(config, carIds[i]));
            int level = 1;
            while (level < maxLevel && MaxTrophies(player, carIds[i], level) < trophies[i])
                level++;
            settings.MatchmakingCarInfos[cars[i]] = new MatchmakingCarInfo(carIds[i], trophies[i], level);
            levels[i] = level;
            Log.Info($"#matchmaking Assigned level {level} to car at index {i}");
        }
        settings.P2Levels = levels;
        IsMatchmakingReady = true;
    }

    /// <summary>p × d in single precision, truncated, then a hundredth.</summary>
    public static int TrophiesPerSkillPoint(float p, int d)
    {
        float product = p * d;
        int whole = product >= int.MaxValue ? int.MaxValue : product <= int.MinValue ? int.MinValue : (int)product;
        return whole / 100;
    }

    /// <summary>The deck trophies plus the battle-skill extra, worked out wide so a large skill cannot wrap, then clamped.</summary>
    public static int OpponentTrophyPool(int deckTrophies, int battleSkill, int trophiesPerSkillPoint) =>
        (int)Math.Clamp(deckTrophies + (long)battleSkill * trophiesPerSkillPoint, 0L, int.MaxValue);

    string DrawOpponentName(string? playerName)
    {
        if (GameManager.Instance?.GetOpponentNamePool() is not { } names)
            return "";
        string name = names.GetName();
        for (int i = 1; i < MaxNameDraws && name == playerName; i++)
            name = names.GetName();
        return name;
    }

    static LogicRarity Rarity(SharedGameConfig config, LogicCarId car) =>
        config.CarData.TryGetValue(car, out LogicCarInfo? info) ? info.Rarity : default;

    // The cap comes from the player's own record of the car: a car the player has not unlocked holds none.
    // Levels past the last trophy rank hold what that rank holds.
    static int MaxTrophies(PlayerModel player, LogicCarId car, int level)
    {
        if (!player.Inventory.UnlockedCars.TryGetValue(car, out LogicCar? owned) || owned == null || !owned.IsCarUnlocked())
            return 0;
        for (int rank = level; rank >= 1; rank--)
        {
            if (owned.TryGetTrophiesForRank(player, rank, out int cap))
                return cap;
        }
        return 0;
    }
}
