/*
 * Plain data that the serialization benchmarks encode and decode; DecodePartsBenchmarks fills one
 * part of a BenchPlayer at a time and leaves the other members null or zero, so a member added or
 * changed here shifts what its figures measure.
 */
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Bench.Serialization;

using Qv.Shared.Collections;

// A representative nested model: texts, lists of records, a keyed collection, nested structs.

public sealed partial class BenchCarId : StringId<BenchCarId>;

[MetaSerializable]
public sealed partial class BenchCar
{
    [MetaMember(1)] public BenchCarId? Id;
    [MetaMember(2)] public int Level;
    [MetaMember(3)] public int NumParts;
    [MetaMember(4)] public bool IsNew;
    [MetaMember(5)] public MetaTime UnlockedAt;
}

[MetaSerializable]
public partial struct BenchColor
{
    [MetaMember(1)] public int Red;
    [MetaMember(2)] public int Green;
    [MetaMember(3)] public int Blue;
}

[MetaSerializable]
public partial struct BenchStats
{
    [MetaMember(1)] public int Wins;
    [MetaMember(2)] public int Losses;
    [MetaMember(3)] public MetaDuration PlayTime;
    /// <summary>
    /// A struct inside a struct, so it can't be null: a player given no stats still holds zeros
    /// here.
    /// </summary>
    [MetaMember(4)] public BenchColor Favourite;
}

[MetaSerializable]
public sealed partial class BenchPlayer
{
    [MetaMember(1)] public string? Name;
    [MetaMember(2)] public int Level;
    [MetaMember(3)] public long Coins;
    /// <summary>
    /// Both the list and its entries may be null; the decode benchmark fills 24 non-null cars.
    /// </summary>
    [MetaMember(4)] public List<BenchCar?>? Cars;
    [MetaMember(5)] public OrderedDictionary<string, int>? Scores;
    [MetaMember(6)] public BenchStats Stats;
    [MetaMember(7)] public List<string?>? Tags;
    [MetaMember(8)] public int[]? OwnedFrames;
}
