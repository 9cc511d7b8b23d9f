/*
 * Shows one collectible item with its rarity, picture and way to obtain it, and lets the player
 * craft it for one of two bolt currencies. Setting ContentInfo looks up the rarity and reward
 * source and runs Refresh; the scale routines then bring the dialog and the fitting button in or
 * out. A press on the purchase button checks the balance, marks the craft as pending and plays an
 * animation that spawns BoltBurst objects. HideDialog later settles the pending craft through
 * CompleteCraft before it raises the hide event. IsAnimating and the pending flag link these
 * steps: the first blocks input while a routine runs, the second makes sure a craft is paid for
 * once.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Client.Content;
using Qv.Client.Tutorial;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage.Collection;

/// <summary>The text and outline colours of the stats line for one display rarity.</summary>
public sealed class InventoryDialogRarityColors
{
    /// <summary>
    /// Matched against the display rarity that Refresh derives from rarity and reward source
    /// together, not against the item's plain rarity.
    /// </summary>
    public Rarity rarity;
    public Color textColor = Color.White;
    public Color strokeColor = Color.Black;
}

/// <summary>
/// The collection book's crafting dialog: one car, arena or helmet, how it is obtained or its bolt price, and
/// the craft. The craft's button only starts the animation; the spend and the unlock run as one shared action
/// when the player closes the dialog, so leaving half way never leaves the item paid for and locked, or owned unpaid.
/// </summary>
public sealed class InventoryDialog : Component
{
    /// <summary>
    /// These three factors multiply the sprite's own size before SetThumb fits the result into the
    /// thumbnail's box, so raising one has no visible effect once the picture already fills that
    /// box.
    /// </summary>
    public const float CarThumbScale = 1.15f;
    public const float ArenaThumbScale = 0.8f;
    public const float HelmetThumbScale = 3f;
    public const int BoltRainBursts = 11;
    public const float BoltRainInterval = 0.09f;
    /// <summary>
    /// Compared only for items whose reward source is IAP: this ID keeps the unlock text and gets
    /// the store button, while other IAP items get the events text and no button.
    /// </summary>
    public const int PremiumHelmetId = 999;

    public UIText? rarityLabel;
    public UIText? itemName;
    public UIText? descriptionText;
    public UIText? statsText;
    public UIImage? itemThumb;
    public UIImage? itemRarityFrame;
    public SceneObject? closeButton;
    public SceneObject? storeButton;
    public SceneObject? purchaseButton;
    public SceneObject? confirmButton;
    public UIText? purchaseLabel;
    public UIText? storeLabel;
    public UIImage? boltImage;
    public Sprite? boltSprite;
    public Sprite? hotBoltSprite;
    /// <summary>
    /// Create leaves this empty, and then the stats line keeps the colour its label was built with.
    /// If two entries share a rarity, the later one wins, because Refresh runs through the whole
    /// array.
    /// </summary>
    public InventoryDialogRarityColors[] textColors = [];

    ContentInfoScriptable? _info;
    /// <summary>
    /// Both this and the reward source are set by the ContentInfo setter and reused by the refresh,
    /// the purchase and the close, so those steps agree on the item's currency.
    /// </summary>
    LogicRarity _rarity;
    LogicRewardSource _rewardSource;
    bool _itemCrafted;
    InventoryDialogManager? _dialogManager;
    /// <summary>
    /// The box the picture must fit in, measured once by SetThumb; the zero vector means not
    /// measured yet.
    /// </summary>
    Vector2 _thumbSize;
    /// <summary>
    /// Remembers which instance was subscribed to, so that OnDestroy detaches from that same one
    /// even if GameManager.Instance has changed or gone.
    /// </summary>
    GameManager? _subscribedGame;

    /// <summary>
    /// The three events start with an empty handler, so they can be raised without a null check.
    /// </summary>
    public event Action OnInventoryDialogPurchaseEvent = () => { };
    public event Action OnInventoryDialogHideEvent = () => { };
    public event Action OnInventoryDialogHideAnGoToStoreEvent = () => { };

    /// <summary>An in, out or crafting animation runs; the dialog refuses to close meanwhile.</summary>
    public bool IsAnimating { get; private set; }

    /// <summary>The player paid for a craft in this showing that the close has not carried out yet.</summary>
    public bool IsCraftPending => _itemCrafted;

    /// <summary>Whether the purchase button shows the available look (the balance covers the price).</summary>
    public bool PurchaseAvailable { get; private set; }

    /// <summary>The price the purchase button shows; 0 when none is shown.</summary>
    public int ShownPrice { get; private set; }

    /// <summary>
    /// Set this before the scale-in animation, which picks its button from the item and its reward
    /// source. Do not change it while IsCraftPending is true, since CompleteCraft buys whichever
    /// item is set at that moment.
    /// </summary>
    public ContentInfoScriptable? ContentInfo
    {
        get => _info;
        set
        {
            _info = value;
            // The lookups must come before Refresh, which reads both fields. With no registry the
            // fields keep their earlier values, and with a null item Refresh returns at once and
            // leaves the old texts and picture in place.
            if (value != null && ResourceManagerMono.Instance is { } registry)
            {
                _rarity = registry.GetLogicRarityFromContentInfo(value);
                _rewardSource = registry.GetLogicRewardSourceFromContentInfo(value);
            }
            Refresh();
        }
    }

    public bool IsActive
    {
        get => Object.ActiveSelf;
        set => Object.SetActive(value);
    }

    public LogicRewardSource RewardSource => _rewardSource;

    /// <summary>
    /// Gives HideDialog a manager whose popup animation can hold back a close. Without one, only
    /// the dialog's own IsAnimating does so.
    /// </summary>
    internal void Attach(InventoryDialogManager manager) => _dialogManager = manager;

    protected override void OnCreate()
    {
        purchaseButton?.SetActive(false);
        storeButton?.SetActive(false);
        confirmButton?.SetActive(false);
    }

    protected override void OnEnable()
    {
        // Each showing starts with no craft pending. A craft must therefore be carried out before
        // the object is enabled again, or it is dropped without a spend.
        _itemCrafted = false;
        // The dialog can be enabled many times, and the null check keeps it to one subscription; a
        // second would run Refresh twice for each change. If no game exists yet, the next enabling
        // tries again.
        if (_subscribedGame == null && GameManager.Instance is { } game)
        {
            _subscribedGame = game;
            game.OnPlayerDataChange += Refresh;
        }
    }

    protected override void OnDestroy()
    {
        // Without this the game would keep a reference to the destroyed dialog and go on calling
        // its Refresh.
        if (_subscribedGame != null)
            _subscribedGame.OnPlayerDataChange -= Refresh;
        // The dialog went away before its close carried the craft out: nothing was spent, nothing unlocked.
        if (_itemCrafted)
            Log.Warning("#InventoryDialog - The dialog went away before its close; the craft of " + _info + " was cancelled");
    }

    /// <summary>
    /// The single test for which currency applies. The shown price, the balance check, the spend
    /// and the bolt colours all use it, so a new event source should be added here and not at one
    /// of those places.
    /// </summary>
    public static bool IsZipStreakItem(LogicRewardSource rewardSource) => rewardSource == LogicRewardSource.Event;

    /// <summary>
    /// Rebuilds texts, frame and picture from the current item. It runs when the item is set and
    /// again on each player data change, so it must stay repeatable, and it does not show or hide
    /// buttons; the scale routines do that.
    /// </summary>
    public void Refresh()
    {
        if (_info == null)
            return;
        if (itemRarityFrame?.GetComponent<RarityFrameBehaviour>() is { } frame)
        {
            if (_info.Theme is LevelTheme.ZipStreak or LevelTheme.ZipStreakCity)
                frame.SwitchZipStreakRarity();
            else
                frame.UpdateRarityFrame(_rarity, _rewardSource, _info.Theme);
        }
        if (rarityLabel != null)
        {
            rarityLabel.Color = HelperMethods.GetRarityColor(_rarity);
            rarityLabel.Text = HelperMethods.GetRarityString(_rarity, _rewardSource);
        }
        // Rarity and reward source are merged into one display value, so two items of equal rarity
        // can get different stats colours if their sources differ.
        Rarity display = RarityHelper.RarityFromLogicRarityAndRewardSource(_rarity, _rewardSource);
        foreach (InventoryDialogRarityColors entry in textColors)
        {
            if (entry.rarity == display && statsText != null)
                statsText.Color = entry.textColor;
        }
        SetText(itemName, Text(_info.LocalizationKey));
        SetThumb();
        // Cleared before the early return and the switch, so owned, IAP and achievement items
        // report 0; only the default case below sets a price.
        ShownPrice = 0;
        if (_info.IsOwned)
        {
            SetText(descriptionText, "");
            SetText(statsText, "");
            return;
        }
        // The text for the common case; the achievement case replaces it, and the IAP case blanks
        // it for all but the premium ID.
        SetText(descriptionText, Text("unlock"));
        switch (_rewardSource)
        {
            case LogicRewardSource.IAP:
                SetText(statsText, _info.ID == PremiumHelmetId ? "" : Text("only_available_during_events"));
                if (_info.ID != PremiumHelmetId)
                    SetText(descriptionText, "");
                break;
            case LogicRewardSource.Achievement:
                SetText(descriptionText, Text("how_to_get"));
                SetText(statsText, AchievementText(_info));
                break;
            // Handles event items along with the remaining reward sources: they share the price
            // button and differ only in currency and bolt picture.
            default:
                int price = ShownPrice = _info.GetBoltPrice();
                SetText(purchaseLabel, price.ToString(CultureInfo.InvariantCulture));
                bool eventBolts = IsZipStreakItem(_rewardSource);
                PurchaseAvailable = PlayerDataManager.HasEnoughOfCurrency(eventBolts ? InAppCurrencyType.RiftBolts : InAppCurrencyType.Bolts, price);
                if (boltImage != null)
                    boltImage.Sprite = eventBolts ? hotBoltSprite : boltSprite;
                // Only the look changes here. The button stays clickable when the balance is
                // short, because the press is what opens the popup for buying bolts.
                if (purchaseButton?.GetComponent<UIImage>() is { } skin)
                    skin.Sprite = PurchaseAvailable ? Pill(Color.Parse("#9CCC65"), Color.Parse("#558B2F"), Ink) : Pill(Color.Parse("#CFD8DC"), Color.Parse("#90A4AE"), Ink);
                SetText(statsText, "");
                break;
        }
    }

    /// <summary>
    /// Falls back to a question mark and a logged warning when no condition is registered for the
    /// item type and ID, so a gap in the data shows up without stopping the dialog.
    /// </summary>
    static string AchievementText(ContentInfoScriptable info)
    {
        if (StaticDataObjects.GetAchievementConditionForItem(info.ItemType, info.ID) is { } condition)
            return condition.GetLocalizedDescription();
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "AchievementCondition not found for item type {0} with id {1}", info.ItemType, info.ID));
        return "?";
    }

    void SetThumb()
    {
        if (itemThumb == null || _info == null)
            return;
        // Must be read before SizeDelta is overwritten below; measuring on each call would take
        // the already fitted size as the box, and the picture could only shrink from one refresh
        // to the next.
        if (_thumbSize == default)
            _thumbSize = itemThumb.Object.GetComponent<RectLayout>()?.SizeDelta ?? new Vector2(200f, 150f);
        itemThumb.Sprite = _info.Thumb;
        float scale = _info.ItemType switch
        {
            ItemType.Car => CarThumbScale,
            ItemType.Level => ArenaThumbScale,
            _ => HelmetThumbScale,
        };
        // Keeps the aspect ratio and never enlarges beyond the factor. For example, a 300 by 100
        // car sprite becomes 345 by 115; in a 260 by 170 box the limits are 0.754 and 1.478, so
        // the fit is 0.754 and the picture ends at 260 by about 87. Without a sprite the size is
        // one unit times the factor, and the lower bound of 1 on each divisor rules out a division
        // by zero.
        Vector2 natural = (_info.Thumb?.Size ?? Vector2.One) * scale;
        // The authored factor, fitted into the thumbnail's box.
        float fit = MathF.Min(1f, MathF.Min(_thumbSize.X / MathF.Max(natural.X, 1f), _thumbSize.Y / MathF.Max(natural.Y, 1f)));
        if (itemThumb.Object.GetComponent<RectLayout>() is { } layout)
            layout.SizeDelta = natural * fit;
    }

    /// <summary>The purchase button: refuses with the buy popup when the balance is short, else starts the crafting animation (nothing is spent yet).</summary>
    public void PurchaseContentItemWithBolts()
    {
        // The pending flag is tested as well as ownership, because between the press and the close
        // the item is paid for in the player's eyes but not owned yet. Without it a second press
        // after the animation would start another craft.
        if (_info == null || IsAnimating || _itemCrafted || _info.IsOwned)
            return;
        // These sources have no bolt price button in the scale-in routine; the check keeps a
        // direct call from crafting them as well.
        if (_rewardSource == LogicRewardSource.IAP || _rewardSource == LogicRewardSource.Achievement)
            return;
        // The price is read afresh and not taken from ShownPrice, which may date from an earlier
        // refresh.
        int price = _info.GetBoltPrice();
        if (IsZipStreakItem(_rewardSource))
        {
            if (!PlayerDataManager.HasEnoughOfCurrency(InAppCurrencyType.RiftBolts, price))
            {
                Log.Info("not purchased item");
                PlayerDataManager.ShowBuyHotBoltsPopup();
                AudioManager.Instance?.FXPlayOneShot("missing bolts garage", playInMenu: true);
                return;
            }
        }
        else if (!PlayerDataManager.HasEnoughOfCurrency(InAppCurrencyType.Bolts, price))
        {
            Log.Info("not enough bolts to purchase item");
            PlayerDataManager.ShowBuyBoltsPopup();
            AudioManager.Instance?.FXPlayOneShot("missing bolts garage", playInMenu: true);
            return;
        }
        Log.Info("purchased item");
        // Set before the routine starts, so a repeated press is refused from here on. Nothing is
        // deducted yet; CompleteCraft tests this flag at the close.
        _itemCrafted = true;
        if (TutorialSteps.CurrentStep == LogicTutorialStep.CraftCar)
            TutorialSteps.CurrentStepObject?.NextPhase();
        StartRoutine(PurchaseAnimation());
    }

    /// <summary>
    /// Swaps the purchase button for the confirm button, with the rain and the thumbnail pop in
    /// between. As an iterator, its body runs only once the routine is stepped.
    /// </summary>
    IEnumerator PurchaseAnimation()
    {
        IsAnimating = true;
        if (purchaseButton?.GetComponent<ScaleAnimationEffect>() is { } purchase)
            yield return purchase.GetScaleOutAnimation(true);
        // Started as a separate routine so that the rain falls while the thumbnail animates;
        // yielding on it here would hold the pop back until the last burst.
        StartRoutine(BoltRain());
        AudioManager.Instance?.FXPlayOneShot("Boltrain", playInMenu: true);
        StartRoutine(PlayLater(1.5f, "Item unlocked"));
        if (itemThumb?.GetComponent<ThumbBehaviour>() is { } pop)
            yield return pop.GetThumbAnimation();
        // A missing item also lands in the last arm, since the null type matches none of the named
        // ones.
        string kind = _info?.ItemType switch
        {
            ItemType.Helmet => Text("helmet"),
            ItemType.Level => Text("arena"),
            ItemType.Car => Text("vehicle"),
            _ => "Default",
        };
        // The localized text serves as the format string and receives the kind as argument 0, so a
        // translation with unmatched braces would throw here and leave IsAnimating set.
        SetText(descriptionText, string.Format(CultureInfo.InvariantCulture, Text("new_x"), kind));
        if (confirmButton?.GetComponent<ScaleAnimationEffect>() is { } confirm)
            yield return confirm.GetScaleInAnimation();
        // Cleared only after the confirm button has come in; until then HideDialog ignores both
        // the close and the confirm button.
        IsAnimating = false;
    }

    /// <summary>
    /// Waits in real time, so a changed game speed does not shift the sound against the animation.
    /// </summary>
    static IEnumerator PlayLater(float seconds, string sound)
    {
        yield return Wait.RealSeconds(seconds);
        AudioManager.Instance?.FXPlayOneShot(sound, playInMenu: true);
    }

    // Eleven bursts of bolts from the thumbnail, each turned a random whole number of degrees.
    IEnumerator BoltRain()
    {
        if (itemThumb == null)
            yield break;
        bool eventItem = IsZipStreakItem(_rewardSource);
        // The bursts start 0.09 seconds apart, so the loop takes about one second: 11 times 0.09
        // is 0.99. Each burst removes itself, so none are tracked here.
        for (int i = 0; i < BoltRainBursts; i++)
        {
            SceneObject burst = Node(Object, "BoltBurst" + i, new Vector2(0.5f, 0.5f), new Vector2(1f, 1f), ThumbOffset());
            // The rotation is given in radians, hence the conversion: 90 degrees becomes about
            // 1.571.
            burst.Transform.LocalRotation = GameRandom.Range(0, 360) * MathF.PI / 180f;
            // BoltBurst.Start reads the colour once to build its sprite, so it has to be set here,
            // right after the component is added.
            burst.AddComponent<BoltBurst>().Color = eventItem ? Color.Parse("#FF7043") : Gold;
            yield return Wait.RealSeconds(BoltRainInterval);
        }
    }

    Vector2 ThumbOffset() => itemThumb?.Object.GetComponent<RectLayout>()?.AnchoredPosition ?? Vector2.Zero;

    /// <summary>The close and confirm buttons: ignored while anything animates; a paid craft is carried out first, once.</summary>
    public void HideDialog()
    {
        if (_dialogManager is { IsAnimatingPopup: true } || IsAnimating)
            return;
        Log.Warning("Hiding InventoryDialog");
        if (TutorialSteps.CurrentStep == LogicTutorialStep.CraftCar && TutorialSteps.CurrentStepObject is { } step)
        {
            // The purchase press moves this same step forward, so the phase found here depends on
            // how far the player got. Phase 3 is taken back twice, phase 4 goes on, and the others
            // stay as they are.
            int phase = step.GetPhase();
            Log.Info("#InventoryDialog - TutorialPhase: " + phase.ToString(CultureInfo.InvariantCulture));
            if (phase == 3)
            {
                step.PreviousPhase();
                step.PreviousPhase();
            }
            else if (phase == 4)
                step.NextPhase();
        }
        // Settled before the event, so listeners to the hide event find the item already bought or
        // the craft already refused. The object is not switched off here; the scale-out routine
        // does that.
        CompleteCraft();
        OnInventoryDialogHideEvent();
    }

    /// <summary>Carries out a paid craft now (the close, or the menu leaving under it): the spend and the unlock, once.</summary>
    public void CompleteCraft()
    {
        // Makes the call harmless when nothing is pending, so the close and a departing menu may
        // both make it.
        if (!_itemCrafted || _info == null)
            return;
        // Cleared before the purchase, so a handler that calls back into the dialog cannot pay
        // twice. It stays cleared if the purchase fails, so a refused craft is not tried again.
        _itemCrafted = false;
        PlayerDataManager players = PlayerDataManager.Require();
        bool done = IsZipStreakItem(_rewardSource)
            ? players.PurchaseContentItemWithHotBolts(_info.ItemType, _info.ID)
            : players.PurchaseContentItemWithBolts(_info.ItemType, _info.ID);
        if (done)
            ItemPurchased();
        else
            Log.Warning("#InventoryDialog - The craft of " + _info + " could not be paid at the close; nothing changed");
    }

    /// <summary>
    /// Tells the purchase listeners first and then announces the changed player data. It spends
    /// nothing itself, so it belongs after a successful purchase.
    /// </summary>
    public void ItemPurchased()
    {
        OnInventoryDialogPurchaseEvent();
        Log.Warning("Item was crafted, giving item");
        GameManager.Instance?.NotifyPlayerDataChange();
    }

    /// <summary>
    /// Only raises the event and does not settle a craft. None can be pending on this path, since
    /// the store button is shown for IAP items and the purchase method refuses those.
    /// </summary>
    public void StoreMethod() => OnInventoryDialogHideAnGoToStoreEvent();

    public void NotifyInventoryDialogHideAndGoToStoreEvent() => OnInventoryDialogHideAnGoToStoreEvent();

    public void NotifyInventoryDialogHideEvent() => OnInventoryDialogHideEvent();

    public void NotifyInventoryDialogPurchaseEvent() => OnInventoryDialogPurchaseEvent();

    public static void playUnlockSound() => AudioManager.Instance?.FXPlayOneShot("Item unlocked", playInMenu: true);

    public IEnumerator GetScaleInAnimation() => ScaleAnimationRoutine(1);

    public IEnumerator GetScaleOutAnimation() => ScaleAnimationRoutine(-1);

    /// <summary>
    /// Shared by both directions: a positive value shows the dialog, anything else hides it. The
    /// caller has to step the returned enumerator; until then neither IsAnimating nor the active
    /// state changes.
    /// </summary>
    IEnumerator ScaleAnimationRoutine(int direction)
    {
        IsAnimating = true;
        if (direction > 0)
        {
            // Activation comes first so that the scale-in has a visible object to work on; it also
            // leads to OnEnable, which resets the pending craft.
            Object.SetActive(true);
            if (GetComponent<ScaleAnimationEffect>() is { } own)
                yield return own.GetScaleInAnimation();
            // Chooses at most one button: none for owned or achievement items, the store for the
            // premium IAP item, none for other IAP items, and the purchase button otherwise.
            if (_info != null && !_info.IsOwned && _rewardSource != LogicRewardSource.Achievement)
            {
                SceneObject? button = null;
                if (_rewardSource == LogicRewardSource.IAP)
                {
                    if (_info.ID == PremiumHelmetId)
                    {
                        SetText(storeLabel, Text("buy_from_shop"));
                        button = storeButton;
                    }
                }
                else
                    button = purchaseButton;
                if (button?.GetComponent<ScaleAnimationEffect>() is { } effect)
                    yield return effect.GetScaleInAnimation();
            }
        }
        else
        {
            // Which button is showing depends on how far the player got, so all three are tried
            // and inactive ones skipped. They leave before the card does, and the object is
            // deactivated last, so the closing animation can be seen.
            foreach (SceneObject? button in new[] { confirmButton, purchaseButton, storeButton })
            {
                if (button is { ActiveSelf: true } && button.GetComponent<ScaleAnimationEffect>() is { } effect)
                    yield return effect.GetScaleOutAnimation(true);
            }
            if (GetComponent<ScaleAnimationEffect>() is { } own)
                yield return own.GetScaleOutAnimation(true);
            Object.SetActive(false);
        }
        IsAnimating = false;
    }

    /// <summary>The dialog built in code: a framed card with the item, its texts and the four buttons.</summary>
    public static InventoryDialog Create(SceneObject parent)
    {
        SceneObject root = Node(parent, "InventoryDialog", new Vector2(0.5f, 0.5f), new Vector2(560f, 520f));
        Image(root, Panel(Color.Parse("#F4F1E8"), 28f, Ink, 4f), Color.White, raycast: true);
        root.AddComponent<ScaleAnimationEffect>().scaleInSpeed = 3f;
        root.GetComponent<ScaleAnimationEffect>()!.scaleOutSpeed = 4f;
        var dialog = root.AddComponent<InventoryDialog>();
        dialog.rarityLabel = Label(root, "Rarity", "", 24f, Color.White, new Vector2(300f, 34f), new Vector2(0f, 215f));
        SceneObject rarityBack = Node(root, "RarityBack", new Vector2(0.5f, 0.5f), new Vector2(220f, 38f), new Vector2(0f, 215f));
        Image(rarityBack, Panel(Ink, 19f, Ink, 0f), Color.White);
        // The label moves under its dark backing so that the two stay together. Its offset is then
        // reset, because the old 215 would now count from the backing and place the text far above
        // it.
        dialog.rarityLabel.Object.Transform.SetParent(rarityBack.Transform, keepWorldPose: false);
        dialog.rarityLabel.Object.GetComponent<RectLayout>()!.AnchoredPosition = Vector2.Zero;
        dialog.itemName = Label(root, "Name", "", 34f, Ink, new Vector2(500f, 46f), new Vector2(0f, 168f));
        SceneObject stage = Node(root, "Stage", new Vector2(0.5f, 0.5f), new Vector2(300f, 210f), new Vector2(0f, 30f));
        Image(stage, Panel(Color.Parse("#DCE6F2"), 18f, Color.Parse("#9FB3C8"), 2f), Color.White);
        SceneObject thumb = Node(stage, "Thumb", new Vector2(0.5f, 0.5f), new Vector2(260f, 170f));
        dialog.itemThumb = Image(thumb, null, Color.White);
        thumb.AddComponent<ThumbBehaviour>();
        // The flash of a craft, clear until the pop lights it.
        Image(Fill(thumb, "Flash"), Panel(Color.White, 12f, Color.Clear, 0f), Color.Parse("#FFF8E1").WithAlpha(0f));
        dialog.itemRarityFrame = Image(Node(stage, "RarityFrame", new Vector2(0.5f, 0.5f), new Vector2(300f, 210f)), null, Color.White);
        RarityFrameBehaviour.Add(dialog.itemRarityFrame.Object, 16f);
        dialog.descriptionText = Label(root, "Description", "", 26f, Color.Parse("#37474F"), new Vector2(500f, 36f), new Vector2(0f, -102f));
        dialog.statsText = Label(root, "Stats", "", 20f, Color.Parse("#546E7A"), new Vector2(500f, 30f), new Vector2(0f, -138f));

        dialog.closeButton = Node(root, "Close", new Vector2(1f, 1f), new Vector2(56f, 56f), new Vector2(-14f, -14f), new Vector2(0.5f, 0.5f));
        Image(dialog.closeButton, Panel(Color.Parse("#E53935"), 28f, Ink, 3f), Color.White, raycast: true);
        Label(dialog.closeButton, "X", "X", 30f, Color.White, new Vector2(56f, 56f));
        ClickButton(dialog.closeButton, dialog.HideDialog);

        // Purchase, confirm and store share the same spot at the bottom of the card, so no more
        // than one of them should be active at a time.
        dialog.purchaseButton = Node(root, "Purchase", new Vector2(0.5f, 0.5f), new Vector2(240f, 74f), new Vector2(0f, -200f));
        Image(dialog.purchaseButton, Pill(Color.Parse("#9CCC65"), Color.Parse("#558B2F"), Ink), Color.White, raycast: true);
        dialog.purchaseButton.AddComponent<ScaleAnimationEffect>().scaleInSpeed = 3f;
        dialog.purchaseButton.GetComponent<ScaleAnimationEffect>()!.scaleOutSpeed = 4f;
        ClickButton(dialog.purchaseButton, dialog.PurchaseContentItemWithBolts);
        dialog.purchaseLabel = Label(dialog.purchaseButton, "Price", "", 32f, Color.White, new Vector2(140f, 60f), new Vector2(30f, 0f));
        SceneObject bolt = Node(dialog.purchaseButton, "Bolt", new Vector2(0.5f, 0.5f), new Vector2(44f, 44f), new Vector2(-62f, 0f));
        // Both sprites are built once and kept, since Refresh switches between them as the item's
        // currency changes.
        dialog.boltSprite = BoltIcon(Gold);
        dialog.hotBoltSprite = BoltIcon(Color.Parse("#FF7043"));
        dialog.boltImage = Image(bolt, dialog.boltSprite, Color.White);

        dialog.confirmButton = Node(root, "Confirm", new Vector2(0.5f, 0.5f), new Vector2(240f, 74f), new Vector2(0f, -200f));
        Image(dialog.confirmButton, Pill(Color.Parse("#4FC3F7"), Color.Parse("#0277BD"), Ink), Color.White, raycast: true);
        dialog.confirmButton.AddComponent<ScaleAnimationEffect>().scaleInSpeed = 3f;
        dialog.confirmButton.GetComponent<ScaleAnimationEffect>()!.scaleOutSpeed = 4f;
        Label(dialog.confirmButton, "Label", Text("ok"), 32f, Color.White, new Vector2(220f, 60f));
        ClickButton(dialog.confirmButton, dialog.HideDialog);

        dialog.storeButton = Node(root, "Store", new Vector2(0.5f, 0.5f), new Vector2(260f, 74f), new Vector2(0f, -200f));
        Image(dialog.storeButton, Pill(Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Ink), Color.White, raycast: true);
        dialog.storeButton.AddComponent<ScaleAnimationEffect>().scaleInSpeed = 3f;
        dialog.storeButton.GetComponent<ScaleAnimationEffect>()!.scaleOutSpeed = 4f;
        dialog.storeLabel = Label(dialog.storeButton, "Label", "", 28f, Color.Parse("#3E2000"), new Vector2(240f, 60f));
        ClickButton(dialog.storeButton, dialog.StoreMethod);

        // The button fields are filled only after the component was added, so OnCreate cannot be
        // relied on to find them; they are switched off here and wait for the scale-in routine.
        dialog.purchaseButton.SetActive(false);
        dialog.confirmButton.SetActive(false);
        dialog.storeButton.SetActive(false);
        return dialog;
    }

    /// <summary>A hexagonal nut in the given colour, the bolt currency's mark.</summary>
    public static Sprite BoltIcon(Color fill)
    {
        var points = new Vector2[6];
        // The corners lie 60 degrees apart on a circle of radius 20: the first at (20, 0), the
        // second at about (10, 17.3).
        for (int i = 0; i < 6; i++)
            points[i] = new Vector2(MathF.Cos(i * MathF.PI / 3f) * 20f, MathF.Sin(i * MathF.PI / 3f) * 20f);
        return Sprite.Polygon(points, fill) with { Outline = Ink, OutlineWidth = 3f };
    }
}

/// <summary>One burst of the bolt rain: a few bolts fly outwards from the thumbnail, fade and the burst removes itself.</summary>
public sealed class BoltBurst : Component
{
    const int Bolts = 5;
    const float Life = 0.8f;
    /// <summary>
    /// The entries are null until Start has built the bolts, which is why Update tests each one
    /// before using it.
    /// </summary>
    readonly SceneObject[] _bolts = new SceneObject[Bolts];
    float _age;

    public Color Color { get; set; } = UIBuild.Gold;

    protected override void Start()
    {
        Sprite sprite = InventoryDialog.BoltIcon(Color) with { Size = new Vector2(1f, 1f) };
        for (int i = 0; i < Bolts; i++)
        {
            _bolts[i] = Node(Object, "Bolt" + i, new Vector2(0.5f, 0.5f), new Vector2(18f, 18f));
            Image(_bolts[i], sprite, Color.White);
        }
    }

    protected override void Update()
    {
        // Unscaled time keeps the burst in step with the real-time waits that space the bursts.
        _age += Clock.UnscaledDeltaTime;
        // Runs from 0 to 1 over the lifetime and is capped there, so a long last frame cannot push
        // the distance past its end or the alpha below zero.
        float t = MathF.Min(_age / Life, 1f);
        for (int i = 0; i < Bolts; i++)
        {
            if (_bolts[i]?.GetComponent<RectLayout>() is not { } layout)
                continue;
            float angle = i * MathF.Tau / Bolts;
            // The bolts spread 72 degrees apart, their distance growing from 40 to 260, while a
            // quadratic term pulls them along negative y. At half the lifetime the distance is 150
            // and the pull 30, so the first bolt stands at (150, -30) with alpha 0.5. The
            // positions are relative to the burst, so its random rotation turns the pattern.
            layout.AnchoredPosition = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (40f + 220f * t) + new Vector2(0f, -120f * t * t);
            if (_bolts[i].GetComponent<UIImage>() is { } image)
                image.Color = Color.White.WithAlpha(1f - t);
        }
        // Checked after the loop, when the bolts have already been made fully clear, so removing
        // the burst causes no visible jump.
        if (_age >= Life)
            Object.Destroy();
    }
}
