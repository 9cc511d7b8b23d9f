using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.UI;
using Qv.Client.UI.Scrolling;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage;

/// <summary>
/// One entry of the older carousels: a name and a thumbnail (a rotating set for the random entry), shown
/// by its <see cref="listItem"/>, and a locked look. <see cref="objectId"/> is the content id, 0 for the random entry.
/// </summary>
public class CarSelectionScrollViewItem : Component
{
    public int objectId;
    public bool isLocked;
    public ItemType itemType;
    public UIImage? image;
    public UIText? nameText;
    public SceneObject? lockIcon;
    public SceneObject? priceTag;
    public UIText? priceText;
    public ScrollViewBehavior? scroll;
    public ScrollListItem? listItem;
    Action? _buy;

    /// <summary>Builds an entry object under <paramref name="parent"/> of the given size.</summary>
    public static T Create<T>(SceneObject parent, Vector2 size) where T : CarSelectionScrollViewItem, new()
    {
        SceneObject o = Node(parent, "Item", new Vector2(0.5f, 0.5f), size);
        o.SetActive(false);
        Image(o, Panel(Color.Parse("#263238").WithAlpha(0.9f), 18f, Color.Parse("#90CAF9").WithAlpha(0.8f), 3f), Color.White, raycast: true);
        T item = o.AddComponent<T>();
        SceneObject picture = Node(o, "Image", new Vector2(0.5f, 0.5f), size * 0.7f, new Vector2(0f, 12f));
        item.image = Image(picture, null, Color.White);
        item.nameText = Label(o, "Name", "", 20f, Color.White, new Vector2(size.X - 8f, 28f), new Vector2(0f, -size.Y * 0.5f + 18f));
        item.listItem = o.AddComponent<ScrollListItem>();
        item.listItem.nameObj = item.nameText.Object;
        item.listItem.imageObj = picture;
        SceneObject lockIcon = Node(o, "Lock", new Vector2(0.5f, 0.5f), new Vector2(44f, 44f), new Vector2(size.X * 0.5f - 28f, size.Y * 0.5f - 28f));
        Image(lockIcon, Sprite.Circle(0.5f, Color.Parse("#37474F")) with { OutlineWidth = 3f, Outline = Gold }, Color.White);
        Label(lockIcon, "Glyph", "锁", 20f, Gold, new Vector2(40f, 40f));
        item.lockIcon = lockIcon;
        // A locked item that is for sale carries its price; a tap buys it.
        SceneObject tag = Node(o, "Price", new Vector2(0.5f, 0.5f), new Vector2(size.X - 16f, 34f), new Vector2(0f, -size.Y * 0.5f + 22f));
        Image(tag, Panel(Color.Parse("#FFD54F"), 14f, Color.Parse("#FF8F00"), 2f), Color.White, raycast: true);
        item.priceText = Label(tag, "Label", "", 18f, Ink, new Vector2(size.X - 20f, 30f));
        ClickButton(tag, item.OnPriceClick);
        tag.SetActive(false);
        item.priceTag = tag;
        return item;
    }

    /// <summary>Shows <paramref name="price"/> on the item; a tap runs <paramref name="buy"/>. Null hides the tag.</summary>
    public void SetOffer(string? price, Action? buy)
    {
        _buy = buy;
        priceTag?.SetActive(price != null && isLocked);
        SetText(priceText, price ?? "");
        // The tag takes the name's place on a locked item for sale.
        nameText?.Object.SetActive(price == null || !isLocked);
    }

    public void OnPriceClick()
    {
        if (isLocked)
            _buy?.Invoke();
    }

    public virtual void CreateScrollViewItem(string name, Sprite[] sprites, bool locked, ItemType type, bool isBlue)
    {
        isLocked = locked;
        itemType = type;
        if (sprites.Length == 0 || sprites[0] == null)
            Log.Error("No sprite for: " + name);
        if (listItem != null && sprites.Length > 1)
            listItem.InitWithRotationArray(name, sprites);
        else if (listItem != null && sprites.Length == 1)
            listItem.Init(name, sprites[0]);
        SetText(nameText, locked ? Text("locked") + " · " + name : name);
        lockIcon?.SetActive(locked);
        if (image != null)
        {
            image.Color = locked ? Color.Black.WithAlpha(0.85f) : Color.White;
            // Pictures keep their own size and shape; only those larger than the card's picture box
            // (cars, arenas) shrink to fit it, all of a rotating set by the same factor. A red helmet
            // faces the other way.
            float fit = FitScale(sprites, PictureBox(GetComponent<RectLayout>()?.SizeDelta ?? Vector2.Zero));
            image.Transform.LocalScale = new Vector2(type == ItemType.Helmet && !isBlue ? -fit : fit, fit);
        }
    }

