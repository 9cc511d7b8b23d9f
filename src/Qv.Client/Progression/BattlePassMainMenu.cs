using Qv.Client.Services;
using Qv.Engine.Scenes;

namespace Qv.Client.Progression;

/// <summary>The menu's ways into the pass and quest screens.</summary>
public static class BattlePassMainMenu
{
    public static void LoadBattlePassScene(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        AnalyticsController.SendUIFlowEvent("battle_pass", "main_menu");
        world.LoadScene(BattlePassScene.Name);
    }
}
