/*
 * Takes a gacha box from payment to reward through three actions that hand over by way of
 * IsWaitingGacha and PendingGachaResults on the player's gacha model. PlayerOpenGacha takes the
 * price, raises the flag and notifies the server listener; PlayerGachaResult lowers the flag and
 * stores the rolled list; PlayerClaimGachaResult grants that list and sets it back to null. Calls
 * outside this order are refused with their own result code. The daily reward stands apart and is
 * limited only by the time of its last claim. Each Execute finishes its checks first and returns
 * Success without changing the player when commit is false.
 */
using System.Globalization;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Rules;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Actions;

/// <summary>Pays for a gacha box at its type's price and asks the server to roll it.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerOpenGacha)]
public sealed partial class PlayerOpenGacha : PlayerAction
{
    private const string Sink = "open_gacha";

    /// <summary>
    /// Only the id travels with the action; box type, price and currency are looked up in the
    /// configuration when it executes.
    /// </summary>
    [MetaMember(1)] public LogicGachaBoxId? GachaBoxId;

    public PlayerOpenGacha()
    {
    }

    public PlayerOpenGacha(LogicGachaBoxId gachaBoxId)
    {
        GachaBoxId = gachaBoxId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        SharedGameConfig config = player.GameConfig;
        // The client names the box: one the configuration does not have is refused, not thrown.
        if (GachaBoxId == null || !config.GachaBoxes.TryGetValue(GachaBoxId, out LogicGachaBoxInfo? box))
            return ActionResult.ConfigsNotFound;
        // The box row supplies only its type here; the price comes from a product row. A BigBox
        // maps to sku_big_gacha_box, whose row in InAppProductData gives Cost and currency. A new
        // box type needs an arm here and a product row, or opening it is refused.
        string? sku = box.BoxType switch
        {
            LogicGachaBoxType.MegaBox => "sku_giant_gacha_box",
            LogicGachaBoxType.BigBox => "sku_big_gacha_box",
            LogicGachaBoxType.NormalBox => "sku_normal_gacha_box",
            _ => null,
        };
        if (sku == null)
        {
            player.Log.Error(string.Format(CultureInfo.InvariantCulture, "Box type not supported {0}", box.BoxType));
            return ActionResult.GachaUnknownBoxType;
        }
        if (!config.InAppProductData.TryGetValue(InAppProductId.FromString(sku)!, out InAppProductInfo? product))
            return ActionResult.ConfigsNotFound;
        PlayerInventoryModel inventory = player.Inventory;
        InAppCurrencyType currency = product.InAppCurrencyType;
        // The guarded cases catch a balance that is too low; an affordable price fails its guard
        // and reaches the combined case. With a cost of 30 and 30 tokens, 30 < 30 is false, so the
        // purchase goes on. Other currencies are refused here, which the payment switch below
        // relies on.
        switch (currency)
        {
            case InAppCurrencyType.Tokens when inventory.NumTokens < product.Cost:
                return ActionResult.NotEnoughTokens;
            case InAppCurrencyType.Coins when inventory.NumCoins < product.Cost:
                return ActionResult.NotEnoughCoins;
            case InAppCurrencyType.Gems when inventory.NumGems < product.Cost:
                return ActionResult.NotEnoughGems;
            case InAppCurrencyType.Tokens or InAppCurrencyType.Coins or InAppCurrencyType.Gems:
                break;
            default:
                player.Log.Error(string.Format(CultureInfo.InvariantCulture, "Currency not supported for gacha opening cost: {0}", currency));
                return ActionResult.GachaUnknownCurrency;
        }
        PlayerGachaModel gacha = player.Gacha;
        // The flag covers the time from payment to the server's answer, the pending list the time
        // from answer to claim. Paying during either would charge for a box whose result
        // PlayerGachaResult could then refuse.
        if (gacha.IsWaitingGacha)
            return ActionResult.GachaWaitingForResult;
        if (gacha.PendingGachaResults != null)
            return ActionResult.GachaAlreadyHasResult;
        if (!commit)
            return ActionResult.Success;
        switch (currency)
        {
            case InAppCurrencyType.Tokens: inventory.TakeTokens(player, product.Cost, Sink); break;
            case InAppCurrencyType.Coins: inventory.TakeCoins(player, product.Cost, Sink); break;
            // Only gems can get here, since the first switch has returned for any currency but the
            // three. A currency added there needs its own case here, or gems would be taken for
            // it.
            default: inventory.TakeGems(player, product.Cost, Sink); break;
        }
        gacha.IsWaitingGacha = true;
        player.ServerListener.GachaOpened(GachaBoxId, currency, product.Cost);
        return ActionResult.Success;
    }
}

