/*
 * Tests the quest scene's crew pages, the crew quest dialogs and the crew feed on an offline
 * session with an in-process server. The constructor creates the managers that the scene and the
 * dialogs need and waits until the player is known to have no crew. Tests that need a crew then
 * call FoundCrewOfFive, and only afterwards build the scene or open a dialog on its quests. Server
 * answers and list set-up take frames, so the tests wait for them through Until, while rules that
 * need no server are checked on quests and states built by hand.
 */
using Qv.Backend.Crew;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Progression;
using Qv.Client.Social.Crew;
using Qv.Client.Tests.App;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Social.Crew;

/// <summary>
/// The quest scene's crew pages against the in-process server's crew: the crew quests the player
/// takes part in, the member quests it may send for gems, and the crew quest details.
/// </summary>
[Collection(nameof(AloneTests))]
public sealed class CrewQuestTests : IDisposable
{
    readonly OfflineSession _game = new();

    public CrewQuestTests()
    {
        Scene scene = _game.Host.World.ActiveScene;
        SingletonBase<InputManager>.Ensure(scene);
        SingletonBase<GameManager>.Ensure(scene);
        SingletonBase<LocalizationManager>.Ensure(scene);
        SingletonBase<QVDialogManager>.Ensure(scene);
        SingletonBase<Qv.Client.App.PlayerDataManager>.Ensure(scene);
        _game.Host.StepUntil(() => UserStateManager.Instance?.GuildClient?.Phase == CrewClientPhase.NoGuild, 3000);
    }

    public void Dispose() => _game.Dispose();

    GuildClient Client => UserStateManager.Require().GuildClient!;

    PlayerModel Player => UserStateManager.RequirePlayer();

    void Until(Func<bool> condition, string what) => CrewTestWorld.Until(_game, condition, what);

    /// <summary>
    /// Returns only when both the crew's quests and the player's options are non-empty, so callers
    /// can take the first of either. The committed model is read again after the wait instead of
    /// being kept from the founding.
    /// </summary>
    GuildModel FoundCrewOfFive()
    {
        CrewTestWorld.FoundCrewOfFive(_game);
        // The crew's clock makes its first quests and every member's options on its first ticks.
        Until(() => Client.GuildContext!.CommittedModel.Quests?.GuildQuests is { Count: > 0 }
            && CrewQuestView.MemberState(Client.GuildContext!.CommittedModel, Player.PlayerId)?.MemberQuestOptions is { Count: > 0 },
            "the crew's first quests");
        return Client.GuildContext!.CommittedModel;
    }

    QuestScene OpenQuests()
    {
        QuestScene scene = QuestScene.Build(_game.Host.World.ActiveScene);
        // All is true for an empty list, so the count is checked too; otherwise the wait could end
        // before there is a page.
        Until(() => scene.Pages.Count > 0 && scene.Pages.All(p => p.List.IsInitialized), "the quest pages");
        return scene;
    }

    /// <summary>
    /// Single fails the test when a quest type has no page or more than one.
    /// </summary>
    static QuestTab Page(QuestScene scene, QuestType type) => scene.Pages.Single(p => p.QuestType == type);

    [Fact]
    public void The_crew_page_lists_the_crews_quests_and_hides_the_way_to_the_lobby()
    {
        GuildModel crew = FoundCrewOfFive();
        List<LogicGuildQuest> mine = [.. CrewQuestView.CrewQuestsOf(crew, Player.PlayerId)];
        Assert.NotEmpty(mine);

        QuestScene scene = OpenQuests();
        QuestTab page = Page(scene, QuestType.GuildQuest);
        // The comparison is ordered: the page has to keep the order in which CrewQuestsOf gives
        // the quests.
        Assert.Equal(mine, page.List.Sources.Select(s => s.CrewQuest));
        Assert.False(page.IsFindCrewShown);
        Assert.False(Page(scene, QuestType.BattlePassDaily).IsFindCrewShown);

        // A quest without the player's status is one it takes no part in.
        LogicGuildQuest quest = mine[0];
        Assert.Equal(QuestState.Available, QuestEntry.GetCrewState(quest, Player));
        var stranger = new LogicGuildQuest { MemberStatuses = new(), RewardIds = quest.RewardIds };
        Assert.Equal(QuestState.NotParticipating, QuestEntry.GetCrewState(stranger, Player));
        // Fetched here so that the last assertion can show the crew's own status was left alone by
        // the hand-built quest below.
        LogicGuildQuestMemberStatus status = quest.MemberStatuses![Player.PlayerId]!;
        var reached = new LogicGuildQuest { MemberStatuses = new() { [Player.PlayerId] = new LogicGuildQuestMemberStatus(Player.PlayerId) { RewardsClaimed = 1 } }, RewardIds = quest.RewardIds, Level = 3 };
        // At level 3 with one reward claimed there are still rewards to collect. The claimed count
        // doubles as the index of the next one, so RewardsClaimed = 1 leads to RewardIds[1].
        Assert.Equal(QuestState.Claimable, QuestEntry.GetCrewState(reached, Player));
        Assert.Equal(quest.RewardIds![1], QuestEntry.NextCrewReward(reached, Player.PlayerId));
        Assert.Equal(0, status.RewardsClaimed);
    }

