using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Client.Localization;
using Qv.Client.Match;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tutorial;

/// <summary>
/// The battle arena's hint layer: answers whether a deck car can be upgraded or a car should be switched,
/// refreshes the lobby's hint proxies, and ends the matching menu steps when the player has done them.
/// </summary>
public sealed class BattleTutorial : TutorialManagerBase<BattleTutorial>
{
    public const string TrophyRoadShownKey = "tutorial.trophyroad.shown";
    public const string UpgradeTipKey = "upgrading_cars_increases_stats";
    public const int SwitchCarCount = 4;

    public static readonly string[] RandomTips =
    [
        "tip_upgrade_or_switch", "tip_rides_with_low_trophy_count", "tip_rides_with_high_trophy_count",
        "tip_rides_with_less_than_x_trophies", "tip_youll_earn_wrenches", "tip_winning_increases", "tip_player_health",
        "tip_drag_ride_off_its_pedestal", "tip_youll_always_be_matched", "tip_different_players_may_have",
        "tip_frequently_hitting_your_head", "tip_youll_progress_faster", "tip_tap_on_ride_to_switch",
    ];

    static readonly StateSlot<string?> s_overrideTipKey = new();

    /// <summary>A tip the lobby shows once instead of a random one.</summary>
    public static string? OverrideTipKey
    {
        get => s_overrideTipKey.Value;
        set => s_overrideTipKey.Value = value;
    }

    // The tutorial's questions read the model; before a session every step reads as not done.
    static PlayerModel? Model => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    static bool Completed(LogicTutorialStep step) => Model?.Tutorial.IsTutorialStepCompleted(step) ?? false;

    /// <summary>Whether the trophy road's welcome popup was shown on this device.</summary>
    public bool FirstTimeTrophyRoadTutorialShown
    {
        get => World.GetSystem<SettingsStore>()?.GetInt(TrophyRoadShownKey) == 1;
        set => World.GetSystem<SettingsStore>()?.SetInt(TrophyRoadShownKey, value ? 1 : 0);
    }

    /// <summary>The first owned deck car decides: true when its next level's parts and coins are there.</summary>
    public static bool UpgradeRequired
    {
        get
        {
            if (Model is not { } player || Completed(LogicTutorialStep.UpgradeCar))
                return false;
            foreach (LogicCarId id in player.GameModes.GetBattleDeck(LogicGameMode.BattleArena))
            {
                if (ResourceManagerMono.Instance?.GetCarContentInfo(LegacyId.GetFor(id)) is null)
                {
                    Log.Error($"Car {id} null!");
                    continue;
                }
                if (!player.Inventory.IsCarUnlocked(id))
                    continue;
                LogicCar car = player.Inventory.GetCar(player.GameConfig, id);
                if (!car.TryGetNextLevelInfo(player.GameConfig, out LogicUpgradeLevelInfo? next))
                    return false;
                if (car.NumParts >= next.PartCost && player.Inventory.NumCoins >= next.CoinCost)
                    return true;
            }
            return false;
        }
    }

    /// <summary>True while exactly four cars have a level above 0 and the switch step is not done.</summary>
    public static bool SwitchRequired
    {
        get
        {
            if (Model is not { } player || Completed(LogicTutorialStep.ChangeCar))
                return false;
            int count = 0;
            foreach (KeyValuePair<LogicCarId, LogicCar> owned in player.Inventory.UnlockedCars)
            {
                if (owned.Value is { } car && car.IsCarUnlocked())
                    count++;
            }
            if (count != SwitchCarCount)
                return false;
            Log.Info($"#SwitchRequired - CarCount: {count}");
            return true;
        }
    }

    public static bool FirstTime => !Completed(LogicTutorialStep.PlayBattleArena);

    public static bool BattleWon => (Model?.TrophyRoad.NumTrophiesAllTimeHigh ?? 0) > 0;

    public static string RandomTip() => RandomTips[GameRandom.Range(0, RandomTips.Length)];

    public static void CarUpgraded()
    {
        if (Completed(LogicTutorialStep.UpgradeCar))
            return;
        if (TutorialSteps.CurrentStep == LogicTutorialStep.UpgradeCar)
            TutorialSteps.EndTutorial();
        Instance?.UpdateStates();
        OverrideTipKey = UpgradeTipKey;
        PlayerDataManager.Require().SaveGame();
    }

