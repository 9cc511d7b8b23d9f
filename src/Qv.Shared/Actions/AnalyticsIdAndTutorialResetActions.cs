using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>
/// Stores the analytics id the device reports and records the change in the account's event log
/// (also when the id is the same as before). An id longer than a client may name is refused.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerSetFirebaseAnalyticsId)]
public sealed partial class PlayerSetFirebaseAnalyticsId : PlayerAction
{
    [MetaMember(1)] public string? AnalyticsId;

    public PlayerSetFirebaseAnalyticsId()
    {
    }

    public PlayerSetFirebaseAnalyticsId(string? analyticsId)
    {
        AnalyticsId = analyticsId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (!ClientInputLimits.IsWithin(AnalyticsId, ClientInputLimits.MaxIdLength))
            return ActionResult.Adhoc1;
        if (commit)
        {
            string? previous = player.LastKnownFirebaseAnalyticsId;
            player.LastKnownFirebaseAnalyticsId = AnalyticsId;
            (player.EventLog ??= new()).Add(new PlayerEventFirebaseAnalyticsIdChanged(AnalyticsId, previous), player.CurrentTime);
        }
        return ActionResult.Success;
    }
}

/// <summary>
/// Starts the tutorial over: forgets seen hints and completed steps, puts the first step back and
/// lets the rate-us popup show again. The record of prizes already paid stays.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicResetAllTutorialsDebugAction)]
public sealed partial class LogicResetAllTutorialsDebugAction : PlayerAction
{
    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
        {
            player.Tutorial.ClearSeenGuideItems();
            player.Tutorial.ClearCompletedTutorialSteps();
            player.Tutorial.Initialize(player);
            player.Tutorial.RateUsPopupShown = false;
        }
        return ActionResult.Success;
    }
}
