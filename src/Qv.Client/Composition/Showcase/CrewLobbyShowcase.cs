/*
 * Registers demo scenes that prepare crews on the offline server and then open one crew or quest
 * window on them. Each scene builds the crew lobby and hands its windows and the scene name to a
 * driver component. The driver's Update is a polled state machine: it waits for pending requests,
 * then runs StepJoinScreen, StepOwnCrew or StepQuestScene, which advance a little and return. The
 * join, search and form scenes need only the other crews, the leaderboard needs those and then the
 * player's own crew, and the rest go straight to the own crew. _done stops the polling once the
 * window is due.
 */
using Qv.Backend.Crew;
using Qv.Client.App;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Server.Crews;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Values;
using Qv.Client.Social.Crew;

namespace Qv.Client.Composition.Showcase;

/// <summary>
/// The crew lobby's showcase scenes against the offline server: crews of made-up members are
/// founded (and, for the join screen, left again) through the real crew client, then one window is
/// opened on them.
/// </summary>
public static class CrewLobbyShowcase
{
    public const string JoinScene = "CrewJoinDemo";
    public const string CreateScene = "CrewCreateDemo";
    public const string EmblemFormScene = "CrewEmblemFormDemo";
    public const string GroundsScene = "CrewGroundsDemo";
    public const string DetailsScene = "CrewDetailsDemo";
    public const string MemberInfoScene = "CrewMemberInfoDemo";
    public const string InviteScene = "CrewInviteDemo";
    public const string LeaderboardScene = "CrewLeaderboardDemo";
    public const string QuestsCrewScene = "QuestsCrewDemo";
    public const string QuestsMemberScene = "QuestsMemberDemo";
    public const string QuestsCrewRewardsScene = "QuestsCrewRewardsDemo";

    public const string OwnCrewName = "极速先锋队";
    public const string SearchScene = "CrewSearchDemo";

    public static readonly string[] OtherCrews = ["闪电飞车队", "钢铁熊猫车帮", "火箭兔赛车部"];

    /// <summary>
    /// Rows match OtherCrews by index, so both arrays must keep the same length and order. TagsOf
    /// accepts 0 to 2 and throws outside that range.
    /// </summary>
    static readonly GuildSearchTag[][] s_otherTags =
    [
        [GuildSearchTag.Friends, GuildSearchTag.Casual],
        [GuildSearchTag.Competitive, GuildSearchTag.HighTrophies, GuildSearchTag.Hardcore],
        [GuildSearchTag.Friends, GuildSearchTag.Memes],
    ];

    public static GuildSearchTag[] TagsOf(int crew) => s_otherTags[crew];

    public static void Register(SceneRegistry registry)
    {
        foreach (string name in new[] { JoinScene, SearchScene, CreateScene, EmblemFormScene, GroundsScene, DetailsScene, MemberInfoScene, InviteScene, LeaderboardScene })
        {
            string scene = name;
            registry.Register(scene, s =>
            {
                CrewLobbyScene.Windows windows = CrewLobbyScene.Build(s);
                var driver = s.CreateObject("CrewShowcaseDriver").AddComponent<CrewLobbyShowcaseDriver>();
                driver.Scene = scene;
                // The driver does nothing while Lobby is null, so by the time it acts, Scene is
                // set as well.
                driver.Lobby = windows;
            });
        }
        // The quest pages of a crew of five: the lobby founds it, then gives way to the quest screen.
        foreach (string name in new[] { QuestsCrewScene, QuestsMemberScene, QuestsCrewRewardsScene })
        {
            string scene = name;
            registry.Register(scene, s =>
            {
                CrewLobbyScene.Windows windows = CrewLobbyScene.Build(s, backgroundFight: false);
                var driver = s.CreateObject("CrewShowcaseDriver").AddComponent<CrewLobbyShowcaseDriver>();
                driver.Scene = scene;
                driver.Lobby = windows;
            });
        }
    }

