/*
 * Turns a shop offer's rewards into slot objects on screen. Refresh gets the slot data from
 * Ordered, creates a component for each with InstantiateSlot and hands the components to the
 * subclass's SetupSlots for placing. Ordered first files the rewards into one list per kind, then
 * drains those lists in the offer's sorting order. Refresh only appends to _slots and _shown, so
 * Clear has to run before another offer is shown. The two lists match by index, but the preset
 * form cuts surplus components off the end, so _shown can be the shorter one.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Shop;

/// <summary>
/// A new value gets its list in Ordered by itself, but it shows up only with its own words in the
/// sorting switch and an "All" entry in Appended, and InstantiateSlot draws it as a currency until
/// it has a case there.
/// </summary>
public enum OfferSlotKind
{
    Car,
    Arena,
    Helmet,
    Currency,
    Gacha,
}

/// <summary>One reward slot of an offer: its kind, its line of text and, for gacha boxes, how many.</summary>
public sealed class OfferSlot
{
    public OfferSlot(OfferSlotKind kind, string id, string text)
    {
        Kind = kind;
        Id = id;
        Text = text;
    }

    public OfferSlotKind Kind { get; }
    public string Id { get; }
    /// <summary>
    /// For cars, arenas and helmets this is two lines, the name and then the parts or the rarity;
    /// for currencies it equals Caption.
    /// </summary>
    public string Text { get; }
    public Color Color { get; init; } = Color.White;
    /// <summary>
    /// Starts at 1 for the reward that made the slot; Ordered raises it only for repeated gacha
    /// boxes.
    /// </summary>
    public int Count { get; private set; } = 1;

    // What the slot's component is filled with, by kind.
    public LogicCarPartsInfo? CarParts { get; init; }
    public LogicHelmetInfo? Helmet { get; init; }
    public LogicArenaInfo? Arena { get; init; }
    public string RarityText { get; init; } = "";
    public LogicRewardType? RewardType { get; init; }
    public string Caption { get; init; } = "";
    public LogicGachaBoxInfo? Box { get; init; }

    public void IncrementCount() => Count++;

    /// <summary>
    /// A box with id "Gold" gives "Gacha:Gold", and "Gacha:Gold x3" once its count is 3.
    /// </summary>
    public override string ToString() => Count > 1 ? Kind + ":" + Id + " x" + Count : Kind + ":" + Id;
}

/// <summary>
/// Turns an offer's rewards into one slot per reward, ordered as the offer's type sorting asks, and hands
/// the slot components to its concrete form to place: <see cref="DynamicOfferRewardLayout"/> lines them up,
/// <see cref="PresetOfferRewardLayout"/> puts them into fixed places.
/// </summary>
public abstract class SlottedOfferRewardLayout : OfferRewardLayout
{
    /// <summary>
    /// Run after the offer's own sorting, these steps empty whatever lists are left, so a kind the
    /// sorting leaves out is still shown, behind the sorted ones.
    /// </summary>
    static readonly string[] Appended = ["AllCars", "AllArenas", "AllHelmets", "AllCurrencies", "AllGachas"];

    readonly List<OfferSlot> _slots = [];
    readonly List<Component> _shown = [];

    public IReadOnlyList<OfferSlot> Slots => _slots;

    /// <summary>The slot components of the current row, in slot order (the old row's leave at the end of the frame).</summary>
    public IReadOnlyList<Component> SlotComponents => _shown;

    protected override void Refresh(ShopOfferInfo offerInfo)
    {
        // Without a player there is no config to read the rewards from, so the row stays empty.
        if (!UserStateManager.TryGetPlayer(out var player))
            return;
        _slots.AddRange(Ordered(player, offerInfo));
        for (int i = 0; i < _slots.Count; i++)
        {
            Component slot = InstantiateSlot(_slots[i], SlotParent);
            slot.Object.Name = "Slot_" + i;
            _shown.Add(slot);
        }
        // Passes the list itself, not a copy, so a component that SetupSlots removes is gone from
        // SlotComponents too.
        SetupSlots(_shown);
    }

    /// <summary>
    /// Empties both lists and then has the subclass destroy the objects, which it finds as children
    /// of the slot parents and not through these lists.
    /// </summary>
    public override void Clear()
    {
        _slots.Clear();
        _shown.Clear();
        ClearSlots();
    }

    /// <summary>Where new slots are created, before <see cref="SetupSlots"/> places them.</summary>
    protected virtual SceneObject SlotParent => Object;

    /// <summary>Destroys the shown slot objects.</summary>
    protected abstract void ClearSlots();

    /// <summary>Places the ordered slot components; one it cannot place it removes from the list.</summary>
    protected abstract void SetupSlots(List<Component> slots);

    /// <summary>
    /// Slots are created at this size whatever their kind; the layouts fit them to their room by
    /// scale alone.
    /// </summary>
    protected static readonly Vector2 SlotSize = new(130f, 150f);
    /// <summary>
    /// Three slots take 3 * 130 + 2 * 10 = 410 in RowWidth, and RowX puts their centres at -140, 0
    /// and 140.
    /// </summary>
    const float SlotGap = 10f;

    /// <summary>The width a row of <paramref name="count"/> slots takes, so a host can shrink it to fit.</summary>
    public static float RowWidth(int count) => count <= 0 ? 0f : count * SlotSize.X + (count - 1) * SlotGap;

    /// <summary>The centre of slot <paramref name="index"/> of a centred row of <paramref name="count"/>.</summary>
    public static float RowX(int index, int count) => (index - (count - 1) / 2f) * (SlotSize.X + SlotGap);

    /// <summary>The slot component of one reward under <paramref name="parent"/>, filled once.</summary>
    protected virtual Component InstantiateSlot(OfferSlot slot, SceneObject parent)
    {
        // The position doesn't matter yet, because SetupSlots moves the slot afterwards.
        Vector2 at = Vector2.Zero;
        // Each case also needs the data for its kind; a slot without it falls to the default and
        // is drawn as a currency slot with its plain text.
        switch (slot.Kind)
        {
            case OfferSlotKind.Car when slot.CarParts is { } parts:
                GenericIAPOfferCarSlot car = GenericIAPOfferCarSlot.Create(parent, SlotSize, at);
                car.SetContent(parts);
                return car;
            case OfferSlotKind.Helmet when slot.Helmet is { } helmetInfo:
                GenericIAPOfferHelmetSlot helmet = GenericIAPOfferHelmetSlot.Create(parent, SlotSize, at);
                helmet.SetContent(helmetInfo, slot.RarityText, slot.Color);
                return helmet;
            case OfferSlotKind.Arena when slot.Arena is { } arenaInfo:
                GenericIAPOfferLevelSlot level = GenericIAPOfferLevelSlot.Create(parent, SlotSize, at);
                level.SetContent(arenaInfo, slot.RarityText, slot.Color);
                return level;
            case OfferSlotKind.Gacha when slot.Box is { } box:
                GenericIAPOfferGachaSlot gacha = GenericIAPOfferGachaSlot.Create(parent, SlotSize, at);
                // The row's slots share one card look; the kiosk tile draws the box on its own backdrop.
                Image(gacha.Object, Sprite.Rectangle(1f, 1f, Color.Parse("#5E2A8C"), 16f) with
                {
                    GradientEnd = Color.Parse("#220E36"),
                    OutlineWidth = 2f,
                    Outline = Color.White.WithAlpha(0.6f),
                }, Color.White);
                gacha.SetContent(box);
                // The count is final here, since Ordered has gone through all the rewards before
                // the first component is created.
                gacha.SetCount(slot.Count);
                return gacha;
            default:
                GenericIAPOfferCurrencySlot currency = GenericIAPOfferCurrencySlot.Create(parent, SlotSize, at);
                // Slots that reach the default without a caption show Text instead, and without a
                // reward type they get no sprite.
                currency.SetContent(slot.Caption.Length > 0 ? slot.Caption : slot.Text, CurrencySprite(slot.RewardType));
                return currency;
        }
    }

    static Sprite? CurrencySprite(LogicRewardType? type) =>
        type is { } t ? Qv.Client.Content.ResourceManagerMono.Instance?.GetRewardIapSprite(t) : null;

    /// <summary>Three to five slots draw the outer ones smaller so the middle one leads.</summary>
    public static float SlotScale(int index, int count) => (count, index) switch
    {
        (3, 0 or 2) => 0.7f,
        (4, 0 or 3) => 0.7f,
        (5, 0 or 4) => 0.5f,
        (5, 1 or 3) => 0.7f,
        _ => 1f,
    };

    /// <summary>The offer's slots: built kind by kind, then walked in the offer's type sorting with every kind appended.</summary>
    public static List<OfferSlot> Ordered(PlayerModel player, ShopOfferInfo offer)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(offer);
        SharedGameConfig config = player.GameConfig;
        var lists = new Dictionary<OfferSlotKind, List<OfferSlot>>();
        // Gives every kind a list up front, so the lookups below can't miss a key, even for kinds
        // the offer doesn't have.
        foreach (OfferSlotKind kind in Enum.GetValues<OfferSlotKind>())
            lists[kind] = [];
        // The slot already made for each box id, so that a repeat raises its count instead of
        // adding a slot.
        var gachaById = new Dictionary<LogicGachaBoxId, OfferSlot>();
        List<PlayerReward> rewards = offer.Rewards ?? [];

        // The config row behind a data reward; null for other reward types, for a missing id and
        // for an id the config doesn't know.
        RewardData? Row(PlayerReward r) => r is PlayerRewardData { RewardId: { } id } && config.RewardData.TryGetValue(id, out RewardData? row) ? row : null;

        foreach (PlayerReward reward in rewards)
        {
            // A direct car reward carries its own car and amount; the other car slots come from a
            // config row, which can list whole cars as well as parts.
            if (reward is RewardCar { LogicCarId: { } carId } parts)
                lists[OfferSlotKind.Car].Add(CarSlot(config, carId, parts.Amount));
            else if (Row(reward) is { } row)
            {
                foreach (LogicCarId car in row.Cars ?? [])
                {
                    // A whole car is shown as the parts its level 1 costs: a part cost of 10 reads
                    // "+10", and 0 stands in when the level has no info.
                    int cost = player.Inventory.GetCar(config, car).TryGetLevelInfo(config, 1, out LogicUpgradeLevelInfo? one) ? one.PartCost : 0;
                    lists[OfferSlotKind.Car].Add(CarSlot(config, car, cost));
                }
                foreach (LogicCarPartsInfo parts2 in row.CarParts ?? [])
                {
                    if (parts2.CarId != null)
                        lists[OfferSlotKind.Car].Add(CarSlot(config, parts2.CarId, parts2.NumParts));
                }
            }
        }
        foreach (PlayerReward reward in rewards)
        {
            foreach (LogicArenaId id in Row(reward)?.Arenas ?? [])
            {
                // An arena missing from the config gets no slot, unlike a car, which is then shown
                // under its id.
                if (config.ArenaData.TryGetValue(id, out LogicArenaInfo? arena))
                    lists[OfferSlotKind.Arena].Add(ItemSlot(OfferSlotKind.Arena, id.ToString(), arena.Name, arena.Rarity, arena.RewardSource, arena: arena));
            }
        }
        foreach (PlayerReward reward in rewards)
        {
            foreach (LogicHelmetId id in Row(reward)?.Helmets ?? [])
            {
                if (config.HelmetData.TryGetValue(id, out LogicHelmetInfo? helmet))
                    lists[OfferSlotKind.Helmet].Add(ItemSlot(OfferSlotKind.Helmet, id.ToString(), helmet.Name, helmet.Rarity, helmet.RewardSource, helmet: helmet));
            }
        }
        foreach (PlayerReward reward in rewards)
        {
            if (Row(reward) is { } row)
            {
                foreach (LogicRewardType type in row.GetRewardTypes())
                {
                    // Types that CurrencyAmount doesn't list come back as 0, so the row's other
                    // reward types make no currency slot here.
                    int amount = CurrencyAmount(row, type);
                    if (amount > 0)
                        lists[OfferSlotKind.Currency].Add(CurrencySlot(type, amount));
                }
            }
            else if (reward is not PlayerRewardData && TryCreateCurrencySlot(reward, out OfferSlot? slot))
            {
                // Only rewards that aren't data rewards get here; a data reward whose row is
                // missing makes no currency slot.
                lists[OfferSlotKind.Currency].Add(slot);
            }
        }
        foreach (PlayerReward reward in rewards)
        {
            // Boxes come singly, as a list or through a config row; all three become one sequence
            // of ids, which is empty for other rewards.
            IEnumerable<LogicGachaBoxId> boxes = reward switch
            {
                RewardGachaBox { GachaBoxId: { } one } => [one],
                RewardGachaBoxes { GachaBoxIds: { } many } => many,
                PlayerRewardData when Row(reward) is { GachaBoxIds: { } ids } => ids,
                _ => [],
            };
            foreach (LogicGachaBoxId id in boxes)
            {
                if (!config.GachaBoxes.TryGetValue(id, out LogicGachaBoxInfo? box))
                    continue;
                if (gachaById.TryGetValue(id, out OfferSlot? existing))
                {
                    // Three rewards with the same box id give one slot with a count of 3, placed
                    // where the first one stood.
                    existing.IncrementCount();
                    continue;
                }
                var slot = new OfferSlot(OfferSlotKind.Gacha, id.ToString(), Text(box.Name ?? id.ToString())) { Box = box };
                gachaById[id] = slot;
                lists[OfferSlotKind.Gacha].Add(slot);
            }
        }

        var ordered = new List<OfferSlot>();
        // With the sorting "Gacha", "Car" and an offer of two cars, one box and one currency, the
        // result is the box, the first car, then from Appended the second car and the currency.
        foreach (string entry in (offer.TypeSorting ?? []).Concat(Appended))
        {
            (OfferSlotKind kind, bool all)? step = entry switch
            {
                "Car" => (OfferSlotKind.Car, false),
                "Arena" => (OfferSlotKind.Arena, false),
                "Helmet" => (OfferSlotKind.Helmet, false),
                "Currency" => (OfferSlotKind.Currency, false),
                "Gacha" => (OfferSlotKind.Gacha, false),
                "AllCars" => (OfferSlotKind.Car, true),
                "AllArenas" => (OfferSlotKind.Arena, true),
                "AllHelmets" => (OfferSlotKind.Helmet, true),
                "AllCurrencies" => (OfferSlotKind.Currency, true),
                "AllGachas" => (OfferSlotKind.Gacha, true),
                _ => null,
            };
            // Unknown words are skipped, and so are steps whose list is already empty, which makes
            // the appended steps harmless after a full sorting.
            if (step is not { } s || lists[s.kind].Count == 0)
                continue;
            if (s.all)
            {
                // Clearing after the copy keeps a later step for the same kind from adding these
                // slots twice.
                ordered.AddRange(lists[s.kind]);
                lists[s.kind].Clear();
            }
            else
            {
                // A single step takes the front slot and removes it, so writing "Car" twice yields
                // the first and then the second car.
                ordered.Add(lists[s.kind][0]);
                lists[s.kind].RemoveAt(0);
            }
        }
        return ordered;
    }

    /// <summary>
    /// The name is the localized text of the car's name, or of its id when it has none; a car the
    /// config doesn't know shows its bare id.
    /// </summary>
    static OfferSlot CarSlot(SharedGameConfig config, LogicCarId car, int parts)
    {
        string name = config.CarData.TryGetValue(car, out LogicCarInfo? info) ? Text(info.Name ?? car.ToString()) : car.ToString();
        return new OfferSlot(OfferSlotKind.Car, car.ToString(), name + "\n+" + parts.ToString(CultureInfo.InvariantCulture))
        {
            CarParts = new LogicCarPartsInfo { CarId = car, NumParts = parts },
        };
    }

    /// <summary>
    /// The rarity text goes into the slot twice, as the second line of Text and by itself, because
    /// the arena and helmet components take it as a separate argument. Callers pass either the
    /// helmet or the arena, whichever fits the kind.
    /// </summary>
    static OfferSlot ItemSlot(OfferSlotKind kind, string id, string? name, LogicRarity rarity, LogicRewardSource source,
        LogicHelmetInfo? helmet = null, LogicArenaInfo? arena = null)
    {
        string rarityText = HelperMethods.GetRarityString(rarity, source);
        return new OfferSlot(kind, id, Text(name ?? "") + "\n" + rarityText)
        {
            Color = HelperMethods.GetRarityColor(rarity),
            RarityText = rarityText,
            Helmet = helmet,
            Arena = arena,
        };
    }

    /// <summary>
    /// Acts as the list of what counts as a currency: a reward type has to be added here before a
    /// config row can show it.
    /// </summary>
    static int CurrencyAmount(RewardData row, LogicRewardType type) => type switch
    {
        LogicRewardType.Gems => row.Gems,
        LogicRewardType.Coins => row.Coins,
        LogicRewardType.RiftTickets => row.RiftTickets,
        LogicRewardType.RiftBolts => row.RiftBolts,
        LogicRewardType.Tokens => row.Tokens,
        LogicRewardType.BattlePassExperience => row.BattlePassExperience,
        _ => 0,
    };

    /// <summary>"amount name": the name of the six currencies an offer slot shows, else the amount and the blank alone.</summary>
    public static OfferSlot CurrencySlot(LogicRewardType type, int amount)
    {
        // Battle pass experience shares the name of tokens, so only the slot's id and reward type
        // tell the two apart.
        string nameKey = type switch
        {
            LogicRewardType.Gems => "gems",
            LogicRewardType.Coins => "coins",
            LogicRewardType.RiftTickets => "rift_tickets",
            LogicRewardType.RiftBolts => "rift_bolts",
            LogicRewardType.Tokens or LogicRewardType.BattlePassExperience => "tokens",
            _ => "",
        };
        string text = amount.ToString(CultureInfo.InvariantCulture) + " " + (nameKey.Length == 0 ? "" : Text(nameKey));
        return new OfferSlot(OfferSlotKind.Currency, type.ToString(), text) { RewardType = type, Caption = text };
    }

    /// <summary>A currency slot for a direct gem or coin reward; others make none.</summary>
    public static bool TryCreateCurrencySlot(PlayerReward reward, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out OfferSlot? slot)
    {
        slot = reward switch
        {
            RewardGems g => CurrencySlot(LogicRewardType.Gems, g.Amount),
            RewardCoins c => CurrencySlot(LogicRewardType.Coins, c.Amount),
            _ => null,
        };
        return slot != null;
    }
}

/// <summary>
/// Lines the slots up in a centred row under its own object; with <see cref="ScaleItems"/>, three to five
/// slots draw the outer ones smaller so the middle one leads.
/// </summary>
public sealed class DynamicOfferRewardLayout : SlottedOfferRewardLayout
{
    /// <summary>
    /// Read when a row is placed, so a change shows from the next row on and doesn't rescale the
    /// current one.
    /// </summary>
    public bool ScaleItems { get; set; } = true;

    protected override void ClearSlots()
    {
        // Goes from the last child down, so the remaining indexes hold even if a child leaves at
        // once. It takes every child, so nothing else should be kept under this object.
        for (int i = Object.Transform.ChildCount - 1; i >= 0; i--)
            Object.Transform.GetChild(i).Object.Destroy();
    }

    protected override void SetupSlots(List<Component> slots)
    {
        for (int i = 0; i < slots.Count; i++)
        {
            Transform slot = slots[i].Object.Transform;
            // Old slots may still be children until the frame ends, so the new ones are given the
            // first places in slot order.
            slot.SetSiblingIndex(i);
            slots[i].GetComponent<Qv.Engine.UI.RectLayout>()!.AnchoredPosition = new Vector2(RowX(i, slots.Count), 0f);
            // Scaling leaves the spacing alone: in a row of three the outer slots shrink to 0.7
            // but stay at -140 and 140, so RowWidth remains the room to plan for.
            float scale = ScaleItems ? SlotScale(i, slots.Count) : 1f;
            slot.LocalScale = new Vector2(scale, scale);
        }
    }
}

/// <summary>Puts slot i into fixed place i, scaled to fill it; rewards beyond the places are not shown.</summary>
public sealed class PresetOfferRewardLayout : SlottedOfferRewardLayout
{
    /// <summary>
    /// The order in which places are added decides which slot goes where: slot 0 goes into the
    /// first one.
    /// </summary>
    readonly List<SceneObject> _slotParents = [];

    public IReadOnlyList<SceneObject> SlotParents => _slotParents;

    /// <summary>Adds a fixed place for the next slot.</summary>
    public void AddSlotParent(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        _slotParents.Add(parent);
    }

    /// <summary>
    /// Slots all start under the first place and are moved to their own in SetupSlots; with no
    /// places they start under this object and are then all removed as surplus.
    /// </summary>
    protected override SceneObject SlotParent => _slotParents.Count > 0 ? _slotParents[0] : Object;

    protected override void ClearSlots()
    {
        foreach (SceneObject parent in _slotParents)
        {
            // Empties each place completely, so a place should hold nothing but its slot.
            for (int i = parent.Transform.ChildCount - 1; i >= 0; i--)
                parent.Transform.GetChild(i).Object.Destroy();
        }
    }

    protected override void SetupSlots(List<Component> slots)
    {
        // Removes from the end so that the indexes still to visit don't shift: five slots and
        // three places drop slot 4, then slot 3.
        for (int i = slots.Count - 1; i >= _slotParents.Count; i--)
        {
            // True only for the last surplus slot visited, so the warning is logged once however
            // many are dropped.
            if (i == _slotParents.Count)
                Log.Warning("Tried to setup more rewards than there are slots, destroying the extra ones");
            // Hidden first, because a destroyed object can stay until the end of the frame.
            slots[i].Object.SetActive(false);
            slots[i].Object.Destroy();
            slots.RemoveAt(i);
        }
        for (int i = 0; i < slots.Count; i++)
        {
            SceneObject parent = _slotParents[i];
            slots[i].Object.Transform.SetParent(parent.Transform, false);
            slots[i].GetComponent<Qv.Engine.UI.RectLayout>()!.AnchoredPosition = Vector2.Zero;
            // A place without a rectangle counts as one slot in size, which gives a scale of 1.
            Vector2 room = parent.GetComponent<Qv.Engine.UI.RectLayout>()?.SizeDelta ?? SlotSize;
            // The smaller ratio keeps the whole slot inside its place: a 65 by 150 place gives 0.5
            // and 1, so the slot is drawn at 0.5. A place larger than a slot enlarges it.
            float scale = Math.Min(room.X / SlotSize.X, room.Y / SlotSize.Y);
            slots[i].Object.Transform.LocalScale = new Vector2(scale, scale);
        }
    }
}
