using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Shared.Actions;

namespace Qv.Client.Tutorial;

/// <summary>
/// A marker (a "new" badge, a pointer, a hint) that shows until the player has seen it once; hidden while
/// a tutorial step runs.
/// </summary>
public sealed class GuideItem : Component
{
    public string guideName = "";
    public bool hideAutomatically;

    protected override void OnEnable()
    {
        if (!PlayerDataManager.IsTutorialCompleted())
        {
            Object.SetActive(false);
            return;
        }
        if (string.IsNullOrEmpty(guideName))
        {
            Log.Warning($"#GuideItem - Sanity check failed for the guide item on '{Object.Name}': it has no name");
            return;
        }
        if (UserStateManager.Instance is not { PlayerModel: { } model } users)
            return;
        Object.SetActive(!model.Tutorial.HasSeenGuideItem(guideName));
        if (hideAutomatically)
            users.ExecuteAction(new LogicMarkGuideItemSeenAction(guideName));
    }
}
