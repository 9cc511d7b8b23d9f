using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Progression;

/// <summary>
/// The legacy popup that says what an item needs: the running collection event's text, and the required
/// items with which of them the player already owns.
/// </summary>
public sealed class UnlockItemRequirementsInfoPopup : Component
{
    public UIText? info1;
    public UIImage? thumbnail;
    public RequiredItemSlot[] itemSlots = [];
    public float slotHelmetScale = 2f, slotCarScale = 1f, slotArenaScale = 0.66f;
    public float rewardHelmetScale = 2f, rewardCarScale = 1f, rewardArenaScale = 0.66f;
    public Sprite? activeBG, disabledBG;
    /// <summary>Shows the item's rarity under its picture.</summary>
    public RarityBase? podiumScript;
    /// <summary>Slot objects of the template, each with "Thumb", "Price", "Currency", "Craft" and "Available" children; they fill <see cref="itemSlots"/> when it is empty.</summary>
    public List<SceneObject?> slotObjects = [];
    public Button? timeAttackButton, shopButton, boltsButton;

    static readonly string[] MonthKeys =
    [
        "january_month", "february_month", "march_month", "april_month", "may_month", "june_month",
        "july_month", "august_month", "september_month", "october_month", "november_month", "december_month",
    ];

    public ContentInfoScriptable? Item { get; private set; }
    public IReadOnlyList<ContentInfoScriptable> RequiredItems { get; private set; } = [];

    protected override void Start()
    {
        if (timeAttackButton is not null)
            timeAttackButton.Clicked += GoToTimeAttackMenu;
        if (shopButton is not null)
            shopButton.Clicked += GotToIapShop;
        if (boltsButton is not null)
            boltsButton.Clicked += ShowBoltsOffer;
    }

    protected override void OnEnable()
    {
        UIText? text = info1 ?? GetComponent<Popup>()?.descriptionObj?.GetComponent<UIText>();
        if (text is null)
            return;
        text.Text = UserStateManager.TryGetPlayer(out PlayerModel? player) && player.Events.TryGetActiveCollectionEvent(player, out var active) ? UIBuild.Text(active.LocKey ?? "") : "";
    }

    /// <summary>Fills the popup for <paramref name="item"/>: the event's items for it, else its own requirements.</summary>
    public void SetItem(ContentInfoScriptable item)
    {
        Item = item;
        IReadOnlyList<ContentInfoScriptable>? required = PlayerDataManager.Instance?.LookRequiredItemsFromEvent(item) ?? item.GetRequiredItems();
        if (required is null || required.Count == 0)
            return;
        RequiredItems = required;
        FillSlots(required);
        if (thumbnail is not null && item.Thumb is { } sprite)
        {
            thumbnail.Sprite = sprite;
            thumbnail.Transform.LocalScale = new System.Numerics.Vector2(GetSCale(1, item.ItemType));
        }
        if (podiumScript is not null && ResourceManagerMono.Instance is { } resources)
            podiumScript.SetRarity(resources.GetLogicRarityFromContentInfo(item));
    }

    public void GoToTimeAttackMenu()
    {
        AsyncMenuHandler.Require().OpenMenu(LogicMenuType.ZaveVodeze, null);
        Hide();
    }

    public void GotToIapShop()
    {
        AsyncMenuHandler.Require().OpenMenu(LogicMenuType.Shop, null);
        Hide();
    }

    public void ShowBoltsOffer()
    {
        PlayerDataManager.ShowBuyBoltsPopup();
        Hide();
    }

    void Hide() => GetComponent<Popup>()?.Hide();

    /// <summary>Slot i shows required item i; slots beyond the list keep what they showed.</summary>
    internal void FillSlots(IReadOnlyList<ContentInfoScriptable> required)
    {
        if (itemSlots.Length == 0 && slotObjects.Count > 0)
        {
            // Laid-out slots show only once an item fills them.
            itemSlots = [.. slotObjects.Where(o => o is not null).Select(o => RequiredItemSlot.From(o!))];
            foreach (RequiredItemSlot slot in itemSlots)
                slot.Root?.SetActive(false);
        }
        for (int i = 0; i < required.Count && i < itemSlots.Length; i++)
        {
            if (itemSlots[i] is { } slot)
                FillSlot(slot, required[i]);
        }
    }

