/*
 * Sorts a reward bundle by its contents and turns one kind into display text. An amount counts as
 * held only above zero, and a list only when it is neither null nor empty. GetRewardType stops at
 * the first kind that passes, while GetRewardTypes runs similar tests and collects the kinds that
 * pass. GetValueString formats a single kind, either one the caller names or the one GetRewardType
 * picks. Nothing here changes the bundle.
 */
using System.Globalization;

namespace Qv.Shared.Config;

public sealed partial class RewardData
{
    /// <summary>The bundle's main kind, for icons and labels; an empty bundle counts as coins.</summary>
    public LogicRewardType GetRewardType()
    {
        // The order of these tests is the priority: a bundle with 5 gems and a car reports Gems,
        // since the currencies are tested before the lists. Moving a line changes the icon and
        // label of mixed bundles.
        if (Coins > 0) return LogicRewardType.Coins;
        if (Gems > 0) return LogicRewardType.Gems;
        if (MissionKeys > 0) return LogicRewardType.MissionKeys;
        if (BasicTickets > 0) return LogicRewardType.BasicTickets;
        if (RiftTickets > 0) return LogicRewardType.RiftTickets;
        if (Bolts > 0) return LogicRewardType.Bolts;
        if (RiftBolts > 0) return LogicRewardType.RiftBolts;
        if (Wrenches > 0) return LogicRewardType.Wrenches;
        if (Tokens > 0) return LogicRewardType.Tokens;
        if (Cars is { Count: > 0 }) return LogicRewardType.Car;
        if (CarParts is { Count: > 0 }) return LogicRewardType.CarParts;
        if (Helmets is { Count: > 0 }) return LogicRewardType.Helmet;
        if (Arenas is { Count: > 0 }) return LogicRewardType.Arena;
        if (GameMode != LogicGameMode.None) return LogicRewardType.GameMode;
        if (GachaBoxIds is { Count: > 0 }) return LogicRewardType.GachaBox;
        // Premium must be tested before plain experience. Premium with 200 experience gives
        // BattlePassBundle and premium alone gives BattlePassPremium; with the order swapped, the
        // bundle would come out as BattlePassExperience.
        if (BattlePassPremium) return BattlePassExperience > 0 ? LogicRewardType.BattlePassBundle : LogicRewardType.BattlePassPremium;
        if (BattlePassExperience > 0) return LogicRewardType.BattlePassExperience;
        if (EmblemBackgroundColor > 0) return LogicRewardType.EmblemBackgroundColor;
        // With both a pattern and a pattern colour set, the colour wins here, whereas
        // GetRewardTypes lists the pattern first.
        if (EmblemPatternColor > 0) return LogicRewardType.EmblemPatternColor;
        if (EmblemPattern > 0) return LogicRewardType.EmblemPattern;
        if (EmblemIllustration > 0) return LogicRewardType.EmblemIllustration;
        if (EmblemFrame > 0) return LogicRewardType.EmblemFrame;
        // The claim flag comes last, so it decides only for a bundle in which no earlier test
        // passed.
        if (ClaimRentedCar) return LogicRewardType.RentedCarClaim;
        // The fallback spares callers a "no kind" case; with zero coins, the parameterless
        // GetValueString then shows "0".
        return LogicRewardType.Coins;
    }

