using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>
/// The reward for the first look at a remote popup offer: 10 battle-pass experience in a running
/// season, else 10 coins. It is kept as a seen guide item on the account, so a fresh local save
/// cannot claim it again; an id without the offer prefix is refused with <c>Adhoc1</c>, one already
/// seen with <c>Adhoc2</c>, and the guide item limits of <see cref="LogicMarkGuideItemSeenAction"/> apply.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerClaimOfferViewReward)]
public sealed partial class PlayerClaimOfferViewRewardAction : PlayerAction
{
    public const string GuideItemPrefix = "remote_offer_viewed_";
    public const int Reward = 10;
    public const string Source = "offer_viewed";

    [MetaMember(1)] public string? GuideItemId;

    public PlayerClaimOfferViewRewardAction()
    {
    }

    public PlayerClaimOfferViewRewardAction(string guideItemId)
    {
        GuideItemId = guideItemId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (GuideItemId is not { } id || !id.StartsWith(GuideItemPrefix, StringComparison.Ordinal) || id.Length == GuideItemPrefix.Length)
            return ActionResult.Adhoc1;
        if (player.Tutorial.HasSeenGuideItem(id))
            return ActionResult.Adhoc2;
        MetaActionResult marked = new LogicMarkGuideItemSeenAction(id).Execute(player, commit);
        if (!marked.IsSuccess || !commit)
            return marked;
        if (player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season) && season.SeasonId is { } seasonId)
        {
            int old = player.InApps.TryGetBattlePassState(seasonId, out LogicBattlePassState? state) ? state.Experience : 0;
            player.InApps.GiveBattlePassExperience(player, seasonId, Reward, Source);
            player.ClientListener.OnBattlePassExperienceChanged(old, PlayerInventoryModel.SaturatingAdd(old, Reward));
        }
        else
        {
            player.Inventory.GiveCoins(player, Reward, Source, "");
        }
        return ActionResult.Success;
    }
}
