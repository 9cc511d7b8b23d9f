using System.Collections;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.UI;

/// <summary>
/// The navigator of a menu scene: shows one menu at a time, each loaded by its <see cref="LogicMenuType"/>
/// from the template "Assets/Menus/" and the type's name, keeps the menu stack, covers every change with a
/// black overlay (never black for more than 3 seconds) and answers the back key for the menu layer. The
/// stack is copied into the game manager's menu order on every change, so that the next menu scene
/// rebuilds it and reopens the menu that was on top.
/// </summary>
public sealed partial class AsyncMenuHandler : SingletonBase<AsyncMenuHandler>
{
    public const string MenuKeyPrefix = "Assets/Menus/";
    public const string BackKeyId = "AsyncMenuHandler";
    public const string MenuSceneName = "Menu";
    public const string SagaMapSceneName = "SagaMap";

    /// <summary>The overlay's canvas order: above the menus and the dialogs.</summary>
    public const int OverlaySortOrder = 999;

    /// <summary>The longest the screen stays black waiting for a menu, counted from the start of the fade.</summary>
    public const float MaxBlackSeconds = 3f;

    public delegate void MenuLoadingStartedEvent(LogicMenuType menu);
    public delegate void MenuLoadedEvent(LogicMenuType menu);

    static readonly StateSlot<MenuLoadingStartedEvent?> s_onMenuLoadingStarted = new();
    /// <summary>A change towards the menu begins.</summary>
    public static event MenuLoadingStartedEvent? OnMenuLoadingStarted
    {
        add => s_onMenuLoadingStarted.Value += value;
        remove => s_onMenuLoadingStarted.Value -= value;
    }

    static readonly StateSlot<MenuLoadedEvent?> s_onMenuLoaded = new();
    /// <summary>The menu was made, given its payload and shown.</summary>
    public static event MenuLoadedEvent? OnMenuLoaded
    {
        add => s_onMenuLoaded.Value += value;
        remove => s_onMenuLoaded.Value -= value;
    }

    // Kept for the whole run: reopening a menu without a payload gives it the last one it had.
    static readonly StateSlot<Dictionary<LogicMenuType, object>> s_lastMenuPayloads = new(() => []);

    /// <summary>Where menus are made; a full-screen canvas of its own when not set.</summary>
    public Transform? _menuParent;

    /// <summary>The black overlay; a full-screen black picture of its own when not set.</summary>
    public CanvasGroup? _transitionOverlay;

    /// <summary>Seconds of one fade.</summary>
    public float _transitionLength = 0.2f;

    /// <summary>The scene shows a saga map (the map's demos too): its stack is the saga map menu alone.</summary>
    public bool _sagaMapScene;

    /// <summary>Where the menu templates are; a test scene keeps its own menus apart from the game's.</summary>
    public string _menuKeyPrefix = MenuKeyPrefix;

    readonly Stack<LogicMenuType> _menuStack = new();
    readonly Action<AssetRequest<ObjectTemplate>> _loadFinished;
    DialogHandle? _currentMenuLoadHandle;
    DialogHandle? _pendingLoad;
    TransitionStatus _transitionStatus = TransitionStatus.FirstLoad;
    float _transitionTimeElapsed;
    float _transitionProgress;
    bool _transitionReady;
    bool _loadDone;
    readonly InputAction _backAction;

    public AsyncMenuHandler()
    {
        _dontDestroyOnLoad = false;
        _loadFinished = _ => _loadDone = true;
        _backAction = new InputAction(BackKeyId, OnAndroidBackButtonClick);
    }

    public LogicMenuType CurrentMenuType { get; private set; } = LogicMenuType.Unknown;

    /// <summary>The menu that was current when the last change of menu began; a lobby clears the stack, not this.</summary>
    public LogicMenuType MenuLeft { get; private set; } = LogicMenuType.Unknown;

    public AsyncMenuBase? CurrentMenu { get; private set; }

    public bool IsTransitionInProgress { get; private set; }

