using Qv.Backend.Protocol;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Server.Matchmaking;

/// <summary>
/// Finds battle-arena opponents. Every started battle records the player's deck; a request gets a
/// random other player's deck whose trophies lie within 20 % (at least 100) of the requester's
/// deck, or, when there is none, a deck generated from the opponent car pool of the requester's
/// trophies.
/// </summary>
public sealed class MatchmakingService
{
    private const int WindowPercent = 20;
    private const int MinWindow = 100;
    private const int GeneratedDeckSize = PlayerStartBattle.DeckSize;

    private readonly IServerStore _store;
    private readonly Action<string> _log;
    private readonly IDeckPool _pool;
    // Generated decks draw here; a shared pool draws its own opponents.
    private readonly Lock _randomGate = new();
    private readonly Random _random;

    public MatchmakingService(IServerStore store, Action<string> log, Random? random = null, IDeckPool? pool = null)
    {
        _store = store;
        _log = log;
        _random = random ?? new Random();
        // Its own generator, drawn from this one so that a seeded service stays repeatable.
        _pool = pool ?? new DeckPool(store, log, new Random(_random.Next()));
    }

    /// <summary>The names generated opponents play under.</summary>
    public static IReadOnlyList<string> GeneratedNames { get; } =
    [
        "疾风车手", "铁拳老王", "闪电小李", "夜行侠", "飞驰少年", "钢铁之心", "赛道狂人", "无敌战车",
        "极速阿强", "黑马车队", "雷霆万钧", "烈焰骑士", "旋风小子", "沙漠之狐", "冰川猎手", "星辰车神",
    ];

    public int Count => _pool.Count;

    /// <summary>Records the battle-arena deck the player has just started a battle with.</summary>
    public Task RecordDeck(PlayerModel player)
    {
        MatchmakingData data = DeckOf(player);
        var deck = new StoredDeck(player.PlayerId, player.PlayerName, data.DeckPower, MetaSerialization.SerializeObject(data));
        Task saved = _store.SaveDeck(deck);
        _pool.Put(deck, data);
        return saved;
    }

    /// <summary>The answer to a matchmaking request of <paramref name="requester"/>.</summary>
    public PlayerMatchmakingResponse FindOpponent(PlayerModel requester)
    {
        List<LogicCarId> deck = requester.GameModes.GetBattleDeck(LogicGameMode.BattleArena);
        int trophies = requester.GameModes.GetBattleDeckTrophies(requester, LogicGameMode.BattleArena);
        int window = Math.Max(MinWindow, (int)((long)trophies * WindowPercent / 100));
        if (_pool.Pick(requester.PlayerId, trophies, window) is { } pick)
            return new PlayerMatchmakingResponse { OpponentId = pick.PlayerId, IsGenerated = false, OpponentName = pick.Name, Data = pick.Data };
        lock (_randomGate)
            return Generate(requester, deck, trophies);
    }

    // Three different pool cars at the requester's average car trophies, each at the level of the
    // requester's car in the same place.
    private PlayerMatchmakingResponse Generate(PlayerModel requester, List<LogicCarId> deck, int trophies)
    {
        SharedGameConfig config = requester.GameConfig;
        if (!config.TryGetOpponentCarPoolInfo(trophies, out LogicOpponentCarPoolInfo? pool))
        {
            _log($"#Matchmaking - No opponent car pool for {trophies} deck trophies of {requester.PlayerId}; no opponent");
            return new PlayerMatchmakingResponse();
        }
        List<LogicCarId> choices = pool.CarIds.Distinct().ToList();
        if (choices.Count < GeneratedDeckSize)
        {
            _log($"#Matchmaking - The opponent car pool {pool.MinDeckTrophies}-{pool.MaxDeckTrophies} holds fewer than {GeneratedDeckSize} different cars; no opponent");
            return new PlayerMatchmakingResponse();
        }
        int average = deck.Count == 0 ? 0 : trophies / deck.Count;
        var cars = new List<MatchmakingCarInfo>(GeneratedDeckSize);
        for (int i = 0; i < GeneratedDeckSize; i++)
        {
            int at = _random.Next(i, choices.Count);
            (choices[i], choices[at]) = (choices[at], choices[i]);
            int level = i < deck.Count ? LevelOf(requester, deck[i]) : 1;
            cars.Add(new MatchmakingCarInfo(choices[i], average, level));
        }
        var data = new MatchmakingData
        {
            DeckPower = cars.Sum(c => c.NumTrophies),
            CarInfos = cars,
            HelmetId = requester.GameModes.SelectedHelmet,
            EmblemData = new LogicEmblemData(),
        };
        return new PlayerMatchmakingResponse
        {
            OpponentId = EntityId.None,
            IsGenerated = true,
            OpponentName = GeneratedNames[_random.Next(GeneratedNames.Count)],
            Data = data,
        };
    }

    private static int LevelOf(PlayerModel player, LogicCarId car)
    {
        if (player.Inventory.IsCarUnlocked(car))
            return player.Inventory.UnlockedCars[car].Level;
        return PlayerInventoryModel.IsCarRented(player, car) ? player.RentACar.RentedCarLevel?.Level ?? 1 : 1;
    }

    /// <summary>The deck as opponents see it; <see cref="MatchmakingData.DeckPower"/> is its trophy sum.</summary>
    public static MatchmakingData DeckOf(PlayerModel player)
    {
        var cars = new List<MatchmakingCarInfo>();
        foreach (LogicCarId car in player.GameModes.GetBattleDeck(LogicGameMode.BattleArena))
        {
            int trophies = player.Inventory.IsCarUnlocked(car) ? player.Inventory.UnlockedCars[car].NumTrophies : 0;
            cars.Add(new MatchmakingCarInfo(car, trophies, LevelOf(player, car)));
        }
        return new MatchmakingData
        {
            DeckPower = cars.Sum(c => c.NumTrophies),
            CarInfos = cars,
            HelmetId = player.GameModes.SelectedHelmet,
            EmblemData = player.Social.PlayerEmblem,
        };
    }
}
