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
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage.Collection;

/// <summary>
/// One page of the collection book, cloned from its template: a grid of slots, one per content number of the
/// page. A number the registry does not know leaves its slot empty (logged once by the registry).
/// </summary>
public sealed class CollectionPageController : Component
{
    public const int Columns = 3;
    public const int Rows = 2;
    public static readonly Vector2 SlotSize = new(200f, 180f);
    public static readonly Vector2 PageSize = new(660f, 380f);

    public CollectionPageInfo? Info { get; private set; }

    /// <summary>The event arena's page that stands in place of the grid on an event page; null on a grid page.</summary>
    public Progression.EventCollectionArenaPage? EventArenaPage { get; private set; }

    /// <summary>The page's slots in slot order (empty slots included).</summary>
    public IEnumerable<CollectionSlotController> Slots =>
        Enumerable.Range(0, Object.Transform.ChildCount).Select(i => Object.Transform.GetChild(i).Object.GetComponent<CollectionSlotController>())
            .Where(slot => slot != null && !slot.Object.IsDestroyed)!;

    public void RefreshPage()
    {
        foreach (CollectionSlotController slot in Slots.ToList())
        {
            if (slot.Object.ActiveSelf)
                slot.Refresh();
        }
    }

    /// <summary>Adds an empty slot as the page's last slot.</summary>
    public CollectionSlotController CreateEmptySlot()
    {
        CollectionSlotController slot = CollectionSlotController.Create(Object, ItemType.Car, 0, empty: true);
        Layout();
        GetComponent<InventoryPage>()?.CollectSlots();
        return slot;
    }

    /// <summary>Puts the page's slots on its grid in child order.</summary>
    public void Layout()
    {
        int index = 0;
        foreach (CollectionSlotController slot in Slots)
        {
            int column = index % Columns, row = index / Columns;
            if (slot.Object.GetComponent<RectLayout>() is { } layout)
                layout.AnchoredPosition = new Vector2((column - (Columns - 1) / 2f) * (SlotSize.X + 20f), ((Rows - 1) / 2f - row) * (SlotSize.Y + 12f));
            index++;
        }
    }

    /// <summary>A page of <paramref name="info"/> under <paramref name="parent"/>, its slots in the template's order.</summary>
    public static CollectionPageController Create(SceneObject parent, CollectionPageInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        SceneObject root = Node(parent, "Page" + info.theme + info.id.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 0.5f), PageSize);
        var page = root.AddComponent<CollectionPageController>();
        page.Info = info;
        if (info is { EventArena: true, ItemType: ItemType.Level, Slots: [int arenaId, ..] }
            && ResourceManagerMono.Instance?.GetCollectionSlotRecord(ItemType.Level, arenaId) is { } arena)
        {
            // A little lower than the grid, so its ribbon stays clear of the theme tabs above the page.
            page.EventArenaPage = Progression.EventCollectionArenaPage.Build(root, arena, PageSize - new Vector2(0f, 50f));
            page.EventArenaPage.GetComponent<RectLayout>()!.AnchoredPosition = new Vector2(0f, -25f);
            return page;
        }
        foreach ((ItemType itemType, int id) in info.GetCollectionSlotControllers())
            CollectionSlotController.Create(root, itemType, id, empty: false);
        page.Layout();
        root.AddComponent<InventoryPage>().CollectSlots();
        return page;
    }
}

/// <summary>One slot of a page: the item's picture, its rarity border and its name or craft button.</summary>
public sealed class CollectionSlotController : Component
{
    public int id;
    public ItemType itemType;
    public bool _childrenActive = true;
    bool _empty;
    bool _started;

    public bool IsEmpty => _empty;

