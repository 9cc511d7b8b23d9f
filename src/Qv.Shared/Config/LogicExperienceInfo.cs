namespace Qv.Shared.Config;

/// <summary>Experience needed per player level and experience granted per match of each mode.</summary>
public sealed class LogicExperienceInfo : GameConfigKeyValue<LogicExperienceInfo>
{
    public int LevelUpExpBase;
    public int LevelUpExpIncremental;
    public int LevelUpReward;
    public int ExpGain1P;
    public int ExpGain2P;
    public int ExpGainKoth;
    public int ExpGainBattle;
    public int ExpGainMission;
    public int ExpGainEvent;
    public int ExpGainCalendar;
    public int ExpGainTimeAttack;
    public int ExpGainRift;
    public int ExpGainRaidBoss;

    /// <summary>Experience needed to reach <paramref name="level"/>; level 1 and below need none.</summary>
    public int GetPlayerLevelExpRequirement(int level) =>
        level <= 1 ? 0 : LevelUpExpBase + LevelUpExpIncremental * (level - 2);
}
