/*
 * Supplies the configuration and the crews that the crew quest tests run on. Config starts from
 * the quest test configuration, adds requirements, templates and quest rows that refer to each
 * other by id, and lets the caller edit the result last. Crew then builds a crew on it, seeds its
 * random generator, adds members and moves the clock until the first quest set is drawn. QuestOf
 * picks a quest out of that set by its condition.
 */
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Rules;
using Qv.Shared.Tests.Rules;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Crew;

/// <summary>
/// Crew quest content on the quest test rows: slot 1 wins, slot 2 plays, slot 3 wheelies on a
/// pro-pass row beside a plain flip row; member quests likewise. Requirements "five_ten" [5, 10].
/// </summary>
internal static class CrewQuestFixture
{
    public static LogicGuildQuestInfoId QuestRow(string id) => LogicGuildQuestInfoId.FromString(id)!;

    public static SharedGameConfig Config(Action<SharedGameConfig>? edit = null)
    {
        SharedGameConfig config = QuestFixture.Create(MetaDuration.FromDays(1));
        config.GuildFeedSettings = new LogicGuildFeedSettings { Enabled = true, MaxEntries = 20, MaxMessageCharacters = 50 };
        config.CrewSettings = new LogicCrewSettings { RewardTokensLimit = 100 };
        config.QuestRequirementInfos.Add(new LogicQuestRequirementInfo { Id = LogicQuestRequirementInfoId.FromString("five_ten"), CompletionRequirements = [5, 10] });
        // The template "c_free" uses this requirement of zero, and no row here refers to that
        // template. A test points a row at it to see it skipped.
        config.QuestRequirementInfos.Add(new LogicQuestRequirementInfo { Id = LogicQuestRequirementInfoId.FromString("zero"), CompletionRequirements = [0] });
        QuestFixture.AddTemplate(config, "c_win", ["win"], "five_ten", ["unique"]);
        QuestFixture.AddTemplate(config, "c_play", ["play"], "five_ten", ["unique"]);
        QuestFixture.AddTemplate(config, "c_wheelie", ["wheelie"], "five_ten", ["unique"]);
        QuestFixture.AddTemplate(config, "c_flip", ["flip"], "five_ten", ["unique"]);
        QuestFixture.AddTemplate(config, "c_free", ["win"], "zero", ["unique"]);
        List<RewardId> rewards = [QuestFixture.Reward, QuestFixture.RefreshReward];
        AddQuestRow(config, "g1", 1, false, "c_win", rewards);
        AddQuestRow(config, "g2", 2, false, "c_play", rewards);
        AddQuestRow(config, "g3", 3, true, "c_wheelie", rewards);
        // Shares slot 3 with "g3" but isn't a pro-pass row. The third quest must come from
        // pro-pass rows, so a flip quest in that place would show that the filter failed.
        AddQuestRow(config, "g3_plain", 3, false, "c_flip", rewards);
        AddMemberRow(config, "m1", 1, false, "c_win");
        AddMemberRow(config, "m2", 2, false, "c_play");
        AddMemberRow(config, "m3", 3, true, "c_wheelie");
        // The numbers work together: three quests of which two are normal leave slot 3 to the pro
        // pass, and Crew moves the clock by exactly the ten minutes of the initial cooldown. Tests
        // count on the 24, 12 and 48 hour limits and on the display count of 2.
        config.GuildQuestSettings = new LogicGuildQuestSettings
        {
            Enabled = true,
            GuildQuestCount = 3,
            GuildQuestNormalCount = 2,
            GenerationIntervalHours = 24,
            InitialGenerationCooldownMinutes = 10,
            MemberParticipationCooldownHours = 12,
            GuildMemberQuestsEnabled = true,
            GuildMemberQuestNormalCount = 2,
            GuildMemberQuestProPassCount = 1,
            GuildMemberQuestExpirationHours = 48,
            GuildMemberQuestMaximumDisplayCount = 2,
        };
        // The edit runs after everything is in place, so it can override any row or setting before
        // a crew is built on the configuration.
        edit?.Invoke(config);
        return config;
    }

    public static void AddQuestRow(SharedGameConfig config, string id, int slot, bool proPass, string template, List<RewardId> rewards) =>
        config.GuildQuestInfos.Add(new LogicGuildQuestInfo { Id = QuestRow(id), Type = QuestType.GuildQuest, Slot = slot, ProPass = proPass, Templates = [QuestFixture.Template(template)], Rewards = rewards });

    /// <summary>
    /// Unlike the crew quest rows with two rewards, a member quest row carries a single reward.
    /// </summary>
    public static void AddMemberRow(SharedGameConfig config, string id, int slot, bool proPass, string template) =>
        config.GuildMemberQuestInfos.Add(new LogicGuildMemberQuestInfo { Id = LogicGuildMemberQuestInfoId.FromString(id), Type = QuestType.GuildMemberQuest, Slot = slot, ProPass = proPass, Templates = [QuestFixture.Template(template)], Rewards = [QuestFixture.Reward] });

    /// <summary>A crew of the given size past its initial cooldown, with a seeded quest generator and its first quest set.</summary>
    public static GuildModel Crew(SharedGameConfig config, int members, ulong seed = 7, List<string>? log = null)
    {
        GuildModel guild = CrewFixture.Crew(config);
        // The seed and the log sink must be set before the clock moves, because the fast-forward
        // below draws the first set from this generator and writes its log lines.
        guild.Quests!.QuestRandom = RandomPCG.CreateFromSeed(seed);
        if (log != null)
            guild.Log.Sink = (_, _, line) => log.Add(line);
        for (int i = 1; i <= members; i++)
            guild.AddMember(CrewFixture.Player(i), i, i == 1 ? GuildMemberRole.Leader : GuildMemberRole.LowTier, CrewFixture.Data("member " + i));
        // Members join before this step, so the first set already lists them as participants. One
        // minute less would leave the crew without quests.
        guild.FastForwardTime(MetaDuration.FromMinutes(10));
        return guild;
    }

    /// <summary>
    /// Returns the crew's own quest object, so changes to it act on the crew. First throws when no
    /// quest has the condition.
    /// </summary>
    public static LogicGuildQuest QuestOf(GuildModel guild, QuestCondition primary) =>
        guild.Quests!.GuildQuests!.Values.First(q => q!.PrimaryType == primary)!;
}