    public TransitionStatus Status => _transitionStatus;

    /// <summary>The overlay's opacity: 1 black, 0 clear.</summary>
    public float OverlayAlpha => _transitionOverlay?.Alpha ?? 0f;

    /// <summary>The stack bottom first.</summary>
    public LogicMenuType[] MenuStack
    {
        get
        {
            LogicMenuType[] entries = _menuStack.ToArray();
            Array.Reverse(entries);
            return entries;
        }
    }

    public static string MenuKey(LogicMenuType menu) => MenuKeyPrefix + menu;

    /// <summary>Replaces the scene with the saga map when the next match is a saga mission, else with the menu scene.</summary>
    public static void LoadMenuScene(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        bool saga = GameManager.Require().selectedGameMode == GameMode.SagaMission;
        string scene = saga ? SagaMapSceneName : MenuSceneName;
        if (!world.SceneRegistry.Contains(scene))
        {
            Log.Error($"#AsyncMenuHandler - No scene named {scene} to load");
            return;
        }
        world.LoadScene(scene);
    }

    public int StackSize() => _menuStack.Count;

    public bool TryGetPreviousMenuType(out LogicMenuType menu)
    {
        menu = LogicMenuType.Unknown;
        if (_menuStack.Count < 2)
            return false;
        using Stack<LogicMenuType>.Enumerator entries = _menuStack.GetEnumerator();
        entries.MoveNext();
        entries.MoveNext();
        menu = entries.Current;
        return true;
    }

    public bool TryGetMenuStackTopType(out LogicMenuType menu) => _menuStack.TryPeek(out menu) || Unknown(out menu);

    /// <summary>World position where experience and currency particles start: the current menu's source, or zero.</summary>
    public System.Numerics.Vector2 GetCurrentExperienceSource() => CurrentMenu?.ExperienceSourcePosition ?? System.Numerics.Vector2.Zero;

    /// <summary>Starts changing to <paramref name="menuType"/>; refused (logged) while a change runs, for the current menu and for Unknown.</summary>
    public void OpenMenu(LogicMenuType menuType, object? payload)
    {
        if (IsTransitionInProgress)
        {
            Log.Warning($"Menu transition already in progress, unable to open menu {menuType}");
            return;
        }
        if (_transitionStatus != TransitionStatus.FirstLoad && menuType == CurrentMenuType)
        {
            Log.Warning($"Menu {menuType} already open, can't transition to self!");
            return;
        }
        if (menuType == LogicMenuType.Unknown)
        {
            Log.Warning($"Invalid menu type {menuType}, unable to open menu");
            return;
        }
        IsTransitionInProgress = true;
        MenuLeft = CurrentMenuType;
        StartRoutine(OpenMenuRoutine(menuType, payload));
    }

    /// <summary>
    /// Leaves a mode's own menus for where the player chose the mode: the mode select (over the player's
    /// lobby, so its back still leads there) when it was chosen there, else the player's lobby.
    /// </summary>
    public void LeaveMode()
    {
        GameManager? game = GameManager.Instance;
        LogicMenuType lobby = game?.GetPreferredMainMenu() ?? LogicMenuType.Arcade;
        if (game?.ModeChosenFrom != LogicMenuType.ModeSelection || IsTransitionInProgress)
        {
            OpenMenu(lobby, null);
            return;
        }
        _menuStack.Clear();
        _menuStack.Push(lobby);
        OpenMenu(LogicMenuType.ModeSelection, null);
    }

    /// <summary>Goes back <paramref name="goBackDepth"/> menus; refused (logged) while a change runs.</summary>
    public void CloseMenu(object? previousMenuPayload, int goBackDepth)
    {
        if (IsTransitionInProgress)
        {
            Log.Warning("Menu transition still in progress, unable to close menu");
            return;
        }
        for (int i = 0; i < goBackDepth && _menuStack.Count > 0; i++)
            _menuStack.Pop();
        if (!_menuStack.TryPeek(out LogicMenuType previous))
        {
            Log.Error("No previous menu, unable to close the menu!");
            return;
        }
        IsTransitionInProgress = true;
        MenuLeft = CurrentMenuType;
        WriteMenuOrder();
        BeginFadeToBlack();
        CurrentMenu?.Hide();
        s_onMenuLoadingStarted.Value?.Invoke(previous);
        StartRoutine(LoadAndEnter(previous, previousMenuPayload));
    }

