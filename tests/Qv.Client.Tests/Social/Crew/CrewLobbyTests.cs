/*
 * Plays crew features end to end: each Player owns a game world and talks over TCP to one local
 * test server. A test acts on a world through In or Read, which enter that game's execution
 * context, and then waits with Until, which steps frames until the expected state appears. Until
 * steps only its own player's world, so a change made by one player has to be awaited again in the
 * other's world before it is checked there.
 */
using Qv.Backend.Crew;
using Qv.Backend.Transport;
using Qv.Client.App;
using Qv.Client.Composition;
using Qv.Client.Progression;
using Qv.Client.UI;
using Qv.Client.Social.Crew;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Server;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Values;
using Qv.Engine;

namespace Qv.Client.Tests.Social.Crew;

/// <summary>
/// Two players, each with a game world of their own, on one server of the test's own (the same crew
/// service the offline deployment runs in process): the lobby's form, search, invite codes, join, roles and kicks end to end.
/// </summary>
[Collection(nameof(AloneTests))]
public sealed class CrewLobbyTests : IDisposable
{
    readonly CrewTestServer _server = new("qv-crew-lobby-");
    readonly List<Player> _players = new();

    /// <summary>
    /// Players go first, so their connections close while the server still runs.
    /// </summary>
    public void Dispose()
    {
        foreach (Player player in _players)
            player.Dispose();
        _server.Dispose();
    }

    /// <summary>A player's own game: its world's state lives in an execution context of its own, entered for every step.</summary>
    sealed class Player : IDisposable
    {
        readonly CrewPlayerGame _game;
        CrewLobbyScene.Windows? _lobby;

        /// <summary>
        /// The steps depend on each other: the session and its crew client must exist before the
        /// lobby is built on them, and the lobby must reach the join screen before a test can use
        /// it. A Player that has been constructed is therefore connected, without a crew and ready
        /// for input.
        /// </summary>
        public Player(string folder, int port, SharedGameConfig config)
        {
            _game = new CrewPlayerGame(folder, c => new TcpClientTransport("127.0.0.1", port, c.ConnectTimeout), config,
                GameManagers.Online | GameManagers.Localization | GameManagers.BackKeys, dataFolder: false);
            // The null checks matter in the first frames, when neither the manager nor its crew
            // client needs to exist yet.
            Until(() => UserStateManager.Instance?.GuildClient?.Phase == CrewClientPhase.NoGuild, "the session and its crew client");
            In(() => { _lobby = CrewLobbyScene.Build(_game.Host.World.ActiveScene, backgroundFight: false); });
            Until(() => _lobby!.Manager.ActiveMenu == CrewMenuID.JoinCrewScreen, "the join screen");
        }

        public CrewLobbyScene.Windows Lobby => _lobby!;

        public Scene Scene => _game.Host.World.ActiveScene;

        /// <summary>
        /// Reads a static instance that belongs to the current execution context, so call it only
        /// inside this player's In, Read or Until. Called outside them, it would not reach this
        /// player's client. Menu goes through a field instead.
        /// </summary>
        public GuildClient Client => UserStateManager.Instance!.GuildClient!;

        public CrewMenuID? Menu => _lobby!.Manager.ActiveMenu;

        public void In(Action action) => _game.In(action);

        /// <summary>
        /// Brings a value out of the player's context, so that the test or the other player's steps
        /// can use it.
        /// </summary>
        public T Read<T>(Func<T> read) => _game.Read(read);

        /// <summary>Steps this world until the condition holds; the server answers from its own threads, so frames also wait in real time.</summary>
        public void Until(Func<bool> condition, string what, int seconds = 20)
        {
            var real = System.Diagnostics.Stopwatch.StartNew();
            bool met = false;
            // The whole loop runs in the player's context, so the condition may use Client. It is
            // tested before the first frame: if it already holds, no frame is stepped.
            In(() =>
            {
                while (!(met = condition()) && real.Elapsed < TimeSpan.FromSeconds(seconds))
                {
                    _game.Host.StepFrame();
                    Thread.Sleep(1);
                }
            });
            // Asserted after the loop, so a timeout fails with the name of the state that was
            // awaited.
            Assert.True(met, what);
        }

