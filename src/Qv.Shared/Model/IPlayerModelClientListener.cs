using Qv.Shared.Config;

namespace Qv.Shared.Model;

/// <summary>
/// What the shared rules tell the client about a change of the player model, in slot order. Calls
/// arrive synchronously inside the tick or action that makes the change; the client defers work
/// that must not run inside an action. Analytics payloads are key/value texts in a fixed order.
/// </summary>
public interface IPlayerModelClientListener
{
    void OnCarUnlocked(LogicCar car);
    void OnCarUpgraded(LogicCar car, IReadOnlyList<KeyValuePair<string, string>> analyticsPayload);
    void OnGachaResultReceived();
    void OnIAPValidated(string transactionId, bool isDuplicateTransaction);
    void OnIAPClaimed(InAppProductInfo product);

    /// <summary>A purchase the backend validated was claimed and granted.</summary>
    void OnIAPClaimed(InAppPurchaseEvent purchase);
    void OnNumGemsChanged(int oldValue, int newValue);
    void OnNumCoinsChanged(int oldValue, int newValue);
    void OnNumWrenchesChanged(int oldValue, int newValue);
    void OnNumBasicTicketsChanged(int oldValue, int newValue);
    void OnNumTrophiesChanged(int delta, IReadOnlyList<IReadOnlyList<KeyValuePair<string, string>>> analyticsPayloads);
    void OnNumRiftTicketsChanged(int oldValue, int newValue);
    void OnNumRiftBoltsChanged(int oldValue, int newValue);
    void OnNumBoltsChanged(int oldValue, int newValue);
    void OnNumMissionKeysChanged(int oldValue, int newValue);
    void OnNumTokensChanged(int oldValue, int newValue);
    void OnBattlePassExperienceChanged(int oldExperience, int newExperience);
    void OnBattleFinished(int trophiesAdded, int tokensAdded, IReadOnlyList<KeyValuePair<LogicCarId, int>> trophiesPerCar, IReadOnlyList<KeyValuePair<string, string>> analyticsPayload);
    void OnGachaClaimed(IReadOnlyList<KeyValuePair<string, string>> analyticsPayload);
    void OnTrophyRoadRewardClaimed(IReadOnlyList<KeyValuePair<string, string>> analyticsPayload);
    void OnInGamePurchase(IReadOnlyList<KeyValuePair<string, string>> analyticsPayload);
    void OnRiftMultiplierChanged(int newMultiplier);
    void OnShopGeneratorResultReceived(LogicShopId shopId);
    void OnShopRefreshed(LogicShopId shopId);
    void OnRewardSpinnerResultReceived(LogicRewardSpinnerResult result, List<RewardData> rewards);

    /// <summary>A grant: <paramref name="sourceId"/> names where it came from, <paramref name="currency"/> what and how much ("Coins,50").</summary>
    void OnEconomySourceEvent(string sourceId, string currency);

    /// <summary>A spend: <paramref name="sinkId"/> names what it paid for, <paramref name="currency"/> what and how much ("Gems,30").</summary>
    void OnEconomySinkEvent(string sinkId, string currency);

    void OnTagsUpdated(IReadOnlyList<string> tags);
    void OnQuestUpdated(LogicQuestId questId, int completions);
    void OnCarPartPoolPartsReceived(LogicCarId carId, int parts, int overflowParts, int coins);
}