    protected override void OnAwake()
    {
        if (_transitionOverlay is null)
            _transitionOverlay = CreateOverlay();
        else
            _transitionOverlay.Transform.SetParent(null, keepWorldPose: false);
        // The overlay is a canvas of its own, drawn over everything.
        Canvas overlayCanvas = _transitionOverlay.GetComponent<Canvas>() ?? _transitionOverlay.Object.AddComponent<Canvas>();
        overlayCanvas.SortOrder = OverlaySortOrder;
        _transitionOverlay.Transform.LocalScale = System.Numerics.Vector2.One;
        SetOverlay(1f, blocking: true);
        _transitionReady = false;
        _menuParent ??= CreateMenuCanvas();
    }

    protected override void OnEnable()
    {
        if (InputManager.Instance is { } input)
        {
            input.UnregisterEscapeAction(BackKeyId);
            input.RegisterEscapeAction(_backAction);
        }
    }

    protected override void OnDisable() => InputManager.Instance?.UnregisterEscapeAction(BackKeyId);

    protected override void Start()
    {
        Clock.TimeScale = 1f;
        Clock.FixedDeltaTime = GlobalConstants.FixedDeltaTime;
        // A menu opened before the first frame (a tutorial step entering its lobby) has its stack already;
        // starting the remembered order over it would empty that stack and leave back nowhere to go.
        if (IsTransitionInProgress)
            return;
        InitMenuStack();
        if (CurrentMenuType == LogicMenuType.SagaMap && Object.Scene.Name == MenuSceneName)
        {
            if (GameManager.Instance is { } manager)
                manager.selectedGameMode = GameMode.SagaMission;
            LoadMenuScene(World);
            return;
        }
        OpenMenu(CurrentMenuType, null);
    }

    protected override void Update()
    {
        float delta = Clock.UnscaledDeltaTime;
        switch (_transitionStatus)
        {
            case TransitionStatus.FadeToBlack:
                _transitionTimeElapsed += delta;
                _transitionProgress = Progress();
                if (_transitionProgress < 1f)
                {
                    SetOverlayAlpha(_transitionProgress);
                    break;
                }
                SetOverlayAlpha(1f);
                if (_transitionReady || _transitionTimeElapsed >= MaxBlackSeconds)
                {
                    _transitionStatus = TransitionStatus.FadeToWhite;
                    _transitionReady = false;
                    _transitionTimeElapsed = 0f;
                    _transitionProgress = 0f;
                }
                break;
            case TransitionStatus.FadeToWhite:
                _transitionTimeElapsed += delta;
                _transitionProgress = Progress();
                if (_transitionProgress < 1f)
                {
                    SetOverlayAlpha(1f - _transitionProgress);
                    break;
                }
                SetOverlay(0f, blocking: false);
                _transitionTimeElapsed = 0f;
                _transitionProgress = 0f;
                _transitionStatus = TransitionStatus.None;
                break;
        }
    }

    protected override void OnDestroy()
    {
        _currentMenuLoadHandle?.Release();
        _pendingLoad?.Release();
        if (_transitionOverlay is { IsDestroyed: false } overlay)
            overlay.Object.Destroy();
        Unregister();
    }

    /// <summary>The back key for the menu layer: the dialog queue, then the open dialog, the menu, one menu back, and at the root the quit question.</summary>
    static bool InFirstBattle() =>
        !UserStateManager.TryGetPlayer(out var model)
        || model.Tutorial.CurrentTutorialStep == Qv.Shared.Model.LogicTutorialStep.InitialTutorial;

