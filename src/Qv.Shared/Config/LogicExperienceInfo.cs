using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>Experience needed per player level and experience granted per match of each mode.</summary>
[MetaSerializable]
public sealed partial class LogicExperienceInfo : GameConfigKeyValue<LogicExperienceInfo>
{
    [MetaMember(1)] public int LevelUpExpBase;
    [MetaMember(2)] public int LevelUpExpIncremental;
    [MetaMember(3)] public int LevelUpReward;
    [MetaMember(4)] public int ExpGain1P;
    [MetaMember(5)] public int ExpGain2P;
    [MetaMember(6)] public int ExpGainKoth;
    [MetaMember(7)] public int ExpGainBattle;
    [MetaMember(8)] public int ExpGainMission;
    [MetaMember(9)] public int ExpGainEvent;
    [MetaMember(10)] public int ExpGainCalendar;
    [MetaMember(11)] public int ExpGainTimeAttack;
    [MetaMember(12)] public int ExpGainRift;
    [MetaMember(13)] public int ExpGainRaidBoss;

    /// <summary>Experience needed to reach <paramref name="level"/>; level 1 and below need none.</summary>
    public int GetPlayerLevelExpRequirement(int level) =>
        level <= 1 ? 0 : LevelUpExpBase + LevelUpExpIncremental * (level - 2);
}