        public void Dispose() => _game.Dispose();
    }

    /// <summary>
    /// The name becomes the player's folder below the server's, so two players in one test need
    /// different names to keep their files apart.
    /// </summary>
    Player NewPlayer(string name)
    {
        var player = new Player(Path.Combine(_server.Folder, name), _server.TcpPort, _server.Config);
        _players.Add(player);
        return player;
    }

    /// <summary>
    /// Clicks a button found by its path, as a user would. A wrong path, an object without a Button
    /// and a disabled button all fail the assertion, and the message names the path.
    /// </summary>
    static void Press(Component window, string path)
    {
        Button? button = window.Object.Transform.Find(path)?.Object.GetComponent<Button>();
        Assert.True(button is { Interactable: true }, path);
        button!.Click();
    }

    [Fact]
    public void A_player_founds_a_crew_from_the_form_and_another_finds_it_by_name_and_joins_then_leaves()
    {
        Player founder = NewPlayer("a");
        CrewLobbyScene.Windows lobby = founder.Lobby;
        founder.In(() =>
        {
            lobby.JoinMenu.ShowNewCrewEditor();
            lobby.Form.OnChangeCrewName("极速小车队");
            lobby.Form.OnCloseSearchTagEditor([GuildSearchTag.Friends, GuildSearchTag.Chill]);
            // Pressed through the button rather than its handler, so the test also covers the
            // button's wiring.
            Press(lobby.Form, "Window/Accept");
        });
        // The lobby follows the crew's phase and may show the grounds a frame before the form sees its answer and closes.
        founder.Until(() => founder.Menu == CrewMenuID.CrewGroundsScreen && !lobby.Form.Object.ActiveSelf, "the crew's own screen after creating, the form closed");
        founder.In(() =>
        {
            Assert.Equal("极速小车队", lobby.Grounds.CrewNameShown);
            // The tags must come back from the crew's model in the order in which they were chosen
            // in the form.
            Assert.Equal([GuildSearchTag.Friends, GuildSearchTag.Chill], founder.Client.GuildContext!.CommittedModel.SearchTags);
        });
        // A member looks at the other crews and comes back through the screens' own buttons.
        founder.In(() => Press(lobby.Grounds, "FindCrews"));
        founder.Until(() => founder.Menu == CrewMenuID.JoinCrewScreen, "the join screen from the grounds' button");
        founder.In(() => Press(lobby.JoinMenu, "BackToCrew"));
        founder.Until(() => founder.Menu == CrewMenuID.CrewGroundsScreen, "the grounds again from the join screen's button");

        // The second player joins the server only now, when the crew already exists and can be
        // found.
        Player joiner = NewPlayer("b");
        CrewLobbyScene.Windows other = joiner.Lobby;
        joiner.In(() =>
        {
            // The way back to a crew is offered only to members; the founder used this same button
            // above.
            Assert.False(other.JoinMenu.Object.Transform.Find("BackToCrew")!.Object.ActiveSelf);
            other.JoinMenu.ShowAvailableCrews();
            // A query of blanks alone does not count as text, so the search button stays disabled.
            other.AvailableCrews._searchInputField!.Text = "   ";
            Assert.False(other.AvailableCrews._searchButton!.Interactable);
            // The first two characters of the crew's name are enough to find it.
            other.AvailableCrews._searchInputField.Text = "极速";
            // Tags narrow the search: a crew carrying none of them is not found.
            other.AvailableCrews.OnSearchTagsUpdated([GuildSearchTag.Zuz]);
            other.AvailableCrews.OnSearchButtonOnClick();
        });
        // Relies on the click setting IsWaiting at once: Until tests its condition before the
        // first frame and would otherwise return ahead of the answer.
        joiner.Until(() => !other.AvailableCrews.IsWaiting, "the tag search's answer");
        joiner.In(() =>
        {
            // The same query finds nothing under a tag the crew lacks. Under Chill, one of its two
            // tags, it is found, so a single shared tag is enough.
            Assert.True(other.AvailableCrews.NoMatchShown);
            other.AvailableCrews.OnSearchTagsUpdated([GuildSearchTag.Chill]);
            other.AvailableCrews.OnSearchButtonOnClick();
        });
        joiner.Until(() => !other.AvailableCrews.IsWaiting, "the search's answer");
        // Exactly one crew may carry this name; other crews in the list would not matter. The
        // entry is read out here and used for the details below.
        GuildDiscoveryInfo found = joiner.Read(() => Assert.Single(other.AvailableCrews.ResultList.Crews, c => c.DisplayName == "极速小车队"));
        Assert.Equal(1, found.NumMembers);
        joiner.In(() =>
        {
            // A row's tap opens the crew's details with its data as listed.
            other.Details.ShowCrewDetails(found, false);
            // The listed entry already holds what the window shows, so opening it sends no
            // request.
            Assert.Equal(0, other.Details.ViewRequestsSent);
            Assert.Equal(CrewUI.TagsSpaced(found.SearchTags), other.Details.TagsText);
            other.Details.OnJoinCrewButtonOnClick();
        });
        joiner.Until(() => joiner.Menu == CrewMenuID.CrewGroundsScreen, "the crew's own screen after joining");
        joiner.In(() =>
        {
            Assert.Equal("极速小车队", other.Grounds.CrewNameShown);
            // The search the crew was found in leaves with the join screen.
            Assert.False(other.AvailableCrews.Object.ActiveSelf);
            Assert.DoesNotContain(other.AvailableCrews.Object, other.Controller.Popups);
        });
        // The join is complete in the joiner's world, but the founder's has not been stepped since
        // and must still take in the change.
        founder.Until(() => founder.Client.GuildContext!.CommittedModel.MemberCount == 2, "the founder sees the new member");

        // A member sees neither edit nor invite; leaving (confirmed) brings the join screen back.
        joiner.In(() =>
        {
            other.Grounds.OpenCrewDetailsWindow();
            Assert.False(other.OwnDetails.EditShown);
            Assert.False(other.OwnDetails.InviteShown);
            other.OwnDetails.OnLeaveCrewButtonOnClick();
        });
        // Leaving only opens a question; the member stays in the crew until Yes is pressed.
        joiner.Until(() => other.Confirmation.Object.ActiveSelf, "the leave question");
        joiner.In(() => other.Confirmation.OnYesButtonOnClick());
        joiner.Until(() => joiner.Menu == CrewMenuID.JoinCrewScreen, "the join screen after leaving");
        founder.Until(() => founder.Client.GuildContext!.CommittedModel.MemberCount == 1, "the founder's count after the leave");
    }

