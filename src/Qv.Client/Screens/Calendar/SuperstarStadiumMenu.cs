using Qv.Client.App;
using Qv.Client.UI;
using Qv.Shared.Actions;

namespace Qv.Client.Screens.Calendar;

/// <summary>
/// The menu of the daily calendar's stadium: opening it records in the player model that the daily
/// mission guide has been seen.
/// </summary>
public class SuperstarStadiumMenu : AsyncMenuBase
{
    public const string GuideItemId = "DailyMissionGuide";

    public override void Initialize()
    {
        base.Initialize();
        UserStateManager.Instance?.ExecuteAction(new LogicMarkGuideItemSeenAction(GuideItemId));
    }
}
