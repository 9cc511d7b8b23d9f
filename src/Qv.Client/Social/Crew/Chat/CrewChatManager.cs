/*
 * Runs the crew chat from start to send. Start builds the window and toggle, then the StartUp
 * routine waits for the user and online managers, hooks up the events and announces the first
 * states. From then on the event handlers, the buttons and a timed pass in Update change the flags
 * through CurrentChatState, whose setter tells every CrewChatBehaviour. Outgoing messages pass
 * through Enqueue as crew actions, and arriving ones only mark the feed as stale until Update
 * reloads it.
 */
using System.Collections;
using System.Numerics;
using Qv.Backend.Crew;
using Qv.Client.App;
using Qv.Client.Screens.Settings;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Crew.Chat;

/// <summary>
/// The crew chat over every menu: a toggle on the screen's right edge with a red dot for news, and
/// the window it slides in. The chat state is a set of flags derived from the connection, the
/// membership, the screen's context, the device's "ChatDisabled" switch and the feed settings; every
/// change is announced to the chat's elements. Messages go to the crew as crew actions and show once
/// the server's update brings them back.
/// </summary>
public sealed class CrewChatManager : SingletonBase<CrewChatManager>
{
    [Flags]
    public enum ChatState
    {
        /// <summary>
        /// Zero has no bit of its own, so Has(Disabled) is true for any state; test for it with ==
        /// as Update does.
        /// </summary>
        Disabled = 0,
        Online = 1,
        InCrew = 2,
        SendingMessage = 4,
        Animating = 8,
        ChatOnScreen = 16,
        ChatExpanded = 32,
        AllowComposedMSG = 64,
    }

    public const string ChatDisabledKey = "ChatDisabled";
    public const int CanvasSortOrder = 450;

    /// <summary>
    /// Least time between two messages sent by CreateChatMessage, measured on Clock.Time.
    /// </summary>
    public float _messageCooldown = 1f;
    /// <summary>
    /// The time between two refresh passes, not a frequency: a larger value refreshes less often.
    /// </summary>
    public float _chatRefreshRate = 1f;

    /// <summary>The chat hides in every context that holds all the bits of one of these.</summary>
    public List<GameContext> _disableConditions =
    [
        GameContext.Splash, GameContext.MatchRunning, GameContext.GachaOpening, GameContext.TutorialOnScreen,
        GameContext.FullScreenContent, GameContext.Transition, GameContext.FindingMatch,
    ];

    CrewChatWindowController? _crewChatWindow;
    SceneObject? _notificationSymbol;
    SceneObject? _chatToggleGO;
    InputField? _chatInputField;
    ComposedMessageUIController? _composeMSGController;
    /// <summary>
    /// Clock.Time of the last message let through by the cooldown.
    /// </summary>
    float _lastMessageTime;
    float _refreshTime;
    /// <summary>
    /// Set by each new message the feed settings know and cleared once Update has reloaded the
    /// feed. It starts true so that the first opening loads the feed.
    /// </summary>
    bool _feedRequiresUpdate = true;
    ChatState _chatState = ChatState.Disabled;
    /// <summary>
    /// The last context reported, kept because a new session or a changed setting must judge the
    /// toggle again without a context event.
    /// </summary>
    GameContext _currentGameContext;
    /// <summary>
    /// Holds Update back until StartUp has reached its end.
    /// </summary>
    bool _started;

    /// <summary>
    /// The objects whose events are hooked at present. They are remembered because the Instance
    /// properties may point to new objects by the time the handlers must be taken off the old ones.
    /// </summary>
    OnlineManager? _online;
    UserStateManager? _users;
    GuildFeedModel? _feed;
    readonly Action<BaseFeedMessage> _onNewMessage;
    readonly Action<CrewClientPhase> _onPhaseChanged;

    public CrewChatManager()
    {
        _onNewMessage = OnNewFeedMessage;
        _onPhaseChanged = OnCrewPhaseChanged;
    }

    public event Action<ChatState>? OnChatStateUpdated;

    /// <summary>The chat's items; set before the manager starts (a test's own), else read from the shipped data.</summary>
    public CrewChatAssetsScriptable? Assets { get; set; }