    /// <summary>Four made-up crew mates: one online, the others away for a few seconds, three hours and two days.</summary>
    public static List<(GuildMemberPlayerData Data, MetaTime LastOnlineAt, bool Online)> Mates(MetaTime now, int offset) =>
    [
        (Mate("疾风车手", 2450, "car3", 1 + offset), now, true),
        (Mate("钢铁熊猫", 1830, "car5", 2 + offset), now - MetaDuration.FromSeconds(20), false),
        (Mate("火箭兔", 960, "car7", 3 + offset), now - MetaDuration.FromHours(3), false),
        (Mate("闪电龙", 3120, "car12", 4 + offset), now - MetaDuration.FromHours(50), false),
    ];

    /// <summary>
    /// Derives the looks from one number, with the remainders keeping the emblem fields in small
    /// ranges. Look 4 gives helmet2, background 4, pattern 0, pattern colour 0 from (4 + 2) % 6,
    /// illustration 4, frame 1 and pass level 7. Mates adds its offset to look, so the same four
    /// names look different from crew to crew.
    /// </summary>
    static GuildMemberPlayerData Mate(string name, int trophies, string car, int look) => new()
    {
        DisplayName = name,
        NumTrophies = trophies,
        CarId = LogicCarId.FromString(car),
        HelmetId = LogicHelmetId.FromString(look % 2 == 0 ? "helmet2" : "helmet1"),
        EmblemData = new LogicEmblemData { BackgroundColor = look % 6, Pattern = look % 4, PatternColor = (look + 2) % 6, Illustration = look % 5, Frame = look % 3 },
        PassLevel = 3 + look,
    };
}

/// <summary>Founds the showcase crews step by step, one request at a time, then opens the scene's window.</summary>
public sealed class CrewLobbyShowcaseDriver : Component
{
    public string Scene = "";
    public CrewLobbyScene.Windows? Lobby;

    /// <summary>
    /// The founding request under way, or null. While it runs, Update sends nothing else.
    /// </summary>
    Task<bool>? _creating;
    /// <summary>
    /// True from an accepted leave request until the client reports NoGuild.
    /// </summary>
    bool _leaving;
    /// <summary>
    /// Whether the current crew has been given its mates. It keeps them from being added again
    /// while the client's model does not show them yet, and each founding resets it.
    /// </summary>
    bool _seeded;
    bool _done;
    /// <summary>
    /// Used by the leaderboard scene alone, to switch from founding the other crews to founding the
    /// player's own.
    /// </summary>
    bool _othersSeeded;
    Progression.QuestScene? _questScene;
    /// <summary>
    /// Index in OtherCrews of the next crew to found. It is raised as the request is made, so
    /// afterwards OtherCrews[_nextOther - 1] is the crew just founded.
    /// </summary>
    int _nextOther;
    /// <summary>
    /// Frame time added up once the crews are ready; the windows open when it reaches 0.3. A
    /// negative start lengthens the wait.
    /// </summary>
    float _settle;

    static CrewService? Crews => OnlineManager.Instance?.OfflineServer?.Server?.Crews;

    protected override void Update()
    {
        if (_done || Lobby == null || CrewUI.Client is not { } client || client.Phase == CrewClientPhase.NoSession || Crews is not { } crews)
            return;
        if (_creating != null)
        {
            if (!_creating.IsCompleted)
                return;
            // The task's result is not read; the steps below go by what the client reports.
            _creating = null;
        }
        if (client.Phase is CrewClientPhase.CreatingGuild or CrewClientPhase.JoiningGuild)
            return;
        if (_leaving)
        {
            if (client.Phase != CrewClientPhase.NoGuild)
                return;
            _leaving = false;
        }
        // The lobby is destroyed by the time the quest screen exists, so the founding steps must
        // not run again.
        if (_questScene != null)
        {
            StepQuestScene();
            return;
        }
        if (Scene is CrewLobbyShowcase.JoinScene or CrewLobbyShowcase.SearchScene or CrewLobbyShowcase.CreateScene or CrewLobbyShowcase.EmblemFormScene
            || (Scene == CrewLobbyShowcase.LeaderboardScene && !_othersSeeded))
            StepJoinScreen(client, crews);
        else
            StepOwnCrew(client, crews);
    }

