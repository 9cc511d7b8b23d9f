using System.Globalization;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Save.Binary;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Shared.Model;
using Qv.Shared.Config;

namespace Qv.Client.Save;

// Copying, text form, counting and coins of the older mission record; the counting and the coins
// follow the mission manager's rules for its own missions.
public sealed partial class Mission
{
    /// <summary>Calendar missions of this form are numbered from here on; an uncompleted one pays a bonus.</summary>
    const int FirstCalendarMissionId = 20101;
    const int CalendarBonusCoins = 25;

    /// <summary>A new record with its defaults, set up by <paramref name="action"/>.</summary>
    public static Mission MissionWithAction(Action<Mission> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var mission = new Mission();
        action(mission);
        return mission;
    }

    /// <summary>
    /// A deep copy through the save's binary form, so the copy's counters are its own; its filling step
    /// then runs on it. A record the binary form cannot hold fails with the format error.
    /// </summary>
    public Mission instantiatedMission() => Copy(this);

    /// <summary>A copy of the hard-core twin as <see cref="instantiatedMission"/> makes it, or null without one.</summary>
    public Mission? instantiatedHardcoreMission() => hardcoreVersion == null ? null : Copy(hardcoreVersion);

    /// <summary>The record's binary form as Base64 text.</summary>
    public string EncodedMission() => Convert.ToBase64String(Write(this));

