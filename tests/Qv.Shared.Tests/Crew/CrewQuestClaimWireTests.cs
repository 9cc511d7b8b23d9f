/*
 * Pins the serialized bytes of the records that make up the two quest claims: transactions, plans
 * and finalizing actions. Records pairs a name and a function that serializes one record with the
 * expected hex text, and the theory runs each function and compares. A failing row means that data
 * already written or sent in the old form may no longer match, so the code is what needs a second
 * look before the hex is changed.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Serialization;
using static Qv.Shared.Tests.Serialization.WireBytes;

namespace Qv.Shared.Tests.Crew;

// Both quest claims take their members from one shared base; every nested type must still write
// exactly the bytes a client or a stored journal of an older build holds.
public sealed class CrewQuestClaimWireTests
{
    /// <summary>
    /// The texts of these two ids are part of the expected bytes, so changing either one
    /// invalidates the rows that use it.
    /// </summary>
    private static readonly LogicQuestId Quest = LogicQuestId.FromString("crew_quest_7")!;
    private static readonly RewardId Reward = RewardId.FromString("reward_9")!;

    /// <summary>
    /// The type argument matters: each record is serialized through the interface or base class it
    /// travels as, so the bytes must also identify the concrete nested type. The two claims have
    /// records with equal members, and their rows differ just in that identifying part.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> Records => new()
    {
        { "crew quest transaction", () => MetaSerialization.SerializeObject<IGuildTransaction>(new CrewQuestClaimReward.Transaction(Quest)), "0ED2010C0218637265775F71756573745F3711" },
        { "crew quest player plan", () => MetaSerialization.SerializeObject<ITransactionPlan>(new CrewQuestClaimReward.PlayerPlan { HasPremium = true }), "0E941002020111" },
        { "crew quest crew plan", () => MetaSerialization.SerializeObject<ITransactionPlan>(new CrewQuestClaimReward.GuildPlan { RewardId = Reward, IsPremiumQuest = true }), "0E96100C02107265776172645F3902040111" },
        { "crew quest finalizing plan", () => MetaSerialization.SerializeObject<ITransactionPlan>(new CrewQuestClaimReward.FinalizingPlan { RewardId = Reward }), "0E98100C02107265776172645F3911" },
        { "crew quest player action", () => MetaSerialization.SerializeObject<PlayerTransactionFinalizingAction>(new CrewQuestClaimReward.FinalizingPlayerAction { RewardId = Reward, Id = 4 }), "0ED0220C02107265776172645F3902C8010811" },
        { "crew quest crew action", () => MetaSerialization.SerializeObject<GuildServerAction>(new CrewQuestClaimReward.FinalizingGuildAction { QuestId = Quest }), "0ED2220C0218637265775F71756573745F3711" },
        { "member quest transaction", () => MetaSerialization.SerializeObject<IGuildTransaction>(new CrewMemberQuestClaimReward.Transaction(Quest)), "0ED6010C0218637265775F71756573745F3711" },
        { "member quest player plan", () => MetaSerialization.SerializeObject<ITransactionPlan>(new CrewMemberQuestClaimReward.PlayerPlan { HasPremium = true }), "0EA01002020111" },
        { "member quest crew plan", () => MetaSerialization.SerializeObject<ITransactionPlan>(new CrewMemberQuestClaimReward.GuildPlan { RewardId = Reward, IsPremiumQuest = true }), "0EA2100C02107265776172645F3902040111" },
        { "member quest finalizing plan", () => MetaSerialization.SerializeObject<ITransactionPlan>(new CrewMemberQuestClaimReward.FinalizingPlan { RewardId = Reward }), "0EA4100C02107265776172645F3911" },
        { "member quest player action", () => MetaSerialization.SerializeObject<PlayerTransactionFinalizingAction>(new CrewMemberQuestClaimReward.FinalizingPlayerAction { RewardId = Reward, Id = 4 }), "0EE2220C02107265776172645F3902C8010811" },
        { "member quest crew action", () => MetaSerialization.SerializeObject<GuildServerAction>(new CrewMemberQuestClaimReward.FinalizingGuildAction { QuestId = Quest }), "0EE4220C0218637265775F71756573745F3711" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Each_claim_record_keeps_its_code_and_members_on_the_wire(string record, Func<byte[]> write, string hex)
    {
        // Assert.True with a message names the record and shows both texts in full on failure. The
        // message is built even when the check passes, so write runs twice and must give the same
        // bytes each time. The comparison is case-sensitive, so expected hex has to be in upper
        // case.
        Assert.True(hex == Hex(write()), $"{record} writes {Hex(write())}, expected {hex}");
    }
}
