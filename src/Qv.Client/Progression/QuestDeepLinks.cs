using System.Numerics;
using Qv.Client.App;
using Qv.Client.Garage;
using Qv.Client.Localization;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Rules;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Progression;

/// <summary>Where a quest's "go" leads: the mode's lobby in the menu scene, or the saga map.</summary>
public static class QuestDeepLink
{
    /// <summary>The modes whose deck the player may change on the way to the quest.</summary>
    public static bool GameModeSupportsCarSelection(LogicGameMode mode) =>
        mode is LogicGameMode.BattleArena or LogicGameMode.ZaveVodeze or LogicGameMode.SagaMap;

    /// <summary>Hands <paramref name="mode"/> to the menu scene and leaves for it (or for the saga map).</summary>
    public static void GoToMode(Scene from, LogicGameMode mode)
    {
        ArgumentNullException.ThrowIfNull(from);
        World world = from.World;
        // Kept across the load: the menu scene reads it there.
        RuntimeSettings.Require().QuestGameModeDeepLink = mode;
        if (mode == LogicGameMode.SagaMap && GameManager.Instance is { } game)
            game.selectedGameMode = GameMode.SagaMission;
        string scene = mode == LogicGameMode.SagaMap ? AsyncMenuHandler.SagaMapSceneName : AsyncMenuHandler.MenuSceneName;
        if (!world.SceneRegistry.Contains(scene))
        {
            Log.Error("#QuestDeepLink - No scene named " + scene + " to load");
            return;
        }
        world.LoadScene(scene);
    }

    /// <summary>The deck with <paramref name="car"/> put into <paramref name="slot"/>: it replaces the car there, or joins at the end.</summary>
    public static List<LogicCarId> InsertCar(IReadOnlyList<LogicCarId> deck, LogicGameMode mode, LogicCarId car, int slot)
    {
        ArgumentNullException.ThrowIfNull(deck);
        ArgumentNullException.ThrowIfNull(car);
        var copy = new List<LogicCarId>(deck);
        // The saga map has a single slot: any car there is the one replaced.
        bool replace = mode == LogicGameMode.SagaMap ? copy.Count > 0 : slot >= 0 && slot < copy.Count;
        int index = mode == LogicGameMode.SagaMap ? Math.Clamp(slot, 0, Math.Max(0, copy.Count - 1)) : slot;
        if (replace)
            copy[index] = car;
        else
            copy.Add(car);
        return copy;
    }
}

/// <summary>Lists the modes in which a quest can progress; choosing one leads there.</summary>
public sealed class QuestDeepLinkGameModesDialog : QVDialog
{
    public RectLayout? _container;
    public UIText? _title;
    public UIRichText? _description;
    public GameModeMenuDataScriptable? _dataAsset;
    public Vector2 _prioritySize = new(293f, 190f);
    public Vector2 _columnSize = new(147f, 190f);

    readonly GameModeButton.DoOnGameModeButtonOnClick _onClick;
    readonly List<GameModeButton> _buttons = [];
    LogicQuest? _quest;
    string _questDescription = "";

    public QuestDeepLinkGameModesDialog() => _onClick = OnModeChosen;

    public IReadOnlyList<GameModeButton> Buttons => _buttons;
    public string TitleText => _title?.Text ?? "";

    // For what the dialog shows; a choice the player makes requires the model.
    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    protected override void OnCreate()
    {
        if (_container == null)
            Build();
        if (_dataAsset == null && World.GetSystem<AssetStore>() is { } assets)
            _dataAsset = GameModeMenuDataScriptable.Load(assets);
    }

    protected override void OnEnable()
    {
        GameModeButton.OnGameModeButtonOnClick -= _onClick;
        GameModeButton.OnGameModeButtonOnClick += _onClick;
    }

    protected override void OnDisable() => GameModeButton.OnGameModeButtonOnClick -= _onClick;

    public void Setup(LogicQuest quest, string questDescription)
    {
        ArgumentNullException.ThrowIfNull(quest);
        _quest = quest;
        _questDescription = questDescription ?? "";
        if (_title != null)
            _title.Text = Text("choose_game_mode");
        if (_description != null)
            _description.Text = _questDescription;
        if (_dataAsset == null)
        {
            Log.Error("data asset file not set! check that you have assigned game mode menu data in " + Object.Name);
            Enabled = false;
            return;
        }
        if (Player is not { } player)
            return;
        var map = new Dictionary<LogicGameMode, GameModeDataEntry>();
        foreach (GameModeDataEntry entry in _dataAsset.GameModeDatas)
            map[entry.GameMode] = entry;
        PopulateButtons(map, GetValidGameModes(player, quest, map));
    }

