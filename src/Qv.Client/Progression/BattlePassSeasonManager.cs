using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Progression;

/// <summary>
/// Which season the pass screen shows: the current one, or the one before it so that rewards left
/// there can still be claimed. Lives on the screen, so every visit starts on the current season.
/// </summary>
public sealed class BattlePassSeasonManager : Qv.Engine.Scenes.Component
{
    public LogicBattlePassSeason? ActiveSeason { get; private set; }
    public bool ViewingCurrentSeason { get; private set; } = true;

    public void Show(LogicBattlePassSeason? season, bool current)
    {
        ActiveSeason = season;
        ViewingCurrentSeason = current;
    }

    /// <summary>The season the other state shows: the previous while the current is shown, and back.</summary>
    public static LogicBattlePassSeason? OtherSeason(PlayerModel player, bool viewingCurrent)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (viewingCurrent)
            return player.InApps.TryGetPreviousBattlePassSeason(player, out LogicBattlePassSeason? previous) ? previous : null;
        return player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? current) ? current : null;
    }
}
