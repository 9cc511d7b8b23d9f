/*
 * Fills and runs the car screen: it takes a car from the payload, works out whether the player
 * owns, rents or may rent it, and shows its stats, prices and actions. Initialize must come first
 * to build the widgets; SetPayload then reads the ownership flags and calls UpdateUI, which
 * depends on them, and OnEnterMenu starts the preview of the next level. An upgrade goes from
 * OnClickUpgrade through a dry run and an optional dialog to CommitUpgrade, which changes the
 * model at once, while UpgradeRoutine only plays the change out and ends in UpdateUI. The preview
 * and upgrade routines write to the same labels and bars, and _upgradeOnGoing makes the preview
 * give way.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

using Qv.Client.Shop;
using Qv.Client.Shop.EndOptions;

namespace Qv.Client.Garage;

/// <summary>
/// The screen of one car: the car on its podium with name, rarity, level, trophies, traits, health and
/// damage now and at the next level, and the next level's price. From here the player upgrades the
/// car, puts it into the deck slot the screen was opened for, or, for a car not owned, goes to the shop.
/// </summary>
public sealed partial class CarUpgradeMenu : AsyncMenuBase
{
    /// <summary>
    /// Settings key for the confirmation dialog: a stored value below 1 upgrades without asking,
    /// and a missing one counts as 1, so the dialog is on by default.
    /// </summary>
    public const string ConfirmUpgradeKey = "ConfirmUpgradeEnabled";
    public const string ShopSceneName = "Shop";

    public UIImage? _podiumCameraTexture;
    public ItemPodium? _podium;
    /// <summary>
    /// Created on first need by AddCarToPodium, reused for later cars, and destroyed in OnDestroy.
    /// </summary>
    public PodiumCarsCameraBehaviour? _podiumCameras;
    public ParticleSystem? _upgradeEffect;
    public UIText? _title, _carCurrentLevel, _carNextLevel, _rarityText, _punchlineLabel;
    public TrophyBar? _trophyBar;
    public SceneObject[] _upgradeArrows = [];
    public SceneObject[] _upgradeSpacers = [];
    public UIText? _currentHealth, _newHealth, _currentDamage, _newDamage;
    public CarUpgradeProgressBar? _healthProgress, _damageProgress;
    public SceneObject? _upgradeButtons;
    public Button? _upgradeButtonNormal, _upgradeButtonAvailable;
    public UIText? _upgradeCostWrenches, _upgradeCostGold, _upgradeCostParts;
    public Localization.TextProxy? _nextLevelText;
    /// <summary>
    /// Seconds of the run-up after an upgrade. The rolling numbers and the bars both take it, so
    /// they move at the same pace.
    /// </summary>
    public float _upgradeNumberRollLength = 2f;
    /// <summary>Seconds of the preview's count-up.</summary>
    public float _upgradePreviewNumberRollLength = 1f;
    public Button? selectButton;
    public SceneObject? _traitIconTmp;
    public SceneObject? _traitIconHolder;
    public SceneObject[] _lockedCarUIObjects = [];
    public UIText? _unownedText;
    public SceneObject? _rentACarBackground;
    public Social.VideoPlacement.GlobalVideoPlayerIcon? _videoPlayerIcon;
    public Button? _rentACarButton;
    public Button? _rentACarOfferButton;
    /// <summary>
    /// Built on the first press of the rent button, then kept and only shown or hidden. Use
    /// RentScreen to ask whether it is open.
    /// </summary>
    RentACarLogic? _racScreen;
    public SceneObject? _skipButton;
    public TraitsWindow? _traitsWindow;

    /// <summary>
    /// Null until SetPayload has received a valid payload, so every step that needs the car checks
    /// it first.
    /// </summary>
    CarContentInfoScriptable? _carInfo;
    /// <summary>
    /// The deck slot the screen was opened for, counted from 0. Null means no slot: the select
    /// button stays hidden and OnClickSelect does nothing.
    /// </summary>
    int? _carIndexInDeck;
    LogicGameMode _selectedGameMode = LogicGameMode.BattleArena;
    LogicMenuType _previousMenuType = LogicMenuType.BattleArena;
    /// <summary>
    /// True from the start of UpgradeRoutine to its end. It blocks a second upgrade and makes a
    /// running preview stop.
    /// </summary>
    bool _upgradeOnGoing;
    /// <summary>
    /// Also true for a rented car, which may go into the deck like an owned one. Code that must
    /// exclude rented cars, such as RefreshUpgradeButton, has to check _carIsRented as well.
    /// </summary>
    bool _carIsUnlocked;
    bool _carIsRented;
    bool _carIsAvailableForRent;
    /// <summary>
    /// Set by SkipUpgradeAnimation and polled by the upgrade's loops. UpgradeRoutine clears it at
    /// the end, or the next upgrade would skip itself.
    /// </summary>
    bool _skipUpgrade;
    bool _built;

    public CarContentInfoScriptable? CarInfo => _carInfo;

    public bool UpgradeOnGoing => _upgradeOnGoing;

    public bool CarIsUnlocked => _carIsUnlocked;

    // For what the screen shows; upgrades, deck changes and offers require the model.
    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    SettingsStore? Store => World.GetSystem<SettingsStore>();

    public override void Initialize()
    {
        base.Initialize();
        Build();
        // Both flags are reset because a routine cut short would leave them set, and a leftover
        // _upgradeOnGoing would make OnClickUpgrade ignore each press.
        _skipUpgrade = false;
        _upgradeOnGoing = false;
    }

    public override void SetPayload(object? payload)
    {
        base.SetPayload(payload);
        if (payload is not CarUpgradeMenuPayload open)
        {
            Log.Error("#CarUpgradeMenu - Opened without a car");
            return;
        }
        // The payload is copied before the session check, so the fields describe the requested car
        // even when there is no player to show it for.
        _carInfo = open.carInfo;
        _carIndexInDeck = open.carIndexInDeck;
        _selectedGameMode = open.selectedGameMode;
        _previousMenuType = open.previousMenu;
        // A showcase opens the menu without a session: nothing to show then.
        if (_carInfo == null || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        // Runs before ReadOwnership, which reads the rent state this action refreshes. UpdateUI in
        // turn needs the flags from ReadOwnership, so keep the three in this order.
        UserStateManager.Require().ExecuteAction(new PlayerRentACarRefreshAction());
        ReadOwnership(player, _carInfo.BackendCompliantId);
        if (!_carIsUnlocked)
            AnalyticsController.GenericAnalyticsEventV2("ui_flow", [new("target", "preview_locked_car")]);
        UpdateUI();
        AddCarToPodium();
        _videoPlayerIcon?.Setup(null, _carInfo.BackendCompliantId);
    }

    // The level shown: the rent level for the car on offer or rented, the own level, or the top level of a car not owned.
    int ShownLevel(PlayerModel player, LogicCar car)
    {
        // The rent level wins even when the player also has a level of their own for the car.
        // Without a rent level the choice falls through to the line below.
        if ((_carIsAvailableForRent || _carIsRented) && player.RentACar.RentedCarLevel is { } rent)
            return rent.Level;
        return _carIsUnlocked ? car.Level : player.GameConfig.GetMaxLevelForCar(car.CarInfo!.Rarity);
    }

    void ReadOwnership(PlayerModel player, LogicCarId id)
    {
        // Read first because the unlocked flag below builds on it. Call this method again whenever
        // the rent state changes, as OnClickRent does, since the flags are stored and not read
        // live.
        _carIsRented = PlayerInventoryModel.IsCarRented(player, id);
        _carIsAvailableForRent = id.Equals(player.RentACar.AvailableCar);
        _rentACarBackground?.SetActive(_carIsRented || _carIsAvailableForRent);
        _carIsUnlocked = player.Inventory.IsCarUnlocked(id) || _carIsRented;
    }

    /// <summary>
    /// Redraws the whole screen from the model and the ownership flags, and can be called at any
    /// time. Without a car, a player or a config row for the car it leaves the screen as it is. The
    /// order matters towards the end: the refresh methods set the usual visibility first, and the
    /// rent state then overrides it.
    /// </summary>
    public void UpdateUI()
    {
        if (_carInfo == null || Player is not { } player || !player.GameConfig.CarData.TryGetValue(_carInfo.BackendCompliantId, out LogicCarInfo? row))
            return;
        LogicCar car = player.Inventory.GetCar(player.GameConfig, _carInfo.BackendCompliantId);
        int level = ShownLevel(player, car);
        int maxLevel = player.GameConfig.GetMaxLevelForCar(row.Rarity);
        // False for a car not owned as well as for one at its top level; both then show the top
        // level's figures and "max".
        bool hasNext = _carIsUnlocked && !car.IsMaxLevel(player.GameConfig);

        SetText(_punchlineLabel, string.IsNullOrEmpty(row.Punchline) ? "" : Text(row.Punchline));
        _podium?.Set(car, 1, 1, 1f, false);
        // The parts count turns red when it falls short of the next level's need, say 7 parts of
        // 10. With 10 of 10, or when there is no next level, it is white.
        _podium?.SetPartsTextColor(car.TryGetNextLevelInfo(player.GameConfig, out LogicUpgradeLevelInfo? nextRow) && car.NumParts < nextRow.PartCost
            ? Color.Parse("#FF5252") : Color.White);
        SetText(_title, Text(_carInfo.LocalizationKey));
        SetText(_carCurrentLevel, string.Format(CultureInfo.InvariantCulture, "{0} {1}", Text("level"), level));
        string nextLevel = hasNext ? string.Format(CultureInfo.InvariantCulture, "{0} {1}", Text("level"), level + 1) : "";
        // The proxy, when present, is the only way the text is written, so that it and a direct
        // write do not compete for the label.
        if (_nextLevelText != null)
            _nextLevelText.Text = nextLevel;
        else
            SetText(_carNextLevel, nextLevel);
        foreach (SceneObject arrow in _upgradeArrows)
            arrow.SetActive(hasNext);
        foreach (SceneObject spacer in _upgradeSpacers)
            spacer.SetActive(!hasNext);
        if (_rarityText != null)
        {
            _rarityText.Text = Text(row.Rarity.ToString().ToLowerInvariant());
            _rarityText.Color = HelperMethods.GetRarityColor(row.Rarity);
        }
        _trophyBar?.SetTrophies(car, player);
        _trophyBar?.RefreshRankStatus(car);

        // A level below 1 is read as level 1, so the stat lookups are never asked for a level
        // under the first.
        float health = _carInfo.FullHealthForLevel(Math.Max(1, car.Level));
        float damage = _carInfo.DamageForUpgradeLevel(Math.Max(1, car.Level));
        if (hasNext)
        {
            float nextHealth = _carInfo.FullHealthForLevel(level + 1);
            float nextDamage = _carInfo.DamageForUpgradeLevel(level + 1);
            SetText(_currentHealth, Whole(health));
            SetText(_newHealth, Whole(nextHealth));
            SetText(_currentDamage, Whole(damage));
            SetText(_newDamage, Whole(nextDamage));
            // The three numbers are the stat now, at the next level and at the car's top level,
            // for example 100, 120 and 300. They are cut to whole numbers just as Whole does for
            // the labels, so bar and text agree.
            _healthProgress?.SetValues((int)health, (int)nextHealth, (int)_carInfo.FullHealthForLevel(maxLevel), false);
            _damageProgress?.SetValues((int)damage, (int)nextDamage, (int)_carInfo.DamageForUpgradeLevel(maxLevel), false);
        }
        else
        {
            float topHealth = _carInfo.FullHealthForLevel(maxLevel);
            float topDamage = _carInfo.DamageForUpgradeLevel(maxLevel);
            SetText(_currentHealth, Whole(topHealth));
            SetText(_newHealth, Text("max"));
            SetText(_currentDamage, Whole(topDamage));
            SetText(_newDamage, Text("max"));
            if (_carIsUnlocked)
            {
                // Current and next are equal here, so the bar has no gain to show.
                _healthProgress?.SetValues((int)health, (int)health, (int)topHealth, false);
                _damageProgress?.SetValues((int)damage, (int)damage, (int)topDamage, false);
            }
            else
            {
                // Three equal values put the bar at its top, in line with the top-level figures
                // written above for a car not owned.
                _healthProgress?.SetValues(1, 1, 1, false);
                _damageProgress?.SetValues(1, 1, 1, false);
            }
        }
        RefreshUpgradeButton(_carInfo);
        RefreshSelectButton(_carInfo);
        RefreshTraitIcons();
        _trophyBar?.Object.SetActive(_carIsUnlocked);
        foreach (SceneObject locked in _lockedCarUIObjects)
            locked.SetActive(!_carIsUnlocked);
        if (!_carIsUnlocked)
            SetText(_unownedText, UnownedText(player, _carInfo));
        // From here on the rent state overrides what was switched above, which is why it comes
        // last. A car on offer loses both the locked widgets and the upgrade row, so only the rent
        // button is left in that spot; a rented car shows the purchase offer instead.
        bool rented = player.RentACar.IsRented(_carInfo.BackendCompliantId);
        _rentACarButton?.Object.SetActive(!rented && _carIsAvailableForRent);
        _rentACarOfferButton?.Object.SetActive(rented);
        if (!rented && _carIsAvailableForRent)
        {
            foreach (SceneObject locked in _lockedCarUIObjects)
                locked.SetActive(false);
            _upgradeButtons?.SetActive(false);
        }
        else if (rented)
        {
            _upgradeButtons?.SetActive(false);
        }
    }

    /// <summary>
    /// Picks the hint on how to get the car, first match wins: a score on the trophy road, then the
    /// prize machine, then a plain "not found" text. A car available in both ways therefore shows
    /// the trophies.
    /// </summary>
    static string UnownedText(PlayerModel player, CarContentInfoScriptable info)
    {
        if (ContentItemListButtonBattle.TrophyRoadScore(player.GameConfig, info.BackendCompliantId) is { } score)
            return LocalizationManager().GetFormattedString("unlock_at_x_trophies", [score.ToString(CultureInfo.InvariantCulture)], false);
        return Text(GachaRemoteData.IsItemGachaReward(ItemType.Car, info.ID) ? "gain_from_prize_machine" : "not_found");
    }

    static Qv.Client.Localization.LocalizationManager LocalizationManager() => Qv.Client.Localization.LocalizationManager.Require();

    void RefreshTraitIcons()
    {
        if (_traitIconTmp == null || _traitIconHolder == null || _carInfo == null || ResourceManagerMono.Instance is not { } resources)
            return;
        // Counts down so that removing a child does not shift the ones still to be visited. The
        // template is kept, and old copies are hidden before they are destroyed so they cannot
        // show beside the new ones.
        for (int i = _traitIconHolder.Transform.ChildCount - 1; i >= 0; i--)
        {
            SceneObject child = _traitIconHolder.Transform.GetChild(i).Object;
            if (child != _traitIconTmp)
            {
                child.SetActive(false);
                child.Destroy();
            }
        }
        // The copies are not switched on anywhere, so the template has to be active while it is
        // cloned. It is hidden again after the loop.
        _traitIconTmp.SetActive(true);
        foreach (CarTraits trait in _carInfo.GetTraits())
        {
            // A trait without an icon is left out altogether, so the row gets no blank square.
            if (resources.GetTraitIcon(trait) is not { } icon)
                continue;
            SceneObject copy = _traitIconTmp.Clone(_traitIconHolder.Transform);
            copy.Transform.LocalScale = Vector2.One;
            if (copy.GetComponent<UIImage>() is { } image)
                image.Sprite = icon;
            if (copy.GetComponentInChildren<TooltipBehaviour>(true) is { } tooltip)
                tooltip.tipKey = resources.GetTraitInfo(trait);
        }
        _traitIconTmp.SetActive(false);
    }

    /// <summary>
    /// Shows the price row and the matching button, or hides the row when no upgrade is on offer.
    /// It relies on the flags set by ReadOwnership, and without a player it changes nothing.
    /// </summary>
    public void RefreshUpgradeButton(CarContentInfoScriptable carInfo)
    {
        ArgumentNullException.ThrowIfNull(carInfo);
        if (Player is not { } player)
            return;
        LogicCar car = player.Inventory.GetCar(player.GameConfig, carInfo.BackendCompliantId);
        bool offered = _carIsUnlocked && !car.IsMaxLevel(player.GameConfig) && !_carIsRented;
        _upgradeButtons?.SetActive(offered);
        if (!offered)
            return;
        // Reached when the car is below its top level and yet the config has no row for the next
        // one. There is no price to show then, so the row is hidden and the gap is logged.
        if (!car.TryGetNextLevelInfo(player.GameConfig, out LogicUpgradeLevelInfo? next))
        {
            Log.Error("Trying to setup upgrade button for non-existent car level");
            _upgradeButtons?.SetActive(false);
            return;
        }
        Cost(_upgradeCostWrenches, next.WrenchCost, player.Inventory.NumWrenches);
        Cost(_upgradeCostGold, next.CoinCost, player.Inventory.NumCoins);
        if (_upgradeCostParts != null)
        {
            _upgradeCostParts.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", car.NumParts, next.PartCost);
            _upgradeCostParts.Color = car.NumParts < next.PartCost ? Color.Parse("#FF5252") : Color.White;
        }
        // All three must be covered, and an exact match is enough: 10 parts of 10 with 500 coins
        // for a price of 500 passes, 499 coins does not. One of the two buttons is then shown and
        // the other hidden.
        bool affordable = car.NumParts >= next.PartCost && player.Inventory.NumWrenches >= next.WrenchCost && player.Inventory.NumCoins >= next.CoinCost;
        _upgradeButtonAvailable?.Object.SetActive(affordable);
        _upgradeButtonNormal?.Object.SetActive(!affordable);
    }

    /// <summary>
    /// Writes one price, in red when the balance is below it; a balance equal to the price stays
    /// white. The label's parent must be the row itself, because that is what gets hidden at a
    /// price of 0.
    /// </summary>
    static void Cost(UIText? label, int cost, int balance)
    {
        if (label == null)
            return;
        // A price row shows only what this level costs.
        label.Transform.Parent?.Object.SetActive(cost > 0);
        label.Text = cost.ToString(CultureInfo.InvariantCulture);
        label.Color = balance < cost ? Color.Parse("#FF5252") : Color.White;
    }

    public void RefreshSelectButton(CarContentInfoScriptable carInfo)
    {
        ArgumentNullException.ThrowIfNull(carInfo);
        if (selectButton == null)
            return;
        // A car already in the very slot the screen was opened for keeps its button, since
        // InDeckElsewhere leaves that slot out. One in another slot loses it, which keeps the same
        // car from being put in the deck twice.
        selectButton.Object.SetActive(_carIsUnlocked && _carIndexInDeck is { } slot && Player is { } player
            && !InDeckElsewhere(player, carInfo.BackendCompliantId, slot));
    }

    /// <summary>
    /// Tells whether the car holds a slot other than the given one in the current mode's deck. With
    /// the deck A, B, C and the car B, slot 1 gives false and slot 0 gives true.
    /// </summary>
    bool InDeckElsewhere(PlayerModel player, LogicCarId car, int slot)
    {
        List<LogicCarId> deck = player.GameModes.GetBattleDeck(_selectedGameMode);
        for (int i = 0; i < deck.Count; i++)
        {
            if (i != slot && car.Equals(deck[i]))
                return true;
        }
        return false;
    }

    // ---- upgrade ----

    public void OnClickUpgrade()
    {
        if (_carInfo == null)
        {
            Log.Error("Cannot upgrade, car info is null");
            return;
        }
        // The model already holds the new level while the animation plays, so a press during it
        // would buy another level.
        if (_upgradeOnGoing)
            return;
        UserStateManager users = UserStateManager.Require();
        var upgrade = new PlayerUpgradeCar(_carInfo.BackendCompliantId);
        // The dry run asks whether the upgrade would go through before any dialog opens. On
        // refusal the screen is redrawn, so that prices and buttons match the model, and the
        // result picks the message; results other than the three shortages get the general one.
        if (!users.DryExecuteAction(upgrade, out MetaActionResult result))
        {
            UpdateUI();
            string key = result == ActionResult.NotEnoughWrenches ? "not_enough_wrenches"
                : result == ActionResult.NotEnoughCoins ? "not_enough_coins"
                : result == ActionResult.NotEnoughParts ? "not_enough_carparts"
                : "unknown_error";
            QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.GenericWideInfo, false,
                dialog => (dialog as GenericWideInfoDialog)?.InitLocalizationKey(key));
            return;
        }
        PlayerModel player = UserStateManager.RequirePlayer();
        LogicCar car = player.Inventory.GetCar(player.GameConfig, _carInfo.BackendCompliantId);
        // With no settings store, or no stored value, this comes out as 1 and the player is asked.
        // A stored 0 commits straight away.
        if ((Store?.GetInt(ConfirmUpgradeKey, 1) ?? 1) < 1)
        {
            CommitUpgrade();
            return;
        }
        CarContentInfoScriptable info = _carInfo;
        // The dialog gets CommitUpgrade as its callback, so nothing is spent until the player
        // confirms.
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.ConfirmUpgrade, true,
            dialog => (dialog as ConfirmUpgradeDialog)?.Setup(info, car.Level, CommitUpgrade));
    }

    void CommitUpgrade()
    {
        // Checked again because the confirmation arrives some time after the press, when an
        // upgrade may already be running.
        if (_carInfo == null || _upgradeOnGoing)
            return;
        PlayerModel player = UserStateManager.RequirePlayer();
        // Read before the action runs, since afterwards the model has only the new level. The
        // routine needs the old one as the start of its count-up.
        int oldLevel = player.Inventory.GetCar(player.GameConfig, _carInfo.BackendCompliantId).Level;
        UserStateManager.Require().ExecuteAction(new PlayerUpgradeCar(_carInfo.BackendCompliantId));
        Tutorial.BattleTutorial.CarUpgraded();
        StartRoutine(UpgradeRoutine(oldLevel));
    }

    /// <summary>
    /// Plays out an upgrade the model already contains, so cutting it short loses nothing but the
    /// show. It runs the bars, the effect and the numbers, puts the car back on the podium, waits,
    /// and ends with UpdateUI, which brings back the plain screen.
    /// </summary>
    public IEnumerator UpgradeRoutine(int oldLevel)
    {
        _upgradeOnGoing = true;
        _skipButton?.SetActive(true);
        _healthProgress?.AnimateCurrent(_upgradeNumberRollLength);
        _damageProgress?.AnimateCurrent(_upgradeNumberRollLength);
        _upgradeEffect?.Play();
        // The effect gets a quarter of a second before the podium is emptied. The car returns only
        // after the numbers have rolled.
        yield return Wait.Seconds(0.25f);
        _podiumCameras?.ClearCars();
        yield return RollUpgradeNumbers(oldLevel);
        AddCarToPodium();
        // Leaves the result on view for about two seconds, or until the skip button is pressed.
        float waited = 0f;
        while (!_skipUpgrade && waited <= 2f)
        {
            yield return null;
            waited += Clock.DeltaTime;
        }
        // The screen must not be redrawn while a bar is still moving. A skip gets through here
        // quickly because SkipUpgradeAnimation also tells the bars to finish; a missing bar counts
        // as done.
        while (_healthProgress is { IsAnimating: true } || _damageProgress is { IsAnimating: true })
            yield return null;
        _upgradeOnGoing = false;
        _skipUpgrade = false;
        _skipButton?.SetActive(false);
        UpdateUI();
    }

    IEnumerator RollUpgradeNumbers(int oldLevel)
    {
        if (_carInfo == null || Player is not { } player)
            yield break;
        int level = player.Inventory.GetCar(player.GameConfig, _carInfo.BackendCompliantId).Level;
        float health = _carInfo.FullHealthForLevel(level), oldHealth = _carInfo.FullHealthForLevel(Math.Max(1, oldLevel));
        float damage = _carInfo.DamageForUpgradeLevel(level), oldDamage = _carInfo.DamageForUpgradeLevel(Math.Max(1, oldLevel));
        // The "next" labels are set to the level just reached, so the current numbers climb
        // towards a fixed target.
        SetText(_newHealth, Whole(_carInfo.FullHealthForLevel(oldLevel + 1)));
        SetText(_newDamage, Whole(_carInfo.DamageForUpgradeLevel(oldLevel + 1)));
        // The number shown is the new value less the share of the gain still to come. Going from
        // 100 to 120, p = 0 shows 100, p = 0.25 shows 120 - 15 = 105 and p = 0.5 shows 110. If
        // skip was pressed beforehand the loop does not run at all.
        for (float p = 0f; p < 1f && !_skipUpgrade; p += Clock.DeltaTime / _upgradeNumberRollLength)
        {
            SetText(_currentHealth, Whole(health - (int)((1f - p) * ((int)health - (int)oldHealth))));
            SetText(_currentDamage, Whole(damage - (int)((1f - p) * ((int)damage - (int)oldDamage))));
            yield return null;
        }
        // The loop ends before p = 1 is drawn, or earlier on a skip, so the exact final values are
        // written here.
        SetText(_currentHealth, Whole(health));
        SetText(_currentDamage, Whole(damage));
    }

    // Shown as the screen comes up: what the next level would add, counting up, then the plain screen again.
    public override void OnEnterMenu()
    {
        base.OnEnterMenu();
        // Uses the car and flags that SetPayload stored, so the payload has to arrive before the
        // menu is entered. At the top level there is nothing to preview.
        if (_carInfo != null && _carIsUnlocked && Player is { } player
            && !player.Inventory.GetCar(player.GameConfig, _carInfo.BackendCompliantId).IsMaxLevel(player.GameConfig))
            StartRoutine(PreviewUpgradeRoutine());
    }

    /// <summary>The bars and numbers rise to the next level's values; ends early once an upgrade starts.</summary>
    public IEnumerator PreviewUpgradeRoutine()
    {
        if (_carInfo == null || Player is not { } player || !player.GameConfig.CarData.TryGetValue(_carInfo.BackendCompliantId, out LogicCarInfo? row))
            yield break;
        RefreshUpgradeButton(_carInfo);
        int level = player.Inventory.GetCar(player.GameConfig, _carInfo.BackendCompliantId).Level;
        int maxLevel = player.GameConfig.GetMaxLevelForCar(row.Rarity);
        _healthProgress?.SetValues((int)_carInfo.FullHealth, (int)_carInfo.FullHealthForLevel(level + 1), (int)_carInfo.FullHealthForLevel(maxLevel), true);
        _damageProgress?.SetValues((int)_carInfo.Damage, (int)_carInfo.DamageForUpgradeLevel(level + 1), (int)_carInfo.DamageForUpgradeLevel(maxLevel), true);
        // AnimateNext comes after SetValues, which gives the bars the values to move between.
        _healthProgress?.AnimateNext(_upgradePreviewNumberRollLength);
        _damageProgress?.AnimateNext(_upgradePreviewNumberRollLength);
        yield return RollPreviewUpgradeNumbers();
        while (true)
        {
            // Tested before the redraw below: once an upgrade runs, the labels and bars belong to
            // UpgradeRoutine, and a call to UpdateUI from here would overwrite its count-up.
            if (_upgradeOnGoing)
                yield break;
            // A bar that is null passes this test as finished, so a screen without bars does not
            // wait forever.
            if (_healthProgress is not { IsAnimating: true } && _damageProgress is not { IsAnimating: true })
            {
                UpdateUI();
                yield break;
            }
            yield return null;
        }
    }

    IEnumerator RollPreviewUpgradeNumbers()
    {
        if (_carInfo == null || Player is not { } player)
            yield break;
        int next = player.Inventory.GetCar(player.GameConfig, _carInfo.BackendCompliantId).Level + 1;
        // The preview shows the gain and not the total: from 100 now to 120 at the next level the
        // gain is 20, and halfway through the label reads "+10".
        int healthGain = (int)_carInfo.FullHealthForLevel(next) - (int)_carInfo.FullHealth;
        int damageGain = (int)_carInfo.DamageForUpgradeLevel(next) - (int)_carInfo.Damage;
        SetText(_newHealth, "+0");
        SetText(_newDamage, "+0");
        float p = 0f;
        do
        {
            // Tested on every pass, before writing, so the preview does not touch the labels again
            // after an upgrade has begun.
            if (_upgradeOnGoing)
                yield break;
            p += Clock.DeltaTime / _upgradePreviewNumberRollLength;
            SetText(_newHealth, "+" + Whole((int)(p * healthGain)));
            SetText(_newDamage, "+" + Whole((int)(p * damageGain)));
            yield return null;
        }
        while (p < 1f);
    }

    /// <summary>
    /// Does not stop UpgradeRoutine but lets it run out quickly: the bars finish, the flag ends the
    /// number roll and the pause, and the routine itself then clears the flags and redraws.
    /// Stopping the routine instead would leave _upgradeOnGoing set.
    /// </summary>
    public void SkipUpgradeAnimation()
    {
        _healthProgress?.SkipAnimation();
        _damageProgress?.SkipAnimation();
        _upgradeEffect?.Stop();
        _skipUpgrade = true;
    }

    // ---- deck, shop, podium ----

    public void OnClickSelect()
    {
        // Ignored while a menu change is under way, so a double press cannot close menus twice,
        // and also when there is no slot or no car.
        if (AsyncMenuHandler.Instance is not { IsTransitionInProgress: false } menus || _carIndexInDeck is not { } slot || _carInfo == null)
            return;
        PlayerModel player = UserStateManager.RequirePlayer();
        LogicCarId id = _carInfo.BackendCompliantId;
        if (InDeckElsewhere(player, id, slot))
        {
            Log.Info(string.Format("Car {0} already in battle deck in a different position", id));
            return;
        }
        // Works on a copy of the deck, so the model's own list changes only through the action
        // executed below.
        List<LogicCarId> deck = [.. player.GameModes.GetBattleDeck(_selectedGameMode)];
        // A slot within the deck is replaced; one past its end adds the car as the last entry.
        // With two cars in the deck, slot 1 replaces the second and slot 2 adds a third.
        if (slot < deck.Count)
            deck[slot] = id;
        else
            deck.Add(id);
        var change = new PlayerChangeBattleDeck(_selectedGameMode, deck);
        UserStateManager users = UserStateManager.Require();
        // The deck action runs for real only when its dry run succeeds.
        if (users.DryExecuteAction(change, true))
            users.ExecuteAction(change);
        if (Tutorial.TutorialSteps.CurrentStep == LogicTutorialStep.ChangeCar)
            Tutorial.BattleTutorial.CarSwitched();
        var back = new BattleModeCarSelectionPayload { indexInDeck = slot };
        if (_selectedGameMode == LogicGameMode.SagaMap)
        {
            // The saga map shows the deck itself, so it is refreshed before the menus above it
            // close. Closing StackSize() - 1 of them leaves just the lowest: with three on the
            // stack, two close.
            Screens.Saga.SagaMap.RefreshDeckOfScene(World);
            Log.Info("Car selected. Menu stack size: " + menus.StackSize());
            menus.CloseMenu(back, menus.StackSize() - 1);
        }
        else
        {
            // Back past the picker to the lobby; opened straight from a deck slot, only the lobby lies below.
            menus.CloseMenu(back, Math.Min(2, menus.StackSize() - 1));
        }
    }

    /// <summary>
    /// The rent screen only while it is open, otherwise null, whether it was never built or is just
    /// hidden.
    /// </summary>
    public RentACarLogic? RentScreen => _racScreen is { Object.ActiveSelf: true } screen ? screen : null;

    /// <summary>Opens the free test drive of the car on offer; renting it then puts it in the deck slot.</summary>
    public void OnClickRent()
    {
        if (RentScreen != null)
            return;
        _racScreen ??= RentACarLogic.Build(Object);
        _racScreen.Object.SetActive(true);
        // The first callback runs once the car is rented. Ownership has to be read again before
        // the redraw, because the stored flags still describe a car that is only on offer;
        // OnClickSelect then puts it in the slot and closes the menu. The second callback merely
        // hides the rent screen.
        _racScreen.Initialize(() =>
        {
            CloseRentScreen();
            if (_carInfo != null && Player is { } player)
                ReadOwnership(player, _carInfo.BackendCompliantId);
            UpdateUI();
            OnClickSelect();
        }, CloseRentScreen);
    }

    void CloseRentScreen() => _racScreen?.Object.SetActive(false);

    public void OnClickTestDriveOffer() => OpenTestDriveOfferDialog();

    /// <summary>The purchase offer of the car the player is test-driving.</summary>
    public void OpenTestDriveOfferDialog()
    {
        PlayerModel player = UserStateManager.RequirePlayer();
        // Fails when the rent state has no car to sell; that is logged and no dialog opens.
        if (!player.RentACar.GetCarToOffer(player, out LogicCarId? car))
        {
            Log.Error("no test drive car to offer");
            return;
        }
        ContextualOfferDialog.Create(World).SetupRentACar(car);
    }

    /// <summary>Leads to the shop; without a shop scene in this build the press is refused with a log line.</summary>
    public void OnClickLockedButton()
    {
        // Sent before the scene check, so a press counts even where there is no shop to open.
        AnalyticsController.SendUIFlowEvent("shop", "preview_locked");
        if (!World.SceneRegistry.Contains(ShopSceneName))
        {
            Log.Info("#CarUpgradeMenu - No scene " + ShopSceneName + " to open");
            return;
        }
        // Kept in a local for the callback, which can then load the scene without going through
        // this component.
        World world = World;
        ChinaRIDManager.EnterStore(() =>
        {
            world.LoadScene(ShopSceneName);
            GameManager.Require().SetDefaultMenuOrder();
        });
    }

    /// <summary>
    /// Puts the current car on the podium and shows the camera's picture of it. The first call
    /// creates the rig and later ones reuse it, so it serves both a new payload and the return of
    /// the car after an upgrade.
    /// </summary>
    public void AddCarToPodium()
    {
        if (_carInfo == null)
            return;
        if (_podiumCameras == null)
        {
            Log.Info("#CarUpgradeMenu - Creating the podium rig");
            // Without resources or a template the podium stays empty. The field is still null
            // then, so the next call tries again.
            if (ResourceManagerMono.Instance?.GetMultiplayerArenaObject(ObjectSpawner.Spawnable.PodiumCarsCamera) is not { } template)
                return;
            SceneObject rig = TemplateLoader.Instantiate(template, World, new Vector2(0f, 1000f), 0f);
            _podiumCameras = rig.GetComponent<PodiumCarsCameraBehaviour>();
            // A template without the expected component is of no use, so the fresh object is
            // destroyed instead of being left behind in the world.
            if (_podiumCameras == null)
            {
                Log.Error("#CarUpgradeMenu - The podium rig template has no rig");
                rig.Destroy();
                return;
            }
        }
        else
        {
            // The rig still holds the car from the last call, which must go before the new one is
            // placed.
            _podiumCameras.ClearCars();
        }
        Log.Info("#CarUpgradeMenu - Placing car " + _carInfo.ID + " on the podium");
        // A helmet id below 1 is raised to 1, so the podium call always gets a number from 1 up.
        _podiumCameras.SetCarToPodium(_carInfo.ID, Math.Max(1, LegacyId.GetFor(Player?.GameModes.SelectedHelmet)), 0, true, 1);
        if (_podiumCameraTexture != null && _podiumCameras.GetCameraTexture(0) is { } texture)
            _podiumCameraTexture.Sprite = Sprite.FromTexture(texture);
    }

    /// <summary>
    /// Does nothing until the rig exists. Index 0 is the same one AddCarToPodium takes the camera
    /// picture from.
    /// </summary>
    public void TapCar(float torqueDirection) => _podiumCameras?.AddForceToPodiumCar(0, torqueDirection);

    /// <summary>
    /// Returns true when the press was used up here. An open rent screen is closed first and the
    /// menu stays, so one press takes away one layer; with no earlier menu to return to it gives
    /// false.
    /// </summary>
    public override bool OnClickBackButtonClick()
    {
        if (RentScreen != null)
        {
            CloseRentScreen();
            return true;
        }
        if (AsyncMenuHandler.Instance is not { } menus || !menus.TryGetPreviousMenuType(out _))
            return false;
        menus.CloseMenu(null, 1);
        return true;
    }

    /// <summary>
    /// The rig was created in the world and not under this screen's object, so it does not go away
    /// with the screen and has to be removed here.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_podiumCameras != null)
        {
            _podiumCameras.ClearCars();
            _podiumCameras.Object.Destroy();
            _podiumCameras = null;
        }
    }

    static void SetText(UIText? label, string text)
    {
        if (label != null)
            label.Text = text;
    }

    /// <summary>
    /// Cuts off the fraction and does not round, so 119.9 reads "119". The count-up and the bars
    /// use the same cast, which keeps the figures in step.
    /// </summary>
    static string Whole(float value) => ((int)value).ToString(CultureInfo.InvariantCulture);
}