    public CrewChatWindowController? Window => _crewChatWindow;
    public SceneObject? Toggle => _chatToggleGO;
    public bool IsToggleShown => _chatToggleGO is { ActiveSelf: true };
    public bool IsRedDotShown => _notificationSymbol is { ActiveSelf: true };
    public bool IsStarted => _started;
    public InputField? InputField => _chatInputField;
    public ComposedMessageUIController? Composer => _composeMSGController;

    /// <summary>Writing stores the state and announces it, also when it did not change.</summary>
    public ChatState CurrentChatState
    {
        get => _chatState;
        set
        {
            // Stored before the event is raised, so a handler that asks Has sees the new state.
            // Writing the field directly skips the announcement.
            _chatState = value;
            OnChatStateUpdated?.Invoke(value);
        }
    }

    /// <summary>
    /// True only when all the given flags are set: state 33 (Online and ChatExpanded) has Online,
    /// but not Online together with InCrew.
    /// </summary>
    public bool Has(ChatState flags) => (_chatState & flags) == flags;

    /// <summary>
    /// Adds flags and keeps the others: state 1 with InCrew becomes 3. The setter announces it even
    /// if the flag was already there.
    /// </summary>
    public void SetChatState(ChatState flags) => CurrentChatState = _chatState | flags;

    /// <summary>
    /// Clears only the given flags: state 19 without ChatOnScreen becomes 3.
    /// </summary>
    public void UnsetChatState(ChatState flags) => CurrentChatState = _chatState & ~flags;

    public void ExpandChat(bool expand)
    {
        if (expand)
            SetChatState(ChatState.ChatExpanded);
        else
            UnsetChatState(ChatState.ChatExpanded);
    }

    public void EnableComposedMessage() => SetChatState(ChatState.AllowComposedMSG);

    public void DisableComposedMEssage() => UnsetChatState(ChatState.AllowComposedMSG);

    protected override void OnAwake()
    {
        Canvas canvas = Object.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;
        Object.AddComponent<CanvasRaycaster>();
        // The context manager follows the screens' context bits for every scene while the chat lives.
        if (World.FindComponent<GameContextManager>() == null)
            Object.AddComponent<GameContextManager>();
    }

    protected override void Start()
    {
        // Items assigned beforehand win and no store is needed then; otherwise a missing store
        // stops the start with an exception.
        Assets ??= World.GetSystem<AssetStore>() is { } store ? CrewChatAssetsScriptable.Load(store)
            : throw new InvalidOperationException("#CrewChatManager - No asset store for the chat's items");
        // Must come before the next two lines, which use the toggle and the red dot it creates.
        Build(Assets);
        // The state is still Disabled here, so this merely hides the toggle and closes no window.
        HideChatToggle();
        _notificationSymbol!.SetActive(false);
        StartRoutine(StartUp());
    }

    IEnumerator StartUp()
    {
        // Checks once a frame until each manager exists, so the steps below can count on both.
        while (UserStateManager.Instance == null)
            yield return null;
        while (OnlineManager.Instance == null)
            yield return null;
        SubscribeToEvents(true);
        // Removing before adding keeps a single registration. The event is static and would hold
        // on to this manager, so OnDestroy has to remove it again.
        GameContextManager.OnCurrentGameContextUpdated -= OnGameContextUpdated;
        GameContextManager.OnCurrentGameContextUpdated += OnGameContextUpdated;
        _currentGameContext = World.FindComponent<GameContextManager>()?.CurrentGameContext ?? GameContext.None;

        // The window gets its manager before any element is connected and any state is announced.
        _crewChatWindow!.InitialiseCrewChatWindow(this);
        var behaviours = new List<CrewChatBehaviour>();
        // Hidden elements are included because many of them wait for a state that switches them
        // on.
        Object.GetComponentsInChildren(behaviours, includeInactive: true);
        foreach (CrewChatBehaviour behaviour in behaviours)
            behaviour.InitialiseCrewChatBehaviour(this);

        // The flags are announced one after another: a player online and in a crew gives states 1,
        // 3 and then 67. The header shows itself only on exactly Online, so joining these writes
        // into one would leave it as it was.
        if (PlayerIsOnline())
        {
            SetChatState(ChatState.Online);
            if (IsPlayerInCrew())
                SetChatState(ChatState.InCrew);
        }
        else
        {
            // Written straight to the field because the next line announces the state anyway.
            _chatState = ChatState.Disabled;
        }
        SetChatState(ChatState.AllowComposedMSG);
        bool switchedOff = ReadChatDisabled() == 1;
        // The toggle appears only if the device switch, the feed settings and the present context
        // all allow it.
        _chatToggleGO!.SetActive(!switchedOff && !IsChatDisabled(_currentGameContext));
        if (switchedOff)
            CurrentChatState = _chatState;
        // Uses the same setting that OnSendChatMessageButtonClicked cuts by, and 0 when no feed
        // settings are at hand.
        if (_chatInputField != null)
            _chatInputField.CharacterLimit = FeedSettings()?.MaxMessageCharacters ?? 0;
        SettingsMenu.OnSettingsButtonToggled -= OnSettingsToggled;
        SettingsMenu.OnSettingsButtonToggled += OnSettingsToggled;
        // Set last, so that Update does not touch the state or the feed before all of the above is
        // in place.
        _started = true;
    }

