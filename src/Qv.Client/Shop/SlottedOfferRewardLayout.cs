using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Shop;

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
    public string Text { get; }
    public Color Color { get; init; } = Color.White;
    public int Count { get; private set; } = 1;

    public void IncrementCount() => Count++;

    public override string ToString() => Count > 1 ? Kind + ":" + Id + " x" + Count : Kind + ":" + Id;
}

/// <summary>
/// Turns an offer's rewards into one slot per reward, ordered as the offer's type sorting asks,
/// and lays them out in a row (the outer ones smaller when there are five or more).
/// </summary>
public sealed class SlottedOfferRewardLayout : Component
{
    static readonly string[] Appended = ["AllCars", "AllArenas", "AllHelmets", "AllCurrencies", "AllGachas"];

    readonly List<OfferSlot> _slots = [];

    public IReadOnlyList<OfferSlot> Slots => _slots;

    /// <summary>Clears the old slots and shows the offer's.</summary>
    public void Set(ShopOfferInfo offerInfo)
    {
        ArgumentNullException.ThrowIfNull(offerInfo);
        Clear();
        if (UserStateManager.Instance?.PlayerModel is { } player)
            SetupSlots(Ordered(player, offerInfo));
    }

    public void Clear()
    {
        _slots.Clear();
        for (int i = Object.Transform.ChildCount - 1; i >= 0; i--)
            Object.Transform.GetChild(i).Object.Destroy();
    }

    void SetupSlots(List<OfferSlot> slots)
    {
        _slots.AddRange(slots);
        const float width = 130f;
        for (int i = 0; i < slots.Count; i++)
        {
            OfferSlot slot = slots[i];
            float x = (i - (slots.Count - 1) / 2f) * (width + 10f);
            SceneObject o = Node(Object, "Slot_" + i, new Vector2(0.5f, 0.5f), new Vector2(width, 150f), new Vector2(x, 0f));
            float scale = SlotScale(i, slots.Count);
            o.Transform.LocalScale = new Vector2(scale, scale);
            Image(o, Panel(KindColour(slot.Kind), 16f, Color.White.WithAlpha(0.6f), 2f), Color.White);
            string text = slot.Count > 1 ? slot.Text + "\nx " + slot.Count.ToString(CultureInfo.InvariantCulture) : slot.Text;
            Label(o, "Text", text, 22f, slot.Color, new Vector2(width - 10f, 140f));
        }
    }

    /// <summary>Three to five slots draw the outer ones smaller so the middle one leads.</summary>
    public static float SlotScale(int index, int count) => (count, index) switch
    {
        (3, 0 or 2) => 0.7f,
        (4, 0 or 3) => 0.7f,
        (5, 0 or 4) => 0.5f,
        (5, 1 or 3) => 0.7f,
        _ => 1f,
    };

    static Color KindColour(OfferSlotKind kind) => kind switch
    {
        OfferSlotKind.Car => Color.Parse("#C62828"),
        OfferSlotKind.Arena => Color.Parse("#2E7D32"),
        OfferSlotKind.Helmet => Color.Parse("#1565C0"),
        OfferSlotKind.Gacha => Color.Parse("#6A1B9A"),
        _ => Color.Parse("#F9A825"),
    };

    /// <summary>The offer's slots: built kind by kind, then walked in the offer's type sorting with every kind appended.</summary>
    public static List<OfferSlot> Ordered(PlayerModel player, ShopOfferInfo offer)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(offer);
        SharedGameConfig config = player.GameConfig;
        var lists = new Dictionary<OfferSlotKind, List<OfferSlot>>();
        foreach (OfferSlotKind kind in Enum.GetValues<OfferSlotKind>())
            lists[kind] = [];
        var gachaById = new Dictionary<LogicGachaBoxId, OfferSlot>();
        List<PlayerReward> rewards = offer.Rewards ?? [];

        RewardData? Row(PlayerReward r) => r is PlayerRewardData { RewardId: { } id } && config.RewardData.TryGetValue(id, out RewardData? row) ? row : null;

        foreach (PlayerReward reward in rewards)
        {
            if (reward is RewardCar { LogicCarId: { } carId } parts)
                lists[OfferSlotKind.Car].Add(CarSlot(config, carId, parts.Amount));
            else if (Row(reward) is { } row)
            {
                foreach (LogicCarId car in row.Cars ?? [])
                {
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
                if (config.ArenaData.TryGetValue(id, out LogicArenaInfo? arena))
                    lists[OfferSlotKind.Arena].Add(new OfferSlot(OfferSlotKind.Arena, id.ToString(), Text(arena.Name ?? "") + "\n" + HelperMethods.GetRarityString(arena.Rarity, arena.RewardSource)) { Color = HelperMethods.GetRarityColor(arena.Rarity) });
            }
        }
        foreach (PlayerReward reward in rewards)
        {
            foreach (LogicHelmetId id in Row(reward)?.Helmets ?? [])
            {
                if (config.HelmetData.TryGetValue(id, out LogicHelmetInfo? helmet))
                    lists[OfferSlotKind.Helmet].Add(new OfferSlot(OfferSlotKind.Helmet, id.ToString(), Text(helmet.Name ?? "") + "\n" + HelperMethods.GetRarityString(helmet.Rarity, helmet.RewardSource)) { Color = HelperMethods.GetRarityColor(helmet.Rarity) });
            }
        }
        foreach (PlayerReward reward in rewards)
        {
            if (Row(reward) is { } row)
            {
                foreach (LogicRewardType type in row.GetRewardTypes())
                {
                    int amount = CurrencyAmount(row, type);
                    if (amount > 0)
                        lists[OfferSlotKind.Currency].Add(CurrencySlot(type, amount));
                }
            }
            else if (reward is not PlayerRewardData && TryCreateCurrencySlot(reward, out OfferSlot? slot))
            {
                lists[OfferSlotKind.Currency].Add(slot);
            }
        }
        foreach (PlayerReward reward in rewards)
        {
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
                    existing.IncrementCount();
                    continue;
                }
                var slot = new OfferSlot(OfferSlotKind.Gacha, id.ToString(), Text(box.Name ?? id.ToString()));
                gachaById[id] = slot;
                lists[OfferSlotKind.Gacha].Add(slot);
            }
        }

        var ordered = new List<OfferSlot>();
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
            if (step is not { } s || lists[s.kind].Count == 0)
                continue;
            if (s.all)
            {
                ordered.AddRange(lists[s.kind]);
                lists[s.kind].Clear();
            }
            else
            {
                ordered.Add(lists[s.kind][0]);
                lists[s.kind].RemoveAt(0);
            }
        }
        return ordered;
    }

    static OfferSlot CarSlot(SharedGameConfig config, LogicCarId car, int parts)
    {
        string name = config.CarData.TryGetValue(car, out LogicCarInfo? info) ? Text(info.Name ?? car.ToString()) : car.ToString();
        return new OfferSlot(OfferSlotKind.Car, car.ToString(), name + "\n+" + parts.ToString(CultureInfo.InvariantCulture));
    }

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
        return new OfferSlot(OfferSlotKind.Currency, type.ToString(), text);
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
