/*
 * Adds per-car health, level badges and knockout counting on top of BattleScene. Loading a car
 * gives side 2 its matchmade health and damage, and early in a round hangs a level badge over the
 * car's helmet. HandleHits then turns the helmet-hit flags into wins, result records and either a
 * further round or the end of the battle. The win counters last across rounds, while startTime is
 * renewed by each RestartRound.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Modes.Battle;

/// <summary>
/// The battle with car health: a car whose health runs out is knocked out, and the first side to
/// <see cref="winLimit"/> knockouts wins. The opponent's cars fight at their matchmade levels with
/// the player's handicap.
/// </summary>
public class HealthBattleScene : BattleScene
{
    [Dependency(Optional = true)] ResourceManagerMono? _registry = null;

    public const string CarLevelPreviewObject = "CarLevelPreview";

    public int p1Wins;
    public int p2Wins;
    public int winLimit = 5;
    /// <summary>
    /// Clock time of the latest round restart; LoadCarInternal uses it to tell cars of the round's
    /// opening from later ones.
    /// </summary>
    public float startTime;

    protected override void Start()
    {
        // Set before the base start runs, so whatever that triggers already sees the match's
        // limit; 5 applies without settings.
        winLimit = Settings?.BattleModeWinLimit ?? 5;
        base.Start();
    }

    public override void RestartRound()
    {
        // Stamped before the base restart, so cars loaded during it are measured against the new
        // round.
        startTime = World.Clock.Time;
        base.RestartRound();
    }

    public override CarBehavior? LoadCarInternal(int carID, int helmetID, int player, bool ai, Vector2 spawnPosition, string? name)
    {
        CarBehavior? car = base.LoadCarInternal(carID, helmetID, player, ai, spawnPosition, name);
        if (car == null)
            return null;
        // Only cars loaded within a second of the restart get a badge; one that comes in later in
        // the round does not.
        if (World.Clock.Time - startTime < 1f)
            InitCarDamagePreview(car, player);
        if (player == 2 && Settings is { } settings && UserStateManager.TryGetPlayer(out _)
            && _registry?.GetCarContentInfo(carID) is { } info)
        {
            // The base load has already set the car up, so the matchmade values must be applied
            // after it. Without a player or content info, the car keeps what the base gave it.
            int level = OpponentLevel(settings);
            car.OverrideCarHealth(info.FullHealthForLevelWithHandicap(level));
            // Current and original damage are written together so the two agree for side 2. The
            // index is the player number, not a zero-based slot.
            _playerDamage[2] = _originalPlayerDamage[2] = info.DamageForUpgradeLevelWithHandicap(level);
        }
        // The check runs by side, not on this instance: after 0.1 seconds it looks up whichever
        // car side 1 has then.
        if (player == 1)
            CallLater(RecheckPlayerController, 0.1f);
        return car;
    }

    static int OpponentLevel(MatchSettings settings)
    {
        // An index outside the matchmade levels gives level 1, so a short or empty array still
        // yields a usable level.
        int[] levels = settings.P2Levels;
        int index = settings.P2CarIndex;
        return index >= 0 && index < levels.Length ? levels[index] : 1;
    }

    // A car that came up without the person's controls is set up again for them. Once the battle is
    // decided the side-1 cars are the computer's background fighters and stay so.
    void RecheckPlayerController()
    {
        if (Settings is not { p1AIOn: false } settings || GameOver)
            return;
        CarBehavior? car = GetCarByTeam(1);
        if (car != null && car.AIControlled)
            car.InitCar(1, settings.p1Helmet, false, CarMatch);
    }

    // The power-ups a battle drops, one drawn at random for each drop.
    static readonly ObjectSpawner.Spawnable[] BattlePowerUps =
    [
        ObjectSpawner.Spawnable.GodModePowerUp, ObjectSpawner.Spawnable.SpinningSawPowerUp, ObjectSpawner.Spawnable.HealthIncreasePowerUp,
        ObjectSpawner.Spawnable.AttackIncreasePowerUp, ObjectSpawner.Spawnable.SpeedIncreasePowerUp, ObjectSpawner.Spawnable.HelmetMissileLauncherPowerUp,
        ObjectSpawner.Spawnable.ZapperPowerUp, ObjectSpawner.Spawnable.UfoPowerUp, ObjectSpawner.Spawnable.WormPowerUp,
        ObjectSpawner.Spawnable.GravityPowerUp,
    ];

    /// <summary>Drops one battle power-up at a free spot away from the cars, when power-ups are on.</summary>
    public override void SpawnRandomPowerUp()
    {
        // Missions get no random drops, even with power-ups switched on.
        if (Settings is not { ClassicModePowerUpsEnabled: true } || Mission != null)
            return;
        if (!TryPickPowerUpSpot(out Vector2 spot))
            return;
        ObjectSpawner.Spawnable pick = BattlePowerUps[GameRandom.Range(0, BattlePowerUps.Length)];
        // A power-up without a registered object drops nothing; the registry says which one.
        if (_registry?.GetMultiplayerArenaObject(pick) is { } template)
            TemplateLoader.Instantiate(template, World, spot, 0f, Level?.Transform);
    }

    public override void InitCarDamagePreview(CarBehavior car, int player)
    {
        MatchSettings? settings = Settings;
        SceneObject? head = car.Helmet?.Object;
        if (settings == null || head == null)
            return;
        if (_registry is not { } registry)
            return;
        int opponentLevel = OpponentLevel(settings);
        List<int> p1Cars = settings.GetP1Cars();
        // The player's level comes from the car's content info, and falls back to 1 when the index
        // is past the deck or the car is unknown.
        int playerLevel = settings.P1CarIndex < p1Cars.Count && registry.GetCarContentInfo(p1Cars[settings.P1CarIndex]) is { } own
            ? own.UpgradeLevel
            : 1;
        int level = player == 2 ? opponentLevel : playerLevel;
        // The sign is seen from the car that wears the badge: with the opponent at 7 and the
        // player at 5, the opponent's car gets +2 and the player's gets -2.
        int diff = player == 2 ? opponentLevel - playerLevel : playerLevel - opponentLevel;
        int rarity = (int)RarityHelper.NormalizeRarity(registry.GetCarContentInfo(car.id)?.Rarity ?? Rarity.Common);
        CarLevelPreviewBehaviour preview = CarLevelPreviewBehaviour.Attach(head);
        preview.SetLevel(level, diff, rarity);
    }

    // ---- knockouts ----

    protected override void HandleHits()
    {
        // Without a hit there is no round to end; everything below runs once per knockout.
        if (!_helmet1Hit && !_helmet2Hit)
            return;
        MatchSettings? settings = Settings;
        bool battleOver = false;
        if (_helmet2Hit && !_helmet1Hit)
        {
            // Counted before the comparison, so with a limit of 5 the fifth knockout itself ends
            // the battle. The hit car is removed only while the battle goes on.
            p1Wins++;
            AddOpponentCar(battleResultInfo.CarKnockouts, settings);
            bool won = p1Wins >= winLimit;
            OnPlayerScored(1, p1Wins, won);
            if (won)
            {
                HandleGameOver(1);
                battleOver = true;
            }
            else if (GetHitCarObject(2) is { } hit)
                RemoveCar(hit, 0.2f);
        }
        else if (_helmet1Hit && !_helmet2Hit)
        {
            p2Wins++;
            // The mirror of the case above: the same opponent car is recorded, but under deaths,
            // since here the player's car fell.
            AddOpponentCar(battleResultInfo.CarDeaths, settings);
            bool won = p2Wins >= winLimit;
            OnPlayerScored(2, p2Wins, won);
            if (won)
            {
                HandleGameOver(2);
                battleOver = true;
            }
            else if (GetHitCarObject(1) is { } hit)
                RemoveCar(hit, 0.2f);
        }
        else
        {
            // Both helmets were hit in the same pass, so neither side gains a win and nothing is
            // recorded. The battle ends here only if one of the inherited scores has run out, and
            // then with 0 as the winner.
            OnPlayerScored(0, p1Wins, false);
            if (p1Score <= 0f || p2Score <= 0f)
            {
                HandleGameOver(0);
                battleOver = true;
            }
            else if (GetHitCarObject(1) is { } hit)
                RemoveCar(hit, 0.2f);
        }
        RetractWater();
        SetDefaultSuddenDeathSettings();
        // Reached from all three outcomes, after the counters are updated, so the result string is
        // built when this hit has already been counted.
        EndRound(battleOver, GetMatchResultString());
        if (battleOver)
            LoadMenuScene();
        // Cleared last: once both flags are false, the check at the top returns early until a new
        // hit sets one.
        _helmet1Hit = _helmet2Hit = false;
    }

    // Under the player's current car, the opponent's current car (nothing when matchmaking did not describe it).
    void AddOpponentCar(Qv.Shared.Collections.OrderedDictionary<LogicCarId, List<MatchmakingCarInfo>?>? table, MatchSettings? settings)
    {
        // Without a table, settings or a current player car there is no key to file under, so the
        // knockout goes unrecorded.
        if (table == null || settings == null || p1CarInfo == null)
            return;
        LogicCarId key = LogicCarId.FromContentNumber(p1CarInfo.ID);
        // A key can be present with a null list, so both cases get a new list stored in the table
        // before anything is added.
        if (!table.TryGetValue(key, out List<MatchmakingCarInfo>? list) || list == null)
        {
            list = new List<MatchmakingCarInfo>();
            table[key] = list;
        }
        if (settings.MatchmakingCarInfos.TryGetValue(settings.P2Car, out MatchmakingCarInfo? info))
            list.Add(info);
    }
}