    public static void CarSwitched()
    {
        if (Completed(LogicTutorialStep.ChangeCar))
            return;
        if (TutorialSteps.CurrentStep == LogicTutorialStep.ChangeCar)
            TutorialSteps.EndTutorial();
        Instance?.UpdateStates();
        PlayerDataManager.Require().SaveGame();
    }

    public static void BattleEntered()
    {
        if (!Completed(LogicTutorialStep.PlayBattleArena) && TutorialSteps.CurrentStep == LogicTutorialStep.PlayBattleArena)
            TutorialSteps.EndTutorial();
    }

    /// <summary>True only when the claim ended a running trophy road step.</summary>
    public static bool TrophyRoadClaimed()
    {
        if (Completed(LogicTutorialStep.ClaimTrophyRoadReward))
            return false;
        if (TutorialSteps.CurrentStep == LogicTutorialStep.ClaimTrophyRoadReward)
        {
            TutorialSteps.EndTutorial();
            return true;
        }
        Instance?.UpdateStates();
        return false;
    }

    public override void UpdateStates()
    {
        if (MatchSettings.Instance is null)
            return;
        base.UpdateStates();
    }

    internal static string Localized(string key) => LocalizationManager.Instance?.GetString(key) ?? key;
}

/// <summary>A hint proxy of the battle arena's screens, refreshed by <see cref="BattleTutorial"/>.</summary>
public abstract class BattleTutorialProxyBase : TutorialProxyBase
{
    public override void Register() => BattleTutorial.Instance?.RegisterProxy(this);

    public override void Deregister() => BattleTutorial.Instance?.DeregisterProxy(this);

    /// <summary>Every refresh starts from no dim, no arrows and no texts.</summary>
    protected void ClearHints()
    {
        Fade = false;
        ClearTutorialArrows();
        ClearTutorialTexts();
    }
}

/// <summary>The battle arena lobby's hints: the upgrade pointer, the switch pointer, or a tip in the info box.</summary>
public sealed class BattleTutorialProxy : BattleTutorialProxyBase
{
    public const string UpgradeHintKey = "upgrade_cars_to_collect_more_trophies";
    public const string SwitchHintKey = "tip_tap_on_ride_to_switch";
    public const int LiftedOrder = 11;

    public InfoBox? _infoBox;
    public TutorialCanvas[] _carSwitchElements = [];
    public TutorialCanvas[] _upgradeElements = [];
    public TutorialTarget[] _carSwitchArrowTargets = [];
    public TutorialTarget[] _upgradeArrowTargets = [];

    public string? ShownTip { get; private set; }

    protected override void OnFade(bool value)
    {
        if (_infoBox?.GetComponent<Canvas>() is { } canvas)
            canvas.SortOrder = value ? LiftedOrder : 1;
    }

    public bool CarSwitch
    {
        set
        {
            foreach (TutorialCanvas element in _carSwitchElements)
                element.SortingOrder = value ? LiftedOrder : 1;
        }
    }

    public bool UpgradeButtons
    {
        set
        {
            foreach (TutorialCanvas element in _upgradeElements)
                element.SortingOrder = value ? LiftedOrder : 2;
        }
    }

    public void SetInfoBoxText(string textKey)
    {
        if (_infoBox is not null)
            _infoBox.Text = BattleTutorial.Localized(textKey);
    }

    public override void UpdateState()
    {
        ClearHints();
        CarSwitch = false;
        UpgradeButtons = false;
        _infoBox?.Object.SetActive(false);
        ShownTip = null;

        if (BattleTutorial.UpgradeRequired)
        {
            SetInfoBoxText(UpgradeHintKey);
            Fade = true;
            UpgradeButtons = true;
            InstantiateTutorialArrows(_upgradeArrowTargets);
            InstantiateTutorialText(new TutorialTarget { TargetElement = _tutorialParent?.Object, Offset = new Vector2(0f, 100f) }, UpgradeHintKey);
        }
        else if (BattleTutorial.SwitchRequired)
        {
            SetInfoBoxText(SwitchHintKey);
            Fade = true;
            CarSwitch = true;
            InstantiateTutorialArrows(_carSwitchArrowTargets);
            InstantiateTutorialText(SwitchHintKey);
        }
        else
        {
            _infoBox?.Object.SetActive(true);
            string? overridden = BattleTutorial.OverrideTipKey;
            if (string.IsNullOrEmpty(overridden))
                ShownTip = BattleTutorial.RandomTip();
            else
            {
                ShownTip = overridden;
                BattleTutorial.OverrideTipKey = "";
            }
            SetInfoBoxText(ShownTip);
        }
    }
}

