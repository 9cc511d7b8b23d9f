/*
 * Builds the chat window's object tree in code and then runs it: filling the lists, sliding the
 * panel, and showing notices. Create must come first and leaves the tree hidden;
 * InitialiseCrewChatWindow then fills the tabs and feed and stores the manager that the buttons
 * call. Opening and closing both go through Slide, which moves the panel by Place and runs its end
 * callback when it arrives, while HideWindow does the same job at once without a callback. The
 * slide handle, the panel's position and the window object's active flag are the shared state, so
 * a change to one path has to leave all three agreeing for the others.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Social.Crew.Feed;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Crew;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Crew.Chat;

/// <summary>
/// The chat window that slides in from the right over the menus: the crew's feed, the emoji, sticker
/// and shout grids on tabs, the free-text field, the expandable message area with its composer, and
/// a header with the crew's name and members online. Slides run on real time, so a paused game still
/// moves them.
/// </summary>
public sealed class CrewChatWindowController : Component
{
    /// <summary>
    /// Also the fallback in Width and the width of the header, tabs, input row and find-crew cover.
    /// The feed, grids and composer use their own fixed 540, so a narrower panel needs those
    /// changed too.
    /// </summary>
    public const float PanelWidth = 560f;
    public const float PanelHeight = 720f;

    public float _slideDuration = 0.25f;
    public Curve _slideEasing = Curve.EaseInOut(0f, 0f, 1f, 1f);

    CrewChatAssetsScriptable? _chatAssets;
    ChatItemDynamicList? _emojiList;
    ChatItemDynamicList? _stickerList;
    ChatItemDynamicList? _shoutList;
    TabControllerBase? _tabController;
    RectLayout? _contentRT;
    SceneObject? _chatGO;
    GameContextTrigger? _gameContextTrigger;
    CrewChatManager? _crewChatManager;
    /// <summary>
    /// The running slide, or null once one has finished or been stopped by HideWindow.
    /// </summary>
    Routine? _slide;
    UIText? _notice;
    SceneObject? _noticeBox;
    /// <summary>
    /// Seconds left for the notice; zero or less means there is nothing to count down.
    /// </summary>
    float _noticeLeft;

    public CrewFeedDynamicList? MessageDynamicList { get; private set; }
    public InputField? InputField { get; private set; }
    public ComposedMessageUIController? Composer { get; private set; }
    public ExpendableChatMessageWindow? MessageArea { get; private set; }
    public ChatItemDynamicList? EmojiList => _emojiList;
    public ChatItemDynamicList? StickerList => _stickerList;
    public ChatItemDynamicList? ShoutList => _shoutList;
    public TabControllerBase? Tabs => _tabController;
    public RectLayout? Panel => _contentRT;

    /// <summary>Moves with the panel's slide (the chat toggle, a tab on the panel's edge).</summary>
    public RectLayout? Follower { get; set; }
    /// <summary>
    /// True from the start of the opening slide to the end of the closing one, because the object
    /// is switched on before the first and off after the second. It reads the object's own flag,
    /// not its parents'.
    /// </summary>
    public bool IsShown => _chatGO is { ActiveSelf: true };
    public bool IsSliding => _slide is { IsRunning: true };
    public string NoticeShown => _noticeBox is { ActiveSelf: true } && _notice != null ? _notice.Text : "";

    /// <summary>Builds the window's objects under <paramref name="parent"/> (a full-screen node of the chat's canvas).</summary>
    public static CrewChatWindowController Create(SceneObject parent, CrewChatAssetsScriptable assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        SceneObject chat = Fill(parent, "ChatWindow");
        CrewChatWindowController window = chat.AddComponent<CrewChatWindowController>();
        window._chatAssets = assets;
        window._chatGO = chat;
        window._gameContextTrigger = chat.AddComponent<GameContextTrigger>();
        window.Build(chat, assets);
        // Hidden from the start: the manager initialises it once the session's managers are there.
        chat.SetActive(false);
        return window;
    }

    /// <summary>
    /// Needs the tree that Create built. The manager is stored near the end, so until then the
    /// buttons' null checks make taps do nothing. The window ends hidden whatever state it was in.
    /// </summary>
    public void InitialiseCrewChatWindow(CrewChatManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        _tabController = FirstActiveTabController();
        _tabController?.Initialise();
        if (_chatAssets != null)
        {
            InitialiseEmojiItems(_chatAssets);
            InitialiseStickerItems(_chatAssets);
            InitialiseShoutItems(_chatAssets);
        }
        InitialiseDynamicFeed();
        _crewChatManager = manager;
        _chatGO?.SetActive(false);
    }

    /// <summary>
    /// Finds the tab controller among this object's children, or returns null when none is switched
    /// on.
    /// </summary>
    TabControllerBase? FirstActiveTabController()
    {
        var controllers = new List<TabControllerBase>();
        // Inactive objects are included because Create has already hidden the window, so nothing
        // under it is active in the hierarchy.
        Object.GetComponentsInChildren(controllers, includeInactive: true);
        foreach (TabControllerBase controller in controllers)
        {
            // With the window hidden the first test fails for everything under it; the
            // controller's own flag is what lets it be found.
            if (controller.Object.ActiveInHierarchy || controller.Object.ActiveSelf)
                return controller;
        }
        return null;
    }

    /// <summary>
    /// Makes one button for each index from 0 to EmojiCount - 1. The tag from EmojiText is passed
    /// twice, where a sticker passes its name and then the sticker itself.
    /// </summary>
    public void InitialiseEmojiItems(CrewChatAssetsScriptable assets)
    {
        var contents = new List<ChatButtonContents>(assets.EmojiCount);
        for (int i = 0; i < assets.EmojiCount; i++)
        {
            string tag = CrewChatAssetsScriptable.EmojiText(i);
            contents.Add(new ChatButtonContents(FeedMessageType.EmojiMessage, tag, tag));
        }
        InitialiseMessageItemList(contents, _emojiList);
    }

    /// <summary>
    /// The name and the sticker object are passed separately, unlike emoji and shouts, where one
    /// string fills both places.
    /// </summary>
    public void InitialiseStickerItems(CrewChatAssetsScriptable assets)
    {
        var contents = new List<ChatButtonContents>(assets.Stickers.Count);
        foreach (ChatSticker sticker in assets.Stickers)
            contents.Add(new ChatButtonContents(FeedMessageType.StickerMessage, sticker.Name, sticker));
        InitialiseMessageItemList(contents, _stickerList);
    }

    public void InitialiseShoutItems(CrewChatAssetsScriptable assets)
    {
        var contents = new List<ChatButtonContents>(assets.Shouts.Count);
        foreach (string shout in assets.Shouts)
            contents.Add(new ChatButtonContents(FeedMessageType.ShoutMessage, shout, shout));
        InitialiseMessageItemList(contents, _shoutList);
    }

    /// <summary>
    /// The shared last step for all three grids. Setup hands over the contents before Initialize
    /// and Refresh run, the same order the feed uses; a grid that was not built is skipped.
    /// </summary>
    public static void InitialiseMessageItemList(List<ChatButtonContents> contents, ChatItemDynamicList? list)
    {
        if (list == null)
            return;
        list.Setup(contents);
        list.Initialize();
        list.Refresh();
    }

    /// <summary>Rebuilds the feed list from the crew's feed; nothing outside a crew.</summary>
    public void InitialiseDynamicFeed()
    {
        // Leaving here keeps whatever rows the list already has; only a feed that exists but holds
        // no messages clears them. GuildContext is read without a null check, relying on
        // IsInActiveCrew having been true just before.
        if (MessageDynamicList == null || UserStateManager.Instance?.GuildClient is not { IsInActiveCrew: true } client
            || client.GuildContext!.CommittedModel.Feed is not { } feed)
            return;
        // Null and empty message lists take the same path, so old rows do not linger.
        if (feed.FeedMessages is not { Count: > 0 } messages)
        {
            MessageDynamicList.ClearMessages();
            return;
        }
        MessageDynamicList.Setup(messages);
        MessageDynamicList.Initialize();
        MessageDynamicList.Refresh();
        // The list decides whether to jump, so a refresh does not force the scroll position to the
        // bottom by itself.
        if (MessageDynamicList.ShouldJumpToBottom())
            MessageDynamicList.SetBottom();
    }

    public void RefreshMessageView() => InitialiseDynamicFeed();

    /// <summary>The back key's entry while the window is up: it closes the window before anything under it.</summary>
    public const string BackKeyId = "crew_chat";

    /// <summary>
    /// Shows the window and slides it in. The callback runs when the panel arrives, and is dropped
    /// if another slide or HideWindow stops this one first.
    /// </summary>
    public void OpenWindow(Action? onComplete)
    {
        // The feed is rebuilt before the window appears, and only when the manager has the InCrew
        // state.
        if (_crewChatManager != null && _crewChatManager.Has(CrewChatManager.ChatState.InCrew))
            InitialiseDynamicFeed();
        // Must come before Slide, which jumps straight to the end position when this component is
        // not active.
        _chatGO?.SetActive(true);
        // Skipped when the chat's entry is already on top, so opening twice in a row does not
        // register a second one.
        if (InputManager.Instance is { } input && input.TopEscapeActionId != BackKeyId)
            input.RegisterEscapeAction(new InputAction(BackKeyId, CloseFromBackKey));
        // The panel rests at x = 0 just past the right edge, so minus its width brings it fully
        // in: with a width of 560 it goes from 0 to -560.
        Slide(new Vector2(-Width(), 0f), () =>
        {
            onComplete?.Invoke();
            // The list lays its rows out in its next pass; the bottom is known once it has.
            MessageDynamicList?.UpdateImmediate();
            MessageDynamicList?.SetBottom();
            // Set only on arrival, so an opening that is interrupted never reports the chat as on
            // screen.
            _gameContextTrigger?.SetGameContext(GameContext.ChatOnScreen);
        });
    }

    // A window that goes with its scene leaves no entry behind for the next scene's back key.
    protected override void OnDisable() => InputManager.Instance?.UnregisterEscapeAction(BackKeyId);

    bool CloseFromBackKey()
    {
        // The manager's toggle is used only while it counts the chat as on screen. In any other
        // state, or before a manager is set, the window closes itself with no callback.
        if (_crewChatManager != null && _crewChatManager.Has(CrewChatManager.ChatState.ChatOnScreen))
            _crewChatManager.ToggleChatOnScreen();
        else
            CloseWindow(null);
        return true;
    }

    /// <summary>
    /// Slides the panel out, then hides the window. The object has to stay active until the slide
    /// ends, so it is switched off in the end callback rather than here.
    /// </summary>
    public void CloseWindow(Action? onComplete)
    {
        // Dropped at the start, so a back press during the slide no longer reaches this window.
        InputManager.Instance?.UnregisterEscapeAction(BackKeyId);
        Slide(Vector2.Zero, () =>
        {
            // Runs while the window object has not yet been switched off by this close.
            onComplete?.Invoke();
            _chatGO?.SetActive(false);
            _gameContextTrigger?.UnsetGameContext(GameContext.ChatOnScreen);
        });
    }

    /// <summary>
    /// Hides the window at once, with no slide and no callback for the caller.
    /// </summary>
    public void HideWindow()
    {
        InputManager.Instance?.UnregisterEscapeAction(BackKeyId);
        // Stopped before the panel is placed, so that a running slide cannot move it again or run
        // its completion afterwards.
        StopRoutine(_slide);
        _slide = null;
        // Puts the panel, and the follower with it, back at the closed position, so the next
        // opening starts from the edge.
        if (_contentRT != null)
            Place(_contentRT, Vector2.Zero);
        _gameContextTrigger?.UnsetGameContext(GameContext.ChatOnScreen);
        _chatGO?.SetActive(false);
    }

    /// <summary>Shows a short notice over the window for two seconds.</summary>
    public void ShowNotice(string key)
    {
        if (_notice == null)
            return;
        _notice.Text = Text(key);
        _noticeBox?.SetActive(true);
        // A second call replaces the text and starts the time again: shown at 0 s and again at 1.5
        // s, the notice goes at 3.5 s.
        _noticeLeft = 2f;
    }

    /// <summary>
    /// Counts the notice down in unscaled time, so a paused game does not hold it on screen.
    /// </summary>
    protected override void Update()
    {
        if (_noticeLeft <= 0f)
            return;
        _noticeLeft -= Clock.UnscaledDeltaTime;
        // Reached once per notice. With 0.01 s left and a 0.016 s frame the value becomes -0.006,
        // the box is hidden, and later frames leave at the first check.
        if (_noticeLeft <= 0f)
            _noticeBox?.SetActive(false);
    }

    /// <summary>
    /// Uses the laid-out width when there is one. Before layout, when that is still 0, it falls
    /// back to the size the panel was given, and to PanelWidth when there is no panel.
    /// </summary>
    float Width() => _contentRT == null ? PanelWidth : _contentRT.Rect.Width > 0f ? _contentRT.Rect.Width : _contentRT.SizeDelta.X;

    // One slide at a time: a new one stops the one still running, whose completion then never runs.
    void Place(RectLayout panel, Vector2 position)
    {
        // The follower takes only the x and keeps its own y: with the panel at (-280, 0), a
        // follower at y = 90 goes to (-280, 90).
        panel.AnchoredPosition = position;
        if (Follower != null)
            Follower.AnchoredPosition = Follower.AnchoredPosition with { X = position.X };
    }

    /// <summary>
    /// Moves the panel to a position and then calls onEnd. Without a panel, or while inactive,
    /// onEnd runs before this method returns; otherwise it runs when the tween completes, so
    /// callers must cope with both.
    /// </summary>
    void Slide(Vector2 to, Action onEnd)
    {
        if (_contentRT == null)
        {
            onEnd();
            return;
        }
        // A closed window (the chat switched off in the settings) has nothing to slide: it ends in place.
        if (!IsActiveAndEnabled)
        {
            Place(_contentRT, to);
            onEnd();
            return;
        }
        // The new slide starts from wherever the old one left the panel. Closing halfway through
        // an opening runs from about -280 back to 0 without a jump, though it still takes the full
        // duration.
        StopRoutine(_slide);
        RectLayout panel = _contentRT;
        _slide = Tween.Vector(this, panel.AnchoredPosition, to, _slideDuration, p => Place(panel, p), _slideEasing, realTime: true, onComplete: () =>
        {
            // Cleared before onEnd, so IsSliding is already false inside the callback, and a new
            // slide started there keeps its handle instead of having it wiped.
            _slide = null;
            onEnd();
        });
    }

    // Building ------------------------------------------------------------------------------------

    void Build(SceneObject chat, CrewChatAssetsScriptable assets)
    {
        // Taps beside the panel close the window. A plain shade tinted black, so that the world behind it stands
        // still while the chat is open: drawn once and then copied back each frame.
        SceneObject backdrop = Fill(chat, "Backdrop");
        Image(backdrop, null, Color.Black.WithAlpha(0.35f), raycast: true).HoldsWhatIsBelow = true;
        // The manager field is read at tap time, not now, which is why the window can be built
        // before it has a manager. The other buttons that call the manager work the same way.
        ClickButton(backdrop, () => _crewChatManager?.ToggleChatOnScreen());

        // Anchored to the parent's right edge with the pivot on the panel's own left edge, so
        // position zero is fully off screen. OpenWindow, CloseWindow and HideWindow depend on
        // this.
        SceneObject panel = Node(chat, "Panel", new Vector2(1f, 0.5f), new Vector2(PanelWidth, PanelHeight), Vector2.Zero, new Vector2(0f, 0.5f));
        _contentRT = panel.GetComponent<RectLayout>();
        Image(panel, Sprite.Rectangle(1f, 1f, Color.Parse("#16224A"), 0f) with { GradientEnd = Color.Parse("#0B1330"), OutlineWidth = 3f, Outline = Color.Parse("#4FC3F7") }, Color.White, raycast: true);

        // The find-crew cover is added after the feed, message area and input row it has to cover,
        // and the notice after the cover; keep that order when adding parts.
        BuildHeader(panel);
        MessageDynamicList = CrewFeedDynamicList.Create(panel, "Feed", new Vector2(540f, 366f), new Vector2(0f, 100f), assets);
        MessageDynamicList.emptyListIndicator = Label(MessageDynamicList.Object, "Empty", Text("no_messages"), 24f, Color.Parse("#90A4AE"), new Vector2(500f, 40f))
            .Object.GetComponent<RectLayout>();
        BuildMessageArea(panel, assets);
        BuildInputRow(panel);
        BuildFindCrew(panel);

        _noticeBox = Node(panel, "Notice", new Vector2(0.5f, 0.5f), new Vector2(380f, 52f), new Vector2(0f, 200f));
        Image(_noticeBox, Panel(Gold, 20f, Ink, 2f), Color.White);
        _notice = Label(_noticeBox, "Text", "", 24f, Ink, new Vector2(360f, 48f));
        _noticeBox.SetActive(false);
    }

    /// <summary>
    /// Builds the 72-high bar at the top and gives its info controller the labels, which start
    /// empty. BuildFindCrew subtracts the same 72, so the two must change together.
    /// </summary>
    void BuildHeader(SceneObject panel)
    {
        SceneObject header = Node(panel, "Header", new Vector2(0.5f, 1f), new Vector2(PanelWidth, 72f), Vector2.Zero, new Vector2(0.5f, 1f));
        Image(header, Sprite.Rectangle(1f, 1f, Color.Parse("#243B7A"), 0f), Color.White);
        SceneObject info = Fill(header, "CrewInfo");
        CrewChatGeneralInfoUIController controller = info.AddComponent<CrewChatGeneralInfoUIController>();
        controller._crewInfoParent = info;
        controller._crewNameLabel = Label(info, "CrewName", "", 28f, Gold, new Vector2(330f, 48f), new Vector2(-80f, 0f));
        SceneObject online = Node(info, "Online", new Vector2(0.5f, 0.5f), new Vector2(110f, 40f), new Vector2(150f, 0f));
        Image(Node(online, "Dot", new Vector2(0f, 0.5f), new Vector2(16f, 16f), new Vector2(12f, 0f)), Sprite.Circle(8f, Color.Parse("#66BB6A")), Color.White);
        controller._memberLabel = Label(online, "Count", "", 24f, Color.White, new Vector2(80f, 40f), new Vector2(15f, 0f));
        TextButton(header, "Close", "close", new Vector2(1f, 0.5f), new Vector2(60f, 48f), new Vector2(-40f, 0f),
            Color.Parse("#EF9A9A"), Color.Parse("#C62828"), Color.White, () => _crewChatManager?.ToggleChatOnScreen(), 20f);
    }

    /// <summary>
    /// Builds the tabs with their grids, the expand button and the composer. The area first fills
    /// the whole panel and is brought down to its smallest size by the last call.
    /// </summary>
    void BuildMessageArea(SceneObject panel, CrewChatAssetsScriptable assets)
    {
        SceneObject area = Fill(panel, "MessageArea");
        Image(area, Sprite.Rectangle(1f, 1f, Color.Parse("#1D2D5C"), 0f) with { OutlineWidth = 2f, Outline = Color.Parse("#3D5A99") }, Color.White, raycast: true);
        ExpendableChatMessageWindow expandable = area.AddComponent<ExpendableChatMessageWindow>();
        expandable._bottomPadding = 0.1f;
        MessageArea = expandable;

        // The item grids sit low in the area, the composer at its top (shown only when expanded).
        SceneObject tabs = Node(area, "Tabs", new Vector2(0.5f, 0f), new Vector2(PanelWidth, 210f), Vector2.Zero, new Vector2(0.5f, 0f));
        TabControllerBase controller = tabs.AddComponent<TabControllerBase>();
        // Each key is both the object's name and the key of its label text. The position in this
        // array decides which grid a tab gets below.
        string[] keys = ["chat_tab_emoji", "chat_tab_stickers", "chat_tab_shouts"];
        var entries = new List<TabControllerBase.TabEntry>();
        for (int i = 0; i < keys.Length; i++)
        {
            // The centres fall at 70, 198 and 326; with buttons 120 wide that leaves gaps of 8.
            SceneObject button = Node(tabs, keys[i], new Vector2(0f, 1f), new Vector2(120f, 40f), new Vector2(70f + i * 128f, -22f), new Vector2(0.5f, 0.5f));
            UIImage background = Image(button, Panel(Color.White, 14f, Ink, 2f), Color.Parse("#3A4F80"), raycast: true);
            ClickButton(button, () => { });
            UIText label = Label(button, "Label", Text(keys[i]), 22f, Color.White, new Vector2(120f, 40f));
            ColoredTabButton tab = button.AddComponent<ColoredTabButton>();
            tab._activeColor = Color.Parse("#FFB300");
            tab._inActiveColor = Color.Parse("#3A4F80");
            tab._buttonBGImage = background;
            tab._buttonElements.Add(label);
            SceneObject view = Node(tabs, keys[i] + "View", new Vector2(0.5f, 0f), new Vector2(540f, 160f), new Vector2(0f, 4f), new Vector2(0.5f, 0f));
            TabViewBase tabView = view.AddComponent<TabViewBase>();
            entries.Add(new TabControllerBase.TabEntry(tab, tabView, i == 0));
            // The index picks the grid here and the field it is stored in below, so both must
            // follow the order of keys. A fourth key would fall into the last arm and replace the
            // shout list.
            ChatItemDynamicList grid = i switch
            {
                0 => ChatItemDynamicList.Create(view, "EmojiGrid", new Vector2(540f, 160f), Vector2.Zero, new Vector2(64f, 64f), 7, assets.EmojiAtlas, 40f),
                1 => ChatItemDynamicList.Create(view, "StickerGrid", new Vector2(540f, 160f), Vector2.Zero, new Vector2(90f, 72f), 5, assets.EmojiAtlas, 26f),
                _ => ChatItemDynamicList.Create(view, "ShoutGrid", new Vector2(540f, 160f), Vector2.Zero, new Vector2(255f, 46f), 2, assets.EmojiAtlas, 22f),
            };
            if (i == 0) _emojiList = grid; else if (i == 1) _stickerList = grid; else _shoutList = grid;
        }
        // Only handed over here; the controller is initialised later, in InitialiseCrewChatWindow,
        // once the entries are complete.
        controller._tabEntries = entries;

        SceneObject expand = Node(area, "Expand", new Vector2(1f, 0f), new Vector2(96f, 40f), new Vector2(-56f, 188f), new Vector2(0.5f, 0.5f));
        Image(expand, Pill(Color.Parse("#A5D6A7"), Color.Parse("#2E7D32"), Ink, 14f), Color.White, raycast: true);
        ClickButton(expand, expandable.OnExpandButtonOnClick);
        Label(expand, "Label", Text("chat_compose"), 20f, Color.White, new Vector2(96f, 40f));
        expandable._expandIconImage = null;

        SceneObject composer = Node(area, "Composer", new Vector2(0.5f, 1f), new Vector2(540f, 96f), new Vector2(0f, -8f), new Vector2(0.5f, 1f));
        Image(composer, Panel(Color.Parse("#101A3A"), 16f, Gold.WithAlpha(0.8f), 2f), Color.White);
        Label(composer, "Hint", Text("chat_compose_hint"), 18f, Color.Parse("#B3E5FC"), new Vector2(520f, 24f), new Vector2(0f, 32f));
        SceneObject slots = Node(composer, "Slots", new Vector2(0.5f, 0.5f), new Vector2(420f, 56f), new Vector2(-50f, -12f));
        for (int i = 0; i < 4; i++)
        {
            // The centres fall at 50, 154, 258 and 362. With slots 96 wide they span 2 to 410 of
            // the 420 available, so a fifth would not fit.
            SceneObject slotObject = Node(slots, "Slot" + i, new Vector2(0f, 0.5f), new Vector2(96f, 52f), new Vector2(50f + i * 104f, 0f), new Vector2(0.5f, 0.5f));
            Image(slotObject, Panel(Color.White, 12f, Ink, 2f), Color.White, raycast: true);
            ClickButton(slotObject, () => { });
            UIRichText slotLabel = RichLabel(slotObject, "Label", "", 20f, Ink, new Vector2(92f, 48f));
            slotLabel.SpriteAtlas = assets.EmojiAtlas;
            ComposedMessageSlot slot = slotObject.AddComponent<ComposedMessageSlot>();
            slot._activeSlotColor = Color.Parse("#FFE082");
            slot._inactiveSlotColor = Color.Parse("#CFD8DC");
        }
        Composer = slots.AddComponent<ComposedMessageUIController>();
        TextButton(composer, "Send", "send", new Vector2(1f, 0.5f), new Vector2(90f, 52f), new Vector2(-54f, -12f),
            Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Color.Parse("#3E2000"), () => Composer.OnSendButtonOnClick(), 22f);
        // The area gets the composer as its controls, and the composer starts hidden to match the
        // collapsed size set next.
        expandable._composedMSGControls = composer;
        composer.SetActive(false);
        expandable.ResizeMessageWindow(expandable._minAnchor);
    }

    void BuildInputRow(SceneObject panel)
    {
        SceneObject row = Node(panel, "Input", new Vector2(0.5f, 0f), new Vector2(PanelWidth, 72f), Vector2.Zero, new Vector2(0.5f, 0f));
        // The field spans -264 to 136 from the row's centre and the send button 155 to 265, inside
        // the row's half width of 280. Widening either one uses up the gap of 19.
        SceneObject box = Node(row, "Field", new Vector2(0.5f, 0.5f), new Vector2(400f, 52f), new Vector2(-64f, 0f));
        Image(box, Panel(Color.Parse("#F5F7FB"), 14f, Ink, 2f), Color.White, raycast: true);
        InputField field = box.AddComponent<InputField>();
        field.TextComponent = Label(box, "Text", "", 22f, Ink, new Vector2(380f, 48f));
        field.Placeholder = Label(box, "Placeholder", Text("chat_input_hint"), 20f, Color.Parse("#90A4AE"), new Vector2(380f, 48f));
        // Submitting the field and pressing the send button make the same call. The event's
        // argument is dropped, so the manager is not handed the text on either route.
        field.Submitted += _ => _crewChatManager?.OnSendChatMessageButtonClicked();
        InputField = field;
        TextButton(row, "Send", "send", new Vector2(0.5f, 0.5f), new Vector2(110f, 52f), new Vector2(210f, 0f),
            Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Color.Parse("#3E2000"), () => _crewChatManager?.OnSendChatMessageButtonClicked(), 22f);
    }

    // A player without a crew sees the way to find one in place of the feed and the items.
    void BuildFindCrew(SceneObject panel)
    {
        // Covers everything below the header, 720 - 72 = 648 high, so the close button stays in
        // reach without a crew.
        SceneObject cover = Node(panel, "FindCrew", new Vector2(0.5f, 0f), new Vector2(PanelWidth, PanelHeight - 72f), Vector2.Zero, new Vector2(0.5f, 0f));
        Image(cover, Sprite.Rectangle(1f, 1f, Color.Parse("#16224A"), 0f), Color.White, raycast: true);
        Label(cover, "Text", Text("chat_no_crew"), 28f, Color.White, new Vector2(500f, 100f), new Vector2(0f, 80f));
        TextButton(cover, "FindCrew", "find_crew_label", new Vector2(0.5f, 0.5f), new Vector2(280f, 66f), new Vector2(0f, -40f),
            Color.Parse("#A5D6A7"), Color.Parse("#2E7D32"), Color.White, () => _crewChatManager?.OnFindCrewButtonOnClick(), 28f);
        CrewChatStateDependedElement element = cover.AddComponent<CrewChatStateDependedElement>();
        element._dependedStates = CrewChatManager.ChatState.InCrew;
        // False turns the condition round: the cover belongs to the time when InCrew is not set.
        element.enableForStates = false;
    }
}