    /// <summary>The frames of an empty slot's ripple.</summary>
    public static readonly TimedFrame[] EmptySlotFrames =
    [
        new(Sprite.Circle(10f, Color.Parse("#90A4C8").WithAlpha(0.9f)), 0.3f),
        new(Sprite.Circle(18f, Color.Parse("#90A4C8").WithAlpha(0.6f)) with { Outline = Color.Parse("#C5D3EE"), OutlineWidth = 3f }, 0.3f),
        new(Sprite.Circle(26f, Color.Parse("#90A4C8").WithAlpha(0.35f)) with { Outline = Color.Parse("#C5D3EE").WithAlpha(0.7f), OutlineWidth = 3f }, 0.3f),
        new(Sprite.Circle(32f, Color.Parse("#90A4C8").WithAlpha(0.12f)) with { Outline = Color.Parse("#C5D3EE").WithAlpha(0.35f), OutlineWidth = 2f }, 0.5f),
    ];

    /// <summary>The slot's record; none for an empty slot or a number the registry does not know.</summary>
    public ContentInfoScriptable? ContentInfo => _empty ? null : ResourceManagerMono.Instance?.GetCollectionSlotRecord(itemType, id);

    public CollectionSlotContentController? Content => Object.GetComponentInChildren<CollectionSlotContentController>(includeInactive: true);

    public CollectionSlotButtonController? Buttons => Object.GetComponentInChildren<CollectionSlotButtonController>(includeInactive: true);

    protected override void Update()
    {
        // One frame after the slot starts it shows its state.
        if (_started)
            return;
        _started = true;
        Refresh();
    }

    public void Refresh()
    {
        if (_empty)
            return;
        if (ContentInfo is not { } info)
        {
            // An unknown item: the slot stays, showing nothing.
            ShowEmpty();
            return;
        }
        bool replace = ResourceManagerMono.Instance is { } registry && !registry.ShowsCollectionItem(itemType, id, PlayerDataManager.PlayerHasContentItem);
        if (replace)
        {
            if (Object.Transform.Parent?.Object.GetComponent<CollectionPageController>() is { } page)
            {
                Object.Transform.SetParent(null, keepWorldPose: false);
                Object.Destroy();
                page.CreateEmptySlot();
            }
            else
                ShowEmpty();
            return;
        }
        InventorySlot?.Bind(info);
        Content?.Refresh(info);
        Buttons?.Refresh(info);
    }

    /// <summary>The inventory's view of this slot: its record and the way to the crafting dialog.</summary>
    public InventoryPageSlot? InventorySlot => GetComponent<InventoryPageSlot>();

    void ShowEmpty()
    {
        _empty = true;
        InventorySlot?.Bind(null);
        if (GetComponent<SlotBackground>() is { } background)
            background.IsActive = false;
        Content?.Object.SetActive(false);
        Buttons?.Object.SetActive(false);
    }

    public void ChangeActiveStatusOfChildrenTo(bool activeStatus)
    {
        for (int i = 0; i < Object.Transform.ChildCount; i++)
            Object.Transform.GetChild(i).Object.SetActive(activeStatus);
        _childrenActive = activeStatus;
    }

    public static CollectionSlotController Create(SceneObject page, ItemType itemType, int id, bool empty)
    {
        SceneObject root = Node(page, empty ? "EmptySlot" : "Slot" + itemType + id.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 0.5f), CollectionPageController.SlotSize);
        Image(root, Panel(Color.Parse("#2A3A5C"), 18f, Color.Parse("#6B7FA8"), 2f), Color.White);
        SlotBackground background = root.AddComponent<SlotBackground>();
        background.activeBackground = Panel(Color.Parse("#2A3A5C"), 18f, Color.Parse("#6B7FA8"), 2f);
        background.inactiveBackground = Panel(Color.Parse("#1E2A44"), 18f, Color.Parse("#3E4C6E"), 2f);
        background.IsActive = !empty;
        var slot = root.AddComponent<CollectionSlotController>();
        slot.id = id;
        slot.itemType = itemType;
        slot._empty = empty;
        if (empty)
        {
            // An empty place in the book: a slow ripple says more is to come.
            SceneObject ripple = Node(root, "Animated", new Vector2(0.5f, 0.5f), new Vector2(64f, 64f));
            Image(ripple, EmptySlotFrames[0].frame, Color.White);
            ripple.AddComponent<CollectionAnimatedSlot>().animationFrames = EmptySlotFrames;
            return slot;
        }
        CollectionSlotContentController content = CollectionSlotContentController.Create(root);
        bool zipStreakPage = page.GetComponent<CollectionPageController>()?.Info?.theme is LevelTheme.ZipStreak or LevelTheme.ZipStreakCity;
        CollectionSlotButtonController.Create(root, slot.ContentInfo, zipStreakPage);
        InventoryPageSlot inventorySlot = root.AddComponent<InventoryPageSlot>();
        inventorySlot.thumbBehavior = content.thumb?.GetComponent<SlotThumbBehavior>();
        inventorySlot._rarityFrame = root.GetComponentInChildren<RarityFrameBehaviour>(includeInactive: true);
        inventorySlot.InitInventoryPageSlot();
        inventorySlot.Bind(slot.ContentInfo);
        return slot;
    }
}