    /// <summary>The box a card of <paramref name="cardSize"/> leaves for its picture, above its name.</summary>
    public static Vector2 PictureBox(Vector2 cardSize) => cardSize * 0.7f;

    /// <summary>The one scale at which every picture of <paramref name="sprites"/> fits <paramref name="box"/>; never above 1.</summary>
    public static float FitScale(IReadOnlyList<Sprite> sprites, Vector2 box)
    {
        float fit = 1f;
        foreach (Sprite sprite in sprites)
        {
            if (sprite == null || sprite.Size.X <= 0f || sprite.Size.Y <= 0f)
                continue;
            fit = MathF.Min(fit, MathF.Min(box.X / sprite.Size.X, box.Y / sprite.Size.Y));
        }
        return fit;
    }

    /// <summary>Shows the item unlocked, as it is once the player owns it.</summary>
    public void Unlock(string name)
    {
        isLocked = false;
        lockIcon?.SetActive(false);
        SetOffer(null, null);
        if (image != null)
            image.Color = Color.White;
        SetText(nameText, name);
    }
}

/// <summary>An entry of the two-row car carousel, whose border shows the car's rarity and the shared selection.</summary>
public sealed class DualCarSelectionScrollViewItem : CarSelectionScrollViewItem
{
    static readonly StateSlot<DualCarSelectionScrollViewItem?> s_selected = new();
    public static DualCarSelectionScrollViewItem? SelectedItem => s_selected.Value;

    public Color borderColor = Color.Parse("#90CAF9");

    public override void CreateScrollViewItem(string name, Sprite[] sprites, bool locked, ItemType type, bool isBlue)
    {
        base.CreateScrollViewItem(name, sprites, locked, type, isBlue);
        if (GetComponent<Button>() == null)
            ClickButton(Object, OnClick);
        UpdateGraphics(false);
    }

    public void UpdateGraphics(bool forceUnselected)
    {
        if (objectId == 0 || ResourceManagerMono.Instance?.GetCarContentInfo(objectId) is not { } car)
            return;
        Color? border = car.Rarity switch
        {
            Rarity.Common => Color.Parse("#B0BEC5"),
            Rarity.Rare or Rarity.Epic => Color.Parse("#42A5F5"),
            Rarity.Legendary => Color.Parse("#FFB300"),
            _ => null,
        };
        if (border is not { } colour)
            return;
        bool selected = s_selected.Value == this && !forceUnselected;
        borderColor = selected ? Gold : colour;
        if (GetComponent<UIImage>() is { } frame)
            frame.Sprite = Panel(Color.Parse("#263238").WithAlpha(0.9f), 18f, borderColor, selected ? 6f : 3f);
    }

    public void PreSelect()
    {
        DualCarSelectionScrollViewItem? previous = s_selected.Value;
        s_selected.Value = this;
        previous?.UpdateGraphics(true);
        UpdateGraphics(false);
    }

    /// <summary>A tap, not the end of a swipe, picks the car.</summary>
    public void OnClick()
    {
        if (scroll == null || scroll.currentScrollDistance() >= 25f)
            return;
        Qv.Client.Screens.Raid.CarSelector.Require().SetCar(objectId);
        PreSelect();
    }
}

/// <summary>
/// The shared body of the older carousels: a random entry, then the records owned first; the
/// carousel rests only on the random entry and the owned records, and the one at rest is written
/// into the next match's settings. With no records it shows its empty note.
/// </summary>
public abstract class ContentScrollView<TRecord> : ScrollViewBehavior where TRecord : ContentInfoScriptable
{
    public int playerIndex = 1;
    public SceneObject? highlightImageObj;
    public UIText? emptyText;
    public Vector2 itemSize = new(150f, 150f);
    protected readonly List<TRecord> _records = new();
    protected readonly Dictionary<int, CarSelectionScrollViewItem> _itemCache = new();
    bool _unlockedItemSelected = true;
    bool _subscribed;
    Dictionary<(ItemType Kind, int Id), InAppProductInfo> _offers = new();

