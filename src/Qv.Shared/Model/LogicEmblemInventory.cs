using Qv.Shared.Config;
using Qv.Shared.Serialization;

namespace Qv.Shared.Model;

/// <summary>The emblem elements a player owns, one sorted set per kind.</summary>
[MetaSerializable]
public sealed partial class LogicEmblemInventory
{
    [MetaMember(1)] public SortedSet<int>? OwnedBackgroundColors = [];
    [MetaMember(2)] public SortedSet<int>? OwnedPatterns = [];
    [MetaMember(3)] public SortedSet<int>? OwnedPatternColors = [];
    [MetaMember(4)] public SortedSet<int>? OwnedIllustrations = [];
    [MetaMember(5)] public SortedSet<int>? OwnedFrames = [];

    /// <summary>Adds an element to the owned set of its kind; an unknown kind does nothing.</summary>
    public void GiveEmblem(LogicEmblemType type, int id) => OwnedSet(type)?.Add(id);

    /// <summary>
    /// Whether the element is owned: it must have a configuration row, and default elements are
    /// owned by everyone. The query never changes the inventory.
    /// </summary>
    public bool IsEmblemOwned(SharedGameConfig config, LogicEmblemType type, int id)
    {
        if (!config.EmblemInfos.TryGetValue(new TupleKey<LogicEmblemType, int>(type, id), out LogicEmblemInfo? row))
            return false;
        if (row.IsDefault)
            return true;
        return OwnedSet(type)?.Contains(id) ?? false;
    }

    private SortedSet<int>? OwnedSet(LogicEmblemType type) => type switch
    {
        LogicEmblemType.BackgroundColor => OwnedBackgroundColors,
        LogicEmblemType.Pattern => OwnedPatterns,
        LogicEmblemType.PatternColor => OwnedPatternColors,
        LogicEmblemType.Illustration => OwnedIllustrations,
        LogicEmblemType.Frame => OwnedFrames,
        _ => null,
    };
}