    /// <summary>
    /// The buttons to offer, in order: per mode of the quest, one entry per running saga event for the
    /// saga map, else one when the table has the mode and the player may play it. With none, every
    /// mode of the quest that the table knows.
    /// </summary>
    public static List<GameModeEntry> GetValidGameModes(PlayerModel player, LogicQuest quest, IReadOnlyDictionary<LogicGameMode, GameModeDataEntry> map)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(quest);
        ArgumentNullException.ThrowIfNull(map);
        List<LogicGameMode> modes = QuestHelpers.GetGameModesQuestCanBeCompletedIn(player, quest);
        List<GameModeEntry> entries = Collect(player, modes, map, strict: true);
        return entries.Count > 0 ? entries : Collect(player, modes, map, strict: false);
    }

    static List<GameModeEntry> Collect(PlayerModel player, List<LogicGameMode> modes, IReadOnlyDictionary<LogicGameMode, GameModeDataEntry> map, bool strict)
    {
        var entries = new List<GameModeEntry>();
        foreach (LogicGameMode mode in modes)
        {
            if (!player.GameConfig.GameModeInfos.TryGetValue(mode, out LogicGameModeInfo? row))
                continue;
            if (strict && mode == LogicGameMode.SagaMap)
            {
                foreach (PlayerSagaEvent? run in player.Events.RunningSagaMapEvents)
                    if (run?.EventId is { } id)
                        entries.Add(new GameModeEntry(mode, row.PreferredButtonSize, id));
                continue;
            }
            if (!map.ContainsKey(mode))
                continue;
            if (strict && !row.IsDefaultGameMode && !player.GameModes.AvailableGameModesContains(mode))
                continue;
            entries.Add(new GameModeEntry(mode, row.PreferredButtonSize));
        }
        return entries;
    }

    void PopulateButtons(Dictionary<LogicGameMode, GameModeDataEntry> map, List<GameModeEntry> entries)
    {
        if (_container == null || World.GetSystem<AssetStore>() is not { } assets)
            return;
        foreach (GameModeEntry entry in entries)
        {
            if (!map.TryGetValue(entry.GameMode, out GameModeDataEntry? data))
            {
                Log.Error("#QuestDeepLinkGameModesDialog - No menu data for mode " + entry.GameMode);
                continue;
            }
            if (assets.LoadTemplate(data.BigButtonTemplate) is not { } template)
            {
                Log.Error("#QuestDeepLinkGameModesDialog - No button template " + data.BigButtonTemplate);
                continue;
            }
            SceneObject button = TemplateLoader.Instantiate(template, World, _container.Transform);
            button.Transform.LocalScale = Vector2.One;
            RectLayout layout = button.GetComponent<RectLayout>() ?? button.AddComponent<RectLayout>();
            layout.Pivot = layout.AnchorMin = layout.AnchorMax = new Vector2(0.5f, 0.5f);
            layout.AnchoredPosition = Vector2.Zero;
            layout.SizeDelta = entry.GameMode == LogicGameMode.BattleArena ? _prioritySize : _columnSize;
            if (button.GetComponent<GameModeButton>() is not { } modeButton)
                continue;
            if (entry.GameMode == LogicGameMode.SagaMap)
                modeButton.SagaMapEventId = entry.SagaMapEventId;
            modeButton.Initialize();
            // After the button has built its face, so the event's header and title labels exist to be named.
            if (entry.GameMode == LogicGameMode.SagaMap && entry.SagaMapEventId != null)
                GameModeContainer.SetupSagaEvent(button, entry.SagaMapEventId);
            _buttons.Add(modeButton);
        }
        // The row is as wide as its buttons, so it stays centred in the dialog.
        float width = 0f;
        foreach (GameModeButton button in _buttons)
            width += button.GetComponent<RectLayout>()!.SizeDelta.X;
        if (_container.GetComponent<LayoutGroup>() is { } row)
            width += row.Spacing * Math.Max(0, _buttons.Count - 1) + row.PaddingLeft + row.PaddingRight;
        _container.SizeDelta = _container.SizeDelta with { X = width };
        // A quest that counts in many modes gets a longer row than the dialog: the row shrinks to fit inside it.
        float room = (Object.GetComponent<RectLayout>()?.SizeDelta.X ?? 0f) - 2f * RowMargin;
        float scale = room > 0f && width > room ? room / width : 1f;
        _container.Transform.LocalScale = new Vector2(scale, scale);
    }

    /// <summary>The room kept free between the row of modes and the dialog's sides.</summary>
    public const float RowMargin = 20f;

    /// <summary>How wide the row of modes shows, after any shrinking to fit the dialog.</summary>
    public float ShownRowWidth => _container == null ? 0f : _container.SizeDelta.X * _container.Transform.LocalScale.X;

    public void OnModeChosen(LogicGameMode mode)
    {
        Close();
        PlayerModel player = UserStateManager.RequirePlayer();
        if (_quest?.ConditionParameters?.CarId is { } car
            && !player.GameModes.BattleDeckContains(mode, car) && QuestDeepLink.GameModeSupportsCarSelection(mode))
        {
            string description = _questDescription;
            QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.DeeplinkCarSelectionDialog, false,
                dialog => (dialog as QuestDeeplinkCarSelectionDialog)?.Setup(car, mode, description));
            return;
        }
        QuestDeepLink.GoToMode(Object.Scene, mode);
    }

    void Build()
    {
        SceneObject root = Object;
        _title = Label(root, "Title", "", 34f, Ink, new Vector2(700f, 52f), new Vector2(0f, 170f));
        _description = RichLabel(root, "Quest", "", 22f, Color.Parse("#37474F"), new Vector2(700f, 36f), new Vector2(0f, 128f));
        SceneObject area = Node(root, "Modes", new Vector2(0.5f, 0.5f), new Vector2(720f, 220f), new Vector2(0f, -10f));
        LayoutGroup row = area.AddComponent<LayoutGroup>();
        row.Axis = LayoutAxis.Horizontal;
        row.Spacing = 14f;
        row.PaddingLeft = row.PaddingRight = 10f;
        _container = area.GetComponent<RectLayout>();
        SceneObject close = TextButton(root, "Close", "close_x", new Vector2(1f, 1f), new Vector2(56f, 56f), new Vector2(-20f, -20f),
            Color.Parse("#E57373"), Color.Parse("#C62828"), Color.White, Close);
        close.GetComponentInChildren<UIText>()!.Text = "✕";
    }
}

