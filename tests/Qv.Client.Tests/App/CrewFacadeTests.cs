/*
 * Drives the crew client behind UserStateManager against a real crew service, in process or, for
 * two of the tests, also over TCP. The tests first wait for the NoGuild phase, then create a crew
 * and step the host until the answer has come back, since requests finish only while frames run.
 * From there they follow what the crew changes elsewhere: the player property, the analytics, the
 * leaderboard manager and the quest banners. CreateCrew holds the shared opening steps, and
 * RecordingBanners stands in for the screen.
 */
using Qv.Backend.Crew;
using Qv.Backend.Protocol;
using Qv.Client.App;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.App;

/// <summary>The facade's crew client on the offline deployment's in-process server: the same crew service the TCP server runs.</summary>
public sealed class CrewFacadeTests
{
    [Fact]
    public async Task A_player_creates_a_crew_offline_the_facade_follows_it_and_the_player_counts_as_in_a_crew()
    {
        using var game = new OfflineSession();
        UserStateManager users = game.Users;
        // A crew can be requested only once the client has learned that the player has none. The
        // listeners are added after this wait, so the phases they record are those of the creation
        // alone.
        Assert.True(game.Host.StepUntil(() => users.GuildClient?.Phase == CrewClientPhase.NoGuild, 2000), "no crew yet");
        Assert.False((bool)new PlayerPropertyIdIsInCrew().GetValueForPlayer(users.PlayerModel!)!);
        var phases = new List<CrewClientPhase>();
        int infoUpdates = 0;
        users.CrewPhaseChanged += phases.Add;
        users.OnGuildInfoUpdated += () => infoUpdates++;

        Task<bool> created = users.GuildClient!.CreateCrew(new GuildCreationRequestParams { DisplayName = "离线小车队", JoinType = GuildJoinType.Open });
        // The request's task and the active phase are separate signals, so the wait asks for both
        // before anything is asserted.
        Assert.True(game.Host.StepUntil(() => created.IsCompleted && users.IsInActiveCrew, 2000), $"the crew: {created.Status} {users.GuildClient.Phase} {game.Server.Crews.List().Count}");
        // The task has already completed here, so the await cannot stall on an answer that would
        // need more frames.
        Assert.True(created.IsCompletedSuccessfully && await created);
        Assert.Equal([CrewClientPhase.CreatingGuild, CrewClientPhase.GuildActive], phases);
        Assert.True(infoUpdates > 0);
        Assert.True((bool)new PlayerPropertyIdIsInCrew().GetValueForPlayer(users.PlayerModel!)!);
        Assert.Equal(CrewIdText.Length, users.CrewIdText!.Length);

        // A shout goes through the in-process server's crew service and back.
        Assert.True(users.EnqueueCrewAction(new CrewCreateFeedMessage(users.PlayerModel!.PlayerId, FeedMessageType.ShoutMessage, ["我", "大家好"])));
        // The wait reads the committed model, the copy that holds what the server has confirmed,
        // and looks for the text in the message's second parameter.
        Assert.True(game.Host.StepUntil(() => users.GuildClient.GuildContext!.CommittedModel.Feed!.FeedMessages!.Any(m => m!.Parameters?[1] == "大家好"), 2000), "the shout");
        Assert.Single(game.Server.Crews.List());

        // The player is the only member, so leaving also removes the crew from the server's list,
        // which is checked below.
        Assert.True(users.GuildClient.LeaveCrew());
        Assert.True(game.Host.StepUntil(() => users.GuildClient.Phase == CrewClientPhase.NoGuild, 2000), "left");
        Assert.False((bool)new PlayerPropertyIdIsInCrew().GetValueForPlayer(users.PlayerModel!)!);
        Assert.Empty(game.Server.Crews.List());
        game.Settle();
    }

    [Fact]
    public void The_player_state_analytics_name_the_crew_the_player_is_in()
    {
        using var game = new OfflineSession();
        UserStateManager users = game.Users;
        Assert.True(game.Host.StepUntil(() => users.GuildClient?.Phase == CrewClientPhase.NoGuild, 2000), "no crew yet");
        // Single makes a missing or repeated key fail the test, where a plain search could hide a
        // duplicate.
        static string Value(List<KeyValuePair<string, string>>? tick, string key) => tick!.Single(pair => pair.Key == key).Value;
        var alone = OnlineManager.UserStateTick(users);
        // Outside a crew both keys are still sent, with empty values, rather than left out.
        Assert.Equal(("", ""), (Value(alone, "crew_name"), Value(alone, "crew_id")));

        CreateCrew(game, "分析小车队");
        var inCrew = OnlineManager.UserStateTick(users);
        Assert.Equal(("分析小车队", users.CrewIdText), (Value(inCrew, "crew_name"), Value(inCrew, "crew_id")));
        game.Settle();
    }

    /// <summary>
    /// Keeps the quest instances it is handed, so a test can check that the banner shows the very
    /// object in the crew's model and not an equal copy.
    /// </summary>
    sealed class RecordingBanners : IBannerPresenter
    {
        public readonly List<LogicQuest> Quests = new();

        public void ShowNotification(string title, string message) { }

        public void ShowQuestProgress(LogicQuest quest, SharedGameConfig config) => Quests.Add(quest);
    }

