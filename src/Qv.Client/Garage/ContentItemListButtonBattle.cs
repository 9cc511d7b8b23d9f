using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage;

/// <summary>One entry of the content list: the item's picture, name, level and parts, dimmed with its unlock text while locked.</summary>
public sealed class ContentItemListButtonBattle : Component
{
    public Tutorial.HighlightableTutorialBase? _highlightableTutorial;
    public UIImage? _thumb;
    public ItemPodium? _podium;
    public UIText? _nameText;
    public UIText? _levelText;
    public UIText? _lockText;
    public SceneObject? _lockedOverlay;
    public SceneObject? _selectedIndicator;
    public SceneObject? _questIndicator;
    public RarityColors? _rarity;
    public RarityStars? _rarityStars;
    public RarityTextColors? _nameRarityColor;
    public SceneObject? _achievementField;
    public TooltipBehaviour? _achievementTooltip;
    public SceneObject? _rentedCarBackground;
    public UIText? _rentACarTimerText;
    public UIText? _rentACarTopText;
    public UIImage? _upgradeButton;
    public TrophyBar? _trophyBar;
    public SceneObject[] _ownedObjects = [];
    public SceneObject[] _unownedObjects = [];
    public Color _upgradeButtonColorNormal = Color.Parse("#66BB6A");
    public Color _upgradeButtonColorHighlight = Color.Parse("#FF7043");
    public string _testDriveAvailableKey = "try_now";
    public string _testDriveRentedKey = "test_drive";
    bool _rentedCar;
    bool _availableForRent;
    long _rentPeriodEnd;
    Routine? _rentTimerTick;
    Action? _onClick;
    Action? _onLockedClick;
    bool _locked;

    public ContentInfoScriptable? Source { get; private set; }

    public bool IsLocked => _locked;

    public void SetupButton(ContentInfoScriptable item, LogicRarity rarity, bool selected, Action onClick, bool showStats, int player, int helmet,
        float itemScale, Action? onLockedClick, bool showName, int? carIndexInDeck, Func<LogicCarId, bool> isQuestItem)
    {
        ArgumentNullException.ThrowIfNull(item);
        ArgumentNullException.ThrowIfNull(isQuestItem);
        Source = item;
        _onClick = onClick;
        _onLockedClick = onLockedClick;
        Transform.LocalScale = new Vector2(itemScale, itemScale);
        UserStateManager.TryGetPlayer(out PlayerModel? model);
        RefreshRent(item, model);
        // The car offered for a test drive and the rented car answer like owned ones.
        _locked = !item.IsOwned && !_rentedCar && !_availableForRent;
        RefreshPodium(item, model, showStats, player, helmet);
        if (_thumb != null)
        {
            _thumb.Sprite = (player == 2 ? ResourceManagerMono.Instance?.GetRedItemThumb(item.ItemType, item.ID) : null) ?? item.Thumb;
            _thumb.Color = _locked ? new Color(0.45f, 0.45f, 0.5f) : Color.White;
        }
        if (_podium?._carThumbReflection is { } reflection)
        {
            reflection.Sprite = _thumb?.Sprite;
            reflection.Color = (_locked ? new Color(0.45f, 0.45f, 0.5f) : Color.White).WithAlpha(0.15f);
        }
        if (_nameText != null)
        {
            _nameText.Text = showName ? Text(item.LocalizationKey) : "";
        }
        _rarity?.SetRarity(rarity);
        _rarityStars?.SetRarity(rarity);
        _nameRarityColor?.SetRarity(rarity);
        _selectedIndicator?.SetActive(selected);
        _lockedOverlay?.SetActive(_locked);
        if (_lockText != null)
            _lockText.Text = _locked ? UnlockText(item) : "";
        RefreshAchievement(item);
        if (_levelText != null)
        {
            _levelText.Text = showStats && item.IsOwned && !_rentedCar && item is CarContentInfoScriptable car && model != null
                ? string.Format(CultureInfo.InvariantCulture, "{0} {1}", Text("lvl"), model.Inventory.GetCar(model.GameConfig, car.BackendCompliantId).Level)
                : "";
        }
        _questIndicator?.SetActive(item is CarContentInfoScriptable quest && isQuestItem(quest.BackendCompliantId));
        foreach (SceneObject owned in _ownedObjects)
            owned.SetActive(!_locked);
        foreach (SceneObject unowned in _unownedObjects)
            unowned.SetActive(_locked);
        // The trophy bar and the upgrade hint belong to the player's own cars, where stats are shown.
        bool ownCar = showStats && item.IsOwned && !_rentedCar && !_availableForRent && item is CarContentInfoScriptable && model != null;
        _trophyBar?.Object.SetActive(ownCar);
        _upgradeButton?.Object.SetActive(ownCar);
        RefreshTrophies(ownCar ? item as CarContentInfoScriptable : null, model);
        // A list entry gets its car after the step's phase began: it asks to be lifted now.
        if (_highlightableTutorial != null)
            Tutorial.TutorialSteps.CurrentStepObject?.HighlightObject(_highlightableTutorial);
    }

