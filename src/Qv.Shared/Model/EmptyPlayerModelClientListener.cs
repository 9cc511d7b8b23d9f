/*
 * Gives every callback of IPlayerModelClientListener an empty body, so a notification from the
 * shared rules returns at once, drops its arguments and changes nothing. Nothing is queued either:
 * a listener installed later does not learn from here what happened before it. A method added to
 * the interface without a default body needs an empty one here too, or the class stops compiling.
 */
using Qv.Shared.Config;

namespace Qv.Shared.Model;

/// <summary>The listener a model holds until the client installs its own, so rules can always call it.</summary>
public sealed class EmptyPlayerModelClientListener : IPlayerModelClientListener
{
    /// <summary>
    /// Created once by the static initializer. It has no instance fields, so several models can
    /// hold it at the same time without affecting one another.
    /// </summary>
    public static readonly EmptyPlayerModelClientListener Instance = new();

    /// <summary>
    /// Private, so code outside the class cannot make a second object and has to go through
    /// Instance.
    /// </summary>
    private EmptyPlayerModelClientListener()
    {
    }

    public void OnCarUnlocked(LogicCar car) { }
    public void OnCarUpgraded(LogicCar car, IReadOnlyList<KeyValuePair<string, string>> analyticsPayload) { }
    public void OnGachaResultReceived() { }
    public void OnIAPValidated(string transactionId, bool isDuplicateTransaction) { }
    public void OnIAPClaimed(InAppProductInfo product) { }

    /// <summary>
    /// The compile-time type of the argument picks between this and the product overload; the
    /// interface requires both.
    /// </summary>
    public void OnIAPClaimed(InAppPurchaseEvent purchase) { }
    public void OnNumGemsChanged(int oldValue, int newValue) { }
    public void OnNumCoinsChanged(int oldValue, int newValue) { }
    public void OnNumWrenchesChanged(int oldValue, int newValue) { }
    public void OnNumBasicTicketsChanged(int oldValue, int newValue) { }
    /// <summary>
    /// Takes a single delta where the neighbouring callbacks take an old and a new value, so the
    /// arguments alone do not give the total.
    /// </summary>
    public void OnNumTrophiesChanged(int delta, IReadOnlyList<IReadOnlyList<KeyValuePair<string, string>>> analyticsPayloads) { }
    public void OnNumRiftTicketsChanged(int oldValue, int newValue) { }
    public void OnNumRiftBoltsChanged(int oldValue, int newValue) { }
    public void OnNumBoltsChanged(int oldValue, int newValue) { }
    public void OnNumMissionKeysChanged(int oldValue, int newValue) { }
    public void OnNumTokensChanged(int oldValue, int newValue) { }
    public void OnBattlePassExperienceChanged(int oldExperience, int newExperience) { }
    public void OnBattleFinished(int trophiesAdded, int tokensAdded, IReadOnlyList<KeyValuePair<LogicCarId, int>> trophiesPerCar, IReadOnlyList<KeyValuePair<string, string>> analyticsPayload) { }
    public void OnGachaClaimed(IReadOnlyList<KeyValuePair<string, string>> analyticsPayload) { }
    public void OnTrophyRoadRewardClaimed(IReadOnlyList<KeyValuePair<string, string>> analyticsPayload) { }
    public void OnInGamePurchase(IReadOnlyList<KeyValuePair<string, string>> analyticsPayload) { }
    public void OnRiftMultiplierChanged(int newMultiplier) { }
    public void OnShopGeneratorResultReceived(LogicShopId shopId) { }
    public void OnShopRefreshed(LogicShopId shopId) { }
    public void OnRewardSpinnerResultReceived(LogicRewardSpinnerResult result, List<RewardData> rewards) { }
    public void OnEconomySourceEvent(string sourceId, string currency) { }
    public void OnEconomySinkEvent(string sinkId, string currency) { }
    public void OnTagsUpdated(IReadOnlyList<string> tags) { }
    public void OnQuestUpdated(LogicQuestId questId, int completions) { }
    public void OnCarPartPoolPartsReceived(LogicCarId carId, int parts, int overflowParts, int coins) { }
}