    /// <summary>Reads a text of <see cref="EncodedMission"/> back; <paramref name="initialize"/> changes nothing.</summary>
    public static Mission MissionWithEncodedString(string text, bool initialize)
    {
        ArgumentNullException.ThrowIfNull(text);
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text);
        }
        catch (FormatException e)
        {
            throw new Legacy.LegacySaveFormatException("the mission text is not Base64: " + e.Message);
        }
        Mission mission = Read(bytes);
        mission.instantiationAction?.Invoke(mission);
        return mission;
    }

    static Mission Copy(Mission source)
    {
        Mission copy = Read(Write(source));
        // The filling step is code, not data: the copy takes the source's.
        copy.instantiationAction = source.instantiationAction;
        copy.instantiationAction?.Invoke(copy);
        return copy;
    }

    static byte[] Write(Mission mission)
    {
        // The filling step is code and has no binary form; it is put back at once.
        Action<Mission>? action = mission.instantiationAction;
        mission.instantiationAction = null;
        try
        {
            return new NrbfSaveWriter().Serialize(mission);
        }
        catch (InvalidOperationException e)
        {
            throw new Legacy.LegacySaveFormatException("mission " + mission.id.ToString(CultureInfo.InvariantCulture) + " cannot be written: " + e.Message);
        }
        finally
        {
            mission.instantiationAction = action;
        }
    }

    static Mission Read(byte[] bytes)
    {
        object? root;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            root = new ZorvBinaryFormatter { Diagnostics = TextWriter.Null }.Deserialize(stream);
        }
        // A cut or garbled form is the same format error, whichever way the reader ran out.
        catch (Exception e) when (e is not Legacy.LegacySaveFormatException and not OutOfMemoryException)
        {
            throw new Legacy.LegacySaveFormatException("the mission's binary form cannot be read: " + e.GetType().Name + ": " + e.Message);
        }
        return root as Mission
            ?? throw new Legacy.LegacySaveFormatException("the mission's binary form holds a " + (root?.GetType().Name ?? "nothing") + ", not a mission");
    }

    /// <summary>Counters back to zero and the alternative enemies and spawn interval switched off.</summary>
    public void Reset()
    {
        Log.Error("resersetst");
        foreach (EndCondition condition in Conditions)
            condition.amountComplete = 0;
        useAlternativeCarPool = false;
        useCustomSpawnInterval = false;
    }

    /// <summary>Raises the conditions <paramref name="type"/> selects to at least <paramref name="amount"/>.</summary>
    public void SetConditionTypeUpTo(EndConditionType type, int amount)
    {
        foreach (EndCondition condition in Conditions)
        {
            if (!Selects(type, condition))
                continue;
            condition.amountComplete = Math.Max(condition.amountComplete, amount);
            if (!condition.IsMet || completed)
                continue;
            if (condition.victoryCondition)
            {
                Complete();
                continue;
            }
            Log.Info("SetConditionTypeTo: fail condition met");
            if (resetOnFail)
                Reset();
        }
    }

    /// <summary>Adds <paramref name="amount"/> to the conditions <paramref name="type"/> selects.</summary>
    public void IncreaseConditionTypeBy(EndConditionType type, int amount)
    {
        foreach (EndCondition condition in Conditions)
        {
            if (!Selects(type, condition))
                continue;
            condition.amountComplete += amount;
            if (!condition.IsMet || completed)
                continue;
            if (condition.victoryCondition)
            {
                Complete();
                continue;
            }
            AnalyticsController.GenericAnalyticsEventV2(AnalyticsController.EventIDMissionFailed, [new("Mission_name", FailedName())]);
            if (resetOnFail)
                Reset();
        }
    }

    string FailedName() => isRandomMission
        ? string.Format(CultureInfo.InvariantCulture, "GeneratedMission_{0}-{1}-{2}", date.Year, date.Month, date.Day)
        : missionName ?? "";

    // Entries an older file held as something else were read as empty; they count for nothing.
    IEnumerable<EndCondition> Conditions => (endConditions ?? []).Where(condition => condition != null);

    IEnumerable<Reward> Rewards => (rewards ?? []).Where(reward => reward != null);

    static bool Selects(EndConditionType type, EndCondition condition) =>
        condition.type == type || type == EndConditionType.AllConditions
        || (type == EndConditionType.AllWinConditions && condition.victoryCondition)
        || (type == EndConditionType.AllLossConditions && !condition.victoryCondition);

    /// <summary>Marks the record completed when every win condition is met and no loss condition is.</summary>
    public void Complete()
    {
        if (completed)
            return;
        foreach (EndCondition condition in Conditions)
        {
            if (condition.victoryCondition && !condition.IsMet)
            {
                Log.Info("Completed: Not all victory condition met");
                return;
            }
            if (!condition.victoryCondition && condition.IsMet)
            {
                Log.Info("Completed: fail condition met");
                return;
            }
        }
        completed = true;
        Log.Info("Mission completed: " + missionName);
    }

    /// <summary>Some loss condition is met.</summary>
    public bool HasFailed() => Conditions.Any(condition => !condition.victoryCondition && condition.IsMet);

    /// <summary>The keys the rewards give.</summary>
    public int KeyRewardAmount() => Rewards.Where(reward => reward.type == RewardType.Keys).Sum(reward => reward.value);

    /// <summary>Some reward is a car, an arena or a helmet, chosen or drawn.</summary>
    public bool HasGiftReward() => Rewards.Any(reward => reward.type is RewardType.Car or RewardType.Level or RewardType.Helmet
        or RewardType.RandomCar or RewardType.RandomHelmet or RewardType.RandomLevel);

    public static int GetCoinRewardByRarity(Content.Rarity rarity, CoinRewardType kind) => MissionManager.GetCoinRewardByRarity(rarity, kind);

    /// <summary>Coins of a normal completion: the first time pays more than a repeat, an uncompleted calendar mission a bonus.</summary>
    public int CoinRewardAmount() => Coins(RewardType.Coins, CoinRewardType.grind, CoinRewardType.firstTime);

    /// <summary>Coins of a completion with the advert watched.</summary>
    public int CoinRewardAmountWithAd() => Coins(RewardType.CoinsWithAdReward, CoinRewardType.grindAd, CoinRewardType.firstTimeAd);

    /// <summary>A quarter of <see cref="CoinRewardAmount"/>, rounded up to a multiple of five.</summary>
    public int CoinRewardAmountForCompletedMission() => QuarterRoundedUpToFive(CoinRewardAmount());

    internal static int QuarterRoundedUpToFive(int amount) => (int)Math.Ceiling(amount / 5.0 * 0.25) * 5;

    int Coins(RewardType plain, CoinRewardType repeat, CoinRewardType first)
    {
        bool done = IsCompletedByPlayer();
        int coins = 0;
        foreach (Reward reward in Rewards)
        {
            if (reward.type == plain)
                coins += reward.value;
            else if (reward.type == RewardType.CoinsByRarity)
                coins += GetCoinRewardByRarity(rarity, done ? repeat : first);
        }
        if (!done && id >= FirstCalendarMissionId)
            coins += CalendarBonusCoins;
        return coins;
    }

    bool IsCompletedByPlayer() =>
        LogicMissionId.FromString("mission" + id.ToString(CultureInfo.InvariantCulture)) is { } missionId
        && UserStateManager.TryGetPlayer(out PlayerModel? player) && MissionManager.IsMissionCompleted(player, missionId);
}