    [Fact]
    public void B_joins_A_crew_by_invite_code_and_A_promotes_then_kicks_B()
    {
        Player a = NewPlayer("a");
        CrewLobbyScene.Windows lobbyA = a.Lobby;
        a.In(() =>
        {
            lobbyA.JoinMenu.ShowNewCrewEditor();
            lobbyA.Form.OnChangeCrewName("邀请制车队");
            // One step from the default join type reaches invite only, which the model confirms
            // below.
            lobbyA.Form.JoinTypeSelection.Next();
            lobbyA.Form.OnAcceptButtonOnClick();
        });
        a.Until(() => a.Menu == CrewMenuID.CrewGroundsScreen, "A's crew");
        Assert.Equal(GuildJoinType.InviteOnly, a.Read(() => a.Client.GuildContext!.CommittedModel.JoinType));

        a.In(() =>
        {
            lobbyA.Grounds.OpenCrewDetailsWindow();
            Assert.True(lobbyA.OwnDetails.InviteUsable);
            lobbyA.OwnDetails.OnShareInviteButtonOnClick();
            lobbyA.Invite.OnCreateInvitationCodeOnClick();
        });
        // The code comes from the server, so the result view alone is not enough: the label must
        // also be filled before it is read.
        a.Until(() => lobbyA.Invite.ShownView == CrewInviteEditorController.InviteView.CodeResult && lobbyA.Invite.CodeLabel.Length > 0, "A's invite code");
        string code = a.Read(() => lobbyA.Invite.CodeLabel);

        Player b = NewPlayer("b");
        CrewLobbyScene.Windows lobbyB = b.Lobby;
        b.In(() =>
        {
            lobbyB.JoinMenu.ShowAvailableCrews();
            // Types the code one character at a time without its dashes. The comparison after the
            // loop shows that the field puts them back itself.
            foreach (char c in code.Replace("-", "", StringComparison.Ordinal))
                lobbyB.AvailableCrews._codeInputField!.Text += c;
            Assert.Equal(code, lobbyB.AvailableCrews.CodeText);
        });
        // Joining becomes possible only once the server has matched the code to a crew.
        b.Until(() => lobbyB.AvailableCrews.CanJoinWithInvite, "the code's crew");
        b.In(() =>
        {
            Assert.Equal(UIBuildText("invite_code_ok"), lobbyB.AvailableCrews.CodeResult);
            lobbyB.AvailableCrews.OnJoinWithInviteButtonOnClick();
        });
        b.Until(() => b.Menu == CrewMenuID.CrewGroundsScreen && !lobbyB.AvailableCrews.Object.ActiveSelf, "B's crew grounds after joining by code");

        a.Until(() => a.Client.GuildContext!.CommittedModel.MemberCount == 2, "A's crew with B");
        // The crew shows each member in the first car of their battle team (the background fight drives it).
        Assert.NotNull(a.Read(() => a.Client.GuildContext!.CommittedModel.Members!.Values.First(m => m!.PlayerId == b.Read(() => b.Client.PlayerId))!.CarId));
        a.In(() =>
        {
            lobbyA.OwnDetails.CloseCrewDetailsWindow();
            lobbyA.Grounds.OpenCrewMembersWindow();
            GuildMember bInList = Assert.Single(lobbyA.Members.List.Members, m => m.PlayerId == b.Read(() => b.Client.PlayerId));
            lobbyA.Members.List.OnCrewMemberEntryOnClick(bInList);
            Assert.Equal(UIBuildText("promote_label"), lobbyA.PlayerInfo.PromoteLabel);
            // Like leaving and kicking, this only asks; the role changes after the confirmation
            // below.
            lobbyA.PlayerInfo.OnPromoteButtonOnClick();
        });
        a.Until(() => lobbyA.Confirmation.Object.ActiveSelf, "the promote question");
        a.In(() => lobbyA.Confirmation.OnYesButtonOnClick());
        // Read out once, so that A's conditions can compare ids on every frame without entering
        // B's game.
        EntityId bId = b.Read(() => b.Client.PlayerId);
        a.Until(() => a.Client.GuildContext!.CommittedModel.TryGetMember(bId, out GuildMember? m) && m.Role == GuildMemberRole.MiddleTier, "B made deputy");
        a.In(() =>
        {
            // The player window stays open through the change, so it must refresh itself: the role
            // now reads deputy and the same button offers the demotion.
            Assert.Equal(UIBuildText("deputy_role"), lobbyA.PlayerInfo.RoleText);
            Assert.Equal(UIBuildText("demote_label"), lobbyA.PlayerInfo.PromoteLabel);
            lobbyA.PlayerInfo.OnKickButtonOnClick();
        });
        // This wait has to come before the kick is confirmed. B's world has not been stepped since
        // joining, and after the kick B would have no crew model in which to see the promotion.
        b.Until(() => b.Client.GuildContext!.CommittedModel.TryGetMember(bId, out GuildMember? m) && m.Role == GuildMemberRole.MiddleTier, "B sees the promotion");
        a.Until(() => lobbyA.Confirmation.Object.ActiveSelf, "the kick question");
        a.In(() => lobbyA.Confirmation.OnYesButtonOnClick());
        a.Until(() => a.Client.GuildContext!.CommittedModel.MemberCount == 1, "B kicked");
        // The open member list must drop B as well, not only the model behind it.
        a.In(() => Assert.DoesNotContain(lobbyA.Members.List.Members, m => m.PlayerId == bId));
        b.Until(() => b.Menu == CrewMenuID.JoinCrewScreen, "B back on the join screen");
    }

