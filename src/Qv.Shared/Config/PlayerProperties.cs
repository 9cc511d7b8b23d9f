/*
 * Evaluates segment conditions against a player. PlayerSegmentBasicCondition.MatchesPlayer asks
 * each requirement, which reads one boxed value through its PlayerPropertyId and orders it against
 * its bounds with CompareValue; segment lists go through PlayerSegmentInfo. Bounds come from
 * Parse, which picks the constant's kind from a property type. The runtime type of the value, the
 * declared PropertyType and the kinds CompareValue accepts must therefore agree, so a property of
 * a new type needs a constant, an arm in Parse and an arm in CompareValue.
 */
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Config;

// What each player property reads from a player, for segment conditions.

public abstract partial class PlayerPropertyId
{
    /// <summary>The type of the value: int, bool, <see cref="F64"/>, <see cref="MetaTime"/>, <see cref="MetaDuration"/> or string.</summary>
    public abstract Type PropertyType { get; }

    public abstract string DisplayName { get; }

    /// <summary>The value for <paramref name="player"/>, boxed; null only for a string property without a value.</summary>
    public abstract object? GetValueForPlayer(PlayerModelBase player);

    /// <summary>
    /// Needed for members that only the game's own model has; another kind of PlayerModelBase makes
    /// the cast throw. Properties that read base members alone do without it.
    /// </summary>
    private protected static PlayerModel Game(PlayerModelBase player) => (PlayerModel)player;

    /// <summary>
    /// Prefers the id of the resolved row and falls back to the reference's key, so an unresolved
    /// reference still works. A null reference, or a key of another type, ends in the exception.
    /// </summary>
    private protected static LogicCarId CarId(MetaRef<LogicCarInfo>? car) =>
        car?.MaybeRef?.Id ?? car?.KeyObject as LogicCarId ?? throw new InvalidOperationException("the car property names no car");
}

public sealed partial class PlayerPropertyIdCoins
{
    public override Type PropertyType => typeof(int);
    public override string DisplayName => "Coins";
    public override object? GetValueForPlayer(PlayerModelBase player) => Game(player).Inventory.NumCoins;
}

public sealed partial class PlayerPropertyIdGems
{
    public override Type PropertyType => typeof(int);
    public override string DisplayName => "Gems";
    public override object? GetValueForPlayer(PlayerModelBase player) => Game(player).Inventory.NumGems;
}

public sealed partial class PlayerPropertyIdRiftBolts
{
    public override Type PropertyType => typeof(int);
    public override string DisplayName => "Rift bolts";
    public override object? GetValueForPlayer(PlayerModelBase player) => Game(player).Inventory.NumRiftBolts;
}

public sealed partial class PlayerPropertyIdRiftTickets
{
    public override Type PropertyType => typeof(int);
    public override string DisplayName => "Rift tickets";
    public override object? GetValueForPlayer(PlayerModelBase player) => Game(player).Inventory.NumRiftTickets;
}

public sealed partial class PlayerPropertyIdIapsBought
{
    /// <summary>
    /// A player without a purchase history counts as 0, so Max = 0 selects those with no validated
    /// purchase.
    /// </summary>
    public override Type PropertyType => typeof(int);
    public override string DisplayName => "IAPs bought";

    // The history holds validated purchases only; refused ones are kept apart in the failed history.
    public override object? GetValueForPlayer(PlayerModelBase player) => Game(player).InAppPurchaseHistory?.Count ?? 0;
}

public sealed partial class PlayerPropertyIdTotalIapSpend
{
    /// <summary>
    /// Bounds for this property have to be F64 constants, which is what Parse makes from this type;
    /// a long bound would make CompareValue throw.
    /// </summary>
    public override Type PropertyType => typeof(F64);
    public override string DisplayName => "Total money spent on IAPs";
    public override object? GetValueForPlayer(PlayerModelBase player) => Game(player).TotalIapSpend;
}

public sealed partial class PlayerPropertyIdBattlePassBought
{
    public override Type PropertyType => typeof(bool);
    public override string DisplayName => "Has battle pass";

    public override object? GetValueForPlayer(PlayerModelBase player)
    {
        PlayerModel game = Game(player);
        return game.InApps.HasActiveBattlePassPremium(game);
    }
}