    /// <summary>Raised after a locked item was bought here, with its content id.</summary>
    public event Action<int>? ItemBought;

    public bool UnlockedItemSelected { get => _unlockedItemSelected; set => _unlockedItemSelected = value; }

    /// <summary>The records after ordering; entry i + 1 shows record i.</summary>
    public IReadOnlyList<TRecord> Records => _records;

    protected abstract ItemType Kind { get; }

    protected abstract IEnumerable<TRecord> Candidates(ResourceManagerMono registry);

    protected virtual IComparer<TRecord> Order => Comparer<TRecord>.Create(static (a, b) =>
        a.IsOwned != b.IsOwned ? (a.IsOwned ? -1 : 1) : a.ID.CompareTo(b.ID));

    protected abstract void Apply(MatchSettings settings, int contentId);

    protected virtual Sprite?[] RandomSprites(ResourceManagerMono registry) => [];

    protected virtual Sprite? Picture(TRecord record) => record.Thumb;

    protected override void CreateList(bool resetPosition)
    {
        _records.Clear();
        foreach (CarSelectionScrollViewItem cached in _itemCache.Values)
            cached.Object.Destroy();
        _itemCache.Clear();
        // The collectible records, and the starting ones the player owns without collecting them.
        if (ResourceManagerMono.Instance is { } registry)
            _records.AddRange(Candidates(registry).Where(static r => r.GameAvailibility != UnlockedBy.None || r.IsOwned).Distinct());
        _records.Sort(Order);
        _offers = UserStateManager.TryGetPlayer(out PlayerModel? player) ? CarouselPurchase.Offers(player.GameConfig) : new();
        itemCount = _records.Count + 1;
        emptyText?.Object.SetActive(_records.Count == 0);
        if (!_subscribed)
        {
            OnItemSelected += ItemSelected;
            _subscribed = true;
        }
        repeating = false;
        CurrentItem = 0;
    }

    public override void ItemCountChanged()
    {
        if (repeating)
            return;
        SpringLength = 60f;
        int owned = _records.Count(static r => r.IsOwned);
        fullScrollingLength = distanceBetweenItems * owned;
        // The owned records bound where the carousel may rest; the locked ones follow, seen but not stopped on.
        SetScrollLength(fullScrollingLength);
    }

    protected override SceneObject? ObjectAtIndex(int index, bool loadIfNotInCache)
    {
        if (index < 0 || index > _records.Count)
            return null;
        if (_itemCache.TryGetValue(index, out CarSelectionScrollViewItem? cached))
        {
            if (cached.isLocked && index > 0 && _records[index - 1].IsOwned)
                cached.Unlock(Text(_records[index - 1].LocalizationKey));
            return cached.Object;
        }
        if (!loadIfNotInCache || ResourceManagerMono.Instance is not { } registry)
            return null;
        CarSelectionScrollViewItem item = CreateItem();
        item.scroll = this;
        if (index == 0)
        {
            item.objectId = 0;
            Sprite[] sprites = RandomSprites(registry).OfType<Sprite>().ToArray();
            item.CreateScrollViewItem(Text("random"), sprites, false, Kind, playerIndex == 1);
        }
        else
        {
            TRecord record = _records[index - 1];
            item.objectId = record.ID;
            Sprite? picture = Picture(record);
            item.CreateScrollViewItem(Text(record.LocalizationKey), picture == null ? [] : [picture], !record.IsOwned, Kind, playerIndex == 1);
            if (!record.IsOwned && _offers.TryGetValue((Kind, record.ID), out InAppProductInfo? product))
                item.SetOffer(PriceText(product), () => Buy(record.ID, product));
        }
        _itemCache[index] = item;
        return item.Object;
    }

    protected virtual CarSelectionScrollViewItem CreateItem() => CarSelectionScrollViewItem.Create<CarSelectionScrollViewItem>(Object, itemSize);

    protected override void ObjectHidden(SceneObject item)
    {
    }

    public void ItemSelected(SceneObject? item, ScrollViewBehavior sender)
    {
        if (item?.GetComponent<CarSelectionScrollViewItem>() is not { } entry)
            return;
        if (MatchSettings.Instance is { } settings)
            Apply(settings, entry.objectId);
        _unlockedItemSelected = entry.objectId == 0 || !entry.isLocked;
    }

