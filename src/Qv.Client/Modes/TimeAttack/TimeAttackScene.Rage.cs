using Qv.Engine.Scenes;
using Qv.Shared.Config;

namespace Qv.Client.Modes.TimeAttack;

// The rage lives in TimeAttackRage; the scene keeps the operations the match and the rest of the run call.
public partial class TimeAttackScene
{
    public const float ComboTime = TimeAttackRage.ComboTime;
    public const int HarvestAtSouls = TimeAttackRage.HarvestAtSouls;
    public const float RiftTraitBonus = TimeAttackRage.RiftTraitBonus;
    public const float SoulFlightSeconds = TimeAttackRage.SoulFlightSeconds;
    public const float MaxSoulHits = TimeAttackRage.MaxSoulHits;

    /// <summary>The run's souls, dealt damage and the enemies' evolution level.</summary>
    public TimeAttackRage Rage { get; }

    /// <summary>The evolution level of the enemy side, 1 at the start.</summary>
    public int BossRage => Rage.BossRage;

    public int EnemyStartingLevel => Rage.EnemyStartingLevel;

    public float RageForNextLevel => Rage.RageForNextLevel;

    public int SoulsWaiting => Rage.SoulsWaiting;

    public IReadOnlyList<LogicZaveVodezeEvolutionData> EvolutionRows => Rage.EvolutionRows;

    /// <summary>The damage the player has dealt in this run: the run's score.</summary>
    public float DealtDamage
    {
        get => Rage.DealtDamage;
        set => Rage.DealtDamage = value;
    }

    public void SetEvolutionRows(IReadOnlyList<LogicZaveVodezeEvolutionData> rows) => Rage.SetEvolutionRows(rows);

    public void IncreaseStartingRage(int levels) => Rage.IncreaseStartingRage(levels);

    public override void AddSoul(SceneObject soul, float damage) => Rage.AddSoul(soul, damage);

    public override float GetMinionRageReward() => Rage.GetMinionRageReward();

    public override float GetEnemyDamage() => Rage.GetEnemyDamage();

    public float GetCarHealth(float multiplier) => Rage.GetCarHealth(multiplier);

    public bool DidBossGainRage(float damage, int phase) => Rage.DidBossGainRage(damage, phase);

    public float SoulCapValue => Rage.SoulCapValue;

    public static float PlausibleSoul(float damage, float cap) => TimeAttackRage.PlausibleSoul(damage, cap);

    public static bool IsPlausibleScore(int score, int level, IReadOnlyList<LogicZaveVodezeEvolutionData> rows) =>
        TimeAttackRage.IsPlausibleScore(score, level, rows);
}
