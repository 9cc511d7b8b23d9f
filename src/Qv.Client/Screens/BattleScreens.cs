using Qv.Client.Match;
using Qv.Client.Modes.Battle;
using Qv.Client.Screens.Battle;

namespace Qv.Client.Screens;

/// <summary>The battle mode's HUD, built on the match screen.</summary>
public sealed class BattleScreens : IBattleScreens
{
    public void EnsureHud(GameUI matchScreen)
    {
        ArgumentNullException.ThrowIfNull(matchScreen);
        if (matchScreen.Object.GetComponentInChildren<BattleModeUI>() == null)
            BattleHud.Build(matchScreen);
    }
}
