using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Records the player's answer to the ad-consent question (or that it has not been asked yet).</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.SetAdConsentStatusAction)]
public sealed partial class SetAdConsentStatusAction : PlayerAction
{
    [MetaMember(1)] public LogicAdConsent ConsentStatus;

    public SetAdConsentStatusAction()
    {
    }

    public SetAdConsentStatusAction(LogicAdConsent consentStatus)
    {
        ConsentStatus = consentStatus;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            player.InApps.AdConsentStatus = ConsentStatus;
        return ActionResult.Success;
    }
}
