/*
 * Turns the player's progress into the buttons of the mode select, and a click on one into an open
 * lobby. Start runs Build, which indexes the data asset by mode, has GetValidGameModes pick the
 * entries and PopulateButtons make their buttons, and lets CheckTutorial look at the result. A
 * later enable goes through RefreshGameModeContainer, which destroys the earlier buttons and
 * builds again. Clicks arrive through the static event of GameModeButton while this component is
 * enabled, and lead to OpenModeLobby, which writes MatchSettings and GameManager before it opens
 * the menu.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Match;
using Qv.Client.Tutorial;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Garage;

/// <summary>
/// Decides which modes the mode select shows (default and unlocked ones, those just reached, one
/// teaser of what comes next), builds their buttons in the four groups, and on a click fills the
/// match settings for the mode and opens its lobby.
/// </summary>
public sealed class GameModeContainer : Component
{
    public GameModeMenuDataScriptable? _dataAsset;
    public Vector2 _prioritySize = new(293f, 190f);
    public Vector2 _columnSize = new(147f, 190f);
    public Vector2 _halfSize = new(130f, 88f);
    public RectLayout? _rankingGroupParent;
    public RectLayout? _eventGroupParent;
    public RectLayout? _localGroupParent;
    public RectLayout? _smallButtonParent;
    bool _isInitialized;
    List<SceneObject> _buttonColumns = [];
    public readonly List<GameModeButton> gameModeButtons = [];
    /// <summary>
    /// Holds what CreateGameModeButton made, so RefreshGameModeContainer can destroy it. It also
    /// covers objects without a GameModeButton component, which are missing from gameModeButtons.
    /// </summary>
    readonly List<SceneObject> _created = [];
    readonly GameModeButton.DoOnGameModeButtonOnClick _onClick;

    public GameModeContainer() => _onClick = OnGameModeButtonOnClickListener;

    public bool CanClick { get; set; } = true;

    public bool IsInitialized => _isInitialized;

    // Read only for what is shown: with no session the widget shows its empty look.
    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    protected override void OnEnable()
    {
        // Removing a handler that is not there does nothing, so taking it off first keeps a single
        // subscription; with two, one click would run the listener twice.
        GameModeButton.OnGameModeButtonOnClick -= _onClick;
        GameModeButton.OnGameModeButtonOnClick += _onClick;
        if (_isInitialized)
            RefreshGameModeContainer();
    }

    protected override void OnDisable() => GameModeButton.OnGameModeButtonOnClick -= _onClick;

    protected override void Start() => Build();

    void Build()
    {
        // Without the asset the first build ends here: the component turns itself off and
        // _isInitialized stays false, so enabling it again does not start a rebuild.
        if (_dataAsset == null)
        {
            Log.Error("data asset file not set! check that you have assigned game mode menu data in " + Object.Name);
            Enabled = false;
            return;
        }
        Dictionary<LogicGameMode, GameModeDataEntry> map = CreateModeLookupTable();
        PopulateButtons(map, GetValidGameModes(map));
        CheckTutorial();
        _isInitialized = true;
    }

    public Dictionary<LogicGameMode, GameModeDataEntry> CreateModeLookupTable()
    {
        var map = new Dictionary<LogicGameMode, GameModeDataEntry>();
        foreach (GameModeDataEntry entry in _dataAsset?.GameModeDatas ?? [])
            map[entry.GameMode] = entry;
        return map;
    }

    /// <summary>The shown modes in display order; claims, on the way, each mode whose trophy requirement is reached.</summary>
    public List<GameModeEntry> GetValidGameModes(Dictionary<LogicGameMode, GameModeDataEntry> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var entries = new List<GameModeEntry>();
        PlayerModel? player = Player;
        if (player == null)
            return entries;
        int trophies = player.GetTotalTrophies();
        LogicGameModeInfo? nextLocked = null;
        // Starts high so that the first locked mode takes the teaser place. The comparison is
        // strict: with 100 trophies and locked modes at 300, 150 and 150, the first of the two at
        // 150 is kept.
        int best = int.MaxValue;
        foreach (LogicGameModeInfo row in player.GameConfig.GameModeInfos.Values)
        {
            // Comes before the claim below, so a mode without a menu entry is not claimed, and it
            // lets PopulateButtons index the map without a check.
            if (!map.ContainsKey(row.GameMode))
                continue;
            bool available = row.IsDefaultGameMode || player.GameModes.AvailableGameModesContains(row.GameMode);
            if (!available)
            {
                // Reaching the number exactly is enough: 150 trophies against a requirement of 150
                // go on to the claim, while 149 leave the mode a teaser candidate.
                if (trophies < row.NumTrophyRequirement)
                {
                    if (row.NumTrophyRequirement < best)
                    {
                        best = row.NumTrophyRequirement;
                        nextLocked = row;
                    }
                    continue;
                }
                // A saga map claimed just now shows as an available one does: by its events, or not at all.
                AddEntries(entries, player, row);
                UserStateManager.Instance!.ExecuteAction(new PlayerClaimGameMode(row.GameMode));
                continue;
            }
            AddEntries(entries, player, row);
        }
        // Added after the loop, when the lowest open requirement is known, so the teaser is last
        // in the list.
        if (nextLocked != null)
            entries.Add(new GameModeEntry(nextLocked.GameMode, nextLocked.PreferredButtonSize));
        return entries;
    }

    /// <summary>
    /// Gives one entry for an ordinary mode and one per visible event for the saga map: two visible
    /// events yield two entries with the same mode and size, each with its own id, and so two
    /// buttons.
    /// </summary>
    static void AddEntries(List<GameModeEntry> entries, PlayerModel player, LogicGameModeInfo row)
    {
        if (row.GameMode != LogicGameMode.SagaMap)
            entries.Add(new GameModeEntry(row.GameMode, row.PreferredButtonSize));
        else if (player.Events.TryFindVisibleSagaEvent(player, out List<LogicSagaMapEventId> sagaIds))
        {
            // One saga button per running or announced event; none at all without one.
            foreach (LogicSagaMapEventId id in sagaIds)
                entries.Add(new GameModeEntry(row.GameMode, row.PreferredButtonSize, id));
        }
    }

    public void PopulateButtons(Dictionary<LogicGameMode, GameModeDataEntry> map, List<GameModeEntry> entries)
    {
        // Appends to gameModeButtons and to the groups without clearing them, so a repeated call
        // needs the teardown in RefreshGameModeContainer first. The entries must fit the map, as a
        // mode missing from it makes the lookup throw.
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(entries);
        foreach (GameModeEntry entry in entries)
        {
            GameModeDataEntry data = map[entry.GameMode];
            SceneObject? button = entry.GameMode switch
            {
                LogicGameMode.BattleArena => CreateBigGameModeButton(data.BigButtonTemplate, _rankingGroupParent, false),
                LogicGameMode.Classic2P => CreateBigGameModeButton(data.BigButtonTemplate, _localGroupParent, false),
                LogicGameMode.ZaveVodeze or LogicGameMode.SagaMap or LogicGameMode.BossHunt => CreateBigGameModeButton(data.BigButtonTemplate, _eventGroupParent, false),
                _ => CreateSmallGameModeButton(data.SmallButtonTemplate, _smallButtonParent, true),
            };
            // Null means that the group is not set or the template did not load; this mode is left
            // out and the loop goes on with the rest.
            if (button == null)
                continue;
            // Moves the button to the second place in its group from the end, where it was added.
            // As the sole child it has no index 1 to move to, hence the count.
            if (entry.GameMode == LogicGameMode.Classic2P && button.Transform.Parent is { ChildCount: > 1 })
                button.Transform.SetSiblingIndex(1);
            if (button.GetComponent<GameModeButton>() is { } modeButton)
            {
                modeButton.SagaMapEventId = entry.SagaMapEventId;
                modeButton.Initialize();
                gameModeButtons.Add(modeButton);
            }
            // After the button has built its face, so the event's labels exist.
            if (entry.GameMode == LogicGameMode.SagaMap)
                SetupSagaEvent(button, entry.SagaMapEventId);
        }
    }

    // The saga button takes its event's header, title and title colours; it stays without them when the event has no row.
    internal static void SetupSagaEvent(SceneObject button, LogicSagaMapEventId? id)
    {
        if (button.GetComponentInChildren<EventGameModeButton>() is not { } eventButton)
            return;
        eventButton.SagaMapEventId = id;
        // Three cases end in the error branch: a null id, no player, and an id without a config
        // row. The id is already stored on the button in each of them.
        if (id != null && Player?.GameConfig.SagaMapEventInfos.TryGetValue(id, out LogicSagaMapEventInfo? info) == true)
        {
            eventButton.SetupText(info.Header ?? "", info.Title ?? "");
            eventButton.SetupGameModeTextColor(info.TitleTextTopColor, info.TitleTextBottomColor);
        }
        else
        {
            Log.Error("saga event not found: " + id);
        }
    }

    public SceneObject? CreateBigGameModeButton(string template, RectLayout? parent, bool priority) =>
        CreateGameModeButton(template, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), priority ? _prioritySize : _columnSize);

    public SceneObject? CreateSmallGameModeButton(string template, RectLayout? parent, bool isFirst)
    {
        // One corner serves as pivot and as both anchors, so the button's corner sits on the same
        // corner of the group: (1, 1) is the top right, (0, 0) the bottom left.
        Vector2 corner = isFirst ? Vector2.One : Vector2.Zero;
        return CreateGameModeButton(template, parent, corner, corner, corner, _halfSize);
    }

    public SceneObject? CreateGameModeButton(string template, RectLayout? parent, Vector2 pivot, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta)
    {
        if (parent == null)
            return null;
        if (World.GetSystem<AssetStore>()?.LoadTemplate(template) is not { } loaded)
        {
            Log.Error("#GameModeContainer - No button template " + template);
            return null;
        }
        SceneObject button = TemplateLoader.Instantiate(loaded, World, parent.Transform);
        button.Transform.LocalScale = Vector2.One;
        RectLayout layout = button.GetComponent<RectLayout>() ?? button.AddComponent<RectLayout>();
        layout.Pivot = pivot;
        layout.AnchorMin = anchorMin;
        layout.AnchorMax = anchorMax;
        layout.AnchoredPosition = Vector2.Zero;
        layout.SizeDelta = sizeDelta;
        _created.Add(button);
        return button;
    }

    void CheckTutorial()
    {
        // Needs the filled gameModeButtons, so Build calls it after PopulateButtons. When the
        // wanted mode has no button, or its status is neither NEW nor OPEN, the step is completed
        // here, so the tutorial does not wait for a click on it.
        if (TutorialSteps.CurrentStep != LogicTutorialStep.ChangeMode || TutorialSteps.CurrentStepObject is not { } step)
            return;
        var wanted = (LogicGameMode)step.GetPhase();
        GameModeButton? button = gameModeButtons.FirstOrDefault(b => b.GameMode == wanted);
        if (button?.CheckGameModeStatus() is GameModeButtonStatusType.NEW or GameModeButtonStatusType.OPEN)
            return;
        step.Complete();
    }

    public void OnGameModeButtonOnClickListener(LogicGameMode gameMode)
    {
        // Gates button clicks alone: GoToMenu and OpenModeLobby do not read CanClick, so a direct
        // call still opens a lobby.
        if (CanClick)
            GoToMenu(gameMode);
    }

    /// <summary>Fills the match settings for <paramref name="mode"/> and opens its lobby; nothing during a menu change.</summary>
    public void GoToMenu(LogicGameMode mode) => OpenModeLobby(mode);

    /// <summary>The same road for a control outside the mode select (the battle arena lobby's boss-hunt entry).</summary>
    public static void OpenModeLobby(LogicGameMode mode)
    {
        AsyncMenuHandler? menus = AsyncMenuHandler.Instance;
        if (menus == null || menus.IsTransitionInProgress)
            return;
        MatchSettings? settings = MatchSettings.Instance;
        GameManager? game = GameManager.Instance;
        // Base values that replace what an earlier choice left behind. They must be written before
        // the Classic2P case below, which switches the second AI off again.
        if (settings != null)
        {
            settings.p1AIOn = false;
            settings.p2AIOn = true;
            settings.coopOn = false;
            settings.randomObjectsEnabled = true;
        }
        (GameMode Mode, string Code, bool Fallback, LogicMenuType Menu)? row = mode switch
        {
            LogicGameMode.BattleArena => (GameMode.Battle, "battle", false, LogicMenuType.BattleArena),
            LogicGameMode.Classic1P => (GameMode.Classic, "classic-1p", false, LogicMenuType.Arcade),
            LogicGameMode.Classic2P => (GameMode.Classic, "classic-2p", false, LogicMenuType.Arcade),
            LogicGameMode.Missions => (GameMode.Classic, "mission-stadiums", true, LogicMenuType.Missions),
            LogicGameMode.KOTH => (GameMode.Koth, "KOTH", false, LogicMenuType.LegacyCarSelection),
            LogicGameMode.ZaveVodeze => (GameMode.TimeAttack, "special-timeattack", false, LogicMenuType.ZaveVodeze),
            LogicGameMode.BossHunt => (GameMode.RaidBoss, "raidboss", true, LogicMenuType.BossHunt),
            LogicGameMode.Calendar => (GameMode.Classic, "calendar", true, LogicMenuType.Calendar),
            LogicGameMode.SagaMap => (GameMode.SagaMission, "sagaMap", false, LogicMenuType.SagaMap),
            _ => null,
        };
        // A mode without a row opens no lobby, but the tutorial step is ended as on the normal
        // path.
        if (row is not { } chosen)
        {
            Log.Warning(string.Format("Unhandled mode {0}!", mode));
            EndChangeModeTutorial();
            return;
        }
        if (mode == LogicGameMode.Classic2P && settings != null)
            settings.p2AIOn = false;
        if (game != null)
        {
            game.selectedGameMode = chosen.Mode;
            game.selectedGameModeName = chosen.Code;
            // Read before OpenMenu below, so it holds the menu the choice was made in and not the
            // one being opened.
            game.ModeChosenFrom = menus.CurrentMenuType;
        }
        if (settings != null)
        {
            settings.gameModeName = chosen.Code;
            if (chosen.Fallback)
                settings.SetStatsToFallBack();
        }
        // Comes after the writes above, so the lobby finds them done. It opens even if
        // MatchSettings or GameManager is missing.
        menus.OpenMenu(chosen.Menu, null);
        EndChangeModeTutorial();
    }

    static void EndChangeModeTutorial() => GameModeButton.EndChangeModeTutorial();

    public void RefreshGameModeContainer()
    {
        // Build appends, so the old buttons and the lists go first. The full rebuild also reads
        // the trophies anew, and a mode reached since the last build turns from teaser into a
        // claimed button.
        foreach (SceneObject button in _created)
        {
            // Out of the groups at once, so the new build lays out alone.
            button.SetActive(false);
            button.Destroy();
        }
        _created.Clear();
        foreach (SceneObject column in _buttonColumns)
            column.Destroy();
        gameModeButtons.Clear();
        _buttonColumns = [];
        Build();
    }
}