    protected override void OnDestroy()
    {
        // Inactive elements were connected too and must be released with the rest. One that was
        // never initialised only logs a warning.
        var behaviours = new List<CrewChatBehaviour>();
        Object.GetComponentsInChildren(behaviours, includeInactive: true);
        foreach (CrewChatBehaviour behaviour in behaviours)
            behaviour.SubscribeToCrewChatEvents(false);
        SubscribeToEvents(false);
        GameContextManager.OnCurrentGameContextUpdated -= OnGameContextUpdated;
        SettingsMenu.OnSettingsButtonToggled -= OnSettingsToggled;
        Unregister();
    }

    // Queries ---------------------------------------------------------------------------------

    /// <summary>A server session has delivered the player's state.</summary>
    public static bool PlayerIsOnline() =>
        UserStateManager.Instance is { PlayerContext: not null, PlayerModel: not null } && OnlineManager.Instance is { InOfflineMode: false };

    /// <summary>
    /// The online check comes first and proves that Instance is set, which the ! after it relies
    /// on.
    /// </summary>
    public static bool IsPlayerInCrew() => PlayerIsOnline() && UserStateManager.Instance!.GuildClient is { IsInActiveCrew: true };

    /// <summary>The player switched the chat off, or the feed settings have it off.</summary>
    public bool ChatDisabledFromSettingsOrBackend()
    {
        // Only the value 1 means switched off; a missing key or a missing store reads as 0.
        // Missing feed settings do not disable the chat either.
        if (ReadChatDisabled() == 1)
            return true;
        return FeedSettings() is { Enabled: false };
    }

    public bool IsChatDisabled(GameContext context)
    {
        foreach (GameContext condition in _disableConditions)
        {
            // All bits of a condition must be present, so an entry joining two contexts hides the
            // chat only when both hold. An entry of zero would match every context.
            if ((context & condition) == condition)
                return true;
        }
        return ChatDisabledFromSettingsOrBackend();
    }

    int ReadChatDisabled() => World.GetSystem<SettingsStore>()?.GetInt(ChatDisabledKey) ?? 0;

    /// <summary>
    /// The player's own config goes first; the shared one serves until a player model is there.
    /// </summary>
    static SharedGameConfig? Config() => UserStateManager.Instance?.PlayerModel?.GameConfig ?? SharedGameConfig.Current;

    static LogicGuildFeedSettings? FeedSettings() => Config()?.GuildFeedSettings;

    // The refresh -------------------------------------------------------------------------------

    protected override void Update()
    {
        if (!_started || _chatState == ChatState.Disabled)
            return;
        // At the default of 1, a pass runs on the first frame where the sum goes over 1. The sum
        // then restarts from 0, so the excess is not carried over.
        _refreshTime += Clock.DeltaTime;
        if (_refreshTime <= _chatRefreshRate)
            return;
        // Outside a crew every pass writes the state, so the elements hear it again each time.
        // Inside a crew it is written only when the flag is missing, which also brings InCrew back
        // after a new session.
        if (!IsPlayerInCrew())
            CurrentChatState = _chatState & ~ChatState.InCrew;
        else if (!Has(ChatState.InCrew))
            SetChatState(ChatState.InCrew);
        // The feed is reloaded only while the window is on screen. News that arrives earlier
        // leaves the flag set, so it is loaded by the first pass after opening.
        if (Has(ChatState.InCrew) && _feedRequiresUpdate && Has(ChatState.ChatOnScreen))
        {
            _crewChatWindow?.InitialiseDynamicFeed();
            _feedRequiresUpdate = false;
        }
        _refreshTime = 0f;
    }

