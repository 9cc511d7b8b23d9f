/*
 * Checks how a crew draws its quests, counts progress on them and hands out member quests. Most of
 * the tests start from CrewQuestFixture.Crew, whose clock stands at the moment the first set was
 * drawn, and go on by fast-forwarding time, executing actions or setting quest fields directly.
 * Drawing, expiry and refilling happen as the clock moves, so a test often needs no further call
 * to trigger them. The configuration object is shared with the crew, and changing a setting takes
 * effect on a crew that is already running.
 */
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Rules;
using Qv.Shared.Serialization;
using Qv.Shared.Tests.Rules;
using Qv.Shared.Values;

namespace Qv.Shared.Tests.Crew;

public sealed class CrewQuestTests
{
    private readonly SharedGameConfig _config = CrewQuestFixture.Config();

    [Theory]
    [InlineData(1UL)]
    [InlineData(7UL)]
    [InlineData(12345UL)]
    public void Three_slots_with_two_normal_draw_the_slot_rows_and_the_third_from_pro_pass_rows(ulong seed)
    {
        // The seed may not matter here: slots 1 and 2 have one row each, and slot 3 has one
        // pro-pass row beside a plain one that must be passed over.
        GuildModel guild = CrewQuestFixture.Crew(_config, 2, seed);

        var quests = guild.Quests!.GuildQuests!.Values.Select(q => q!).ToList();

        Assert.Equal([QuestCondition.WinGame, QuestCondition.PlayGame, QuestCondition.Wheelie], quests.Select(q => q.PrimaryType));
        Assert.Equal([false, false, true], quests.Select(q => q.IsPremium));
        Assert.All(quests, q => Assert.Equal([CrewFixture.Player(1), CrewFixture.Player(2)], q.MemberStatuses!.Keys));
        Assert.All(quests, q => Assert.Equal(QuestType.GuildQuest, q.QuestType));
        // Equality shows that the set was drawn on the last tick of the fixture's ten minutes, not
        // earlier.
        Assert.Equal(guild.CurrentTime, guild.Quests.GuildQuestGenerationTimestamp);
    }

    [Fact]
    public void Two_copies_with_one_seed_draw_the_same_quests()
    {
        // Comparing serialized bytes covers all the quest state that is written out, not just the
        // ids of the drawn quests. Both crews use the same configuration, so the seed and the
        // steps taken are what must make them equal.
        byte[] a = MetaSerialization.SerializeObject(CrewQuestFixture.Crew(_config, 3, seed: 99).Quests);
        byte[] b = MetaSerialization.SerializeObject(CrewQuestFixture.Crew(_config, 3, seed: 99).Quests);

        Assert.Equal(a, b);
    }

    [Fact]
    public void A_slot_without_rows_draws_from_the_whole_list()
    {
        // The fixture has rows for slots 1 to 3, so slots 4 and 5 have none of their own. A count
        // of five shows that they were filled all the same.
        SharedGameConfig config = CrewQuestFixture.Config(c => c.GuildQuestSettings.GuildQuestCount = 5);
        GuildModel guild = CrewQuestFixture.Crew(config, 1);

        Assert.Equal(5, guild.Quests!.GuildQuests!.Count);
    }

    [Fact]
    public void Switching_crew_quests_off_clears_them_even_on_a_check()
    {
        GuildModel guild = CrewQuestFixture.Crew(_config, 1);
        _config.GuildQuestSettings.Enabled = false;

        // With commit false a call normally just checks, but here the quests are cleared anyway. A
        // caller can't treat this check as free of effects once the setting is off.
        Assert.Equal(ActionResult.QuestTypeIsDisabled, guild.Quests!.TryGenerateQuests(guild, QuestType.GuildQuest, force: false, commit: false));
        Assert.Empty(guild.Quests.GuildQuests!);
    }

    [Fact]
    public void A_young_crew_waits_for_its_first_quests_even_when_forced()
    {
        GuildModel guild = CrewFixture.Crew(_config, GuildMemberRole.Leader);
        // Nine of the ten cooldown minutes have passed. The force flag doesn't lift this wait, and
        // the result names the cooldown.
        guild.FastForwardTime(MetaDuration.FromMinutes(9));

        Assert.Equal(ActionResult.GuildQuestsInitialCooldown, guild.Quests!.TryGenerateQuests(guild, QuestType.GuildQuest, force: true, commit: true));
        Assert.Empty(guild.Quests.GuildQuests!);
        // The tenth minute completes the cooldown and the clock alone brings the quests;
        // TryGenerateQuests isn't called again.
        guild.FastForwardTime(MetaDuration.FromMinutes(1));
        Assert.Equal(3, guild.Quests.GuildQuests!.Count);
    }