/// <summary>The slot's picture, full colour when owned and darkened when not, inside its rarity border.</summary>
public sealed class CollectionSlotContentController : Component
{
    public static readonly Color LockedTint = new(0.2f, 0.2f, 0.2f, 1f);
    public UIImage? thumb;
    UIImage? _border;
    UIText? _lock;
    Vector2 _box;

    public void Refresh(ContentInfoScriptable info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (thumb?.GetComponent<SlotThumbBehavior>() is { } picture)
        {
            if (_box == default)
                _box = thumb.Object.GetComponent<RectLayout>()?.SizeDelta ?? new Vector2(160f, 110f);
            picture.ThumbImage = info.Thumb;
            Vector2 natural = info.Thumb?.Size ?? _box;
            float fit = MathF.Min(_box.X / MathF.Max(natural.X, 1f), _box.Y / MathF.Max(natural.Y, 1f));
            if (info.Thumb != null)
                picture.SetThumbImageSize(fit, fit);
            else
                picture.Object.GetComponent<RectLayout>()!.SizeDelta = _box;
            picture.SetThumbImageColor(info.IsOwned ? Color.White : LockedTint);
        }
        _lock?.Object.SetActive(!info.IsOwned);
        SetRarityBorder(info);
    }

    public void SetRarityBorder(ContentInfoScriptable info)
    {
        ArgumentNullException.ThrowIfNull(info);
        _border ??= Object.Transform.Find("Rarity Border")?.Object.GetComponent<UIImage>();
        if (_border == null)
        {
            Log.Warning("No rarity border object found for inventory page item " + info.NameKey);
            return;
        }
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        LogicRarity rarity = registry?.GetLogicRarityFromContentInfo(info) ?? LogicRarity.Common;
        LogicRewardSource source = registry?.GetLogicRewardSourceFromContentInfo(info) ?? LogicRewardSource.Normal;
        if (rarity == LogicRarity.Common && source is not (LogicRewardSource.Achievement or LogicRewardSource.IAP))
        {
            _border.Sprite = null;
            _border.Enabled = false;
            return;
        }
        // The book's own border pictures first; without a book above, the frame's outlines.
        if (InventoryView.Current(Object)?.GetRarityBorderImage(rarity, source) is { } sprite)
        {
            _border.Sprite = sprite;
            _border.Enabled = true;
            return;
        }
        RarityFrameBehaviour frame = _border.GetComponent<RarityFrameBehaviour>() ?? RarityFrameBehaviour.Add(_border.Object, 16f);
        if (info.Theme is LevelTheme.ZipStreak or LevelTheme.ZipStreakCity)
            frame.SwitchZipStreakRarity();
        else
            frame.UpdateRarityFrame(rarity, source, info.Theme);
    }

    public bool HasBorderImage => _border is { Enabled: true, Sprite: not null };