    // The join screen needs crews of others: each is founded, given mates, and left to them.
    void StepJoinScreen(GuildClient client, CrewService crews)
    {
        if (client.IsInActiveCrew)
        {
            // A crew this driver did not just found (one an earlier or slower founding left the player in) is left like any other.
            if (!_seeded && _nextOther > 0 && client.GuildContext!.CommittedModel.DisplayName == CrewLobbyShowcase.OtherCrews[_nextOther - 1])
            {
                // Mates are added on one pass and the player leaves on a later one, when _seeded
                // is true, so the crew still has members after its founder has gone.
                _seeded = true;
                crews.AddShowcaseMembers(client.PlayerId, CrewLobbyShowcase.Mates(Now, _nextOther));
                return;
            }
            _leaving = client.LeaveCrew();
            return;
        }
        // Crews already on the server are skipped, so they are not founded twice. The bounds test
        // comes first and keeps the lookup from running past the last name.
        while (_nextOther < CrewLobbyShowcase.OtherCrews.Length && crews.List().Any(c => c.Name == CrewLobbyShowcase.OtherCrews[_nextOther]))
            _nextOther++;
        if (_nextOther < CrewLobbyShowcase.OtherCrews.Length)
        {
            string name = CrewLobbyShowcase.OtherCrews[_nextOther++];
            _seeded = false;
            // _nextOther has already been raised, so it counts from 1 here. The first crew is open
            // with no trophy requirement, the second is invite-only, and the third is open with a
            // requirement of 500. TagsOf takes one less to get back to the array index.
            _creating = client.CreateCrew(new GuildCreationRequestParams
            {
                DisplayName = name,
                Description = "",
                JoinType = _nextOther == 2 ? GuildJoinType.InviteOnly : GuildJoinType.Open,
                TrophyRequirement = _nextOther == 3 ? 500 : 0,
                SearchTags = CrewLobbyShowcase.TagsOf(_nextOther - 1),
                Emblem = new LogicEmblemData { BackgroundColor = _nextOther, Pattern = _nextOther, PatternColor = _nextOther + 2, Illustration = _nextOther + 1, Frame = _nextOther },
            });
            return;
        }
        if ((_settle += Clock.DeltaTime) < 0.3f)
            return;
        if (Scene == CrewLobbyShowcase.LeaderboardScene)
        {
            // The board's other crews stand; the player's own crew comes next.
            _othersSeeded = true;
            // The count restarts, so the player's own crew gets a full wait of its own.
            _settle = 0f;
            return;
        }
        _done = true;
        Lobby!.JoinMenu.UpdateMenu();
        if (Scene is CrewLobbyShowcase.CreateScene or CrewLobbyShowcase.EmblemFormScene)
        {
            CreateCrewForm form = Lobby.Form;
            Lobby.JoinMenu.ShowNewCrewEditor();
            form.OnChangeCrewName(CrewLobbyShowcase.OwnCrewName);
            form.UpdateSearchTags([GuildSearchTag.Friends, GuildSearchTag.Competitive, GuildSearchTag.HighTrophies]);
            form.ValidateCrewInfo();
            form.JoinTypeSelection.Next();
            form.TrophySelection.Set(2);
            form.OnEmblemFormConfirmed(new LogicEmblemData { BackgroundColor = 3, Pattern = 2, PatternColor = 1, Illustration = 4, Frame = 1 });
            if (Scene == CrewLobbyShowcase.EmblemFormScene)
            {
                // The quick emblem form over the crew form, its pattern and illustration stepped once.
                form.OpenEditEmblemForm();
                // _editEmblemForm is taken as non-null because OpenEditEmblemForm has just run, so
                // this order must stay.
                form._editEmblemForm!.Layers[1].Next();
                form._editEmblemForm.Layers[3].Next();
            }
            return;
        }
        if (Scene == CrewLobbyShowcase.JoinScene)
            return;
        AvailableCrewsViewController search = Lobby.AvailableCrews;
        Lobby.JoinMenu.ShowAvailableCrews();
        // All three names in OtherCrews contain this character, and each of those crews carries
        // one of the two tags set next. Text and tags have to be in place before the search is
        // pressed.
        search._searchInputField!.Text = "车";
        search.OnSearchTagsUpdated([GuildSearchTag.Friends, GuildSearchTag.Competitive]);
        search.OnSearchButtonOnClick();
    }

