/*
 * Starts a member quest and grants one fixed start reward to the member who received it. Only the
 * crew side has something to decide, so PlanForGuild holds the refusals and the plans carry no
 * data. The player action then looks up the fixed reward itself, while the crew action receives
 * the quest id and stamps the quest as started. CrewTransactionRunner checks both actions with
 * commit false before it commits the crew action and then the player action.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Shared.Crew;

/// <summary>A member starts a member quest it received and gets the start reward; the crew marks it started.</summary>
public static partial class CrewMemberQuestStart
{
    [MetaSerializable]
    [MetaSerializableDerived(CrewTransactionCodes.CrewMemberQuestStart)]
    public sealed partial class Transaction : GuildTransaction<ITransactionPlan, GuildPlan, ITransactionPlan, FinalizingPlan>
    {
        [MetaMember(1)] public LogicQuestId? QuestId;

        public Transaction()
        {
        }

        public Transaction(LogicQuestId questId)
        {
            QuestId = questId;
        }

        /// <summary>
        /// The player contributes nothing to the decision. The initiating and canceling actions
        /// also keep their null defaults, so a refusal has nothing to undo on the player.
        /// </summary>
        public override ITransactionPlan? PlanForPlayer(PlayerModel player) => null;

        public override GuildPlan PlanForGuild(GuildModel guild, GuildMember member)
        {
            ArgumentNullException.ThrowIfNull(guild);
            ArgumentNullException.ThrowIfNull(member);
            // Checked against the crew's config first, so a missing reward refuses the start
            // during planning. The player action repeats the lookup on the player's own config.
            if (!guild.GameConfig.RewardData.ContainsKey(CrewRewardGrants.MemberQuestStartReward))
                throw Refuse($"reward {CrewRewardGrants.MemberQuestStartReward} is missing");
            LogicGuildMemberQuest? quest = MemberQuests.Received(guild, member.PlayerId, QuestId);
            if (quest == null)
                throw Refuse($"member {member.PlayerId} did not receive {QuestId}");
            // Without this test a repeated start would grant the reward again and overwrite
            // StartTime.
            if (quest.HasBeenStarted)
                throw Refuse($"member quest {QuestId} is already started");
            // The plan is empty because reaching this point is the whole answer; the quest id
            // stays on the transaction.
            return new GuildPlan();
        }

        public override FinalizingPlan PlanForFinalizing(ITransactionPlan? playerPlan, GuildPlan guildPlan, ITransactionPlan? serverPlan) => new();

        public override PlayerTransactionFinalizingAction CreateFinalizingPlayerAction(FinalizingPlan finalizingPlan) => new FinalizingPlayerAction();

        /// <summary>
        /// The quest id comes from the transaction, not from the plan. The runner sets
        /// InvokingPlayerId on the action after this returns and before it executes it.
        /// </summary>
        public override GuildServerAction CreateFinalizingGuildAction(FinalizingPlan finalizingPlan) => new FinalizingGuildAction { QuestId = QuestId };
    }

    [MetaSerializable]
    [MetaSerializableDerived(CrewTransactionCodes.CrewMemberQuestStartCrewPlan)]
    public sealed partial class GuildPlan : ITransactionPlan
    {
    }

    [MetaSerializable]
    [MetaSerializableDerived(CrewTransactionCodes.CrewMemberQuestStartServerPlan)]
    public sealed partial class FinalizingPlan : ITransactionPlan
    {
    }

    [MetaSerializable]
    [MetaSerializableDerived(ActionCodes.CrewMemberQuestStartFinalizingPlayerAction)]
    public sealed partial class FinalizingPlayerAction : PlayerTransactionFinalizingAction
    {
        public override MetaActionResult Execute(PlayerModel player, bool commit)
        {
            ArgumentNullException.ThrowIfNull(player);
            // A failure in the check run makes the runner cancel while the crew quest is still
            // unmarked.
            if (!CrewRewardGrants.TryGetReward(player.GameConfig, CrewRewardGrants.MemberQuestStartReward, out RewardData? reward))
                return ActionResult.QuestMemberQuestNoDonaterReward;
            // Grant also stamps the player's last crew quest participation time, so it must not
            // run on a mere check.
            if (commit)
                CrewRewardGrants.Grant(player, reward!, "CrewMemberQuestStartReward");
            return MetaActionResult.Success;
        }
    }

    [MetaSerializable]
    [MetaSerializableDerived(CrewActionCodes.CrewMemberQuestStartFinalizingGuildAction)]
    public sealed partial class FinalizingGuildAction : GuildServerAction
    {
        [MetaMember(1)] public LogicQuestId? QuestId;

        public override MetaActionResult Execute(GuildModel guild, bool commit)
        {
            ArgumentNullException.ThrowIfNull(guild);
            MetaActionResult result = MemberQuests.ChangeReceived(guild, InvokingPlayerId, QuestId, commit, (_, quest) =>
            {
                quest.HasBeenStarted = true;
                // The start time is read from the crew's clock, not from the player's, which keeps
                // it on the same model as the quest.
                quest.StartTime = guild.CurrentTime;
            });
            if (commit && result.IsSuccess)
                guild.Log.Information($"#CrewMemberQuestStartFinalizingGuildAction - Start quest {QuestId} ");
            return result;
        }
    }
}
