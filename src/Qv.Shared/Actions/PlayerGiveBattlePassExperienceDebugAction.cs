using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Gives battle-pass experience in a season (rewarded ads, offers) and tells the client of the change.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerGiveBattlePassExperienceDebugAction)]
public sealed partial class PlayerGiveBattlePassExperienceDebugAction : PlayerAction
{
    [MetaMember(1)] public LogicBattlePassSeasonId? SeasonId;
    [MetaMember(2)] public int ExperienceAmount;
    [MetaMember(3)] public string? Source;

    public PlayerGiveBattlePassExperienceDebugAction()
    {
    }

    public PlayerGiveBattlePassExperienceDebugAction(LogicBattlePassSeasonId seasonId, int experienceAmount, string source)
    {
        SeasonId = seasonId;
        ExperienceAmount = experienceAmount;
        Source = source;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (commit && SeasonId != null)
        {
            int old = player.InApps.TryGetBattlePassState(SeasonId, out LogicBattlePassState? state) ? state.Experience : 0;
            player.InApps.GiveBattlePassExperience(player, SeasonId, ExperienceAmount, Source ?? "");
            player.ClientListener.OnBattlePassExperienceChanged(old, PlayerInventoryModel.SaturatingAdd(old, ExperienceAmount));
        }
        return ActionResult.Success;
    }
}
