namespace Qv.Client.Save;

/// <summary>A daily challenge as earlier releases stored it; only earlier files hold one.</summary>
[Serializable]
public sealed class DailyChallenge
{
    public DateTime deadline;
    public string? descriptionKey;
    public string[]? descriptionReplaceStrings;
    public int requirement;
    public int status;
    public int itemId1;
    public int itemId2;
    public bool p1AIOn;
    public bool p2AIOn = true;
    public int requiredArenaID;
    public int requiredP1CarID;
    public int requiredP2CarID;
    public bool allowMission;
    public Mission.Reward[]? rewards;
    public Mission.EndCondition[]? endConditions;
    public Action<DailyChallenge>? instantiationAction;
    public Func<bool>? allowed;
    public int completedChallengesRequired;
    public bool shootingCarRequired;

    /// <summary>Daily challenges no longer count anything.</summary>
    public void IncreaseConditionTypeBy(Mission.EndConditionType type, int amount)
    {
    }
}