/// <summary>The server's rolled results of the boxes awaited; kept pending until the player claims them. Issued by the server only.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerGachaResult)]
public sealed partial class PlayerGachaResult : PlayerUnsynchronizedServerAction
{
    [MetaMember(1)] public List<LogicGachaResult>? GachaResults;

    public PlayerGachaResult()
    {
    }

    public PlayerGachaResult(List<LogicGachaResult> gachaResults)
    {
        GachaResults = gachaResults;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        // Written ahead of the checks, so refused and uncommitted calls log it too.
        player.Log.Information("Giving gacha action");
        PlayerGachaModel gacha = player.Gacha;
        // A result delivered twice stops here the second time, because the first delivery lowered
        // the flag.
        if (!gacha.IsWaitingGacha)
            return ActionResult.GachaNotWaitingForResult;
        if (gacha.PendingGachaResults != null)
        {
            player.Log.Warning("ActionResult.GachaAlreadyHasResult");
            return ActionResult.GachaAlreadyHasResult;
        }
        if (!commit)
            return ActionResult.Success;
        gacha.IsWaitingGacha = false;
        gacha.AwaitedGachaResults = null;
        // A missing list is stored as an empty one, because null means nothing is pending. An
        // empty list still blocks the next opening until it is claimed, which grants nothing and
        // clears it.
        gacha.PendingGachaResults = GachaResults ?? [];
        player.Log.Information(string.Format(CultureInfo.InvariantCulture, "Giving {0} gacha results", gacha.PendingGachaResults.Count));
        foreach (LogicGachaResult result in gacha.PendingGachaResults)
            player.Log.Information(string.Format(CultureInfo.InvariantCulture, "Giving gacha result {0}, boxType: {1}", result, result.BoxType));
        player.ClientListener.OnGachaResultReceived();
        return ActionResult.Success;
    }
}

/// <summary>Grants every pending gacha result, in order.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerClaimGachaResult)]
public sealed partial class PlayerClaimGachaResult : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        PlayerGachaModel gacha = player.Gacha;
        if (gacha.PendingGachaResults is not { } pending)
            return ActionResult.GachaHasNoResult;
        if (!commit)
            return ActionResult.Success;
        foreach (LogicGachaResult result in pending)
            LogicGacha.ClaimGachaResult(player, player.GameConfig, result);
        // Clears only the model's field; the local list still supplies the count below, so three
        // results raise the quest event three times.
        gacha.PendingGachaResults = null;
        // Each box opened counts for the box quests here, on both sides alike: no client reports it.
        for (int i = 0; i < pending.Count; i++)
            player.Quests.RaiseServerQuestEvent(player, QuestCondition.OpenBox, 1);
        return ActionResult.Success;
    }
}

/// <summary>The daily gacha reward: once per 24 hours from the last claim; its boxes go to the server as opened for an ad.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicClaimDailyGachaAction)]
public sealed partial class LogicClaimDailyGachaAction : PlayerAction
{
    private const string Source = "daily_gacha";
    private static readonly RewardId DailyGachaRewardId = RewardId.FromString("daily_gacha")!;

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (!player.GameConfig.RewardData.TryGetValue(DailyGachaRewardId, out RewardData? reward))
            return ActionResult.DailyGachaRewardNotFound;
        // A rolling window, not a calendar day: after a claim at 10:00, 09:59 the next day is
        // refused and exactly 10:00 is accepted.
        if (player.CurrentTime < player.InApps.PreviousDailyGachaClaimTime + MetaDuration.FromDays(1))
            return ActionResult.DailyGachaAlreadyClaimed;
        if (!commit)
            return ActionResult.Success;
        // Stamped with the current time, so a late claim moves the next one back and missed days
        // do not add up.
        player.InApps.PreviousDailyGachaClaimTime = player.CurrentTime;
        player.ClaimRewardData(reward, InAppCurrencyType.Ad, 0, Source);
        return ActionResult.Success;
    }
}