    [Fact]
    public void A_set_is_kept_for_its_interval_and_then_replaced()
    {
        GuildModel guild = CrewQuestFixture.Crew(_config, 1);
        LogicGuildQuest first = guild.Quests!.GuildQuests!.Values.First()!;
        // Progress marks the old set: the replacement must start again from zero, which a new
        // object with copied counters would not.
        first.CurrentCompletions = 3;

        // One second short of the 24-hour interval the same object must still be there, and the
        // next second replaces it.
        guild.FastForwardTime(MetaDuration.FromHours(24) - MetaDuration.FromSeconds(1));
        Assert.Same(first, guild.Quests.GuildQuests!.Values.First());
        guild.FastForwardTime(MetaDuration.FromSeconds(1));

        Assert.NotSame(first, guild.Quests.GuildQuests!.Values.First());
        Assert.Equal(0, guild.Quests.GuildQuests!.Values.First()!.CurrentCompletions);
    }

    [Fact]
    public void Missing_templates_leave_an_empty_set_after_its_attempts()
    {
        SharedGameConfig config = CrewQuestFixture.Config(c =>
        {
            // No template is registered under "nowhere", so no row can yield a quest and the draw
            // has to end by itself with an empty set.
            foreach (LogicGuildQuestInfo row in c.GuildQuestInfos.Values)
                row.Templates = [QuestFixture.Template("nowhere")];
        });
        var log = new List<string>();
        GuildModel guild = CrewQuestFixture.Crew(config, 1, log: log);

        Assert.Empty(guild.Quests!.GuildQuests!);
        Assert.Contains("Generated 0 guild quests", log);
    }

    [Fact]
    public void A_template_without_a_positive_requirement_is_skipped_with_a_log_line()
    {
        SharedGameConfig config = CrewQuestFixture.Config(c =>
        {
            // Slot 1 now leads to the template whose requirement is zero. Such a level would be
            // complete without any play, so the template is passed over.
            c.GuildQuestInfos.Values.First(r => r.Slot == 1).Templates = [QuestFixture.Template("c_free")];
            // With a single slot no other row can add a quest, and an empty set is proof of the
            // skip.
            c.GuildQuestSettings.GuildQuestCount = 1;
            c.GuildQuestSettings.GuildQuestNormalCount = 1;
        });
        var log = new List<string>();
        GuildModel guild = CrewQuestFixture.Crew(config, 1, log: log);

        Assert.Empty(guild.Quests!.GuildQuests!);
        // Looks for the template id and the word "skipped" in one line, which leaves the rest of
        // the wording free to change.
        Assert.Contains(log, l => l.Contains("c_free", StringComparison.Ordinal) && l.Contains("skipped", StringComparison.Ordinal));
    }

