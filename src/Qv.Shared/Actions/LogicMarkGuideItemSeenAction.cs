using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>
/// Records a one-time hint as seen, so screens do not show it again. An id longer than
/// <see cref="ClientInputLimits.MaxIdLength"/> is refused with <c>Adhoc1</c>; a new id once
/// <see cref="ClientInputLimits.MaxSeenGuideItems"/> are recorded, with <c>Adhoc2</c>.
/// </summary>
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
        if (!ClientInputLimits.IsWithin(GuideItemId, ClientInputLimits.MaxIdLength))
            return ActionResult.Adhoc1;
        if (GuideItemId != null && !player.Tutorial.HasSeenGuideItem(GuideItemId)
            && player.Tutorial.GetSeenGuideItems().Count >= ClientInputLimits.MaxSeenGuideItems)
            return ActionResult.Adhoc2;
        if (commit && GuideItemId != null)
            player.Tutorial.AddSeenGuideItem(GuideItemId);
        return ActionResult.Success;
    }
}
