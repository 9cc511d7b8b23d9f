namespace Qv.Client.Bosses;

/// <summary>What an action list does when it reaches an action.</summary>
public enum BossActionType
{
    None = 0,
    StartComponentAndWaitItToFinish = 1,
    StartComponentAndContinue = 2,
    StartComponentAndRunInDefinately = 3,
    StopComponent = 4,
    ActivateImmunity = 5,
    DeactivateImmunity = 6,
    Wait = 7,
}
