using Qv.Backend.Protocol;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Client.UI;

namespace Qv.Client.Screens.Sidebar;

/// <summary>
/// The "redeem a code" button: opens the code dialog, and grants a valid code's reward rows on the
/// main thread in the frame after the result arrives.
/// </summary>
public sealed class SidebarRedeem : SidebarElement
{
    JadeportPromoCodeResult? _result;

    /// <summary>Whether a result waits to be handled.</summary>
    public bool HasResult => Volatile.Read(ref _result) != null;

    public void OnClickRedeem() => JadeportPromoCodes.ShowDefaultPromoCodeDialog(NewListener());

    /// <summary>A listener whose result this button handles in its next frame.</summary>
    internal PromoCodeListener NewListener() => new(OnPromoCodeResult);

    // On the SDK's thread: only the hand-off.
    void OnPromoCodeResult(JadeportPromoCodeResult result)
    {
        Log.Info($"PromoCode callback: {result.ResultCode}");
        Volatile.Write(ref _result, result);
    }

    public static bool IsShownFor(LogicMenuType menu) => menu is LogicMenuType.Missions or LogicMenuType.BattleArena
        or LogicMenuType.ZaveVodeze or LogicMenuType.Arcade or LogicMenuType.SagaMap or LogicMenuType.LegacyCarSelection;

    public override void OnMenuLoadingStarted(LogicMenuType menu) => Object.SetActive(IsShownFor(menu));

    protected override void Update()
    {
        if (Interlocked.Exchange(ref _result, null) is { } result)
            GiveRewards(result);
    }

    public void GiveRewards(JadeportPromoCodeResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (result.ResultCode != PromoCodeResultCode.VALID)
        {
            Log.Info($"{result.ResultCode} for promo {result.PromoCode}");
            return;
        }
        Log.Info("SUCCESS for promo " + result.PromoCode);
        UserStateManager? users = UserStateManager.Instance;
        SharedGameConfig? config = users?.PlayerModel?.GameConfig ?? SharedGameConfig.Current;
        RewardManager? rewards = RewardManager.Instance;
        foreach (JadeportPromoReward reward in result.Rewards)
        {
            if (users == null || config == null || RewardId.FromString(reward.Type) is not { } id || !config.RewardData.TryGetValue(id, out RewardData? row))
            {
                Log.Info("Didn't find reward for promo " + result.PromoCode + " reward " + reward.Type);
                continue;
            }
            Log.Info("Give reward for promo " + result.PromoCode + " reward " + reward.Type);
            // The box is built before the claim, against the player as they were.
            rewards?.AddLootBox(null, LogicGachaResult.FromRewardData(row, LogicGachaBoxType.None), null, true, true, Menus.BattleModeMenu);
            users.ExecuteAction(new ClaimRewardDebugAction(row));
        }
        rewards?.ShowRewards(false);
    }
}