    /// <summary>The product that sells the record with <paramref name="id"/> here, if any.</summary>
    public InAppProductInfo? OfferFor(int id) => _offers.GetValueOrDefault((Kind, id));

    static string PriceText(InAppProductInfo product) =>
        Text("buy") + " " + product.Cost.ToString(CultureInfo.InvariantCulture) + " " + Text(product.InAppCurrencyType == InAppCurrencyType.Coins ? "coins" : "gems");

    /// <summary>
    /// Buys the locked record <paramref name="id"/>; once the model owns it the list is made again, the
    /// carousel comes to rest on it and it is picked. A refused purchase says why (which currency is
    /// short) and changes nothing.
    /// </summary>
    public MetaActionResult Buy(int id, InAppProductInfo product)
    {
        MetaActionResult result = CarouselPurchase.Buy(product);
        if (!result.IsSuccess)
        {
            Log.Info("#ContentScrollView - Purchase of " + id.ToString(CultureInfo.InvariantCulture) + " refused: " + result);
            // The shop's words for a refused purchase: which currency is short, or that it failed.
            string text = Text(Qv.Client.Shop.ShopIAPButton.FeedbackFor(result).Key);
            QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.GenericWideInfo, false, d => (d as GenericWideInfoDialog)?.InitText(text));
            return result;
        }
        CreateList(true);
        ItemCountChanged();
        GoTo(id);
        ItemBought?.Invoke(id);
        return result;
    }

    /// <summary>Scrolls to the record with <paramref name="id"/>.</summary>
    public void GoTo(int id)
    {
        for (int i = 0; i < _records.Count; i++)
        {
            if (_records[i].ID == id)
                GoToItem(i + 1);
        }
    }

    public void RefreshList()
    {
        Refresh();
        CurrentItem = 0;
    }

    public void Highlight() => highlightImageObj?.SetActive(true);

    public void UnHighlight() => highlightImageObj?.SetActive(false);
}

/// <summary>The car carousel of one player: random, then the collectible cars.</summary>
public class CarScrollView : ContentScrollView<CarContentInfoScriptable>
{
    protected override ItemType Kind => ItemType.Car;

    protected override IEnumerable<CarContentInfoScriptable> Candidates(ResourceManagerMono registry) =>
        registry.GetCarContentInfos([UnlockedBy.SlotMachine, UnlockedBy.IAP, UnlockedBy.Achievement, UnlockedBy.None]);

    protected override Sprite? Picture(CarContentInfoScriptable record) => playerIndex == 1 ? record.Thumb : record.ThumbRed;

    protected override Sprite?[] RandomSprites(ResourceManagerMono registry) =>
        [.. _records.Take(5).Select(c => playerIndex == 1 ? c.Thumb : c.ThumbRed)];

    protected override void Apply(MatchSettings settings, int contentId)
    {
        if (playerIndex == 1)
            settings.SetP1Cars([contentId]);
        else
            settings.SetP2Cars([contentId]);
    }

    public void GoToCar(int id) => GoTo(id);
}

/// <summary>The cars in two rows, entries paired in columns; a tap picks the car for the raid boss lobby.</summary>
public sealed class DualCarScrollView : CarScrollView
{
    protected override CarSelectionScrollViewItem CreateItem() => CarSelectionScrollViewItem.Create<DualCarSelectionScrollViewItem>(Object, itemSize);

    /// <summary>Scrolls to <paramref name="info"/>'s column and marks its entry selected.</summary>
    public void Select(CarContentInfoScriptable info)
    {
        ArgumentNullException.ThrowIfNull(info);
        int index = -1;
        for (int i = 0; i < _records.Count; i++)
        {
            if (_records[i].ID == info.ID)
            {
                index = i;
                break;
            }
        }
        GoToItem(index / 2);
        if (index >= 0 && ObjectAtIndex(index + 1, true)?.GetComponent<DualCarSelectionScrollViewItem>() is { } item)
            item.PreSelect();
    }