/// <summary>Offers to put the quest's car into the chosen mode's deck before going there.</summary>
public sealed class QuestDeeplinkCarSelectionDialog : QVDialog
{
    public UIText? _titleText;
    public UIRichText? _questText;
    public SceneObject? _slotParent;

    readonly List<DeckButton> _slots = [];
    LogicGameMode _gameMode = LogicGameMode.None;
    LogicCarId? _carId;
    string _questDescription = "";

    public IReadOnlyList<DeckButton> Slots => _slots;
    public string TitleText => _titleText?.Text ?? "";

    // For what the dialog shows; a choice the player makes requires the model.
    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    protected override void OnCreate()
    {
        if (_titleText == null)
            Build();
    }

    public void Setup(LogicCarId carId, LogicGameMode gameMode, string questDesc)
    {
        ArgumentNullException.ThrowIfNull(carId);
        _carId = carId;
        _gameMode = gameMode;
        _questDescription = questDesc ?? "";
        if (Player is not { } player)
            return;
        SharedGameConfig config = player.GameConfig;
        string carName = config.CarData.TryGetValue(carId, out LogicCarInfo? info) ? Text(info.Name ?? "") : carId.ToString();
        _titleText!.Text = LocalizationManager.Instance?.GetFormattedString("quest_deeplink_deck_title", carName, false) ?? carName;
        _questText!.Text = _questDescription;
        List<LogicCarId> deck = player.GameModes.GetBattleDeck(gameMode);
        int slotCount = gameMode == LogicGameMode.SagaMap ? 1 : 3;
        float step = 240f;
        for (int i = 0; i < slotCount; i++)
        {
            int slot = i;
            DeckButton button = DeckButton.Build(_slotParent!, "Slot" + i, new Vector2(0.5f, 0.5f), new Vector2((i - (slotCount - 1) / 2f) * step, 0f), i);
            TextButton(button.Object, "SwitchButton", "quest_go", new Vector2(0.5f, 0f), new Vector2(170f, 46f), new Vector2(0f, -30f),
                Color.Parse("#4CD964"), Color.Parse("#2E9E45"), Color.White, () => InsertCarAt(slot), 24f);
            if (i >= deck.Count)
            {
                button.Setup(null, null, i, gameMode, true, true, false, -1);
            }
            else
            {
                button.Setup(null, deck[i], i, gameMode, true, false);
                LogicCar car = player.Inventory.GetCar(config, deck[i]);
                LogicRarity rarity = config.CarData.TryGetValue(deck[i], out LogicCarInfo? row) ? row.Rarity : default;
                int rank = config.GetTrophyRankForCount(car.NumTrophies, rarity);
                car.TryGetTrophiesForRank(player, rank, out int upper);
                button.SetTrophies(car.NumTrophies, upper, rank);
            }
            _slots.Add(button);
        }
    }

