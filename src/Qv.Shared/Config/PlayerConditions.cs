/*
 * Declares the serialized shape of player conditions, the bounds they compare with and the player
 * properties they read. A PlayerSegmentBasicCondition holds requirements, each of which joins one
 * PlayerPropertyId to an optional lower and upper PlayerPropertyConstant. Each abstract root has
 * its own range of derived type codes: code 1 serves a condition, a constant and a property id
 * without a clash. Member tags and type codes identify stored data, so they must stay stable and
 * unique within their type or root.
 */
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Config;

/// <summary>A condition on the player that segments and offers test.</summary>
[MetaSerializable]
public abstract partial class PlayerCondition
{
}

/// <summary>An earlier shop offer must have been (or not been) consumed, some time ago, some number of times.</summary>
[MetaSerializable]
[MetaSerializableDerived(1)]
public sealed partial class ShopOfferPrecursorCondition : PlayerCondition
{
    [MetaMember(1)] public ShopOfferId? Id;
    [MetaMember(2)] public bool Consumed;
    [MetaMember(3)] public MetaDuration Delay;
    /// <summary>
    /// Tags need not be consecutive; the jump from 3 to 50 matters only in that the number must not
    /// change.
    /// </summary>
    [MetaMember(50)] public int PrecursorConsumptionsRequired;
}

/// <summary>Property bounds that must all hold, and segments of which the player is in any or all.</summary>
[MetaSerializable]
[MetaSerializableDerived(1000)]
public sealed partial class PlayerSegmentBasicCondition : PlayerCondition
{
    /// <summary>
    /// Null or empty demands nothing; otherwise a single failed requirement rejects the player.
    /// </summary>
    [MetaMember(1)] public List<PlayerPropertyRequirement>? PropertyRequirements;
    /// <summary>
    /// Null or empty switches this test off, and one matching segment is enough.
    /// </summary>
    [MetaMember(2)] public List<PlayerSegmentId>? RequireAnySegment;
    [MetaMember(3)] public List<PlayerSegmentId>? RequireAllSegments;
}

[MetaSerializable]
[MetaSerializableDerived(1100)]
public sealed partial class MetaOfferPrecursorCondition : PlayerCondition
{
    [MetaMember(1)] public MetaOfferId? OfferId;
    [MetaMember(2)] public bool Purchased;
    [MetaMember(3)] public MetaDuration Delay;
}

[MetaSerializable]
[MetaSerializableDerived(1101)]
public sealed partial class MetaOfferGroupPrecursorCondition : PlayerCondition
{
    [MetaMember(1)] public MetaOfferGroupId? Id;
    [MetaMember(2)] public bool Consumed;
    [MetaMember(3)] public MetaDuration Delay;
}

/// <summary>A player property that must lie between two bounds.</summary>
[MetaSerializable]
public sealed partial class PlayerPropertyRequirement
{
    /// <summary>
    /// A requirement without a property matches no player.
    /// </summary>
    [MetaMember(1)] public PlayerPropertyId? Id;
    /// <summary>
    /// Null leaves this side open. The constant's kind must suit the property's type, as
    /// CompareValue throws on a mismatch.
    /// </summary>
    [MetaMember(2)] public PlayerPropertyConstant? Min;
    /// <summary>
    /// Inclusive like Min: 5 and 10 admit both 5 and 10, and equal bounds demand that exact value.
    /// </summary>
    [MetaMember(3)] public PlayerPropertyConstant? Max;
}

/// <summary>A bound of a property requirement.</summary>
[MetaSerializable]
public abstract partial class PlayerPropertyConstant
{
}

[MetaSerializable]
[MetaSerializableDerived(1)]
public sealed partial class PlayerPropertyLongConstant : PlayerPropertyConstant
{
    /// <summary>
    /// Also serves int properties, whose values are widened to long before comparing.
    /// </summary>
    [MetaMember(1)] public long _value;
}