    [Fact]
    public void Seventeen_completions_on_five_then_ten_end_at_level_two_with_two_carried()
    {
        GuildModel guild = CrewQuestFixture.Crew(_config, 2);
        var server = new RecordingCrewServerListener();
        guild.ServerListener = server;
        LogicGuildQuest quest = CrewQuestFixture.QuestOf(guild, QuestCondition.WinGame);

        // Level one takes 5 of the 17 and leaves 12, level two takes 10 and leaves 2. The member's
        // contribution keeps the full 17, and the listener hears of the quest once although two
        // levels were passed.
        guild.Quests!.AddQuestCompletions(guild, quest, CrewFixture.Player(2), 17);

        Assert.Equal((2, 2), (quest.Level, quest.CurrentCompletions));
        Assert.Equal(17, quest.MemberStatuses![CrewFixture.Player(2)]!.Contributions);
        Assert.Equal(["quest " + quest.Id], server.Calls);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 3)]
    public void A_progress_report_counts_for_the_matching_crew_quest(int progress, int added)
    {
        // A reported progress of 0 counts as 1, while 3 counts as 3.
        GuildModel guild = CrewQuestFixture.Crew(_config, 2);
        var client = new RecordingCrewClientListener();
        guild.ClientListener = client;
        var report = new GuildCheckAndIncrementQuestConditionsAction(QuestCondition.WinGame, LogicGameMode.None, progress) { InvokingPlayerId = CrewFixture.Player(2) };

        // Without commit the action reports that it would succeed but changes nothing. The client
        // list at the end holds one call, so this check must stay silent too.
        Assert.Equal(MetaActionResult.Success, report.Execute(guild, commit: false));
        Assert.Equal(0, CrewQuestFixture.QuestOf(guild, QuestCondition.WinGame).CurrentCompletions);
        Assert.Equal(MetaActionResult.Success, report.Execute(guild, commit: true));

        LogicGuildQuest quest = CrewQuestFixture.QuestOf(guild, QuestCondition.WinGame);
        Assert.Equal(added, quest.CurrentCompletions);
        Assert.Equal(0, CrewQuestFixture.QuestOf(guild, QuestCondition.PlayGame).CurrentCompletions);
        // The trailing 2 is the id value of the player who made the report, which the client
        // listener receives along with the quest.
        Assert.Equal([$"quest {quest.Id} 2"], client.Calls);
    }

    [Fact]
    public void Reports_that_match_nothing_or_count_for_no_one_are_refused()
    {
        GuildModel guild = CrewQuestFixture.Crew(_config, 2);
        LogicGuildQuest quest = CrewQuestFixture.QuestOf(guild, QuestCondition.WinGame);
        // A level equal to the number of rewards means the quest is complete, so it no longer
        // accepts progress and a report for it matches nothing.
        quest.Level = quest.RewardCount;

        Assert.Equal(ActionResult.QuestNoConditionsMet, Report(guild, QuestCondition.WinGame, 1, player: 2));
        // Player 9 isn't in the crew, and this gives the same result as a condition that matches
        // no quest.
        Assert.Equal(ActionResult.QuestNoConditionsMet, Report(guild, QuestCondition.PlayGame, 1, player: 9));
        // A negative amount has its own result, even though the play quest is open and the player
        // is a member.
        Assert.Equal(ActionResult.NegativeResourceGain, Report(guild, QuestCondition.PlayGame, -5, player: 2));
        Assert.Equal(0, quest.CurrentCompletions);
        // Both switches go off, crew quests and member quests, and the report is then refused with
        // QuestsDisabled instead of a failed match.
        _config.GuildQuestSettings.Enabled = false;
        _config.GuildQuestSettings.GuildMemberQuestsEnabled = false;
        Assert.Equal(ActionResult.QuestsDisabled, Report(guild, QuestCondition.PlayGame, 1, player: 2));
    }

    /// <summary>
    /// Runs with commit true, so an accepted report really changes the crew and repeated calls add
    /// up.
    /// </summary>
    private static MetaActionResult Report(GuildModel guild, QuestCondition condition, int progress, int player) =>
        new GuildCheckAndIncrementQuestConditionsAction(condition, LogicGameMode.None, progress) { InvokingPlayerId = CrewFixture.Player(player) }.Execute(guild, commit: true);

    [Fact]
    public void Forty_tokens_under_a_limit_of_one_hundred_fill_every_member_up_to_the_limit()
    {
        GuildModel guild = CrewQuestFixture.Crew(_config, 3);
        // The starting amounts cover both sides of the limit of 100: 80 + 40 is cut to 100, 30 +
        // 40 gives 70, and the contributor goes from 0 to 40.
        guild.Members![CrewFixture.Player(2)]!.TokensToClaim = 80;
        guild.Members[CrewFixture.Player(3)]!.TokensToClaim = 30;

        Assert.Equal(MetaActionResult.Success, new CrewMemberContributeTokens(CrewFixture.Player(1), 40).Execute(guild, commit: true));

        Assert.Equal([40, 100, 70], guild.Members.Values.Select(m => m!.TokensToClaim));
        // Tokens to claim go to all three members, but the contribution is credited to the one who
        // made it.
        Assert.Equal([40, 0, 0], guild.Members.Values.Select(m => m!.TotalTokensContributed));
        Assert.Equal(MetaActionResult.NoSuchGuildMember, new CrewMemberContributeTokens(CrewFixture.Player(9), 40).Execute(guild, commit: true));
        Assert.Equal(ActionResult.NegativeResourceGain, new CrewMemberContributeTokens(CrewFixture.Player(1), -1).Execute(guild, commit: true));
        // The total is still 40, so the two refused contributions left no trace.
        Assert.Equal(40, guild.TotalTokenAmount());
    }

    [Fact]
    public void A_recent_claimer_joins_the_running_quests_only_from_the_next_set()
    {
        GuildModel guild = CrewQuestFixture.Crew(_config, 1);
        GuildMemberPlayerData recent = CrewFixture.Data("recent");
        // The participation cooldown is 12 hours: 11 hours ago is too recent, while exactly 12
        // hours ago is enough.
        recent.GuildQuestsLastParticipationTime = guild.CurrentTime - MetaDuration.FromHours(11);
        GuildMemberPlayerData earlier = CrewFixture.Data("earlier");
        earlier.GuildQuestsLastParticipationTime = guild.CurrentTime - MetaDuration.FromHours(12);

        guild.AddMember(CrewFixture.Player(2), 2, GuildMemberRole.LowTier, recent);
        guild.AddMember(CrewFixture.Player(3), 3, GuildMemberRole.LowTier, earlier);

        Assert.False(guild.Quests!.PlayerCanParticipateGuildQuests(CrewFixture.Player(2)));
        Assert.True(guild.Quests.PlayerCanParticipateGuildQuests(CrewFixture.Player(3)));
        // After 24 hours a new set is drawn, and by then player 2's last participation is 35 hours
        // old, so the new set includes them.
        guild.FastForwardTime(MetaDuration.FromHours(24));
        Assert.True(guild.Quests.PlayerCanParticipateGuildQuests(CrewFixture.Player(2)));

        // Leaving the crew ends participation in the running quests at once, without waiting for a
        // new set.
        guild.RemoveMember(CrewFixture.Player(3));
        Assert.False(guild.Quests.PlayerCanParticipateGuildQuests(CrewFixture.Player(3)));
    }

    [Fact]
    public void Every_member_gets_options_and_pro_pass_options_need_the_pass()
    {
        var client = new RecordingCrewClientListener();
        // The crew starts with no members so that the listener is in place before player 1 joins
        // and can't miss the first options.
        GuildModel guild = CrewQuestFixture.Crew(_config, 0);
        guild.ClientListener = client;
        guild.AddMember(CrewFixture.Player(1), 1, GuildMemberRole.Leader, CrewFixture.Data("one"));
        guild.Tick();

        LogicGuildMemberQuestState state = guild.Quests!.TryGetMemberState(CrewFixture.Player(1))!;
        var options = state.MemberQuestOptions!.Values.Select(o => o!).ToList();
        Assert.Equal([QuestCondition.WinGame, QuestCondition.PlayGame, QuestCondition.Wheelie], options.Select(o => o.PrimaryType));
        Assert.Equal([false, false, true], options.Select(o => o.GetIsPremium));
        // An option belongs to the member who may send it, held in DonaterPlayerId. It has no
        // receiver yet, so PlayerId is EntityId.None.
        Assert.All(options, o => Assert.Equal((CrewFixture.Player(1), EntityId.None, QuestType.GuildMemberQuest), (o.DonaterPlayerId, o.PlayerId, o.QuestType)));
        Assert.Equal(["member quests 1"], client.Calls);

        // With the options still in place a further tick draws nothing and reports nothing.
        guild.Tick();
        Assert.Single(client.Calls);
        // An empty option list is what makes the next tick draw again. The number of quests sent
        // becomes part of the new ids, as the "_1_" after the player shows, so options drawn after
        // a send don't repeat earlier ids.
        state.MemberQuestOptions.Clear();
        state.NumQuestsSent = 1;
        guild.Tick();
        Assert.Equal(3, state.MemberQuestOptions.Count);
        Assert.All(state.MemberQuestOptions.Keys, id => Assert.Contains($"_{CrewFixture.Player(1).ValueText}_1_", id.ToString(), StringComparison.Ordinal));
    }

    [Fact]
    public void Started_member_quests_expire_and_unstarted_ones_stay()
    {
        GuildModel guild = CrewQuestFixture.Crew(_config, 1);
        LogicGuildMemberQuestState state = guild.Quests!.TryGetMemberState(CrewFixture.Player(1))!;
        // All the quests get the same StartTime, even those not started, so the flags alone
        // explain why one stays and another goes.
        LogicGuildMemberQuest Received(string id, bool started, bool claimed = false)
        {
            var quest = new LogicGuildMemberQuest { Id = LogicQuestId.FromString(id), HasBeenStarted = started, StartTime = guild.CurrentTime, HasBeenClaimed = claimed };
            state.ReceivedQuests!.Add(quest.Id!, quest);
            return quest;
        }
        Received("unstarted", false);
        Received("started", true);
        Received("claimed", false, claimed: true);

        // One tick is enough to drop a claimed quest, whatever its age.
        guild.Tick();
        Assert.Equal(["unstarted", "started"], state.ReceivedQuests!.Keys.Select(k => k.ToString()));
        // Together with the tick before, this passes the 48-hour expiry. The unstarted quest has
        // the same StartTime and stays, so expiry must look at HasBeenStarted as well.
        guild.FastForwardTime(MetaDuration.FromHours(48));

        Assert.Equal(["unstarted"], state.ReceivedQuests.Keys.Select(k => k.ToString()));
    }

    [Fact]
    public void Counters_read_claimable_levels_and_the_first_shown_member_quests()
    {
        GuildModel guild = CrewQuestFixture.Crew(_config, 2);
        EntityId member = CrewFixture.Player(2);
        // Level 1 with nothing claimed leaves one reward waiting on each of the three quests.
        foreach (LogicGuildQuest quest in guild.Quests!.GuildQuests!.Values.Select(q => q!))
            quest.Level = 1;
        // With the win quest claimed, the play quest and the premium wheelie quest remain, which
        // gives 1 without the pass and 2 with it.
        CrewQuestFixture.QuestOf(guild, QuestCondition.WinGame).MemberStatuses![member]!.RewardsClaimed = 1;

        Assert.Equal(1, guild.Quests.GetClaimableQuestsCount(member, hasPremium: false));
        Assert.Equal(2, guild.Quests.GetClaimableQuestsCount(member, hasPremium: true));

        var player = QuestFixture.Player(_config);
        var state = new LogicGuildMemberQuestState(member);
        // The display count is 2, so just "a" and "b" are seen. "a" is started and has the 5
        // completions its one reward needs, so it is claimable; "b" is unopened. Counting past the
        // limit would take in "d" and raise the unopened count.
        foreach ((string id, bool started, int done) in new[] { ("a", true, 5), ("b", false, 0), ("c", false, 5), ("d", false, 0) })
        {
            var quest = new LogicGuildMemberQuest(null, null, LogicGameMode.None, null, null, LogicQuestRequirementInfoId.FromString("five_ten"), [QuestFixture.Reward], id, member)
            { HasBeenStarted = started, CurrentCompletions = done };
            state.ReceivedQuests!.Add(quest.Id!, quest);
        }
        Assert.Equal(1, guild.Quests.GetVisibleClaimableQuestCountForGuildMember(player, state));
        Assert.Equal(1, guild.Quests.GetVisibleUnopenedQuestCountForGuildMember(player, state));
    }

    [Fact]
    public void A_started_member_quest_counts_until_complete_and_credits_its_sender()
    {
        GuildModel guild = CrewQuestFixture.Crew(_config, 2);
        EntityId sender = CrewFixture.Player(1), receiver = CrewFixture.Player(2);
        LogicGuildMemberQuest option = guild.Quests!.TryGetMemberState(sender)!.MemberQuestOptions!.Values.First(o => o!.PrimaryType == QuestCondition.PlayGame)!;
        // Builds by hand what the receiver holds after a quest was sent: the content comes from
        // the sender's option, while the receiver and the start are set here. DonaterPlayerId
        // decides who gets the credit on completion.
        var copy = new LogicGuildMemberQuest { PlayerId = receiver, HasBeenStarted = true, StartTime = guild.CurrentTime };
        copy.CopyFrom(option);
        copy.DonaterPlayerId = sender;
        guild.Quests.TryGetMemberState(receiver)!.ReceivedQuests!.Add(copy.Id!, copy);

        // Four of the five needed completions: the report counts, but the sender gets no credit
        // before the quest is complete.
        Assert.Equal(MetaActionResult.Success, Report(guild, QuestCondition.PlayGame, 4, player: 2));
        Assert.Equal(0, guild.Quests.TryGetMemberState(sender)!.NumDonatedQuestsCompleted);
        Assert.Equal(MetaActionResult.Success, Report(guild, QuestCondition.PlayGame, 3, player: 2));

        // 4 + 3 passes the requirement of 5, and the counter keeps the full 7. A crew quest would
        // instead subtract the 5 and carry the rest to its next level.
        Assert.Equal(7, copy.CurrentCompletions);
        Assert.Equal(1, guild.Quests.TryGetMemberState(sender)!.NumDonatedQuestsCompleted);
        // Complete now: further play counts only for the crew quest.
        Report(guild, QuestCondition.PlayGame, 3, player: 2);
        Assert.Equal((7, 1), (copy.CurrentCompletions, guild.Quests.TryGetMemberState(sender)!.NumDonatedQuestsCompleted));
    }
}
