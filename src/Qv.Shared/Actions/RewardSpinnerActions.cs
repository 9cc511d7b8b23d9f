/*
 * Runs a spin of the reward spinner in three steps that share player.RewardSpinner. The request
 * sets IsWaitingResult and tells the server listener; the server's answer clears that flag and
 * stores PendingResult; the claim pays the reward and empties PendingResult. The ad charge is
 * checked at the request but taken at the claim.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Asks the server for a spin of the reward spinner at a location; needs an ad charge.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicRewardSpinnerAction)]
public sealed partial class LogicRewardSpinnerAction : PlayerAction
{
    [MetaMember(1)] public SpinnerLocation SpinnerLocation;

    public LogicRewardSpinnerAction()
    {
    }

    public LogicRewardSpinnerAction(SpinnerLocation spinnerLocation)
    {
        SpinnerLocation = spinnerLocation;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        PlayerRewardSpinnerModel spinner = player.RewardSpinner;
        if (spinner.NumRewardSpinnerAdsRemaining < 1)
            return ActionResult.Adhoc1;
        if (!commit)
            return ActionResult.Success;
        // With MaxAds at 3, a request at 3 charges sets the next recharge to now plus
        // AdRechargeInterval, while one at 2 leaves the time already set.
        LogicRewardSpinnerSettings settings = player.GameConfig.RewardSpinnerSettings;
        // Spending from a full stock starts the recharge clock; a partial stock's clock keeps running.
        if (spinner.NumRewardSpinnerAdsRemaining >= settings.MaxAds)
            spinner.SetNextRewardSpinnerAdRechargeTime(player.CurrentTime + settings.AdRechargeInterval);
        // The result action is refused unless this flag is set, so it must be raised before the
        // server is told.
        spinner.IsWaitingResult = true;
        player.ServerListener.OnRewardSpinnerOpened(SpinnerLocation);
        return ActionResult.Success;
    }
}

/// <summary>The server's decided spin and the wheel's rewards; kept until the player claims it.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerRewardSpinnerResult)]
public sealed partial class PlayerRewardSpinnerResult : PlayerUnsynchronizedServerAction
{
    [MetaMember(1)] public LogicRewardSpinnerResult? Result;
    [MetaMember(2)] public List<MetaRef<RewardData>>? Rewards;

    public PlayerRewardSpinnerResult()
    {
    }

    public PlayerRewardSpinnerResult(LogicRewardSpinnerResult result, List<RewardData> rewards)
    {
        Result = result;
        // Rows are wrapped as references, which travel as ids and are looked up again in Execute.
        Rewards = rewards.Select(MetaRef<RewardData>.FromItem).ToList();
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        PlayerRewardSpinnerModel spinner = player.RewardSpinner;
        // A result is taken once: the flag is cleared below, so a second delivery gets this same
        // refusal. A missing result is refused with the same code.
        if (!spinner.IsWaitingResult || Result == null)
            return ActionResult.RewardSpinnerAwaitingResult;
        if (!commit)
            return ActionResult.Success;
        spinner.IsWaitingResult = false;
        spinner.AwaitedResult = null;
        spinner.AwaitedRewards = null;
        // The references arrive as ids; the pending result holds the rows of this configuration.
        RewardData? won = PlayerRewardSpinnerModel.ResolveReward(player, Result.Reward);
        // A reward that does not resolve leaves the pending result with a null reward rather than
        // failing the action.
        Result.Reward = won == null ? null : MetaRef<RewardData>.FromItem(won);
        spinner.PendingResult = Result;
        var rewards = new List<RewardData>();
        if (Rewards != null)
        {
            foreach (MetaRef<RewardData> reward in Rewards)
            {
                // Rewards that do not resolve are dropped, so the listener may get fewer rows than
                // were sent.
                if (PlayerRewardSpinnerModel.ResolveReward(player, reward) is { } row)
                    rewards.Add(row);
            }
        }
        player.ClientListener.OnRewardSpinnerResultReceived(Result, rewards);
        return ActionResult.Success;
    }
}

/// <summary>Takes the pending spin's reward for one ad charge.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerClaimRewardSpinnerResult)]
public sealed partial class PlayerClaimRewardSpinnerResult : PlayerAction
{
    public PlayerClaimRewardSpinnerResult()
    {
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        PlayerRewardSpinnerModel spinner = player.RewardSpinner;
        if (spinner.PendingResult == null)
            return ActionResult.RewardSpinnerHasNoResult;
        if (!commit)
            return ActionResult.Success;
        spinner.NumRewardSpinnerAdsRemaining--;
        RewardData? reward = PlayerRewardSpinnerModel.ResolveReward(player, spinner.PendingResult.Reward);
        // The spin was paid with the ad charge, so the reward is claimed as Free at cost 0.
        // Without a reward the charge is still spent and the result still cleared.
        if (reward != null)
            player.ClaimRewardData(reward, InAppCurrencyType.Free, 0, string.Format("rewardspinner_{0}", reward.RewardId));
        // Clearing the result makes a second claim end in RewardSpinnerHasNoResult.
        spinner.PendingResult = null;
        return ActionResult.Success;
    }
}
