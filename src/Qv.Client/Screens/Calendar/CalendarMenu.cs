/*
 * Builds the calendar lobby's widgets in code and switches between its daily and event calendars.
 * Initialize runs Build once, and Build makes each calendar through BuildCalendar, which adds the
 * cells with BuildSlot and the mission card with BuildCard. Both panels stay inactive while they
 * are wired, because activating one makes its CalendarController fill the month from the parts it
 * finds. ShowEventCalendar does that switching, and the back handling and the ticket label follow
 * whichever panel is active through EventShown.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.Screens.Missions;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.Calendar;

/// <summary>
/// The calendar lobby: this month's (or last month's) daily missions as a grid of days with the
/// month's chests, a mission card over it, and the entry to the event calendar, whose days are bought
/// with basic tickets.
/// </summary>
public sealed class CalendarMenu : SuperstarStadiumMenu
{
    public const int Columns = 7;
    /// <summary>
    /// Seven columns by six rows give 42 cells. With CalendarController's chestStartSlot of 37,
    /// chests start at cell 38 whatever the month's length, which leaves room for five of them.
    /// </summary>
    public const int Rows = 6;

    /// <summary>The months the shipped event calendar has days of its own: the bubble over its button speaks of them.</summary>
    public const string EventBubbleStart = "2026-11-01 00:00";
    /// <summary>
    /// CalendarEventBubble reads both bounds as UTC and compares strictly, so at exactly this
    /// midnight the default text already shows.
    /// </summary>
    public const string EventBubbleEnd = "2028-01-01 00:00";
    static readonly Vector2 s_cell = new(96, 62);
    const float Gap = 8f;

    /// <summary>
    /// The widget fields are null until Build has run, which is why the methods that may run
    /// earlier reach them through null checks.
    /// </summary>
    public CalendarController? dailyCalendar;
    public CalendarController? eventCalendar;
    public SceneObject? eventButton;
    public UIText? ticketCount;
    bool _built;

    /// <summary>The event calendar is the one on screen.</summary>
    public bool EventShown => eventCalendar?.Object.ActiveSelf == true;

    public override void Initialize()
    {
        if (_built)
            return;
        // Raised before the work starts, so a further call, even one made from within
        // base.Initialize, returns without building a second set of widgets.
        _built = true;
        base.Initialize();
        Build();
    }

    public override void OnEnterMenu()
    {
        AnalyticsController.SendUIFlowEvent("calendar");
        // Each entry starts on the daily calendar, even if the menu was left with the event
        // calendar showing.
        ShowEventCalendar(false);
    }

    public override bool OnClickBackButtonClick()
    {
        // Back peels off one layer per press: an open card first, then the event calendar, then
        // the menu itself. The daily card counts only while its own calendar is showing; otherwise
        // the press belongs to the event branch below.
        if (dailyCalendar?.dailyMissionCard is { IsOpen: true } dailyCard && !EventShown)
        {
            dailyCard.CloseDailyMissionCard();
            return true;
        }
        if (EventShown)
        {
            if (eventCalendar?.dailyMissionCard is { IsOpen: true } eventCard)
                eventCard.CloseDailyMissionCard();
            else
                ShowEventCalendar(false);
            return true;
        }
        Leave();
        return true;
    }

    static void Leave()
    {
        AsyncMenuHandler menus = AsyncMenuHandler.Require();
        // Back from a calendar match the calendar is the only menu: back is where the mode was chosen.
        if (menus.StackSize() > 1)
            menus.CloseMenu(null, 1);
        else
            menus.LeaveMode();
    }

    /// <summary>Shows the event calendar (or back the daily one); each builds its month when shown.</summary>
    public void ShowEventCalendar(bool show)
    {
        // Exactly one of the two panels is active afterwards. Activating a panel runs its
        // controller's OnEnable, which rebuilds the month and selects the day held by GameManager.
        dailyCalendar?.Object.SetActive(!show);
        eventCalendar?.Object.SetActive(show);
        eventButton?.SetActive(!show);
        ticketCount?.Object.SetActive(show);
        // Filled in the same call, so the label is right as soon as it appears instead of after
        // the next Update.
        RefreshTickets();
    }

    public void OpenEventCalendar() => ShowEventCalendar(true);

    protected override void Update()
    {
        // Tickets can be spent while the event calendar is open, so the count is polled there;
        // under the daily calendar the label is hidden and needs no polling.
        if (EventShown)
            RefreshTickets();
    }

    /// <summary>
    /// The count last written to the label. It starts at -1, which differs from a count of 0, so a
    /// player without tickets still gets a text on the first refresh.
    /// </summary>
    int _shownTickets = -1;

    void RefreshTickets()
    {
        int tickets = UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.Inventory.NumBasicTickets : 0;
        // Unchanged counts stop here, so polling does not build a new string each frame. Without a
        // label nothing is remembered either, and the count is still written once the label
        // exists.
        if (ticketCount == null || tickets == _shownTickets)
            return;
        _shownTickets = tickets;
        ticketCount.Text = Text("tickets") + ": " + tickets.ToString(CultureInfo.InvariantCulture);
    }

    void Build()
    {
        // Creation order matters below: siblings made later are drawn over earlier ones unless
        // they are moved, so the backdrop comes first.
        SceneObject root = Object;
        Image(Fill(root, "Backdrop"), Sprite.Rectangle(8, 8, Color.Parse("#182A44")), Color.White, raycast: true);
        // The title plate and the close button wear the active theme's pictures; the stars beside the
        // title belong to the default theme only.
        SceneObject headline = Node(root, "Headline", new Vector2(0.5f, 1f), new Vector2(420, 70), new Vector2(0, -44), new Vector2(0.5f, 0.5f));
        // This drawn plate stays when no theme is active or the theme has no headline picture,
        // since BasicCalendarUIElement then leaves the image alone.
        Image(headline, Panel(Color.Parse("#FFB347"), 18f, Ink, 4f), Color.White);
        headline.AddComponent<BasicCalendarUIElement>().elementID = CalendarUIElementID.TitleHeadline;
        // The stars need a parent of their own because CalendarUIThemeExclusive switches its
        // children. At 250 either side of the centre, a 44-wide star starts at 228, clear of the
        // 420-wide plate's edge at 210.
        SceneObject stars = Node(root, "DefaultThemeStars", new Vector2(0.5f, 1f), new Vector2(560, 70), new Vector2(0, -44), new Vector2(0.5f, 0.5f));
        foreach (float x in (float[])[-250f, 250f])
            Image(Node(stars, "Star", new Vector2(0.5f, 0.5f), new Vector2(44, 44), new Vector2(x, 0)), UIShapes.Star(22f, Gold), Color.White);
        stars.AddComponent<CalendarUIThemeExclusive>().showInThisTheme = Content.ThemeManager.DefaultThemeName;
        UIText title = Label(root, "Title", Text("calendar_title"), 40f, Ink, new Vector2(600, 56));
        // Anchored to the top edge with the headline's own offset of -44, so the title stays
        // centred on its plate whatever the screen's height.
        title.Object.GetComponent<RectLayout>()!.Place(new Vector2(0.5f, 1f), new Vector2(600, 56), new Vector2(0, -44), new Vector2(0.5f, 0.5f));
        // Today's day of the month on a small page beside the title.
        SceneObject today = Node(root, "Today", new Vector2(0.5f, 1f), new Vector2(56, 56), new Vector2(-320, -44), new Vector2(0.5f, 0.5f));
        Sprite page = Sprite.Rectangle(56f, 56f, Color.White, 10f) with { OutlineWidth = 3f, Outline = Ink };
        Image(today, page, Color.White);
        // A theme may bring its own page for the day; the default theme's is this one.
        today.AddComponent<ThemedImage>().entries.Add(new ThemedImage.ThemedImageEntry { theme = Content.ThemeManager.DefaultThemeName, themedSprite = page });
        // DateLabel looks for a UIText on its own object when it is created, so it is added to the
        // finished label, whose text it then fills.
        Label(today, "Day", "", 30f, Ink, new Vector2(56, 50)).Object.AddComponent<DateLabel>();
        // Shares the menu's back handling, so this button also closes an open card or the event
        // calendar before it leaves the menu.
        SceneObject back = TextButton(root, "Back", "back", new Vector2(0f, 1f), new Vector2(150, 60), new Vector2(100, -48),
            Color.Parse("#5B6B86"), Color.Parse("#3B4860"), Color.White, () => OnClickBackButtonClick(), 28f);
        back.AddComponent<CloseButtonCalendarUIElement>();

        dailyCalendar = BuildCalendar(root, CalendarType.SuperStar);
        eventCalendar = BuildCalendar(root, CalendarType.Event);

        // Below the crew chat's tab on the right edge, which covered the button's end higher up.
        eventButton = TextButton(root, "EventCalendar", "event_calendar", new Vector2(1f, 0.5f), new Vector2(230, 70), new Vector2(-136, -10),
            Color.Parse("#FF9A3C"), Color.Parse("#D9531E"), Color.White, OpenEventCalendar, 26f);
        // The entry component gets its button, overlay, state text and glow one after another;
        // CheckButtonState is called further down, once they are all in place.
        EnterEventStadium entry = eventButton.AddComponent<EnterEventStadium>();
        entry.button = eventButton.GetComponent<Button>();
        SceneObject overlay = Node(eventButton, "Disabled", new Vector2(0.5f, 0.5f), new Vector2(230, 70));
        Image(overlay, Panel(Color.Parse("#101820B0"), 30f, Color.Parse("#00000000"), 0f), Color.White);
        entry.disabled = overlay;
        entry.disabledText = Label(eventButton, "State", "", 18f, Color.White, new Vector2(260, 44), new Vector2(0, -56));
        SceneObject glow = Node(eventButton, "Effects", new Vector2(0.5f, 0.5f), new Vector2(250, 90));
        // Moved to the front of the sibling order so the overlay and the label are drawn over it.
        // At 250 by 90 it reaches 10 units past the button on each side.
        glow.Transform.SetAsFirstSibling();
        Image(glow, Panel(Color.Parse("#FFD54F40"), 40f, Color.Parse("#FFD54F"), 3f), Color.White);
        entry.effects = glow;
        // On a day the event calendar has no mission of its own, the button's glow goes.
        eventButton.AddComponent<EventCalendarButton>().disabledElements.Add(glow);
        entry.CheckButtonState();

        // Over the event button, a bubble tells of the event battles while the shipped event months run.
        SceneObject bubble = Node(root, "EventBubble", new Vector2(1f, 0.5f), new Vector2(240, 48), new Vector2(-136, 62), new Vector2(0.5f, 0.5f));
        Image(bubble, Panel(Color.White, 20f, Ink, 3f), Color.White);
        // The text reads its keys when it is shown: they are set while it is hidden.
        bubble.SetActive(false);
        CalendarEventBubble eventBubble = Label(bubble, "Text", "", 22f, Ink, new Vector2(228, 44)).Object.AddComponent<CalendarEventBubble>();
        eventBubble._defaultTextKey = "event_calendar";
        eventBubble._eventTextKey = "calendar_event_match";
        eventBubble._startTimeString = EventBubbleStart;
        eventBubble._endTimeString = EventBubbleEnd;
        // Activation runs CalendarEventBubble.OnEnable, which parses the window and picks the key.
        // A field changed after this shows only the next time the bubble is enabled.
        bubble.SetActive(true);

        ticketCount = Label(root, "Tickets", "", 26f, Color.White, new Vector2(260, 40));
        ticketCount.Object.GetComponent<RectLayout>()!.Place(new Vector2(1f, 0.5f), new Vector2(240, 40), new Vector2(-136, 150), new Vector2(0.5f, 0.5f));
        // The calendars, with their mission cards' dim, are drawn over the buttons beside them.
        dailyCalendar.Transform.SetAsLastSibling();
        eventCalendar.Transform.SetAsLastSibling();
        // Comes last because it activates the daily panel, whose controller needs its cells and
        // labels, and because it also switches the event button and the ticket label made above.
        ShowEventCalendar(false);
    }

    CalendarController BuildCalendar(SceneObject root, CalendarType type)
    {
        bool events = type == CalendarType.Event;
        SceneObject panel = Node(root, events ? "EventCalendar" : "DailyCalendar", new Vector2(0.5f, 0.5f), new Vector2(1280, 720));
        // Switched off before the controller is added: an active panel would run InitCalendar with
        // the type not yet set and no cells to fill.
        panel.SetActive(false);
        CalendarController controller = panel.AddComponent<CalendarController>();
        controller.type = type;

        UIText month = Label(panel, "Month", "", 32f, Color.White, new Vector2(360, 48), new Vector2(0, 246));
        controller.monthText = month;
        if (events)
            Label(panel, "EventTitle", Text("event_calendar"), 24f, Color.Parse("#FFB74D"), new Vector2(400, 32), new Vector2(0, 212));
        else
        {
            // Only the daily calendar can page between months; the event calendar gets a title
            // line instead.
            CalendarPageController pages = panel.AddComponent<CalendarPageController>();
            pages.calendarController = controller;
            pages.backButton = TextButton(panel, "PreviousMonth", "previous_month", new Vector2(0.5f, 0.5f), new Vector2(70, 50), new Vector2(-250, 246),
                Color.Parse("#6FA8FF"), Color.Parse("#2E6BD0"), Color.White, pages.MoveBackwards, 26f).GetComponent<Button>();
            pages.forwardButton = TextButton(panel, "NextMonth", "next_month", new Vector2(0.5f, 0.5f), new Vector2(70, 50), new Vector2(250, 246),
                Color.Parse("#6FA8FF"), Color.Parse("#2E6BD0"), Color.White, pages.MoveForward, 26f).GetComponent<Button>();
        }

        // Gaps lie only between cells, hence one fewer than the columns or rows: 7 * 96 + 6 * 8 =
        // 720 wide and 6 * 62 + 5 * 8 = 412 high.
        Vector2 gridSize = new(Columns * s_cell.X + (Columns - 1) * Gap, Rows * s_cell.Y + (Rows - 1) * Gap);
        SceneObject grid = Node(panel, "Grid", new Vector2(0.5f, 0.5f), gridSize, new Vector2(0, -20));
        // Made before the cells so that it lies behind them, and 28 larger than the grid, which
        // leaves a margin of 14 on each side.
        SceneObject gridFrame = Node(grid, "Frame", new Vector2(0.5f, 0.5f), gridSize + new Vector2(28, 28));
        Image(gridFrame, Panel(Color.Parse("#0B1426CC"), 18f, Color.Parse(events ? "#FFB74D" : "#6FA8FF"), 3f), Color.White);
        // Behind the cells, the active theme's calendar background.
        gridFrame.AddComponent<ThemeActivatedElement>().elementType = events ? CalendarUIElementID.EventBackground : CalendarUIElementID.Background;

        // One set of pictures is made per calendar and shared by its cells.
        CalendarLooks looks = CalendarLooks.For(type);
        for (int i = 0; i < Columns * Rows; i++)
        {
            // Cells run row by row from the top left, the order in which the controller lays out
            // the days.
            int column = i % Columns, row = i / Columns;
            // Offsets go from the grid's centre to the cell's centre, with y pointing up. Cell 0
            // sits at (-360 + 48, 206 - 31) = (-312, 175), and each step adds 104 across or takes
            // 70 off the height.
            var offset = new Vector2(-gridSize.X / 2 + s_cell.X / 2 + column * (s_cell.X + Gap), gridSize.Y / 2 - s_cell.Y / 2 - row * (s_cell.Y + Gap));
            BuildSlot(grid, i + 1, offset, events, looks);
        }

        // The frame must share the grid with the cells: SelectedQVSlot copies a cell's anchored
        // position only when both have the same parent. Being made after the cells, it is drawn
        // over them.
        SceneObject frame = Node(grid, "Selected", new Vector2(0.5f, 0.5f), s_cell + new Vector2(10, 10));
        Image(frame, Panel(Color.Parse("#00000000"), 14f, Color.Parse("#FFFFFF"), 4f), Color.White);
        controller.selectedSlotFrame = frame.AddComponent<SelectedSlot>();

        // Added after the grid so that the card and its dim cover the cells.
        controller.dailyMissionCard = BuildCard(panel, type);
        return controller;
    }

    /// <summary>
    /// Lays out one cell without a date. The controller's InitCalendar later turns it into a day, a
    /// chest or an empty cell, and does so again whenever the month is rebuilt, so nothing here may
    /// depend on the day.
    /// </summary>
    static void BuildSlot(SceneObject grid, int number, Vector2 offset, bool events, CalendarLooks looks)
    {
        SceneObject cell = Node(grid, "Slot" + number.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 0.5f), s_cell, offset);
        Image(cell, looks.Common, Color.White, raycast: true);
        ClickButton(cell, static () => { });
        // The event slot derives from the daily one, so the controller gathers and fills both
        // kinds through the base type.
        QVCalendarSlot slot = events ? cell.AddComponent<QVEventCalendarSlot>() : cell.AddComponent<QVCalendarSlot>();
        UIText dateLabel = Label(cell, "Date", "", 28f, Color.White, new Vector2(50, 34), new Vector2(-18, 4));
        slot.dateLabel = dateLabel;
        SceneObject theme = Node(cell, "Theme", new Vector2(1f, 0f), new Vector2(20, 20), new Vector2(-15, 13));
        slot.missionThemeIcon = Image(theme, looks.ThemeIcon, Color.White);
        SceneObject status = Node(cell, "Status", new Vector2(1f, 1f), new Vector2(26, 22), new Vector2(-19, -15));
        slot.statusIcon = Image(status, null, Color.White);
        slot.slotComponentIcons = new QvCalendarSlotComponentIcons { checkMark = looks.Check, videoLock = looks.Video };
        // The cells of a calendar share this one array, so a changed entry would show in all of
        // them, while the icons object above is made anew for each cell.
        slot.slotSprites = looks.Rarities;
        slot.emptySlotSprite = looks.Empty;
        // Hands over the method, not a chest: no chest widgets are built here, and the many cells
        // that only show days do without them.
        slot.ChestSlot = BuildChest;
        if (slot is QVEventCalendarSlot eventSlot)
        {
            // The price sits under the date: the date moves up and to the left.
            UIText date = dateLabel;
            date.FontSize = 22f;
            date.GetComponent<RectLayout>()!.AnchoredPosition = new Vector2(-26, 12);
            SceneObject ticketBase = Node(cell, "TicketBase", new Vector2(1f, 0f), new Vector2(44, 24), new Vector2(-40, 14));
            eventSlot.ticketBase = Image(ticketBase, Panel(Color.Parse("#3A2410"), 10f, Color.Parse("#FFB74D"), 2f), Color.White);
            eventSlot.ticketImage = Image(Node(ticketBase, "Ticket", new Vector2(0f, 0.5f), new Vector2(12, 16), new Vector2(9, 0)),
                Panel(Color.Parse("#FFB74D"), 3f, Color.Parse("#FFB74D"), 0f), Color.White);
            eventSlot.ticketPriceText = Label(ticketBase, "Price", "", 18f, Color.White, new Vector2(30, 22), new Vector2(7, 0));
        }
    }

    static CalendarSlotChest BuildChest(SceneObject cell)
    {
        SceneObject o = Node(cell, "Chest", new Vector2(0.5f, 0.5f), s_cell);
        // Invisible, but it gives the chest a clickable area as large as the cell, so a press
        // anywhere on it reaches chest.Open rather than the cell's own button underneath.
        Image(o, Sprite.Rectangle(8, 8, Color.Parse("#00000000")), Color.White, raycast: true);
        CalendarSlotChest chest = o.AddComponent<CalendarSlotChest>();
        ClickButton(o, chest.Open);
        SceneObject star = Node(o, "Star", new Vector2(0.5f, 0.5f), new Vector2(58, 58));
        // Made before the chest pictures so that it glows from behind them, and hidden at first.
        chest.PulsingStar = Image(star, Sprite.Circle(29, Color.Parse("#FFE082")), Color.White);
        star.SetActive(false);
        // The chest sits in the cell's upper part and its count below it: the count once lay on the chest's border.
        chest.ClosedChest = Image(Node(o, "Closed", new Vector2(0.5f, 0.5f), new Vector2(54, 34), new Vector2(0, 9)),
            Panel(Color.Parse("#8D5524"), 8f, Color.Parse("#FFC84A"), 3f), Color.White);
        chest.OpenChest = Image(Node(o, "Open", new Vector2(0.5f, 0.5f), new Vector2(58, 38), new Vector2(0, 10)),
            Panel(Color.Parse("#FFC84A"), 8f, Color.Parse("#8D5524"), 3f), Color.White);
        chest.OpenChest.Object.SetActive(false);
        // Has the closed chest's size and place and is made after it, so the lock covers that
        // picture while it is shown.
        chest.LockImage = Image(Node(o, "Lock", new Vector2(0.5f, 0.5f), new Vector2(54, 34), new Vector2(0, 9)),
            Panel(Color.Parse("#55606E"), 8f, Color.Parse("#B0BEC5"), 3f), Color.White);
        // A child of the lock, so it appears and disappears with it.
        Image(Node(chest.LockImage.Object, "Shackle", new Vector2(0.5f, 0.5f), new Vector2(18, 22)), Panel(Color.Parse("#CFD8DC"), 5f, Color.Parse("#37474F"), 2f), Color.White);
        chest.checkMark = Image(Node(o, "Done", new Vector2(1f, 1f), new Vector2(24, 24), new Vector2(-12, -10)), Sprite.Circle(12, Color.Parse("#00D784")), Color.White);
        chest.checkMark.Object.SetActive(false);
        chest.CurrentlyUnlockedText = Label(o, "Progress", "", 16f, Color.White, new Vector2(80, 18), new Vector2(0, -21));
        // At 210 wide the bubble is more than twice the cell's 96 and reaches over the
        // neighbouring cells while shown.
        SceneObject bubble = Node(o, "Bubble", new Vector2(0.5f, 1f), new Vector2(210, 56), new Vector2(0, 34));
        Image(bubble, Panel(Color.Parse("#FFFDE7"), 14f, Ink, 2f), Color.White);
        chest.UnlockMoreMissionsBubble = bubble;
        chest.UnlockMoreMissionsText = Label(bubble, "Text", "", 18f, Ink, new Vector2(200, 50));
        bubble.SetActive(false);
        return chest;
    }

    static DailyMissionCard BuildCard(SceneObject panel, CalendarType type)
    {
        SceneObject o = Fill(panel, "MissionCard");
        DailyMissionCard card = o.AddComponent<DailyMissionCard>();
        card.type = type;
        SceneObject dim = Fill(o, "Dim");
        // Starts at alpha 0 on an inactive node, so the calendar is neither dimmed nor blocked at
        // first. Once active, the dim catches presses that would otherwise reach the days beneath.
        card.fadeBackground = Image(dim, Sprite.Rectangle(8, 8, Color.Black), new Color(0f, 0f, 0f, 0f), raycast: true);
        dim.SetActive(false);
        // The holder is 556 by 416 and the face on it 540 by 400, so the border picture filling
        // the holder shows as a rim of 8 on each side.
        SceneObject holder = Node(o, "Card", new Vector2(0.5f, 0.5f), new Vector2(556, 416));
        card.cardObject = holder;
        // The rarity border lies behind the card, a little larger.
        SceneObject border = Fill(holder, "Border");
        card.borderIcon = Image(border, null, Color.White);
        border.SetActive(false);
        SceneObject face = Node(holder, "Face", new Vector2(0.5f, 0.5f), new Vector2(540, 400));
        card.cardBackground = Image(face, Panel(type == CalendarType.Event ? Color.Parse("#4A2A14") : MissionColours.CardFace, 26f, Color.Parse("#FFD54F"), 4f), Color.White, raycast: true);
        // The three rims are only prepared here; borderIcon starts without a picture and switched
        // off.
        card.rareBorder = Panel(Color.Parse("#FFC84A"), 30f, Color.Parse("#FFC84A"), 0f);
        card.legendaryBorder = Panel(Color.Parse("#FF7A1A"), 30f, Color.Parse("#FF7A1A"), 0f);
        card.achievementBorder = Panel(Color.Parse("#CD88F1"), 30f, Color.Parse("#CD88F1"), 0f);
        card.achievementIcon = Image(Node(face, "Achievement", new Vector2(1f, 1f), new Vector2(40, 40), new Vector2(-34, -34)), Sprite.Circle(20, MissionColours.Superstar), Color.White);
        card.achievementIcon.Object.SetActive(false);
        card.title = Label(face, "Name", "", 34f, Gold, new Vector2(500, 50), new Vector2(0, 140));
        card.description = Label(face, "Goal", "", 26f, Color.White, new Vector2(480, 110), new Vector2(0, 40));
        card.description.WordWrap = true;
        Label(face, "PrizeCaption", Text("reward"), 22f, Color.Parse("#B8C7DD"), new Vector2(300, 30), new Vector2(0, -42));
        card.prize = Label(face, "Prize", "", 32f, Gold, new Vector2(300, 40), new Vector2(0, -78));
        TextButton(face, "Play", "play", new Vector2(0.5f, 0f), new Vector2(220, 70), new Vector2(0, 56),
            Color.Parse("#7BE37B"), Color.Parse("#2E9E4A"), Ink, card.PlayMission, 32f);
        TextButton(face, "Close", "close", new Vector2(1f, 1f), new Vector2(56, 56), new Vector2(-6, -6),
            Color.Parse("#FF7A7A"), Color.Parse("#C0283A"), Color.White, card.CloseDailyMissionCard, 24f);
        // Only the holder is hidden. The object carrying the DailyMissionCard stays active within
        // its panel, so the component is not disabled along with its visible card.
        holder.SetActive(false);
        // Attached beside the holder and not inside it, so hiding the holder does not hide the
        // replay cards.
        BuildReplayCards(o, card);
        return card;
    }

    // Beside the card: the mission's world record in front, a featured video behind it, swapped by the button under them.
    static void BuildReplayCards(SceneObject o, DailyMissionCard card)
    {
        // The featured card is made first so that the record card is drawn over it. Its glow and
        // light effect are switched off, as it starts at the back.
        card.replayCardFeatured = Social.Replays.ReplayCardLayout.Build(o, "ReplayFeatured", false, new Vector2(840, 64), new Vector2(458, 64));
        card.replayCardFeatured.glow?.SetActive(false);
        card.replayCardFeatured.lightEffect?.SetActive(false);
        card.replayCardRecord = Social.Replays.ReplayCardLayout.Build(o, "ReplayRecord", true, new Vector2(800, 10), new Vector2(428, 10));
        card.switchButton = TextButton(o, "SwapReplays", "replay_cards_swap", new Vector2(0.5f, 0.5f), new Vector2(150, 48), new Vector2(436, -132),
            Color.Parse("#90CAF9"), Color.Parse("#1E63C4"), Color.White, card.swapReplayCards, 22f);
        // The swap button starts hidden, so it must be switched on before the two cards can be
        // exchanged with it.
        card.switchButton.SetActive(false);
    }

    /// <summary>The procedural pictures of one calendar's cells.</summary>
    sealed record CalendarLooks(Sprite Common, Sprite Empty, Sprite Check, Sprite Video, Sprite ThemeIcon, QVCalendarSlotSprites[] Rarities)
    {
        public static CalendarLooks For(CalendarType type)
        {
            bool events = type == CalendarType.Event;
            Sprite common = Pill(Color.Parse(events ? "#FFB74D" : "#5BB7FF"), Color.Parse(events ? "#D9531E" : "#2E7BEA"), Ink, 12f);
            // Makes the two pictures of one rarity from the same colours; the selected one differs
            // only by its white outline, 5 wide.
            QVCalendarSlotSprites Look(Rarity rarity, string top, string bottom) => new()
            {
                rarity = rarity,
                defaultSprite = Pill(Color.Parse(top), Color.Parse(bottom), Ink, 12f),
                selectedSprite = Pill(Color.Parse(top), Color.Parse(bottom), Color.White, 12f) with { OutlineWidth = 5f },
            };
            QVCalendarSlotSprites commonLook = Look(Rarity.Common, events ? "#FFB74D" : "#5BB7FF", events ? "#D9531E" : "#2E7BEA");
            // Common days reuse the very picture a cell is built with, so that look is defined
            // once. It has to be set before the record below takes commonLook in.
            commonLook.defaultSprite = common;
            return new CalendarLooks(
                common,
                Panel(Color.Parse("#FFFFFF14"), 12f, Color.Parse("#FFFFFF22"), 2f),
                Sprite.Circle(11, Color.Parse("#00D784")),
                Sprite.Rectangle(26, 20, Color.Parse("#FF5252"), 6f),
                Sprite.Circle(11, Color.Parse("#FFFFFF88")),
                [
                    commonLook,
                    Look(Rarity.Rare, "#FFE082", "#E0A800"),
                    Look(Rarity.Epic, "#CE93D8", "#7B1FA2"),
                    Look(Rarity.Legendary, "#FFAB40", "#E65100"),
                    Look(Rarity.Achievement, "#CD88F1", "#8E3FBF"),
                ]);
        }
    }
}