    public static CollectionSlotContentController Create(SceneObject slot)
    {
        SceneObject root = Node(slot, "Content", new Vector2(0.5f, 0.5f), CollectionPageController.SlotSize);
        var content = root.AddComponent<CollectionSlotContentController>();
        SceneObject picture = Node(root, "Thumb", new Vector2(0.5f, 0.5f), new Vector2(164f, 104f), new Vector2(0f, 22f));
        content.thumb = Image(picture, null, Color.White);
        picture.AddComponent<SlotThumbBehavior>();
        content._lock = Label(root, "Lock", "?", 44f, Color.White.WithAlpha(0.7f), new Vector2(60f, 60f), new Vector2(0f, 22f));
        SceneObject border = Node(root, "Rarity Border", new Vector2(0.5f, 0.5f), CollectionPageController.SlotSize);
        Image(border, null, Color.White);
        RarityFrameBehaviour.Add(border, 16f);
        return content;
    }
}

/// <summary>The slot's buttons: the name of an owned item, or the way to get a missing one.</summary>
public class CollectionSlotButtonController : Component
{
    /// <summary>Content numbers whose slots show neither a name nor an action button.</summary>
    public static readonly IReadOnlyList<int> NoButtonIds = [57, 12, 199, 127, 125, 131, 180, 185, 20, 29, 60, 4, 106, 108, 67, 66, 76, 73, 2, 79, 159, 160, 100, 56, 207, 197, 1, 126, 99, 217];

    public SceneObject? nameButton;
    public SceneObject? actionButton;

    public virtual void Refresh(ContentInfoScriptable? info)
    {
        if (info == null || NoButtonIds.Contains(info.ID))
        {
            nameButton?.SetActive(false);
            actionButton?.SetActive(false);
        }
        else
        {
            nameButton?.SetActive(info.IsOwned);
            actionButton?.SetActive(!info.IsOwned);
        }
        var buttons = new List<CollectionButton>();
        Object.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (CollectionButton button in buttons)
            button.Refresh();
    }

    /// <summary>
    /// The buttons of a slot holding <paramref name="info"/>: its name, and the way to get it by where it comes
    /// from (an achievement, the shop, or bolts). The toy-brand pages' slots also carry a not-available button.
    /// </summary>
    public static CollectionSlotButtonController Create(SceneObject slot, ContentInfoScriptable? info = null, bool zipStreakPage = false)
    {
        SceneObject root = Node(slot, "Buttons", new Vector2(0.5f, 0f), new Vector2(184f, 46f), new Vector2(0f, 30f));
        CollectionSlotButtonController controller = zipStreakPage
            ? root.AddComponent<CollectionZipStreakSlotButtonController>()
            : root.AddComponent<CollectionSlotButtonController>();
        controller.nameButton = CollectionButton.Build<CollectionNameButton>(root, "NameButton", Color.Parse("#455A64"), Color.Parse("#263238"));
        controller.actionButton = Node(root, "ActionButton", new Vector2(0.5f, 0.5f), new Vector2(184f, 50f));
        LogicRewardSource source = info == null ? LogicRewardSource.Normal
            : ResourceManagerMono.Instance?.GetLogicRewardSourceFromContentInfo(info) ?? LogicRewardSource.Normal;
        Color infoTop = Color.Parse("#4FC3F7"), infoBottom = Color.Parse("#0277BD");
        _ = source switch
        {
            LogicRewardSource.Achievement => CollectionButton.Build<CollectionAchievementButton>(controller.actionButton, "Achievement", infoTop, infoBottom),
            LogicRewardSource.IAP => CollectionButton.Build<CollectionIAPButton>(controller.actionButton, "IAP", infoTop, infoBottom),
            _ => CollectionButton.Build<CollectionBuyButton>(controller.actionButton, "Buy", Color.Parse("#9CCC65"), Color.Parse("#558B2F")),
        };
        if (controller is CollectionZipStreakSlotButtonController zipStreak)
        {
            zipStreak._notAvailableButton = CollectionButton.Build<CollectionNotAvailableButton>(root, "NotAvailable", Color.Parse("#9E9E9E"), Color.Parse("#616161"));
            zipStreak._notAvailableButton.SetActive(false);
        }
        return controller;
    }
}