    bool OnAndroidBackButtonClick()
    {
        // Only the first battle holds the key back; once it is over (the menu steps included) the key
        // goes back and, at the root, asks to quit.
        bool online = !(OnlineManager.Instance?.InOfflineMode ?? true);
        if (online && InFirstBattle())
            return false;
        QVDialogManager? dialogs = QVDialogManager.Instance;
        // A legacy popup (the quit question) lies over everything: back closes it as its own close does
        // (a timed popup waits for its time), and goes no further.
        if (MenuHandler.Instance?.CurrentPopup is { } popup)
            popup.Hide();
        else if (dialogs is not null && dialogs.GetQueueLenght() > 0)
            dialogs.EmptyQueue();
        else if (dialogs?.GetCurrentDialog() is not null)
            dialogs.CloseCurrentDialogBackButton();
        else if (CurrentMenu is not null && CurrentMenu.OnClickBackButtonClick())
        {
        }
        else if (_menuStack.Count != 1)
            CloseMenu(null, 1);
        else
            MenuHandler.ShowQuitGamePopup();
        return false;
    }

    void InitMenuStack()
    {
        _menuStack.Clear();
        if (Object.Scene.Name == SagaMapSceneName || _sagaMapScene)
        {
            CurrentMenuType = LogicMenuType.SagaMap;
            _menuStack.Push(LogicMenuType.SagaMap);
            return;
        }
        LogicMenuType[] order = GameManager.Instance?.InitialMenuOrder ?? [];
        if (order.Length == 0 && GameManager.Instance is { } manager)
        {
            manager.SetDefaultMenuOrder();
            order = manager.InitialMenuOrder;
        }
        if (order.Length == 0)
            order = [LogicMenuType.Arcade];
        CurrentMenuType = order[^1];
        for (int i = 0; i < order.Length - 1; i++)
            _menuStack.Push(order[i]);
    }

    IEnumerator OpenMenuRoutine(LogicMenuType menuType, object? payload)
    {
        if (_transitionStatus != TransitionStatus.FirstLoad)
            BeginFadeToBlack();
        CurrentMenu?.Hide();
        if (!_menuStack.TryPeek(out LogicMenuType top) || top != menuType)
        {
            if (GameManager.IsLobbyMenu(menuType))
                _menuStack.Clear();
            _menuStack.Push(menuType);
        }
        s_onMenuLoadingStarted.Value?.Invoke(menuType);
        WriteMenuOrder();
        yield return LoadAndEnter(menuType, payload);
    }

    // Steps shared by opening and closing: wait out the fade, load, swap the menus, wait for the overlay to lift, enter.
    IEnumerator LoadAndEnter(LogicMenuType menuType, object? payload)
    {
        while (_transitionStatus == TransitionStatus.FadeToBlack && _transitionProgress < 1f)
            yield return null;
        DialogHandle? handle = StartLoad(menuType);
        while (!_loadDone || _transitionStatus == TransitionStatus.FadeToBlack && _transitionProgress < 1f)
            yield return null;
        _pendingLoad = null;
        _transitionReady = true;
        ReleaseCurrentMenu();
        _currentMenuLoadHandle = handle;
        AsyncMenuBase? menu = handle?.Result is { } template ? InstantiateAndShowMenu(menuType, template, payload) : null;
        if (menu is null)
            Log.Error($"#AsyncMenuHandler - Failed to load menu {menuType}");
        if (_transitionStatus == TransitionStatus.FirstLoad)
            _transitionStatus = TransitionStatus.FadeToWhite;
        while (_transitionStatus != TransitionStatus.None)
            yield return null;
        SetOverlay(0f, blocking: false);
        CurrentMenuType = menuType;
        CurrentMenu = menu;
        menu?.OnEnterMenu();
        UnlockEarnedContent();
        IsTransitionInProgress = false;
    }

