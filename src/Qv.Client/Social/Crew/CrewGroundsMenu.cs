/*
 * Presents the crew screen for a player who is in a crew and links to its windows. UpdateMenu
 * paints everything from the client's committed model and then subscribes to the user state
 * manager, whose event repaints the header through OnGuildInfoUpdated. OnDestroy ends that
 * subscription. With no committed model, both paint methods return early and leave the screen
 * unchanged.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Social.Emblems;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Crew;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Crew;

/// <summary>
/// A member's crew grounds: the crew's name, badge and totals over its members' cars fighting
/// behind, the way to its details, members and crew quests, and the place of the crew feed.
/// </summary>
public sealed class CrewGroundsMenu : MenuBase<CrewMenuID>
{
    public CrewDetailsView? _crewDetailsView;
    public CrewDetailsController? _crewDetailsController;
    public CrewMembersView? _crewMembersView;
    public UIText? _crewName;
    public EmblemController? _crewBadge;
    public CrewGeneralInfoController? _generalInfo;
    public Leaderboards.CrewLeaderboardController? _leaderboard;

    /// <summary>The panel the crew feed fills.</summary>
    public SceneObject? _feedArea;

    Action? _infoUpdated;
    /// <summary>
    /// The manager actually subscribed to, kept so that the handler is removed from that same
    /// object even if UserStateManager.Instance has changed since.
    /// </summary>
    UserStateManager? _users;

    public string CrewNameShown => _crewName?.Text ?? "";
    public SceneObject? FeedArea => _feedArea;

    public CrewGroundsMenu() => _menuID = CrewMenuID.CrewGroundsScreen;

    /// <summary>
    /// Puts the foreign crew popup on its general tab and lets the own-crew view prepare its invite
    /// editor; no crew data is needed yet.
    /// </summary>
    public override void InitialiseMenu()
    {
        _crewDetailsView?.Initialise();
        _crewDetailsController?.Initialise();
    }

    public override void UpdateMenu()
    {
        // Returning here also skips the subscription below, so a player without a crew is not
        // subscribed by this call.
        if (CrewUI.Client?.GuildContext?.CommittedModel is not { } crew)
            return;
        SetText(_crewName, crew.DisplayName ?? "");
        _crewDetailsView?.UpdateView();
        _crewBadge?.InitialiseEmblem(crew.Emblem);
        _generalInfo?.UpdateGeneralInfo(crew.TotalTrophyAmount(), crew.TotalTokenAmount(), crew.MemberCount, crew.MaxNumMembers);
        SubscribeToGuildInfoUpdateEvents(true);
    }

    /// <summary>
    /// Always detaches from the remembered manager before attaching, so UpdateMenu may call it on
    /// each visit: three calls with true still leave one subscription. With false, or without a
    /// manager, _users ends as null and nothing is attached.
    /// </summary>
    public void SubscribeToGuildInfoUpdateEvents(bool subscribe)
    {
        _infoUpdated ??= OnGuildInfoUpdated;
        if (_users != null)
            _users.OnGuildInfoUpdated -= _infoUpdated;
        _users = subscribe ? UserStateManager.Instance : null;
        if (_users != null)
            _users.OnGuildInfoUpdated += _infoUpdated;
    }

    /// <summary>
    /// Repaints the name, badge and totals alone; unlike UpdateMenu it neither refreshes the
    /// details view nor touches the subscription.
    /// </summary>
    public void OnGuildInfoUpdated()
    {
        if (CrewUI.Client?.GuildContext?.CommittedModel is not { } crew)
            return;
        SetText(_crewName, crew.DisplayName ?? "");
        _crewBadge?.InitialiseEmblem(crew.Emblem);
        _generalInfo?.UpdateGeneralInfo(crew.TotalTrophyAmount(), crew.TotalTokenAmount(), crew.MemberCount, crew.MaxNumMembers);
    }

    /// <summary>
    /// The manager's event holds a reference to this menu through the handler, so without this it
    /// would go on calling a destroyed screen.
    /// </summary>
    protected override void OnDestroy() => SubscribeToGuildInfoUpdateEvents(false);

    public void OpenCrewDetailsWindow() => _crewDetailsView?.OpenCrewDetailsView();

    public void OpenCrewMembersWindow() => _crewMembersView?.OpenCrewMembersView();

    public void OpenLeaderboards() => _leaderboard?.OpenWindow();

    /// <summary>Opens the quest scene on its crew tab.</summary>
    public void OnCrewStuntsButtonPressed()
    {
        // Has to be set before LoadScene, as the setting tells the scene being entered which tab
        // to open.
        RuntimeSettings.Require().QuestTabLoadedUponEnteringScene = Qv.Shared.Config.QuestType.GuildQuest;
        Services.AnalyticsController.SendUIFlowEvent("quests");
        World.LoadScene(Progression.QuestScene.Name);
    }

    /// <summary>
    /// Builds the screen and its feed but not the details, members and leaderboard windows. The
    /// caller must assign those fields; until then their buttons do nothing, because the open
    /// methods skip a null window.
    /// </summary>
    public static CrewGroundsMenu Build(SceneObject parent)
    {
        SceneObject screen = Fill(parent, "CrewGroundsScreen");
        var menu = screen.AddComponent<CrewGroundsMenu>();
        SceneObject header = CrewUI.Card(screen, "Header", new Vector2(560f, 230f), new Vector2(-330f, 150f));
        menu._crewBadge = CrewUI.Emblem(header, "Badge", 120f, new Vector2(-190f, 30f));
        menu._crewName = Label(header, "Name", "", 36f, Gold, new Vector2(360f, 54f), new Vector2(80f, 60f));
        // The component sits on the header, and its three labels are created and assigned here one
        // by one, since it does not build them itself.
        menu._generalInfo = header.AddComponent<CrewGeneralInfoController>();
        menu._generalInfo._memberCountLabel = Label(header, "Members", "", 22f, Color.White, new Vector2(360f, 34f), new Vector2(80f, 15f));
        Label(header, "TrophyMark", "★", 22f, Gold, new Vector2(30f, 34f), new Vector2(-70f, -25f));
        menu._generalInfo._trophyCountLabel = Label(header, "Trophies", "", 22f, Gold, new Vector2(110f, 34f), new Vector2(0f, -25f));
        Label(header, "TokenTitle", Text("tokens"), 18f, CrewUI.SoftText, new Vector2(90f, 34f), new Vector2(110f, -25f));
        menu._generalInfo._tokenCountLabel = Label(header, "Tokens", "", 22f, Color.White, new Vector2(90f, 34f), new Vector2(190f, -25f));
        CrewUI.Button(header, "Details", "crew_details_title", new Vector2(160f, 50f), new Vector2(-170f, -82f), () => menu.OpenCrewDetailsWindow(), "blue", 21f);
        CrewUI.Button(header, "Members", "crew_members_title", new Vector2(160f, 50f), new Vector2(0f, -82f), () => menu.OpenCrewMembersWindow(), "blue", 21f);
        CrewUI.Button(header, "Stunts", "crew_stunts_label", new Vector2(160f, 50f), new Vector2(170f, -82f), () => menu.OnCrewStuntsButtonPressed(), "gold", 21f);
        CrewUI.Button(screen, "Boards", "crew_board_button", new Vector2(200f, 56f), new Vector2(-480f, 0f), () => menu.OpenLeaderboards(), "blue", 22f);
        // Other crews stay in view for a member: the join screen's list and search, with a way back.
        CrewUI.MenuButton(screen, "FindCrews", "find_crew", new Vector2(200f, 56f), new Vector2(-480f, -70f), CrewMenuID.JoinCrewScreen, "blue", 22f);

        // The crew feed's place: the right side, clear of the header and the fight's middle.
        menu._feedArea = Node(screen, "FeedBox", new Vector2(1f, 0.5f), new Vector2(580f, 520f), new Vector2(-300f, -20f), new Vector2(0.5f, 0.5f));
        // Partly see-through, at 0.85 opacity, so the scene behind the feed still shows faintly.
        Image(menu._feedArea, Panel(CrewUI.CardColor.WithAlpha(0.85f), 20f, CrewUI.Accent.WithAlpha(0.5f), 2f), Color.White);
        Label(menu._feedArea, "Title", Text("crew_feed_title"), 26f, Gold, new Vector2(380f, 40f), new Vector2(0f, 230f));
        // The feed box at its foot: the latest message, the whole feed above it on a tap, and the chat.
        Feed.CrewFeedController.Create(menu._feedArea, new Vector2(0f, -175f));
        return menu;
    }
}