    [Fact]
    public void A_crew_asking_more_trophies_refuses_the_join_and_an_invite_only_crew_shows_the_join_error_without_asking()
    {
        Player founder = NewPlayer("c");
        CrewLobbyScene.Windows lobby = founder.Lobby;
        founder.In(() =>
        {
            lobby.JoinMenu.ShowNewCrewEditor();
            lobby.Form.OnChangeCrewName("高手的车队");
            // One step up from the default asks for 500 trophies, as the listing shows below; the
            // second player, newly created, does not have them.
            lobby.Form.TrophySelection.Next();
            lobby.Form.OnAcceptButtonOnClick();
        });
        founder.Until(() => founder.Menu == CrewMenuID.CrewGroundsScreen, "the crew after creating");

        Player player = NewPlayer("d");
        CrewLobbyScene.Windows other = player.Lobby;
        player.In(() =>
        {
            other.JoinMenu.ShowAvailableCrews();
            other.AvailableCrews._searchInputField!.Text = "高手";
            other.AvailableCrews.OnSearchButtonOnClick();
        });
        player.Until(() => !other.AvailableCrews.IsWaiting, "the search's answer");
        GuildDiscoveryInfo crew = player.Read(() => Assert.Single(other.AvailableCrews.ResultList.Crews));
        Assert.Equal(500, crew.TrophyRequirement);
        player.In(() =>
        {
            other.Details.ShowCrewDetails(crew, false);
            other.Details.OnJoinCrewButtonOnClick();
        });
        // The overlay may show another text while the request runs, so both its visibility and the
        // error text are awaited.
        player.Until(() => other.Loading.IsShown && other.Loading.ShownText == UIBuildText("crew_join_error"), "the refusal");
        player.In(() =>
        {
            Assert.Equal(UIBuildText("crew_join_error"), other.Loading.ShownText);
            // A refusal changes nothing else: the player stays on the join screen with the crew's
            // details still open.
            Assert.Equal(CrewMenuID.JoinCrewScreen, player.Menu);
            Assert.True(other.Details.Object.ActiveSelf);
        });
        player.Until(() => !other.Loading.IsShown, "the join error hidden after its time");
        player.In(() =>
        {
            // A hand-made listing under the real crew's id, differing in its join type. The client
            // has to decide from that type alone.
            other.Details.ShowCrewDetails(new GuildDiscoveryInfo(crew.GuildId, "邀请车队", 3, 15) { JoinType = GuildJoinType.InviteOnly }, false);
            other.Details.OnJoinCrewButtonOnClick();
            // No frame runs between the click and these checks, so the error cannot be a server's
            // answer, and the phase shows that no join was started.
            Assert.Equal(CrewClientPhase.NoGuild, player.Client.Phase);
            Assert.Equal(UIBuildText("crew_join_error"), other.Loading.ShownText);
        });
    }