    // Content whose achievement the player has reached unlocks on the next menu, cars, then helmets,
    // then arenas, each with its popup; a scene without the game manager unlocks nothing.
    static void UnlockEarnedContent()
    {
        if (GameManager.Instance is not { } game)
            return;
        foreach (ItemType type in (ReadOnlySpan<ItemType>)[ItemType.Car, ItemType.Helmet, ItemType.Level])
        {
            List<AchievementCondition> unlocked = game.UnlockItems(type);
            if (unlocked.Count > 0)
                QVDialogManager.Require().ShowRewardPopupsFromUnlockConditions(unlocked);
        }
    }

    DialogHandle? StartLoad(LogicMenuType menuType)
    {
        _loadDone = false;
        if (World.GetSystem<ITemplateSource>() is not { } source)
        {
            Log.Error($"#AsyncMenuHandler - No template source to load menu {menuType}");
            _loadDone = true;
            return null;
        }
        var handle = new DialogHandle(source, source.LoadTemplateAsync(_menuKeyPrefix + menuType));
        _pendingLoad = handle;
        if (handle.IsDone)
            _loadDone = true;
        else
            handle.Request.Completed += _loadFinished;
        return handle;
    }

    AsyncMenuBase? InstantiateAndShowMenu(LogicMenuType menuType, ObjectTemplate template, object? payload)
    {
        SceneObject instance = TemplateLoader.Instantiate(template, World, _menuParent);
        instance.SetActive(true);
        if (instance.GetComponent<AsyncMenuBase>() is not { } menu)
        {
            Log.Error($"#AsyncMenuHandler - The template of menu {menuType} carries no menu");
            instance.Destroy();
            return null;
        }
        menu.Initialize();
        if (payload is null)
            s_lastMenuPayloads.Value.TryGetValue(menuType, out payload);
        menu.SetPayload(payload);
        if (payload is not null)
            s_lastMenuPayloads.Value[menuType] = payload;
        menu.Show();
        s_onMenuLoaded.Value?.Invoke(menuType);
        return menu;
    }

    void ReleaseCurrentMenu()
    {
        if (CurrentMenu is { IsDestroyed: false } menu)
            menu.Object.Destroy();
        _currentMenuLoadHandle?.Release();
        _currentMenuLoadHandle = null;
        CurrentMenuType = LogicMenuType.Unknown;
        CurrentMenu = null;
    }

    void BeginFadeToBlack()
    {
        _transitionStatus = TransitionStatus.FadeToBlack;
        _transitionReady = false;
        _transitionTimeElapsed = 0f;
        _transitionProgress = 0f;
        SetOverlay(OverlayAlpha, blocking: true);
    }

    float Progress() => _transitionLength > 0f ? _transitionTimeElapsed / _transitionLength : 1f;

    void WriteMenuOrder() => GameManager.Require().SetMenuStackAsMenuOrder(MenuStack);

    void SetOverlayAlpha(float alpha)
    {
        if (_transitionOverlay is not null)
            _transitionOverlay.Alpha = alpha;
    }

    void SetOverlay(float alpha, bool blocking)
    {
        if (_transitionOverlay is null)
            return;
        _transitionOverlay.Alpha = alpha;
        _transitionOverlay.BlocksRaycasts = blocking;
        _transitionOverlay.Interactable = blocking;
    }

    CanvasGroup CreateOverlay()
    {
        SceneObject overlay = Object.Scene.CreateObject("TransitionOverlay");
        overlay.AddComponent<Canvas>();
        SceneObject black = World.CreateObject("Black", overlay.Transform);
        black.AddComponent<RectLayout>().Stretch();
        black.AddComponent<UIImage>().Color = Color.Black;
        return overlay.AddComponent<CanvasGroup>();
    }

    Transform CreateMenuCanvas()
    {
        SceneObject menus = World.CreateObject("Menus", Transform);
        menus.AddComponent<Canvas>();
        return menus.Transform;
    }

    static bool Unknown(out LogicMenuType menu)
    {
        menu = LogicMenuType.Unknown;
        return false;
    }
}
