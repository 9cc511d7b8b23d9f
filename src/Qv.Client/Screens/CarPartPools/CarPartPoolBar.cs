/*
 * Draws a rarity's part count as a bar whose free and pass shares are resized from the configured
 * maxima. OnCreate builds the widgets unless they are already assigned; Refresh then reads the
 * player's pool and pass state and passes them to the steps for count, look, highlight, lock and
 * bar split. Those steps are public and can be run singly, so each one checks for missing widgets
 * itself. The unlock animation is a separate path: between TriggerLockAnimation and
 * FinishLockAnimation the lock badge ignores refreshes, while the rest of the bar still follows
 * them.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;
using Qv.Client.UI;

namespace Qv.Client.Screens.CarPartPools;

/// <summary>
/// One rarity's car-part pool: the parts held against the current maximum, and the extension the
/// premium battle pass adds, drawn locked until the player owns it. A deck car at its top level turns
/// the part icon into a coin: its parts become coins.
/// </summary>
public sealed class CarPartPoolBar : Component
{
    /// <summary>
    /// The look of one rarity, found by its Rarity value; if a list holds two for the same rarity,
    /// the first one wins.
    /// </summary>
    public sealed class Appearance
    {
        public LogicRarity Rarity;
        public Sprite? PartSprite;
        public Color FreeBarColor = Color.White;
        public Color PassBarColor = Color.White;
        public Color PassBarLockedColor = Color.White;
        public Color RarityTextColor = Color.White;
    }

    /// <summary>
    /// Trigger name passed to the lock animator, so it has to match the trigger defined there.
    /// </summary>
    public const string UnlockTrigger = "Unlock";

    /// <summary>
    /// The widgets may be assigned before OnCreate or made by Build. OnCreate looks at this field
    /// alone to tell which, so assigned widgets must include it or Build replaces them.
    /// </summary>
    public UIImage? _freePartsBar;
    public UIImage? _battlePassPartsBar;
    public UIImage? _battlePassPartsBarLocked;
    public UIText? _partAmount;
    public UIText? _partAmountShadow;
    public UIText? _battlePassPartAmount;
    public SceneObject[] _highlightedObjects = [];
    public SceneObject[] _unhighlightedObjects = [];
    public SceneObject? _coinConvertIconContainer;
    public SceneObject? _partIconContainer;
    public UIImage? _battlePassLockBadge;
    public Animator? _battlePassLockAnimator;
    public UIImage[] _partIcons = [];
    public UIText? _rarityText;
    public List<Appearance> _appearance = [];

    /// <summary>
    /// True from TriggerLockAnimation until FinishLockAnimation; meanwhile SetLocked leaves the
    /// badge alone.
    /// </summary>
    bool _lockBadgeFrozen;
    /// <summary>
    /// Pass state as last read, which picks the maximum the count is shown against.
    /// RefreshPartAmount reads it anew on every call.
    /// </summary>
    bool _premium;

    /// <summary>
    /// This and the properties below read the widgets themselves, so they report what is shown now
    /// and fall back to zero, empty or false where a widget is missing.
    /// </summary>
    public float FreeFill => _freePartsBar?.FillAmount ?? 0f;
    public string PartAmountText => _partAmount?.Text ?? "";
    public string BattlePassPartAmountText => _battlePassPartAmount?.Text ?? "";
    public bool Locked => _battlePassPartsBarLocked?.Object.ActiveSelf ?? false;
    /// <summary>
    /// The first object can stand for them all because RefreshHighlights switches the whole array
    /// together.
    /// </summary>
    public bool Highlighted => _highlightedObjects.Length > 0 && _highlightedObjects[0].ActiveSelf;
    public bool ShowsCoinIcon => _coinConvertIconContainer?.ActiveSelf ?? false;

    /// <summary>Where the free part of the bar starts, as a share of the bar's width.</summary>
    public float Boundary { get; private set; }

    /// <summary>Whether the lock badge shows the closed lock.</summary>
    public bool LockBadgeClosed => _battlePassLockBadge?.Object.ActiveSelf ?? false;

    /// <summary>
    /// Looked up on each access and not kept, so a change of player state is seen at the next
    /// refresh.
    /// </summary>
    static PlayerModel? Player => UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    protected override void OnCreate()
    {
        if (_freePartsBar == null)
            Build();
    }

    /// <summary>
    /// Redraws everything for the rarity from the current player state.
    /// </summary>
    public void Refresh(LogicRarity rarity)
    {
        // Without a player or a connection the bar keeps what it last showed; it is neither
        // cleared nor hidden.
        if (Player is not { } player || OnlineManager.Instance is not { IsConnected: true })
            return;
        // A rarity needs both a pool in the inventory and a row in the configuration; lacking
        // either, the whole bar is hidden.
        if (!TryGetPool(player, rarity, out LogicCarPartPool? pool, out LogicCarPartPoolInfo? row))
        {
            Object.SetActive(false);
            return;
        }
        bool premium = player.InApps.HasActiveBattlePassPremium(player);
        _premium = premium;
        RefreshPartAmount(rarity, pool.NumCurrency, row.PoolMax, row.BattlePassPoolMax);
        RefreshAppearance(rarity);
        RefreshHighlights(player, rarity);
        SetLocked(!premium);
        // Passing the pass maximum twice gives a boundary of 0, so the free bar spans the full
        // track and the pass share vanishes. Without the pass, the real free maximum leaves room
        // for the locked extension.
        if (premium)
            RefreshBarSizes(row.BattlePassPoolMax, row.BattlePassPoolMax);
        else
            RefreshBarSizes(row.PoolMax, row.BattlePassPoolMax);
    }

    /// <summary>
    /// Shows a count chosen by the caller, not the pool's own, against the configured maxima. It
    /// does nothing without a player or a row for the rarity, and it leaves the bar split and the
    /// lock as they are.
    /// </summary>
    public void RefreshPartAmount(LogicRarity rarity, int numParts)
    {
        if (Player?.GameConfig.CarPartPools.TryGetValue(rarity, out LogicCarPartPoolInfo? row) == true)
            RefreshPartAmount(rarity, numParts, row.PoolMax, row.BattlePassPoolMax);
    }

    public void RefreshPartAmount(LogicRarity rarity, int numParts, int maxParts, int maxBattlePassParts)
    {
        _premium = Player is { } player && player.InApps.HasActiveBattlePassPremium(player);
        int max = _premium ? maxBattlePassParts : maxParts;
        // With 30 parts and maxima of 100 and 150, the fill is 0.3 without the pass and 0.2 with
        // it. A count at or over the maximum gives 1, which also keeps a maximum of 0 from being
        // divided by. The text is not capped: 120 parts read "120/100".
        if (_freePartsBar != null)
            _freePartsBar.FillAmount = numParts < max ? (float)numParts / max : 1f;
        if (_partAmount != null)
            _partAmount.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", numParts, max);
        if (_partAmountShadow != null)
            _partAmountShadow.Text = _partAmount?.Text ?? "";
        // Only what the pass adds on top of the free maximum: 100 and 150 give "+50".
        if (_battlePassPartAmount != null)
            _battlePassPartAmount.Text = string.Format(CultureInfo.InvariantCulture, "+{0}", maxBattlePassParts - maxParts);
    }

    /// <summary>Splits the bar where the free maximum ends; with premium the free bar takes the whole width.</summary>
    public void RefreshBarSizes(int maxParts, int maxBattlePassParts)
    {
        // The pass share lies on the left and the free share on the right. Maxima of 100 and 150
        // give 1 - 100/150, about 0.33, so the free bar runs from a third of the width to the
        // right end. A pass maximum of 0 would divide by zero, so it gives 0.
        float boundary = maxBattlePassParts > 0 ? 1f - (float)maxParts / maxBattlePassParts : 0f;
        Boundary = boundary;
        // The free bar starts one unit right of the boundary and the pass bars end one unit left
        // of it, which leaves a two-unit gap between them. The outer anchors keep their values.
        if (_freePartsBar?.Object.GetComponent<RectLayout>() is { } free)
            SetHorizontalEdges(free, boundary, free.AnchorMax.X, 1f, 0f);
        if (_battlePassPartsBar?.Object.GetComponent<RectLayout>() is { } pass)
            SetHorizontalEdges(pass, pass.AnchorMin.X, boundary, 0f, -1f);
        if (_battlePassPartsBarLocked?.Object.GetComponent<RectLayout>() is { } locked)
            SetHorizontalEdges(locked, locked.AnchorMin.X, boundary, 0f, -1f);
    }

    public void RefreshAppearance(LogicRarity rarity)
    {
        // A rarity without a look keeps the colours, icon and name drawn before.
        Appearance? look = _appearance.Find(a => a.Rarity == rarity);
        if (look == null)
            return;
        foreach (UIImage icon in _partIcons)
            icon.Sprite = look.PartSprite;
        if (_freePartsBar != null)
            _freePartsBar.Color = look.FreeBarColor;
        if (_battlePassPartsBar != null)
            _battlePassPartsBar.Color = look.PassBarColor;
        if (_battlePassPartsBarLocked != null)
            _battlePassPartsBarLocked.Color = look.PassBarLockedColor;
        if (_rarityText != null)
        {
            // The enum member's name doubles as the localization key, so renaming a rarity also
            // changes the key looked up. The bare name is shown when no text can be had.
            string key = rarity.ToString();
            _rarityText.Text = LocalizationManager.Instance?.GetString(key) ?? key;
            _rarityText.Color = look.RarityTextColor;
        }
    }

    public void RefreshHighlights(PlayerModel player, LogicRarity rarity)
    {
        ArgumentNullException.ThrowIfNull(player);
        // A car of the rarity in the deck lights the bar; one at its top level also swaps the part
        // icon for the coin, so exactly one of the two containers is active.
        DeckRarity(player, rarity, out bool highlighted, out bool coins);
        foreach (SceneObject o in _highlightedObjects)
            o.SetActive(highlighted);
        foreach (SceneObject o in _unhighlightedObjects)
            o.SetActive(!highlighted);
        _coinConvertIconContainer?.SetActive(coins);
        _partIconContainer?.SetActive(!coins);
    }

    /// <summary>Whether the battle deck holds a car of the rarity, and whether one of them is at its top level.</summary>
    public static void DeckRarity(PlayerModel player, LogicRarity rarity, out bool inDeck, out bool maxed) =>
        maxed = ScanDeck(player, rarity, levels: true, out inDeck);

    /// <summary>Whether the battle deck holds a car of the rarity (no level is looked up: each lookup makes a key).</summary>
    public static bool DeckHolds(PlayerModel player, LogicRarity rarity)
    {
        ScanDeck(player, rarity, levels: false, out bool inDeck);
        return inDeck;
    }

    // Whether a deck car of the rarity is at its top level, when levels are looked at.
    static bool ScanDeck(PlayerModel player, LogicRarity rarity, bool levels, out bool inDeck)
    {
        ArgumentNullException.ThrowIfNull(player);
        inDeck = false;
        bool maxed = false;
        foreach (LogicCarId id in player.GameModes.GetBattleDeck(LogicGameMode.BattleArena))
        {
            // Deck cars missing from the configuration are skipped, since their rarity is unknown.
            if (!player.GameConfig.CarData.TryGetValue(id, out LogicCarInfo? info) || info.Rarity != rarity)
                continue;
            inDeck = true;
            // Testing levels first spares DeckHolds the car lookup. A deck car that is not among
            // the unlocked cars still counts as in the deck, but never as maxed.
            if (levels && player.Inventory.UnlockedCars.TryGetValue(id, out LogicCar? car) && car != null && car.IsMaxLevel(player.GameConfig))
                maxed = true;
        }
        return maxed;
    }

    /// <summary>
    /// Only the locked cover and the badge are switched. The pass bar beneath stays active, and
    /// RefreshBarSizes is what takes its width away once the pass is owned.
    /// </summary>
    public void SetLocked(bool locked)
    {
        _battlePassPartsBarLocked?.Object.SetActive(locked);
        if (!_lockBadgeFrozen)
            _battlePassLockBadge?.Object.SetActive(locked);
    }

    /// <summary>The badge shows the closed lock and stops following the pass while the unlock plays.</summary>
    public void TriggerLockAnimation()
    {
        _battlePassLockBadge?.Object.SetActive(true);
        _lockBadgeFrozen = true;
        _battlePassLockAnimator?.SetTrigger(UnlockTrigger);
    }

    /// <summary>
    /// Must follow TriggerLockAnimation, or the badge stays closed through later refreshes. The
    /// pass is read again here because SetLocked calls made meanwhile did not reach the badge; with
    /// no player it stays closed.
    /// </summary>
    public void FinishLockAnimation()
    {
        _lockBadgeFrozen = false;
        bool premium = Player is { } player && player.InApps.HasActiveBattlePassPremium(player);
        _battlePassLockBadge?.Object.SetActive(!premium);
    }

    public Color GetRarityTextColor(LogicRarity rarity) => _appearance.Find(a => a.Rarity == rarity)?.RarityTextColor ?? Color.White;

    static bool TryGetPool(PlayerModel player, LogicRarity rarity,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out LogicCarPartPool? pool,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out LogicCarPartPoolInfo? row)
    {
        pool = null;
        row = null;
        return player.Inventory.CarPartPools?.Pools is { } pools && pools.TryGetValue(rarity, out pool) && pool != null
            && player.GameConfig.CarPartPools.TryGetValue(rarity, out row) && row != null;
    }

    /// <summary>
    /// Left and right are offsets from the two anchors, turned into a size and a pivot position;
    /// vertical values are kept. For left 1, right 0 and a pivot of 0.5, the size delta is -1 and
    /// the position 0.5, so only the left edge moves inwards.
    /// </summary>
    static void SetHorizontalEdges(RectLayout rect, float anchorMinX, float anchorMaxX, float left, float right)
    {
        rect.AnchorMin = new Vector2(anchorMinX, rect.AnchorMin.Y);
        rect.AnchorMax = new Vector2(anchorMaxX, rect.AnchorMax.Y);
        float width = right - left;
        rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
        rect.AnchoredPosition = new Vector2(left + width * rect.Pivot.X, rect.AnchoredPosition.Y);
    }

    /// <summary>The look of each rarity: the part icon and the bars in the rarity's colour.</summary>
    public static List<Appearance> DefaultAppearances()
    {
        var looks = new List<Appearance>();
        // Walking the enum gives every defined rarity a look, so a newly added one gets its own
        // without a change here. The two pass colours are the same for all.
        foreach (LogicRarity rarity in Enum.GetValues<LogicRarity>())
        {
            Color colour = HelperMethods.GetRarityColor(rarity);
            looks.Add(new Appearance
            {
                Rarity = rarity,
                PartSprite = PartSprite(colour),
                FreeBarColor = colour,
                PassBarColor = Color.Parse("#FFB300"),
                PassBarLockedColor = Color.Parse("#5C6478"),
                RarityTextColor = colour,
            });
        }
        return looks;
    }

    /// <summary>A car part: a cog drawn in the rarity's colour.</summary>
    public static Sprite PartSprite(Color colour) => UIShapes.Star(20f, colour, 0.72f);

    // Drawn here: the rarity's name, the part or coin icon, the two-part bar with its counts, and the lock.
    void Build()
    {
        SceneObject root = Object;
        _appearance = DefaultAppearances();
        Image(root, Panel(Color.Parse("#243049"), 16f, Ink, 3f), Color.White);
        _rarityText = Label(root, "Rarity", "", 22f, Color.White, new Vector2(150f, 40f), new Vector2(-265f, 0f));
        _partIconContainer = Node(root, "PartIcon", new Vector2(0.5f, 0.5f), new Vector2(40f, 40f), new Vector2(-190f, 0f));
        UIImage partIcon = Image(_partIconContainer, PartSprite(Color.White), Color.White);
        _partIcons = [partIcon];
        _coinConvertIconContainer = Node(root, "CoinIcon", new Vector2(0.5f, 0.5f), new Vector2(38f, 38f), new Vector2(-190f, 0f));
        Image(_coinConvertIconContainer, Panel(Gold, 19f, Color.Parse("#B8860B"), 3f), Color.White);
        Label(_coinConvertIconContainer, "Sign", "¢", 24f, Color.Parse("#8D6E00"), new Vector2(38f, 38f));
        // Part and coin icons share one position, so the coin starts hidden until
        // RefreshHighlights chooses between them.
        _coinConvertIconContainer.SetActive(false);

        SceneObject track = Node(root, "Track", new Vector2(0.5f, 0.5f), new Vector2(330f, 34f), new Vector2(45f, 0f));
        Image(track, Panel(Color.Parse("#101828"), 12f, Ink, 3f), Color.White);
        SceneObject free = Node(track, "Free", new Vector2(0f, 0f), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        // Anchored to opposite corners, the bar stretches with the track; RefreshBarSizes later
        // moves only the horizontal anchors, so the height set here remains.
        free.GetComponent<RectLayout>()!.AnchorMax = new Vector2(1f, 1f);
        _freePartsBar = Image(free, Panel(Color.White, 10f, Color.Clear, 0f), Color.White);
        SceneObject pass = Node(track, "Premium", new Vector2(0f, 0f), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        pass.GetComponent<RectLayout>()!.AnchorMax = new Vector2(1f, 1f);
        _battlePassPartsBar = Image(pass, Panel(Color.White, 10f, Color.Clear, 0f), Color.White.WithAlpha(0.55f));
        // Made after the pass bar and over the same area, so it covers that bar while active.
        SceneObject locked = Node(track, "PremiumLocked", new Vector2(0f, 0f), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        locked.GetComponent<RectLayout>()!.AnchorMax = new Vector2(1f, 1f);
        _battlePassPartsBarLocked = Image(locked, Panel(Color.White, 10f, Color.Clear, 0f), Color.White);
        // A child of the locked bar, so the "+" amount disappears with it when the pass is owned.
        _battlePassPartAmount = Label(locked, "Extra", "", 18f, Color.White, new Vector2(80f, 30f));
        // The count lies over the dark track or over the bar, whose lighter rarities (common, legendary) white alone
        // cannot be read on: a dark shadow under it reads on either.
        _partAmountShadow = Label(track, "AmountShadow", "", 22f, Ink, new Vector2(160f, 34f), new Vector2(61.5f, -1.5f));
        _partAmount = Label(track, "Amount", "", 22f, Color.White, new Vector2(160f, 34f), new Vector2(60f, 0f));

        SceneObject badge = Node(root, "Lock", new Vector2(0.5f, 0.5f), new Vector2(30f, 30f), new Vector2(-145f, 0f));
        _battlePassLockBadge = Image(badge, Panel(Color.Parse("#5C6478"), 8f, Color.White, 2f), Color.White);
        // A padlock: the shackle above, the body below.
        Image(Node(badge, "Shackle", new Vector2(0.5f, 0.5f), new Vector2(14f, 14f), new Vector2(0f, 5f)), Panel(Color.Clear, 7f, Color.White, 3f), Color.White);
        Image(Node(badge, "Body", new Vector2(0.5f, 0.5f), new Vector2(18f, 13f), new Vector2(0f, -4f)), Panel(Color.White, 3f, Color.Clear, 0f), Color.White);

        SceneObject glow = Node(root, "Highlight", new Vector2(0.5f, 0.5f), new Vector2(560f, 50f), new Vector2(-10f, 0f));
        Image(glow, Panel(Color.Clear, 14f, Gold, 3f), Color.White);
        // Moved to the front of the child order so the glow frame is drawn beneath the other
        // widgets.
        glow.Transform.SetSiblingIndex(0);
        _highlightedObjects = [glow];
    }
}
