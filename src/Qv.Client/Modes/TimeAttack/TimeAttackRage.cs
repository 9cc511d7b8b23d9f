using System.Collections;
using System.Security.Cryptography;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Modes.TimeAttack;

/// <summary>
/// A timed survival run's rage: the damage the player deals flies to the HUD as souls and raises the
/// enemies' evolution level, whose row gives the enemies' damage, health and rage reward. Its routines
/// run on the run's scene.
/// </summary>
public sealed class TimeAttackRage
{
    public const float ComboTime = 1.5f;
    public const int HarvestAtSouls = 30;
    public const float RiftTraitBonus = 1.5f;
    public const float SoulFlightSeconds = 0.7f;

    /// <summary>The most a single soul may be worth, in full hits of the player (the nemesis's five souls per hit share one).</summary>
    public const float MaxSoulHits = 10f;

    public readonly struct SoulEntry
    {
        public SoulEntry(SceneObject? soulObject, float damage)
        {
            SoulObject = soulObject;
            Damage = damage;
        }

        public SceneObject? SoulObject { get; }

        public float Damage { get; }
    }

    readonly TimeAttackScene _scene;
    IReadOnlyList<LogicZaveVodezeEvolutionData> _bossEvolutionRequirements = [];
    int _enemyLevel = 1;
    int _enemyStartingLevel = 1;
    float _rageForNextLevel;
    readonly List<SoulEntry> _souls = new();
    // The lists of harvests in flight, kept for the next ones: a harvest that overlaps another takes its own.
    readonly Stack<List<SoulEntry>> _harvestLists = new();
    // A wait holds no state of its own, so every harvest can wait on the same one.
    static readonly Wait s_soulFlight = Wait.Seconds(SoulFlightSeconds);
    readonly List<int> _limits = new();
    float _lastComboTime;
    Routine? _harvest;

    // The dealt damage lives in memory only masked, so a memory scanner finds no plain score.
    int _damageMask;
    int _maskedDamage;

    public TimeAttackRage(TimeAttackScene scene) => _scene = scene ?? throw new ArgumentNullException(nameof(scene));

    /// <summary>The evolution level of the enemy side, 1 at the start.</summary>
    public int BossRage => _enemyLevel;

    public int EnemyStartingLevel => _enemyStartingLevel;

    public float RageForNextLevel => _rageForNextLevel;

    public int SoulsWaiting => _souls.Count;

    public IReadOnlyList<LogicZaveVodezeEvolutionData> EvolutionRows => _bossEvolutionRequirements;

    /// <summary>The damage the player has dealt in this run: the run's score.</summary>
    public float DealtDamage
    {
        get => BitConverter.Int32BitsToSingle(_maskedDamage ^ _damageMask);
        set => _maskedDamage = BitConverter.SingleToInt32Bits(value) ^ _damageMask;
    }

