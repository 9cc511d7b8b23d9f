using Qv.Shared.Serialization;

namespace Qv.Shared.Model;

/// <summary>The player's purchases, offers, ads, shops and battle pass; here so far its ad-consent state.</summary>
[MetaSerializable]
public sealed partial class PlayerInAppModel : PlayerSubModel
{
    [MetaMember(11)] public LogicAdConsent AdConsentStatus = LogicAdConsent.FirstRun;
}