public sealed partial class PlayerPropertyIdIsInCrew
{
    /// <summary>
    /// A missing guild state and one whose id is not valid both count as not being in a crew.
    /// </summary>
    public override Type PropertyType => typeof(bool);
    public override string DisplayName => "Is in crew";

    /// <summary>The crew state the server keeps on the model, and the client's crew client sets on its copy.</summary>
    public override object? GetValueForPlayer(PlayerModelBase player) => player.GuildState is { } state && state.GuildId.IsValid;
}

public sealed partial class PlayerPropertyIdCarUnlocked
{
    public override Type PropertyType => typeof(bool);
    /// <summary>
    /// Uses the car's name once the reference is resolved and the reference's own text before that.
    /// Unlike reading the value, this does not throw when CarInfo is null.
    /// </summary>
    public override string DisplayName => "Is car " + (CarInfo?.MaybeRef?.Name ?? CarInfo?.ToString()) + " unlocked";
    public override object? GetValueForPlayer(PlayerModelBase player) => Game(player).Inventory.IsCarUnlocked(CarId(CarInfo));
    public override string ToString() => $"{nameof(PlayerPropertyIdCarUnlocked)}({CarInfo})";
}

public sealed partial class PlayerPropertyIdCarLevel
{
    public override Type PropertyType => typeof(int);
    public override string DisplayName => "Car level";

    /// <summary>
    /// A car the player does not have, or a null entry, gives level 0 and not an error. Min = 1
    /// thus also demands that the car is unlocked.
    /// </summary>
    public override object? GetValueForPlayer(PlayerModelBase player) =>
        Game(player).Inventory.UnlockedCars.TryGetValue(CarId(CarInfo), out LogicCar? car) && car != null ? car.Level : 0;
}

public sealed partial class PlayerPropertyAccountCreatedAt
{
    public override Type PropertyType => typeof(MetaTime);
    public override string DisplayName => "Account creation time";
    public override object? GetValueForPlayer(PlayerModelBase player) => player.Stats.CreatedAt;
}

public sealed partial class PlayerPropertyAccountAge
{
    public override Type PropertyType => typeof(MetaDuration);
    public override string DisplayName => "Account age";
    /// <summary>
    /// Measured on the model's own clock, not the machine's. An account created on day 10 and read
    /// on day 40 is 30 days old and meets a Min of 30 days.
    /// </summary>
    public override object? GetValueForPlayer(PlayerModelBase player) => player.CurrentTime - player.Stats.CreatedAt;
}

public sealed partial class PlayerPropertyTimeSinceLastLogin
{
    public override Type PropertyType => typeof(MetaDuration);
    public override string DisplayName => "Time since last login";
    /// <summary>
    /// Uses the model's clock as the account age does, so the result depends only on the player's
    /// state.
    /// </summary>
    public override object? GetValueForPlayer(PlayerModelBase player) => player.CurrentTime - player.Stats.LastLoginAt;
}

public sealed partial class PlayerPropertyLastKnownCountry
{
    public override Type PropertyType => typeof(string);
    public override string DisplayName => "Last known country";
    /// <summary>
    /// Null while no location is known, which MatchesPlayer handles before comparing. To pick one
    /// country, set Min and Max to the same code.
    /// </summary>
    public override object? GetValueForPlayer(PlayerModelBase player) => player.LastKnownLocation?.CountryIsoCode;
}

public abstract partial class PlayerPropertyConstant
{
    /// <summary>The bound's value, boxed.</summary>
    public abstract object? Value { get; }

    /// <summary>
    /// The constant of <paramref name="propertyType"/> that <paramref name="text"/> writes; whole numbers
    /// for int properties, TRUE or FALSE, decimals, UTC times and durations as other sheet cells write them.
    /// </summary>
    public static PlayerPropertyConstant Parse(Type propertyType, string text)
    {
        // There is no int constant, so int is parsed as long. For an int property "25" becomes the
        // long 25 and then a PlayerPropertyLongConstant; parsed as int, it would match no arm
        // below and throw.
        object? value = Sheets.SheetCellParser.Parse(propertyType == typeof(int) ? typeof(long) : propertyType, text);
        // The parsed value's runtime type chooses the constant, and null falls to the last arm.
        // Strings are trimmed because they are compared ordinally, where a stray space in a cell
        // would make equal texts differ.
        return value switch
        {
            long l => new PlayerPropertyLongConstant { _value = l },
            bool b => new PlayerPropertyBoolConstant { _value = b },
            F64 f => new PlayerPropertyF64Constant { _value = f },
            MetaTime t => new PlayerPropertyMetaTimeConstant { _value = t },
            MetaDuration d => new PlayerPropertyMetaDurationConstant { _value = d },
            string s => new PlayerPropertyStringConstant { _value = s.Trim() },
            _ => throw new FormatException($"a bound cannot be given for a {propertyType.Name} property"),
        };
    }

