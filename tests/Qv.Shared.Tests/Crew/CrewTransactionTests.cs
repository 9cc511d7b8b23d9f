/*
 * Runs crew transactions end to end against one player and a crew of three, checking what each
 * side gains, pays or keeps. Run stamps the invoking member on a transaction and hands it to
 * CrewTransactionRunner, whose outcome tells whether it committed, why it was refused and which
 * player action resulted. Tests put the crew or the wallet into the needed state directly, run one
 * or more transactions, then read both models again. The last test covers the byte forms of
 * transactions, plans and actions.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Tests.Rules;
using Qv.Shared.Values;
using static Qv.Shared.Tests.Serialization.WireBytes;

namespace Qv.Shared.Tests.Crew;

public sealed class CrewTransactionTests
{
    private const int Price = 30;

    private readonly SharedGameConfig _config = CrewQuestFixture.Config(c =>
    {
        // The two rewards pay different amounts, 3 for starting and 7 for a donated quest, so a
        // coin total shows which was granted and how often.
        c.RewardData.Add(new RewardData { RewardId = RewardId.FromString("crew_member_quest_start_reward"), Coins = 3 });
        c.RewardData.Add(new RewardData { RewardId = RewardId.FromString("crew_member_quest_donater_reward"), Coins = 7 });
        c.InAppProductData.Add(new InAppProductInfo { ProductId = InAppProductId.FromString("sku_send_member_quest"), InAppCurrencyType = InAppCurrencyType.Gems, Cost = Price });
    });

    private readonly GuildModel _crew;
    private readonly PlayerModel _player;

    /// <summary>
    /// xUnit builds a new instance for each test case, so changes to the crew and the wallet do not
    /// leak between tests.
    /// </summary>
    public CrewTransactionTests()
    {
        _crew = CrewQuestFixture.Crew(_config, 3);
        _player = QuestFixture.Player(_config);
    }

    /// <summary>
    /// The member number only selects who acts inside the crew. The same _player pays and receives
    /// whichever member is chosen, so coins from claims by members 1 and 2 add up in one wallet.
    /// </summary>
    private CrewTransactionOutcome Run(IGuildTransaction transaction, int member = 1)
    {
        transaction.InvokingPlayerId = CrewFixture.Player(member);
        return CrewTransactionRunner.Run(transaction, _player, _crew);
    }

    private void SetGems(int gems)
    {
        // Emptying the balance first makes the result exact, whatever the fixture player started
        // with.
        _player.Inventory.TakeGems(_player, _player.Inventory.NumGems, "test");
        _player.Inventory.GiveGems(_player, gems, "test", "");
    }

    /// <summary>
    /// Finds an option by its primary condition, since ids are generated. First throws if the
    /// member has no such option, and sending clears the options, so fetch the id before the send.
    /// </summary>
    private LogicQuestId OptionOf(int member, QuestCondition primary) =>
        _crew.Quests!.TryGetMemberState(CrewFixture.Player(member))!.MemberQuestOptions!.Values.First(o => o!.PrimaryType == primary)!.Id!;

    [Fact]
    public void Sending_with_exactly_the_price_leaves_no_gems_and_every_member_a_fresh_copy()
    {
        SetGems(Price);
        // Member 3 loses its quest state, so the send has to create one before it can deliver a
        // copy.
        _crew.Quests!.GuildMemberQuestStates!.Remove(CrewFixture.Player(3));
        LogicQuestId option = OptionOf(1, QuestCondition.PlayGame);

        CrewTransactionOutcome outcome = Run(new ChooseAndSendCrewMemberQuest.Transaction(option));

        Assert.True(outcome.Committed, outcome.Refusal);
        Assert.Equal(0, _player.Inventory.NumGems);
        foreach (int n in new[] { 1, 2, 3 })
        {
            // All copies share the option's id and are told apart by PlayerId. The sender, member
            // 1, gets a copy too.
            LogicGuildMemberQuest copy = _crew.Quests.TryGetMemberState(CrewFixture.Player(n))!.ReceivedQuests![option]!;
            Assert.Equal((CrewFixture.Player(n), CrewFixture.Player(1), false), (copy.PlayerId, copy.DonaterPlayerId, copy.HasBeenStarted));
        }
        LogicGuildMemberQuestState sender = _crew.Quests.TryGetMemberState(CrewFixture.Player(1))!;
        // One send uses up the whole set of options, not just the chosen one.
        Assert.Empty(sender.MemberQuestOptions!);
        Assert.Equal(1, sender.NumQuestsSent);
    }

    [Fact]
    public void A_refused_send_gives_the_gems_back_and_a_poor_sender_pays_nothing()
    {
        // Five gems above the price, so neither refusal can come from a lack of gems.
        SetGems(Price + 5);
        CrewTransactionOutcome unknown = Run(new ChooseAndSendCrewMemberQuest.Transaction(LogicQuestId.FromString("nothing")!));
        // The Wheelie option is the premium one, and this player is refused it.
        CrewTransactionOutcome premium = Run(new ChooseAndSendCrewMemberQuest.Transaction(OptionOf(1, QuestCondition.Wheelie)));

        Assert.False(unknown.Committed);
        Assert.False(premium.Committed);
        Assert.Contains("premium", premium.Refusal, StringComparison.Ordinal);
        Assert.IsType<ChooseAndSendCrewMemberQuest.CancelingPlayerAction>(premium.PlayerAction);
        // Both refusals have to return their payment: losing even one would leave 5 gems instead
        // of 35.
        Assert.Equal(Price + 5, _player.Inventory.NumGems);
        Assert.Equal(3, _crew.Quests!.TryGetMemberState(CrewFixture.Player(1))!.MemberQuestOptions!.Count);

        SetGems(Price - 1);
        CrewTransactionOutcome poor = Run(new ChooseAndSendCrewMemberQuest.Transaction(OptionOf(1, QuestCondition.PlayGame)));
        // One gem short, 29 against 30, stops the transaction with a result code, and the balance
        // stays untouched.
        Assert.Equal(ActionResult.NotEnoughResources, poor.Result);
        Assert.Equal(Price - 1, _player.Inventory.NumGems);
    }

    [Theory]
    [InlineData(Price, true)]
    [InlineData(Price - 1, false)]
    [InlineData(Price + 1, false)]
    [InlineData(0, false)]
    public void A_client_may_pay_the_send_price_itself_but_only_the_exact_price(int paid, bool admitted)
    {
        var payment = new ChooseAndSendCrewMemberQuest.InitiatingPlayerAction { GemCost = paid };
        // Overpaying is turned down just like underpaying: 31 and 29 both fail, only 30 passes.
        Assert.Equal(admitted, ActionTable.Admit(payment, _player, asDeveloper: false).Allowed);
        // The server matches a payment to the price its own plan asks, and gives back the payment itself.
        Assert.Equal(admitted, payment.Covers(new ChooseAndSendCrewMemberQuest.InitiatingPlayerAction { GemCost = Price }));
        // The refund is built from the amount in the payment, not from the configured price, so
        // even a payment that does not match gives back just what it took.
        Assert.Equal(paid, Assert.IsType<ChooseAndSendCrewMemberQuest.CancelingPlayerAction>(payment.CreateRefund()).NumGemsRefunded);
    }

    [Fact]
    public void Crew_quest_levels_are_claimed_one_reward_at_a_time_and_a_third_is_refused()
    {
        LogicGuildQuest quest = CrewQuestFixture.QuestOf(_crew, QuestCondition.WinGame);
        quest.RewardIds = [QuestFixture.Reward, QuestFixture.RefreshReward];
        // Level 2 with two rewards means two claims are open. RewardsClaimed counts upwards from 0
        // and picks the next entry of RewardIds, so the claims pay in list order.
        quest.Level = 2;
        int coins = _player.Inventory.NumCoins;

        CrewTransactionOutcome first = Run(new CrewQuestClaimReward.Transaction(quest.Id!), member: 2);
        CrewTransactionOutcome second = Run(new CrewQuestClaimReward.Transaction(quest.Id!), member: 2);
        CrewTransactionOutcome third = Run(new CrewQuestClaimReward.Transaction(quest.Id!), member: 2);

        Assert.Equal([QuestFixture.Reward, QuestFixture.RefreshReward], new[] { first, second }.Select(o => ((CrewQuestClaimReward.FinalizingPlayerAction)o.PlayerAction!).RewardId));
        // The two rewards together are worth 105 coins; the refused third claim adds nothing.
        Assert.Equal(coins + 105, _player.Inventory.NumCoins);
        Assert.False(third.Committed);
        Assert.Equal(2, quest.MemberStatuses![CrewFixture.Player(2)]!.RewardsClaimed);
        // A claim also stamps the player's own quest state with the player's clock, not the
        // crew's.
        Assert.Equal(_player.CurrentTime, _player.Quests.GuildQuestsLastParticipationTime);
    }

    [Fact]
    public void A_premium_crew_quest_needs_the_pass()
    {
        LogicGuildQuest quest = CrewQuestFixture.QuestOf(_crew, QuestCondition.Wheelie);
        // Level 1 opens a reward, so the refusal cannot be put down to missing progress.
        quest.Level = 1;

        CrewTransactionOutcome outcome = Run(new CrewQuestClaimReward.Transaction(quest.Id!));

        Assert.False(outcome.Committed);
        Assert.Equal(0, quest.MemberStatuses![CrewFixture.Player(1)]!.RewardsClaimed);
    }

    [Fact]
    public void A_received_member_quest_is_started_then_claimed_and_its_sender_collects_per_copy()
    {
        SetGems(Price);
        LogicQuestId option = OptionOf(1, QuestCondition.PlayGame);
        Assert.True(Run(new ChooseAndSendCrewMemberQuest.Transaction(option)).Committed);
        // The baseline is taken after the send, so the sums below hold only what starting and
        // claiming pay.
        int coins = _player.Inventory.NumCoins;

        Assert.True(Run(new CrewMemberQuestStart.Transaction(option), member: 2).Committed);
        LogicGuildMemberQuest copy = _crew.Quests!.TryGetMemberState(CrewFixture.Player(2))!.ReceivedQuests![option]!;
        Assert.Equal((true, _crew.CurrentTime), (copy.HasBeenStarted, copy.StartTime));
        // A second start is refused, which keeps the start reward from being paid twice. The claim
        // after it is refused because the quest has no completions yet.
        Assert.False(Run(new CrewMemberQuestStart.Transaction(option), member: 2).Committed);
        Assert.False(Run(new CrewMemberQuestClaimReward.Transaction(option), member: 2).Committed);

        // Progress is set by hand in place of playing; five completions are enough for this quest.
        copy.CurrentCompletions = 5;
        Assert.True(Run(new CrewMemberQuestClaimReward.Transaction(option), member: 2).Committed);
        // Claiming removes the copy from the member's received quests, so it cannot be claimed
        // again.
        Assert.False(_crew.Quests.TryGetMemberState(CrewFixture.Player(2))!.ReceivedQuests!.ContainsKey(option));
        // 3 coins for starting plus 100 for completing.
        Assert.Equal(coins + 3 + 100, _player.Inventory.NumCoins);

        // The sender's counter is set directly to 3, so one claim pays 3 times 7, or 21 coins, and
        // resets it to 0. With nothing left to collect, the next claim is refused.
        _crew.Quests.TryGetMemberState(CrewFixture.Player(1))!.NumDonatedQuestsCompleted = 3;
        Assert.True(Run(new CrewMemberQuestClaimDonaterReward.Transaction()).Committed);
        Assert.Equal(coins + 3 + 100 + 21, _player.Inventory.NumCoins);
        Assert.Equal(0, _crew.Quests.TryGetMemberState(CrewFixture.Player(1))!.NumDonatedQuestsCompleted);
        Assert.False(Run(new CrewMemberQuestClaimDonaterReward.Transaction()).Committed);
    }

    [Fact]
    public void A_donater_claim_grants_at_most_its_bound_and_leaves_the_rest_for_the_next()
    {
        // Fifty above the bound: the claim pays 7 coins for each reward up to the bound and
        // subtracts just those, which leaves 50.
        _crew.Quests!.TryGetMemberState(CrewFixture.Player(1))!.NumDonatedQuestsCompleted = CrewMemberQuestClaimDonaterReward.MaxRewardsPerClaim + 50;
        int coins = _player.Inventory.NumCoins;

        Assert.True(Run(new CrewMemberQuestClaimDonaterReward.Transaction()).Committed);
        Assert.Equal(coins + 7 * CrewMemberQuestClaimDonaterReward.MaxRewardsPerClaim, _player.Inventory.NumCoins);
        Assert.Equal(50, _crew.Quests.TryGetMemberState(CrewFixture.Player(1))!.NumDonatedQuestsCompleted);
        // A count no claim can carry is refused at once, granting nothing.
        var forged = new CrewMemberQuestClaimDonaterReward.FinalizingPlayerAction { NumDonatedQuestsCompleted = int.MaxValue };
        // The action is executed directly, without a transaction to plan it, so the bound has to
        // be enforced in the player action as well.
        Assert.Equal(CrewActionResult.TooManyRewards, forged.Execute(_player, commit: true));
        Assert.Equal(coins + 7 * CrewMemberQuestClaimDonaterReward.MaxRewardsPerClaim, _player.Inventory.NumCoins);
    }

    [Fact]
    public void Tokens_become_pass_experience_only_while_a_season_runs()
    {
        _crew.Members![CrewFixture.Player(1)]!.TokensToClaim = 25;
        int before = _player.InApps.GetBattlePassExperience(_player);

        Assert.True(Run(new CrewClaimReward.Transaction()).Committed);
        Assert.Equal(0, _crew.Members[CrewFixture.Player(1)]!.TokensToClaim);
        Assert.True(_player.InApps.GetBattlePassExperience(_player) > before);

        _crew.Members[CrewFixture.Player(1)]!.TokensToClaim = 25;
        // Only the crew's clock is moved; the player's stays put. Forty days carry the crew past
        // the season.
        _crew.FastForwardTime(MetaDuration.FromDays(40));
        CrewTransactionOutcome late = Run(new CrewClaimReward.Transaction());

        Assert.False(late.Committed);
        Assert.Contains("season", late.Refusal, StringComparison.Ordinal);
        // A refused claim keeps the tokens on the member.
        Assert.Equal(25, _crew.Members[CrewFixture.Player(1)]!.TokensToClaim);
    }

    [Fact]
    public void A_stranger_cannot_run_a_crew_transaction()
    {
        // Checking the refusal text matters here, because a member with nothing donated would be
        // refused this claim too.
        CrewTransactionOutcome outcome = Run(new CrewMemberQuestClaimDonaterReward.Transaction(), member: 9);

        Assert.False(outcome.Committed);
        Assert.Contains("not a member", outcome.Refusal, StringComparison.Ordinal);
    }

    [Fact]
    public void Transaction_records_plans_and_actions_have_their_byte_forms()
    {
        // Type 0E, then the code as a zigzag VarInt: D0 01 is 208, so code 104. The closing 11
        // ends the empty body.
        Assert.Equal("0ED00111", Hex(MetaSerialization.SerializeObject<IGuildTransaction>(new CrewClaimReward.Transaction())));
        // A null transaction is code 0 with no body and no end byte.
        Assert.Equal("0E00", Hex(MetaSerialization.SerializeObject<IGuildTransaction?>(null)));
        Assert.Equal("0E" + "9E10" + "11", Hex(MetaSerialization.SerializeObject<ITransactionPlan>(new ChooseAndSendCrewMemberQuest.FinalizingPlan())));
        // C8 01 is tag 100, which holds the action's Id; 0E is 7 doubled by zigzag.
        Assert.Equal("02" + "02C8010E11", Body(new ChooseAndSendCrewMemberQuest.FinalizingPlayerAction { Id = 7 }));
        Assert.Equal("0E" + "C822" + "11", Hex(MetaSerialization.SerializeObject<GuildServerAction>(new CrewClaimReward.FinalizingGuildAction())));

        var claim = new CrewQuestClaimReward.Transaction { QuestId = null };
        var read = (CrewQuestClaimReward.Transaction)MetaSerialization.DeserializeObject<IGuildTransaction>(MetaSerialization.SerializeObject<IGuildTransaction>(claim))!;
        // A missing quest id has to survive reading as null instead of failing, so code that runs
        // the transaction can meet a null.
        Assert.Null(read.QuestId);
        var plan = (CrewQuestClaimReward.GuildPlan)MetaSerialization.DeserializeObject<ITransactionPlan>(
            MetaSerialization.SerializeObject<ITransactionPlan>(new CrewQuestClaimReward.GuildPlan { RewardId = QuestFixture.Reward, IsPremiumQuest = true }))!;
        Assert.Equal((QuestFixture.Reward, true), (plan.RewardId, plan.IsPremiumQuest));
        // CE 01 is code 103, which is not accepted under the transaction root.
        Assert.ThrowsAny<Exception>(() => MetaSerialization.DeserializeObject<IGuildTransaction>(Parse("0ECE0111")));
        var player = (PlayerActionBase)MetaSerialization.DeserializeObject<PlayerTransactionFinalizingAction>(
            MetaSerialization.SerializeObject<PlayerTransactionFinalizingAction>(new CrewMemberQuestClaimDonaterReward.FinalizingPlayerAction { NumDonatedQuestsCompleted = 3, Id = 4 }))!;
        // Both the action's own count and the Id from its base survive when written under the
        // finalizing root.
        Assert.Equal((3, 4), (((CrewMemberQuestClaimDonaterReward.FinalizingPlayerAction)player).NumDonatedQuestsCompleted, player.Id));
    }
}
