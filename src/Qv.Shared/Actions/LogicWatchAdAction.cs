using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Records an ad the player was offered: shown interstitials as watched, rewarded ads as used or left.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicWatchAdAction)]
public sealed partial class LogicWatchAdAction : PlayerAction
{
    [MetaMember(1)] public LogicAdType AdType;
    [MetaMember(2)] public bool Watched;

    public LogicWatchAdAction()
    {
    }

    public LogicWatchAdAction(LogicAdType adType, bool watched)
    {
        AdType = adType;
        Watched = watched;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit)
            player.InApps.RecordAd(player, AdType, Watched);
        return ActionResult.Success;
    }
}
