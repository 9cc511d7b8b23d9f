namespace Qv.Shared.Model;

/// <summary>The guided tutorial's steps; None when no tutorial runs.</summary>
public enum LogicTutorialStep
{
    None = 0,
    InitialTutorial = 1,
    UseGacha = 2,
    CraftCar = 3,
    PlayBattleArena = 4,
    UpgradeCar = 5,
    ChangeCar = 6,
    ChangeMode = 7,
    ClaimTrophyRoadReward = 8,
    BattlePassTutorial = 9,
}