    [Fact]
    public void The_details_show_level_progress_and_the_members_by_contributions_with_a_departed_one_unknown()
    {
        GuildModel crew = FoundCrewOfFive();
        LogicGuildQuest quest = CrewQuestView.CrewQuestsOf(crew, Player.PlayerId).First();
        // A separate quest with its own status map, so the invented contributions do not reach the
        // crew's model. Level 0 is shown as level 1, and no completions as an empty bar.
        var copy = new LogicGuildQuest
        {
            ConditionParameters = quest.ConditionParameters,
            RewardIds = quest.RewardIds,
            Level = 0,
            CurrentCompletions = 0,
            MemberStatuses = new(),
        };
        // Counts down as it is handed out: the five members get 5, 4, 3, 2 and 1. That leaves 0 to
        // the departed player alone, and it is the reverse of the order the dialog should show.
        int contributions = 5;
        foreach (GuildMember member in crew.Members!.Values.OfType<GuildMember>())
            copy.MemberStatuses[member.PlayerId] = new LogicGuildQuestMemberStatus(member.PlayerId) { Contributions = contributions-- };
        // This player has a status in the quest but is not added to the crew, which is how a
        // member who left looks to the dialog.
        var gone = Qv.Shared.Values.EntityId.Create(Qv.Backend.Session.EntityKinds.Player, 77);
        copy.MemberStatuses[gone] = new LogicGuildQuestMemberStatus(gone) { Contributions = 0 };

        GuildQuestInfoDialog? dialog = null;
        // The cast yields null for a dialog of another type; Setup is then skipped and the wait
        // below fails with its message.
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.CrewQuestInfoDialog, false, d => (dialog = d as GuildQuestInfoDialog)?.Setup(copy));
        Until(() => dialog != null && dialog.Contributions.IsInitialized, "the crew quest details");
        Assert.Equal(string.Format(LocalizationManager.Instance!.GetString("quest_level"), "1"), dialog!.TitleText);
        Assert.StartsWith("0/", dialog.ProgressText);
        Assert.Equal(0f, dialog.ProgressFill);
        Assert.NotEqual("", dialog.RewardText);
        List<int> order = [.. dialog.Contributions.Shown.Select(s => s.Contributions)];
        // Fewest contributions come first, so the departed player's 0 leads the list.
        Assert.Equal(order.OrderBy(c => c), order);