    // Events ----------------------------------------------------------------------------------

    void SubscribeToEvents(bool subscribe)
    {
        // The old handlers come off the remembered objects first, whether or not new ones follow.
        // Repeated calls therefore do not stack handlers, and a call with false only disconnects.
        if (_online != null)
        {
            _online.OnlineStatusChanged -= OnConnectionStatusChanged;
            _online.OnUserStateManagerReady -= OnSessionReady;
        }
        _online = null;
        if (_users != null)
            _users.CrewPhaseChanged -= _onPhaseChanged;
        _users = null;
        if (_feed != null)
            _feed.OnNewMessageReceived -= _onNewMessage;
        _feed = null;
        if (!subscribe)
            return;
        _online = OnlineManager.Instance;
        if (_online != null)
        {
            _online.OnlineStatusChanged += OnConnectionStatusChanged;
            _online.OnUserStateManagerReady += OnSessionReady;
        }
        _users = UserStateManager.Instance;
        // The crew phase is followed only if there is a crew client. One that comes with a later
        // session is picked up through OnSessionReady.
        if (_users?.GuildClient != null)
            _users.CrewPhaseChanged += _onPhaseChanged;
        // The feed belongs to the current crew's model, so this has to run again whenever the crew
        // changes; OnCrewPhaseChanged sees to that.
        if (IsPlayerInCrew() && _users!.GuildClient!.GuildContext!.CommittedModel.Feed is { } feed)
        {
            _feed = feed;
            feed.OnNewMessageReceived += _onNewMessage;
        }
    }

    void OnConnectionStatusChanged(OnlineStatus status)
    {
        // Every status other than Online counts as a lost connection.
        if (status == OnlineStatus.Online)
            return;
        Log.Warning("stable connection to server lost, disabling chat");
        // Drops all flags at once, ChatOnScreen included, so no close callback is needed to clear
        // it.
        CurrentChatState = ChatState.Disabled;
        _crewChatWindow?.HideWindow();
        _chatToggleGO?.SetActive(false);
    }

    // A new session may come with a new facade and crew client: the handlers follow them. Composing
    // was switched off with the rest of the state when the connection was lost, so it comes back here.
    internal void OnSessionReady()
    {
        Log.Info("stable connection to server established, chat is available");
        SubscribeToEvents(true);
        // InCrew is left out here; the next pass in Update adds it if the player is in a crew.
        SetChatState(ChatState.Online | ChatState.AllowComposedMSG);
        _chatToggleGO?.SetActive(!IsChatDisabled(_currentGameContext));
    }

    void OnGameContextUpdated(GameContext context)
    {
        // Kept even while offline, so that OnSessionReady can judge the toggle by the newest
        // context.
        _currentGameContext = context;
        if (!Has(ChatState.Online))
            return;
        if (IsChatDisabled(context))
            HideChatToggle();
        else if (_chatToggleGO is { ActiveInHierarchy: false })
            _chatToggleGO.SetActive(true);
    }

    void OnNewFeedMessage(BaseFeedMessage message)
    {
        SharedGameConfig? config = Config();
        // The message type's name is the key of its row in the feed settings. Without a row the
        // message neither lights the dot nor asks for a reload.
        LogicGuildFeedInfoId? id = LogicGuildFeedInfoId.FromString(message.MessageType.ToString());
        if (config == null || id == null || !config.GuildFeedInfos.TryGetValue(id, out LogicGuildFeedInfo? row))
            return;
        // The dot needs all three: someone else's message, a row that asks for the dot, and a
        // window that is not on screen.
        if (message.PlayerWhoTriggeredMessage != UserStateManager.Instance?.GuildClient?.PlayerId && row.TriggersRedDotNotification && !Has(ChatState.ChatOnScreen))
            _notificationSymbol?.SetActive(true);
        // Set for the player's own messages too, since they show only after coming back through
        // the feed.
        _feedRequiresUpdate = true;
    }