/// <summary>The slot buttons of the toy-brand pages: no list of buttonless items applies, and the not-available button stays hidden.</summary>
public sealed class CollectionZipStreakSlotButtonController : CollectionSlotButtonController
{
    public SceneObject? _notAvailableButton;

    public override void Refresh(ContentInfoScriptable? info)
    {
        if (info != null)
        {
            nameButton?.SetActive(info.IsOwned);
            actionButton?.SetActive(!info.IsOwned);
            _notAvailableButton?.SetActive(false);
        }
        var buttons = new List<CollectionButton>();
        Object.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (CollectionButton button in buttons)
            button.Refresh();
    }
}

/// <summary>A button of a slot: it opens the item's crafting dialog of the book above it.</summary>
public abstract class CollectionButton : Component
{
    public bool isInitialized;
    protected UIText? _label;

    protected CollectionSlotController? Slot => Object.GetComponentInParent<CollectionSlotController>();

    protected ContentInfoScriptable? Info => Slot?.ContentInfo;

    public UIText? Label => _label;

    public virtual void InitCollectionButton()
    {
        if (GetComponent<Button>() is { } button)
            button.Clicked += OnCollectionButtonOnClick;
    }

    public virtual void Refresh()
    {
        if (!isInitialized)
        {
            InitCollectionButton();
            isInitialized = true;
        }
    }

    public virtual void OnCollectionButtonOnClick()
    {
        Log.Info("collection button on click");
        if (Info is { } info)
            OpenDialog(info);
        else if (Slot is { } slot)
            Log.Error("ERROR! couldn't find info for " + slot.itemType + " with id " + slot.id);
    }

    // Through the slot, so the book knows which slot to repaint after a craft.
    protected bool OpenDialog(ContentInfoScriptable info)
    {
        if (Slot?.InventorySlot is { } inventorySlot)
        {
            inventorySlot.Bind(info);
            return inventorySlot.OpenCraftingDialog();
        }
        return InventoryView.DialogManagerAbove(Object)?.ShowContentItemInfoDialog(info, true) ?? false;
    }

    protected void SetClickable(bool clickable)
    {
        if (GetComponent<Button>() is { } button)
            button.Interactable = clickable;
    }

    internal static SceneObject Build<T>(SceneObject parent, string name, Color top, Color bottom) where T : CollectionButton, new()
    {
        SceneObject o = Node(parent, name, new Vector2(0.5f, 0.5f), new Vector2(184f, 50f));
        Image(o, Pill(top, bottom, Ink, 22f), Color.White, raycast: true);
        Button button = ClickButton(o, () => { });
        _ = button;
        o.AddComponent<SoundButton>();
        T component = o.AddComponent<T>();
        component._label = UIBuild.Label(o, "Label", "", 22f, Color.White, new Vector2(170f, 44f));
        if (component is CollectionBuyButton buy)
        {
            component._label.Object.GetComponent<RectLayout>()!.AnchoredPosition = new Vector2(16f, 0f);
            SceneObject icon = Node(o, "Bolt", new Vector2(0.5f, 0.5f), new Vector2(30f, 30f), new Vector2(-58f, 0f));
            buy.boltIcon = Image(icon, InventoryDialog.BoltIcon(Gold), Color.White);
        }
        return o;
    }
}

/// <summary>The name of an owned item.</summary>
public sealed class CollectionNameButton : CollectionButton
{
    public override void Refresh()
    {
        base.Refresh();
        if (Info is { } info)
            SetText(_label, UIBuild.Text(info.LocalizationKey));
    }
}

/// <summary>A real-money item: "view" opens its dialog.</summary>
public sealed class CollectionIAPButton : CollectionButton
{
    public override void Refresh()
    {
        base.Refresh();
        SetText(_label, UIBuild.Text("view"));
    }
}

