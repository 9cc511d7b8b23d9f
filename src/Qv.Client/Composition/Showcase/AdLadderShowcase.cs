using Qv.Client.App;
using Qv.Client.Screens.Showcase;
using Qv.Client.Screens.Sidebar;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Shared.Actions;

namespace Qv.Client.Composition.Showcase;

/// <summary>The advert screens over the menu: the reward ladder with a step cooling down.</summary>
public static class AdLadderShowcase
{
    public const string LadderScene = "ProgressiveAdsDemo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(LadderScene, scene => SidebarShowcasePages.Build(scene, OpenCoolingLadder));
    }

    // Two steps claimed just now: the third, with its 30-minute cooldown, counts down.
    static void OpenCoolingLadder(Scene scene)
    {
        UserStateManager users = UserStateManager.Require();
        users.ExecuteAction(new LogicResetProgressiveAdsDebugAction());
        while (UserStateManager.RequirePlayer().InApps.NumProgressiveAdsClaimed < 2)
            users.ExecuteAction(new LogicIncrementProgressiveAdsClaimedCountDebugAction());
        if (RewardVisualizer.Instance?.SidebarProgressiveAd is { } ladder)
            ladder.OpenProgressiveAdDialog();
        else
            Log.Warning("#AdLadderShowcase - The menu has no ladder button");
    }
}