    // Two rows: even entries above, odd ones below and one step back, so the entries pair up in columns
    // (0 over 1, 2 over 3, ...).
    public override void UpdateItemPositions()
    {
        base.UpdateItemPositions();
        float half = itemSize.Y * 0.5f + 6f;
        for (int i = 0; i < itemCount; i++)
        {
            if (ObjectAtIndex(i, false) is not { ActiveSelf: true } item || item.GetComponent<RectLayout>() is not { } rect)
                continue;
            int column = (i + 1) / 2;
            float p = distanceBetweenItems * column + SpringLength - CurrentPosition;
            rect.AnchoredPosition = i % 2 == 0 ? new Vector2(p, half) : new Vector2(p - distanceBetweenItems, -half);
        }
    }
}

/// <summary>The helmet carousel of one player: random, then the helmets owned first.</summary>
public sealed class HelmetScrollView : ContentScrollView<HelmetContentInfoScriptable>
{
    protected override ItemType Kind => ItemType.Helmet;

    protected override IEnumerable<HelmetContentInfoScriptable> Candidates(ResourceManagerMono registry) =>
        registry.GetHelmetContentInfos([UnlockedBy.SlotMachine, UnlockedBy.Achievement, UnlockedBy.IAP, UnlockedBy.None]);

    protected override Sprite? Picture(HelmetContentInfoScriptable record) => playerIndex == 1 ? record.Thumb : record.ThumbRed;

    protected override Sprite?[] RandomSprites(ResourceManagerMono registry) =>
        [.. _records.Take(6).Skip(1).Select(h => playerIndex == 1 ? h.Thumb : h.ThumbRed).Distinct()];

    protected override void Apply(MatchSettings settings, int contentId)
    {
        if (playerIndex == 1)
            settings.p1Helmet = contentId;
        else
            settings.p2Helmet = contentId;
    }

    public void GoToHelmet(int id) => GoTo(id);
}

/// <summary>The arena carousel: in king of the hill only the arenas allowed there, each with the player's best.</summary>
public sealed class ArenaScrollView : ContentScrollView<ArenaContentInfoScriptable>
{
    GameMode _selectedGameMode;

    protected override ItemType Kind => ItemType.Level;

    protected override IEnumerable<ArenaContentInfoScriptable> Candidates(ResourceManagerMono registry)
    {
        _selectedGameMode = MatchSettings.Instance?.gameMode ?? GameMode.Classic;
        bool koth = _selectedGameMode == GameMode.Koth;
        bool football = _selectedGameMode is GameMode.Football or GameMode.EventSoccer;
        foreach (ArenaContentInfoScriptable arena in registry.GetArenaContentInfos([UnlockedBy.SlotMachine, UnlockedBy.IAP, UnlockedBy.Achievement, UnlockedBy.None]))
        {
            if (koth && !arena.AllowedInKoth)
                continue;
            if (football && arena.Theme != LevelTheme.Football)
                continue;
            yield return arena;
        }
    }

    // Owned first, then by theme, then by id.
    protected override IComparer<ArenaContentInfoScriptable> Order => Comparer<ArenaContentInfoScriptable>.Create(static (a, b) =>
        a.IsOwned != b.IsOwned ? (a.IsOwned ? -1 : 1) : a.Theme != b.Theme ? a.Theme.CompareTo(b.Theme) : a.ID.CompareTo(b.ID));

    protected override Sprite?[] RandomSprites(ResourceManagerMono registry) =>
        [.. _records.Take(5).Select(a => a.Thumb)];

    protected override void Apply(MatchSettings settings, int contentId) => settings.level = contentId;

    protected override SceneObject? ObjectAtIndex(int index, bool loadIfNotInCache)
    {
        bool fresh = !_itemCache.ContainsKey(index);
        SceneObject? item = base.ObjectAtIndex(index, loadIfNotInCache);
        if (fresh && item?.GetComponent<CarSelectionScrollViewItem>() is { objectId: > 0 } entry && _selectedGameMode == GameMode.Koth
            && GameManager.Instance?.GetKothHighScoreForLevel(entry.objectId) is int best and > 0)
            Label(item, "Trophy", "🏆 " + best.ToString(System.Globalization.CultureInfo.InvariantCulture), 22f, Gold, new Vector2(120f, 28f), new Vector2(0f, itemSize.Y * 0.5f - 16f));
        return item;
    }

    /// <summary>Rebuilds the list when the mode changed since it was made.</summary>
    public void RefreshForMode()
    {
        if ((MatchSettings.Instance?.gameMode ?? GameMode.Classic) != _selectedGameMode)
        {
            CreateList(true);
            ItemCountChanged();
        }
        RefreshList();
    }
}