    // The player's own crew of five: founded, given four mates, one of them made deputy.
    void StepOwnCrew(GuildClient client, CrewService crews)
    {
        if (!client.IsInActiveCrew)
        {
            // A new crew starts without mates. The flag may still be true from the leaderboard's
            // other crews, and the own crew would then not be filled.
            _seeded = false;
            _creating = client.CreateCrew(new GuildCreationRequestParams
            {
                DisplayName = CrewLobbyShowcase.OwnCrewName,
                Description = "",
                JoinType = GuildJoinType.Open,
                TrophyRequirement = 0,
                SearchTags = [GuildSearchTag.Friends, GuildSearchTag.Competitive, GuildSearchTag.HighTrophies],
                Emblem = new LogicEmblemData { BackgroundColor = 3, Pattern = 2, PatternColor = 1, Illustration = 4, Frame = 1 },
            });
            return;
        }
        GuildModel crew = client.GuildContext!.CommittedModel;
        // The crew is kept only if it has the expected name and the player leads it, which also
        // lets one that already exists be reused. Any other crew is left, and a later pass founds
        // the own crew.
        if (crew.DisplayName != CrewLobbyShowcase.OwnCrewName || !crew.TryGetMember(client.PlayerId, out GuildMember? me) || me.Role != GuildMemberRole.Leader)
        {
            _leaving = client.LeaveCrew();
            return;
        }
        if (crew.MemberCount < 5)
        {
            if (!_seeded)
            {
                _seeded = true;
                // Fills the crew up to five: one with a single member takes all four mates, one
                // with three members takes the first two.
                crews.AddShowcaseMembers(client.PlayerId, CrewLobbyShowcase.Mates(Now, 0).Take(5 - crew.MemberCount).ToList());
            }
            return;
        }
        // A crew that already has a deputy is not changed. The mate found next is the first
        // LowTier member other than the player; it may be null, and MemberInfoScene then shows no
        // player info.
        GuildMember? deputy = crew.Members!.Values.FirstOrDefault(m => m != null && m.Role == GuildMemberRole.MiddleTier);
        GuildMember? mate = crew.Members.Values.FirstOrDefault(m => m != null && m.PlayerId != client.PlayerId && m.Role == GuildMemberRole.LowTier);
        if (deputy == null && mate != null)
        {
            // The step returns here until the committed model shows a deputy. An accepted request
            // sets the count to -0.3, so the wait that follows is 0.6 in all.
            if (client.ChangeRole(mate.PlayerId, GuildMemberRole.MiddleTier))
                _settle = -0.3f;
            return;
        }
        if ((_settle += Clock.DeltaTime) < 0.3f)
            return;
        if (Scene is CrewLobbyShowcase.QuestsCrewScene or CrewLobbyShowcase.QuestsMemberScene or CrewLobbyShowcase.QuestsCrewRewardsScene)
        {
            // Wait for the crew's first quests and the player's options, then show the quest screen on the crew's tab.
            if (crew.Quests?.GuildQuests is not { Count: > 0 } || crew.Quests.TryGetMemberState(client.PlayerId)?.MemberQuestOptions is not { Count: > 0 })
                return;
            // The tab is chosen before the quest screen is built, so the setting is in place when
            // the screen comes up.
            RuntimeSettings.Require().QuestTabLoadedUponEnteringScene = Scene != CrewLobbyShowcase.QuestsMemberScene ? QuestType.GuildQuest : QuestType.GuildMemberQuest;
            // Removes the object above the lobby's controller. The lobby's windows are not used
            // after this, since a set _questScene sends Update to StepQuestScene.
            Lobby!.Controller.Object.Transform.Parent!.Object.Destroy();
            _questScene = Progression.QuestScene.Build(World.ActiveScene);
            return;
        }
        _done = true;
        CrewLobbyScene.Windows lobby = Lobby!;
        // Members and roles have changed since the lobby was built, so the grounds are refreshed
        // before a window opens over them.
        lobby.Grounds.UpdateMenu();
        switch (Scene)
        {
            case CrewLobbyShowcase.DetailsScene:
                lobby.Grounds.OpenCrewDetailsWindow();
                break;
            case CrewLobbyShowcase.MemberInfoScene:
                lobby.Grounds.OpenCrewMembersWindow();
                if (mate != null)
                    lobby.PlayerInfo.ShowPlayerInfo(mate, PlayerInfoViewMode.RoleEdit, crew);
                break;
            case CrewLobbyShowcase.LeaderboardScene:
                lobby.Grounds.OpenLeaderboards();
                lobby.Boards.OnTotalTrophiesLeaderboardButtonClicked();
                break;
            case CrewLobbyShowcase.InviteScene:
                lobby.Grounds.OpenCrewDetailsWindow();
                lobby.Invite.OpenCrewInviteEditor();
                lobby.Invite.OnCreateInvitationCodeOnClick();
                break;
        }
    }