        var entries = new List<GuildQuestContributionEntry>();
        _game.Host.World.FindComponents(entries, includeInactive: true);
        // The rows are looked up again at each check, as they may appear some frames after the
        // list is initialized. A label ends with a line break and the count; including the break
        // in the match keeps a count such as 10 from passing for 0.
        Until(() =>
        {
            entries.Clear();
            _game.Host.World.FindComponents(entries, includeInactive: true);
            return entries.Any(e => e.LabelText.EndsWith("\n0", StringComparison.Ordinal));
        }, "the departed member's row");
        Assert.StartsWith("<color=#43D9FF>" + LocalizationManager.Instance.GetString("unknown") + "</color>", entries.First(e => e.LabelText.EndsWith("\n0", StringComparison.Ordinal)).LabelText);
    }

    [Fact]
    public void The_reward_road_lays_the_levels_out_left_to_right_and_shows_the_far_end_once_scrolled_there()
    {
        GuildModel crew = FoundCrewOfFive();
        LogicGuildQuest quest = CrewQuestView.CrewQuestsOf(crew, Player.PlayerId).First();
        // Twelve levels: 10 + 12 × 170 + 11 × 10 + 10 = 2,170 wide in a view of 580.
        List<RewardId> ids = [.. Enumerable.Range(0, 12).Select(i => quest.RewardIds![i % quest.RewardIds.Count])];
        var road = new LogicGuildQuest { ConditionParameters = quest.ConditionParameters, RewardIds = ids, MemberStatuses = new() };
        GuildQuestRewardInfoDialog? dialog = null;
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.CrewQuestRewardInfoDialog, false, d => (dialog = d as GuildQuestRewardInfoDialog)?.Setup(road));
        Until(() => dialog != null && dialog.RewardList.IsInitialized, "the reward road");
        GuildQuestRewardList list = dialog!.RewardList;
        Assert.False(list.IsVerticalList);
        Assert.Equal(12, list.Rows.Count);
        Assert.Equal(2170f, list.Content.SizeDelta.X);
        const float w = GuildQuestRewardEntry.Width;
        // Centre of entry i: the margin of 10, i steps of width plus gap, then half a width. With
        // a width of 170 the first is at 95, the second at 275 and the twelfth at 10 + 11 × 180 +
        // 85 = 2,075, whose right edge at 2,160 leaves the closing margin of 10.
        Assert.Equal(Enumerable.Range(0, 12).Select(i => 10 + i * (w + 10) + w / 2), list.Items.Select(item => item.Position.X));
        Assert.Single(list.Items.Select(item => item.Position.Y).Distinct());

        // Entries count as in view over twice the view's reach: levels 1 to 7 at the start, 8 to 12 at the far end (8 just off its left edge).
        Assert.Equal(Enumerable.Range(0, 7), Visible(list));
        // Dragged to the far end: the road's last 580 in view.
        list.Object.GetComponent<Qv.Engine.UI.ScrollView>()!.Offset = new System.Numerics.Vector2(2170f - 580f, 0f);
        // Gives the list a frame to respond to the new offset before visibility is read.
        _game.Host.StepFrame();
        // The view now begins at 1,590 while level 8, index 7, spans 1,270 to 1,440, yet it still
        // counts.
        Assert.Equal(Enumerable.Range(7, 5), Visible(list));
        string format = LocalizationManager.Instance!.GetString("quest_level");
        Assert.All(list.Items.Where(item => item.isVisible), item =>
        {
            GuildQuestRewardEntry entry = item.instance!.GetComponent<GuildQuestRewardEntry>()!;
            int level = ((GuildQuestRewardList.Level)item.Source).Index;
            Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, level + 1), entry.LevelText);
            Assert.NotEqual("", entry.RewardText);
            Assert.Equal(item.Position, item.instance.AnchoredPosition);
        });
    }

    /// <summary>
    /// Zero-based level indices in list order, one lower than the level numbers the entries
    /// display.
    /// </summary>
    static IEnumerable<int> Visible(GuildQuestRewardList list) =>
        list.Items.Where(item => item.isVisible).Select(item => ((GuildQuestRewardList.Level)item.Source).Index);

    [Fact]
    public void Sending_a_member_quest_takes_exactly_its_price_and_one_gem_less_opens_the_notice()
    {
        FoundCrewOfFive();
        LogicGuildMemberQuestState? state = CrewQuestView.MemberState(CrewQuestView.ActiveCrew, Player.PlayerId);
        Assert.NotNull(state?.MemberQuestOptions);
        Assert.NotEmpty(state!.MemberQuestOptions!);
        LogicGuildMemberQuest option = state.MemberQuestOptions!.Values.First()!;
        InAppProductInfo product = CrewQuestView.SendPrice(Player.GameConfig)!;
        QuestScene scene = OpenQuests();
        QuestTab page = Page(scene, QuestType.GuildMemberQuest);
        Assert.True(page.AreMemberButtonsShown);
        Assert.True(page.IsMemberRewardShown);

        DeveloperSetup.Run(_game.Host, new LogicSetGemsAmountDebugAction(product.Cost - 1));
        // One gem short: Send refuses, and the balance checked after the notice must be unchanged.
        Assert.False(MemberQuestSending.Send(option.Id!, page));
        Until(() => QVDialogManager.Require().GetCurrentDialog() is GenericWideInfoDialog, "the not-enough notice");
        QVDialogManager.Require().CloseCurrentDialog();
        Assert.Equal(product.Cost - 1, Player.Inventory.NumGems);

        DeveloperSetup.Run(_game.Host, new LogicSetGemsAmountDebugAction(product.Cost));
        Assert.True(MemberQuestSending.Send(option.Id!, page));
        // Checked before another frame is stepped: the price is gone as soon as Send returns,
        // ahead of the crew's answer.
        Assert.Equal(0, Player.Inventory.NumGems);
        // Every mate receives it; the sender keeps its gems spent once the crew agreed.
        Until(() => CrewQuestView.ActiveCrew!.Quests!.GuildMemberQuestStates!.Values
            .Where(s => s != null && s.PlayerId != Player.PlayerId)
            .All(s => s!.ReceivedQuests!.Values.Any(q => q != null && q.DonaterPlayerId == Player.PlayerId)), "the quest at every mate");
        Assert.Equal(0, Player.Inventory.NumGems);
    }

    [Fact]
    public void Member_titles_and_shown_quests_follow_the_display_maximum()
    {
        var state = new LogicGuildMemberQuestState();
        for (int i = 0; i < 7; i++)
            state.ReceivedQuests![LogicQuestId.FromString("m" + i)!] = new LogicGuildMemberQuest { HasBeenStarted = i is 1 or 6 };
        // With a maximum of five, m0 to m4 fill the list, m5 is unstarted and finds it full, and
        // m6 is started and joins as the sixth.
        List<LogicGuildMemberQuest> shown = [.. CrewQuestView.ShownMemberQuests(state, 5)];
        // Started ones wherever they stand, unstarted ones while fewer than five are listed.
        Assert.Equal([0, 1, 2, 3, 4, 6], shown.Select(q => state.ReceivedQuests!.Values.ToList().IndexOf(q)));
        // Seven received quests give 5/5 and +2, even though six are shown.
        Assert.Equal("队友 5/5 (+2)", CrewQuestView.MemberTitle("队友", state, 5));
        state.ReceivedQuests!.Clear();
        Assert.Equal("队友 0/5 (+0)", CrewQuestView.MemberTitle("队友", state, 5));
        // An empty state keeps its bracket with +0, whereas having no state at all drops the
        // bracket.
        Assert.Equal("队友 0/5", CrewQuestView.MemberTitle("队友", null, 5));
    }

    [Fact]
    public void A_pass_level_and_the_pass_completed_reach_the_crew_feed_from_the_level_up()
    {
        FoundCrewOfFive();
        Assert.True(Player.InApps.TryGetActiveBattlePassSeason(Player, out LogicBattlePassSeason? season));
        // Searches upwards for the season's last level; First throws if none up to 200 qualifies.
        int last = Enumerable.Range(1, 200).First(level => Player.InApps.IsLevelMaxBattlePassLevel(Player, season!.SeasonId, level));
        // Reads the feed afresh on each call, because it grows while the waits step frames. Only
        // the player's own messages of the two pass types are kept, so other feed lines cannot
        // disturb the counts.
        List<BaseFeedMessage> Mine() => [.. CrewQuestView.ActiveCrew!.Feed!.FeedMessages!.OfType<BaseFeedMessage>()
            .Where(m => m.PlayerWhoTriggeredMessage == Player.PlayerId && m.MessageType is FeedMessageType.LevelUp or FeedMessageType.CompletedProPass)];

        BattlePassLevelUpDialog.PostCrewFeed(Player, season!, 2);
        Until(() => Mine().Count == 1, "the level-up line");
        Assert.Equal(FeedMessageType.LevelUp, Mine()[0].MessageType);

        BattlePassLevelUpDialog.PostCrewFeed(Player, season!, last);
        // Three in total: the line from level 2, then a level-up and a completion for the last
        // level, with the completion at index 2.
        Until(() => Mine().Count == 3, "the last level's two lines");
        BaseFeedMessage done = Mine()[2];
        Assert.Equal(FeedMessageType.CompletedProPass, done.MessageType);
        // The season is named by its SeasonNumber, not by the SeasonId used to find the last
        // level.
        Assert.Equal($"season_{season!.SeasonNumber}", done.Parameters![1]);
    }
}
