using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Records a one-time hint as seen, so screens do not show it again.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.LogicMarkGuideItemSeenAction)]
public sealed partial class LogicMarkGuideItemSeenAction : PlayerAction
{
    [MetaMember(1)] public string? GuideItemId;

    public LogicMarkGuideItemSeenAction()
    {
    }

    public LogicMarkGuideItemSeenAction(string guideItemId)
    {
        GuideItemId = guideItemId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit && GuideItemId != null)
            player.Tutorial.AddSeenGuideItem(GuideItemId);
        return ActionResult.Success;
    }
}