    float _questWait;

    // Once the crew's page has its cards: the crew quest's details, or the member quests to send.
    void StepQuestScene()
    {
        Progression.QuestScene scene = _questScene!;
        // The addition is skipped while the page's list is not initialized, so the 0.6 counts only
        // frames on which the list is ready.
        if (scene.ActivePage is not { List.IsInitialized: true } page || (_questWait += Clock.DeltaTime) < 0.6f)
            return;
        // The dialog is tried once. If the list is empty or its first entry holds no crew quest,
        // the two crew quest scenes open none.
        _done = true;
        if (Scene == CrewLobbyShowcase.QuestsMemberScene)
        {
            // The send dialog is given the whole page, while the two crew quest dialogs below get
            // a single quest. Setup runs only if the opened dialog is of the expected type.
            QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.CrewMemberQuestSendDialog, false, d => (d as Progression.GuildMemberQuestSendDialog)?.Setup(page));
            return;
        }
        if (Scene == CrewLobbyShowcase.QuestsCrewRewardsScene && page.List.Sources.FirstOrDefault()?.CrewQuest is LogicGuildQuest road)
        {
            // The reward road of the first crew quest, as its details' info button opens it.
            QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.CrewQuestRewardInfoDialog, false, d => (d as Progression.GuildQuestRewardInfoDialog)?.Setup(road));
            return;
        }
        if (page.List.Sources.FirstOrDefault()?.CrewQuest is LogicGuildQuest quest)
            QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.CrewQuestInfoDialog, false, d => (d as Progression.GuildQuestInfoDialog)?.Setup(quest));
    }

    /// <summary>
    /// The mates' last-online times are counted back from this value, so it follows the online
    /// manager's clock and falls back to the system's UTC time only without a manager.
    /// </summary>
    static MetaTime Now => OnlineManager.Instance?.Now() ?? MetaTime.FromDateTime(DateTime.UtcNow);
}