    // The entry's podium: the car, the helmet or the arena on its stand, with its rarity; level and parts only with stats.
    void RefreshPodium(ContentInfoScriptable item, PlayerModel? model, bool showStats, int player, int helmet)
    {
        if (_podium == null)
            return;
        _podium.Object.SetActive(true);
        SharedGameConfig? config = model?.GameConfig;
        switch (item)
        {
            case CarContentInfoScriptable car when model != null && config!.CarData.ContainsKey(car.BackendCompliantId):
                _podium.Set(model.Inventory.GetCar(config, car.BackendCompliantId), player, helmet, 1f, false);
                // The list's pictures are fitted into the entry: their drawn drivers stand in for the podium's helmet.
                _podium.HideHelmet();
                break;
            case not null when item.ItemType == ItemType.Helmet && model != null
                && config!.HelmetData.ContainsKey(LogicHelmetId.FromContentNumber(item.ID)):
                _podium.HideHelmet();
                _podium.Set(model.Inventory.GetHelmet(config, LogicHelmetId.FromContentNumber(item.ID)), HelmetThumbScale);
                break;
            case not null when item.ItemType == ItemType.Level && model != null
                && config!.ArenaData.ContainsKey(LogicArenaId.FromContentNumber(item.ID)):
                _podium.HideHelmet();
                _podium.Set(model.Inventory.GetArena(config, LogicArenaId.FromContentNumber(item.ID)));
                break;
            default:
                _podium.HideHelmet();
                break;
        }
        if (!showStats)
        {
            _podium.HideLevel();
            _podium.HideParts();
        }
    }

    // The entry's picture box is sized for the helmet already: it is not blown up on the podium.
    const float HelmetThumbScale = 1f;

    /// <summary>
    /// The car's trophies on its bar, and the upgrade hint's tint: highlighted when the car's level is
    /// below its trophy rank and the player cannot pay the next level; a car at its top level keeps its tint.
    /// </summary>
    void RefreshTrophies(CarContentInfoScriptable? car, PlayerModel? model)
    {
        if (car == null || model == null)
        {
            _trophyBar?.Clear();
            return;
        }
        LogicCar logic = model.Inventory.GetCar(model.GameConfig, car.BackendCompliantId);
        if (_upgradeButton != null && logic.TryGetNextLevelInfo(model.GameConfig, out LogicUpgradeLevelInfo? next))
        {
            bool affordable = model.Inventory.NumWrenches >= next.WrenchCost && model.Inventory.NumCoins >= next.CoinCost;
            _upgradeButton.Color = logic.Level >= logic.TrophyRank || affordable ? _upgradeButtonColorNormal : _upgradeButtonColorHighlight;
        }
        _trophyBar?.SetTrophies(logic, model);
    }

    /// <summary>True when the entry shows the player's rented car.</summary>
    public bool IsRentedCar => _rentedCar;

