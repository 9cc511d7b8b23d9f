/*
 * Merges bundles, writes the analytics texts and builds a bundle from a mail reward. Append
 * changes the bundle it is called on; the text methods only read it. The small helpers at the end
 * fix the shape of the entries and format numbers with the invariant culture. CarPartsText also
 * serves GetValueString, so changing its format alters both the analytics and the displayed value.
 */
using System.Globalization;
using System.Text;
using Qv.Shared.Model;

namespace Qv.Shared.Config;

public sealed partial class RewardData
{
    /// <summary>
    /// Adds another bundle into this one: amounts add up (saturating), lists append, premium sticks,
    /// and empty emblem slots take the other's. The game mode, boxes, season, icon and flags stay.
    /// </summary>
    public void Append(RewardData reward)
    {
        // A plain int sum could wrap to a negative number, and the "> 0" tests elsewhere would
        // then treat the currency as absent. The list steps below create a missing list first and
        // copy the other bundle's entries in, duplicates included, leaving that bundle's own lists
        // as they were.
        Coins = PlayerInventoryModel.SaturatingAdd(Coins, reward.Coins);
        Gems = PlayerInventoryModel.SaturatingAdd(Gems, reward.Gems);
        MissionKeys = PlayerInventoryModel.SaturatingAdd(MissionKeys, reward.MissionKeys);
        BasicTickets = PlayerInventoryModel.SaturatingAdd(BasicTickets, reward.BasicTickets);
        RiftTickets = PlayerInventoryModel.SaturatingAdd(RiftTickets, reward.RiftTickets);
        Bolts = PlayerInventoryModel.SaturatingAdd(Bolts, reward.Bolts);
        RiftBolts = PlayerInventoryModel.SaturatingAdd(RiftBolts, reward.RiftBolts);
        Wrenches = PlayerInventoryModel.SaturatingAdd(Wrenches, reward.Wrenches);
        Tokens = PlayerInventoryModel.SaturatingAdd(Tokens, reward.Tokens);
        (Cars ??= []).AddRange(reward.Cars ?? []);
        (Helmets ??= []).AddRange(reward.Helmets ?? []);
        (Arenas ??= []).AddRange(reward.Arenas ?? []);
        (CarParts ??= []).AddRange(reward.CarParts ?? []);
        BattlePassExperience = PlayerInventoryModel.SaturatingAdd(BattlePassExperience, reward.BattlePassExperience);
        // Merging can turn premium on but never off.
        BattlePassPremium |= reward.BattlePassPremium;
        // For emblems the first value set wins: a slot holding 3 stays 3 when 7 is appended, while
        // a slot at 0 becomes 7. The order in which bundles are appended therefore matters.
        if (EmblemBackgroundColor < 1) EmblemBackgroundColor = reward.EmblemBackgroundColor;
        if (EmblemPattern < 1) EmblemPattern = reward.EmblemPattern;
        if (EmblemPatternColor < 1) EmblemPatternColor = reward.EmblemPatternColor;
        if (EmblemIllustration < 1) EmblemIllustration = reward.EmblemIllustration;
        if (EmblemFrame < 1) EmblemFrame = reward.EmblemFrame;
    }

    /// <summary>The "inventory_unlock" analytics text: kind_value entries joined by commas.</summary>
    public string GetUnlockedRewardsString()
    {
        // Entries follow the fixed order of the steps below, and currencies are left out. Two
        // arenas with legacy numbers 3 and 4 give "arena_3,arena_4"; a bundle with nothing to list
        // gives an empty text.
        var entries = new List<string>();
        foreach (LogicArenaId arena in Arenas ?? [])
            entries.Add(Entry("arena", LegacyId.GetFor(arena)));
        foreach (LogicCarId car in Cars ?? [])
            entries.Add(Entry("car", LegacyId.GetFor(car)));
        foreach (LogicCarPartsInfo parts in CarParts ?? [])
            entries.Add("carparts_" + CarPartsText(parts));
        foreach (LogicHelmetId helmet in Helmets ?? [])
            entries.Add(Entry("helmet", LegacyId.GetFor(helmet)));
        if (GameMode != LogicGameMode.None)
            entries.Add("gamemode_" + GameMode);
        // Boxes are written with their own id text, not with a legacy number as arenas, cars and
        // helmets are.
        foreach (LogicGachaBoxId box in GachaBoxIds ?? [])
            entries.Add("gachabox_" + box);
        // The three branches exclude each other, so one battle pass entry is written at most.
        // Premium alone carries just the season, as there is no experience to report.
        if (!BattlePassPremium && BattlePassExperience > 0)
            entries.Add("battlepassexp_" + SeasonAndExperience());
        else if (BattlePassPremium && BattlePassExperience > 0)
            entries.Add("battlepassbundle_" + SeasonAndExperience());
        else if (BattlePassPremium)
            entries.Add("battlepasspremium_" + BattlePassSeasonId);
        AddIfSet(entries, "emblembackgroundcolor", EmblemBackgroundColor);
        AddIfSet(entries, "emblempattern", EmblemPattern);
        AddIfSet(entries, "emblempatterncolor", EmblemPatternColor);
        AddIfSet(entries, "emblemillustration", EmblemIllustration);
        AddIfSet(entries, "emblemframe", EmblemFrame);
        return string.Join(",", entries);
    }

