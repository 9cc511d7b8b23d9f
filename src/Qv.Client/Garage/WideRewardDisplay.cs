/*
 * Drives a reward panel from player state, the selected match mode and a shared timer, and builds
 * the scene nodes it is drawn with. Build makes the nodes and hands them to the component; Start,
 * and later OnEnable, run Activate, which stores the mode and its reward type and subscribes
 * Refresh to the timer. Refresh then recomputes the collect state and passes it on through
 * _canCollect to the header, mission and icon methods, so those show the state of the last refresh
 * when called alone. OnDisable ends the subscription.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Match;
using Qv.Client.Services;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage;

/// <summary>
/// The mode screen's panel about the current mode's play reward: whether it can be collected now and
/// what to do for it, its coins and kind, or the wait until the next one. It refreshes every second.
/// </summary>
public sealed class WideRewardDisplay : Component
{
    /// <summary>
    /// The parts are checked for null before use, so a panel with only some of them set still
    /// refreshes.
    /// </summary>
    public CanvasGroup? _canvasGroup;
    public UIText? _header;
    public UIText? _mission;
    public Color _missionDefaultColor = Color.Parse("#7CFC00");
    public Color _missionCooldownColor = Color.White;
    public SceneObject? _rewardChestIcon;
    public UIText? _rewardChestLabel;
    public SceneObject? _spinnerIcon;
    public SceneObject? _goldRushIcon;
    public UIImage[] _tintedGraphics = [];
    public Color _defaultColor = Color.White;
    public Color _cooldownColor = new(0.3f, 0.3f, 0.3f, 1f);
    /// <summary>
    /// Read from the match settings in Activate only: a mode changed while the panel stays enabled
    /// shows after the next activation.
    /// </summary>
    public LogicGameMode _currentMode;
    public LogicGameModePlayRewardType _currentRewardType;
    bool _canCollect;
    /// <summary>
    /// One stored delegate serves both subscribing and unsubscribing, so no new one is made per
    /// activation.
    /// </summary>
    readonly RechargeManager.RechargeAction _refresh;

    public WideRewardDisplay() => _refresh = Refresh;

    public bool CanCollect => _canCollect;

    // The builder sets the fields after the component is added, so the first activation waits for Start.
    protected override void Start()
    {
        _started = true;
        Activate();
    }

    protected override void OnEnable()
    {
        if (_started)
            Activate();
    }

    bool _started;

    void Activate()
    {
        _currentMode = MatchSettings.Instance?.GetGameMode() ?? LogicGameMode.Classic1P;
        // Needs _currentMode set first, since the row is looked up by it; Refresh in turn needs
        // both.
        _currentRewardType = GetRewardType();
        Refresh();
        // Removing before adding keeps a single subscription when Activate runs again; removing an
        // absent handler does nothing.
        RechargeManager.OnTimerRefresh -= _refresh;
        RechargeManager.OnTimerRefresh += _refresh;
    }

    /// <summary>
    /// The timer's handler list is static, so a handler left in it would keep this component alive
    /// and refreshing.
    /// </summary>
    protected override void OnDisable() => RechargeManager.OnTimerRefresh -= _refresh;

    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    /// <summary>
    /// Null without a player or without a row for the mode. Callers then fall back: the type to
    /// Chest, the prize to an empty text, the KOTH mission to "-".
    /// </summary>
    LogicGameModePlayRewardInfo? Row =>
        Player is { } player && player.GameConfig.GameModePlayRewardInfos.TryGetValue(_currentMode, out LogicGameModePlayRewardInfo? row) ? row : null;

    public LogicGameModePlayRewardType GetRewardType() => Row?.RewardType ?? LogicGameModePlayRewardType.Chest;

    public void Refresh()
    {
        if (_canvasGroup != null)
        {
            // && binds tighter than ||: a missing GameManager or connection hides the panel for
            // any reward type, while the gold rush check counts for that type alone.
            bool hidden = GameManager.Instance is not { HasInternetConnection: true }
                || _currentRewardType == LogicGameModePlayRewardType.GoldRush && !CanShowGoldRush();
            // Hidden by alpha, not by deactivating the object: that would run OnDisable, and no
            // later refresh could bring the panel back.
            _canvasGroup.Alpha = hidden ? 0f : 1f;
            _canvasGroup.Interactable = !hidden;
        }
        // Must come before the texts and the icons, which read it.
        _canCollect = PlayerDataManager.CanCollectRewardFromGameMode(_currentMode);
        if (_header != null)
            _header.Text = GetHeaderText();
        RefreshMissionText();
        if (_rewardChestLabel != null)
            _rewardChestLabel.Text = GetPrize();
        UpdateIcon();
    }

    public string GetHeaderText() => Text(_canCollect ? "daily_reward" : "come_play_later");

    public string GetMissionText()
    {
        if (!_canCollect)
        {
            MetaDuration wait = PlayerDataManager.TimeUntilCanCollect(_currentMode);
            // A wait already over is clamped to zero and reads "00"; unclamped, minus five seconds
            // would come out as "0-5". A wait of 3,605,000 ms reads "01:00:05".
            return Text("next_reward_in") + " " + LocalizationManager.GetCountdownTimer(wait.Milliseconds < 0 ? MetaDuration.Zero : wait);
        }
        switch (_currentMode)
        {
            case LogicGameMode.Classic1P or LogicGameMode.Classic2P:
                if (_currentRewardType == LogicGameModePlayRewardType.GoldRush)
                    return CanShowGoldRush() ? Text("play_gold_rush") : "";
                return Text("win_a_game_to_receive");
            // Without a row the guard fails and KOTH ends in the default case.
            case LogicGameMode.KOTH when Row is { } row:
                string threshold = row.RewardThreshold.ToString(CultureInfo.InvariantCulture);
                // Without a manager the placeholder is filled in by hand.
                return LocalizationManager.Instance?.GetFormattedString("clash_x_helmets_to_receive", [threshold], true)
                    ?? Text("clash_x_helmets_to_receive").Replace("{0}", threshold, StringComparison.Ordinal);
            default:
                return "-";
        }
    }

    public void RefreshMissionText()
    {
        if (_mission == null)
            return;
        _mission.Text = GetMissionText();
        _mission.Color = _canCollect ? _missionDefaultColor : _missionCooldownColor;
    }

    public string GetPrize() => Row?.Reward?.MaybeRef is { } reward ? reward.Coins.ToString(CultureInfo.InvariantCulture) : "";

    public void UpdateIcon()
    {
        // All three compare the same type, so at most one icon is active and they can share one
        // place in the panel.
        _rewardChestIcon?.SetActive(_currentRewardType == LogicGameModePlayRewardType.Chest);
        _spinnerIcon?.SetActive(_currentRewardType == LogicGameModePlayRewardType.RewardSpinner);
        _goldRushIcon?.SetActive(_currentRewardType == LogicGameModePlayRewardType.GoldRush && CanShowGoldRush());
        Color tint = _canCollect ? _defaultColor : _cooldownColor;
        // Inactive icons are tinted too, so one that is switched on later already has the right
        // colour.
        foreach (UIImage graphic in _tintedGraphics)
            graphic.Color = tint;
    }

    /// <summary>Gold rush is offered once two two-player games were played and its advert is ready.</summary>
    public static bool CanShowGoldRush() =>
        Player is { } player && player.GameModes.GetGameModeGamesPlayedCount(LogicGameMode.Classic2P) >= 2
        && (AdsHelper.Instance?.IsAdReady(GameUI.CoinShowerPlacement) ?? false);

    /// <summary>A tall card of the panel: header, the reward's icon with its coins, and the mission text.</summary>
    public static WideRewardDisplay Build(SceneObject parent, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        SceneObject root = Node(parent, "WideRewardDisplay", anchor, size, offset, new Vector2(0.5f, 0.5f));
        Image(root, Panel(Ink.WithAlpha(0.85f), 20f, Gold.WithAlpha(0.8f), 2f), Color.White);
        WideRewardDisplay display = root.AddComponent<WideRewardDisplay>();
        display._canvasGroup = root.AddComponent<CanvasGroup>();
        // Offsets follow the panel's height: at 300 the header sits at 114 and the mission at
        // -100, while the icons stay at 24.
        display._header = Label(root, "Header", "", 22f, Gold, new Vector2(size.X - 16f, 56f), new Vector2(0f, size.Y * 0.5f - 36f));
        display._header.WordWrap = true;

        SceneObject chest = Node(root, "Chest", new Vector2(0.5f, 0.5f), new Vector2(90f, 64f), new Vector2(0f, 24f));
        UIImage box = Image(chest, Sprite.Rectangle(1f, 1f, Color.Parse("#8D5524"), 10f) with { GradientEnd = Color.Parse("#5D3A1A"), OutlineWidth = 3f, Outline = Gold }, Color.White);
        UIImage band = Image(Node(chest, "Band", new Vector2(0.5f, 0.5f), new Vector2(90f, 10f), new Vector2(0f, 8f)), Sprite.Rectangle(1f, 1f, Gold), Color.White);
        UIImage clasp = Image(Node(chest, "Clasp", new Vector2(0.5f, 0.5f), new Vector2(16f, 20f), new Vector2(0f, 4f)), Sprite.Rectangle(1f, 1f, Color.Parse("#FFE082"), 3f), Color.White);
        display._rewardChestIcon = chest;
        // A child of the chest node, so the coins belong to the chest icon and not to the spinner
        // or gold rush.
        display._rewardChestLabel = Label(chest, "Coins", "", 24f, Color.White, new Vector2(90f, 30f), new Vector2(0f, -48f));

        SceneObject spinner = Node(root, "Spinner", new Vector2(0.5f, 0.5f), new Vector2(80f, 80f), new Vector2(0f, 24f));
        UIImage wheel = Image(spinner, Sprite.Circle(0.5f, Color.Parse("#42A5F5")) with { OutlineWidth = 4f, Outline = Gold }, Color.White);
        UIImage hub = Image(Node(spinner, "Star", new Vector2(0.5f, 0.5f), new Vector2(56f, 56f)), UI.UIShapes.Star(0.5f, Color.Parse("#FFE082")), Color.White);
        display._spinnerIcon = spinner;

        SceneObject goldRush = Node(root, "GoldRush", new Vector2(0.5f, 0.5f), new Vector2(80f, 80f), new Vector2(0f, 24f));
        UIImage coin = Image(goldRush, Sprite.Circle(0.5f, Gold) with { OutlineWidth = 4f, Outline = Color.Parse("#B8860B") }, Color.White);
        UIImage inner = Image(Node(goldRush, "Inner", new Vector2(0.5f, 0.5f), new Vector2(52f, 52f)), Sprite.Circle(0.5f, Color.Parse("#FFE082")), Color.White);
        display._goldRushIcon = goldRush;

        // A shape added to an icon must be listed here or it keeps its colour during the cooldown.
        // The panel's background is left out and is not dimmed.
        display._tintedGraphics = [box, band, clasp, wheel, hub, coin, inner];
        display._mission = Label(root, "Mission", "", 18f, Color.White, new Vector2(size.X - 16f, 80f), new Vector2(0f, -size.Y * 0.5f + 50f));
        display._mission.WordWrap = true;
        return display;
    }
}
