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

    /// <summary>A new challenge with the record's defaults, set up by <paramref name="action"/>.</summary>
    public static DailyChallenge ChallengeWithAction(Action<DailyChallenge> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var challenge = new DailyChallenge();
        action(challenge);
        return challenge;
    }

    /// <summary>The key the completed list stores the challenge under: text key and required cars and arena.</summary>
    public string IdKey() => string.Concat(descriptionKey, "%", Number(requiredP1CarID), "%", Number(requiredP2CarID), "%", Number(requiredArenaID));

    /// <summary>The coins of the challenge's rewards.</summary>
    public int CoinRewardAmount()
    {
        int coins = 0;
        foreach (Mission.Reward reward in rewards ?? [])
        {
            if (reward.type == Mission.RewardType.Coins)
                coins += reward.value;
        }
        return coins;
    }

    /// <summary>Whether the stored progress reaches the requirement.</summary>
    public bool IsCompleted => status >= requirement;

    // Daily challenges no longer count anything: the statistics and the mission completion still
    // report to the current one, and its progress stays as the save stored it.
    public void IncreaseConditionTypeBy(Mission.EndConditionType type, int amount)
    {
    }

    public void SetConditionTypeUpTo(Mission.EndConditionType type, int amount)
    {
    }

    static string Number(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