    /// <summary>True when the entry shows the car offered for a test drive.</summary>
    public bool IsAvailableForRent => _availableForRent;

    // Rent-a-car belongs to the modes that play with a deck; elsewhere the car shows as it is.
    void RefreshRent(ContentInfoScriptable item, PlayerModel? model)
    {
        _rentedCar = _availableForRent = false;
        StopRoutine(_rentTimerTick);
        _rentTimerTick = null;
        if (item is CarContentInfoScriptable car && model != null
            && GameManager.Instance?.selectedGameMode is GameMode.Battle or GameMode.SagaMission or GameMode.RaidBoss)
        {
            if (model.RentACar.GetRentedCar(model, out LogicCarId? rented))
            {
                _rentedCar = rented.Equals(car.BackendCompliantId);
                if (_rentedCar)
                {
                    _rentACarTimerText?.Object.SetActive(true);
                    _rentPeriodEnd = model.RentACar.RentPeriodEnd.MillisecondsSinceEpoch;
                    SetCaption(_testDriveRentedKey);
                    _rentTimerTick = IsActiveAndEnabled ? StartRoutine(RentCountdown()) : null;
                }
            }
            else if (car.BackendCompliantId.Equals(model.RentACar.AvailableCar))
            {
                _availableForRent = true;
                _rentACarTimerText?.Object.SetActive(false);
                SetCaption(_testDriveAvailableKey);
            }
        }
        _rentedCarBackground?.SetActive(_rentedCar || _availableForRent);
    }

    void SetCaption(string key)
    {
        if (_rentACarTopText != null)
            _rentACarTopText.Text = Text(key);
    }

    IEnumerator RentCountdown()
    {
        while (true)
        {
            if (_rentACarTimerText != null && UserStateManager.TryGetPlayer(out PlayerModel? player))
            {
                long left = Math.Max(0L, _rentPeriodEnd - player.CurrentTime.MillisecondsSinceEpoch);
                _rentACarTimerText.Text = HelperMethods.GetFormattedTimeString(TimeSpan.FromMilliseconds(left));
            }
            yield return Wait.RealSeconds(1f);
        }
    }

    protected override void OnDisable()
    {
        StopRoutine(_rentTimerTick);
        _rentTimerTick = null;
    }