    /// <summary>
    /// Brings a started session from no crew to an active one and returns the crew's id. The player
    /// must not be in a crew yet, or the first wait runs out.
    /// </summary>
    static EntityId CreateCrew(OfflineSession game, string name)
    {
        UserStateManager users = game.Users;
        // Frames are stepped as fast as the loop allows, so the one-millisecond sleep gives work
        // on other threads, such as a TCP connection, real time to deliver its answer.
        Assert.True(game.Host.StepUntil(() => { Thread.Sleep(1); return users.GuildClient?.Phase == CrewClientPhase.NoGuild; }, 5000), "no crew yet");
        Task<bool> created = users.GuildClient!.CreateCrew(new GuildCreationRequestParams { DisplayName = name, JoinType = GuildJoinType.Open });
        Assert.True(game.Host.StepUntil(() => { Thread.Sleep(1); return created.IsCompleted && users.IsInActiveCrew; }, 5000), "the crew");
        return users.GuildClient.GuildContext!.CommittedModel.GuildId;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Crew_board_answers_reach_the_leaderboard_manager_and_an_operators_rename_raises_the_crew_info_event(bool tcp)
    {
        using var game = new OfflineSession(tcp: tcp);
        UserStateManager users = game.Users;
        EntityId guildId = CreateCrew(game, "榜上车队一号");

        // Answers are not matched with requests: whoever listens on the manager gets each one.
        var boards = new List<GuildLeaderboardsResponse>();
        PlayerCrewLeaderboardResponseEvent listener = boards.Add;
        LeaderboardManager manager = Qv.Client.App.SingletonBase<GameManager>.Ensure(game.Host.World.ActiveScene).LeaderboardManager;
        // The same listener is added twice on purpose: a plain event would then call it twice for
        // one answer, but the manager must deliver the board once.
        manager.OnCrewLeaderboardResponse += listener;
        manager.OnCrewLeaderboardResponse += listener;
        try
        {
            Assert.True(users.SendMessage(new GuildLeaderboardsRequest { Type = LogicLeaderboardType.CrewTotalTrophies }));
            Assert.True(game.Host.StepUntil(() => { Thread.Sleep(1); return boards.Count > 0; }, 5000), "the crew board");
            // A second delivery could come a little after the first, so a few more frames pass
            // before the count is taken.
            game.Host.StepFrames(5);
            GuildLeaderboardsResponse board = Assert.Single(boards);
            Assert.Equal(guildId, board.CurrentCrewScore!.GuildId);
            Assert.Contains(board.Scores!, row => row.GuildId == guildId && row.Rank == 1);
        }
        finally
        {
            manager.OnCrewLeaderboardResponse -= listener;
        }

        // The operator's new name reaches the member's copy through the core listener.
        int infoUpdates = 0;
        users.OnGuildInfoUpdated += () => infoUpdates++;
        // Rename returns null when it succeeds and something else when it refuses. The
        // one-character name below is refused, and the server's snapshot keeps the earlier name.
        Assert.Null(game.Server.Crews.Rename(guildId, "新名字的车队", "更好的描述"));
        Assert.True(game.Host.StepUntil(() => { Thread.Sleep(1); return users.GuildClient!.GuildContext!.CommittedModel.DisplayName == "新名字的车队"; }, 5000), "the new name");
        Assert.Equal("更好的描述", users.GuildClient!.GuildContext!.CommittedModel.Description);
        Assert.True(infoUpdates > 0);
        Assert.NotNull(game.Server.Crews.Rename(guildId, "短"));
        Assert.Equal("新名字的车队", game.Server.Crews.Snapshot(guildId)!.DisplayName);
        game.Settle();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_players_own_crew_quest_progress_shows_its_banner_as_a_crew_quest_without_a_stunt_event(bool tcp)
    {
        using var game = new OfflineSession(tcp: tcp);
        UserStateManager users = game.Users;
        CreateCrew(game, "任务车队二号");
        var banners = new RecordingBanners();
        var recorded = new List<LogicQuest>();
        users.OwnCrewQuestProgressed += recorded.Add;
        // The presenter is static, so the finally block clears it even when an assertion fails, or
        // later tests would report to this list.
        Presenters.Banners = banners;
        try
        {
            GuildModel guild = users.GuildClient!.GuildContext!.CommittedModel;
            // The quests may reach the model after the crew itself, so the wait tolerates a null
            // quest collection until a PlayGame quest appears.
            Assert.True(game.Host.StepUntil(() => { Thread.Sleep(1); return guild.Quests?.GuildQuests?.Values.Any(q => q!.PrimaryType == QuestCondition.PlayGame) == true; }, 5000), "crew quests");
            LogicGuildQuest quest = guild.Quests!.GuildQuests!.Values.First(q => q!.PrimaryType == QuestCondition.PlayGame)!;
            // A match of the player's own, lasting its shortest, is what a crew report counts in.
            users.ExecuteAction(new Qv.Shared.Actions.PlayerStartMatchAction(LogicGameMode.Classic1P));
            // The shortest match length is in seconds and is turned into frames at 60 a second,
            // with one second to spare: a length of 10 would give 11 * 60 = 660 frames. Reporting
            // sooner would fall short of the length the report needs.
            game.Host.StepFrames((Qv.Shared.Actions.ClientGrantLimits.ShortestMatchSeconds(users.PlayerModel!.GameConfig, LogicGameMode.Classic1P) + 1) * 60);
            users.ReportCrewQuestCondition(QuestCondition.PlayGame, LogicGameMode.Classic1P, 0);
            Assert.True(game.Host.StepUntil(() => { Thread.Sleep(1); return banners.Quests.Count > 0; }, 5000), "the crew quest's banner");
            // One report must reach both the banner and the progress event with the instance taken
            // from the crew's model above.
            Assert.Same(quest, banners.Quests[0]);
            Assert.Equal(QuestType.GuildQuest, banners.Quests[0].QuestType);
            Assert.Same(quest, Assert.Single(recorded));
        }
        finally
        {
            Presenters.Banners = null;
        }
        game.Settle();
    }
}