    /// <summary>The "currency_source" analytics text: Kind,amount entries joined by "&amp;"; mission keys are not listed.</summary>
    public string GetCurrencySourceString()
    {
        var text = new StringBuilder();
        // Skipping amounts of zero or less before the separator is written avoids stray "&" signs.
        // With 50 gems and 100 coins the text grows from "Gems,50" to "Gems,50&Coins,100".
        void Add(string kind, int amount)
        {
            if (amount <= 0)
                return;
            if (text.Length > 0)
                text.Append('&');
            text.Append(kind).Append(',').Append(amount.ToString(CultureInfo.InvariantCulture));
        }
        // The names come from the enum members through nameof, so renaming a member also changes
        // the analytics text.
        Add(nameof(LogicRewardType.Gems), Gems);
        Add(nameof(LogicRewardType.Coins), Coins);
        Add(nameof(LogicRewardType.BasicTickets), BasicTickets);
        Add(nameof(LogicRewardType.Wrenches), Wrenches);
        Add(nameof(LogicRewardType.Bolts), Bolts);
        Add(nameof(LogicRewardType.RiftTickets), RiftTickets);
        Add(nameof(LogicRewardType.RiftBolts), RiftBolts);
        Add(nameof(LogicRewardType.Tokens), Tokens);
        Add(nameof(LogicRewardType.BattlePassExperience), BattlePassExperience);
        return text.ToString();
    }

    /// <summary>
    /// The bundle a mail reward stands for, to show it in the inbox: currencies, car parts, a helmet,
    /// an arena, or the configured row itself. Gacha boxes and unknown kinds have none.
    /// </summary>
    public static bool TryCreateFromPlayerReward(MetaPlayerRewardBase? reward, SharedGameConfig gameConfig, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out RewardData rewardData)
    {
        // A car reward becomes car parts, not a whole car: an amount of 10 gives one CarParts
        // entry with NumParts 10. Amounts are not checked, so zero gems still produce a bundle. A
        // null reward, a row without an id or an id missing from the configuration ends in null.
        // The configured row is handed out without a copy being made here, so treat the result as
        // read-only and do not call Append on it.
        rewardData = reward switch
        {
            RewardGems gems => new RewardData { Gems = gems.Amount },
            RewardCoins coins => new RewardData { Coins = coins.Amount },
            RewardWrenches wrenches => new RewardData { Wrenches = wrenches.Amount },
            RewardBolts bolts => new RewardData { Bolts = bolts.Amount },
            RewardRiftBolts riftBolts => new RewardData { RiftBolts = riftBolts.Amount },
            RewardCar car => new RewardData { CarParts = [new LogicCarPartsInfo { CarId = car.LogicCarId, NumParts = car.Amount }] },
            RewardHelmet helmet => new RewardData { Helmets = [helmet.HelmetId!] },
            RewardArena arena => new RewardData { Arenas = [arena.ArenaId!] },
            PlayerRewardData row when row.RewardId != null && gameConfig.RewardData.TryGetValue(row.RewardId, out RewardData? configured) => configured,
            _ => null,
        };
        return rewardData != null;
    }

    /// <summary>
    /// A missing season formats as nothing, so 200 experience alone reads ".200"; GetValueString
    /// drops the dot in that case.
    /// </summary>
    private string SeasonAndExperience() => string.Format(CultureInfo.InvariantCulture, "{0}.{1}", BattlePassSeasonId, BattlePassExperience);

    private static string CarPartsText(LogicCarPartsInfo parts) => string.Format(CultureInfo.InvariantCulture, "{0}-{1}", parts.CarId, parts.NumParts);

    private static string Entry(string kind, int number) => kind + "_" + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Uses the same rule for emblem slots as Append: a value below 1 means the slot is empty and
    /// gets no entry.
    /// </summary>
    private static void AddIfSet(List<string> entries, string kind, int value)
    {
        if (value > 0)
            entries.Add(Entry(kind, value));
    }
}