    public void SetUpDamageMask()
    {
        float current = DealtDamage;
        // Not a game draw: the mask never changes what happens in the match.
        _damageMask = RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue);
        DealtDamage = current;
    }

    public void LoadRageSettings()
    {
        SharedGameConfig? config = UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.GameConfig : SharedGameConfig.Current;
        _bossEvolutionRequirements = config?.GetSortedZaveVodezeEvolutionData() ?? [];
        _enemyLevel = 1;
        _enemyStartingLevel = 1;
        _rageForNextLevel = RequiredScoreOfRow(1);
        DealtDamage = 0f;
        _souls.Clear();
        _scene.StopRoutine(_harvest);
        _harvest = null;
    }

    /// <summary>Replaces the evolution rows (tests, the debug settings); the run's level starts again at 1.</summary>
    public void SetEvolutionRows(IReadOnlyList<LogicZaveVodezeEvolutionData> rows)
    {
        _bossEvolutionRequirements = rows;
        _enemyLevel = 1;
        _enemyStartingLevel = 1;
        _rageForNextLevel = RequiredScoreOfRow(1);
        DealtDamage = 0f;
    }

    // The row index is kept inside the list: a level past the last row reads the last row.
    LogicZaveVodezeEvolutionData? Row(int index)
    {
        int count = _bossEvolutionRequirements.Count;
        if (count == 0)
            return null;
        return _bossEvolutionRequirements[Math.Clamp(index, 0, count - 1)];
    }

    public float RequiredScoreOfRow(int index) => Row(index)?.RequiredScore ?? 0f;

    public void ApplyStartingRage()
    {
        int highest = 1;
        if (MatchSettings.Instance is { } settings && ResourceManagerMono.Instance is { } registry)
        {
            foreach (int id in settings.GetP1Cars())
            {
                if (registry.GetCarContentInfo(id) is not { } record)
                    continue;
                try
                {
                    highest = Math.Max(highest, record.UpgradeLevel);
                }
                catch (InvalidOperationException)
                {
                    // A record read without a player session has no level of its own.
                }
            }
        }
        int levels = Math.Max(0, highest + (MatchSettings.Instance?.DifferenceToHighestLevelCar ?? 0) - 1);
        IncreaseStartingRage(levels);
    }

    /// <summary>
    /// Starts the run <paramref name="levels"/> levels up, its dealt damage at that level's threshold; never
    /// past the highest level a rage rise reaches, the last the run's result may be recorded at.
    /// </summary>
    public void IncreaseStartingRage(int levels)
    {
        for (int i = 0; i < levels; i++)
        {
            if (_enemyLevel + 1 >= _bossEvolutionRequirements.Count)
                break;
            DealtDamage = RequiredScoreOfRow(_enemyLevel);
            _scene.Hud?.SetStartingDamage((int)DealtDamage);
            _enemyLevel++;
            _rageForNextLevel = RequiredScoreOfRow(_enemyLevel);
        }
        _enemyStartingLevel = _enemyLevel;
    }

    public void AddSoul(SceneObject soul, float damage)
    {
        _souls.Add(new SoulEntry(soul, damage));
        _lastComboTime = _scene.Clock.Time;
    }

    public float GetMinionRageReward() => Row(_enemyLevel - 1)?.MinionRage ?? 0f;

    public float GetEnemyDamage() => Row(_enemyLevel - 1)?.Damage ?? 0f;

    /// <summary>The health of an enemy spawned at the current level, times <paramref name="multiplier"/>.</summary>
    public float GetCarHealth(float multiplier) => (Row(_enemyLevel - 1)?.Health ?? 1f) * multiplier;

    /// <summary>Whether a hit of <paramref name="damage"/> would reach the next evolution level.</summary>
    public bool DidBossGainRage(float damage, int phase)
    {
        _ = phase;
        return _rageForNextLevel < DealtDamage + damage;
    }

    public void HarvestWhenDue()
    {
        if (_souls.Count == 0 || _harvest is { IsRunning: true } && _souls.Count <= HarvestAtSouls)
            return;
        if (_scene.Clock.Time > _lastComboTime + ComboTime || _souls.Count > HarvestAtSouls)
            _harvest = _scene.StartRoutine(HarvestSouls());
    }

    IEnumerator HarvestSouls()
    {
        List<SoulEntry> harvested = _harvestLists.Count > 0 ? _harvestLists.Pop() : new List<SoulEntry>(HarvestAtSouls * 2);
        harvested.Clear();
        harvested.AddRange(_souls);
        _souls.Clear();
        try
        {
            yield return null;
            foreach (SoulEntry soul in harvested)
            {
                if (soul.SoulObject is { IsDestroyed: false } o && o.GetComponentInChildren<ForceTowardsTarget>() is { } flight)
                    flight.Enabled = true;
            }
            yield return s_soulFlight;
            Harvest(harvested);
        }
        finally
        {
            harvested.Clear();
            _harvestLists.Push(harvested);
        }
    }

    void Harvest(List<SoulEntry> harvested)
    {
        float sum = 0f;
        float cap = SoulCap();
        foreach (SoulEntry soul in harvested)
        {
            sum += PlausibleSoul(soul.Damage, cap);
            soul.SoulObject?.Destroy();
        }
        if (_scene.p1Car is { alive: true, IsDestroyed: false } car && ResourceManagerMono.Instance?.GetCarContentInfo(car.id) is { } record
            && record.GetTraits().Contains(CarTraits.Rift))
            sum *= RiftTraitBonus;
        DealtDamage += sum;
        if (MatchSettings.Instance?.LimitRageIncreaseToOne ?? true)
            _scene.StartRoutine(IncreaseRageCappedToOneLevel());
        else
            _scene.StartRoutine(IncreaseRage());
    }

    // The plausibility check of a harvest: one soul is worth at most the larger of the level's minion
    // reward and ten full hits of the player; a negative or broken value is worth nothing.
    /// <summary>The most one soul counts for at the harvest.</summary>
    public float SoulCapValue => SoulCap();

    float SoulCap() => MathF.Max(GetMinionRageReward(), _scene.GetPlayerDamage(1) * MaxSoulHits);

    /// <summary>A soul's value as the harvest counts it: within 0 and the cap.</summary>
    public static float PlausibleSoul(float damage, float cap) =>
        float.IsFinite(damage) && damage > 0f ? MathF.Min(damage, MathF.Max(cap, 0f)) : 0f;

    IEnumerator IncreaseRage()
    {
        _limits.Clear();
        _limits.Add((int)_rageForNextLevel);
        int levelUps = 0;
        while (DealtDamage > _rageForNextLevel - 1f && _enemyLevel + 1 < _bossEvolutionRequirements.Count)
        {
            _enemyLevel++;
            _rageForNextLevel = RequiredScoreOfRow(_enemyLevel);
            _limits.Add((int)_rageForNextLevel);
            levelUps++;
        }
        if (levelUps > 0)
            _scene.SetPausingAllowed(false);
        _scene.Hud?.UpdateDealtDamage((int)DealtDamage, levelUps, _limits, _enemyLevel, GetEnemyDamage());
        if (levelUps == 0)
            yield break;
        while (_scene.World.Clock.TimeScale < 0.9f)
            yield return null;
        _scene.SetPausingAllowed(true);
    }

    IEnumerator IncreaseRageCappedToOneLevel()
    {
        _limits.Clear();
        _limits.Add((int)_rageForNextLevel);
        int levelUps = 0;
        if (DealtDamage > _rageForNextLevel - 1f && _enemyLevel + 1 < _bossEvolutionRequirements.Count)
        {
            _enemyLevel++;
            DealtDamage = _rageForNextLevel;
            _rageForNextLevel = RequiredScoreOfRow(_enemyLevel);
            _limits.Add((int)_rageForNextLevel);
            levelUps = 1;
        }
        if (levelUps > 0)
            _scene.SetPausingAllowed(false);
        _scene.Hud?.UpdateDealtDamage((int)DealtDamage, levelUps, _limits, _enemyLevel, GetEnemyDamage());
        yield return Wait.Seconds(0.75f);
        if (levelUps == 0)
            yield break;
        _scene.SetPausingAllowed(true);
        if (MatchSettings.Instance is { SpawnPowerUpWhenBossGainsRage: true })
            _scene.SpawnRandomPowerUp();
    }

    /// <summary>
    /// The plausibility check of a run's final score against the evolution rows, the one the server
    /// applies to the recorded result: the level must be one of the rows, the score at least what
    /// reaching that level takes and, below the last level, under twice the next level's threshold.
    /// </summary>
    public static bool IsPlausibleScore(int score, int level, IReadOnlyList<LogicZaveVodezeEvolutionData> rows) =>
        Qv.Shared.Actions.LogicGiveZaveVodezePointsAction.IsPlausibleScore(score, level, rows);
}
