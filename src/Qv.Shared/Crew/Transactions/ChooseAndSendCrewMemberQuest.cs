/*
 * Lets one crew member pay gems to copy one of its quest options into the received quests of the
 * whole crew. Planning comes first: the player plan reads the price and the pass, the guild plan
 * checks the option, and PlanForFinalizing joins both and refuses a premium quest without the
 * pass. InitiatingPlayerAction takes the gems before the crew is asked. After that,
 * FinalizingGuildAction hands out the copies, or CancelingPlayerAction gives the same amount back.
 * PriceRefusal and Covers tie a payment to the configured price and to the request.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Crew;

/// <summary>A member pays gems to send one of its member-quest options to every member of the crew.</summary>
public static partial class ChooseAndSendCrewMemberQuest
{
    [MetaSerializable]
    [MetaSerializableDerived(CrewTransactionCodes.ChooseAndSendCrewMemberQuest)]
    public sealed partial class Transaction : GuildTransaction<PlayerPlan, GuildPlan, ITransactionPlan, FinalizingPlan>
    {
        /// <summary>
        /// Key into the sender's own MemberQuestOptions; PlanForGuild refuses a null or unknown id.
        /// </summary>
        [MetaMember(1)] public LogicQuestId? QuestId;

        public Transaction()
        {
        }

        public Transaction(LogicQuestId questId)
        {
            QuestId = questId;
        }

        public override PlayerPlan? PlanForPlayer(PlayerModel player)
        {
            ArgumentNullException.ThrowIfNull(player);
            // The price comes from the game config, not from the request. The currency is checked
            // because Cost is a bare number: a product priced in another currency would otherwise
            // be charged as that many gems.
            if (!player.GameConfig.InAppProductData.TryGetValue(CrewRewardGrants.SendMemberQuestProduct, out InAppProductInfo? product)
                || product.InAppCurrencyType != InAppCurrencyType.Gems)
            {
                throw Refuse($"product {CrewRewardGrants.SendMemberQuestProduct} is missing or not priced in gems");
            }
            // The pass can only be read from the player model, so it is recorded here and compared
            // with the quest later, in PlanForFinalizing.
            return new PlayerPlan { GemCost = product.Cost, HasPremium = player.InApps.HasActiveBattlePassPremium(player) };
        }

        public override GuildPlan PlanForGuild(GuildModel guild, GuildMember member)
        {
            ArgumentNullException.ThrowIfNull(guild);
            ArgumentNullException.ThrowIfNull(member);
            LogicGuildMemberQuestState? state = guild.Quests?.TryGetMemberState(member.PlayerId);
            // No quest data, no state for the member, no options, an unknown id and a null entry
            // all end in this one refusal, so the plan below is only built from a real option.
            if (QuestId == null || state?.MemberQuestOptions == null || !state.MemberQuestOptions.TryGetValue(QuestId, out LogicGuildMemberQuest? option) || option == null)
                throw Refuse($"member {member.PlayerId} has no option {QuestId}");
            return new GuildPlan { IsPremiumQuest = option.GetIsPremium };
        }

        public override FinalizingPlan PlanForFinalizing(PlayerPlan? playerPlan, GuildPlan guildPlan, ITransactionPlan? serverPlan)
        {
            ArgumentNullException.ThrowIfNull(guildPlan);
            // Comparing with true makes a missing player plan count as having no pass: a premium
            // quest is then refused, while an ordinary quest still goes through.
            if (guildPlan.IsPremiumQuest && playerPlan?.HasPremium != true)
                throw Refuse("the quest needs the premium pass");
            // Nothing needs carrying over: CreateFinalizingGuildAction takes the quest id from the
            // transaction itself.
            return new FinalizingPlan();
        }

        /// <summary>
        /// The charge here and the refund in CreateCancelingPlayerAction read the same planned
        /// GemCost, so they must stay in step or a cancel would return a different amount than was
        /// taken.
        /// </summary>
        public override PlayerAction? CreateInitiatingPlayerAction(PlayerPlan? playerPlan) =>
            new InitiatingPlayerAction { GemCost = playerPlan?.GemCost ?? 0 };

        public override PlayerTransactionFinalizingAction CreateFinalizingPlayerAction(FinalizingPlan finalizingPlan) => new FinalizingPlayerAction();

        public override PlayerTransactionFinalizingAction? CreateCancelingPlayerAction(PlayerPlan? playerPlan) =>
            new CancelingPlayerAction { NumGemsRefunded = playerPlan?.GemCost ?? 0 };

        public override GuildServerAction CreateFinalizingGuildAction(FinalizingPlan finalizingPlan) => new FinalizingGuildAction { QuestId = QuestId };
    }

    [MetaSerializable]
    [MetaSerializableDerived(CrewTransactionCodes.ChooseAndSendCrewMemberQuestPlayerPlan)]
    public sealed partial class PlayerPlan : ITransactionPlan
    {
        [MetaMember(1)] public int GemCost;
        [MetaMember(2)] public bool HasPremium;
    }

    [MetaSerializable]
    [MetaSerializableDerived(CrewTransactionCodes.ChooseAndSendCrewMemberQuestCrewPlan)]
    public sealed partial class GuildPlan : ITransactionPlan
    {
        [MetaMember(1)] public bool IsPremiumQuest;
    }

    [MetaSerializable]
    [MetaSerializableDerived(CrewTransactionCodes.ChooseAndSendCrewMemberQuestServerPlan)]
    public sealed partial class FinalizingPlan : ITransactionPlan
    {
    }

    /// <summary>
    /// A client's payment of the price: the price of the product, and nothing else, since the server
    /// holds it against the request that follows.
    /// </summary>
    public static string? PriceRefusal(PlayerActionBase action, PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentNullException.ThrowIfNull(player);
        // The cast throws for any other action type, so callers must pass only an
        // InitiatingPlayerAction.
        int paid = ((InitiatingPlayerAction)action).GemCost;
        if (!player.GameConfig.InAppProductData.TryGetValue(CrewRewardGrants.SendMemberQuestProduct, out InAppProductInfo? product)
            || product.InAppCurrencyType != InAppCurrencyType.Gems)
        {
            return $"product {CrewRewardGrants.SendMemberQuestProduct} is missing or not priced in gems";
        }
        // Null means accepted. The match is exact in both directions: at a cost of 50, payments of
        // 49 and 51 both get a refusal text.
        return paid == product.Cost ? null : $"{paid} gems is not the price {product.Cost} of {CrewRewardGrants.SendMemberQuestProduct}";
    }

    /// <summary>
    /// Takes the price before the crew is asked: the client runs it as its own action right before
    /// the request, so the server has it when the request comes; the canceling action gives it back.
    /// </summary>
    [MetaSerializable]
    [MetaSerializableDerived(ActionCodes.ChooseAndSendCrewMemberQuestInitiatingPlayerAction)]
    public sealed partial class InitiatingPlayerAction : PlayerAction, ICrewTransactionPayment
    {
        [MetaMember(1)] public int GemCost;

        /// <summary>
        /// Equal amounts are required, not merely enough: a payment of 50 covers neither a price of
        /// 40 nor one of 60.
        /// </summary>
        public bool Covers(PlayerAction price) => price is InitiatingPlayerAction asked && asked.GemCost == GemCost;

        /// <summary>
        /// The refund uses the amount this action paid rather than the current config price, so a
        /// price change in between cannot alter it.
        /// </summary>
        public PlayerTransactionFinalizingAction CreateRefund() => new CancelingPlayerAction { NumGemsRefunded = GemCost };

        public override MetaActionResult Execute(PlayerModel player, bool commit)
        {
            ArgumentNullException.ThrowIfNull(player);
            // A negative cost has to stop here, because it would pass the balance check below: a
            // player with 0 gems has more than -10.
            if (GemCost < 0)
                return ActionResult.NegativeResourceCost;
            if (player.Inventory.NumGems < GemCost)
                return ActionResult.NotEnoughResources;
            // The checks above also run when commit is false, so a trial run reports the same
            // errors without taking gems.
            if (commit)
                player.Inventory.TakeGems(player, GemCost, "SendGuildMemberQuest");
            return MetaActionResult.Success;
        }
    }

    [MetaSerializable]
    [MetaSerializableDerived(ActionCodes.ChooseAndSendCrewMemberQuestFinalizingPlayerAction)]
    public sealed partial class FinalizingPlayerAction : PlayerTransactionFinalizingAction
    {
        /// <summary>
        /// The gems were already taken by the initiating action, so success leaves nothing to
        /// change on the player.
        /// </summary>
        public override MetaActionResult Execute(PlayerModel player, bool commit) => MetaActionResult.Success;
    }

    [MetaSerializable]
    [MetaSerializableDerived(ActionCodes.ChooseAndSendCrewMemberQuestCancelingPlayerAction)]
    public sealed partial class CancelingPlayerAction : PlayerTransactionFinalizingAction
    {
        [MetaMember(1)] public int NumGemsRefunded;

        public override MetaActionResult Execute(PlayerModel player, bool commit)
        {
            ArgumentNullException.ThrowIfNull(player);
            // Keeps a refund from turning into a charge; 0 is allowed.
            if (NumGemsRefunded < 0)
                return ActionResult.NegativeResourceGain;
            if (commit)
                player.Inventory.GiveGems(player, NumGemsRefunded, "SendGuildMemberQuestRefund", "");
            return MetaActionResult.Success;
        }
    }

    [MetaSerializable]
    [MetaSerializableDerived(CrewActionCodes.ChooseAndSendCrewMemberQuestFinalizingGuildAction)]
    public sealed partial class FinalizingGuildAction : GuildServerAction
    {
        [MetaMember(1)] public LogicQuestId? QuestId;

        public override MetaActionResult Execute(GuildModel guild, bool commit)
        {
            ArgumentNullException.ThrowIfNull(guild);
            GuildQuestModel quests = guild.Quests ??= new GuildQuestModel();
            LogicGuildMemberQuestState? sender = quests.TryGetMemberState(InvokingPlayerId);
            // The option is looked up again in the guild's present state. Since a committed send
            // clears the options, running the same id a second time ends here with QuestsNotFound
            // instead of sending twice.
            if (QuestId == null || sender?.MemberQuestOptions == null || !sender.MemberQuestOptions.TryGetValue(QuestId, out LogicGuildMemberQuest? option) || option == null)
                return ActionResult.QuestsNotFound;
            if (!commit)
                return MetaActionResult.Success;
            int sent = 0;
            lock (quests.GuildMemberQuestStates ??= new())
            {
                // The sender is not filtered out, so it also receives a copy when it is in the
                // member list.
                foreach (KeyValuePair<EntityId, GuildMember?> member in guild.Members!)
                {
                    // Members with no quest state yet, or a null entry, get a fresh one so that
                    // they are not left out.
                    if (!quests.GuildMemberQuestStates.TryGetValue(member.Key, out LogicGuildMemberQuestState? state) || state == null)
                    {
                        state = new LogicGuildMemberQuestState(member.Key);
                        quests.GuildMemberQuestStates.AddOrReplace(member.Key, state);
                    }
                    // Each receiver gets its own object, never the sender's option itself, so
                    // later changes to one copy do not show in another. PlayerId names the
                    // receiver, while DonaterPlayerId keeps the value held by the option.
                    var copy = new LogicGuildMemberQuest { PlayerId = member.Key, IsPremium = option.IsPremium };
                    copy.CopyFrom(option);
                    copy.DonaterPlayerId = option.DonaterPlayerId;
                    (state.ReceivedQuests ??= new()).AddOrReplace(QuestId, copy);
                    guild.ClientListener.OnGuildMemberQuestsUpdated(member.Key);
                    sent++;
                }
                // Sending one option uses up the whole set: with three on offer, the other two go
                // as well.
                lock (sender.MemberQuestOptions)
                    sender.MemberQuestOptions.Clear();
                // Counts sends, not receivers: a send to 20 members adds 1 here, while the local
                // count in the log reads 20.
                sender.NumQuestsSent++;
            }
            guild.Log.Information($"#FinalizingGuildAction - Sent quest {QuestId} to {sent} members");
            return MetaActionResult.Success;
        }
    }
}