    void FillSlot(RequiredItemSlot slot, ContentInfoScriptable required)
    {
        slot.Root?.SetActive(true);
        if (slot.Thumbnail is not null && required.Thumb is { } thumb)
        {
            slot.Thumbnail.Sprite = thumb;
            slot.Thumbnail.Transform.LocalScale = new System.Numerics.Vector2(GetSCale(0, required.ItemType));
        }
        bool owned = required.IsOwned;
        if (slot.SlotBg is not null && (owned ? activeBG : disabledBG) is { } bg)
            slot.SlotBg.Sprite = bg;
        if (owned)
        {
            slot.CraftButton?.SetActive(false);
            slot.AvailableText?.Object.SetActive(false);
            return;
        }
        SetAvailibilityDate(slot, required);
        if (slot.PrizeText is not null)
            slot.PrizeText.Text = required.GetBoltPrice().ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (slot.CraftButton?.GetComponent<Button>() is { } craft && !slot.CraftHooked)
        {
            slot.CraftHooked = true;
            craft.Clicked += () => Qv.Engine.Log.Error("MenuHandler GetMenuScreenByType not supported anymore");
        }
    }

    /// <summary>The month and day from which the running event makes <paramref name="item"/> available; hidden when none is ahead.</summary>
    public void SetAvailibilityDate(RequiredItemSlot slot, ContentInfoScriptable item)
    {
        ArgumentNullException.ThrowIfNull(slot);
        ArgumentNullException.ThrowIfNull(item);
        if (slot.AvailableText is not { } text)
            return;
        string? date = AvailableDateText(UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null, item);
        text.Object.SetActive(date is not null);
        if (date is not null)
            text.Text = date;
    }

    static string? AvailableDateText(PlayerModel? player, ContentInfoScriptable item)
    {
        if (player is null || !player.Events.TryGetActiveCollectionEvent(player, out var active))
            return null;
        ResourceManagerMono? resources = ResourceManagerMono.Instance;
        foreach (var id in active.Items ?? [])
        {
            if (!player.GameConfig.CollectionEventItems.TryGetValue(id, out var row))
                continue;
            ContentInfoScriptable? record = row.CarId != null ? resources?.GetContentInfoForItem(ItemType.Car, LegacyId.GetFor(row.CarId))
                : row.HelmetId != null ? resources?.GetContentInfoForItem(ItemType.Helmet, LegacyId.GetFor(row.HelmetId))
                : row.ArenaId != null ? resources?.GetContentInfoForItem(ItemType.Level, LegacyId.GetFor(row.ArenaId))
                : null;
            if (item.Equals(record) && row.AvailableDate > player.CurrentTime)
            {
                DateTime day = row.AvailableDate.ToDateTime();
                return GetMonthName(day.Month) + " " + day.Day.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        return null;
    }

    /// <summary>The localized month name of 1 to 12; empty outside.</summary>
    public static string GetMonthName(int month) => month is >= 1 and <= 12 ? UIBuild.Text(MonthKeys[month - 1]) : "";

    /// <summary>Thumbnail scale by item type: location 0 is a required-item slot, anything else the item itself.</summary>
    public float GetSCale(int location, ItemType type) => (location == 0, type) switch
    {
        (true, ItemType.Helmet) => slotHelmetScale,
        (true, ItemType.Car) => slotCarScale,
        (true, ItemType.Level) => slotArenaScale,
        (false, ItemType.Helmet) => rewardHelmetScale,
        (false, ItemType.Car) => rewardCarScale,
        (false, ItemType.Level) => rewardArenaScale,
        _ => 1f,
    };
}

/// <summary>One required item's place in the requirements popup.</summary>
public sealed class RequiredItemSlot
{
    public UIImage? Thumbnail;
    public UIText? PrizeText;
    public UIImage? CurrencyImage;
    public SceneObject? CraftButton;
    public UIText? AvailableText;
    public UIImage? SlotBg;
    /// <summary>The slot's own object, when it was laid out in a template.</summary>
    public SceneObject? Root;
    internal bool CraftHooked;

    /// <summary>The slot laid out under <paramref name="root"/>: its own image is the background, the price sits on the craft button.</summary>
    public static RequiredItemSlot From(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return new RequiredItemSlot
        {
            Root = root,
            SlotBg = root.GetComponent<UIImage>(),
            Thumbnail = root.Transform.Find("Thumb")?.Object.GetComponent<UIImage>(),
            PrizeText = root.Transform.Find("Craft/Price")?.Object.GetComponent<UIText>(),
            CurrencyImage = root.Transform.Find("Craft/Currency")?.Object.GetComponent<UIImage>(),
            CraftButton = root.Transform.Find("Craft")?.Object,
            AvailableText = root.Transform.Find("Available")?.Object.GetComponent<UIText>(),
        };
    }
}