[MetaSerializable]
[MetaSerializableDerived(2)]
public sealed partial class PlayerPropertyF64Constant : PlayerPropertyConstant
{
    [MetaMember(1)] public F64 _value;
}

[MetaSerializable]
[MetaSerializableDerived(3)]
public sealed partial class PlayerPropertyMetaTimeConstant : PlayerPropertyConstant
{
    [MetaMember(1)] public MetaTime _value;
}

[MetaSerializable]
[MetaSerializableDerived(4)]
public sealed partial class PlayerPropertyMetaDurationConstant : PlayerPropertyConstant
{
    [MetaMember(1)] public MetaDuration _value;
}

[MetaSerializable]
[MetaSerializableDerived(5)]
public sealed partial class PlayerPropertyBoolConstant : PlayerPropertyConstant
{
    /// <summary>
    /// False sorts before true, so Min = true demands true, Max = false demands false, and Min =
    /// false lets both through.
    /// </summary>
    [MetaMember(1)] public bool _value;
}

[MetaSerializable]
[MetaSerializableDerived(6)]
public sealed partial class PlayerPropertyStringConstant : PlayerPropertyConstant
{
    /// <summary>
    /// Compared ordinally, so case matters. A null here sorts below every string: as Min it admits
    /// any string value, as Max it admits none.
    /// </summary>
    [MetaMember(1)] public string? _value;
}

/// <summary>A property of the player that a segment condition reads.</summary>
[MetaSerializable]
public abstract partial class PlayerPropertyId
{
}

[MetaSerializable, MetaSerializableDerived(1)] public sealed partial class PlayerPropertyIdGems : PlayerPropertyId;
[MetaSerializable, MetaSerializableDerived(2)] public sealed partial class PlayerPropertyIdCoins : PlayerPropertyId;

[MetaSerializable]
[MetaSerializableDerived(3)]
public sealed partial class PlayerPropertyIdCarUnlocked : PlayerPropertyId
{
    /// <summary>
    /// May still be unresolved when the property is read, since the key alone is enough; a null
    /// reference makes reading the property throw.
    /// </summary>
    [MetaMember(1)] public MetaRef<LogicCarInfo>? CarInfo;
}

[MetaSerializable]
[MetaSerializableDerived(4)]
public sealed partial class PlayerPropertyIdCarLevel : PlayerPropertyId
{
    /// <summary>
    /// Follows the same rule as the reference of PlayerPropertyIdCarUnlocked.
    /// </summary>
    [MetaMember(1)] public MetaRef<LogicCarInfo>? CarInfo;
}

[MetaSerializable, MetaSerializableDerived(5)] public sealed partial class PlayerPropertyIdRiftBolts : PlayerPropertyId;
[MetaSerializable, MetaSerializableDerived(6)] public sealed partial class PlayerPropertyIdRiftTickets : PlayerPropertyId;
[MetaSerializable, MetaSerializableDerived(7)] public sealed partial class PlayerPropertyIdIapsBought : PlayerPropertyId;
[MetaSerializable, MetaSerializableDerived(8)] public sealed partial class PlayerPropertyIdIsInCrew : PlayerPropertyId;
[MetaSerializable, MetaSerializableDerived(9)] public sealed partial class PlayerPropertyIdBattlePassBought : PlayerPropertyId;
[MetaSerializable, MetaSerializableDerived(10)] public sealed partial class PlayerPropertyIdTotalIapSpend : PlayerPropertyId;
[MetaSerializable, MetaSerializableDerived(1000)] public sealed partial class PlayerPropertyLastKnownCountry : PlayerPropertyId;
[MetaSerializable, MetaSerializableDerived(1001)] public sealed partial class PlayerPropertyAccountCreatedAt : PlayerPropertyId;
[MetaSerializable, MetaSerializableDerived(1002)] public sealed partial class PlayerPropertyAccountAge : PlayerPropertyId;
[MetaSerializable, MetaSerializableDerived(1003)] public sealed partial class PlayerPropertyTimeSinceLastLogin : PlayerPropertyId;