    void OnCrewPhaseChanged(CrewClientPhase phase)
    {
        _crewChatWindow?.InitialiseDynamicFeed();
        _crewChatWindow?.MessageDynamicList?.ClearMessages();
        _notificationSymbol?.SetActive(false);
        // Moves the message handler from the old crew's feed to the new one's, if there is one.
        SubscribeToEvents(true);
    }

    void OnSettingsToggled(TogglableSetting setting)
    {
        if (setting != TogglableSetting.ChatDisabled)
            return;
        bool switchedOff = ReadChatDisabled() == 1;
        // While Online is set the context and the feed settings count as well; without it the
        // device switch alone decides.
        _chatToggleGO?.SetActive(!switchedOff && (!Has(ChatState.Online) || !IsChatDisabled(_currentGameContext)));
        if (!switchedOff)
            return;
        // ChatOnScreen is cleared by the callback when the window reports it is closed.
        _crewChatWindow?.CloseWindow(() => UnsetChatState(ChatState.ChatOnScreen));
        // Announces the unchanged state so that the elements can react to the switch at once.
        CurrentChatState = _chatState;
    }

    // Buttons ---------------------------------------------------------------------------------

    public void ShowChatToggle()
    {
        if (IsChatDisabled(_currentGameContext))
            return;
        // With the window on screen the toggle is left alone.
        if (!Has(ChatState.ChatOnScreen))
            _chatToggleGO?.SetActive(true);
    }

    public void HideChatToggle()
    {
        // The toggle rides on the window and is its handle, so an open window is closed first and
        // the toggle hidden in the callback.
        if (Has(ChatState.ChatOnScreen) && _crewChatWindow != null)
        {
            _crewChatWindow.CloseWindow(() =>
            {
                UnsetChatState(ChatState.ChatOnScreen);
                _chatToggleGO?.SetActive(false);
            });
            return;
        }
        _chatToggleGO?.SetActive(false);
    }

    public void ToggleChatToggleVisibility()
    {
        if (_chatToggleGO is { ActiveInHierarchy: true })
            HideChatToggle();
        else
            ShowChatToggle();
    }

    public void ToggleChatOnScreen()
    {
        // The flag changes in the window's callbacks, not at the tap, so it describes the last
        // completed opening or closing.
        if (Has(ChatState.ChatOnScreen))
        {
            _crewChatWindow?.CloseWindow(() => UnsetChatState(ChatState.ChatOnScreen));
            return;
        }
        // Opening needs a session once there is a user state manager. With none at all the check
        // is passed over.
        if (UserStateManager.Instance != null && !PlayerIsOnline())
            return;
        _crewChatWindow?.OpenWindow(() =>
        {
            SetChatState(ChatState.ChatOnScreen);
            AnalyticsController.SendUIFlowEvent("chat");
            // Opening the window counts as having seen the news.
            _notificationSymbol?.SetActive(false);
        });
    }

    /// <summary>Opens the window unless it is open (the crew chat link's in-game stand-in).</summary>
    public void OpenChatWindow()
    {
        // The pattern turns down a missing window and one that is both shown and sliding, so a
        // call made while it is still sliding in does not toggle it again.
        if (!Has(ChatState.ChatOnScreen) && _crewChatWindow is { IsSliding: false } or { IsShown: false })
            ToggleChatOnScreen();
    }

    public void ShowNotice(string key) => _crewChatWindow?.ShowNotice(key);

    public void OnSendChatMessageButtonClicked()
    {
        string text = _chatInputField?.Text ?? "";
        // Without feed settings the limit is the text's own length and nothing is cut. With a
        // limit of 100, a text of 120 UTF-16 units loses its last 20.
        int max = FeedSettings()?.MaxMessageCharacters ?? text.Length;
        if (text.Length > max)
            text = text[..max];
        if (_chatInputField != null)
            _chatInputField.Text = "";
        // Typed text travels as a shout, the same type the ready-made shouts use.
        CreateChatMessage(text, FeedMessageType.ShoutMessage);
    }

    public void OnFindCrewButtonOnClick()
    {
        if (_crewChatWindow == null)
        {
            World.LoadScene(CrewLobbyScene.Name);
            return;
        }
        // The scene changes only in the callback, after the window has closed and ChatOnScreen is
        // cleared.
        _crewChatWindow.CloseWindow(() =>
        {
            UnsetChatState(ChatState.ChatOnScreen);
            World.LoadScene(CrewLobbyScene.Name);
        });
    }