    /// <summary>Orders a property value against the bound: below zero when the value is smaller.</summary>
    internal int CompareValue(object? value) => (this, value) switch
    {
        (PlayerPropertyLongConstant c, int v) => ((long)v).CompareTo(c._value),
        (PlayerPropertyLongConstant c, long v) => v.CompareTo(c._value),
        (PlayerPropertyF64Constant c, F64 v) => v.CompareTo(c._value),
        (PlayerPropertyBoolConstant c, bool v) => v.CompareTo(c._value),
        (PlayerPropertyMetaTimeConstant c, MetaTime v) => v.CompareTo(c._value),
        (PlayerPropertyMetaDurationConstant c, MetaDuration v) => v.CompareTo(c._value),
        (PlayerPropertyStringConstant c, string v) => string.CompareOrdinal(v, c._value),
        _ => throw new InvalidOperationException($"a {GetType().Name} bound cannot be compared with the value {value ?? "none"}"),
    };
}

public sealed partial class PlayerPropertyLongConstant { public override object? Value => _value; }
public sealed partial class PlayerPropertyF64Constant { public override object? Value => _value; }
public sealed partial class PlayerPropertyMetaTimeConstant { public override object? Value => _value; }
public sealed partial class PlayerPropertyMetaDurationConstant { public override object? Value => _value; }
public sealed partial class PlayerPropertyBoolConstant { public override object? Value => _value; }
public sealed partial class PlayerPropertyStringConstant { public override object? Value => _value; }

public sealed partial class PlayerPropertyRequirement
{
    /// <summary>The player's value lies within the bounds, both inclusive; a missing bound is open. A string property without a value meets only open bounds.</summary>
    public bool MatchesPlayer(PlayerModelBase player)
    {
        // Without a property there is nothing to test, so the requirement fails even when both
        // bounds are open.
        if (Id is null)
            return false;
        object? value = Id.GetValueForPlayer(player);
        // Handled here because CompareValue throws on null.
        if (value is null)
            return Min is null && Max is null;
        // CompareValue gives the sign of value against bound. With Min 5 and Max 10, the value 5
        // compares as zero to Min and passes, while 11 compares above zero to Max and fails. Max
        // is not looked at once Min has failed, so a Max of the wrong kind throws only for values
        // that get past Min.
        return (Min is null || Min.CompareValue(value) >= 0) && (Max is null || Max.CompareValue(value) <= 0);
    }
}

public sealed partial class PlayerSegmentBasicCondition
{
    /// <summary>Every property requirement holds, the player is in at least one of the "any" segments (when listed) and in all of the "all" ones.</summary>
    public bool MatchesPlayer(PlayerModelBase player)
    {
        // The cheaper exit comes first: a failed requirement returns before segment membership is
        // looked up.
        if (PropertyRequirements != null)
        {
            foreach (PlayerPropertyRequirement requirement in PropertyRequirements)
            {
                if (!requirement.MatchesPlayer(player))
                    return false;
            }
        }
        // The count check makes an empty list equal to none. Without it no segment could match and
        // every player would be rejected.
        if (RequireAnySegment is { Count: > 0 })
        {
            bool any = false;
            foreach (PlayerSegmentId id in RequireAnySegment)
            {
                if (PlayerSegmentInfo.IsPlayerInSegment(player, id))
                {
                    // One hit settles the question, so the remaining segments are not evaluated.
                    any = true;
                    break;
                }
            }
            if (!any)
                return false;
        }
        // Needs no count check, since an empty list runs no iteration and so rejects nobody.
        if (RequireAllSegments != null)
        {
            foreach (PlayerSegmentId id in RequireAllSegments)
            {
                if (!PlayerSegmentInfo.IsPlayerInSegment(player, id))
                    return false;
            }
        }
        // Reached as well when all three lists are null or empty, so a condition without content
        // matches every player.
        return true;
    }
}