/// <summary>
/// The lobby's welcome: "start_here" while the step that leads into the first battle runs, "try_again"
/// after it until a battle was won.
/// </summary>
public sealed class BattleWelcomeTutorialProxy : BattleTutorialProxyBase
{
    public TutorialTarget _firstTimeTarget = new();

    public override void UpdateState()
    {
        ClearHints();
        // Not before the step is reached either: a pointer without its step would greet every visit.
        if (BattleTutorial.FirstTime)
        {
            if (TutorialSteps.CurrentStep == LogicTutorialStep.PlayBattleArena)
                InstantiateTutorialText(_firstTimeTarget, "start_here");
        }
        else if (!BattleTutorial.BattleWon)
            InstantiateTutorialText(_firstTimeTarget, "try_again");
    }
}

/// <summary>On the car collection list, lifts the first car won on the trophy road while a switch is due.</summary>
public sealed class BattleCollectionTutorial : BattleTutorialProxyBase
{
    /// <summary>The list whose car buttons (<see cref="ContentItemListButtonBattle"/>) are searched.</summary>
    public SceneObject? _itemList;
    ContentItemListButtonBattle? _modifiedItem;
    bool _pendingUpdate;

    public ContentItemListButtonBattle? LiftedButton => _modifiedItem;

    /// <summary>Above the lifted car, so the arrow and the text are never covered by it.</summary>
    public const int PointerOrder = BattleProxyOrder + 1;

    /// <summary>
    /// The hint layer over a car list: a dim under the lifted car, and arrow and text templates on a layer
    /// drawn above it. Built inactive: the host turns it on only where the switch hint belongs.
    /// </summary>
    public static BattleCollectionTutorial Build(SceneObject root, SceneObject itemList)
    {
        SceneObject layer = UIBuild.Fill(root, "CollectionTutorial");
        layer.SetActive(false);
        SceneObject fader = UIBuild.Fill(layer, "Fader");
        UIBuild.Image(fader, null, UIBuild.Ink.WithAlpha(0.55f));
        fader.SetActive(false);
        SceneObject pointers = UIBuild.Fill(layer, "Pointers");
        Canvas pointerCanvas = pointers.AddComponent<Canvas>();
        pointerCanvas.OverrideSorting = true;
        pointerCanvas.SortOrder = PointerOrder;
        SceneObject arrow = UIBuild.Node(pointers, "ArrowTemplate", new Vector2(0.5f, 0.5f), new Vector2(56f, 56f));
        UIBuild.Image(arrow, s_downArrow, Color.White);
        arrow.SetActive(false);
        SceneObject text = UIBuild.Node(pointers, "TextTemplate", new Vector2(0.5f, 0.5f), new Vector2(420f, 56f));
        UIBuild.Image(text, UIBuild.Panel(UIBuild.Gold, 16f, UIBuild.Ink), Color.White);
        text.AddComponent<TutorialFloatingText>()._text = UIBuild.Label(text, "Text", "", 24f, UIBuild.Ink, new Vector2(400f, 50f));
        text.SetActive(false);

        BattleCollectionTutorial proxy = layer.AddComponent<BattleCollectionTutorial>();
        proxy._itemList = itemList;
        proxy._fader = fader;
        proxy._tutorialParent = pointers.Transform;
        proxy._tutorialArrowTemplate = arrow;
        proxy._tutorialTextTemplate = text;
        return proxy;
    }

    // Pointing down onto the car it sits above.
    static readonly Sprite s_downArrow = Sprite.Polygon(
    [
        new(0f, -1f), new(0.8f, -0.1f), new(0.35f, -0.1f), new(0.35f, 0.9f), new(-0.35f, 0.9f), new(-0.35f, -0.1f), new(-0.8f, -0.1f),
    ], UIBuild.Gold);