    /// <summary>Every kind the bundle holds, currencies first; a rented-car claim is never listed.</summary>
    public List<LogicRewardType> GetRewardTypes()
    {
        // An empty bundle yields an empty list, without the fallback to coins that GetRewardType
        // has.
        var kinds = new List<LogicRewardType>();
        void AddIf(bool holds, LogicRewardType kind)
        {
            if (holds)
                kinds.Add(kind);
        }
        AddIf(Coins > 0, LogicRewardType.Coins);
        AddIf(Gems > 0, LogicRewardType.Gems);
        AddIf(MissionKeys > 0, LogicRewardType.MissionKeys);
        AddIf(BasicTickets > 0, LogicRewardType.BasicTickets);
        AddIf(RiftTickets > 0, LogicRewardType.RiftTickets);
        AddIf(Bolts > 0, LogicRewardType.Bolts);
        AddIf(RiftBolts > 0, LogicRewardType.RiftBolts);
        AddIf(Wrenches > 0, LogicRewardType.Wrenches);
        AddIf(Tokens > 0, LogicRewardType.Tokens);
        AddIf(Cars is { Count: > 0 }, LogicRewardType.Car);
        AddIf(CarParts is { Count: > 0 }, LogicRewardType.CarParts);
        AddIf(Helmets is { Count: > 0 }, LogicRewardType.Helmet);
        AddIf(Arenas is { Count: > 0 }, LogicRewardType.Arena);
        AddIf(GameMode != LogicGameMode.None, LogicRewardType.GameMode);
        AddIf(GachaBoxIds is { Count: > 0 }, LogicRewardType.GachaBox);
        // At most one battle pass kind is added, so premium with experience appears once as
        // BattlePassBundle and not as two separate kinds.
        if (BattlePassPremium)
            kinds.Add(BattlePassExperience > 0 ? LogicRewardType.BattlePassBundle : LogicRewardType.BattlePassPremium);
        else
            AddIf(BattlePassExperience > 0, LogicRewardType.BattlePassExperience);
        AddIf(EmblemBackgroundColor > 0, LogicRewardType.EmblemBackgroundColor);
        AddIf(EmblemPattern > 0, LogicRewardType.EmblemPattern);
        AddIf(EmblemPatternColor > 0, LogicRewardType.EmblemPatternColor);
        AddIf(EmblemIllustration > 0, LogicRewardType.EmblemIllustration);
        AddIf(EmblemFrame > 0, LogicRewardType.EmblemFrame);
        return kinds;
    }

    /// <summary>
    /// The kind comes from GetRewardType, which returns a list kind only if that list has entries,
    /// so First does not throw on this path.
    /// </summary>
    public string GetValueString() => GetValueString(GetRewardType());

    /// <summary>The value shown for <paramref name="rewardType"/>; a list kind with an empty list is an error.</summary>
    public string GetValueString(LogicRewardType rewardType)
    {
        // The invariant culture keeps the text the same whatever the device's language settings
        // are.
        CultureInfo invariant = CultureInfo.InvariantCulture;
        // Amounts are not checked, so asking for Gems on a bundle without any gives "0", and a
        // kind with no arm gives an empty text. List kinds show only their first entry, however
        // many follow. Battle pass experience of 200 reads "200" without a season, and the
        // season's text, a dot and "200" with one.
        return rewardType switch
        {
            LogicRewardType.Gems => Gems.ToString(invariant),
            LogicRewardType.Coins => Coins.ToString(invariant),
            LogicRewardType.Wrenches => Wrenches.ToString(invariant),
            LogicRewardType.BasicTickets => BasicTickets.ToString(invariant),
            LogicRewardType.RiftTickets => RiftTickets.ToString(invariant),
            LogicRewardType.Bolts => Bolts.ToString(invariant),
            LogicRewardType.RiftBolts => RiftBolts.ToString(invariant),
            LogicRewardType.Tokens => Tokens.ToString(invariant),
            LogicRewardType.EmblemBackgroundColor => EmblemBackgroundColor.ToString(invariant),
            LogicRewardType.EmblemPattern => EmblemPattern.ToString(invariant),
            LogicRewardType.EmblemPatternColor => EmblemPatternColor.ToString(invariant),
            LogicRewardType.EmblemIllustration => EmblemIllustration.ToString(invariant),
            LogicRewardType.EmblemFrame => EmblemFrame.ToString(invariant),
            LogicRewardType.Car => First(Cars, rewardType).ToString() ?? "",
            LogicRewardType.Helmet => First(Helmets, rewardType).ToString() ?? "",
            LogicRewardType.Arena => First(Arenas, rewardType).ToString() ?? "",
            LogicRewardType.GachaBox => First(GachaBoxIds, rewardType).ToString() ?? "",
            LogicRewardType.CarParts => CarPartsText(First(CarParts, rewardType)),
            LogicRewardType.GameMode => GameMode.ToString(),
            LogicRewardType.BattlePassPremium => BattlePassSeasonId?.ToString() ?? "",
            LogicRewardType.BattlePassExperience or LogicRewardType.BattlePassBundle => BattlePassSeasonId is { } season
                ? string.Format(invariant, "{0}.{1}", season, BattlePassExperience)
                : BattlePassExperience.ToString(invariant),
            _ => "",
        };
    }

    /// <summary>
    /// Null and empty lists are treated alike. The exception can be reached only when a caller
    /// names a list kind that the bundle does not hold, so check GetRewardTypes first.
    /// </summary>
    static T First<T>(List<T>? list, LogicRewardType kind) => list is { Count: > 0 }
        ? list[0]
        : throw new InvalidOperationException($"#RewardData - No {kind} in the bundle to show");
}