    /// <summary>Puts the car into <paramref name="slot"/> when the deck change is allowed, then goes to the mode either way.</summary>
    public void InsertCarAt(int slot)
    {
        if (_carId is { } car)
        {
            UserStateManager users = UserStateManager.Require();
            PlayerModel player = UserStateManager.RequirePlayer();
            var change = new PlayerChangeBattleDeck(_gameMode, QuestDeepLink.InsertCar(player.GameModes.GetBattleDeck(_gameMode), _gameMode, car, slot));
            if (users.DryExecuteAction(change, logFailed: true))
                users.ExecuteAction(change);
        }
        Scene scene = Object.Scene;
        Close();
        QuestDeepLink.GoToMode(scene, _gameMode);
    }

    void Build()
    {
        SceneObject root = Object;
        _titleText = Label(root, "Title", "", 32f, Ink, new Vector2(760f, 50f), new Vector2(0f, 250f));
        _questText = RichLabel(root, "Quest", "", 22f, Color.Parse("#37474F"), new Vector2(760f, 40f), new Vector2(0f, 205f));
        _slotParent = Node(root, "Slots", new Vector2(0.5f, 0.5f), new Vector2(760f, 340f), new Vector2(0f, -10f));
        Button info = ClickButton(Node(root, "Info", new Vector2(0f, 1f), new Vector2(52f, 52f), new Vector2(40f, -40f)), () => { });
        Image(info.Object, Panel(Color.Parse("#4FC3F7"), 26f, Ink, 3f), Color.White, raycast: true);
        Label(info.Object, "Label", "i", 30f, Ink, new Vector2(52f, 52f));
        SceneObject close = TextButton(root, "Close", "close_x", new Vector2(1f, 1f), new Vector2(56f, 56f), new Vector2(-20f, -20f),
            Color.Parse("#E57373"), Color.Parse("#C62828"), Color.White, Close);
        close.GetComponentInChildren<UIText>()!.Text = "✕";
    }
}

/// <summary>
/// Opens the lobby a screen asked for before loading the menu scene, once, when the menu's first
/// change is over; the request is dropped when the scene has no mode select.
/// </summary>
public sealed class MenuDeepLinkHandler : Component
{
    public GameModeContainer? _gameModeSelection;
    bool _done;

    /// <summary>Adds the handler, with the menu's resting mode select beneath it, to the menu scene.</summary>
    public static MenuDeepLinkHandler AddTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        SceneObject o = scene.CreateObject(nameof(MenuDeepLinkHandler));
        MenuDeepLinkHandler handler = o.AddComponent<MenuDeepLinkHandler>();
        // Inactive: it only opens lobbies; the visible mode select is the mode selection menu's.
        SceneObject modes = scene.CreateObject("DeepLinkModeSelection");
        modes.Transform.SetParent(o.Transform, false);
        modes.SetActive(false);
        modes.AddComponent<GameModeContainer>();
        return handler;
    }

    protected override void Start()
    {
        if (_gameModeSelection == null)
        {
            var found = new List<GameModeContainer>();
            Scene scene = Object.Scene;
            for (int i = 0; i < scene.RootCount; i++)
            {
                scene.GetRoot(i).GetComponentsInChildren(found, includeInactive: true);
                if (found.Count > 0)
                {
                    _gameModeSelection = found[0];
                    break;
                }
            }
        }
        TryConsume();
    }

    // The first menu of the scene is still opening at start, and a lobby cannot open meanwhile.
    protected override void Update()
    {
        if (!_done)
            TryConsume();
    }

    void TryConsume()
    {
        if (_done || RuntimeSettings.Instance is not { } settings)
            return;
        bool lobby = settings.QuestGameModeDeepLink != LogicGameMode.None && _gameModeSelection != null;
        if ((lobby || settings.MenuDeepLink != LogicMenuType.Unknown) && AsyncMenuHandler.Instance is not { IsTransitionInProgress: false })
            return;
        if (lobby)
            _gameModeSelection!.GoToMenu(settings.QuestGameModeDeepLink);
        else if (settings.MenuDeepLink != LogicMenuType.Unknown)
            AsyncMenuHandler.Require().OpenMenu(settings.MenuDeepLink, null);
        settings.QuestGameModeDeepLink = LogicGameMode.None;
        settings.MenuDeepLink = LogicMenuType.Unknown;
        _done = true;
    }
}
