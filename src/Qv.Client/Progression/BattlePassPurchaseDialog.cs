using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Progression;

/// <summary>placeholder until the store road is merged</summary>
public sealed class BattlePassPurchaseDialog : Component
{
    public static BattlePassPurchaseDialog Open(SceneObject parent, LogicBattlePassSeason season)
    {
        SceneObject o = Fill(parent, "BattlePassPurchaseDialog");
        return o.AddComponent<BattlePassPurchaseDialog>();
    }
}
