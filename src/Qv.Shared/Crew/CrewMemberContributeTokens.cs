/*
 * Banks one member's contribution for the whole crew. Execute rejects a negative amount and an
 * unknown contributor before it changes anything, so a call without commit gives the same answer
 * and leaves the model as it was. On commit the contributor's lifetime total grows once, and the
 * full amount, not a share, goes to the claimable tokens of each member, contributor included.
 */
using Qv.Shared.Actions;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Crew;

/// <summary>The server banks a member's contribution tokens: the member's total grows and every member's claimable tokens rise, up to the limit.</summary>
[MetaSerializable]
[MetaSerializableDerived(CrewActionCodes.CrewMemberContributeTokens)]
public sealed partial class CrewMemberContributeTokens : GuildServerAction
{
    [MetaMember(1)] public EntityId ContributingPlayer;
    [MetaMember(2)] public int NumTokensContributed;

    public CrewMemberContributeTokens()
    {
    }

    public CrewMemberContributeTokens(EntityId contributingPlayer, int numTokensContributed)
    {
        ContributingPlayer = contributingPlayer;
        NumTokensContributed = numTokensContributed;
    }

    public override MetaActionResult Execute(GuildModel guild, bool commit)
    {
        ArgumentNullException.ThrowIfNull(guild);
        if (NumTokensContributed < 0)
            return ActionResult.NegativeResourceGain;
        if (!guild.TryGetMember(ContributingPlayer, out GuildMember? contributor))
            return MetaActionResult.NoSuchGuildMember;
        if (commit)
        {
            int limit = guild.GameConfig.CrewSettings.RewardTokensLimit;
            contributor.TotalTokensContributed += NumTokensContributed;
            foreach (KeyValuePair<EntityId, GuildMember?> entry in guild.Members!)
            {
                // The sum is made in long so it cannot wrap before the cap: with a limit of 100,
                // 90 held plus 30 gives 100.
                if (entry.Value != null)
                    entry.Value.TokensToClaim = (int)Math.Min(limit, (long)entry.Value.TokensToClaim + NumTokensContributed);
            }
        }
        return MetaActionResult.Success;
    }
}