    // How a locked item is won: its trophy-road step, the prize machine, or an event (a car: not yet).
    static string UnlockText(ContentInfoScriptable item)
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player))
            return "";
        if (TrophyRoadScore(player.GameConfig, item) is { } score)
            return string.Format(CultureInfo.InvariantCulture, Text("unlock_at_x_trophies"), score);
        if (GachaRemoteData.IsItemGachaReward(item.ItemType, item.ID))
            return Text("gain_from_prize_machine");
        return Text(item.ItemType == ItemType.Car ? "not_found" : "event");
    }

    // A locked achievement item explains its achievement on a long press instead of the unlock text.
    void RefreshAchievement(ContentInfoScriptable item)
    {
        AchievementCondition? condition = _locked && item.GameAvailibility == UnlockedBy.Achievement
            ? StaticDataObjects.GetAchievementConditionForItem(item.ItemType, item.ID)
            : null;
        if (_locked && item.GameAvailibility == UnlockedBy.Achievement && condition == null)
            return;
        if (condition != null && _achievementTooltip != null)
            _achievementTooltip.tipKey = condition.GetLocalizedDescription();
        _achievementField?.SetActive(condition != null);
        _lockText?.Object.SetActive(condition == null);
    }

    /// <summary>The trophies of the first trophy-road step that gives the item (a car also by its parts); none when no step does.</summary>
    public static int? TrophyRoadScore(SharedGameConfig config, ContentInfoScriptable item)
    {
        ArgumentNullException.ThrowIfNull(item);
        return item switch
        {
            CarContentInfoScriptable car => TrophyRoadScore(config, car.BackendCompliantId),
            _ when item.ItemType == ItemType.Helmet => FirstStep(config, d => d.Helmets is { Count: > 0 } h && h[0].Equals(LogicHelmetId.FromContentNumber(item.ID))),
            _ when item.ItemType == ItemType.Level => FirstStep(config, d => d.Arenas is { Count: > 0 } a && a[0].Equals(LogicArenaId.FromContentNumber(item.ID))),
            _ => null,
        };
    }

    /// <summary>The trophies of the first trophy-road step that gives the car or its parts; none when no step does.</summary>
    public static int? TrophyRoadScore(SharedGameConfig config, LogicCarId car) =>
        FirstStep(config, data => data.Cars is { Count: > 0 } cars && cars[0].Equals(car) || data.CarParts is { Count: > 0 } parts && car.Equals(parts[0].CarId));

    static int? FirstStep(SharedGameConfig config, Func<RewardData, bool> grants)
    {
        ArgumentNullException.ThrowIfNull(config);
        foreach (LogicTrophyRoadRewardInfo reward in config.GetSortedTrophyRoadRewards())
        {
            if (reward.Reward?.Ref is { } data && grants(data))
                return reward.RequiredScore;
        }
        return null;
    }

    public void OnPress()
    {
        if (_locked && _onLockedClick != null)
            _onLockedClick();
        else
            _onClick?.Invoke();
    }

    /// <summary>A fresh entry view under <paramref name="parent"/>, sized <paramref name="size"/>.</summary>
    public static ContentItemListButtonBattle Create(SceneObject parent, Vector2 size)
    {
        // The list places an entry by its centre.
        SceneObject root = Node(parent, "Entry", new Vector2(0f, 1f), size, Vector2.Zero, new Vector2(0.5f, 0.5f));
        UIImage back = Image(root, Panel(Ink.WithAlpha(0.9f), 14f, Color.White, 3f), Color.White, raycast: true);
        var view = root.AddComponent<ContentItemListButtonBattle>();
        // The car steps light the cars their test allows: one to upgrade, one to put in the deck.
        var lit = root.AddComponent<Tutorial.HighlightableTutorialCar>();
        lit.SetConditions(new Tutorial.HighlightCondition(LogicTutorialStep.UpgradeCar, 0), new Tutorial.HighlightCondition(LogicTutorialStep.ChangeCar, 0));
        view._highlightableTutorial = lit;
        view._rarity = root.AddComponent<RarityColors>();
        view._rarity._colors = ItemPodium.RarityFrameColors();
        ClickButton(root, view.OnPress).TargetImage = back;
        // The entry's podium: a stand under the picture with its reflection; the entry's own frame shows the rarity.
        ItemPodium podium = ItemPodium.Build(root, new Vector2(size.X - 8f, size.Y - 24f), new Vector2(0f, 6f), withParts: false);
        podium.Object.Transform.Find("Frame")!.Object.SetActive(false);
        podium._traitTmp?.Destroy();
        podium._traitTmp = null;
        podium._levelImage?.Object.SetActive(false);
        podium._levelImage = null;
        view._podium = podium;
        view._thumb = podium._carThumb!;
        // The picture stands below the entry's top strip (trophy gauge, level, unlock text), which would
        // otherwise cover the driver: it keeps the car's proportions and its wheels on the stand.
        var picture = new Vector2(size.X * 0.55f, size.Y * 0.375f);
        view._thumb.Object.GetComponent<RectLayout>()!.SizeDelta = picture;
        podium._carThumbReflection!.Object.GetComponent<RectLayout>()!.SizeDelta = picture;
        view._nameText = Label(root, "Name", "", 16f, Color.White, new Vector2(size.X - 8f, 20f), new Vector2(0f, -size.Y * 0.5f + 12f));
        // The name takes the rarity's colour and the stars above it count the rarity.
        view._nameRarityColor = view._nameText.Object.AddComponent<RarityTextColors>();
        view._nameRarityColor._colors = ItemPodium.RarityNameColors();
        float star = MathF.Max(12f, size.X * 0.1f);
        view._rarityStars = RarityStars.Build(root, new Vector2(0.5f, 0.5f), new Vector2(0f, -size.Y * 0.5f + 22f + star * 0.5f), star);
        view._levelText = Label(root, "Level", "", 14f, Gold, new Vector2(60f, 18f), new Vector2(-size.X * 0.5f + 32f, size.Y * 0.5f - 11f));
        view._lockedOverlay = Node(root, "Locked", new Vector2(1f, 1f), new Vector2(size.X * 0.7f, 20f), new Vector2(-4f, -4f), new Vector2(1f, 1f));
        view._lockText = Label(view._lockedOverlay, "Text", "", 13f, Color.Parse("#FFCC80"), new Vector2(size.X * 0.7f, 20f));
        view._selectedIndicator = Node(root, "Selected", new Vector2(0.5f, 0.5f), size + new Vector2(6f, 6f));
        Image(view._selectedIndicator, Panel(Color.Clear, 16f, Gold, 4f), Color.White);
        view._achievementField = Node(view._lockedOverlay, "Achievement", new Vector2(1f, 0.5f), new Vector2(20f, 20f), Vector2.Zero, new Vector2(1f, 0.5f));
        Image(view._achievementField, Sprite.Circle(0.5f, Gold), Color.White, raycast: true);
        Label(view._achievementField, "Star", "★", 14f, Ink, new Vector2(20f, 20f));
        view._achievementTooltip = view._achievementField.AddComponent<TooltipBehaviour>();
        view._achievementField.SetActive(false);
        view._lockText.WordWrap = true;
        // The rent frame: a cyan border with its caption on top and the time left below.
        view._rentedCarBackground = Node(root, "Rent", new Vector2(0.5f, 0.5f), size + new Vector2(4f, 4f));
        Image(view._rentedCarBackground, Panel(Color.Clear, 16f, Color.Parse("#26C6DA"), 4f), Color.White);
        SceneObject caption = Node(view._rentedCarBackground, "Caption", new Vector2(0.5f, 1f), new Vector2(size.X * 0.6f, 22f), new Vector2(0f, -2f), new Vector2(0.5f, 1f));
        Image(caption, Pill(Color.Parse("#26C6DA"), Color.Parse("#00838F"), Ink, 10f), Color.White);
        view._rentACarTopText = Label(caption, "Text", "", 14f, Color.White, new Vector2(size.X * 0.6f, 22f));
        view._rentACarTimerText = Label(view._rentedCarBackground, "Timer", "", 14f, Color.Parse("#B2EBF2"), new Vector2(size.X - 8f, 18f), new Vector2(0f, -size.Y * 0.5f + 32f));
        view._rentedCarBackground.SetActive(false);
        // An owned car's trophies along the top and its upgrade hint in the lower corner.
        view._trophyBar = TrophyBar.Build(root, new Vector2(size.X * 0.55f, 18f), new Vector2(size.X * 0.2f, size.Y * 0.5f - 14f));
        SceneObject upgrade = Node(root, "Upgrade", new Vector2(0f, 0f), new Vector2(22f, 22f), new Vector2(4f, 4f), new Vector2(0f, 0f));
        view._upgradeButton = Image(upgrade, Sprite.Circle(0.5f, Color.White) with { OutlineWidth = 2f, Outline = Ink }, view._upgradeButtonColorNormal);
        Image(Node(upgrade, "Arrow", new Vector2(0.5f, 0.5f), new Vector2(12f, 14f)), Sprite.Polygon([new(-1f, -0.2f), new(0f, 1f), new(1f, -0.2f), new(0.35f, -0.2f), new(0.35f, -1f), new(-0.35f, -1f), new(-0.35f, -0.2f)], Color.White), Color.White);
        view._ownedObjects = [upgrade];
        view._questIndicator = Node(root, "Quest", new Vector2(1f, 0f), new Vector2(18f, 18f), new Vector2(-4f, 4f), new Vector2(1f, 0f));
        Image(view._questIndicator, Sprite.Circle(0.5f, Color.Parse("#7C4DFF")), Color.White);
        return view;
    }
}
