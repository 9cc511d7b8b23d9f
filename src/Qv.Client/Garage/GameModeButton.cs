/*
 * Decides which face a mode's button shows and what a click on it does. Initialize builds a
 * standard face if the template has none, then paints the first status; after that a routine
 * re-checks once a second while the button is enabled. CheckGameModeStatus computes the status and
 * SetGameModeButtonStatus stores it and switches the GameModeButtonStatus children, so that the
 * one matching is visible. A click acts on the status on display: a new mode starts the claim
 * routine, an open one is raised through the static event. The claim routine and the poll share
 * _animationPlaying, which holds the poll back until the animation is over.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Match;
using Qv.Client.Services;
using Qv.Client.Tutorial;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage;

/// <summary>
/// The value names are also used as the object names of the generated faces.
/// </summary>
public enum GameModeButtonStatusType
{
    OPEN = 0,
    NEW = 1,
    LOCKED = 2,
    TEASER = 3,
    DISABLED = 4,
}

/// <summary>
/// One mode on the mode select: works out once a second whether the mode is open, newly unlocked,
/// locked, teased or disabled and shows that status's face; a click claims a new mode's peek reward
/// or reports the mode to the container.
/// </summary>
public class GameModeButton : Component
{
    public delegate void DoOnGameModeButtonOnClick(LogicGameMode mode);

    static readonly StateSlot<DoOnGameModeButtonOnClick?> s_onClick = new();
    /// <summary>A button reports its mode; the mode select opens it.</summary>
    public static event DoOnGameModeButtonOnClick? OnGameModeButtonOnClick
    {
        add => s_onClick.Value += value;
        remove => s_onClick.Value -= value;
    }

    /// <summary>
    /// The claim shows its animation for 0.25 s before the status is read again, then keeps the
    /// poll away for another 1.5 s, 1.75 s in all.
    /// </summary>
    public const float ClaimFirstWait = 0.25f;
    public const float ClaimSecondWait = 1.5f;

    public SceneObject? _currentModeIndicator;
    /// <summary>
    /// Must be set before Initialize, because the generated face copies it into its child
    /// components.
    /// </summary>
    public LogicGameMode _gameMode;
    public bool _requireOnline = true;
    public UIImage? _peekRewardIcon;
    public UIText? _peekRewardText;
    /// <summary>
    /// The size handed to SetFitted for the reward text; the generated face sets it to 16 on a
    /// small button and 20 otherwise.
    /// </summary>
    float _peekRewardFontSize = 20f;
    public UIImage? _questIndicator;

    /// <summary>The text key of the mode's name on the generated face.</summary>
    public string _titleKey = "";

    /// <summary>Top and bottom colours of the generated face.</summary>
    public Color _topColor = Color.Parse("#64B5F6");
    public Color _bottomColor = Color.Parse("#1565C0");

    /// <summary>
    /// Holds one object per status; if two children carry the same status, the later one found
    /// replaces the earlier. It serves lookups, while the switching of faces searches the children
    /// itself.
    /// </summary>
    readonly Dictionary<GameModeButtonStatusType, SceneObject> _buttonStatusGOs = [];
    Routine? _checkStatusRoutine;
    Routine? _animationRoutine;
    /// <summary>
    /// Keeps OnEnable from painting a status before the face exists.
    /// </summary>
    bool _isInitialized;
    /// <summary>
    /// True from the claim until its last wait ends. Meanwhile further claim clicks are ignored and
    /// the poll does not refresh.
    /// </summary>
    bool _animationPlaying;

    public LogicGameMode GameMode => _gameMode;

    /// <summary>
    /// Starts at -1, outside the enum, so the first status set counts as a change even without
    /// force.
    /// </summary>
    public GameModeButtonStatusType ButtonStatus { get; private set; } = (GameModeButtonStatusType)(-1);

    /// <summary>
    /// Read for the saga map mode; without an id that button is not teased.
    /// </summary>
    public LogicSagaMapEventId? SagaMapEventId { get; set; }

    public bool IsClaimAnimationPlaying => _animationPlaying;

    // For the button's status and look; claiming its peek reward requires the model.
    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    /// <summary>
    /// The order matters: the face must exist before its status children are collected, and both
    /// before the forced refresh. A second call finds the status children and builds no second
    /// face.
    /// </summary>
    public virtual void Initialize()
    {
        EnsureFace();
        _buttonStatusGOs.Clear();
        CollectStatusObjects();
        RefreshGameModeButton(true);
        _isInitialized = true;
    }

    void CollectStatusObjects()
    {
        var statuses = new List<GameModeButtonStatus>();
        // Inactive children are included because all faces but the current one are switched off.
        Object.GetComponentsInChildren(statuses, includeInactive: true);
        foreach (GameModeButtonStatus status in statuses)
            _buttonStatusGOs[status.GameModeButtonStatusType] = status.Object;
    }

    /// <summary>The object of a status; looked up on demand before <see cref="Initialize"/>.</summary>
    public SceneObject? StatusObject(GameModeButtonStatusType status)
    {
        if (_buttonStatusGOs.Count == 0)
            CollectStatusObjects();
        return _buttonStatusGOs.GetValueOrDefault(status);
    }

    /// <summary>The status rule, first match wins: the lock comes before the connection.</summary>
    public virtual GameModeButtonStatusType CheckGameModeStatus()
    {
        PlayerModel? player = Player;
        // Without a player model every mode counts as locked. Otherwise a mode is locked when it
        // is neither in the player's available modes nor marked as default in the config.
        if (player == null || !player.GameModes.AvailableGameModesContains(_gameMode) && !IsDefault(player, _gameMode))
            return GameModeButtonStatusType.LOCKED;
        if (_requireOnline && !ConnectionOk())
            return GameModeButtonStatusType.DISABLED;
        if (IsBeingTeased())
            return GameModeButtonStatusType.TEASER;
        // An unclaimed reward matters only once the other checks have passed: offline, a mode that
        // needs a connection shows DISABLED and its reward cannot be claimed from there.
        return player.GameModes.UnclaimedGameModePeekRewardsContains(_gameMode) ? GameModeButtonStatusType.NEW : GameModeButtonStatusType.OPEN;
    }

    // A default mode is open to everyone without ever being claimed.
    static bool IsDefault(PlayerModel player, LogicGameMode mode) =>
        player.GameConfig.GameModeInfos.TryGetValue(mode, out LogicGameModeInfo? row) && row.IsDefaultGameMode;

    /// <summary>
    /// A null Instance fails its pattern, so a manager that does not exist yet counts as no
    /// connection.
    /// </summary>
    static bool ConnectionOk() =>
        OnlineManager.Instance is { InOfflineMode: false, IsConnected: true }
        && GameManager.Instance is { HasInternetConnection: true }
        && RemoteSettingsManager.Instance is { RemoteSettingsLoaded: true };

    /// <summary>A saga button is teased while its event is only announced; zave vodeze and boss hunt while no event of theirs is current and running.</summary>
    protected virtual bool IsBeingTeased()
    {
        // Comparing with "!= false" makes a missing PlayerDataManager count as teased for these
        // two modes. Any other mode apart from the saga map yields false.
        if (_gameMode != LogicGameMode.SagaMap)
            return _gameMode is LogicGameMode.ZaveVodeze or LogicGameMode.BossHunt && PlayerDataManager.Instance?.IsGameModeBeingTeased(_gameMode) != false;
        // Player, event id and config row must all be present; if one is missing the saga button
        // is not teased.
        return Player is { } player && SagaMapEventId is { } id
            && player.GameConfig.SagaMapEventInfos.TryGetValue(id, out LogicSagaMapEventInfo? row)
            && PlayerEventModel.IsSagaEventOnlyTeased(player, row);
    }

    /// <summary>
    /// Returns true when the status was applied and false when it was unchanged and not forced.
    /// Force repaints the same status, which is needed after enabling or when the reward text may
    /// be stale.
    /// </summary>
    public virtual bool SetGameModeButtonStatus(GameModeButtonStatusType gameModeStatus, bool force)
    {
        if (!force && gameModeStatus == ButtonStatus)
            return false;
        ButtonStatus = gameModeStatus;
        var statuses = new List<GameModeButtonStatus>();
        Object.GetComponentsInChildren(statuses, includeInactive: true);
        foreach (GameModeButtonStatus status in statuses)
            status.EnableGameModeButtonStatus(gameModeStatus);
        // Must follow the assignment of ButtonStatus, which RefreshPeekReward reads.
        RefreshPeekReward();
        // Reached on a change or a forced refresh, so a poll that finds the same status leaves the
        // quest mark as it is.
        _questIndicator?.Object.SetActive(HasQuestToProgress(_gameMode));
        return true;
    }

    void RefreshPeekReward()
    {
        // For any status but NEW the reward keeps its last content, as it belongs to the NEW face.
        if (ButtonStatus != GameModeButtonStatusType.NEW || Player is not { } player
            || !player.GameConfig.GameModeInfos.TryGetValue(_gameMode, out LogicGameModeInfo? row))
            return;
        (int amount, string currency)[] order =
        [
            (row.NumCoinsPeek, "Coin"), (row.NumGemsPeek, "Gem"), (row.NumTokensPeek, "Tokens"),
            (row.NumWrenchesPeek, "Wrench"), (row.NumRiftTicketsPeek, "EventTicket"), (row.NumBossTicketsPeek, "BasicTicket"),
        ];
        // The first positive amount wins and the rest are not shown. With 0 coins, 5 gems and 3
        // tokens the text is "+5" and the name under the key currency_gem.
        foreach ((int amount, string currency) in order)
        {
            if (amount <= 0)
                continue;
            // An earlier pass without a reward may have hidden the ribbon, so it is switched on
            // again.
            if (_peekRewardText?.Transform.Parent?.Object is { Name: "Ribbon" } shownRibbon)
                shownRibbon.SetActive(true);
            if (_peekRewardText != null)
                SetFitted(_peekRewardText, "+" + amount.ToString(CultureInfo.InvariantCulture) + " " + Text("currency_" + currency.ToLowerInvariant()),
                    _peekRewardFontSize, _peekRewardText.Layout.SizeDelta.X);
            if (_peekRewardIcon != null)
            {
                _peekRewardIcon.Sprite = CurrencyIcon(currency);
                _peekRewardIcon.Object.SetActive(true);
            }
            return;
        }
        // Reached when none of the six amounts is positive.
        if (_peekRewardText != null)
        {
            _peekRewardText.Text = "";
            // The generated face's ribbon carries only the reward.
            if (_peekRewardText.Transform.Parent?.Object is { Name: "Ribbon" } ribbon)
                ribbon.SetActive(false);
        }
        _peekRewardIcon?.Object.SetActive(false);
    }

    /// <summary>
    /// Tokens, EventTicket and BasicTicket have no arm of their own and share the last circle.
    /// </summary>
    static Sprite CurrencyIcon(string currency) => currency switch
    {
        "Coin" => Sprite.Circle(0.5f, Color.Parse("#FFD54F")) with { OutlineWidth = 2f, Outline = Color.Parse("#8D6E00") },
        "Gem" => Sprite.Circle(0.5f, Color.Parse("#4DD0E1")) with { OutlineWidth = 2f, Outline = Color.Parse("#006064") },
        "Wrench" => Sprite.Circle(0.5f, Color.Parse("#B0BEC5")) with { OutlineWidth = 2f, Outline = Color.Parse("#37474F") },
        _ => Sprite.Circle(0.5f, Color.Parse("#CE93D8")) with { OutlineWidth = 2f, Outline = Color.Parse("#4A148C") },
    };

    /// <summary>Whether a battle-pass quest the player can progress now is tied to this mode; offline never.</summary>
    public static bool HasQuestToProgress(LogicGameMode mode) => BattlePassQuestMarkers.HasQuestForMode(mode);

    public virtual void RefreshGameModeButton(bool force)
    {
        SetGameModeButtonStatus(CheckGameModeStatus(), force);
        // Runs even when the status is unchanged, since the menu stack can change without it.
        RefreshCurrentModeIndicator();
    }

    void RefreshCurrentModeIndicator()
    {
        if (_currentModeIndicator == null)
            return;
        bool shown = false;
        // The mode select lies on top of the menu the player came from, so at least two menus must
        // be stacked. If that menu cannot be read, the mark stays hidden.
        if (AsyncMenuHandler.Instance is { } menus && menus.StackSize() >= 2 && menus.TryGetPreviousMenuType(out LogicMenuType previous))
            shown = MarkedMode(previous) == _gameMode;
        _currentModeIndicator.SetActive(shown);
    }

    /// <summary>
    /// Most menus stand for one mode. The arcade and car selection menus serve several, so there
    /// the current match settings decide, and an unknown name or missing settings give None.
    /// </summary>
    static LogicGameMode MarkedMode(LogicMenuType previous) => previous switch
    {
        LogicMenuType.Missions or LogicMenuType.MissionCards => LogicGameMode.Missions,
        LogicMenuType.Calendar => LogicGameMode.Calendar,
        LogicMenuType.BattleArena => LogicGameMode.BattleArena,
        LogicMenuType.ZaveVodeze => LogicGameMode.ZaveVodeze,
        LogicMenuType.BossHunt => LogicGameMode.BossHunt,
        LogicMenuType.Arcade or LogicMenuType.LegacyCarSelection => MatchSettings.Instance?.gameModeName switch
        {
            "classic-1p" => LogicGameMode.Classic1P,
            "classic-2p" => LogicGameMode.Classic2P,
            "KOTH" => LogicGameMode.KOTH,
            _ => LogicGameMode.None,
        },
        _ => LogicGameMode.None,
    };

    public virtual void OnGameButtonClick()
    {
        // The switch below goes by the status on display, which can be up to a second old; this
        // fresh one is compared once the display says OPEN. A button still showing LOCKED
        // therefore ignores the click until the poll has repainted it.
        GameModeButtonStatusType fresh = CheckGameModeStatus();
        switch (ButtonStatus)
        {
            case GameModeButtonStatusType.TEASER when _gameMode == LogicGameMode.BossHunt:
                // An announced hunt: the popup counts down to its start.
                EndChangeModeTutorial();
                Screens.Raid.HuntBossDialog.ShowHuntOrWait();
                return;
            case GameModeButtonStatusType.LOCKED or GameModeButtonStatusType.TEASER or GameModeButtonStatusType.DISABLED:
                EndChangeModeTutorial();
                return;
            case GameModeButtonStatusType.NEW:
                // Returns either way, so a second tap during the animation neither claims again
                // nor opens the mode.
                if (!_animationPlaying)
                    _animationRoutine = StartRoutine(ClaimAnimation());
                return;
        }
        // The mode closed after the last poll, for example because the connection dropped. The
        // click then repaints the face instead of opening the mode.
        if (fresh != GameModeButtonStatusType.OPEN)
        {
            SetGameModeButtonStatus(fresh, false);
            EndChangeModeTutorial();
            return;
        }
        AnalyticsController.GenericAnalyticsEventV2("ui_flow", [new("action", "select_game_mode_" + _gameMode)]);
        s_onClick.Value?.Invoke(_gameMode);
    }

    /// <summary>Choosing a mode, or finding none to choose, ends the tutorial's change-mode step.</summary>
    internal static void EndChangeModeTutorial()
    {
        // Leaves any other tutorial step alone.
        if (TutorialSteps.CurrentStep == LogicTutorialStep.ChangeMode)
            TutorialSteps.CurrentStepObject?.Complete();
    }

    /// <summary>
    /// Claims first and animates afterwards, so disabling the button midway cuts short the show but
    /// not the claim. The steps up to the first wait run in one go.
    /// </summary>
    IEnumerator ClaimAnimation()
    {
        // Set before the action executes, so whatever reads it during the claim finds this button.
        if (AsyncMenuHandler.Instance?.CurrentMenu is { } menu)
            menu.PlayerExperienceSourceOverride = Object;
        UserStateManager.Require().ExecuteAction(new PlayerClaimPeekGameModeReward(_gameMode));
        _animationPlaying = true;
        GameModeContainer? container = Object.GetComponentInParent<GameModeContainer>();
        // The container's gate is closed for the first wait; OnDisable opens it again if the
        // routine is stopped before it gets there.
        if (container != null)
            container.CanClick = false;
        StatusObject(GameModeButtonStatusType.NEW)?.GetComponent<Animator>()?.SetTrigger("PlayAnimation");
        yield return Wait.RealSeconds(ClaimFirstWait);
        GameModeButtonStatusType status = CheckGameModeStatus();
        // Has to come before the follow-up click, which switches on ButtonStatus and would take
        // the NEW branch again with the old value.
        SetGameModeButtonStatus(status, true);
        // If the mode is not open after the claim, no follow-up click happens, so the tutorial
        // step is ended here.
        if (status != GameModeButtonStatusType.OPEN)
            EndChangeModeTutorial();
        if (container != null)
            container.CanClick = true;
        // The tap that took the reward also meant the mode: a player should not have to tap twice.
        if (status == GameModeButtonStatusType.OPEN)
            OnGameButtonClick();
        // The poll stays off during this wait. If opening the mode disables the button, the
        // routine ends here and OnDisable resets the flag.
        yield return Wait.RealSeconds(ClaimSecondWait);
        _animationPlaying = false;
        RefreshGameModeButton(true);
    }

    protected override void OnEnable()
    {
        if (_isInitialized)
            RefreshGameModeButton(true);
        // Stops an earlier poll before starting one, so that two loops do not run side by side.
        StopRoutine(_checkStatusRoutine);
        _checkStatusRoutine = StartRoutine(PollStatus());
    }

    protected override void OnDisable()
    {
        // A stopped routine does not reach its own reset. Left true, the flag would block the poll
        // and every later claim on this button.
        _animationPlaying = false;
        StopRoutine(_animationRoutine);
        StopRoutine(_checkStatusRoutine);
        _animationRoutine = _checkStatusRoutine = null;
        // The claim may have been cut short while it held the container's gate.
        if (Object.GetComponentInParent<GameModeContainer>() is { } container)
            container.CanClick = true;
    }

    /// <summary>
    /// Loops until OnDisable stops it. It waits before the first check, because an initialized
    /// button has just been refreshed by OnEnable.
    /// </summary>
    IEnumerator PollStatus()
    {
        while (true)
        {
            yield return Wait.RealSeconds(1f);
            if (!_animationPlaying)
                RefreshGameModeButton(false);
        }
    }

    // ---- the generated face ----

    /// <summary>True when the button already counts down to its event's end, which is all the mode's reward text would say.</summary>
    protected virtual bool ShowsEventEndElsewhere => false;

    // The play reward's corner: a gold mark while it can be taken, else the wait until it can.
    void RewardCorner(SceneObject open)
    {
        // The mark and the wait pill sit in the same corner, so the indicator receives them in
        // opposite lists, one for active and one for inactive.
        SceneObject ready = Node(open, "RewardReady", new Vector2(1f, 1f), new Vector2(30f, 30f), new Vector2(8f, 8f), new Vector2(1f, 1f));
        Image(ready, Sprite.Circle(0.5f, Gold) with { OutlineWidth = 2f, Outline = Ink }, Color.White);
        Label(ready, "Mark", "!", 22f, Ink, new Vector2(30f, 30f));
        SceneObject wait = Node(open, "RewardWait", new Vector2(1f, 1f), new Vector2(78f, 24f), new Vector2(8f, 8f), new Vector2(1f, 1f));
        Image(wait, Pill(Color.Parse("#90A4AE"), Color.Parse("#546E7A"), Ink, 10f), Color.White);
        UIText timer = Label(wait, "Timer", "", 15f, Color.White, new Vector2(74f, 22f));
        GameModeRewardAvailabilityIndicator indicator = open.AddComponent<GameModeRewardAvailabilityIndicator>();
        indicator._gameMode = _gameMode;
        indicator._timerLabel = timer;
        indicator._activeObjects.Add(ready);
        indicator._inactiveObjects.Add(wait);
        // Comes after the mode, label and lists are set, so the corner has its proper state from
        // the start.
        indicator.Refresh();
    }

    /// <summary>
    /// A template without status children gets the standard face: a gradient card with the mode's
    /// name, a NEW ribbon with the peek reward, a lock with its trophy requirement, and a dimmed
    /// offline face.
    /// </summary>
    void EnsureFace()
    {
        var existing = new List<GameModeButtonStatus>();
        Object.GetComponentsInChildren(existing, includeInactive: true);
        // One status child is enough for the template to count as having its own face; nothing is
        // then added to it, not even a click handler.
        if (existing.Count > 0)
            return;
        SceneObject root = Object;
        // Without a layout the size is 200 by 120, which is just not small, as small means a
        // height below 120.
        Vector2 size = root.GetComponent<RectLayout>()?.SizeDelta ?? new Vector2(200f, 120f);
        bool small = size.Y < 120f;
        if (root.GetComponent<UIImage>() is null)
            Image(root, Pill(_topColor, _bottomColor, Ink, 20f), Color.White, raycast: true);
        // The handler is attached along with a new button; a root that already has a Button keeps
        // it unchanged.
        if (root.GetComponent<Button>() is null)
            ClickButton(root, OnGameButtonClick);
        Label(root, "Title", Text(_titleKey), small ? 22f : 30f, Color.White, new Vector2(size.X - 16f, 40f), new Vector2(0f, small ? 8f : 18f)).WordWrap = true;

        SceneObject open = Status(root, GameModeButtonStatusType.OPEN);
        if (!ShowsEventEndElsewhere)
        {
            UIText reward = Label(open, "RewardText", "", small ? 15f : 18f, Color.Parse("#FFF59D"), new Vector2(size.X - 16f, 26f), new Vector2(0f, small ? -22f : -30f));
            reward.Object.AddComponent<RewardText>()._gameMode = _gameMode;
        }
        // The play reward corner exists for these three modes.
        if (_gameMode is LogicGameMode.Classic1P or LogicGameMode.Classic2P or LogicGameMode.KOTH)
            RewardCorner(open);
        SceneObject fresh = Status(root, GameModeButtonStatusType.NEW);
        // RefreshPeekReward looks for the name Ribbon on the reward text's parent to hide or show
        // it, so keep both the name and the nesting.
        SceneObject ribbon = Node(fresh, "Ribbon", new Vector2(0.5f, 0f), new Vector2(size.X - 20f, small ? 28f : 36f), new Vector2(0f, 8f), new Vector2(0.5f, 0f));
        Image(ribbon, Pill(Color.Parse("#FFEE58"), Color.Parse("#F9A825"), Ink, 14f), Color.White);
        _peekRewardFontSize = small ? 16f : 20f;
        // Narrower than the ribbon to leave room for the icon: on a 200 wide button the ribbon is
        // 180 and the text 128.
        _peekRewardText = Label(ribbon, "Reward", "", _peekRewardFontSize, Ink, new Vector2(size.X - 72f, 30f), new Vector2(16f, 0f));
        SceneObject icon = Node(ribbon, "Icon", new Vector2(0f, 0.5f), new Vector2(24f, 24f), new Vector2(8f, 0f), new Vector2(0f, 0.5f));
        _peekRewardIcon = Image(icon, null, Color.White);
        SceneObject badge = Node(fresh, "New", new Vector2(1f, 1f), new Vector2(56f, 26f), new Vector2(6f, 8f), new Vector2(1f, 1f));
        Image(badge, Pill(Color.Parse("#FF7043"), Color.Parse("#D84315"), Ink, 12f), Color.White);
        Label(badge, "Label", Text("new"), 16f, Color.White, new Vector2(56f, 26f));

        SceneObject locked = Status(root, GameModeButtonStatusType.LOCKED);
        Image(Fill(locked, "Dim"), Sprite.Rectangle(1f, 1f, Color.Black, 20f), Color.Black.WithAlpha(0.55f));
        // The text lines of the dimmed faces hang a quarter of the height below the middle. At a
        // height of 120 this line is at -30 and the trophies at -54; at 100, a small button, they
        // are at -25 and -43.
        UIText requirement = Label(locked, "Requirement", "", small ? 16f : 20f, Gold, new Vector2(size.X - 16f, 30f), new Vector2(0f, -size.Y * 0.25f));
        requirement.Object.AddComponent<LocalizedUnlockGameModeLabel>()._gameMode = _gameMode;
        // A mode opens once the player's trophies reach its row's requirement: the second line says how many.
        UIText trophies = Label(locked, "Trophies", "", small ? 14f : 18f, Color.White, new Vector2(size.X - 16f, 24f), new Vector2(0f, -size.Y * 0.25f - (small ? 18f : 24f)));
        trophies.Object.AddComponent<TrophyLockedText>()._gameMode = _gameMode;
        Label(locked, "Lock", "🔒", small ? 22f : 30f, Color.White, new Vector2(40f, 40f), new Vector2(0f, small ? -8f : -2f));

        SceneObject teaser = Status(root, GameModeButtonStatusType.TEASER);
        Image(Fill(teaser, "Dim"), Sprite.Rectangle(1f, 1f, Color.Black, 20f), Color.Black.WithAlpha(0.35f));
        Label(teaser, "Soon", Text("coming_soon"), small ? 16f : 20f, Gold, new Vector2(size.X - 16f, 30f), new Vector2(0f, -size.Y * 0.25f));
        // Shares its place with the hype timer below, so at most one of the two should carry text
        // for a mode.
        UIText countdown = Label(teaser, "Countdown", "", small ? 14f : 18f, Color.White, new Vector2(size.X - 16f, 24f), new Vector2(0f, -size.Y * 0.25f - 22f));
        countdown.Object.AddComponent<ComingSoonText>()._gameMode = _gameMode;
        // An announced rift counts down to its start where the others' countdown goes, which stays empty for it.
        if (_gameMode == LogicGameMode.ZaveVodeze)
        {
            UIText hype = Label(teaser, "Hype", "", small ? 14f : 18f, Color.White, new Vector2(size.X - 16f, 24f), new Vector2(0f, -size.Y * 0.25f - 22f));
            hype.Object.AddComponent<HypeTimerLabel>()._gameMode = _gameMode;
        }

        SceneObject offline = Status(root, GameModeButtonStatusType.DISABLED);
        Image(Fill(offline, "Dim"), Sprite.Rectangle(1f, 1f, Color.Parse("#263238"), 20f), Color.Parse("#263238").WithAlpha(0.7f));
        Label(offline, "Offline", Text("needs_connection"), small ? 16f : 20f, Color.Parse("#CFD8DC"), new Vector2(size.X - 16f, 30f), new Vector2(0f, -size.Y * 0.25f));

        // Along the top edge, stopping short of the NEW badge in the top-right corner (no room above it under the group title).
        _currentModeIndicator = Node(root, "Current", new Vector2(0f, 1f), new Vector2(size.X - 68f, 8f), new Vector2(12f, 4f), new Vector2(0f, 1f));
        // The bar's width leaves out 68 units: 12 for its left offset and 56 for the width of the
        // badge.
        Image(_currentModeIndicator, Sprite.Rectangle(1f, 1f, Gold, 4f), Color.White);
        // This bar and the quest mark start hidden; the forced refresh at the end of Initialize
        // decides whether they show.
        _currentModeIndicator.SetActive(false);
        SceneObject quest = Node(root, "Quest", new Vector2(0f, 1f), new Vector2(24f, 24f), new Vector2(-4f, 4f), new Vector2(0f, 1f));
        _questIndicator = Image(quest, Sprite.Circle(0.5f, Color.Parse("#7C4DFF")) with { OutlineWidth = 2f, Outline = Ink }, Color.White);
        quest.SetActive(false);
    }

    /// <summary>
    /// Ties the child to its status through the component, not through the object name. A new face
    /// is not hidden here; the next status set does that.
    /// </summary>
    static SceneObject Status(SceneObject root, GameModeButtonStatusType type)
    {
        SceneObject face = Fill(root, type.ToString());
        face.AddComponent<GameModeButtonStatus>()._status = type;
        return face;
    }
}

/// <summary>Marks a status child of a mode button: shown exactly while the button has that status.</summary>
public sealed class GameModeButtonStatus : Component
{
    public GameModeButtonStatusType _status;

    public GameModeButtonStatusType GameModeButtonStatusType => _status;

    /// <summary>
    /// Also switches off a face that does not match, so calling it on all of a button's status
    /// children leaves the matching one visible.
    /// </summary>
    public void EnableGameModeButtonStatus(GameModeButtonStatusType statusToEnable) => Object.SetActive(statusToEnable == _status);

    /// <summary>
    /// Bypasses the button's stored status, as does DisableButtonStatus; the next applied status
    /// sets the visibility anew.
    /// </summary>
    public void EnableButtonStatus() => Object.SetActive(true);

    public void DisableButtonStatus() => Object.SetActive(false);
}
