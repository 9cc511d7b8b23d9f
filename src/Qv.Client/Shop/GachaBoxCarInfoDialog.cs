/*
 * Shows the cars a gacha box can give as a horizontal row of buttons, with a chance per car and
 * per rarity. OnCreate builds the widgets when none are assigned, and Setup then fills them for
 * one box. Setup leads to RefreshCarList, which walks the rarities and has AddCars append each
 * group's buttons. The buttons live in one list that is reused from box to box, and its first
 * _shown entries are the visible ones.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Rules;

namespace Qv.Client.Shop;

/// <summary>A box that draws from car pools: every car it can give with its own chance, and the chance of each rarity.</summary>
public sealed class GachaBoxCarInfoDialog : QVDialog
{
    public const int LargeListCount = 10;
    const float ItemWidth = 150f;
    const float ItemSpacing = 12f;

    public UIText? _infoTitle;
    public UIText? _shortDescription;
    public ScrollView? _carList;
    public List<SceneObject?> _largeListObjects = [];
    public RarityChanceItem? _commonChanceItem;
    public RarityChanceItem? _uncommonChanceItem;
    public RarityChanceItem? _rareChanceItem;
    public RarityChanceItem? _epicChanceItem;
    public RarityChanceItem? _legendaryChanceItem;

    readonly List<ContentItemListButtonGacha> _items = [];
    /// <summary>
    /// Count of leading entries in _items that belong to the current box; the entries after them
    /// are hidden spares.
    /// </summary>
    int _shown;

    public string TitleText => _infoTitle?.Text ?? "";
    public string ShortDescriptionText => _shortDescription?.Text ?? "";

    /// <summary>The car buttons now shown, in list order.</summary>
    public IReadOnlyList<ContentItemListButtonGacha> ShownItems => _items.Take(_shown).ToList();

    public void Setup(LogicGachaBoxInfo box)
    {
        ArgumentNullException.ThrowIfNull(box);
        UIBuild.SetText(_infoTitle, UIBuild.Text(box.Name ?? ""));
        // The same line as the box's own information: its name and its worth in normal boxes.
        UIBuild.SetText(_shortDescription, GachaBoxInfoDialog.ShortDescription(box, UserStateManager.RequirePlayer().GameConfig));
        RefreshCarList(box);
    }

    public void RefreshCarList(LogicGachaBoxInfo box)
    {
        PlayerModel player = UserStateManager.RequirePlayer();
        // Takes the old buttons, hidden spares included, so new ones are created only when the
        // queue runs dry.
        var reuse = new Queue<ContentItemListButtonGacha>(_items);
        _items.Clear();
        Dictionary<LogicRarity, List<LogicCarInfo>> byRarity = LogicGacha.GetCarPoolsByRarity(player, player.GameConfig, box, out List<LogicCarInfo> allCars);
        // Rarest first: this order decides where each car stands in the row, since AddCars places
        // buttons by how many came before.
        foreach (LogicRarity rarity in new[] { LogicRarity.Mythical, LogicRarity.Legendary, LogicRarity.Epic, LogicRarity.Rare, LogicRarity.Uncommon, LogicRarity.Common })
        {
            // A rarity without cars in this box is set to 0, otherwise its item would keep the
            // chance of the box shown before.
            if (byRarity.TryGetValue(rarity, out List<LogicCarInfo>? cars))
                AddCars(box, rarity, cars, allCars.Count, reuse);
            else
                SetRarityChance(rarity, 0);
        }
        // Must be read before the spares are appended below, or they would count as shown and
        // widen the content.
        _shown = _items.Count;
        // Items left over from a longer list would show cars this box does not hold.
        foreach (ContentItemListButtonGacha stale in reuse)
        {
            stale.Object.SetActive(false);
            _items.Add(stale);
        }
        // The hint for a longer list appears from 11 cars on; exactly 10 leave it hidden.
        foreach (SceneObject? o in _largeListObjects)
            o?.SetActive(allCars.Count > LargeListCount);
        // One gap on the left plus a button and a gap per car: 3 cars give 12 + 3 * 162 = 498.
        if (_carList?.Content is { } content)
            content.SizeDelta = new Vector2(ItemSpacing + _shown * (ItemWidth + ItemSpacing), content.SizeDelta.Y);
        if (_carList != null)
            _carList.HorizontalNormalizedPosition = 0f;
    }

    /// <summary>
    /// Gives each car of one rarity an equal share and appends its button to _items, taking buttons
    /// from oldItems first. RefreshCarList clears _items beforehand and calls this once per rarity
    /// that has cars.
    /// </summary>
    public void AddCars(LogicGachaBoxInfo box, LogicRarity rarity, List<LogicCarInfo> cars, int allCarsCount, Queue<ContentItemListButtonGacha> oldItems)
    {
        double rarityChance;
        double perCar;
        if (box.RarityChances?.MaybeRef is { } chances)
        {
            rarityChance = ChanceOf(chances, rarity);
            // The rarity's chance is split evenly: 5 over 4 cars is 1.25 each.
            perCar = rarityChance / cars.Count;
        }
        else
        {
            // Without rarity chances every car of the box is equally likely, whatever its rarity,
            // so the rarity itself reads 0 and 8 cars get 12.5 each.
            rarityChance = 0;
            perCar = 100f / allCarsCount;
        }
        // One decimal, with halves going to the even digit, so 1.25 becomes 1.2. The shown shares
        // need not add up to the rarity's chance: 5 over 3 cars shows 1.7 each, 5.1 together.
        perCar = Math.Round(perCar, 1, MidpointRounding.ToEven);
        SetRarityChance(rarity, rarityChance);
        foreach (LogicCarInfo car in cars)
        {
            ContentItemListButtonGacha item = oldItems.Count > 0 ? oldItems.Dequeue() : CreateItem();
            item.Object.SetActive(true);
            // Uses the count before this button is added, so the first stands at x = 12 and the
            // second at 174; adding it earlier would shift the row by one place.
            if (item.GetComponent<RectLayout>() is { } rect)
                rect.AnchoredPosition = new Vector2(ItemSpacing + _items.Count * (ItemWidth + ItemSpacing), 0f);
            if (car.Id is { } id)
                item.SetupButton(id, perCar);
            _items.Add(item);
        }
    }

    public static double ChanceOf(LogicGachaRarityChances chances, LogicRarity rarity) => rarity switch
    {
        LogicRarity.Common => chances.Common,
        LogicRarity.Uncommon => chances.Uncommon,
        LogicRarity.Rare => chances.Rare,
        LogicRarity.Epic => chances.Epic,
        LogicRarity.Legendary => chances.Legendary,
        LogicRarity.Mythical => chances.Mythical,
        _ => 0,
    };

    /// <summary>
    /// Mythical has no item of its own, so its chance is dropped here while its cars still appear
    /// in the list.
    /// </summary>
    public void SetRarityChance(LogicRarity rarity, double chance)
    {
        RarityChanceItem? item = rarity switch
        {
            LogicRarity.Common => _commonChanceItem,
            LogicRarity.Uncommon => _uncommonChanceItem,
            LogicRarity.Rare => _rareChanceItem,
            LogicRarity.Epic => _epicChanceItem,
            LogicRarity.Legendary => _legendaryChanceItem,
            _ => null,
        };
        item?.SetChance(chance);
    }

    public RarityChanceItem? ChanceItem(LogicRarity rarity) => rarity switch
    {
        LogicRarity.Common => _commonChanceItem,
        LogicRarity.Uncommon => _uncommonChanceItem,
        LogicRarity.Rare => _rareChanceItem,
        LogicRarity.Epic => _epicChanceItem,
        LogicRarity.Legendary => _legendaryChanceItem,
        _ => null,
    };

    public void OnOKButtonClick() => QVDialogManager.Require().CloseCurrentDialog();

    ContentItemListButtonGacha CreateItem()
    {
        // Without a list content the buttons hang directly under the dialog's own object.
        SceneObject parent = _carList?.Content?.Object ?? Object;
        return ContentItemListButtonGacha.Create(parent, new Vector2(ItemWidth, 190f));
    }

    protected override void OnCreate()
    {
        // A title that is already assigned means the widgets exist, and building again would
        // replace them.
        if (_infoTitle == null)
            Build();
    }

    // Title, description, a clipped horizontal list of cars, the five rarity chances and an OK button.
    void Build()
    {
        SceneObject root = Object;
        (_infoTitle, _shortDescription) = GachaBoxInfoDialog.Header(root);

        SceneObject window = UIBuild.Node(root, "Cars", new Vector2(0.5f, 0.5f), new Vector2(960f, 214f), new Vector2(0f, 40f), new Vector2(0.5f, 0.5f));
        UIBuild.Image(window, UIBuild.Panel(Color.Parse("#EDE7F6"), 16f, Color.Parse("#B39DDB"), 2f), Color.White, raycast: true);
        window.AddComponent<RectMask>();
        SceneObject content = root.World.CreateObject("Content", window.Transform);
        RectLayout contentRect = content.AddComponent<RectLayout>();
        // Both anchors lie on the left edge and span its height, so the content grows to the right
        // as RefreshCarList sets its width.
        contentRect.AnchorMin = new Vector2(0f, 0f);
        contentRect.AnchorMax = new Vector2(0f, 1f);
        contentRect.Pivot = new Vector2(0f, 0.5f);
        contentRect.SizeDelta = new Vector2(0f, 0f);
        _carList = window.AddComponent<ScrollView>();
        _carList.Vertical = false;
        _carList.Horizontal = true;
        _carList.Content = contentRect;
        SceneObject more = UIBuild.Node(root, "More", new Vector2(0.5f, 0.5f), new Vector2(40f, 60f), new Vector2(500f, 40f), new Vector2(0.5f, 0.5f));
        UIBuild.Label(more, "Arrow", "›", 56f, Color.Parse("#5E35B1"), new Vector2(40f, 60f));
        // Stays hidden until RefreshCarList has counted the cars.
        more.SetActive(false);
        _largeListObjects.Add(more);

        LogicRarity[] rarities = [LogicRarity.Common, LogicRarity.Uncommon, LogicRarity.Rare, LogicRarity.Epic, LogicRarity.Legendary];
        for (int i = 0; i < rarities.Length; i++)
        {
            // Steps of 180 from -360 put the five items at -360, -180, 0, 180 and 360, centred on
            // the dialog.
            RarityChanceItem item = ChanceItemView(root, rarities[i], new Vector2(-360f + i * 180f, -115f));
            // The default case stands for Legendary, the one rarity left in the array; another
            // rarity added there needs its own case, or it would overwrite that field.
            switch (rarities[i])
            {
                case LogicRarity.Common: _commonChanceItem = item; break;
                case LogicRarity.Uncommon: _uncommonChanceItem = item; break;
                case LogicRarity.Rare: _rareChanceItem = item; break;
                case LogicRarity.Epic: _epicChanceItem = item; break;
                default: _legendaryChanceItem = item; break;
            }
        }
        UIBuild.TextButton(root, "OK", "ok", new Vector2(0.5f, 0f), new Vector2(220f, 66f), new Vector2(0f, 52f),
            Color.Parse("#4CD964"), Color.Parse("#2E9E45"), Color.White, OnOKButtonClick);
    }

    static RarityChanceItem ChanceItemView(SceneObject root, LogicRarity rarity, Vector2 offset)
    {
        SceneObject o = UIBuild.Node(root, "Chance " + rarity, new Vector2(0.5f, 0.5f), new Vector2(166f, 64f), offset, new Vector2(0.5f, 0.5f));
        UIBuild.Image(o, UIBuild.Panel(GachaArtAssetsScriptable.RarityColor(rarity), 14f, UIBuild.Ink, 2f), Color.White);
        // The text key is the lower-case rarity name plus a suffix, such as "common_rarity".
        UIBuild.Label(o, "Rarity", UIBuild.Text(rarity.ToString().ToLowerInvariant() + "_rarity"), 18f, Color.White, new Vector2(160f, 26f), new Vector2(0f, 14f));
        var item = o.AddComponent<RarityChanceItem>();
        // Starts blank; SetRarityChance fills it in once a box is set up.
        item._chanceText = UIBuild.Label(o, "Value", "", 22f, Color.White, new Vector2(160f, 28f), new Vector2(0f, -14f));
        return item;
    }
}
