using Qv.Client.Services;
using Qv.Shared.Actions;
using Qv.Shared.Model;

namespace Qv.Client.App;

public sealed partial class PlayerDataManager
{
    /// <summary>Records the player's ad consent in their model and passes it to analytics and the ad networks.</summary>
    public void ConsentAds(bool value, bool nativePopup)
    {
        _ = nativePopup;
        UserStateManager.Require().ExecuteAction(new SetAdConsentStatusAction(value ? LogicAdConsent.ConsentGiven : LogicAdConsent.ConsentDenied));
        AnalyticsController.SetConsent();
        AdsHelper.Instance?.SetGdprConsentForAdNetworks(value);
    }
}