    // Leaving the list puts the lifted car back and takes the dim and the pointers away.
    protected override void OnDisable()
    {
        base.OnDisable();
        ClearTutorialTexts();
        Drop();
        Fade = false;
        _pendingUpdate = false;
    }

    public override void UpdateState()
    {
        ClearHints();
        if (BattleTutorial.SwitchRequired)
        {
            Fade = true;
            CarSwitch = true;
        }
        else
            CarSwitch = false;
    }

    protected override void Update()
    {
        if (!_pendingUpdate)
            return;
        _pendingUpdate = false;
        // A retry waits for the list's buttons; the chosen car cannot change meanwhile, so it is not sought again.
        _retrying = true;
        UpdateState();
        _retrying = false;
    }

    bool _retrying;
    LogicCarId? _chosenCar;

    /// <summary>The car of the earliest claimed trophy road car reward, or null.</summary>
    public static LogicCarId? ChosenCar()
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player))
            return null;
        IReadOnlyList<LogicScoreLimitedRewardId> claimed = player.TrophyRoad.GetClaimedTrophyRoadRewards();
        LogicCarId? chosen = null;
        for (int i = claimed.Count - 1; i >= 0; i--)
        {
            if (player.GameConfig.TrophyRoadRewardData.TryGetValue(claimed[i], out LogicTrophyRoadRewardInfo? row)
                && row?.Reward?.Ref is RewardData reward && reward.GetRewardType() == LogicRewardType.Car && reward.Cars is { Count: > 0 })
                chosen = reward.Cars[0];
        }
        return chosen;
    }

    public bool CarSwitch
    {
        set
        {
            if (value)
                Lift();
            else
                Drop();
        }
    }

    void Lift()
    {
        if (!_retrying)
            _chosenCar = ChosenCar();
        ContentItemListButtonBattle? button = _chosenCar is { } car && _itemList is { ActiveInHierarchy: true } list
            ? FindButton(list, LegacyId.GetFor(car))
            : null;
        if (button is null)
        {
            // Only shown rows have buttons: bring the car into view, and lift it once its row is built.
            if (_chosenCar is { } wanted && _itemList is { ActiveInHierarchy: true } shownList
                && (shownList.GetComponent<DynamicContentItemList>() ?? shownList.GetComponentInChildren<DynamicContentItemList>()) is { } rows)
                rows.CenterToId(ItemType.Car, LegacyId.GetFor(wanted), true);
            _pendingUpdate = true;
            return;
        }
        Drop();
        Canvas canvas = button.GetComponent<Canvas>() ?? button.Object.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortOrder = BattleProxyOrder;
        if (button.GetComponent<CanvasRaycaster>() is null)
            button.Object.AddComponent<CanvasRaycaster>();
        _modifiedItem = button;
        InstantiateTutorialArrow(new TutorialTarget { TargetElement = button.Object, Offset = new Vector2(0f, 50f), Follow = true });
        InstantiateTutorialText(new TutorialTarget
        {
            TargetElement = button.Object, Offset = new Vector2(80f, 30f), Pivot = Vector2.Zero, Follow = true,
        }, BattleTutorialProxy.SwitchHintKey);
    }

    const int BattleProxyOrder = BattleTutorialProxy.LiftedOrder;

    void Drop()
    {
        if (_modifiedItem is not { IsDestroyed: false } button)
        {
            _modifiedItem = null;
            return;
        }
        if (button.GetComponent<CanvasRaycaster>() is { } raycaster)
            raycaster.Destroy();
        if (button.GetComponent<Canvas>() is { } canvas)
            canvas.Destroy();
        _modifiedItem = null;
    }

    // Reused between searches; the tutorial's own, so two games never fill one list.
    readonly List<ContentItemListButtonBattle> _buttons = [];

    ContentItemListButtonBattle? FindButton(SceneObject list, int contentNumber)
    {
        _buttons.Clear();
        // Shown buttons only: a pooled button waiting for reuse may still hold an old record.
        list.GetComponentsInChildren(_buttons);
        try
        {
            foreach (ContentItemListButtonBattle button in _buttons)
            {
                if (button.Source is CarContentInfoScriptable { ID: var id } && id == contentNumber)
                    return button;
            }
            return null;
        }
        finally
        {
            // Holds no button of a scene past the search.
            _buttons.Clear();
        }
    }
}