    [Fact]
    public void B_joins_A_crew_and_both_quest_screens_list_the_crews_quest()
    {
        Player a = NewPlayer("a");
        CrewLobbyScene.Windows lobbyA = a.Lobby;
        a.In(() =>
        {
            lobbyA.JoinMenu.ShowNewCrewEditor();
            lobbyA.Form.OnChangeCrewName("任务小车队");
            lobbyA.Form.OnAcceptButtonOnClick();
        });
        a.Until(() => a.Menu == CrewMenuID.CrewGroundsScreen, "A's crew");

        Player b = NewPlayer("b");
        CrewLobbyScene.Windows lobbyB = b.Lobby;
        b.In(() =>
        {
            lobbyB.JoinMenu.ShowAvailableCrews();
            lobbyB.AvailableCrews._searchInputField!.Text = "任务";
            lobbyB.AvailableCrews.OnSearchButtonOnClick();
        });
        b.Until(() => !lobbyB.AvailableCrews.IsWaiting, "the search's answer");
        GuildDiscoveryInfo found = b.Read(() => Assert.Single(lobbyB.AvailableCrews.ResultList.Crews, c => c.DisplayName == "任务小车队"));
        b.In(() =>
        {
            lobbyB.Details.ShowCrewDetails(found, false);
            lobbyB.Details.OnJoinCrewButtonOnClick();
        });
        b.Until(() => b.Menu == CrewMenuID.CrewGroundsScreen, "B's crew grounds after joining");
        // Both ids are read out up front, because each world's condition below needs the other
        // player's id too.
        EntityId aId = a.Read(() => a.Client.PlayerId), bId = b.Read(() => b.Client.PlayerId);

        // The crew's clock makes its quests; a member who joins later takes part in those already running.
        static bool BothTakePart(GuildModel crew, EntityId first, EntityId second) =>
            CrewQuestView.CrewQuestsOf(crew, first).Any() && CrewQuestView.CrewQuestsOf(crew, second).Any();
        // Two members alone would not do: the quests are made over time, so the wait lasts until
        // each member has at least one.
        a.Until(() => a.Client.GuildContext!.CommittedModel.MemberCount == 2 && BothTakePart(a.Client.GuildContext!.CommittedModel, aId, bId), "A's crew quests with both members");
        b.Until(() => BothTakePart(b.Client.GuildContext!.CommittedModel, aId, bId), "B's crew quests with both members");

        // Opens the quest scene in the player's world and returns the ids on its crew page in list
        // order. The managers are ensured before the scene is built, so that they are there for
        // it.
        List<LogicQuestId> QuestPage(Player player)
        {
            QuestTab? page = null;
            player.In(() =>
            {
                SingletonBase<InputManager>.Ensure(player.Scene);
                SingletonBase<GameManager>.Ensure(player.Scene);
                SingletonBase<QVDialogManager>.Ensure(player.Scene);
                SingletonBase<PlayerDataManager>.Ensure(player.Scene);
                QuestScene scene = QuestScene.Build(player.Scene);
                page = null;
                // The page exists before its list is filled. The pattern covers both cases, as it
                // fails for a missing page and for a list not yet initialized. The variable is
                // captured so the page can be read after this step.
                player.Until(() => (page = scene.Pages.FirstOrDefault(p => p.QuestType == QuestType.GuildQuest)) is { List.IsInitialized: true }, "the crew quest page");
                // The hint to find a crew is for players without one, so it must stay hidden here.
                Assert.False(page!.IsFindCrewShown);
            });
            return player.Read(() => page!.List.Sources.Select(s => s.CrewQuest!.Id!).ToList());
        }

        // The expected ids come from A's model. Comparing lists checks the order too, so both
        // players must see the same quests in the same sequence.
        List<LogicQuestId> crewQuests = a.Read(() => CrewQuestView.CrewQuestsOf(a.Client.GuildContext!.CommittedModel, aId).Select(q => q.Id!).ToList());
        Assert.Equal(crewQuests, QuestPage(a));
        Assert.Equal(crewQuests, QuestPage(b));
    }

    /// <summary>
    /// Looks a label up by its key, so that the expected texts follow the shipped wording instead
    /// of repeating it.
    /// </summary>
    static string UIBuildText(string key) => Qv.Client.UI.UIBuild.Text(key);
}
