/*
 * Adds battle-pass experience to one season and reports the old and new totals to the client
 * listener. The fields carry the grant, and the ICurrencyGrantAction properties expose them in a
 * common form, so Execute can hand the action itself to GrantProofs before it changes the
 * experience.
 */
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Actions;

/// <summary>Gives battle-pass experience in a season (rewarded ads, offers) and tells the client of the change.</summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerGiveBattlePassExperienceDebugAction)]
public sealed partial class PlayerGiveBattlePassExperienceDebugAction : PlayerAction, ICurrencyGrantAction
{
    [MetaMember(1)] public LogicBattlePassSeasonId? SeasonId;
    [MetaMember(2)] public int ExperienceAmount;
    [MetaMember(3)] public string? Source;
    /// <summary>What the server knows happened that pays this grant (see <see cref="GrantProofs"/>); empty for developer grants.</summary>
    [MetaMember(4)] public string? Proof;

    public PlayerGiveBattlePassExperienceDebugAction()
    {
    }

    public PlayerGiveBattlePassExperienceDebugAction(LogicBattlePassSeasonId seasonId, int experienceAmount, string source, string? proof = null)
    {
        SeasonId = seasonId;
        ExperienceAmount = experienceAmount;
        Source = source;
        Proof = proof;
    }

    public LogicRewardType Currency => LogicRewardType.BattlePassExperience;

    public int GrantAmount => ExperienceAmount;

    public string? GrantSource => Source;

    public string? GrantProof => Proof;

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        // A dry run, or a commit without a season id, changes nothing and still returns Success.
        if (commit && SeasonId != null)
        {
            GrantProofs.Consume(player, this);
            // Read before the grant, since afterwards the state would already hold the new total.
            // A season without a state counts as 0.
            int old = player.InApps.TryGetBattlePassState(SeasonId, out LogicBattlePassState? state) ? state.Experience : 0;
            player.InApps.GiveBattlePassExperience(player, SeasonId, ExperienceAmount, Source ?? "");
            // The new total is worked out from the old one, not read back: 40 with a grant of 10
            // reports 40 and 50.
            player.ClientListener.OnBattlePassExperienceChanged(old, PlayerInventoryModel.SaturatingAdd(old, ExperienceAmount));
        }
        return ActionResult.Success;
    }
}