/// <summary>An item not offered now.</summary>
public sealed class CollectionNotAvailableButton : CollectionButton
{
    public override void Refresh()
    {
        base.Refresh();
        SetText(_label, UIBuild.Text("not_available"));
    }
}

/// <summary>An item earned by an achievement; one limited to a theme that is not running says "coming soon" and cannot be pressed.</summary>
public sealed class CollectionAchievementButton : CollectionButton
{
    public override void Refresh()
    {
        base.Refresh();
        if (Info is not { } info)
        {
            Log.Error("ERROR! Info is null");
            return;
        }
        if (info.IsAllowedInCurrentThemeTemplate())
        {
            SetText(_label, UIBuild.Text("how_to_get"));
            SetClickable(true);
        }
        else
        {
            Log.Info("This item is limited to theme: " + (GameManager.Instance?.ThemeManager?.Theme?.themeName ?? ""));
            SetClickable(false);
            SetText(_label, UIBuild.Text("coming_soon"));
        }
    }
}

/// <summary>
/// The bolt price of a missing item: in the default look when the player's bolts reach it, greyed otherwise
/// (still pressable: the dialog says what is short). An achievement or real-money item shows how to get it instead.
/// </summary>
public sealed class CollectionBuyButton : CollectionButton
{
    public string textLocalizationKey = "coming_soon";
    public UIImage? boltIcon;

    /// <summary>The price the button shows; 0 when it shows none.</summary>
    public int Price { get; private set; }

    /// <summary>Whether the button is in its default (affordable) look.</summary>
    public bool Affordable { get; private set; }

    public override void Refresh()
    {
        base.Refresh();
        if (Info is not { } info)
        {
            Log.Error("ERROR! Info is null");
            return;
        }
        UIImage? image = GetComponent<UIImage>();
        LogicRewardSource source = ResourceManagerMono.Instance?.GetLogicRewardSourceFromContentInfo(info) ?? LogicRewardSource.Normal;
        Price = 0;
        if (source is LogicRewardSource.Achievement or LogicRewardSource.IAP)
        {
            SetText(_label, UIBuild.Text(source == LogicRewardSource.IAP ? "view" : "how_to_get"));
            boltIcon?.Object.SetActive(false);
            if (image != null)
                image.Sprite = Pill(Color.Parse("#4FC3F7"), Color.Parse("#0277BD"), Ink, 22f);
            SetClickable(true);
            return;
        }
        if (info.IsAllowedInCurrentThemeTemplate())
        {
            Price = info.GetBoltPrice();
            SetText(_label, Price.ToString(CultureInfo.InvariantCulture));
            boltIcon?.Object.SetActive(true);
            Affordable = PlayerDataManager.PlayerHasEnoughBolts(Price);
            if (image != null)
                image.Sprite = Affordable ? Pill(Color.Parse("#9CCC65"), Color.Parse("#558B2F"), Ink, 22f) : Pill(Color.Parse("#B0BEC5"), Color.Parse("#78909C"), Ink, 22f);
            SetClickable(true);
        }
        else
        {
            Log.Info("This item is limited to theme: " + (GameManager.Instance?.ThemeManager?.Theme?.themeName ?? ""));
            if (image != null)
                image.Sprite = Pill(Color.Parse("#9E9E9E"), Color.Parse("#616161"), Ink, 22f);
            SetClickable(false);
            SetText(_label, UIBuild.Text(textLocalizationKey));
            boltIcon?.Object.SetActive(false);
        }
    }

    public override void OnCollectionButtonOnClick()
    {
        Log.Info("collection button on click");
        if (Info is not { } info)
        {
            if (Slot is { } slot)
                Log.Error("ERROR! couldn't find info for " + slot.itemType + " with id " + slot.id);
            return;
        }
        bool shown = OpenDialog(info);
        if (shown && TutorialSteps.CurrentStep == LogicTutorialStep.CraftCar)
            TutorialSteps.CurrentStepObject?.NextPhase();
    }
}
