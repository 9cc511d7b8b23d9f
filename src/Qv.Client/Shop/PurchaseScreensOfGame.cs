/*
 * Forwards each purchase screen request to the dialog manager or the sidebar's refresh flag and
 * keeps no state of its own.
 */
using Qv.Client.Screens.Sidebar;
using Qv.Client.Services.Payments;
using Qv.Client.UI;
using Qv.Shared.Config;

namespace Qv.Client.Shop;

/// <summary>A purchase's content on the game's dialogs and sidebar.</summary>
public sealed class PurchaseScreensOfGame : IPurchaseScreens
{
    public void ShowRentedCarClaimed() =>
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.GenericInfo, false,
            dialog => (dialog as GenericInfoDialog)?.SetTexts("Test Drive", "Car claimed!"));

    public void ShowGameModeReward(RewardData reward, List<int>? duplicateCars, List<int>? duplicateHelmets, List<int>? duplicateArenas) =>
        QVDialogManager.Require().ShowRewardPopup(reward, duplicateCars, duplicateHelmets, duplicateArenas, null);

    /// <summary>
    /// Sets the same flag the ladder menu uses and keeps no count, so a caller passing true must
    /// pass false afterwards.
    /// </summary>
    public void WithholdSidebarRefresh(bool withheld) => RewardVisualizer.WithholdRefresh = withheld;
}
