/*
 * Shows one deck slot and turns its presses into a callback or a menu change. Build creates the
 * nodes and wires them to the component; Setup then gives it a car, a callback and a game mode and
 * redraws it. RefreshBasicInfo draws the car side and falls back to ShowEmpty, while
 * RefreshTrophies fills the trophy bar separately. While enabled, the slot redraws on wrench
 * changes. For a rented car a routine rewrites the countdown each second, and its handle is shared
 * by the refresh, enable, disable and stop paths, which must keep it null when no countdown should
 * run.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Tutorial;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage;

/// <summary>
/// One slot of a car deck on a lobby: the slot's car on its podium with level, health, damage,
/// upgrade hint and trophies, or a choose prompt when empty; a rented car shows its rent countdown.
/// A press reports the slot number to the host; the upgrade control opens the car screen.
/// </summary>
public sealed class DeckButton : Component
{
    public UIImage? _carThumb;
    public UIImage? _carThumbReflection;
    public ItemPodium? _podium;
    public UIImage? _helmetThumb;
    /// <summary>
    /// The number a press reports to the callback. It is separate from _currentIndex, which goes to
    /// the car screen as the deck position.
    /// </summary>
    public int _carNumber;
    public TrophyBar? _trophyBar;
    public SceneObject? _trophyParticleSource;
    public UIText? _levelTextUnderPodium;
    public UIText? _healthTextUnderPodium;
    public UIText? _damageTextUnderPodium;
    public UIImage? _upgradeIconUnderPodium;
    public Animator? _highlightAnimator;
    /// <summary>
    /// Read by Refresh alone; Setup decides about trophies through its own parameter.
    /// </summary>
    public bool _updateTrophies = true;
    public RarityBase[] _rarityBehaviours = [];
    public UIText? _chooseText;
    public UIImage? _levelBadgeImage;
    public Sprite[] _levelSprites = [];
    public UIImage? _questIndicator;
    public SceneObject? _rentACarBackground;
    public UIText? _rentACarTimerText;
    Routine? _rentTimerTick;
    /// <summary>
    /// End of the rent in milliseconds since the epoch, copied when a rented car is drawn and read
    /// on each tick of RentCountdown.
    /// </summary>
    long _rentPeriodEnd;
    int _currentIndex;
    LogicGameMode _sourceGamemode = LogicGameMode.BattleArena;
    Action<int>? _callBack;
    bool _buff;
    /// <summary>
    /// Held in a field so that subscribing and unsubscribing use the same delegate.
    /// </summary>
    readonly PlayerDataManager.ValueChanged _wrenchesChanged;

    public DeckButton() => _wrenchesChanged = WrenchesChanged;

    /// <summary>The slot's car; none is an empty slot.</summary>
    public CarContentInfoScriptable? Item { get; private set; }

    /// <summary>
    /// Gives -1 for an empty slot.
    /// </summary>
    public int ItemId => Item?.ID ?? -1;

    /// <summary>
    /// Falls back to the slot's own position when no source object is assigned.
    /// </summary>
    public Vector2 TrophyParticleSource => (_trophyParticleSource ?? Object).Transform.Position;

    public bool IsRentCountdownRunning => _rentTimerTick is { IsRunning: true };

    /// <summary>The rent countdown in progress, if any.</summary>
    public Routine? RentTimerTick => _rentTimerTick;

    public int CarNumber => _carNumber;

    public int CurrentIndex => _currentIndex;

    public LogicGameMode SourceGameMode => _sourceGamemode;

    // Read only for what is shown: with no session the widget shows its empty look.
    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    /// <summary>
    /// Item, mode and buff are stored before the refreshes because those read them. The default
    /// carNumber of -1 keeps the number already set, for example by Build, while 0 or more replaces
    /// it.
    /// </summary>
    public void Setup(Action<int>? onClickCallback, LogicCarId? startItem, int index, LogicGameMode sourceGamemode,
        bool refreshBasicInfo = true, bool refreshTrophies = true, bool buff = false, int carNumber = -1)
    {
        _callBack = onClickCallback;
        _sourceGamemode = sourceGamemode;
        _buff = buff;
        if (carNumber >= 0)
            _carNumber = carNumber;
        // An id of 0 or below means an empty slot and skips the lookup. A positive id without a
        // content record is logged and leaves Item null, so the slot is drawn empty as well.
        int contentId = LegacyId.GetFor(startItem);
        Item = contentId > 0 ? ResourceManagerMono.Instance?.GetCarContentInfo(contentId) : null;
        if (contentId > 0 && Item == null)
            Qv.Engine.Log.Error("#DeckButton - No content record for car " + startItem);
        _currentIndex = index;
        if (refreshBasicInfo)
            RefreshBasicInfo();
        if (refreshTrophies)
            RefreshTrophies();
    }

    public void Refresh()
    {
        RefreshBasicInfo();
        if (_updateTrophies)
            RefreshTrophies();
    }

    /// <summary>
    /// Draws everything except the trophy numbers. It can run repeatedly on the same car, since
    /// each branch sets both what it shows and what it hides.
    /// </summary>
    public void RefreshBasicInfo()
    {
        PlayerModel? player = Player;
        if (Item == null || player == null)
        {
            ShowEmpty();
            return;
        }
        LogicCarId carId = Item.BackendCompliantId;
        if (!player.GameConfig.CarData.TryGetValue(carId, out LogicCarInfo? row))
        {
            // Without a configuration row there is no rarity to draw, so the slot takes the empty
            // look although Item stays set.
            Qv.Engine.Log.Error("#DeckButton - No configuration row for car " + carId);
            ShowEmpty();
            return;
        }
        // From here to the images, this reverses what ShowEmpty switched off or on, in case the
        // slot was empty before.
        _levelBadgeImage?.Object.SetActive(true);
        _chooseText?.Object.SetActive(false);
        SetImage(_helmetThumb, true);
        SetImage(_carThumb, true);
        SetImage(_carThumbReflection, true);
        // The podium fits the picture into its frame and seats the player's helmet on it.
        _podium?.SetThumb(carId);
        LogicCar car = player.Inventory.GetCar(player.GameConfig, carId);
        // The player having a rented car is not enough; it has to be the car in this slot.
        bool rented = player.RentACar.GetRentedCar(player, out LogicCarId? rentedCar) && rentedCar.Equals(carId);
        if (rented)
        {
            SetRACBackground(true);
            _podium?.Set(car, 1, 1, 1f, _buff);
            // The badge prefers the level the car is rented at and uses the car's own level when
            // none is given.
            SetLevel(player.RentACar.RentedCarLevel?.Level ?? car.Level);
            // A redraw can come while a countdown is running, for instance after a wrench change.
            // The old one is stopped first, or two would write to the same label.
            StopRoutine(_rentTimerTick);
            _rentPeriodEnd = player.RentACar.RentPeriodEnd.MillisecondsSinceEpoch;
            HideTrophies();
            // On an inactive slot the handle stays null, which is what OnEnable checks before
            // starting the countdown.
            _rentTimerTick = IsActiveAndEnabled ? StartRoutine(RentCountdown()) : null;
        }
        else
        {
            // The slot may have held a rented car until now, so its countdown has to end before
            // the ordinary look returns.
            StopRoutine(_rentTimerTick);
            _rentTimerTick = null;
            _trophyBar?.Object.SetActive(true);
            SetRACBackground(false);
            _podium?.Set(car, 1, 1, 1f, _buff);
            SetLevel(car.Level);
        }
        SetText(_levelTextUnderPodium, string.Format(CultureInfo.InvariantCulture, "{0} {1}", Text("lvl"), car.Level));
        SetText(_healthTextUnderPodium, Number(Item.FullHealth));
        SetText(_damageTextUnderPodium, Number(Item.Damage));
        // The hint needs both a next level and enough wrenches: at a cost of 50, 50 wrenches light
        // it and 49 do not. At the top level the first test fails and the cost is not read.
        if (_upgradeIconUnderPodium != null)
            _upgradeIconUnderPodium.Object.SetActive(car.TryGetNextLevelInfo(player.GameConfig, out LogicUpgradeLevelInfo? next)
                && player.Inventory.NumWrenches >= next.WrenchCost);
        foreach (RarityBase rarity in _rarityBehaviours)
            rarity?.SetRarity(row.Rarity);
        _questIndicator?.Object.SetActive(IsQuestItem(carId));
    }

    /// <summary>
    /// Used for a slot without a car, without a player or without a configuration row. It also ends
    /// the countdown and resets the rarity to Common, so nothing of the previous car remains. The
    /// trophy bar is left alone, as RefreshTrophies clears it.
    /// </summary>
    void ShowEmpty()
    {
        StopRoutine(_rentTimerTick);
        _rentTimerTick = null;
        SetRACBackground(false);
        SetImage(_helmetThumb, false);
        SetImage(_carThumb, false);
        SetImage(_carThumbReflection, false);
        _podium?.HideLevel();
        _podium?.HideParts();
        _podium?.HideHelmet();
        _levelBadgeImage?.Object.SetActive(false);
        SetText(_levelTextUnderPodium, "-");
        SetText(_healthTextUnderPodium, "-");
        SetText(_damageTextUnderPodium, "-");
        _upgradeIconUnderPodium?.Object.SetActive(false);
        _chooseText?.Object.SetActive(true);
        foreach (RarityBase rarity in _rarityBehaviours)
            rarity?.SetRarity(LogicRarity.Common);
        _questIndicator?.Object.SetActive(false);
    }

    public void RefreshTrophies()
    {
        PlayerModel? player = Player;
        if (Item == null || player == null)
        {
            _trophyBar?.Clear();
            return;
        }
        LogicCarId carId = Item.BackendCompliantId;
        // A car that is not unlocked shows 0 trophies, 0 needed and rank 0, whatever the inventory
        // returns for it. An owned car with no next rank also passes 0 as the target.
        bool owned = player.Inventory.IsCarUnlocked(carId);
        LogicCar car = player.Inventory.GetCar(player.GameConfig, carId);
        int next = owned && car.TryGetTrophiesForNextRank(player, out int trophies) ? trophies : 0;
        SetTrophies(owned ? car.NumTrophies : 0, next, owned ? car.TrophyRank : 0);
        RefreshAnimations(Item);
    }

    /// <summary>
    /// Updates the rank status of the bar for the given car, which need not be the slot's Item; a
    /// null car or a missing player clears the bar.
    /// </summary>
    public void RefreshAnimations(CarContentInfoScriptable? info)
    {
        PlayerModel? player = Player;
        if (info == null || player == null)
        {
            _trophyBar?.Clear();
            return;
        }
        _trophyBar?.RefreshRankStatus(player.Inventory.GetCar(player.GameConfig, info.BackendCompliantId));
    }

    /// <summary>
    /// The numbers come from the caller, while the car and player are looked up here. Either can be
    /// null when passed on to the bar.
    /// </summary>
    public void SetTrophies(int trophyCount, int maxTrophies, int rank)
    {
        PlayerModel? player = Player;
        LogicCar? car = Item != null && player != null ? player.Inventory.GetCar(player.GameConfig, Item.BackendCompliantId) : null;
        _trophyBar?.SetTrophies(car, player, trophyCount, maxTrophies, rank);
    }

    public void HideTrophies() => _trophyBar?.Object.SetActive(false);

    public void SetRACBackground(bool state) => _rentACarBackground?.SetActive(state);

    /// <summary>Level 0 and 1 both show the first badge; levels past the pictures show the last.</summary>
    public void SetLevel(int lvl)
    {
        if (_levelBadgeImage == null || _levelSprites.Length == 0)
            return;
        // With ten pictures, level 1 takes index 0, level 10 index 9, and level 14 also index 9.
        _levelBadgeImage.Sprite = _levelSprites[Math.Min(Math.Max(0, lvl - 1), _levelSprites.Length - 1)];
        // The number is kept at 1 or more but has no upper limit, so level 14 reads "14" on the
        // last badge.
        if (_levelBadgeImage.Object.GetComponentInChildren<UIText>() is { } number)
            number.Text = Math.Max(1, lvl).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Without a trophy bar this returns a routine that ends at once, so the caller has an
    /// enumerator to run in both cases.
    /// </summary>
    public IEnumerator TrophiesGainedRoutine(int trophiesGained, LogicCar car, Action<int>? rankGained) =>
        _trophyBar != null ? _trophyBar.TrophiesGainedRoutine(trophiesGained, car, rankGained) : Empty();

    static IEnumerator Empty()
    {
        yield break;
    }

    /// <summary>
    /// Stopping everything also stops the rent countdown, so its handle is cleared; Refresh then
    /// starts a new one if the slot is active and holds the rented car.
    /// </summary>
    public void StopRoutines()
    {
        StopAllRoutines();
        _rentTimerTick = null;
        Refresh();
    }

    public void Highlight() => _highlightAnimator?.Play("Highlight");

    /// <summary>Keeps the slot from being dragged to another place in the deck.</summary>
    public void DisableDrag()
    {
        // Drag components are found by interface, whatever their type, and are disabled rather
        // than removed.
        for (int i = 0; i < Object.ComponentCount; i++)
        {
            if (Object.GetComponentAt(i) is IBeginDragHandler and Component drag)
                drag.Enabled = false;
        }
    }

    public void OnPressButton()
    {
        // Slot presses are ignored during this tutorial step, and OnPressUpgrade makes the same
        // check for the upgrade control.
        if (TutorialSteps.CurrentStep == LogicTutorialStep.PlayBattleArena)
            return;
        _callBack?.Invoke(_carNumber);
    }

    public void OnPressUpgrade()
    {
        LogicTutorialStep step = TutorialSteps.CurrentStep;
        if (step == LogicTutorialStep.PlayBattleArena)
            return;
        // In the step that asks for a car change, the upgrade control acts as a press on the slot.
        // This comes before the Item check, so it works on an empty slot too.
        if (step == LogicTutorialStep.ChangeCar)
        {
            OnPressButton();
            return;
        }
        if (Item == null)
            return;
        // The payload tells the car screen which car and deck position it deals with and where to
        // return: the ZaveVodeze menu for that mode, the BattleArena menu for any other.
        AsyncMenuHandler.Require().OpenMenu(LogicMenuType.CarUpgrade, new CarUpgradeMenuPayload
        {
            carInfo = Item,
            carIndexInDeck = _currentIndex,
            selectedGameMode = _sourceGamemode,
            previousMenu = _sourceGamemode == LogicGameMode.ZaveVodeze ? LogicMenuType.ZaveVodeze : LogicMenuType.BattleArena,
        });
    }

    /// <summary>Whether a battle-pass quest the player can progress in this deck's mode asks for this car; offline never.</summary>
    public bool IsQuestItem(LogicCarId carId) =>
        Player is { } player && BattlePassQuestMarkers.NamesCar(BattlePassQuestMarkers.ProgressableQuests(player, [_sourceGamemode]), carId);

    /// <summary>
    /// The amount is ignored; a full redraw compares the new wrench total with the upgrade cost
    /// again.
    /// </summary>
    public void WrenchesChanged(int change) => RefreshBasicInfo();

    protected override void OnEnable()
    {
        // Removing first keeps a single subscription even if enabling happens twice without a
        // disable between; removing an absent handler does nothing.
        PlayerDataManager.WrenchesChanged -= _wrenchesChanged;
        PlayerDataManager.WrenchesChanged += _wrenchesChanged;
        // A rented car shown while the button was away gets its countdown back.
        if (_rentTimerTick == null && Item != null && Player is { } player
            && player.RentACar.GetRentedCar(player, out LogicCarId? rented) && rented.Equals(Item.BackendCompliantId))
            _rentTimerTick = StartRoutine(RentCountdown());
    }

    /// <summary>
    /// Undoes OnEnable. The handle is set to null as well as stopped, because OnEnable restarts the
    /// countdown just when it finds null.
    /// </summary>
    protected override void OnDisable()
    {
        PlayerDataManager.WrenchesChanged -= _wrenchesChanged;
        StopRoutine(_rentTimerTick);
        _rentTimerTick = null;
    }

    // Real time: the rent runs on while the game is paused or slowed.
    IEnumerator RentCountdown()
    {
        // Runs until the routine is stopped; reaching zero does not end it.
        while (true)
        {
            if (_rentACarTimerText != null && Player is { } player)
            {
                // Clamped so that a finished rent does not show negative time: an end of 10000
                // with the clock at 12500 gives 0, not -2500.
                long left = Math.Max(0L, _rentPeriodEnd - player.CurrentTime.MillisecondsSinceEpoch);
                _rentACarTimerText.Text = HelperMethods.GetFormattedTimeString(TimeSpan.FromMilliseconds(left));
            }
            yield return Wait.RealSeconds(1f);
        }
    }

    static void SetImage(UIImage? image, bool enabled)
    {
        if (image != null)
            image.Enabled = enabled;
    }

    static void SetText(UIText? label, string text)
    {
        if (label != null)
            label.Text = text;
    }

    /// <summary>
    /// MathF.Round sends halves to the even neighbour, so 2.5 becomes "2" and 3.5 becomes "4".
    /// </summary>
    static string Number(float value) => MathF.Round(value).ToString(CultureInfo.InvariantCulture);

    static readonly Color SlotTop = Color.Parse("#37474F");
    static readonly Color SlotBottom = Color.Parse("#1B2333");

    /// <summary>
    /// Builds a deck slot's look under <paramref name="parent"/> (about 220 x 330): the car on its
    /// podium, the trophy bar, level, health and damage, the upgrade control and the rent band.
    /// </summary>
    public static DeckButton Build(SceneObject parent, string name, Vector2 anchor, Vector2 offset, int carNumber)
    {
        var size = new Vector2(220f, 330f);
        SceneObject root = Node(parent, name, anchor, size, offset);
        UIImage back = Image(root, Pill(SlotTop, SlotBottom, Ink, 24f), Color.White, raycast: true);
        DeckButton button = root.AddComponent<DeckButton>();
        // Set here so that a later Setup without a carNumber still reports the right slot.
        button._carNumber = carNumber;
        // The car steps point at the deck: a car that can be upgraded now, or any slot to change.
        root.AddComponent<Tutorial.HighlightableTutorialCar>().SetConditions(
            new Tutorial.HighlightCondition(LogicTutorialStep.UpgradeCar, 0), new Tutorial.HighlightCondition(LogicTutorialStep.ChangeCar, 0));
        ClickButton(root, button.OnPressButton).TargetImage = back;
        // The slot answers a press before the click lands, like a card taken up.
        root.AddComponent<UIScaleOnLongPress>();
        // The panel's fill is clear, so the frame adds a coloured border without covering the card
        // behind it.
        RarityColors frame = Image(Fill(root, "RarityFrame"), Panel(Color.Clear, 24f, Color.White, 4f), Color.White).Object.AddComponent<RarityColors>();
        frame._colors = ItemPodium.RarityFrameColors();
        button._rarityBehaviours = [frame];

        button._rentACarBackground = Node(root, "RentBand", new Vector2(0.5f, 1f), new Vector2(200f, 34f), new Vector2(0f, -8f), new Vector2(0.5f, 1f));
        Image(button._rentACarBackground, Pill(Color.Parse("#26C6DA"), Color.Parse("#00838F"), Ink, 14f), Color.White);
        button._rentACarTimerText = Label(button._rentACarBackground, "Timer", "", 20f, Color.White, new Vector2(190f, 30f));
        button._rentACarBackground.SetActive(false);

        button._podium = ItemPodium.Build(root, new Vector2(200f, 180f), new Vector2(0f, 40f), withParts: true);
        // These are the podium's own images, not copies, so switching them in RefreshBasicInfo or
        // ShowEmpty changes the podium directly.
        button._carThumb = button._podium._carThumb;
        button._carThumbReflection = button._podium._carThumbReflection;
        button._helmetThumb = button._podium._helmetThumb;
        // The slot's own badge stands in for the podium's.
        button._podium._levelImage?.Object.SetActive(false);
        button._podium._levelImage = null;
        SceneObject badge = Node(root, "LevelBadge", new Vector2(0f, 1f), new Vector2(48f, 48f), new Vector2(8f, -8f), new Vector2(0f, 1f));
        button._levelBadgeImage = Image(badge, null, Color.White);
        // SetLevel finds this label by searching the badge's children for a text, so another text
        // placed under the badge could be picked up instead.
        Label(badge, "Number", "", 24f, Ink, new Vector2(48f, 48f));
        // Levels 1 to 10 in order, which SetLevel relies on when it uses the level minus one as
        // the index.
        button._levelSprites = [.. Enumerable.Range(1, 10).Select(ItemPodium.LevelBadge)];

        // Shares the podium's offset because the two take turns: the prompt shows when the slot is
        // empty and is hidden when a car is drawn.
        button._chooseText = Label(root, "Choose", Text("choose_car"), 28f, Gold, new Vector2(200f, 60f), new Vector2(0f, 40f));
        button._trophyBar = TrophyBar.Build(root, new Vector2(180f, 30f), new Vector2(-6f, -72f));
        button._trophyParticleSource = button._trophyBar.Object;

        SceneObject stats = Node(root, "Stats", new Vector2(0.5f, 0f), new Vector2(200f, 40f), new Vector2(0f, 50f), new Vector2(0.5f, 0f));
        button._levelTextUnderPodium = Label(stats, "Level", "-", 20f, Color.White, new Vector2(66f, 36f), new Vector2(-66f, 0f));
        button._healthTextUnderPodium = Label(stats, "Health", "-", 20f, Color.Parse("#A5D6A7"), new Vector2(66f, 36f));
        button._damageTextUnderPodium = Label(stats, "Damage", "-", 20f, Color.Parse("#EF9A9A"), new Vector2(66f, 36f), new Vector2(66f, 0f));

        SceneObject upgrade = TextButton(root, "Upgrade", "upgrade", new Vector2(0.5f, 0f), new Vector2(170f, 40f), new Vector2(0f, 26f),
            Color.Parse("#AED581"), Color.Parse("#558B2F"), Ink, button.OnPressUpgrade, 22f);
        // The arrow label is a child of this node, so switching the hint on or off takes the arrow
        // with it.
        SceneObject hint = Node(upgrade, "Hint", new Vector2(1f, 1f), new Vector2(24f, 24f), new Vector2(4f, 4f));
        button._upgradeIconUnderPodium = Image(hint, Sprite.Circle(0.5f, Gold) with { OutlineWidth = 2f, Outline = Ink }, Color.White);
        Label(hint, "Up", "▲", 14f, Ink, new Vector2(24f, 24f));
        hint.SetActive(false);

        SceneObject quest = Node(root, "Quest", new Vector2(1f, 1f), new Vector2(30f, 30f), new Vector2(-8f, -8f), new Vector2(1f, 1f));
        button._questIndicator = Image(quest, Sprite.Circle(0.5f, Color.Parse("#7C4DFF")) with { OutlineWidth = 2f, Outline = Ink }, Color.White);
        Label(quest, "Sign", "!", 20f, Color.White, new Vector2(30f, 30f));
        // Starts hidden, like the rent band and the upgrade hint, until RefreshBasicInfo finds a
        // reason to show it.
        quest.SetActive(false);
        return button;
    }
}