    public void OnChatItemOnClick(string message, FeedMessageType type)
    {
        // Both flags are needed. With the chat expanded and composing allowed, the tap fills a
        // slot of the composer with the text alone and its type is dropped; in any other state the
        // item is sent at once.
        if (Has(ChatState.ChatExpanded | ChatState.AllowComposedMSG))
        {
            _composeMSGController?.FillMessageSlot(message);
            return;
        }
        CreateChatMessage(message, type);
    }

    /// <summary>Sends a message of the player's own unless one went out within the cooldown; true when it was queued.</summary>
    public bool CreateChatMessage(string message, FeedMessageType type)
    {
        float now = Clock.Time;
        // The comparison is strict: with a last message at 10 and a cooldown of 1, time 11 is
        // refused and 11.1 goes through. As the last time starts at 0, the first message needs a
        // clock past the cooldown.
        if (!(now > _lastMessageTime + _messageCooldown))
            return false;
        _lastMessageTime = now;
        // The player's name comes first in the parameters and the text second; composed messages
        // keep the same order.
        return Enqueue(type, [PlayerName(), message]);
    }

    /// <summary>Sends the composer's parts after the player's name; composed messages have no cooldown.</summary>
    public bool CreateComposedChatMessage(List<string> messageParts)
    {
        ArgumentNullException.ThrowIfNull(messageParts);
        // One place more than the parts, for the name: two parts give three parameters, with part
        // 0 at position 1. A null part becomes empty text.
        var parameters = new string[messageParts.Count + 1];
        parameters[0] = PlayerName();
        for (int i = 0; i < messageParts.Count; i++)
            parameters[i + 1] = messageParts[i] ?? "";
        return Enqueue(FeedMessageType.ComposedMessage, parameters);
    }

    static string PlayerName() => UserStateManager.Instance?.PlayerModel?.PlayerName ?? "";

    static bool Enqueue(FeedMessageType type, string[] parameters)
    {
        // Outside an active crew nothing is queued and the caller gets false.
        if (UserStateManager.Instance is not { GuildClient: { IsInActiveCrew: true } client })
            return false;
        return client.Enqueue(new CrewCreateFeedMessage(client.PlayerId, type, parameters));
    }

    // Building ------------------------------------------------------------------------------------

    void Build(CrewChatAssetsScriptable assets)
    {
        SceneObject root = Fill(Object, "Chat");
        // The window makes its own input field and composer; the manager only keeps references to
        // them.
        _crewChatWindow = CrewChatWindowController.Create(root, assets);
        _chatInputField = _crewChatWindow.InputField;
        _composeMSGController = _crewChatWindow.Composer;

        // A narrow tab on the right edge with its letters stacked, so it keeps off the menus' right-hand panels.
        _chatToggleGO = Node(root, "ChatToggle", new Vector2(1f, 0.5f), new Vector2(36f, 100f), new Vector2(0f, 90f), new Vector2(1f, 0.5f));
        Image(_chatToggleGO, Sprite.Rectangle(1f, 1f, Color.Parse("#7E57C2"), 12f) with { GradientEnd = Color.Parse("#4527A0"), OutlineWidth = 3f, Outline = Ink }, Color.White, raycast: true);
        ClickButton(_chatToggleGO, ToggleChatOnScreen);
        string caption = Text("crew_chat_toggle");
        // Splitting by runes keeps characters made of two UTF-16 units whole. "Chat" becomes four
        // lines at size 17, while a caption of one or two units gets the larger 21.
        Label(_chatToggleGO, "Label", string.Join('\n', caption.EnumerateRunes()), caption.Length > 2 ? 17f : 21f, Color.White, new Vector2(30f, 96f));
        // A child of the toggle, so it disappears with it whatever its own flag says.
        _notificationSymbol = Node(_chatToggleGO, "RedDot", new Vector2(0f, 1f), new Vector2(22f, 22f), new Vector2(4f, -4f), new Vector2(0.5f, 0.5f));
        Image(_notificationSymbol, Sprite.Circle(11f, Color.Parse("#E53935")) with { OutlineWidth = 2f, Outline = Color.White }, Color.White);
        // The toggle rides on the window's left edge as it slides.
        _crewChatWindow.Follower = _chatToggleGO.GetComponent<RectLayout>();
    }
}
