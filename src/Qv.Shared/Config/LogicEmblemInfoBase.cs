using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>One emblem element that can be owned: its kind and number within the kind.</summary>
public abstract class LogicEmblemInfoBase
{
    [MetaMember(1)] public LogicEmblemType Type;
    [MetaMember(2)] public int Id;

    /// <summary>Owned by everyone from the start.</summary>
    [MetaMember(3)] public bool IsDefault;
    [MetaMember(4)] public string? Name;
    [MetaMember(5)] public string? UnlockDescription;
    [MetaMember(6)] public LogicRarity Rarity;
}
